/*
 * Checks how TownProps turns a mover name and a table row into a movement component on a node, and
 * how it hangs a halo under the main camera. The mover tests read the component's fields straight
 * after the call, while the halo test runs frames, since its roll follows the camera's position.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Game.Scene.Components;
using Dustwell.Game.Tests.Scene.Shadow;
using Dustwell.Game.Town;

namespace Dustwell.Game.Tests.TownScene;

/// <summary>A row of the town's prop table gives its model the mover it names, with hundredths read as such.</summary>
[Collection("App")]
public sealed class TownPropsTests : IDisposable
{
    readonly ShadowTestWorld _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// A column that is not passed is absent from the row, not present with null, which is how the
    /// tests below leave out a direction.
    /// </summary>
    static OrderedDictionary<string, object?> Row(params (string Column, object Value)[] cells)
    {
        var row = new OrderedDictionary<string, object?>();
        foreach (var (column, value) in cells)
            row[column] = value;
        return row;
    }

    /// <summary>
    /// Speed is in hundredths, so 5 becomes 0.05, while distance 6 stays 6. The direction keeps
    /// only its heading: (0, 0, -300) becomes (0, 0, -1).
    /// </summary>
    [Theory]
    [InlineData("pingpong", true)]
    [InlineData("loop", false)]
    public void A_sliding_prop_moves_along_its_direction_at_its_speed(string mover, bool pingPong)
    {
        var node = new Node("ducks");
        TownProps.AddMover(node, mover, Row(("direction", new[] { 0, 0, -300 }), ("distance", 6), ("speed", 5)));
        var loop = Assert.Single(node.GetComponents<LoopMove>());
        Assert.Equal(-Vector3.UnitZ, loop._direction);
        Assert.Equal((6f, 0.05f, pingPong), (loop._distance, loop._speed, loop.pingPong));
        Assert.Null(node.GetComponent<RandomMove>());
    }

    [Fact]
    public void A_wandering_prop_takes_its_ranges_and_any_direction_when_none_is_given()
    {
        var node = new Node("tumbleweed");
        TownProps.AddMover(
            node,
            "random",
            Row(("distanceRange", new[] { 4, 10 }), ("speedRange", new[] { 50, 200 }), ("waitRange", new[] { 3, 6 }))
        );
        // Only the speeds are divided by 100, 50 and 200 giving 0.5 and 2; a missing direction is
        // stored as the zero vector.
        var wander = node.GetComponent<RandomMove>()!;
        Assert.Equal(Vector3.Zero, wander._moveDir);
        Assert.Equal(new Vector2(4, 10), wander._distanceRange);
        Assert.Equal(new Vector2(0.5f, 2f), wander._speedScaleRange);
        Assert.Equal(new Vector2(3, 6), wander._waitTimeRange);
    }

    [Fact]
    public void A_still_prop_gets_no_mover()
    {
        var node = new Node("rock");
        TownProps.AddMover(node, "", Row());
        Assert.Null(node.GetComponent<LoopMove>());
        Assert.Null(node.GetComponent<RandomMove>());
    }

    /// <summary>
    /// Wraps the Z angle into -180 up to but not including 180, so 350 reads as -10. Adding 360
    /// before the second remainder is needed because C# keeps the sign of a negative operand.
    /// </summary>
    static float Roll(Node node) => ((node.LocalEulerAngles.Z + 180) % 360 + 360) % 360 - 180;

    [Fact]
    public void A_halo_hangs_in_the_camera_frame_and_rolls_as_the_camera_travels_along_z()
    {
        var halo = new Node("halo");
        TownProps.HangBeforeCamera(halo, new Vector3(-4, 2, 10), Quaternion.Identity);
        Assert.Same(_s.W.App.MainCamera, halo.Parent);
        Assert.Equal(new Vector3(-4, 2, 10), halo.LocalPosition);
        Assert.NotNull(halo.GetComponent<Dustwell.Game.Scene.Cameras.CameraHalo>());

        // Only z changes between the two readings, and a frame must run after each move before the
        // roll is read.
        _s.W.App.MainCamera.Position = new Vector3(0, 40, 80);
        _s.W.Frame();
        float far = Roll(halo);
        _s.W.App.MainCamera.Position = new Vector3(0, 40, 0);
        _s.W.Frame();
        float near = Roll(halo);
        Assert.Equal(-10f, far, 0.01f);
        Assert.Equal(10f, near, 0.01f);
    }
}
