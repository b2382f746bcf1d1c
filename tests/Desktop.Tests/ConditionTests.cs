/*
 * Checks that journey scripts read one condition language for both "expect" and "wait until", and
 * that a condition words its own failure. The first two tests only parse lines, good ones and bad
 * ones. The last builds a few nodes, parses a condition for each row and hands Unmet the node that
 * the condition's target names. Null from Unmet means the condition holds; otherwise the returned
 * sentence is what gets compared.
 */
using Dustwell.Desktop.Journeys;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;

namespace Dustwell.Desktop.Tests;

// Engine worlds are made current when created, so tests that make one run one at a time.
[Collection("Engine world")]
public sealed class ConditionTests
{
    /// <summary>
    /// Rows with no limit words expect 20, the fallback handed to UntilSeconds below; the others
    /// expect the number written after the condition. In the last row "visible" is quoted, so it
    /// has to be read as the text to look for and not as a kind of condition.
    /// </summary>
    [Theory]
    [InlineData("a/b visible", "", "a/b", ExpectKind.Visible, "", 20f)]
    [InlineData("a/b hidden", " 5", "a/b", ExpectKind.Hidden, "", 5f)]
    [InlineData("in PnlItem absent", " 1.5", "in PnlItem", ExpectKind.Absent, "", 1.5f)]
    [InlineData("in PnlItem: textGold text \"120\"", "", "in PnlItem: textGold", ExpectKind.Text, "120", 20f)]
    [InlineData("x contains \"visible\"", " 30", "x", ExpectKind.TextContains, "visible", 30f)]
    public void An_expectation_and_a_wait_read_the_same_condition_and_the_wait_its_limit_after_it(
        string words,
        string limitWords,
        string target,
        ExpectKind kind,
        string text,
        float limit
    )
    {
        var until = JourneyScript.Parse("w.journey", "wait until " + words + limitWords).Steps[0];
        var expect = JourneyScript.Parse("e.journey", "expect " + words).Steps[0];
        Assert.Equal(StepKind.WaitUntil, until.Kind);
        // Each call gets its own script name, and the two conditions come from separate parses, so
        // Condition must compare by value for these lines to pass.
        Assert.Equal(new Condition(target, kind, text), until.Condition("w.journey"));
        Assert.Equal(until.Condition("w.journey"), expect.Condition("e.journey"));
        Assert.Equal(limit, until.UntilSeconds(20f));
    }

    /// <summary>
    /// A wait takes at most one number after its condition, and it must be above zero: "visible 0"
    /// and "text \"a\" 5 6" both fail. An expectation takes no limit, so "expect x visible 5" fails
    /// where the same words after "wait until" would parse.
    /// </summary>
    [Theory]
    [InlineData("wait until x", "usage: wait until TARGET")]
    [InlineData("wait until x contains", "usage: wait until TARGET")]
    [InlineData("wait until x visible soon", "usage: wait until TARGET")]
    [InlineData("wait until x visible 0", "usage: wait until TARGET")]
    [InlineData("wait until x text \"a\" 5 6", "usage: wait until TARGET")]
    [InlineData("expect x visible 5", "usage: expect TARGET")]
    [InlineData("expect x contains", "usage: expect TARGET")]
    public void A_condition_with_missing_or_extra_words_fails_with_its_usage(string line, string message)
    {
        var e = Assert.Throws<JourneyException>(() => JourneyScript.Parse("bad.journey", line));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_condition_says_what_is_the_matter_as_an_expectation_reports_it()
    {
        var world = new World(new ManualClock());
        var root = new Node(world, "UIRoot");
        var gold = new Node(world, "textGold", root);
        gold.AddComponent<Text>().Value = "Gold: 120";
        var hidden = new Node(world, "textHidden", root);
        hidden.AddComponent<Text>().Value = "Gold: 120";
        hidden.SetActive(false);
        var plain = new Node(world, "imageIcon", root);
        // Plays the part of the node lookup. It returns textHidden although that node is inactive,
        // and null for "missing", so Unmet can tell a hidden node from one that does not exist.
        Node? Found(string name) =>
            name switch
            {
                "textGold" => gold,
                "textHidden" => hidden,
                "imageIcon" => plain,
                _ => null,
            };
        foreach (
            var (words, unmet) in new (string, string?)[]
            {
                ("textGold visible", null),
                ("textHidden visible", "'textHidden' is not visible"),
                ("missing visible", "'missing' is not visible"),
                ("textHidden hidden", null),
                ("missing hidden", null),
                ("textGold hidden", "'textGold' is visible"),
                ("missing absent", null),
                ("textHidden absent", "'textHidden' exists"),
                ("textGold text \"Gold: 120\"", null),
                ("textGold text \"Gold\"", "'textGold' shows \"Gold: 120\", not \"Gold\""),
                ("textGold contains \"120\"", null),
                ("textGold contains \"121\"", "'textGold' shows \"Gold: 120\", which does not contain \"121\""),
                ("textHidden text \"Gold: 120\"", "'textHidden' is hidden"),
                ("missing contains \"1\"", "no node 'missing'"),
                ("imageIcon text \"\"", "'imageIcon' shows no text"),
            }
        )
        {
            var condition = JourneyScript.Parse("c.journey", "expect " + words).Steps[0].Condition("c.journey");
            // The words stand on both sides of the comparison only so that a failure shows which
            // row broke. Note that a missing node counts as hidden, while an inactive one is not
            // absent, and its text is not read even when it would match.
            Assert.Equal((words, unmet), (words, condition.Unmet(Found(condition.Target))));
        }
    }
}
