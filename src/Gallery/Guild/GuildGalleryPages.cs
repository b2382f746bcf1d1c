using Dustwell.Engine.Core;
using Dustwell.Game.Guild;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Guild;

/// <summary>A guild panel, with the player put in a guild of townsfolk with a job (or in none) by the server first.</summary>
public abstract class GuildGalleryPage(string name, params string[] commands) : GalleryPage
{
    public override string Name => name;

    protected static GangData gangData => AppContext.instance.dataMgr.GetData<GangData>();

    protected static int myUid => AppContext.instance.dataMgr.GetData<UserData>().uid;

    /// <summary>The guild state the page needs has arrived.</summary>
    protected virtual bool Ready() => true;

    protected abstract UIBase? Open();

    protected virtual bool Drawn(UIBase panel) => true;

    public override IEnumerator<object?> Show()
    {
        foreach (var command in commands)
            ServerCommand(command);
        yield return Wait.Until(Ready);
        var panel = Open();
        yield return Wait.Until(() => panel is { isShow: true } && Drawn(panel));
        yield return Wait.Seconds(1.5f);
    }

    public override void Hide()
    {
        foreach (var panel in GangProto.kClosedWithoutGuild)
            UIManager.instance.ClosePanel(panel);
        UIManager.instance.ClosePanel(UIPanelID.GangCreate);
    }

    protected static bool InGuildAs(GangJobType job) =>
        gangData.gangInfo?.member_list.Any(m => m.uid == myUid && m.job == (int)job) == true;
}

/// <summary>
/// The finder of a player without a guild: four of the host's guilds, the first one's details with the purpose its
/// president wrote. The page answers the finder itself, so that the purposes read in the client's language.
/// </summary>
public sealed class GangJoinGalleryPage() : GuildGalleryPage("PnlGangJoin", "guild leave")
{
    static readonly (int Id, string Name, int Level, int Members, int Power)[] kGuilds =
    [
        (1013, "Dust Riders", 1, 4, 21312),
        (1014, "Copper Creek Company", 2, 11, 57373),
        (1015, "Sagebrush Society", 3, 6, 32205),
        (1016, "Iron Horse Union", 4, 13, 66077),
    ];

    protected override bool Ready() => !gangData.hasGang;

    protected override UIBase? Open() => UIManager.instance.ShowPanel<PnlGangJoinLogic>(UIPanelID.GangJoin);

    public override IEnumerator<object?> Show()
    {
        ServerCommand("guild leave");
        yield return Wait.Until(Ready);
        HoldRequests();
        var panel = (PnlGangJoinLogic?)Open();
        yield return Wait.Until(() => panel is { isShow: true });
        var list = new gang.res_refresh_gang();
        foreach (var g in kGuilds)
            list.gang_list.Add(
                new gang.gang_info
                {
                    gang_id = g.Id,
                    badge = 1 + g.Id % 8,
                    name = g.Name,
                    lv = g.Level,
                    cnt = g.Members,
                    total_combat_power = g.Power,
                }
            );
        GangProto.ResRefreshGang(list);
        var first = kGuilds[0];
        GangProto.ResGangShortInfo(
            new gang.res_gang_short_info
            {
                gang_id = first.Id,
                total_combat_power = first.Power,
                min_join_lv = 1,
                approval_type = gang._approval_type.MANUAL,
                purpose = InClientLanguage(
                    "Friendly folk, daily sign-ins, bosses every evening.",
                    "友善的伙伴，每天签到，每晚一起打首领。"
                ),
            }
        );
        yield return Wait.Until(() => Drawn(panel!));
        yield return Wait.Seconds(1.5f);
    }

    protected override bool Drawn(UIBase panel) => panel is PnlGangJoinLogic { indexSelected: 0 };

    public override void Hide()
    {
        base.Hide();
        ReleaseRequests();
    }
}

/// <summary>Founding a guild, with the random first badge.</summary>
public sealed class GangCreateGalleryPage() : GuildGalleryPage("PnlGangCreate", "guild leave")
{
    protected override UIBase? Open() => UIManager.instance.ShowPanel<PnlGangCreateLogic>(UIPanelID.GangCreate);
}

/// <summary>The badge choice with the third badge chosen.</summary>
public sealed class GangIconGalleryPage() : GuildGalleryPage("PnlGangIcon")
{
    protected override UIBase? Open()
    {
        var panel = UIManager.instance.ShowPanel<PnlGangIconLogic>(UIPanelID.GangIcon);
        panel?.SetIconId(3);
        return panel;
    }

    protected override bool Drawn(UIBase panel) => panel is PnlGangIconLogic { indexSelected: 2 };
}

/// <summary>The members of the host's second guild, a level-2 guild of eleven, as the finder's members button shows them.</summary>
public sealed class GangMemListGalleryPage() : GuildGalleryPage("PnlGangMemList")
{
    protected override UIBase? Open()
    {
        var panel = UIManager.instance.ShowPanel<PnlGangMemListLogic>(UIPanelID.GangMemList);
        panel?.SetGangId(1002, 2);
        return panel;
    }

    protected override bool Drawn(UIBase panel) => panel is PnlGangMemListLogic { listmemInfo.Count: > 0 };
}

/// <summary>The hall as seen by one job: the president has every button, a plain member neither settings nor more.</summary>
public abstract class GangHallGalleryPage(string name, string job, GangJobType type)
    : GuildGalleryPage(name, "guild join " + job, "guild apply")
{
    protected override bool Ready() => InGuildAs(type);

    protected override UIBase? Open() => UIManager.instance.ShowPanel<PnlGangLogic>(UIPanelID.Gang);

    protected override bool Drawn(UIBase panel) => panel is PnlGangLogic { listmemInfo.Count: > 1 };
}

public sealed class GangHallPresidentGalleryPage()
    : GangHallGalleryPage("PnlGang_president", "president", GangJobType.President);

public sealed class GangHallManagerGalleryPage()
    : GangHallGalleryPage("PnlGang_manager", "manager", GangJobType.Administrator);

public sealed class GangHallMemberGalleryPage() : GangHallGalleryPage("PnlGang_member", "member", GangJobType.Member);

/// <summary>The request desk of a president, with townsfolk asking to join.</summary>
public sealed class GangApplyGalleryPage() : GuildGalleryPage("PnlGangApply", "guild join president", "guild apply")
{
    protected override bool Ready() => InGuildAs(GangJobType.President);

    protected override UIBase? Open() => UIManager.instance.ShowPanel<PnlGangApplyLogic>(UIPanelID.GangApply);

    protected override bool Drawn(UIBase panel) => panel is PnlGangApplyLogic { listApplyInfo.Count: > 0 };
}

/// <summary>A member's card: as president with the jobs' actions, as plain member the president's card without them.</summary>
public abstract class GangMemGalleryPage(string name, string job, GangJobType type, GangJobType shown)
    : GuildGalleryPage(name, "guild join " + job)
{
    protected override bool Ready() => InGuildAs(type);

    protected override UIBase? Open()
    {
        var target =
            gangData.gangInfo?.member_list.FirstOrDefault(m => m.uid != myUid && m.job == (int)shown)
            ?? gangData.gangInfo?.member_list.First(m => m.uid != myUid);
        var panel = UIManager.instance.ShowPanel<PnlGangMemLogic>(UIPanelID.GangMem);
        panel?.SetUid(target?.uid ?? 0);
        return panel;
    }
}

public sealed class GangMemPresidentGalleryPage()
    : GangMemGalleryPage("PnlGangMem_president", "president", GangJobType.President, GangJobType.Member);

public sealed class GangMemManagerGalleryPage()
    : GangMemGalleryPage("PnlGangMem_manager", "manager", GangJobType.Administrator, GangJobType.Member);

public sealed class GangMemMemberGalleryPage()
    : GangMemGalleryPage("PnlGangMem_member", "member", GangJobType.Member, GangJobType.President);

/// <summary>The notice being edited by the president: the welcome it had, with the week's plans typed under it.</summary>
public sealed class GangNoticeGalleryPage() : GuildGalleryPage("PnlGangNotice", "guild join president")
{
    protected override bool Ready() => InGuildAs(GangJobType.President);

    protected override UIBase? Open() => UIManager.instance.ShowPanel<PnlGangNoticeLogic>(UIPanelID.GangNotice);

    protected override bool Drawn(UIBase panel)
    {
        if (panel.mod?.Find("imageBg/inputNotice")?.GetComponent<Engine.UI.InputField>() is not { } input)
            return false;
        input.Text = InClientLanguage(
            "Welcome to Copper Creek Company!\nOutlaw hunt every evening at eight.\nSign in daily for the roll call chest.",
            "欢迎来到Copper Creek Company！\n每晚八点讨伐悍匪。\n每天签到领取点名宝箱。"
        );
        return true;
    }
}

/// <summary>The guild's log of joinings and changes.</summary>
public sealed class GangLogGalleryPage() : GuildGalleryPage("PnlGangLog", "guild join member")
{
    protected override bool Ready() => gangData.hasGang;

    protected override UIBase? Open() => UIManager.instance.ShowPanel<PnlGangLogLogic>(UIPanelID.GangLog);

    protected override bool Drawn(UIBase panel) => panel is PnlGangLogLogic { arrLogInfo.Count: > 0 };
}

/// <summary>The president's settings.</summary>
public sealed class GangSetGalleryPage() : GuildGalleryPage("PnlGangSet", "guild join president")
{
    protected override bool Ready() => InGuildAs(GangJobType.President);

    protected override UIBase? Open() => UIManager.instance.ShowPanel<PnlGangSetLogic>(UIPanelID.GangSet);
}

/// <summary>Renaming, with the price in diamonds.</summary>
public sealed class GangNameGalleryPage() : GuildGalleryPage("PnlGangName", "guild join president")
{
    protected override bool Ready() => InGuildAs(GangJobType.President);

    protected override UIBase? Open() => UIManager.instance.ShowPanel<PnlGangNameLogic>(UIPanelID.GangName);
}
