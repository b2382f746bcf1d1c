/*
 * Draws up to two heroes from the _heroId list of ActivityData, each with a figure, a name and up
 * to two job buttons. OnBind fills parallel arrays so that one index picks all the parts of a
 * slot, and Refresh walks them by that index. Figures load asynchronously: Refresh records the
 * wanted path in _figure, and the load's callback checks it before touching the slot. Clicks read
 * the hero list and the config again instead of keeping what was drawn. OnBind must run before
 * Refresh, and Release resets paths and models together.
 */
using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Hero.List;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>
/// The soul-stone activity's page: the two heroes on sale standing as figures with their names and their two roles,
/// whose buttons tell what each role does, and the button that leads to the soul-stone shop once an office stands.
/// A figure is loaded only when its slot's hero changes, and one that arrives after its slot changed again goes back.
/// </summary>
public sealed class EventHunshiPage : EventPage
{
    public const string kHunshiTable = "Assets/Config/Activity/InfoHunshi.asset";
    public const string kHeroTable = "Assets/Config/Hero/Hero.asset";
    public const string kLocationTable = "Assets/Config/Hero/HeroLocation.asset";
    static readonly Vector3 s_figureScale = new(0.8f, 0.8f, 1);

    EventHunshiPageView? _view;
    readonly int _maxHeroNum = 2;
    /// <summary>
    /// The path last asked for in each slot, set before its load ends. It stops a repeated load of
    /// the same figure and tells a late callback whether it is still wanted; empty means nothing is
    /// asked for.
    /// </summary>
    readonly string[] _figure = ["", ""];
    /// <summary>
    /// The figure standing in each slot, which lags behind _figure while a load runs.
    /// </summary>
    readonly Node?[] _figureModel = new Node?[2];

    // The two hero slots' parts, taken from the page once it is bound.
    Node[] _negoHero = [];
    Node[] _negoFigure = [];
    Text[] _textName = [];
    Button[] _mainJob = [];
    Button[] _secondaryJob = [];

    public override string nodeName => "negoHunshi";

    public override bool Serves(string module) => module == ActivityType.SoulStone;

    EventHunshiPageView view => _view ?? throw new InvalidOperationException("the soul-stone page is not bound");

    static ConfigDataManager Config => AppContext.instance.configMgr;

    protected override void OnBind()
    {
        _view = node.GetOrAddComponent<EventHunshiPageView>();
        var v = view;
        _negoHero = [v.negoHero1, v.negoHero2];
        _negoFigure = [v.negoFigure1, v.negoFigure2];
        _textName = [v.textName1, v.textName2];
        _mainJob = [v.btnPrimaryJob1, v.btnPrimaryJob2];
        _secondaryJob = [v.btnSecondaryJob1, v.btnSecondaryJob2];
        hub.BindTips(v.btnHunshiTips);
        hub.BindClick(v.btnExchange, OnClickExchange);
        hub.BindClick(v.btnPrimaryJob1, () => OnClickJobBtn(0, 0, v.btnPrimaryJob1.Node));
        hub.BindClick(v.btnSecondaryJob1, () => OnClickJobBtn(0, 1, v.btnSecondaryJob1.Node));
        hub.BindClick(v.btnPrimaryJob2, () => OnClickJobBtn(1, 0, v.btnPrimaryJob2.Node));
        hub.BindClick(v.btnSecondaryJob2, () => OnClickJobBtn(1, 1, v.btnSecondaryJob2.Node));
    }

    /// <summary>
    /// Gives an empty list when the table is not loaded or the cell is not a list of ints, so
    /// callers need only check Count.
    /// </summary>
    static IReadOnlyList<int> Jobs(int hero) =>
        Config.LoadConfig(kHeroTable)?.Item(hero, "heroLocation") as IReadOnlyList<int> ?? [];

    public override void Refresh(string activityId)
    {
        node.SetActive(true);
        var key = ActivityData.Text(activityId, "args");
        var heroes = AppContext.instance.dataMgr.GetData<ActivityData>()._heroId;
        // Without heroes the page stays visible with its slots as they were, and the hub is asked
        // for the list.
        if (heroes.Count == 0)
        {
            hub.AskListOnce();
            return;
        }
        for (int i = 0; i < _maxHeroNum; i++)
        {
            var (slot, figure, name, main, second) = (
                _negoHero[i],
                _negoFigure[i],
                _textName[i],
                _mainJob[i],
                _secondaryJob[i]
            );
            // With one hero in the list, slot 1 is hidden here. Its path and figure are kept, so
            // the same hero returning needs no new load.
            if (i >= heroes.Count)
            {
                slot.SetActive(false);
                continue;
            }
            int hero = heroes[i];
            slot.SetActive(true);
            var heroes2 = Config.LoadConfig(kHeroTable);
            name.Value = Localization.instance.GetValue(heroes2?.Item(hero, "nameKey") as string ?? "");
            var path = string.Format(
                CultureInfo.InvariantCulture,
                AppConst.KFigurePath,
                heroes2?.Item(hero, "show_path") as string ?? ""
            );
            // The position columns count from 1, so slot 0 reads figurePos_1. Fewer than three
            // numbers put the figure at the origin of its parent.
            var pos =
                Config
                    .LoadConfig(kHunshiTable)
                    ?.Item(key, "figurePos_" + (i + 1).ToString(CultureInfo.InvariantCulture)) as IReadOnlyList<int>
                ?? [];
            var position = pos.Count >= 3 ? new Vector3(pos[0], pos[1], pos[2]) : Vector3.Zero;
            if (path != _figure[i])
            {
                // Must be set before the load starts, because the callback compares its own path
                // with this one and sends the figure back on a mismatch.
                _figure[i] = path;
                CreatFigure(i, path, figure, position);
            }
            var jobs = Jobs(hero);
            for (int j = 0; j < 2; j++)
            {
                var button = j == 0 ? main : second;
                // A hero with one job shows the main button and hides the second; one without jobs
                // hides both.
                button.Node.SetActive(j < jobs.Count);
                if (j < jobs.Count)
                    hub.ChangeImage(
                        button.Node,
                        HeroUIMgr.ArtPath(Config.LoadConfig(kLocationTable)?.Item(jobs[j], "locationIcon") as string)
                    );
            }
        }
    }

    /// <summary>Loads a slot's figure; the figure it held goes back once the new one is there.</summary>
    void CreatFigure(int slot, string path, Node parent, Vector3 position) =>
        hub.SpawnFigure(
            path,
            instance =>
            {
                // If the slot goes from hero A to hero B while A still loads, _figure holds B's
                // path when A arrives, so A is returned to the loader and B's own callback fills
                // the slot.
                if (_figure[slot] != path || !parent.IsAlive())
                {
                    Scene.ObjectBase.loader.DespawnObject(instance);
                    return;
                }
                // The old figure goes only now, so the slot is not empty while the new one loads.
                if (_figureModel[slot] is { } old && old.IsAlive())
                    Scene.ObjectBase.loader.DespawnObject(old);
                _figureModel[slot] = instance;
                instance.SetParent(parent, worldPositionStays: false);
                instance.LocalScale = s_figureScale;
                instance.LocalPosition = position;
            }
        );

    void OnClickJobBtn(int id, int index, Node transform)
    {
        var heroes = AppContext.instance.dataMgr.GetData<ActivityData>()._heroId;
        // The list is read at the click and may be shorter than when the buttons were drawn, so
        // both indexes are checked again.
        if (id >= heroes.Count || Jobs(heroes[id]) is not { } jobs || index >= jobs.Count)
            return;
        var label = Localization.instance.GetValue(index == 1 ? "heroSecondaryJobColon" : "heroMainJobColon");
        var desc = Localization.instance.GetValue(
            Config.LoadConfig(kLocationTable)?.Item(jobs[index], "locationDescKey") as string ?? ""
        );
        UIManager.instance.ShowPanel<PnlJobTipsLogic>(UIPanelID.JobTips)?.SetJobInfo(label + desc, transform, 0, 10, 0);
    }

    void OnClickExchange()
    {
        if (AppContext.instance.dataMgr.GetData<BuildingData>().GetMaxLvByType((int)BuildingType.Office) < 1)
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue(ActivityData.ArgText("activityNoOffice")));
            return;
        }
        // The hub closes only when the argument is a list of steps and the jump reports success;
        // otherwise the page stays open.
        if (
            ActivityData.Arg("hunshiJump") is IEnumerable<KeyValuePair<string, string>> steps
            && ClientServices.current.jump(steps)
        )
            hub.Close();
    }

    public override void Release()
    {
        for (int i = 0; i < _maxHeroNum; i++)
        {
            if (_figureModel[i] is { } figure && figure.IsAlive())
                Scene.ObjectBase.loader.DespawnObject(figure);
            _figureModel[i] = null;
            // Clearing the path makes a load still under way fail the callback's check, and makes
            // the next Refresh load the figure again.
            _figure[i] = "";
        }
    }
}
