using Dustwell.Engine.Core;
using Dustwell.Game.Guide;

namespace Dustwell.Game.Tests.Guide;

/// <summary>A scene step finds a building by any of its models' names, so its level does not hide it.</summary>
// The world sets the engine's one clock, so these run apart from the other worlds' tests.
[Collection("World")]
public sealed class GuideSceneObjectTests
{
    [Theory]
    [InlineData("building_b10101|building_b10102", "building_b10101", "building_b10101")]
    [InlineData("building_b10101|building_b10102", "building_b10102", "building_b10102")]
    [InlineData(" building_b10101 | building_b10102 ", "building_b10102", "building_b10102")]
    [InlineData("building_b10101", "building_b10102", null)]
    [InlineData("", "building_b10101", null)]
    public void A_step_finds_the_first_named_object_the_town_has(string names, string present, string? found)
    {
        var world = new World(new ManualClock());
        var root = new Node(world, "TownRoot");
        new Node(world, "hidden_" + present, root).SetActive(false);
        new Node(world, present, root);
        var hit = PnlGuideLogic.FindSceneObject(world.ActiveScene, PnlGuideLogic.SceneObjectNames(names));
        Assert.Equal(found, hit?.Name);
    }

    [Fact]
    public void An_inactive_object_is_not_a_target()
    {
        var world = new World(new ManualClock());
        var root = new Node(world, "TownRoot");
        new Node(world, "building_b10101", root).SetActive(false);
        Assert.Null(PnlGuideLogic.FindSceneObject(world.ActiveScene, ["building_b10101"]));
    }
}
