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

/// <summary>The finder of a player without a guild: the host's guilds, the first one's details.</summary>
public sealed class GangJoinGalleryPage() : GuildGalleryPage("PnlGangJoin", "guild leave")
{
    protected override bool Ready() => !gangData.hasGang;

    protected override UIBase? Open() => UIManager.instance.ShowPanel<PnlGangJoinLogic>(UIPanelID.GangJoin);

    protected override bool Drawn(UIBase panel) => panel is PnlGangJoinLogic { indexSelected: 0 };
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

/// <summary>The members of the host's first guild.</summary>
public sealed class GangMemListGalleryPage() : GuildGalleryPage("PnlGangMemList")
{
    protected override UIBase? Open()
    {
        var panel = UIManager.instance.ShowPanel<PnlGangMemListLogic>(UIPanelID.GangMemList);
        panel?.SetGangId(1001, 1);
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

/// <summary>The notice being edited by the president.</summary>
public sealed class GangNoticeGalleryPage() : GuildGalleryPage("PnlGangNotice", "guild join president")
{
    protected override bool Ready() => InGuildAs(GangJobType.President);

    protected override UIBase? Open() => UIManager.instance.ShowPanel<PnlGangNoticeLogic>(UIPanelID.GangNotice);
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
