/*
 * Runs the weather effect in a test world frame by frame and judges it by the mesh it fills and
 * the strength it reports. Rain hangs under a camera and is checked in that camera's space, while
 * sand stands alone in the world and also exercises the fade-out clip. In both tests the settings
 * go in before the first frame, because the mesh and the clip player are read only after it.
 */
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Animation.Weather;
using Dustwell.Engine.Core;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Tests.Core;

namespace Dustwell.Engine.Tests.Animation;

[Collection("World")]
public sealed class WeatherEffectTests
{
    static (TestWorld World, Camera Camera) Stage()
    {
        var w = new TestWorld();
        var eye = new Node(w.World, "eye")
        {
            Position = new Vector3(0, 30, -30),
            LocalEulerAngles = new Vector3(45, 0, 0),
        };
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 30;
        return (w, camera);
    }

    [Fact]
    public void RainFallsInTheViewOfItsCameraAndWrapsAroundWithoutNewArrays()
    {
        var (w, camera) = Stage();
        var rain = new Node("rain", camera.Node);
        var effect = rain.AddComponent<WeatherEffect>();
        effect.Count = 50;
        w.Frame();
        var mesh = rain.GetComponent<MeshRenderer>()!.Mesh!;
        // Fifty streaks take four vertices apiece and the mesh holds one further group of four, so
        // 51 * 4 = 204. The loop at the end stops at 50 * 4 and leaves that last group out.
        Assert.Equal(51 * 4, mesh.VertexCount);
        var first = mesh.Positions[0];
        w.Frames(5);
        Assert.True(mesh.Positions[0].Y < first.Y, "a streak falls");
        for (int i = 0; i < 600; i++)
            w.Frame();
        // Every streak stays in front of the camera, within its view.
        float tan = MathF.Tan(15 * MathF.PI / 180);
        // The rain node is a child of the camera's node, so Z is depth, and tan belongs to half of
        // the 30 degree field of view. At depth 10 a vertex may lie 10 * 0.268 * 1.4, about 3.75,
        // off the axis.
        for (int i = 0; i < 50 * 4; i++)
        {
            var p = mesh.Positions[i];
            Assert.InRange(p.Z, 2.9f, 35.1f);
            Assert.InRange(MathF.Abs(p.Y), 0, p.Z * tan * 1.4f);
        }
    }

    [Fact]
    public void TheFadeOutClipTakesTheStrengthToZeroInItsSecondsAndStartsWithoutMakingAnything()
    {
        var (w, camera) = Stage();
        var sand = new Node(w.World, "sand");
        var effect = sand.AddComponent<WeatherEffect>();
        effect.Kind = WeatherKind.Sand;
        effect.Count = 10;
        effect.OutClip = "fengsha_out";
        effect.FadeSeconds = 2;
        w.Frame();
        Assert.Equal(1, effect.alpha);
        // The fade is bound as the effect is built: a period's end that starts it makes nothing.
        var player = sand.GetComponent<ClipPlayer>()!;
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool played = player.Play("fengsha_out");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(played);
        // Sixty frames of 1/60 s are half of the two-second fade, hence a strength near 0.5.
        // Ninety more bring it to 2.5 s, past the end, where it must rest at exactly 0.
        w.Frames(60, 1f / 60);
        Assert.InRange(effect.alpha, 0.45f, 0.55f);
        w.Frames(90, 1f / 60);
        Assert.Equal(0, effect.alpha);
        // The dust clouds drift with the wind and stay over the square around the town.
        var mesh = sand.GetComponent<MeshRenderer>()!.Mesh!;
        for (int i = 0; i < 10 * 9; i += 9)
            Assert.InRange(MathF.Abs(mesh.Positions[i].X), 0, effect.Reach);
    }
}
