using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Expedition;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Adventure;

/// <summary>
/// The adventure of a player seven depths down the canyon, one clear reward claimed and the second two depths away,
/// with four torches. The requests the panels would send stay in the page: the answers are its own.
/// </summary>
public abstract class AdventureGalleryPage : GalleryPage
{
    static DataManager Data => AppContext.instance.dataMgr;

    public override int Order => 100;

    protected static AdventureData Adventure => Data.GetData<AdventureData>();

    protected IEnumerator<object?> EnterCanyon()
    {
        HoldRequests();
        AdventureProto.DepthTorchInfo(
            new adventure.depth_torch_info
            {
                depth = 7,
                torch = 4,
                id_max = 1,
                combat_power = 8640,
            }
        );
        var scenes = AppContext.instance.sceneMgr;
        scenes.EnterScene(SceneType.Adventure);
        yield return Wait.Until(() => scenes.curScene is AdventureScene { isLoaded: true });
        yield return Wait.Until(() =>
            UIManager.instance.GetPanel<PnlLoadingUILogic>(UIPanelID.LoadingUI) is not { isShow: true }
        );
        var panel = UIManager.instance.ShowPanel<PnlAdventureLogic>(UIPanelID.Adventure);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Until(() => scenes.curScene is AdventureScene { depthTips.Count: >= 5 });
    }

    public override void Hide()
    {
        ClosePanels(
            UIPanelID.AdventureResult,
            UIPanelID.AdventureReward,
            UIPanelID.AdventureRank,
            UIPanelID.Adventurevideo,
            UIPanelID.Adventure
        );
        Adventure.isPlayback = false;
        ReleaseRequests();
        LeaveScene<AdventureScene>();
    }
}

/// <summary>The canyon with its five outlaws and their depth tips, the next one nearest, under the adventure's panel.</summary>
public sealed class AdventureMainGalleryPage : AdventureGalleryPage
{
    public override string Name => "PnlAdventure";

    public override IEnumerator<object?> Show()
    {
        yield return EnterCanyon();
        yield return Wait.Seconds(1.5f);
    }
}

/// <summary>The clear rewards still ahead, each with its items and the depth it needs.</summary>
public sealed class AdventureRewardGalleryPage : AdventureGalleryPage
{
    public override string Name => "PnlAdventureReward";

    public override IEnumerator<object?> Show()
    {
        yield return EnterCanyon();
        var panel = UIManager.instance.ShowPanel<PnlAdventureRewardLogic>(UIPanelID.AdventureReward);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(1);
    }
}

/// <summary>The rank: the deepest five, the first three with their medals, and the player's own row at eleventh.</summary>
public sealed class AdventureRankGalleryPage : AdventureGalleryPage
{
    public override string Name => "PnlAdventureRank";

    public override IEnumerator<object?> Show()
    {
        yield return EnterCanyon();
        var panel = UIManager.instance.ShowPanel<PnlAdventureRankLogic>(UIPanelID.AdventureRank);
        yield return Wait.Until(() => panel is { isShow: true });
        var list = new adventure.rank_list { self_rank = 11 };
        (string Name, string Avatar, int Lv, int Depth)[] rows =
        [
            ("Old Cobb", "A05", 31, 24),
            ("Marisol Vance", "A03", 24, 21),
            ("Rook Delgado", "A11", 27, 18),
            ("Wren Calloway", "A14", 22, 15),
            ("Juniper Hale", "A08", 18, 12),
        ];
        for (int i = 0; i < rows.Length; i++)
            list.all_rank.Add(
                new adventure.rank_info
                {
                    rank = i + 1,
                    name = rows[i].Name,
                    avatar = rows[i].Avatar,
                    lv = rows[i].Lv,
                    depth = rows[i].Depth,
                }
            );
        AdventureProto.RankList(list);
        yield return Wait.Seconds(1.5f);
    }
}

/// <summary>The recorded clears of depth 8: the newest first with its mark, the others from the weakest team up.</summary>
public sealed class AdventureVideoGalleryPage : AdventureGalleryPage
{
    public override string Name => "PnlAdventurevideo";

    public override IEnumerator<object?> Show()
    {
        yield return EnterCanyon();
        var reply = new adventure.res_video_record { depth = 8 };
        (string Name, string Avatar, int Lv, int Cb, int Time)[] rows =
        [
            ("Marisol Vance", "A03", 24, 1344, 300),
            ("Old Cobb", "A05", 31, 2210, 100),
            ("Rook Delgado", "A11", 27, 1228, 500),
            ("Wren Calloway", "A14", 22, 914, 200),
        ];
        foreach (var r in rows)
            reply.records.Add(
                new adventure.res_video_record.record_info
                {
                    uid = 900001,
                    name = r.Name,
                    avatar = r.Avatar,
                    lv = r.Lv,
                    cb = r.Cb,
                    fid = "adventurefight/gallery/r" + r.Time,
                    ftime = r.Time,
                }
            );
        AdventureProto.ResVideoRecord(reply);
        var panel = UIManager.instance.GetPanel<PnlAdventurevideoLogic>(UIPanelID.Adventurevideo);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(1.5f);
    }
}

/// <summary>The list of recorded clears of a depth nobody has recorded yet.</summary>
public sealed class AdventureVideoEmptyGalleryPage : AdventureGalleryPage
{
    public override string Name => "PnlAdventurevideo-empty";

    public override IEnumerator<object?> Show()
    {
        yield return EnterCanyon();
        AdventureProto.ResVideoRecord(new adventure.res_video_record { depth = 8 });
        var panel = UIManager.instance.GetPanel<PnlAdventurevideoLogic>(UIPanelID.Adventurevideo);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(1);
    }
}

/// <summary>The end of a watched clear of depth 8: the player's three heroes beat the depth's four.</summary>
public sealed class AdventureResultGalleryPage : AdventureGalleryPage
{
    public override string Name => "PnlAdventureResult";

    public override IEnumerator<object?> Show()
    {
        yield return EnterCanyon();
        var adventure = Adventure;
        adventure.playerName = "Marisol Vance";
        adventure.playerIcon = "A03";
        adventure.playerLevel = 24;
        adventure.isPlayback = true;
        var fight = AppContext.instance.dataMgr.GetData<FightData>();
        fight._isLeftWin = true;
        // id, hero, grade, star and side of each fighter.
        (int Id, int Hid, int Grade, int Star, int Side)[] fighters =
        [
            (1, 1101, 30, 6, 1),
            (2, 1103, 28, 5, 1),
            (3, 1302, 27, 5, 1),
            (4, 1203, 21, 4, 2),
            (5, 1105, 21, 4, 2),
            (6, 1404, 21, 4, 2),
            (7, 1306, 21, 4, 2),
        ];
        fight._fighters =
        [
            .. fighters.Select(f => new fight.fighter
            {
                id = f.Id,
                hid = f.Hid,
                grade = f.Grade,
                star = f.Star,
                side = f.Side,
            }),
        ];
        UIManager.instance.ClosePanel(UIPanelID.Adventure);
        // The result comes at the end of the watched fight, where the canyon's depth tips are not up: they are put
        // away so that none shows through beside the banner.
        SceneLabels?.SetActive(false);
        var panel = UIManager.instance.ShowPanel<PnlAdventureResultLogic>(UIPanelID.AdventureResult);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(1.5f);
    }

    static Node? SceneLabels => UIManager.instance.GetUIRoot()?.Find("SceneNode");

    public override void Hide()
    {
        SceneLabels?.SetActive(true);
        base.Hide();
    }
}
