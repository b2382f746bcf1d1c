using Dustwell.Engine.Core;
using Dustwell.Gallery.Hero.List;
using Dustwell.Game.Arena;
using Dustwell.Game.Buzhen;
using Dustwell.Game.Hero;
using Dustwell.Game.Hero.List;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Buzhen;

/// <summary>The team picker over the veteran's roster, opened by one module with a team chosen already.</summary>
public abstract class BuzhenListGalleryPage : GalleryPage
{
    protected const int kFirst = GalleryRoster.kFirstId;

    protected PnlBuzhenLogic? panel;
    OrderedDictionary<int, hero.baseInfo>? _savedRoster;

    static HeroData heroes => AppContext.instance.dataMgr.GetData<HeroData>();

    protected abstract void Prepare(ArenaData arena);

    protected abstract void Open(PnlBuzhenLogic panel);

    public override IEnumerator<object?> Show()
    {
        // The picture shows the seeded roster alone; whatever the client holds comes back afterwards.
        _savedRoster = heroes.dicBaseInfo;
        heroes.dicBaseInfo = [];
        GalleryRoster.Fill();
        GalleryRoster.ForgetNewMarks();
        Prepare(AppContext.instance.dataMgr.GetData<ArenaData>());
        panel = UIManager.instance.ShowPanel<PnlBuzhenLogic>(UIPanelID.BuZhen);
        if (panel is not null)
            Open(panel);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.RealSeconds(0.8f);
        // There is no game server behind the gallery: the dialog of a request that could not go is put away.
        UIManager.instance.ClosePanel(UIPanelID.ReloginDlg);
        yield return Wait.RealSeconds(0.3f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.BuZhen);
        UIManager.instance.ClosePanel(UIPanelID.ReloginDlg);
        var arena = AppContext.instance.dataMgr.GetData<ArenaData>();
        arena.crossTempTeam =
        [
            [],
            [],
            [],
        ];
        arena.SetBaseAttackTeam([]);
        GalleryRoster.Clear();
        if (_savedRoster is not null)
            heroes.dicBaseInfo = _savedRoster;
        _savedRoster = null;
    }
}

/// <summary>
/// A base-arena attack with three heroes of one camp and two of another: the three-plus-two bonus lit. The picker asks
/// the server for the last attack team, which knows none of the gallery's roster: the team is chosen again once that
/// answer has emptied it.
/// </summary>
public sealed class BuzhenAttackGalleryPage : BuzhenListGalleryPage
{
    public override string Name => "PnlBuzhen_attack";

    static readonly List<int> s_team = [kFirst + 7, kFirst + 8, kFirst + 18, kFirst + 4, kFirst + 5];

    protected override void Prepare(ArenaData arena) => arena.SetBaseAttackTeam([.. s_team]);

    protected override void Open(PnlBuzhenLogic panel) =>
        panel.SetModName(PnlBuzhenLogic.kBase, 20417, BuzhenTeamType.Attack);

    public override IEnumerator<object?> Show()
    {
        yield return base.Show();
        var arena = AppContext.instance.dataMgr.GetData<ArenaData>();
        yield return Wait.Until(() => arena.baseAttackTeam is { Count: 0 });
        arena.SetBaseAttackTeam([.. s_team]);
        panel?.SetSelHero([.. s_team]);
        yield return Wait.RealSeconds(0.5f);
    }
}

/// <summary>The base arena's defence with nobody stored yet: the tip asks for a team.</summary>
public sealed class BuzhenDefenceGalleryPage : BuzhenListGalleryPage
{
    public override string Name => "PnlBuzhen_defence";

    protected override void Prepare(ArenaData arena) => arena.SetBaseDefenceTeam([]);

    protected override void Open(PnlBuzhenLogic panel) =>
        panel.SetModName(PnlBuzhenLogic.kBase, 0, BuzhenTeamType.Defense);
}

/// <summary>The second cross-server team: the heroes of the other two teams are marked, the camp filter is open.</summary>
public sealed class BuzhenCrossGalleryPage : BuzhenListGalleryPage
{
    public override string Name => "PnlBuzhen_cross";

    protected override void Prepare(ArenaData arena) =>
        arena.crossTempTeam = [
            [kFirst + 7, kFirst + 4],
            [kFirst + 2, kFirst + 8, kFirst + 11],
            [kFirst],
        ];

    protected override void Open(PnlBuzhenLogic panel) =>
        panel.SetModName(PnlBuzhenLogic.kCross, 1, BuzhenTeamType.Attack);

    public override IEnumerator<object?> Show()
    {
        var show = base.Show();
        while (show.MoveNext())
            yield return show.Current;
        panel?.OnClickFilterUp();
        yield return Wait.RealSeconds(0.3f);
    }
}

/// <summary>An expedition node's fight: health bars on every hero, and none below the expedition's lowest level.</summary>
public sealed class BuzhenExpeditionGalleryPage : BuzhenListGalleryPage
{
    public override string Name => "PnlBuzhen_expedition";

    protected override void Prepare(ArenaData arena) =>
        AppContext.instance.dataMgr.GetData<Game.Expedition.ExpeditionData>().SetAttackTeam([kFirst + 4, kFirst + 2]);

    protected override void Open(PnlBuzhenLogic panel) =>
        panel.SetModName(PnlBuzhenLogic.kExpedition, 40107, BuzhenTeamType.Attack);

    public override void Hide()
    {
        base.Hide();
        AppContext.instance.dataMgr.GetData<Game.Expedition.ExpeditionData>().SetAttackTeam([]);
    }
}
