/*
 * Stages the guild manor's panels one at a time with made-up guild data. A page's Show is no
 * iterator itself: it runs Prepare at once, builds its reply and returns the enumerator of Shown,
 * whose steps run only as the caller advances it. Shown opens the panel, waits until it is
 * visible, then runs the page's callback, if there is one, which hands the reply to the panel or
 * to GangProto. The pages share the player's GangData, which Prepare overwrites and Hide leaves as
 * it is. Each Show needs its Hide, which closes the panel and lets requests go again.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Guild;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Guild;

/// <summary>
/// The manor's panels for a member of a level-3 guild with a few townsfolk: the requests the panels send stay in the
/// page, and the page answers them with believable replies through the guild's reply handlers.
/// </summary>
public abstract class ManorGalleryPage : GalleryPage
{
    /// <summary>
    /// Show opens this id and Hide closes it, so a page passes this property to Shown instead of
    /// naming the panel twice.
    /// </summary>
    protected abstract UIPanelID Panel { get; }

    protected static GangData Gang => AppContext.instance.dataMgr.GetData<GangData>();

    /// <summary>
    /// Server time in seconds, read afresh on each use.
    /// </summary>
    protected static int Now => TimeMgr.instance.GetServerTime();

    public override int Order => 110;

    /// <summary>
    /// Row i becomes uid 920001 + i in both Prepare and Damages, so Abel Barlow is 920001 and Eli
    /// Grady 920005. A sixth row would get a negative damage there, as 9 - 5 * 2 is -1.
    /// </summary>
    static readonly (string Name, string Avatar, int Level)[] kMembers =
    [
        ("Abel Barlow", "A02", 34),
        ("Bess Cutter", "A03", 31),
        ("Clay Dunn", "A04", 28),
        ("Dolly Fenn", "A05", 22),
        ("Eli Grady", "A01", 19),
    ];

    /// <summary>
    /// Has to run first in Show, because pages then use Gang.gangInfo and Gang.curBossInfo as not
    /// null. Both are built anew, so a level lowered by one page is back at 3 for the next.
    /// </summary>
    protected void Prepare()
    {
        // Held before a panel opens, so that its first requests already stay in the page.
        HoldRequests();
        var gang = Gang;
        gang.gangId = 1002;
        gang.gangName = "Copper Creek Company";
        var info = new gang.res_my_gang_info
        {
            gang_id = 1002,
            name = "Copper Creek Company",
            lv = 3,
            exp = 1200,
            badge = 2,
        };
        // The real uid of the player, so that a search of the member list by uid finds this entry.
        int uid = AppContext.instance.dataMgr.GetData<UserData>().uid;
        info.member_list.Add(
            new gang.member_info
            {
                uid = uid,
                name = "Settler",
                job = 3,
                lv = 12,
            }
        );
        // The first of the townsfolk gets job 1, the others the same job 3 as the player.
        for (int i = 0; i < kMembers.Length; i++)
            info.member_list.Add(
                new gang.member_info
                {
                    uid = 920001 + i,
                    name = kMembers[i].Name,
                    avatar = kMembers[i].Avatar,
                    lv = kMembers[i].Level,
                    job = i == 0 ? 1 : 3,
                }
            );
        gang.gangInfo = info;
        // The cooldown ends 2 * 3600 + 754 = 7,954 seconds from now, which is 2 h 12 min 34 s.
        // GangBossGalleryPage repeats boss 3 and its 310,000 hp, so change them together.
        gang.curBossInfo = new gang.res_cur_boss_info
        {
            boss_id = 3,
            cd_time = Now + 2 * 3600 + 754,
            reset_diamond = 20,
            hp = 310_000,
        };
    }

    /// <summary>Damage of the guild's members on a boss, the player among them.</summary>
    protected static List<gang.damage_info> Damages(long scale)
    {
        var list = new List<gang.damage_info>();
        // The factor 9 - i * 2 runs 9, 7, 5, 3, 1, so the rows come out sorted from the highest
        // damage down and add up to 25 * scale. A scale of 4,000 starts at 36,000 and ends at
        // 4,000.
        for (int i = 0; i < kMembers.Length; i++)
            list.Add(
                new gang.damage_info
                {
                    uid = 920001 + i,
                    name = kMembers[i].Name,
                    avatar = kMembers[i].Avatar,
                    level = kMembers[i].Level,
                    damage = scale * (9 - i * 2),
                }
            );
        return list;
    }

    /// <summary>
    /// An iterator, so the panel opens only when the caller first advances it, after Prepare has
    /// run. Use fill for what needs an open panel, and leave it out when the guild data alone is
    /// enough.
    /// </summary>
    protected static IEnumerator<object?> Shown<T>(UIPanelID id, Action<T>? fill = null)
        where T : UIBase, new()
    {
        var panel = UIManager.instance.ShowPanel<T>(id);
        // A null panel never meets this condition.
        yield return Wait.Until(() => panel is { isShow: true });
        if (panel is not null)
            fill?.Invoke(panel);
        // The pictures of the cells come from their packages a moment later.
        yield return Wait.Seconds(1.5f);
    }

    public override void Hide()
    {
        // Closed while requests are still held, so that what the panel sends on closing stays in
        // the page too.
        UIManager.instance.ClosePanel(Panel);
        ReleaseRequests();
    }
}

public sealed class GangManorGalleryPage : ManorGalleryPage
{
    public override string Name => "PnlGangManor";

    protected override UIPanelID Panel => UIPanelID.GangManor;

    public override IEnumerator<object?> Show()
    {
        Prepare();
        // A level-2 guild: the bounty board is still shut, so the server has sent none of its tasks.
        Gang.gangInfo!.lv = 2;
        // Prepare does not touch the tasks, so any left in the shared guild data by the server or
        // another page must be cleared here.
        Gang.postTask = null;
        Gang.catchTask = null;
        return Shown<PnlGangManorLogic>(Panel);
    }
}

public sealed class GangSignInGalleryPage : ManorGalleryPage
{
    public override string Name => "PnlGangSignIn";

    protected override UIPanelID Panel => UIPanelID.GangSignIn;

    public override IEnumerator<object?> Show()
    {
        Prepare();
        string[] words =
        [
            InClientLanguage("Morning, partners!", "早上好，伙计们！"),
            InClientLanguage("Horses fed, guns oiled.", "马喂好了，枪也上好了油。"),
            InClientLanguage("Who's riding out today?", "今天谁出去跑一趟？"),
            InClientLanguage("Holding the fort.", "我来守着据点。"),
        ];
        string[] names = ["Abel Barlow", "Bess Cutter", "Clay Dunn", "Dolly Fenn"];
        // The player signed ten minutes ago, later than the newest entry of the list, which is an
        // hour old.
        var msg = new gang.res_sign_info { last_sign_time = Now - 600, reward_score = 35 };
        // Words and names share the index, so names needs at least as many entries as words. The
        // times lie 4, 3, 2 and 1 hours back, oldest first.
        for (int i = 0; i < words.Length; i++)
            msg.sign_list.Add(
                new gang.sign_info
                {
                    name = names[i],
                    msg = words[i],
                    sign_time = Now - 3600 * (4 - i),
                }
            );
        // Read side by side, the two lists give the pairs 1/1, 0/1 and 0/0, so each of the three
        // rewards is in a different state.
        msg.reward_list.AddRange([1, 0, 0]);
        msg.can_reward_list.AddRange([1, 1, 0]);
        return Shown<PnlGangSignInLogic>(Panel, p => p.UpdatePnl(msg));
    }
}

public sealed class GangTechListGalleryPage : ManorGalleryPage
{
    public override string Name => "PnlGangTechList";

    protected override UIPanelID Panel => UIPanelID.GangTechList;

    public override IEnumerator<object?> Show()
    {
        Prepare();
        return Shown<PnlGangTechListLogic>(
            Panel,
            p =>
            {
                var list = new gang.res_tech_list();
                list.tech_id_list.AddRange(["103", "201", "1002"]);
                // The panel was opened before these technologies arrived, so it is updated once
                // the handler has taken them.
                GangProto.ResTechList(list);
                p.UpdatePnl();
            }
        );
    }
}

public sealed class GangTechGalleryPage : ManorGalleryPage
{
    public override string Name => "PnlGangTech";

    protected override UIPanelID Panel => UIPanelID.GangTech;

    public override IEnumerator<object?> Show()
    {
        Prepare();
        var list = new gang.res_tech_list();
        list.tech_id_list.AddRange(["102"]);
        // Put into the guild data before the panel opens, so that the list is there when SetTechId
        // runs.
        Gang.SetTechInfo(list);
        return Shown<PnlGangTechLogic>(Panel, p => p.SetTechId("1"));
    }

    public override void Hide()
    {
        // The base closes only Panel, so the technology list needs a call of its own.
        base.Hide();
        UIManager.instance.ClosePanel(UIPanelID.GangTechList);
    }
}

public sealed class GangTechTipsGalleryPage : ManorGalleryPage
{
    public override string Name => "PnlGangTechTips";

    protected override UIPanelID Panel => UIPanelID.GangTechTips;

    public override IEnumerator<object?> Show()
    {
        Prepare();
        return Shown<PnlGangTechTipsLogic>(Panel, p => p.SetTechId("8"));
    }
}

public sealed class GangBossListGalleryPage : ManorGalleryPage
{
    public override string Name => "PnlGangBossList";

    protected override UIPanelID Panel => UIPanelID.GangBossList;

    public override IEnumerator<object?> Show()
    {
        Prepare();
        // The callback leaves its panel argument unused: the boss state from Prepare goes through
        // the reply handler, once the panel is open.
        return Shown<PnlGangBossListLogic>(Panel, p => GangProto.ResCurBossInfo(Gang.curBossInfo!));
    }
}

public sealed class GangBossGalleryPage : ManorGalleryPage
{
    public override string Name => "PnlGangBoss";

    protected override UIPanelID Panel => UIPanelID.GangBoss;

    public override IEnumerator<object?> Show()
    {
        Prepare();
        var info = new gang.res_boss_info
        {
            boss_id = 3,
            hp = 310_000,
            max_hp = 400_000,
        };
        info.damage_list.AddRange(Damages(4_000));
        return Shown<PnlGangBossLogic>(Panel, p => p.SetBossInfo(info));
    }
}

public sealed class GangBossHurtRankGalleryPage : ManorGalleryPage
{
    public override string Name => "PnlGangBossHurtRank";

    protected override UIPanelID Panel => UIPanelID.GangBossHurtRank;

    public override IEnumerator<object?> Show()
    {
        Prepare();
        // A beaten boss. At a scale of 6,000 the damages are 54,000, 42,000, 30,000, 18,000 and
        // 6,000, which add up to exactly max_hp and leave hp at 0, so change scale and max_hp
        // together.
        var info = new gang.res_boss_info
        {
            boss_id = 2,
            hp = 0,
            max_hp = 150_000,
        };
        info.damage_list.AddRange(Damages(6_000));
        return Shown<PnlGangBossHurtRankLogic>(Panel, p => p.SetBossInfo(info));
    }
}

public sealed class GangBossRewardGalleryPage : ManorGalleryPage
{
    public override string Name => "PnlGangBossReward";

    protected override UIPanelID Panel => UIPanelID.GangBossReward;

    public override IEnumerator<object?> Show()
    {
        Prepare();
        return Shown<PnlGangBossRewardLogic>(Panel, p => p.SetBossId(4));
    }
}

public sealed class GangTaskGalleryPage : ManorGalleryPage
{
    public override string Name => "PnlGangTask";

    protected override UIPanelID Panel => UIPanelID.GangTask;

    public override IEnumerator<object?> Show()
    {
        Prepare();
        // Four tasks, each in a different status. Only the PUB_ING and TRACK_ING ones get an
        // end_time, four hours and thirty minutes after Show is called.
        var post = new gang.res_publish_list { level = 2 };
        post.task_list.Add(
            new gang.task_info
            {
                task_id = 1,
                task_conf_id = 3,
                status = gang._status_type.CAP_SUCC,
                name = "Bess Cutter",
            }
        );
        post.task_list.Add(
            new gang.task_info
            {
                task_id = 2,
                task_conf_id = 1,
                status = gang._status_type.INIT,
            }
        );
        post.task_list.Add(
            new gang.task_info
            {
                task_id = 3,
                task_conf_id = 5,
                status = gang._status_type.PUB_ING,
                end_time = Now + 4 * 3600,
            }
        );
        var track = new gang.task_info
        {
            task_id = 4,
            task_conf_id = 4,
            status = gang._status_type.TRACK_ING,
            end_time = Now + 1800,
            name = "Clay Dunn",
        };
        track.hero_list.Add(
            new gang.hero_icon
            {
                cid = 1201,
                star = 5,
                grade = 30,
            }
        );
        track.hero_list.Add(
            new gang.hero_icon
            {
                cid = 1302,
                star = 4,
                grade = 28,
            }
        );
        post.task_list.Add(track);
        // Handed over after the panel is visible, through the same handler that takes the server's
        // list.
        return Shown<PnlGangTaskLogic>(Panel, p => GangProto.ResPublishList(post));
    }
}
