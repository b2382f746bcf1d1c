/*
 * Tests the red-dot manager, which hands out dots by id, groups them by module and shows or hides
 * each group when game events make it ask that module's rule. The constructor registers a small
 * template and the tables the rules read, then initialises the manager and builds one anchor that
 * carries the dots. Most tests create dots, change game data, raise an event if the change does
 * not do so itself, and read the dot's status. The Rules list supplies one case for each condition
 * that should light a module.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.Activity;
using Dustwell.Game.App;
using Dustwell.Game.Arena;
using Dustwell.Game.Assign;
using Dustwell.Game.Guild;
using Dustwell.Game.Hud;
using Dustwell.Game.Mission;
using Dustwell.Game.Net;
using Dustwell.Game.Shop;
using Dustwell.Game.SignIn;
using Dustwell.Game.Social;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.Town.Buildings;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Hud;

/// <summary>The red-dot manager: ids and placement, module-wide visibility, and each module's rule on its events.</summary>
[Collection("UI")]
public sealed class RedPointTests : IDisposable
{
    readonly UIWorld _w = new();
    readonly RedPointMgr _mgr;
    readonly Node _anchor;

    public RedPointTests()
    {
        _w.Loader.Register(RedPoint.kTemplate, () => TestTemplates.Box(TestTemplates.Ui("negoRedPoint"), 24, 24));
        // Groups 1 and 2 accept building types 103 and 110, so type 101 exists but takes no
        // heroes. On the map, escort has unlock condition 0 and is open, while expedition needs
        // 1005, which the tests never meet.
        _w.LoadTables(
            ("AssignGroupInfo", ["id\tbType", "int\tint", "1\t103", "2\t110"]),
            ("BuildingInfo", ["id\tnameKey", "int\tstr", "101\tb101", "103\tb103"]),
            ("MapInfo", ["id\ttype\tunlockCondition", "int\tstr\tint", "30003\tescort\t0", "30004\texpedition\t1005"])
        );
        _mgr = AppContext.instance.redPointMgr;
        _mgr.Init();
        // The size matters: the expected dot position is worked out from a 100 by 40 anchor.
        _anchor = TestTemplates.Box(TestTemplates.Ui("btnAnchor", _w.UI.GetNormalUIRoot()), 100, 40);
    }

    public void Dispose()
    {
        // Undoes Init while the world still exists, so the manager's listeners do not outlive this
        // test.
        _mgr.CleanListner();
        _w.Dispose();
    }

    /// <summary>
    /// Fetches the client's shared data object of a type, the same one the rules read, so a change
    /// made through it is visible to the manager.
    /// </summary>
    static T Data<T>()
        where T : DataBase, new() => AppContext.instance.dataMgr.GetData<T>();

    [Fact]
    public void Ids_count_up_from_one_and_are_never_reused_and_a_dot_sits_inside_the_top_right_corner()
    {
        var first = _mgr.CreateRedPoint(_anchor);
        // Destroys dot 1 before the next is made. The new one still gets 2, so an old id can never
        // point at somebody else's dot.
        _mgr.DestroyRedPoint(first);
        var second = _mgr.CreateRedPoint(_anchor, RedModule.Mail);
        Assert.Equal((1u, 2u), (first, second));

        var dot = _mgr.GetRedPoint(second)!;
        // The anchor's top-right corner lies at (50, 20) from its centre, so (40, 10) puts the dot
        // 10 units in from both edges.
        Assert.Equal(new Vector3(40, 10, 0), dot.GetPosition(worldPosition: false));
        Assert.Equal(_anchor, dot.rootObject.Parent);
        // The template arrives a frame later and keeps the place the dot was given.
        _w.Frame();
        Assert.True(dot.isLoaded);
        Assert.Equal(new Vector3(40, 10, 0), dot.GetPosition(worldPosition: false));
        // Displayed, yet reported hidden until its visibility is first set.
        Assert.True(dot.rootObject.ActiveSelf);
        Assert.False(_mgr.GetRedPointStatus(second));
    }

    [Fact]
    public void A_module_shows_its_live_dots_and_passes_over_destroyed_ones()
    {
        var one = _mgr.CreateRedPoint(_anchor, RedModule.Mail);
        var two = _mgr.CreateRedPoint(_anchor, RedModule.Mail);
        var other = _mgr.CreateRedPoint(_anchor);
        // Destroyed before the module is switched on, so the manager has to pass over it and still
        // reach the second dot.
        _mgr.DestroyRedPoint(one);

        _mgr.SetModelRedPointShow(RedModule.Mail, true);
        Assert.Equal(
            (false, true, false),
            (_mgr.GetRedPointStatus(one), _mgr.GetRedPointStatus(two), _mgr.GetRedPointStatus(other))
        );

        // A dot asked for on a missing element is reported and never made; its id 0 is nobody's.
        Assert.Equal(0u, _mgr.CreateRedPoint(null, RedModule.Mail));
        Assert.Single(_w.TakeErrors());
        // Ids that belong to no dot, and a module that has none, are ignored without an exception.
        // Callers may therefore keep an id after its dot is gone.
        _mgr.SetRedPointShow(0, true);
        _mgr.DestroyRedPointByMod(RedModule.Equip);
        _mgr.SetRedPointShow(999, true);
        _mgr.DestroyRedPoint(999);
        _mgr.DestroyRedPointByMod(RedModule.Mail);
        // Three dots were made, one was destroyed by id and one with its module. The dot created
        // without a module is what remains.
        Assert.Equal(1, _mgr.count);
        Assert.False(_mgr.GetRedPointStatus(two));
    }

    /// <summary>One module's rule: what makes it true, and the event after which the dots must follow.</summary>
    public sealed record Rule(string Name, RedModule Module, Action MakeTrue, Action Notify)
    {
        /// <summary>
        /// Makes the test runner show the rule's sentence as the name of the case.
        /// </summary>
        public override string ToString() => Name;
    }

    static void Fire(EventDefines evt) => GFunc.FireEvent(evt);

    /// <summary>
    /// An empty Notify means that the change in MakeTrue must raise the event by itself, so such a
    /// case tests that link too. An empty MakeTrue means the rule already holds for a new player.
    /// Add a row here when a module gains a condition.
    /// </summary>
    public static TheoryData<Rule> Rules =>
        new()
        {
            new Rule(
                "a new decoration lights the building shop",
                RedModule.CanBuilding,
                () => Data<RedData>().SetDataByRedName(new red.data { mod = "kintDec", value = "1" }),
                () => Fire(EventDefines.RedBuildingShopChange)
            ),
            new Rule(
                "a pending building event lights dispatch",
                RedModule.Assign,
                () => Data<AssignData>().AddEvent(new assign.event_info { id = 1, eventid = 4 }),
                () => { }
            ),
            new Rule(
                "a free group and an idle hero light dispatch",
                RedModule.Assign,
                () =>
                {
                    // Building 7 has type 103, which group 1 accepts, and stands idle. Together
                    // with a hero who is in no building, that makes a dispatch possible.
                    Data<BuildingData>()
                        .AddBuildingInfo(
                            new build.brief_info
                            {
                                id = 7,
                                type = 103,
                                lv = 1,
                                stat = build.brief_info.buildStatus.IDEL,
                            }
                        );
                    // The hero is put straight into the dictionary, and the event in Notify then
                    // makes the manager look again. A bid of 0 marks the hero as idle.
                    Data<Dustwell.Game.Hero.HeroData>().dicBaseInfo[11] = new hero.baseInfo
                    {
                        id = 11,
                        conf_id = 1101,
                        bid = 0,
                    };
                },
                () => Fire(EventDefines.AssignChange)
            ),
            new Rule(
                "a claimable mission lights the task button",
                RedModule.CanReceive,
                () => Data<MissionData>().unreceived = true,
                () => { }
            ),
            new Rule(
                "a main-mission reward lights its tab",
                RedModule.MainMiss,
                () => Data<MissionData>().unreceivedMain = true,
                () => { }
            ),
            new Rule(
                "a daily-mission reward lights its tab",
                RedModule.DailyMiss,
                () => Data<MissionData>().unreceivedDaily = true,
                () => { }
            ),
            new Rule(
                "an unlocked guild and no membership light the guild",
                RedModule.Gang,
                () => Data<GangData>().isGangUnlock = true,
                () => { }
            ),
            new Rule(
                "an available sign-in lights the check-in",
                RedModule.Sign,
                () => Data<SignInData>().SetSignInfo(new sign.res_sign_info { can_sign_cnt = 1 }),
                () => { }
            ),
            new Rule(
                "a claimable seven-day reward lights its button",
                RedModule.Sign7Days,
                () => Data<SignIn7DayData>().ResSignInData(1, 2),
                () => { }
            ),
            new Rule(
                "a claimable hero-collection mission lights the seven-day button",
                RedModule.Sign7Days,
                () =>
                    Data<HeroCollectData>()
                        .ResInfo(
                            new hero_collect.res_info
                            {
                                list =
                                {
                                    new hero_collect.miss_info { miss_id = 4, status = 1 },
                                },
                            }
                        ),
                () => { }
            ),
            new Rule(
                "a flag in the server's red list lights the activities",
                RedModule.Acticity,
                () => ActivityProto.ResRedPoint(new activity.res_red_point { id = { "act7" } }),
                () => { }
            ),
            new Rule(
                "an uncollected attachment lights the mail",
                RedModule.Mail,
                () =>
                    Data<MailData>()
                        .SetAllMailData([
                            new mail.mail_head
                            {
                                // The mail is already read, so only its attachment can light the
                                // dot.
                                id = 1,
                                tp = MailData.kSystem,
                                read = true,
                                attach = 1,
                            },
                        ]),
                () => Fire(EventDefines.RedMailChange)
            ),
            new Rule(
                "a claim mark lights the activities",
                RedModule.Acticity,
                () => Data<ActivityData>()._sortRedIds.Add("act1"),
                () => Fire(EventDefines.RedActivityItemChange)
            ),
            new Rule(
                "an unopened battle-pass preview lights the pass",
                RedModule.BattlePass,
                () => { },
                () => Fire(EventDefines.RedBattlepassInfoChange)
            ),
            new Rule(
                "pending applications light team management",
                RedModule.TeamArena,
                () => Data<ArenaData>().applyNumber = 2,
                () => { }
            ),
            new Rule(
                "a name never changed lights the head",
                RedModule.ChangeName,
                () => { },
                () => Fire(EventDefines.RedChangeName)
            ),
            new Rule(
                "a flagged escort on an open map node lights the game modes",
                RedModule.Transcript,
                () => Data<RedData>().SetSwitchRed("escort", true),
                () => { }
            ),
            new Rule(
                "an unclaimed VIP box lights the VIP button",
                RedModule.VipBox,
                () => Data<ShopData>().vipUnaccalimedBox.Add(3),
                () => Fire(EventDefines.RedVipBoxReceive)
            ),
        };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Each_rule_lights_its_modules_dots_on_its_event_and_leaves_the_others(Rule rule)
    {
        var dot = _mgr.CreateRedPoint(_anchor, rule.Module);
        // The second dot belongs to a module the rule must not touch. That is normally Mail, and
        // Item when Mail itself is under test.
        var bystander = _mgr.CreateRedPoint(_anchor, rule.Module == RedModule.Mail ? RedModule.Item : RedModule.Mail);
        // The order matters: the dots exist before the data changes, because several rules raise
        // their event inside this call and the dots must be there to receive it.
        rule.MakeTrue();
        rule.Notify();
        Assert.True(_mgr.GetRedPointStatus(dot), rule.Name);
        Assert.False(_mgr.GetRedPointStatus(bystander));
    }

    [Fact]
    public void Rules_with_nothing_to_report_hide_their_dots()
    {
        var modules = Enum.GetValues<RedModule>();
        var dots = modules.ToDictionary(m => m, m => _mgr.CreateRedPoint(_anchor, m));
        // Every dot is lit by hand first, so a hidden one at the end proves that its rule ran and
        // answered no.
        foreach (var id in dots.Values)
            _mgr.SetRedPointShow(id, true);
        // A new player would light the name and battle-pass dots, so those two conditions are
        // switched off before the events go out.
        Data<UserData>().isChangeName = true;
        // The expedition is flagged, but its map node is still locked.
        Data<RedData>().SetSwitchRed("expedition", true);
        Data<BattlePassData>()._openPreview = true;
        foreach (
            var evt in (EventDefines[])
                [
                    EventDefines.RedBuildingShopChange,
                    EventDefines.AssignChange,
                    EventDefines.RedWhetherUnreceived,
                    EventDefines.ItemChange,
                    EventDefines.RedGangInfoChange,
                    EventDefines.SignIn7DayChange,
                    EventDefines.RedMailChange,
                    EventDefines.RedActivityItemChange,
                    EventDefines.RedBattlepassInfoChange,
                    EventDefines.RedArenaTeamApplyChange,
                    EventDefines.RedChangeName,
                    EventDefines.RedVipBoxReceive,
                    EventDefines.RedArena,
                ]
        )
            Fire(evt);
        // The sign-in rule is asked by a direct call, as no event in the list above is specific to
        // it.
        _mgr.SigeTimesChange();
        // The mission-type modules and the rule-less equipment module keep what they were given.
        var unmoved = new[] { RedModule.Equip, RedModule.MainMiss, RedModule.DailyMiss, RedModule.EventMiss };
        // A dot must still be lit exactly when its module is in the unmoved list. A new module
        // without a rule that these events reach fails here until it is added to that list.
        foreach (var (module, id) in dots)
            Assert.True(_mgr.GetRedPointStatus(id) == unmoved.Contains(module), module.ToString());
    }

    [Fact]
    public void The_guild_dot_stays_hidden_while_the_guild_is_locked_even_with_applications_waiting()
    {
        TimeMgr.instance.InitTime((int)new DateTimeOffset(2026, 3, 14, 12, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds());
        var dot = _mgr.CreateRedPoint(_anchor, RedModule.Gang);
        var gang = Data<GangData>();
        // Joining a guild rules out the no-membership condition, so only the waiting application
        // could light the dot.
        gang.gangId = 5;
        // This write raises the guild event and the rule does run, but the lock outweighs the
        // application.
        Data<RedData>().SetSwitchRed("gang_req", true);
        Assert.False(_mgr.GetRedPointStatus(dot));
        // Unlocking makes the manager ask again by itself, and the application that was waiting
        // all along now lights the dot.
        gang.isGangUnlock = true;
        Assert.True(_mgr.GetRedPointStatus(dot));
        Data<RedData>().SetSwitchRed("gang_req", false);
        // Records a guild sign-in at the current server time, in Unix seconds. Without it the
        // guild's daily sign-in would be another reason for the dot to stay lit.
        gang.lastSignTime = (int)TimeMgr.instance.GetServerDateTime().Subtract(DateTime.UnixEpoch).TotalSeconds;
        // The rule is asked directly, so that it sees the sign-in time just written.
        _mgr.UpdateMainPnlGangRed();
        Assert.False(_mgr.GetRedPointStatus(dot));
    }

    [Fact]
    public void A_building_that_takes_no_heroes_leaves_the_dispatch_dots_and_an_item_change_asks_three_rules()
    {
        var dispatch = _mgr.CreateRedPoint(_anchor, RedModule.Assign);
        // Lit by hand although no rule supports it. The dot therefore goes out as soon as the
        // dispatch rule is really asked, which tells the two buildings apart.
        _mgr.SetRedPointShow(dispatch, true);
        Data<BuildingData>()
            .AddBuildingInfo(
                new build.brief_info
                {
                    id = 3,
                    type = 101,
                    lv = 2,
                }
            );
        // Type 101 is in no group, so finishing its upgrade does not lead to the dispatch rule and
        // the dot stays as it was.
        GFunc.FireEvent(EventDefines.BuildingUplevelFinish, new BuildingArgs(3, 101, 2));
        Assert.True(_mgr.GetRedPointStatus(dispatch));
        Data<BuildingData>()
            .AddBuildingInfo(
                new build.brief_info
                {
                    id = 7,
                    type = 103,
                    lv = 2,
                }
            );
        // Type 103 belongs to group 1, so this upgrade does ask the rule. No hero is idle, the
        // answer is no, and the dot is hidden.
        GFunc.FireEvent(EventDefines.BuildingUplevelFinish, new BuildingArgs(7, 103, 2));
        Assert.False(_mgr.GetRedPointStatus(dispatch));

        int heroShows = 0;
        // The hero rule answers through an event of its own, so the test counts those events. One
        // item change must produce exactly one.
        GFunc.AddEvtListener(EventDefines.RedHeroRedPointShow, _ => heroShows++);
        GFunc.FireEvent(EventDefines.ItemChange);
        Assert.Equal(1, heroShows);
    }

    [Fact]
    public void The_sign_in_dot_waits_for_the_sign_in_record()
    {
        var dot = _mgr.CreateRedPoint(_anchor, RedModule.Sign);
        _mgr.SetRedPointShow(dot, true);
        // With no sign-in record the rule answers no and puts out the dot that was lit by hand.
        _mgr.SigeTimesChange();
        Assert.False(_mgr.GetRedPointStatus(dot));
        var data = Data<SignInData>();
        // Storing the record asks the rule again without help from the test. One sign-in left
        // lights the dot, and SignSuccess then uses it up and hides it.
        data.SetSignInfo(new sign.res_sign_info { can_sign_cnt = 1 });
        Assert.True(_mgr.GetRedPointStatus(dot));
        data.SignSuccess();
        Assert.False(_mgr.GetRedPointStatus(dot));
    }
}
