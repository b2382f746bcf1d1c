using Dustwell.Engine.Core;
using Dustwell.Game.Arena;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Arena;

/// <summary>The arena hall with its three arenas.</summary>
public sealed class ArenaHallGalleryPage : GalleryPage
{
    public override string Name => "PnlArena";

    public override IEnumerator<object?> Show()
    {
        // All three arenas open, each under its own picture: the town hall stands at the level the last one asks.
        var town = AppContext.instance.dataMgr.GetData<BuildingData>();
        int need = ArenaData.TownLv(ArenaData.kTeam);
        if (town.GetMaxLvByType((int)BuildingType.CityHouse) < need)
        {
            // The raise comes with its own notice, which is not this page's.
            var run = Shop.PaidGallery.Server($"town level {need}");
            while (run.MoveNext())
                yield return run.Current;
            yield return Wait.Until(() => town.GetMaxLvByType((int)BuildingType.CityHouse) >= need);
        }
        var hall = UIManager.instance.ShowPanel<PnlArenaLogic>(UIPanelID.Arena);
        yield return Wait.Until(() => hall is { isShow: true });
        yield return Wait.RealSeconds(0.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.Arena);
}

/// <summary>The base arena's ladder as the local server fills it: fifty rows, the player's own standing and tickets.</summary>
public sealed class ArenaLadderGalleryPage : GalleryPage
{
    public override string Name => "PnlBaseCross";

    public override IEnumerator<object?> Show()
    {
        var ladder = UIManager.instance.ShowPanel<PnlBaseCrossLogic>(UIPanelID.BaseCross);
        ladder?.SetModuleName(ArenaData.kBase);
        yield return Wait.Until(() => ladder is { isShow: true } && Rows(ladder) > 0);
        yield return Wait.RealSeconds(1.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.BaseCross);

    /// <summary>The ladder's rows drawn so far.</summary>
    public static int Rows(PnlBaseCrossLogic ladder) => ladder.shownRankCount;
}

/// <summary>Three opponents of the base arena, as the local server offers them.</summary>
public sealed class ArenaRivalGalleryPage : GalleryPage
{
    public override string Name => "PnlArenaRival";

    public override IEnumerator<object?> Show()
    {
        var rival = UIManager.instance.ShowPanel<PnlArenaRivalLogic>(UIPanelID.ArenaRival);
        rival?.SetModuleName(ArenaData.kBase);
        yield return Wait.Until(() => rival is { isShow: true });
        yield return Wait.RealSeconds(1.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.ArenaRival);
}

/// <summary>The base records: a won defence, a lost one with its revenge, and an attack of the player's own.</summary>
public sealed class ArenaRecordGalleryPage : GalleryPage
{
    public override string Name => "PnlArenaRecord";

    public override IEnumerator<object?> Show()
    {
        var record = UIManager.instance.ShowPanel<PnlArenaRecordLogic>(UIPanelID.ArenaRecord);
        record?.SetModuleName(ArenaData.kBase);
        yield return Wait.Until(() => record is { isShow: true });
        // The server's own answer (no fights yet for a new player) comes first; the page's rows replace it.
        yield return Wait.RealSeconds(1f);
        int me = Dustwell.Game.App.AppContext.instance.dataMgr.GetData<Dustwell.Game.Net.UserData>().uid;
        int now = Dustwell.Game.App.TimeMgr.instance.GetServerTime();
        var history = new Dustwell.Protocol.Messages.arena.res_base_history { free_cnt = 0 };
        history.history_list.Add(Row(800004, "Dolly Barlow", "A04", 46, -18, 800004, true, now - 1800));
        history.history_list.Add(Row(800040, "Abel Fenwick", "A17", 20, 12, 800040, false, now - 7200));
        history.history_list.Add(Row(800021, "Bess Ellery", "A22", 34, 16, me, true, now - 90000));
        record?.UpdateRecordList(history);
        yield return Wait.RealSeconds(1f);
    }

    static Dustwell.Protocol.Messages.arena.base_history_info Row(
        int uid,
        string name,
        string avatar,
        int level,
        int diff,
        int attacker,
        bool atkWin,
        int time
    ) =>
        new()
        {
            uid = uid,
            name = name,
            avatar = avatar,
            level = level,
            diff_score = diff,
            fid = "gallery",
            uid_atk = attacker,
            atk_win = atkWin,
            time = time,
        };

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.ArenaRecord);
}

/// <summary>A simulated player's card in the cross-server arena, as the local server answers it.</summary>
public sealed class ArenaDefendTeamGalleryPage : GalleryPage
{
    public override string Name => "PnlDefendTeam";

    public override IEnumerator<object?> Show()
    {
        var card = UIManager.instance.ShowPanel<PnlDefendTeamLogic>(UIPanelID.DefendTeam);
        card?.SetUid(800002, ArenaData.kCross, 2);
        // The card is photographed once the server's answer has filled it in.
        yield return Wait.Until(() =>
            card?.mod?.Find("imageBg/Info/textName")?.GetComponent<Engine.UI.Text>() is { Value.Length: > 0 }
        );
        yield return Wait.RealSeconds(1.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.DefendTeam);
}

/// <summary>The base arena's daily rewards for a player at place 7.</summary>
public sealed class ArenaRewardGalleryPage : GalleryPage
{
    public override string Name => "PnlArenaReward";

    public override IEnumerator<object?> Show()
    {
        var data = Dustwell.Game.App.AppContext.instance.dataMgr.GetData<ArenaData>();
        data.SetBaseMyInfo(new() { my_rank_info = new() { rank = 7 } });
        var reward = UIManager.instance.ShowPanel<PnlArenaRewardLogic>(UIPanelID.ArenaReward);
        reward?.SetModuleName(ArenaData.kBase);
        yield return Wait.Until(() => reward is { isShow: true });
        yield return Wait.RealSeconds(1f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.ArenaReward);
}

/// <summary>The cross-server arena's ladder, players of every host, as the local server fills it.</summary>
public sealed class ArenaCrossLadderGalleryPage : GalleryPage
{
    public override string Name => "PnlBaseCross-cross";

    public override IEnumerator<object?> Show()
    {
        var ladder = UIManager.instance.ShowPanel<PnlBaseCrossLogic>(UIPanelID.BaseCross);
        ladder?.SetModuleName(ArenaData.kCross);
        yield return Wait.Until(() => ladder is { isShow: true } && ArenaLadderGalleryPage.Rows(ladder) > 0);
        yield return Wait.RealSeconds(1.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.BaseCross);
}

/// <summary>The cross-server arena's season rewards, without tabs.</summary>
public sealed class ArenaCrossRewardGalleryPage : GalleryPage
{
    public override string Name => "PnlArenaReward-cross";

    public override IEnumerator<object?> Show()
    {
        var reward = UIManager.instance.ShowPanel<PnlArenaRewardLogic>(UIPanelID.ArenaReward);
        reward?.SetModuleName(ArenaData.kCross);
        yield return Wait.Until(() => reward is { isShow: true });
        yield return Wait.RealSeconds(1f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.ArenaReward);
}
