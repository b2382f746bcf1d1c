/*
 * Draws the packed town once at noon and once at 23:00 with a single renderer on the GL thread,
 * then compares the colours of the two opening views. Each pass builds its own SceneWorld,
 * attaches it, loads the tables, sets up the post stack and the clock, and only then enters the
 * town. Every pass writes two PNGs, the opening view and the river, and the noon pass also reports
 * frame cost. The opening views' pixels stay in a dictionary, because the comparison runs after
 * both worlds are gone.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Platform;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Rendering.Post;
using Dustwell.Game.App;
using Dustwell.Game.Res;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.DayNight;
using Dustwell.Game.Scene.PostFx;
using Dustwell.Game.Tests.Scene.Support;
using Dustwell.Game.Town;
using Dustwell.Game.Town.Buildings;
using Dustwell.Protocol.Messages;
using static Dustwell.Game.Tests.Support.GlTest;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.TownScene;

/// <summary>
/// The packed town level drawn at 1280x720 through the real post-processing stack, headless: by day with the warm
/// filter, the colour table and the river's mirror; at night in the blue tint and filter.
/// </summary>
[Collection("App")]
public sealed class TownPicturesTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// The host and both PNG writes share this size, so the pixels read back match the dimensions
    /// they are written with.
    /// </summary>
    const int kWidth = 1280;
    const int kHeight = 720;

    /// <summary>
    /// Waits until the table routine is done, so the caller can enter the scene with its config
    /// data loaded. The table source has to be set before LoadAllData starts.
    /// </summary>
    static void StartLoader(SceneWorld w)
    {
        var loader = w.StartPackagedLoader();
        Dustwell.Game.UI.UISprites.Register();
        // Assets come from the packages here, not from the scene tests' own template loader.
        ClientServices.current.objects = new ResLoaderObjects();
        ClientServices.current.tables = new BundleTableSource();
        var tables = loader.StartRoutine(AppContext.instance.configMgr.LoadAllData());
        w.WaitFor(() => tables.IsDone);
    }

    /// <summary>
    /// Only the hour differs between the passes; the zero offset keeps the result independent of
    /// the machine's time zone.
    /// </summary>
    static int At(int hour) => (int)new DateTimeOffset(2026, 3, 14, hour, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();

    /// <summary>
    /// Divides the sum of blue by the sum of red, which equals the ratio of their means because
    /// both cover the same pixels. Reds of 100 and 100 with blues of 50 and 150 give 200 / 200 = 1.
    /// The floor of 1 keeps an image without red from dividing by zero. The array must hold whole
    /// four-byte pixels.
    /// </summary>
    static double MeanBlueOverRed(byte[] rgba)
    {
        double r = 0,
            b = 0;
        for (int i = 0; i < rgba.Length; i += 4)
        {
            r += rgba[i];
            b += rgba[i + 2];
        }
        return b / Math.Max(r, 1);
    }

    // Milliseconds a frame with the stack on (and the river's mirror) against the stack off, drawn and finished.
    static string Cost(Renderer renderer, SceneWorld w, PostProcessingMgr pp)
    {
        // One frame is drawn and finished before the clock starts, so work caused by switching the
        // stack stays out of the figure. The second Finish falls inside the timed span, so the ten
        // frames count as completed and not merely submitted.
        double Measure()
        {
            var scene = RenderScene.Of(w.World);
            renderer.Render(scene);
            renderer.Finish();
            var watch = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < 10; i++)
                renderer.Render(scene);
            renderer.Finish();
            return watch.Elapsed.TotalMilliseconds / 10;
        }
        double on = Measure();
        // The stack is switched back on after the second measurement, because the caller still
        // draws the river view through it.
        pp.EnablePostProccess(false);
        double off = Measure();
        pp.EnablePostProccess(true);
        return string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"town at 1280x720: {on:F1} ms a frame with the stack, {off:F1} ms without"
        );
    }

    [Fact]
    public void The_town_by_day_and_by_night_through_the_stack()
    {
        OnGlThread(() =>
        {
            using var host = HeadlessHost(kWidth, kHeight);
            using var renderer = new Renderer(host);
            // The eagles fly in pictures of their own.
            Environment.SetEnvironmentVariable("TOWN_NO_EAGLE", "1");
            var pictures = new Dictionary<string, byte[]>();
            foreach (var (name, hour) in new[] { ("town_day", 12), ("town_night", 23) })
            {
                using var w = new SceneWorld();
                renderer.Attach(w.World);
                w.App.MainCamera.AddComponent<Camera>();
                StartLoader(w);
                var pp = AppContext.instance.AddManager<PostProcessingMgr>()!;
                pp.Init();
                pp.SetQuality(3);
                AppContext
                    .instance.dataMgr.GetData<BuildingData>()
                    .AddBuildingInfo(
                        new build.brief_info
                        {
                            id = 2,
                            type = 101,
                            lv = 6,
                        }
                    );
                // The clock is set before the scene is entered, and the day or night type asserted
                // below follows from this hour.
                TimeMgr.instance.InitTime(At(hour));
                ClientServices.current.sceneLevels = new PackageLevels();
                w.Scenes.EnterScene(SceneType.Main);
                // Also ends when loading has stopped with an error logged, so a failed load
                // reaches the type check below instead of waiting on.
                w.WaitFor(() =>
                    w.Scenes.curScene is { isLoaded: true } || w.Scenes.loadingScene is null && w.Errors.Any()
                );
                Assert.IsType<MainScene>(w.Scenes.curScene);

                // The colour table arrives from its package off the main thread; the filter fades in over five seconds.
                Assert.True(
                    AppContext.instance.resLoader.asset2Bundle.ContainsKey(MainScene.kLutPath.ToLowerInvariant()),
                    string.Join(", ", AppContext.instance.resLoader.asset2Bundle.Keys.Where(k => k.Contains("lut")))
                );
                w.WaitFor(() => pp.GetEffect<ColorGrading>()!.active);
                w.Frames(180);
                var cycle = AppContext.instance.GetDayNightSystem();
                Assert.Equal(hour == 12 ? DayNightSystem.DayType.Day : DayNightSystem.DayType.Night, cycle.curDayType);
                Assert.True(pp.GetEffect<ScreenGradient>()!.active);
                Assert.True(pp.GetEffect<ColorGrading>()!.active, "the town's colour table is on");
                // The town's opening view, as its camera control places it.
                var camera = w.App.MainCamera.GetComponent<Camera>()!;
                // Placed after the last of the frames run above, so no scene update comes between
                // setting the view and drawing it.
                camera.Node.Position = MainScene.kCameraPos;
                camera.Node.EulerAngles = MainScene.kCameraEuler;
                camera.FieldOfView = MainScene.kCameraFov;
                renderer.Render(RenderScene.Of(w.World));
                var pixels = renderer.ReadPixels();
                PngWriter.Write(Path.Combine(PictureFolder(), name + ".png"), kWidth, kHeight, pixels);
                pictures[name] = pixels;
                if (hour == 12)
                    output.WriteLine(Cost(renderer, w, pp));
                // Single demands exactly one mirror in the level; a missing or second one fails
                // the test here.
                var mirror = w
                    .World.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<KXPlanarReflection>())
                    .Single();
                Assert.True(mirror.framesDrawn > 0, "the river mirrors the view");
                // Down by the river beyond the town's edge: the far bank and the mesas stand in the still water.
                camera.Node.Position = new Vector3(6, 9, -24);
                camera.Node.LookAt(new Vector3(0, 1, -60));
                camera.FieldOfView = 40;
                renderer.Render(RenderScene.Of(w.World));
                PngWriter.Write(
                    Path.Combine(PictureFolder(), name + "_river.png"),
                    kWidth,
                    kHeight,
                    renderer.ReadPixels()
                );
                // The scene is released and the renderer detached before the end of the pass
                // disposes the world, leaving the renderer free to attach the next one.
                w.Scenes.ReleaseCurScene();
                renderer.Detach();
            }
            // The margin is relative: a day ratio of 0.8 needs a night ratio above 1.12.
            Assert.True(
                MeanBlueOverRed(pictures["town_night"]) > MeanBlueOverRed(pictures["town_day"]) * 1.4,
                "the night is bluer than the day"
            );
        });
    }
}
