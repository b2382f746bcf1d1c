/*
 * Runs small scene components on bare nodes in a ShadowTestWorld and reads the results from node
 * positions, property blocks or camera command buffers. Values change only when the world steps
 * frames, so a test sets up its nodes, calls Frames and samples, often once per frame to find the
 * extremes of a motion. Where a component needs its fields at activation, the node is switched
 * off, the component added and filled, and the node switched on again. The grab test also goes
 * through the shared FastGrabMgr.instance, to which grab objects report as they become active or
 * inactive.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.Scene.Components;
using Dustwell.Game.Tests.Scene.Shadow;

namespace Dustwell.Game.Tests.Scene.Components;

/// <summary>The small scene components: movers, the glint, material values, change-detecting setters, the grab.</summary>
[Collection("App")]
public sealed class SceneComponentTests : IDisposable
{
    readonly ShadowTestWorld _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void ALoopMoveWithoutPingPongDriftsAlongItsDirectionAndSnapsBackAtItsDistance()
    {
        var node = new Node("dust") { LocalPosition = new Vector3(1, 0, 0) };
        var move = node.AddComponent<LoopMove>();
        move._direction = Vector3.UnitZ;
        move._distance = 2;
        move._speed = 3;
        // The first frame works out the end point from the node's place: (1, 0, 0) plus two units
        // along Z.
        _s.Frames(1);
        Assert.Equal(new Vector3(1, 0, 2), move.targetPoint);
        float farthest = 0;
        bool snapped = false;
        for (int i = 0; i < 60; i++)
        {
            _s.Frames(1);
            float z = node.LocalPosition.Z;
            // The flag is updated before the maximum, so a zero counts only after an earlier frame
            // has reached the distance. The zeros at the very start therefore cannot pass for a
            // snap.
            snapped |= z == 0 && farthest >= 2;
            farthest = MathF.Max(farthest, z);
        }
        Assert.True(snapped);
        // The end is checked once per frame, so the node may pass 2 by up to one step before it
        // snaps back.
        Assert.InRange(farthest, 2, 2.2f);
        Assert.Equal(1, node.LocalPosition.X);
    }

    [Fact]
    public void APingPongLoopMoveRunsBetweenItsEndsWithGameTime()
    {
        var node = new Node("bird");
        var move = node.AddComponent<LoopMove>();
        move._direction = Vector3.UnitX;
        move._distance = 4;
        move._speed = 0.5f;
        move.pingPong = true;
        float min = float.MaxValue,
            max = float.MinValue;
        for (int i = 0; i < 150; i++)
        {
            _s.Frames(1);
            min = MathF.Min(min, node.LocalPosition.X);
            max = MathF.Max(max, node.LocalPosition.X);
        }
        // Frames rarely fall exactly on a turning point, so each end has 0.2 of slack on the
        // inside. There is none on the outside: the node may not leave 0 to 4.
        Assert.InRange(min, 0, 0.2f);
        Assert.InRange(max, 3.8f, 4);
    }

    [Fact]
    public void ARandomMoveWaitsThenGoesOutInOneOfFourDirectionsAndBackToWhereItStarted()
    {
        var node = new Node("tumbleweed") { LocalPosition = new Vector3(5, 0, 5) };
        var move = node.AddComponent<RandomMove>();
        // A seeded generator makes the drawn wait, direction and distance the same in every run.
        move.random = new Random(7);
        _s.Frames(1);
        // The wait is drawn from 3 to 5 seconds and the one frame that has run is already taken
        // off it, hence the slightly lower bound.
        Assert.InRange(move.waitTime, 3 - 0.04f, 5);
        Assert.InRange(move.distance, 5, 15);
        Assert.Contains(move.direction, new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ });
        var dir = move.direction;
        float distance = move.distance;
        float farthest = 0;
        int frames = 0;
        // A change of direction or distance means that the next trip has been drawn, which marks
        // the end of this one. The frame limit stops the loop if the node never comes home.
        while (move.direction == dir && move.distance == distance && frames++ < 3000)
        {
            _s.Frames(1);
            float gone = Vector3.Distance(node.LocalPosition, new Vector3(5, 0, 5));
            Assert.True(gone <= distance + 1e-3f);
            farthest = MathF.Max(farthest, gone);
        }
        Assert.True(farthest > distance * 0.95f, $"went {farthest} of {distance}");
        // The new trip begins from the exact starting point, so rounding errors cannot add up over
        // many trips.
        Assert.Equal(new Vector3(5, 0, 5), node.LocalPosition);
    }

    [Fact]
    public void AFixedDirectionIsKept()
    {
        var node = new Node("cloud");
        // While the node is inactive the component does not start, so the fixed direction, the
        // zero wait and the constant speed scale are all in place before the first trip is drawn.
        node.SetActive(false);
        var move = node.AddComponent<RandomMove>();
        move._moveDir = new Vector3(0, 1, 0);
        move._waitTimeRange = Vector2.Zero;
        move._speedScaleRange = new Vector2(1, 1);
        node.SetActive(true);
        _s.Frames(20);
        Assert.Equal(Vector3.UnitY, move.direction);
        Assert.True(node.LocalPosition.Y > 0);
        Assert.Equal(0, node.LocalPosition.X);
    }

    [Fact]
    public void FollowPosKeepsItsNodeOverTheTargetAtItsOffset()
    {
        var horse = new Node("horse") { Position = new Vector3(3, 0, 4) };
        var marker = new Node("foot");
        var follow = marker.AddComponent<FollowPos>();
        // Without a target the marker stays where it is. With one, the offsets are added to the
        // target's position: 3 + 0.5, 0 + 0.1 and an unchanged 4.
        _s.Frames(1);
        Assert.Equal(Vector3.Zero, marker.Position);
        follow.followTran = horse;
        follow.offsetX = 0.5f;
        follow.offsetY = 0.1f;
        _s.Frames(1);
        Assert.Equal(new Vector3(3.5f, 0.1f, 4), marker.Position);
    }

    [Fact]
    public void TheGlintPulsesTheTaggedChildrenOnlyAndTurnsThemWhiteWhenItStops()
    {
        var building = new Node("b201");
        var glint = ShadowTestWorld.Box("glint", 2000, building);
        glint.Node.Tag = ObjectSelected.kGlintTag;
        var wall = ShadowTestWorld.Box("wall", 2000, building);
        var selected = building.AddComponent<ObjectSelected>();
        var block = new MaterialProperties();
        var seen = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            _s.Frames(1);
            glint.GetPropertyBlock(block);
            seen.Add(block.GetColor("_Color").R);
        }
        Assert.InRange(seen.Min(), 0.5f, 0.52f);
        Assert.InRange(seen.Max(), 0.98f, 1);
        Assert.False(wall.HasPropertyBlock);
        // Switching the component off has to write white into the block; otherwise the building
        // would keep whatever grey the last pulse left.
        selected.Enabled = false;
        glint.GetPropertyBlock(block);
        Assert.Equal(Color.White, block.GetColor("_Color"));

        var plain = new Node("b202");
        // A building without a tagged child ends up with an empty renderer list, and its frames
        // must run through all the same.
        plain.AddComponent<ObjectSelected>();
        _s.Frames(2);
        Assert.Empty(plain.GetComponent<ObjectSelected>()!.renderers);
    }

    [Fact]
    public void MaterialValuesReplaceTheRenderersBlockAndANodeWithoutRendererIsLeftAlone()
    {
        var tile = ShadowTestWorld.Box("tile");
        var props = tile.Node.AddComponent<SetMatProperties>();
        _s.Frames(1);
        var block = new MaterialProperties();
        tile.GetPropertyBlock(block);
        Assert.Equal(new Vector4(1, 1, 0, 0), block.GetVector("_MainTex_ST"));
        // Keys and values are paired by index and take effect through Refresh. It replaces the
        // whole block, which is why the earlier _MainTex_ST has gone afterwards instead of
        // standing beside _Tint.
        props.keys = ["_Tint"];
        props.values = [new Vector4(1, 0, 0, 1)];
        props.Refresh();
        tile.GetPropertyBlock(block);
        Assert.Equal(new Vector4(1, 0, 0, 1), block.GetVector("_Tint"));
        Assert.False(block.Has("_MainTex_ST"));

        new Node("empty").AddComponent<SetMatProperties>();
        _s.Frames(1);
    }

    [Fact]
    public void SettersReportOnlyRealChanges()
    {
        var c = new Color(1, 1, 1, 1);
        // The setters compare first and assign through the reference only on a difference. A
        // change in alpha alone counts, and for classes so does a step to or from null, while null
        // to null does not.
        Assert.False(SetPropertyUtil.SetColor(ref c, new Color(1, 1, 1, 1)));
        Assert.True(SetPropertyUtil.SetColor(ref c, new Color(1, 1, 1, 0.5f)));
        Assert.Equal(0.5f, c.A);
        float f = 2;
        Assert.False(SetPropertyUtil.SetStruct(ref f, 2f));
        Assert.True(SetPropertyUtil.SetStruct(ref f, 3f));
        string? s = null;
        Assert.False(SetPropertyUtil.SetClass(ref s, null));
        Assert.True(SetPropertyUtil.SetClass(ref s, "a"));
        Assert.False(SetPropertyUtil.SetClass(ref s, "a"));
        Assert.True(SetPropertyUtil.SetClass(ref s, null));
        Assert.Null(s);
    }

    [Fact]
    public void ATerrainPainterGetsSixteenPlainTilesUnlessItsDataGaveItSome()
    {
        var plain = new Node("terrain").AddComponent<TerrainPainter>();
        var given = new Node("painted");
        given.SetActive(false);
        var painted = given.AddComponent<TerrainPainter>();
        // The tiles are set while the node is inactive, so activation finds a list and keeps it.
        // The plain painter has none at that moment and gets the sixteen defaults.
        painted.tilesArray = [new Vector4(2, 2, 0, 0)];
        given.SetActive(true);
        _s.Frames(1);
        Assert.Equal(16, plain.tilesArray!.Count);
        Assert.All(plain.tilesArray, t => Assert.Equal(new Vector4(1, 1, 0, 0), t));
        Assert.Equal([new Vector4(2, 2, 0, 0)], painted.tilesArray);
    }

    [Fact]
    public void TheGrabIsRebuiltForTheRemainingObjectsAndGoesWithTheLast()
    {
        GrabObject Grab(string name, bool afterAlpha = false)
        {
            var r = ShadowTestWorld.Box(name, 3000);
            r.Node.SetActive(false);
            // afterAlpha decides how the object is registered, so it must be set before the node
            // becomes active again.
            r.Node.AddComponent<GrabObject>().afterAlpha = afterAlpha;
            r.Node.SetActive(true);
            return r.Node.GetComponent<GrabObject>()!;
        }
        var late = Grab("late", afterAlpha: true);
        Assert.Equal(Layers.GrabMask, late.Node.Layer);
        // An object drawn after the transparent ones does not take part in the opaque grab, so
        // none has been created yet.
        Assert.Null(FastGrabMgr.instance.opaqueRes);

        var a = Grab("haze_a");
        var b = Grab("haze_b");
        var grab = FastGrabMgr.instance.opaqueRes!;
        var attached = _s.Camera.GetCommandBuffers(CameraEvent.AfterOpaque);
        // This list is the camera's live one: it is read again at the end, without a new call, to
        // see the buffer leave.
        Assert.Same(grab.cmd, Assert.Single(attached));
        Assert.Equal(2, grab.objList.Count);
        // Two objects make four commands and one makes three, so the buffer holds two fixed
        // commands and one more per object.
        Assert.Equal(4, grab.cmd.Count);
        Assert.NotNull(grab.rt);
        Assert.Same(grab.rt, Shader.Globals.GetTexture("_KXGrabAfterForwardOpaque"));

        a.Node.SetActive(false);
        Assert.Equal([b], grab.objList);
        Assert.Equal(3, grab.cmd.Count);
        b.Node.SetActive(false);
        // With the last object gone the buffer is off the camera and the texture is given up, so
        // an empty grab costs nothing per frame.
        Assert.Empty(attached);
        Assert.Null(grab.rt);
        Assert.True(grab.cmdCleared);
    }
}
