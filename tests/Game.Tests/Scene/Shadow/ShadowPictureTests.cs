/*
 * Renders small scenes through the real renderer without a window, reads the pixels back and
 * compares the brightness of chosen ground points. Stage sets up the host, renderer, test world,
 * sand plane and post; a test then sets quality or environment, runs some frames, and measures a
 * point that should change against open sand. The drawing tests run inside OnGlThread and also
 * save screenshots for a person to look at. Thresholds are ratios or wide margins, because exact
 * colours are not what is checked.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Platform;
using Dustwell.Engine.Rendering;
using Dustwell.Game.Scene.Environment;
using Dustwell.Game.Scene.Shadow;
using static Dustwell.Game.Tests.Support.GlTest;

namespace Dustwell.Game.Tests.Scene.Shadow;

/// <summary>
/// Shadows and the environment drawn by the real renderer, headless: a post on the sand casts its planar shadow at
/// quality 3 and none at quality 1, and the environment's cloud shadow and height fog change the ground.
/// </summary>
[Collection("App")]
public sealed class ShadowPictureTests
{
    const int kWidth = 960;
    const int kHeight = 640;

    /// <summary>
    /// Mean of red, green and blue at a screen point, from 0 to 255. The point is clamped to the
    /// picture, so one outside it reads an edge pixel instead of overrunning the array.
    /// </summary>
    static float Brightness(byte[] rgba, Vector3 screen)
    {
        int x = Math.Clamp((int)screen.X, 0, kWidth - 1),
            y = Math.Clamp((int)screen.Y, 0, kHeight - 1);
        int i = (y * kWidth + x) * 4;
        return (rgba[i] + rgba[i + 1] + rgba[i + 2]) / 3f;
    }

    sealed class Stage : IDisposable
    {
        public readonly SdlHost Host;
        public readonly Renderer Renderer;
        public readonly ShadowTestWorld S;
        public readonly MeshRenderer Post;

        /// <summary>
        /// The renderer needs the host, and the world must exist before it can be attached; the
        /// nodes made afterwards are the scene that gets drawn.
        /// </summary>
        public Stage()
        {
            Host = HeadlessHost(kWidth, kHeight);
            Renderer = new Renderer(Host);
            S = new ShadowTestWorld();
            Renderer.Attach(S.W.World);
            S.Camera.BackgroundColor = new Color(0.55f, 0.75f, 0.8f);
            S.Camera.FieldOfView = 40;
            var ground = new Node("ground").AddComponent<MeshRenderer>();
            ground.Mesh = Primitives.Plane(40, 40, new Color32(214, 186, 140));
            ground.SharedMaterial = ShaderLibrary.CreateMaterial(ShaderLibrary.Lit);
            Post = new Node("post").AddComponent<MeshRenderer>();
            Post.Mesh = Primitives.Box(new Vector3(1, 3, 1), new Color32(150, 100, 70), baseAtOrigin: true);
            Post.SharedMaterial = ShaderLibrary.CreateMaterial(ShaderLibrary.Lit);
            // One unit wide and standing on its base, the post covers 1.5 to 2.5 in x and z and
            // rises to 3.
            Post.Node.Position = new Vector3(2, 0, 2);
        }

        /// <summary>Where the shadow of the post's near corner falls from 2 high, and a patch of open sand.</summary>
        public (Vector3 Shade, Vector3 Open) Points()
        {
            var d = ShadowRendering.kDefaultDir;
            var top = new Vector3(1.5f, 2, 1.5f);
            // Follows the light direction from the raised point until y is 0, by taking away d *
            // (top.Y / d.Y). A direction of (-0.55, 1, -0.5) would carry (1.5, 2, 1.5) to (2.6, 0,
            // 2.5).
            var fallen = new Vector3(top.X - d.X / d.Y * top.Y, 0, top.Z - d.Z / d.Y * top.Y);
            return (S.Camera.WorldToScreenPoint(fallen), S.Camera.WorldToScreenPoint(new Vector3(-4, 0, 5)));
        }

        /// <summary>
        /// Detaches the renderer before its world goes, and disposes of the host last because the
        /// renderer was built on it.
        /// </summary>
        public void Dispose()
        {
            Renderer.Detach();
            S.Dispose();
            Renderer.Dispose();
            Host.Dispose();
        }
    }

    [Fact]
    public void APostCastsItsPlanarShadowOnTheSandAtQualityThreeAndNoneAtQualityOne() =>
        OnGlThread(() =>
        {
            using var stage = new Stage();
            ShadowTestWorld.Quality(3);
            stage.S.Shadows.SetActive(true);
            ShadowObject.BindShadow(stage.Post.Node);
            // The shadow commands are rebuilt on the second frame after a change, so four frames
            // leave room for them to be recorded and drawn.
            stage.S.Frames(4);
            var (shade, open) = stage.Points();
            var lit = stage.Renderer.ReadPixels();
            Directory.CreateDirectory(PictureFolder());
            stage.Renderer.Screenshot(Path.Combine(PictureFolder(), "planar_shadow_q3.png"));
            float shaded = Brightness(lit, shade),
                sand = Brightness(lit, open);
            // The two points lie on the same sand, so a drop of more than a fifth is put down to
            // the shadow and not to the ground's colour.
            Assert.True(shaded < sand * 0.8f, $"shadow {shaded} against sand {sand}");

            ShadowTestWorld.Quality(1);
            stage.S.Frames(2);
            var plain = stage.Renderer.ReadPixels();
            stage.Renderer.Screenshot(Path.Combine(PictureFolder(), "planar_shadow_q1.png"));
            // Some difference is allowed, as two places on lit ground need not match exactly; 12
            // is under a twentieth of the full range.
            Assert.True(
                Math.Abs(Brightness(plain, shade) - Brightness(plain, open)) < 12,
                $"no shadow at quality 1: {Brightness(plain, shade)} against {Brightness(plain, open)}"
            );
        });

    [Fact]
    public void TheEnvironmentsCloudShadowAndHeightFogChangeTheGround() =>
        OnGlThread(() =>
        {
            using var stage = new Stage();
            stage.S.Frames(2);
            var (_, open) = stage.Points();
            // Taken before there is an environment, as the base for the cloud comparison.
            float before = Brightness(stage.Renderer.ReadPixels(), open);

            // A single white texel gives the same sample at any coordinate, so the measured point
            // is under cloud wherever the pattern lies.
            var clouds = new Texture(1, 1, [255, 255, 255, 255], "overcast");
            var node = new Node("VirtualEnvironment");
            // Held inactive while its fields are set, so the environment starts with the full
            // setup once it is switched on.
            node.SetActive(false);
            var env = node.AddComponent<VirtualEnvironment>();
            env.useCloudShadow = true;
            env.cloudShadowTex = clouds;
            env.cloudShadowColor = new Color(0.4f, 0.3f, 0.3f);
            env.cloudShadowPerprety = new Vector4(0.02f, 0.01f, 40, 0.8f);
            node.SetActive(true);
            stage.S.Frames(2);
            float clouded = Brightness(stage.Renderer.ReadPixels(), open);
            Assert.True(clouded < before * 0.8f, $"under cloud {clouded} against {before}");

            // The cloud is taken away first, since its darkening would otherwise mix with the fog
            // in the last measurement.
            env.CloseCloudShadow();
            env.useVerticalFog = true;
            env.verticalFogColor = new Color(1, 1, 1, 1);
            env.verticalFogStart = 1;
            env.verticalFogBias = 4;
            env.RefreshFog();
            stage.S.Frames(2);
            stage.Renderer.Screenshot(Path.Combine(PictureFolder(), "height_fog.png"));
            float fogged = Brightness(stage.Renderer.ReadPixels(), open);
            // The white fog must nearly hide the sand, whose own blue value of 140 keeps its mean
            // far below 245.
            Assert.True(fogged > 245, $"the ground lies under the fog: {fogged}");
        });

    [Fact]
    public void InTheTownsWarmLookPlanarShadowsFallWithTheSunAndDiscsStandInBelowQualityThree() =>
        OnGlThread(() =>
        {
            using var stage = new Stage();
            // The town environment's shadow: burnt clay, long, fading with height.
            var node = new Node("VirtualEnvironment");
            node.SetActive(false);
            var env = node.AddComponent<VirtualEnvironment>();
            env.useplanarShadowPerprety = true;
            env.planarShadowColor = Color.FromBytes(0x5A, 0x32, 0x1E, 0x6B);
            env.planarShadowDir = new Vector4(-0.55f, 1, -0.5f, 0.06f);
            env.lightEuler = new Vector3(53.05f, 48.35f, 0);
            node.SetActive(true);
            ShadowTestWorld.Quality(3);
            stage.S.Shadows.SetActive(true);
            var figures = new List<Node>();
            for (int i = 0; i < 3; i++)
            {
                // Places the figures at x = -3, -1.4 and 0.2 with z falling from -1 to -2.4, clear
                // of the post.
                var figure = new Node("figure" + i) { Position = new Vector3(-3 + i * 1.6f, 0, -1 - i * 0.7f) };
                var body = figure.AddComponent<MeshRenderer>();
                body.Mesh = Primitives.Box(
                    new Vector3(0.6f, 1.8f, 0.5f),
                    new Color32(70, 150, 150),
                    baseAtOrigin: true
                );
                body.SharedMaterial = ShaderLibrary.CreateMaterial(ShaderLibrary.Lit);
                ShadowObject.BindShadow(figure);
                figures.Add(figure);
            }
            ShadowObject.BindShadow(stage.Post.Node);
            stage.S.Frames(4);
            Directory.CreateDirectory(PictureFolder());
            stage.Renderer.Screenshot(Path.Combine(PictureFolder(), "warm_planar_q3.png"));
            // Only the open patch is taken: the shade point is worked out from kDefaultDir, while
            // this environment sets a direction of its own.
            var (_, open) = stage.Points();
            // Where the post's axis at height 1.5 falls: 2 + 0.55 * 1.5 = 2.825 and 2 + 0.5 * 1.5
            // = 2.75. Both are past the post's edge at 2.5, so the point lies on sand.
            var post = stage.S.Camera.WorldToScreenPoint(new Vector3(2 + 0.55f * 1.5f, 0, 2 + 0.5f * 1.5f));
            var q3 = stage.Renderer.ReadPixels();
            Assert.True(Brightness(q3, post) < Brightness(q3, open) * 0.85f, "the shadow falls away from the sun");

            // Lowered before the discs are added, so the planar shadows are gone and any darkening
            // at the feet comes from a disc.
            ShadowTestWorld.Quality(2);
            foreach (var figure in figures)
            {
                var disc = new Node("char_shadow");
                disc.SetParent(figure, worldPositionStays: false);
                disc.LocalScale = new Vector3(0.8f);
                disc.AddComponent<BlobShadow>();
            }
            stage.S.Frames(2);
            stage.Renderer.Screenshot(Path.Combine(PictureFolder(), "warm_discs_q2.png"));
            var q2 = stage.Renderer.ReadPixels();
            // The body reaches 0.25 from its middle in z, so 0.42 is bare ground in front of it,
            // still within the disc.
            var under = stage.S.Camera.WorldToScreenPoint(figures[1].Position + new Vector3(0, 0, -0.42f));
            Assert.True(Brightness(q2, under) < Brightness(q2, open) * 0.92f, "a disc darkens the sand at the feet");
            // The same point that was shaded at quality 3 must now be about as bright as open
            // sand.
            Assert.True(Brightness(q2, post) > Brightness(q2, open) * 0.95f, "no planar shadow at quality 2");
        });
}
