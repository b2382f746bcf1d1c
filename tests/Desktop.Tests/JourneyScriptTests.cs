/*
 * Checks how JourneyScript turns text into steps: their kinds, line numbers and arguments, the
 * opening account and server lines that are kept out of the steps, and the errors for bad lines.
 * Every test parses a short script in memory and reads the result or the exception; no journey is
 * run.
 */
using Dustwell.Desktop.Journeys;

namespace Dustwell.Desktop.Tests;

public sealed class JourneyScriptTests
{
    [Fact]
    public void Reads_steps_with_quotes_comments_and_line_numbers()
    {
        var script = JourneyScript.Parse(
            "start.journey",
            """
            # the first screen
            expect "UIRoot/NormalNode/ui_PnlStartBG(Clone)/infoRoot/negoVersion/textAppVer" text "1.2.3.45"
            tap 640,360

            type "say \"hi\""
            wait until "UIRoot/TopNode/ui_PnlEnterGame(Clone)" visible 30
            command "grant gold 100"
            wait until "UIRoot/NormalNode/ui_PnlServer(Clone)/textName" text "Dustwell 2" 5
            """
        );
        Assert.Equal(
            [StepKind.Expect, StepKind.Tap, StepKind.Type, StepKind.WaitUntil, StepKind.Command, StepKind.WaitUntil],
            script.Steps.Select(s => s.Kind)
        );
        Assert.Equal([2, 3, 5, 6, 7, 8], script.Steps.Select(s => s.Line));
        // Argument 0 is the target, 1 the condition's word, 2 the text and 3 the limit. A
        // condition without a text has its limit one place earlier, which is why the "visible 30"
        // step is read with Number(2) below.
        Assert.Equal(
            ("text", "Dustwell 2", 5f),
            (script.Steps[5].Arg(1), script.Steps[5].Arg(2), script.Steps[5].Number(3))
        );
        Assert.Equal("say \"hi\"", script.Steps[2].Arg(0));
        Assert.Equal(30, script.Steps[3].Number(2));
        Assert.Equal(new System.Numerics.Vector2(640, 360), JourneyStep.Point(script.Steps[1].Arg(0)));
        // A comma alone does not make a point: a target whose parts are not numbers gives null, so
        // it can still be taken as a path.
        Assert.Null(JourneyStep.Point("UIRoot/a,b"));
    }

    [Fact]
    public void A_tap_until_names_its_target_what_it_watches_and_how_often_it_may_tap()
    {
        var steps = JourneyScript
            .Parse(
                "t.journey",
                "tap a/b until hidden\ntap c until hidden 4\ntap d until e/f visible 7\ntap g until h visible"
            )
            .Steps;
        Assert.All(steps, s => Assert.Equal(StepKind.TapUntil, s.Kind));
        // The parser fills in what the line leaves out, so a step has all four arguments: the node
        // tapped, the node watched, the state awaited and the most taps. "tap a/b until hidden"
        // watches the tapped node itself and gets 10 taps.
        Assert.Equal(
            [
                ("a/b", "a/b", "hidden", 10f),
                ("c", "c", "hidden", 4f),
                ("d", "e/f", "visible", 7f),
                ("g", "h", "visible", 10f),
            ],
            steps.Select(s => (s.Arg(0), s.Arg(1), s.Arg(2), s.Number(3)))
        );
        // Another node can only be awaited as visible, so "tap a until b hidden" is refused, as is
        // a second number after the tap count.
        foreach (
            var bad in new[] { "tap a until", "tap a until shown", "tap a until b hidden", "tap a until b visible 3 4" }
        )
            Assert.Throws<JourneyException>(() => JourneyScript.Parse("t.journey", bad));
    }

    [Fact]
    public void An_opening_account_line_chooses_the_starting_account_and_is_no_step()
    {
        var script = JourneyScript.Parse("v.journey", "# a grown town\naccount veteran\ntap 1,1\n");
        Assert.Equal("veteran", script.Account);
        Assert.Equal([StepKind.Tap], script.Steps.Select(s => s.Kind));
        Assert.Null(JourneyScript.Parse("n.journey", "tap 1,1").Account);
        // A comment may come before the account line, as above, but a step may not.
        var late = Assert.Throws<JourneyException>(() => JourneyScript.Parse("l.journey", "tap 1,1\naccount veteran"));
        Assert.Contains("before every other step", late.Message);
    }

    [Fact]
    public void Opening_server_lines_run_before_the_game_and_are_no_steps()
    {
        var script = JourneyScript.Parse(
            "s.journey",
            "account new\nserver \"down channel\"\nserver \"appversion 9.9.9\"\ntap 1,1\n"
        );
        Assert.Equal(["down channel", "appversion 9.9.9"], script.ServerSetup);
        Assert.Equal([StepKind.Tap], script.Steps.Select(s => s.Kind));
        Assert.Throws<JourneyException>(() => JourneyScript.Parse("l.journey", "tap 1,1\nserver \"down all\""));
        // The server command must be one quoted argument; the same words without quotes are too
        // many.
        Assert.Throws<JourneyException>(() => JourneyScript.Parse("l.journey", "server down all"));
    }

    [Theory]
    [InlineData("jump 1", "unknown step 'jump'")]
    [InlineData("tap", "usage: tap TARGET")]
    [InlineData("pan a b", "usage: pan TARGET")]
    [InlineData("expect x sideways", "usage: expect")]
    [InlineData("type \"open", "unclosed quote")]
    [InlineData("wait until x maybe", "usage: wait until")]
    [InlineData("wait until x text", "usage: wait until")]
    [InlineData("account admin", "usage: account new|veteran")]
    [InlineData("tap x until gone", "usage: tap TARGET | tap TARGET until hidden [TIMES]")]
    [InlineData("guide 5 more", "usage: guide [SECONDS]")]
    public void Bad_lines_fail_with_file_and_line(string line, string message)
    {
        var e = Assert.Throws<JourneyException>(() => JourneyScript.Parse("bad.journey", "\n" + line));
        Assert.Equal(2, e.Line);
        Assert.StartsWith("bad.journey:2: ", e.Message);
        Assert.Contains(message, e.Message);
    }
}
