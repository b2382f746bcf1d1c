/*
 * Checks when a highlight skill brings up the story talk, by counting the TalkFninshed events that
 * fire while the guide routine is stepped by hand. Each case makes one guide pending, names the
 * attackers that count through InitGuideSkill, and then plays several highlights in a row.
 * InitGuideSkill has to come before the first Highlight.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Mission;
using Dustwell.Game.Tests.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Battle;

/// <summary>The story talk before the player's first highlight while the early guides are pending.</summary>
[Collection("UI")]
public sealed class FightGuideTests : IDisposable
{
    readonly UIWorld _w = new();
    int _talks;

    public FightGuideTests()
    {
        _w.LoadTables(
            ("InfoGuideOther", ["id\tfightTalkIds", "int\tint_list", "1\t2001,2011"]),
            (
                "GuideGroup",
                [
                    "id\tstepList\tstartClearGuide\tloginGuide\tendAddGuide\tendClearGuide\tcanSkip",
                    "str\tint_list\tstr_list\tstr_list\tstr_list\tstr_list\tint",
                    "2\t\t\t\t\t\t0",
                    "3\t\t\t\t\t\t0",
                    "5\t\t\t\t\t\t0",
                ]
            )
        );
        GFunc.AddEvtListener(EventDefines.TalkFninshed, _ => _talks++);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>Runs a highlight's guide routine to its end, frame by frame, as the tick's task does.</summary>
    void Highlight(int attackId)
    {
        // The routine is an enumerator, so each MoveNext is followed by a world frame. The limit
        // of 100 keeps a stuck talk from hanging the test; the assertion afterwards then fails.
        var routine = FightGuide.instance.GuideSkill(attackId);
        for (int i = 0; i < 100 && routine.MoveNext(); i++)
            _w.Frame();
        Assert.False(routine.MoveNext());
    }

    [Theory]
    [InlineData("2", 1)]
    [InlineData("3", 1)]
    [InlineData("5", 0)]
    public void OnlyThePendingEarlyGuidesTalkAndOnlyBeforeTheFirstLeftHighlight(string guide, int talks)
    {
        AppContext.instance.dataMgr.GetData<GuideData>().ResListGuide([guide]);
        FightGuide.instance.InitGuideSkill([1, 3, 5]);
        // Attacker 2 is not in the list, so it neither talks nor uses up the talk that attacker 3
        // brings next.
        Highlight(2);
        Assert.Equal(0, _talks);
        Highlight(3);
        Assert.Equal(talks, _talks);
        Highlight(3);
        Highlight(1);
        Assert.Equal(talks, _talks);
    }
}
