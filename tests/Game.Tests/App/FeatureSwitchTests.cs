/*
 * Checks when features unlock and how their buttons show it. FeatureSwitchData reads conditions
 * from the tables and compares them with the player's progress, here the hand-set Progress.
 * FeatureSwitch is the component that applies the result to buttons, hiding or greying the locked
 * ones and going over them again when an event it listens for is fired. Changing a Progress value
 * does nothing by itself: a test has to fire the event or call TraversalBtn before it looks at a
 * button.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Guild;
using Dustwell.Game.UI;

namespace Dustwell.Game.Tests.App;

/// <summary>Progress that a test sets by hand.</summary>
sealed class Progress : IPlayerProgress
{
    public int lastPassId { get; set; }
    public int nowMissionChapter { get; set; } = 1;
    public Dictionary<int, int> missions { get; } = [];
    public int maxGuideId { get; set; }
    public Dictionary<int, int> buildings { get; } = [];
    public int vipLv { get; set; }
    public int? IndoorBuildingType { get; set; }

    /// <summary>
    /// Null means the mission is not held, which a stored status of 0 would not tell apart.
    /// </summary>
    public int? MainMissionStatus(int missionId) => missions.TryGetValue(missionId, out var s) ? s : null;

    /// <summary>
    /// A type without an entry has level 0, so it fails any condition that asks for level 1 or
    /// more.
    /// </summary>
    public int MaxBuildingLv(int type) => buildings.GetValueOrDefault(type);
}

[Collection("App")]
public sealed class FeatureSwitchTests : IDisposable
{
    readonly AppWorld _app = new();
    readonly Progress _progress = new();
    readonly FeatureSwitchData _data;

    public FeatureSwitchTests()
    {
        ClientServices.current.progress = _progress;
        _app.Context.AddManager<Dustwell.Game.Res.ResLoader>();
        // A ConditionRelationship of 0 opens on any one condition and 1 needs all of them. With no
        // conditions, "all" is met and "any" is not, which is why Open is open and Never stays
        // locked. A showType of 1 greys a locked button and 0 hides it.
        _app.LoadTables(
            AppWorld.Table(
                "FeaturesSwitch",
                "id\tUnlockCondition\tConditionRelationship\tshowType\thavePrompt\tcontenKey",
                "str\tdict\tint\tint\tint\ttext",
                "AnyOf\t{'ROUND':'1010','VIPLV':'3'}\t0\t1\t1\tlocked_any",
                "AllOf\t{'ROUND':'1010','VIPLV':'3'}\t1\t0\t0\t",
                "MainbtnGang\t{'BUILDLV':'101;5'}\t0\t1\t0\t",
                "Open\t\t1\t0\t0\t",
                "Never\t\t0\t2\t0\t"
            ),
            AppWorld.Table(
                "BtnConditions",
                "id\tDisplayCondition",
                "str\tdict",
                "btnBattlePass\t{'BUILDLV':'101;3','ROUND':'99999'}",
                "btnSignIn7\t{'ROUND':'1010'}",
                "btnMonthEvent\t{'MISSION':'1'}",
                "btnHeroCollect\t"
            ),
            AppWorld.Table("main_mission", "id\tchapter", "int\tint", "101\t1", "201\t2", "301\t3")
        );
        _data = _app.Context.dataMgr.GetData<FeatureSwitchData>();
    }

    public void Dispose() => _app.Dispose();

    static OrderedDictionary<string, string> Conditions(string cell) => ExcelDataConst.Dict(cell);

    [Fact]
    public void AnyRelationshipOpensOnOneConditionAllNeedsEvery()
    {
        _progress.vipLv = 3;
        Assert.True(_data.HaveUnlock("AnyOf"));
        Assert.False(_data.HaveUnlock("AllOf"));
        // Meets the ROUND condition of 1010; the VIPLV of 3 was met before, so both now hold.
        _progress.lastPassId = 1010;
        Assert.True(_data.HaveUnlock("AllOf"));
        Assert.True(_data.HaveUnlock("Open"));
        Assert.False(_data.HaveUnlock("Never"));
    }

    /// <summary>
    /// Limits are inclusive: with stage 1010 passed, '1010' is met and '1011' is not. A BUILDLV
    /// content is type and level, so '101;5' asks for building type 101 at level 5. An unknown type
    /// such as WEATHER counts as met.
    /// </summary>
    public static TheoryData<string, bool, bool> ConditionCases =>
        new()
        {
            // conditions, any-relationship, expected with the progress of the test below
            { "{'ROUND':'1010'}", true, true },
            { "{'ROUND':'1011'}", true, false },
            { "{'PREGUIDE':'40'}", false, true },
            { "{'PREGUIDE':'41'}", false, false },
            { "{'BUILDLV':'101;5'}", false, true },
            { "{'BUILDLV':'101;6'}", false, false },
            { "{'BUILDLV':'102;1'}", false, false },
            { "{'VIPLV':'2'}", false, true },
            { "{'INDOORSCENE':'105'}", false, true },
            { "{'INDOORSCENE':'106'}", false, false },
            { "{'MISSION':'101'}", false, true }, // an earlier chapter
            { "{'MISSION':'201'}", false, true }, // this chapter, held and finished
            { "{'MISSION':'202'}", false, false }, // this chapter, held and unfinished
            { "{'MISSION':'203'}", false, false }, // this chapter, not held
            { "{'MISSION':'301'}", false, false }, // a later chapter
            { "{'WEATHER':'sunny'}", false, true },
            { "", false, true },
            { "", true, false },
            // evaluation stops once the result is settled, so the malformed second entry is never read
            { "{'ROUND':'1',BUILDLV:'oops'}", true, true },
            { "{'ROUND':'99999',BUILDLV:'oops'}", false, false },
        };

    [Theory]
    [MemberData(nameof(ConditionCases))]
    public void EachConditionType(string cell, bool any, bool expected)
    {
        // These values sit exactly on the limits of the cases above, so each "met" case has a
        // neighbour one step higher that fails.
        _progress.lastPassId = 1010;
        _progress.maxGuideId = 40;
        _progress.buildings[101] = 5;
        _progress.vipLv = 2;
        _progress.IndoorBuildingType = 105;
        _progress.nowMissionChapter = 2;
        _progress.missions[201] = 1;
        _progress.missions[202] = (int)Dustwell.Game.Mission.MissionStatus.UnFinished;
        var table = AppWorld.Table("more", "id\tchapter", "int\tint", "202\t2", "203\t2");
        // The constructor's main_mission table has no 202 or 203. They are added to its converted
        // data with chapter 2, the current one, so that the result depends on the mission's status
        // and not on its chapter.
        _app.Context.configMgr.LoadConfig("main_mission.asset")!.data[202] = table.Item(202)!;
        _app.Context.configMgr.LoadConfig("main_mission.asset")!.data[203] = table.Item(203)!;
        Assert.Equal(expected, _data.HaveUnlockByCondition(Conditions(cell), any));
    }

    [Fact]
    public void AContentThatIsNoNumberIsMalformed() =>
        Assert.Throws<FormatException>(() => _data.SingleCondition(BtnFeatureType.viplv, "three"));

    [Fact]
    public void ButtonsShowByTheFirstDisplayConditionOnly()
    {
        // One level short of the 3 that the button's first condition asks for.
        _progress.buildings[101] = 2;
        Assert.False(_data.BtnShowCondition("btnBattlePass"));
        // With this flag the button shows although the level is still 2.
        Assert.True(_data.BtnShowCondition("btnBattlePass", isListenerBuildingLv: true));
        _progress.buildings[101] = 3;
        Assert.True(_data.BtnShowCondition("btnBattlePass")); // the stage entry after it does not count
        Assert.False(_data.BtnShowCondition("btnSignIn7"));
        // Shown although mission 1 is neither held nor in the mission table: this display check
        // does not hold the button back.
        Assert.True(_data.BtnShowCondition("btnMonthEvent"));
        Assert.True(_data.BtnShowCondition("btnHeroCollect"));
        // A button without a row is shown, like one whose condition cell is empty.
        Assert.True(_data.BtnShowCondition("btnUnknown"));
    }

    FeatureSwitch Switch(params (string Id, Node Button)[] buttons)
    {
        // Buttons and listener types are filled in before the component joins its node, and the
        // frame afterwards lets it make its first pass. A test therefore gets it back with locks
        // already applied.
        var holder = new Node(_app.World, "PnlMain");
        var component = new FeatureSwitch();
        foreach (var (id, button) in buttons)
            component.switchStructs.Add(new FeatureSwitch.BtnFeatureStruct { id = id, trans = button });
        component.listenerTypes.Add(new() { type = FeatureSwitch.SwitchListenerType.ROUND });
        component.listenerTypes.Add(new() { type = FeatureSwitch.SwitchListenerType.VIPLV });
        holder.AddComponent(component);
        _app.Frame();
        return component;
    }

    /// <summary>A button as templates make it: image, button, input handler, and a label image under it.</summary>
    Node Button(string name)
    {
        // The click action writes the name to _clicks, so a test can tell whether a press did the
        // button's own work.
        var node = UINode.Create(name);
        node.AddComponent<Image>();
        node.AddComponent<Button>().OnClick.AddListener(() => _clicks.Add(name));
        node.AddComponent<UIEventHandler>();
        UINode.Create("imgIcon", node).AddComponent<Image>();
        return node;
    }

    readonly List<string> _clicks = [];

    static Color Colour(string hex)
    {
        Color.TryParseHex(hex, out var colour);
        return colour;
    }

    [Fact]
    public void LockedButtonsHideOrGreyAndOpenLiveWhenTheStageIsPassed()
    {
        var any = Button("btnAny");
        var all = Button("btnAll");
        var component = Switch(("AnyOf", any), ("AllOf", all));

        Assert.True(any.ActiveSelf); // shown greyed: its input is off, a tap prompts instead of acting
        Assert.False(any.GetComponent<UIEventHandler>()!.Enabled);
        Assert.Equal(Colour("#707070FF"), any.GetComponent<Image>()!.Color);
        Assert.Equal(Colour("#707070FF"), any.Find("imgIcon")!.GetComponent<Image>()!.Color);
        any.GetComponent<Button>()!.Press();
        Assert.Empty(_clicks);
        // One action is left, yet the press wrote nothing to _clicks, so it is not the one that
        // Button added.
        Assert.Equal(1, any.GetComponent<Button>()!.OnClick.Count);
        Assert.False(all.ActiveSelf); // hidden
        Assert.True(component.isListening);

        // Stage 1010 is enough for AnyOf, which needs one condition, but AllOf also asks for VIP
        // level 3.
        _progress.lastPassId = 1010;
        GFunc.FireEvent(EventDefines.PassResult);
        Assert.True(any.ActiveSelf);
        Assert.True(any.GetComponent<UIEventHandler>()!.Enabled);
        Assert.Equal(Color.White, any.GetComponent<Image>()!.Color);
        Assert.Equal(Color.White, any.Find("imgIcon")!.GetComponent<Image>()!.Color);
        Assert.Equal(0, any.GetComponent<Button>()!.OnClick.Count); // run-time click actions are gone
        Assert.False(all.ActiveSelf); // still needs the VIP level

        _progress.vipLv = 3;
        GFunc.FireEvent(EventDefines.UpdateVipLv);
        Assert.True(all.ActiveSelf);
        Assert.False(component.isListening); // every button is open: no more listening

        // Progress falls back below the condition, but the component no longer listens, so the
        // event changes nothing and the opened button stays open.
        _progress.lastPassId = 0;
        GFunc.FireEvent(EventDefines.PassResult);
        Assert.True(any.GetComponent<UIEventHandler>()!.Enabled);
    }

    [Fact]
    public void TheGuildButtonTellsTheGuildDataAndALostLockIconKeepsNothingBack()
    {
        int redDots = 0;
        // Subscribed before the component is made, because its first pass already fires this event
        // once.
        GFunc.AddEvtListener(EventDefines.RedGangInfoChange, _ => redDots++);
        var gang = Button("btnGang");
        var any = Button("btnAny");
        var component = Switch(("MainbtnGang", gang), ("AnyOf", any));
        Assert.False(_app.Context.dataMgr.GetData<GangData>().isGangUnlock);
        Assert.Equal(1, redDots);

        // Both locked buttons asked for a lock icon in one pass; no icon could be made, and none is stuck loading.
        Assert.Empty(component.lockTrans);
        // Meets '101;5'. Switch registers only the ROUND and VIPLV listener types, so the pass is
        // called by hand.
        _progress.buildings[101] = 5;
        component.TraversalBtn();
        Assert.True(_app.Context.dataMgr.GetData<GangData>().isGangUnlock);
        // One red-dot event came from the first, locked pass and one from this pass that unlocks
        // the guild.
        Assert.Equal(2, redDots);
    }

    [Fact]
    public void DestroyingTheComponentStopsItsListening()
    {
        var any = Button("btnAny");
        var component = Switch(("AnyOf", any));
        // Destroyed at once, so the component is gone before the event is fired.
        Node.DestroyImmediate(component.Node);
        _progress.lastPassId = 1010;
        GFunc.FireEvent(EventDefines.PassResult);
        // Stage 1010 would have opened AnyOf; the entry stays false because the destroyed
        // component no longer reacts.
        Assert.False(component.switchOpen["AnyOf"]);
    }
}
