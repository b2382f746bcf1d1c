/*
 * Drives battles from protocol message to result by calling the FightProto handlers directly and
 * stepping a UIWorld. The constructor brings up the language, the UI, the tables, the managers and
 * a loaded main scene, in that order, and records FightFinish events in _finished. Tests that play
 * a battle call EnterBattle, which passes a script to Send and returns once the battle scene is
 * loaded and its panel shown; playback starts later, so tests that depend on it also wait for
 * isInit. Time, AppContext, UIManager and NetManager are shared static state, so the class sits in
 * the "UI" collection, whose tests do not run in parallel with one another.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Net;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.Scene.Support;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using static Dustwell.Game.Tests.UI.TestTemplates;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Battle;

/// <summary>
/// A battle from the script's arrival to the result: the scene it enters, the held message pump, the clock and the
/// speed button of its panel, the skip, and the end timed from the last tick.
/// </summary>
[Collection("UI")]
public sealed class BattleRoadTests : IDisposable
{
    /// <summary>
    /// The UI start is held back because the constructor has to write and load the base language
    /// first; it calls Init itself right after LoadBaseLang.
    /// </summary>
    readonly UIWorld _w = new(initUI: false);
    readonly SceneMgr _scenes;
    /// <summary>
    /// Holds every FightFinish with the game time at which it fired. Tests take Single() from it,
    /// so a battle that ended twice fails as surely as one that did not end.
    /// </summary>
    readonly List<(FightArgs Args, double At)> _finished = [];

    public BattleRoadTests()
    {
        ClientServices.current.sceneLevels = new BareLevels();
        _w.WriteBaseLang(
            "en",
            """
            <language>
              <text key="fightJump">Skip the battle</text>
              <text key="fightJumpDesc">End this battle now?</text>
              <text key="cancel">Cancel</text>
              <text key="confirm">Confirm</text>
            </language>
            """
        );
        Localization.instance.LoadBaseLang("en");
        _w.UI.Init();
        // Each table is a row of column names, a row of types, then data, split by tabs. "gm"
        // leads to scene 103, which has a camera row, while "pvp_base" has scene 0 and no camera
        // row; the dropped-script test relies on that difference.
        _w.LoadTables(
            ("FightSceneInfo", ["id\tscene", "str\tint", "gm\t103", "pvp_base\t0"]),
            (
                "FightSceneCameraInfo",
                ["id\tposition\trotation\tfov", "int\tint_list\tint_list\tint", "103\t0,5200,17000\t15000,180000,0\t40"]
            ),
            ("param", ["id\tnormalSpeed\tupSpeed\txLength", "int\tint\tint\tint", "1\t1000\t2000\t1000"])
        );
        AppContext.instance.InitRoot();
        AppContext.instance.AddManager<NetManager>();
        _scenes = AppContext.instance.AddManager<SceneMgr>()!;
        _scenes.SetSceneClass(SceneType.Main, (type, level) => new PlainScene(type, level));
        _w.GameApp.AddComponent<SceneSteps>();
        _w.Loader.Register(PnlBattleUILogic.kTemplate, BattlePanel);
        _w.Loader.Register(Game.Buzhen.PnlBattleResultLogic.kTemplate, Buzhen.BattleResultTests.ResultTemplate);
        // The loading panel's effects are registered as bare nodes, so a scene change can load
        // them by path without real assets.
        foreach (
            var path in new[]
            {
                PnlLoadingUILogic.kBarEffect,
                PnlLoadingUILogic.kCloudEffect,
                PnlLoadingUILogic.kFightEffect,
            }
        )
            _w.Loader.Register(path, () => new Node("effect"));
        // Listening starts before the first scene is entered, so no battle end can be missed. The
        // time is read inside the handler because a test looks at the list some frames later.
        GFunc.AddEvtListener(EventDefines.FightFinish, a => _finished.Add(((FightArgs)a!, Time.GameTime)));
        _scenes.EnterScene(SceneType.Main);
        // Each test starts from a finished main scene. Tests that assert loadingScene is null
        // would otherwise see this first scene change instead of the absence of a battle.
        _w.RunUntil(() => _scenes.curScene is { isLoaded: true });
    }

    public void Dispose()
    {
        _w.Dispose();
    }

    /// <summary>Hands the frame's fixed and late steps to the scene, as the application's root does.</summary>
    sealed class SceneSteps : Component
    {
        protected override void OnFixedUpdate() => AppContext.instance.OnFixedUpdate();

        protected override void OnLateUpdate() => AppContext.instance.OnLateUpdate();
    }

    /// <summary>
    /// Builds the panel's node tree by hand. The names and the nesting are the contract: paths such
    /// as "btnSpeed/textSpeedNum" and "ClockBg/textClock" are looked up by the tests, so a renamed
    /// or moved node makes Find return null.
    /// </summary>
    static Node BattlePanel()
    {
        var root = Stretch(Ui("PnlBattleUI"));
        var speed = Btn(root, "btnSpeed", "", 560, -280).Node;
        Txt(Stretch(Ui("textSpeedNum", speed)), "x1");
        Img(Box(Ui("img2", speed), 20, 20));
        var pause = Btn(root, "btnPause", "", 560, 280).Node;
        Img(Box(Ui("img1", pause), 20, 20));
        Btn(root, "btnDesc", "", -560, 280);
        Btn(root, "btnExit", "", -360, 280);
        var clock = Box(Ui("ClockBg", root), 160, 72, 0, 320);
        Txt(Stretch(Ui("textClock", clock)), "90");
        Img(Box(Ui("negoBuffIconItemLeft", clock), 200, 40, -200));
        Img(Box(Ui("negoBuffIconItemRight", clock), 200, 40, 200));
        return root;
    }

    static FightData Data => AppContext.instance.dataMgr.GetData<FightData>();

    bool PumpPaused => NetManager.self!.netCenter.status == NetCenter.NetStatus.Paused;

    /// <summary>
    /// Null while any other kind of scene is current, such as the main scene before the battle is
    /// entered, so the waiting conditions can test it with a pattern instead of a cast that throws.
    /// </summary>
    FightScene? Battle => _scenes.curScene as FightScene;

    PnlBattleUILogic Panel => UIManager.instance.GetPanel<PnlBattleUILogic>(UIPanelID.Fight)!;

    /// <summary>
    /// Makes a tick with one rage action for fighter 1, whose total equals the round number. It
    /// touches no health, so a script of such ticks kills nobody and its length depends on the
    /// round numbers alone.
    /// </summary>
    static fight.round_list Tick(int round) =>
        new()
        {
            round = round,
            action_list =
            {
                new fight.action
                {
                    action_type = (int)ActionType.addAnger,
                    attack = 1,
                    mp = round,
                },
            },
        };

    /// <summary>The server's script: the start, then its ticks spread over the rounds messages.</summary>
    static void Send(string mod, bool win, params int[][] messages)
    {
        // The announced count is taken from the number of arrays, so the last message sent below
        // is the one that completes the script. For [0, 1, 2] and [3, 4] it announces 2 messages,
        // which carry five ticks between them.
        FightProto.ResPlayFight(
            new fight.res_play_fight
            {
                mod_name = mod,
                win = win,
                round_proto_cnt = messages.Length,
                fighters =
                {
                    new fight.fighter
                    {
                        id = 1,
                        hid = 101,
                        hp = 100,
                        max_hp = 100,
                        max_mp = 100,
                        side = 1,
                        star = 3,
                    },
                    new fight.fighter
                    {
                        id = 2,
                        hid = 102,
                        hp = 100,
                        max_hp = 100,
                        max_mp = 100,
                        side = 2,
                        star = 2,
                    },
                },
                damage_results =
                {
                    new fight.damage_result
                    {
                        // The totals mirror each other: the 300 that fighter 1 deals is what
                        // fighter 2 takes, and the 40 goes the other way.
                        id = 1,
                        damage = 300,
                        be_damage = 40,
                    },
                    new fight.damage_result
                    {
                        id = 2,
                        damage = 40,
                        be_damage = 300,
                    },
                },
            }
        );
        foreach (var ticks in messages)
        {
            var m = new fight.res_play_fight_rounds();
            m.rounds.AddRange(ticks.Select(Tick));
            FightProto.ResPlayFightRounds(m);
        }
    }

    /// <summary>
    /// Without messages it plays ticks 0 to 4 in two messages. Tests that need time to tap buttons
    /// pass a far last tick instead, such as [0, 100], so that the battle does not run out under
    /// them.
    /// </summary>
    void EnterBattle(string mod = FightData.kGm, bool win = true, params int[][] messages)
    {
        Send(
            mod,
            win,
            messages.Length > 0
                ? messages
                :
                [
                    [0, 1, 2],
                    [3, 4],
                ]
        );
        // Scene and panel become ready independently, so both are awaited. Playback has not begun
        // at this point: the fight manager's roundCommands is still null.
        _w.RunUntil(() => Battle is { isLoaded: true } && Panel is { isShow: true });
    }

    /// <summary>
    /// Three messages are announced. After two of them nothing has started and no scene is loading;
    /// the third marks the fight, pauses the pump in the same call and leaves ticks 0, 1 and 2 in
    /// order. The pump is checked again after loading, since finishing the scene change must not
    /// release it.
    /// </summary>
    [Fact]
    public void OnlyTheLastAnnouncedRoundsMessageStartsTheBattleInTheModulesSceneWithThePumpHeld()
    {
        FightProto.ResPlayFight(
            new fight.res_play_fight
            {
                mod_name = FightData.kGm,
                win = true,
                round_proto_cnt = 3,
            }
        );
        for (int i = 0; i < 2; i++)
            FightProto.ResPlayFightRounds(new fight.res_play_fight_rounds { rounds = { Tick(i) } });
        Assert.False(Data.inFight);
        Assert.Null(_scenes.loadingScene);
        FightProto.ResPlayFightRounds(new fight.res_play_fight_rounds { rounds = { Tick(2) } });
        Assert.True(Data.inFight);
        Assert.True(PumpPaused);
        Assert.Equal([0, 1, 2], Data._rounds.Select(r => r.round));
        _w.RunUntil(() => Battle is { isLoaded: true });
        Assert.Equal(SceneType.LandStandFight, Battle!.sceneType);
        Assert.True(PumpPaused);
    }

    /// <summary>
    /// Follows a lost battle to its end: one finish event with the script's result, the pump
    /// running again, the clock at 0 and the time scale back at 1. inFight stays true while the
    /// result panel is open, because leaving the battle is up to the player.
    /// </summary>
    [Fact]
    public void TheBattleEndsThreeAndAHalfSecondsAfterItsLastTickThenLetsTheHeldMessagesInAndLeavesWithTheResult()
    {
        EnterBattle(FightData.kGm, win: false);
        Assert.Equal("90", Panel.leaveTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _w.RunUntil(() => _finished.Count > 0, 60 * 20);
        Assert.True(PumpPaused || _finished.Count > 0);
        var (args, at) = _finished.Single();
        Assert.False(args._isWin);
        Assert.Equal(FightData.kGm, args._modName);
        Assert.Equal(NetCenter.NetStatus.Running, NetManager.self!.netCenter.status);
        // The last tick (4) goes out once battle time passes 2 s; 3.5 s later the battle is over.
        var rounds = Battle!.GetFightMgr()!;
        Assert.True(rounds.finished);
        Assert.Equal(0, Panel.leaveTime);
        // The battle result shows the loss and keeps the battle until the player leaves it.
        _w.RunUntil(() => _w.UI.GetPanel<Game.Buzhen.PnlBattleResultLogic>(UIPanelID.BattleResult) is { isShow: true });
        Assert.False(_w.UI.GetPanel<Game.Buzhen.PnlBattleResultLogic>(UIPanelID.BattleResult)!.isWin);
        Assert.True(Data.inFight);
        Assert.Equal(1, Time.TimeScale);
        // Tick 4 at 2 s plus 3.5 s makes 5.5 s of battle, hence a lower bound just beneath it. The
        // recorded value is absolute game time, so the upper bound leaves room for what passed
        // before playback, such as loading and the walk-in.
        Assert.InRange(at, 5.4, 7.5);
    }

    [Theory]
    // A result of the battle before left, or the head of another script, empties the battle data's ticks.
    [InlineData(false)]
    [InlineData(true)]
    public void ABattleWhoseDataIsEmptiedDuringTheWalkInStillPlaysItsScriptAndEnds(bool anotherScript)
    {
        EnterBattle(FightData.kGm, win: false);
        // Proves that the data is emptied in the gap that matters, after the scene has been
        // entered but before the manager has built its commands.
        Assert.Null(Battle!.GetFightMgr()!.roundCommands);
        // Only the head of the second script is sent. One rounds message is announced and none
        // follows, so that script stays incomplete and the single finish must come from the battle
        // already entered.
        if (anotherScript)
            FightProto.ResPlayFight(new fight.res_play_fight { mod_name = FightData.kGm, round_proto_cnt = 1 });
        else
            Data.FinishFight();
        _w.RunUntil(() => _finished.Count > 0, 60 * 20);
        Assert.False(_finished.Single().Args._isWin);
        Assert.Equal(NetCenter.NetStatus.Running, NetManager.self!.netCenter.status);
    }

    [Fact]
    public void TheSpeedButtonSwitchesAndKeepsTheChoiceWhileTheEntryRateAndTheStandstillAreNeverKept()
    {
        EnterBattle(
            messages:
            [
                [0, 40],
            ]
        );
        // The entry runs at a rate of its own, so the button is tried only after playback has
        // started and the chosen speed applies.
        _w.RunUntil(() => Battle!.GetFightMgr()!.isInit);
        Assert.Equal("x1", Text("btnSpeed/textSpeedNum"));
        _w.Tap(Find("btnSpeed"));
        Assert.Equal(2, Time.TimeScale);
        Assert.Equal("x2", Text("btnSpeed/textSpeedNum"));
        // Both calls change the running rate, yet the stored speed stays at the tapped 2: the time
        // scale reads 0 while StoredSpeed still reads 2. Going back to 2 and tapping once more
        // then stores 1.
        FightManager.SetRate(FightManager.kEnterSpeed);
        FightManager.SetRate(0);
        Assert.Equal(2, FightManager.StoredSpeed);
        Assert.Equal(0, Time.TimeScale);
        FightManager.SetRate(2);
        _w.Tap(Find("btnSpeed"));
        Assert.Equal(1, FightManager.StoredSpeed);
    }

    [Fact]
    public void TheClockCountsGameSecondsAndStandsStillWhileTheBattleClockIsFrozen()
    {
        EnterBattle(
            messages:
            [
                [0, 100],
            ]
        );
        // The account is not marked internal here, so the pause and exit buttons are hidden even
        // though the template makes them active.
        Assert.False(Find("btnPause").ActiveInHierarchy);
        Assert.False(Find("btnExit").ActiveInHierarchy);
        _w.RunUntil(() => Battle!.GetFightMgr()!.isInit);
        // The extra 0.05 s carries the clock past the third whole second: 90 - 3 = 87. The 4 s
        // under the freeze count for nothing, and one more second after Resume gives 86.
        _w.Run(3.05);
        Assert.Equal("87", Text("ClockBg/textClock"));
        Battle!.GetFightMgr()!.SetSpeed(0, FightPauseType.LinkSkill);
        _w.Run(4);
        Assert.Equal("87", Text("ClockBg/textClock"));
        Battle.GetFightMgr()!.Resume();
        _w.Run(1);
        Assert.Equal("86", Text("ClockBg/textClock"));
    }

    [Fact]
    public void TheSkipIsOfferedToInternalAccountsOnlyAndADismissedDialogCountsAsCancel()
    {
        // The account is marked before the battle is entered, so the panel already finds the flag
        // when it opens.
        AppContext.instance.dataMgr.GetData<LoginData>().isInternal = true;
        EnterBattle(
            messages:
            [
                [0, 100],
            ]
        );
        Assert.True(Find("btnPause").ActiveInHierarchy);

        _w.Tap(Find("btnPause"));
        Assert.Equal(0, Time.TimeScale);
        _w.RunUntil(() => UIManager.instance.GetPanel<UIBase>(UIPanelID.ConfirmDlg) is { isShow: true });
        // Closing the dialog by its ID gives no answer through a button. That still has to undo
        // the freeze, and the empty _finished shows that the battle goes on.
        UIManager.instance.ClosePanel(UIPanelID.ConfirmDlg);
        _w.RunUntil(() => Time.TimeScale == 1);
        Assert.Empty(_finished);

        _w.Tap(Find("btnPause"));
        _w.RunUntil(() => UIManager.instance.GetPanel<UIBase>(UIPanelID.ConfirmDlg) is { isShow: true });
        var dialog = UIManager.instance.GetPanel<UIBase>(UIPanelID.ConfirmDlg)!.mod!;
        // The right button confirms. The battle ends with the tap, once, and the time scale of 0
        // set by the question does not outlive it.
        _w.Tap(dialog.Find("imageBg/btnRight")!);
        Assert.Single(_finished);
        Assert.Equal(1, Time.TimeScale);
    }

    [Fact]
    public void PanelsPutAwayWhileTheSkipIsAskedTakeTheFreezeWithThem()
    {
        AppContext.instance.dataMgr.GetData<LoginData>().isInternal = true;
        EnterBattle(
            messages:
            [
                [0, 100],
            ]
        );
        _w.Tap(Find("btnPause"));
        _w.RunUntil(() => UIManager.instance.GetPanel<UIBase>(UIPanelID.ConfirmDlg) is { isShow: true });
        // The freeze is in force before the panels go, so the 1 read afterwards can only come from
        // their release. Nothing was confirmed, so no finish may be recorded.
        Assert.Equal(0, Time.TimeScale);

        // A lost session releases every panel, the battle's among them, with the question still open.
        UIManager.instance.ReleaseAllPanels();
        Assert.Equal(1, Time.TimeScale);
        Assert.Empty(_finished);
    }

    [Fact]
    public void ASkipBeforeTheWalkInEndsTheBattleOnceAndNoPlaybackStartsBehindTheResult()
    {
        AppContext.instance.dataMgr.GetData<LoginData>().isInternal = true;
        EnterBattle(
            messages:
            [
                [0, 100],
            ]
        );
        // The skip's answer comes before the walk-in's end starts playback.
        var manager = new FightManager();
        // Calls the two steps in the reverse of their usual order on a manager of its own, with no
        // frames between them. DoInit must see that the fight is over and leave roundCommands null
        // and isInit false, or a playback would run behind the result.
        manager.FinishFight();
        manager.DoInit();
        Assert.Single(_finished);
        Assert.Null(manager.roundCommands);
        Assert.False(manager.isInit);
        Assert.Equal(NetCenter.NetStatus.Running, NetManager.self!.netCenter.status);
    }

    /// <summary>
    /// The three cases are a known scene with no rounds message announced, a module whose scene is
    /// 0, and a module without a row in FightSceneInfo. In each the rounds message still arrives,
    /// and neither a fight, a held pump nor a scene change may come of it.
    /// </summary>
    [Theory]
    [InlineData(FightData.kGm, 0)]
    [InlineData(FightData.kPvpBase, 1)]
    [InlineData("friend", 1)]
    public void AScriptThatCannotBeShownIsDroppedAndThePumpGoesOn(string mod, int roundMessages)
    {
        FightProto.ResPlayFight(new fight.res_play_fight { mod_name = mod, round_proto_cnt = roundMessages });
        FightProto.ResPlayFightRounds(new fight.res_play_fight_rounds { rounds = { Tick(0) } });
        Assert.False(Data.inFight);
        Assert.False(PumpPaused);
        Assert.Null(_scenes.loadingScene);
    }

    /// <summary>
    /// Results arrive for ids 3, 9 and 1. Fighters 3 and 1 are on side 1, so the left lists become
    /// [3, 1] with stars [2, 4], in the order of the results and not of the fighters. Id 9 matches
    /// no fighter and is listed nowhere, but its 900 and 700 become the maxima. Fighter 2 has no
    /// result, so the right list stays empty.
    /// </summary>
    [Fact]
    public void TotalsAreSplitBySideInServerOrderAndAnUnmatchedOneOnlyRaisesTheMaxima()
    {
        var m = new fight.res_last_skip_damage
        {
            fighters =
            {
                new fight.fighter
                {
                    id = 1,
                    side = 1,
                    star = 4,
                },
                new fight.fighter
                {
                    id = 3,
                    side = 1,
                    star = 2,
                },
                new fight.fighter
                {
                    id = 2,
                    side = 2,
                    star = 5,
                },
            },
            damage_results =
            {
                new fight.damage_result
                {
                    id = 3,
                    damage = 50,
                    be_damage = 10,
                },
                new fight.damage_result
                {
                    id = 9,
                    damage = 900,
                    be_damage = 700,
                },
                new fight.damage_result
                {
                    id = 1,
                    damage = 20,
                    be_damage = 30,
                },
            },
        };
        int fired = 0;
        GFunc.AddEvtListener(EventDefines.LastFightDamages, _ => fired++);
        FightProto.ResLastSkipDamage(m);
        Assert.Equal([3, 1], Data._leftDamages.Select(d => d.id));
        Assert.Equal([2, 4], Data._leftStars);
        Assert.Empty(Data._rightDamages);
        Assert.Equal((900, 700), (Data._maxDamage, Data._maxBeDamage));
        Assert.Equal(1, fired);
    }

    /// <summary>
    /// Looks up a path beneath the open battle panel. It needs EnterBattle to have run, since the
    /// panel and its node tree do not exist earlier.
    /// </summary>
    Node Find(string path) => Panel.mod!.Find(path)!;

    string Text(string path) => Find(path).GetComponent<Text>()!.Value;
}
