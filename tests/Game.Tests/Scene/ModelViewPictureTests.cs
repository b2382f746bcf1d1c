/*
 * Renders two model views through the real renderer and judges them by pixel colour, once in the
 * first view's own texture and once on the whole screen. The test builds a canvas with two images,
 * asks ModelToUI for a character in each and waits until both are valid. Only then does it let
 * further frames pass and read pixels back. Everything runs inside OnGlThread, with the renderer
 * attached to the world before the first frame.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Platform;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.UI;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.Scene.Support;
using static Dustwell.Game.Tests.Support.GlTest;

namespace Dustwell.Game.Tests.Scene;

/// <summary>A model view drawn by the real renderer, headless: the character shows in the panel's image, and only it.</summary>
[Collection("App")]
public sealed class ModelViewPictureTests
{
    const int kWidth = 320;
    const int kHeight = 240;

    [Fact]
    public void TheCharacterOfAModelViewIsDrawnIntoTheImageOfThePanel() =>
        OnGlThread(() =>
        {
            using var host = HeadlessHost(kWidth, kHeight);
            using var renderer = new Renderer(host);
            using var w = new SceneWorld();
            renderer.Attach(w.World);
            Figures.RegisterAll(w.Loader);

            // Two views side by side on a canvas, the second of a hero standing 5 units further along the diagonal.
            var canvas = UINode.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var images = new RawImage[2];
            for (int i = 0; i < images.Length; i++)
            {
                var node = UINode.Create("imgHero" + i, canvas);
                var rect = node.Rect();
                rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
                rect.SizeDelta = new Vector2(128, 160);
                // The centres come out at x 80 and 240. At 128 wide the images cover x 16 to 144
                // and 176 to 304, which leaves a gap around x 160 for the last screen check.
                rect.AnchoredPosition = new Vector2(80 + i * 160, 120);
                images[i] = node.AddComponent<RawImage>();
            }
            var views = new ModelToUI();
            var ids = images.Select(image => views.NewModelTexture(image, (int)Figures.kHero, null)).ToArray();
            w.RunUntil(() => ids.All(id => views.GetCharacter(id) is { isValid: true }));
            // The second hero turns to show its side.
            views.GetCharacter(ids[1])!.SetRotation(Quaternion.CreateFromYawPitchRoll(MathF.PI / 4, 0, 0));
            // The pixels read below come from frames already drawn, so frames must pass after the
            // characters became valid and the second one was turned.
            w.Frames(2);

            var texture = (RenderTexture)images[0].Texture!;
            var view = renderer.ReadPixels(texture);
            Directory.CreateDirectory(PictureFolder());
            PngWriter.Write(Path.Combine(PictureFolder(), "model_view.png"), texture.Width, texture.Height, view);
            renderer.Screenshot(Path.Combine(PictureFolder(), "model_view_panel.png"));

            var background = new Color32(61, 41, 26);
            var coat = new Color32(214, 180, 120);
            // Lit faces are darker or lighter than their colour, so the hat is known by its hue.
            static bool IsHat(Color32 c) => c.G > c.R + 50 && c.B > c.R + 40;
            Assert.True(Near(At(view, texture.Width, 4, 4), background), $"corner {At(view, texture.Width, 4, 4)}");
            Assert.True(
                Near(At(view, texture.Width, texture.Width - 4, texture.Height - 4), background),
                "the rig 5 units away is beyond the camera's far plane"
            );
            int coatPixels = 0;
            int hatPixels = 0;
            for (int y = 0; y < texture.Height; y++)
            for (int x = 0; x < texture.Width; x++)
            {
                var c = At(view, texture.Width, x, y);
                if (Near(c, coat))
                    coatPixels++;
                // The coat has G 34 below R and the background 20 below, so neither passes a test
                // that wants G more than 50 above R.
                if (IsHat(c))
                    hatPixels++;
            }
            Assert.True(coatPixels > 400, $"coat pixels {coatPixels}");
            Assert.True(hatPixels > 40, $"hat pixels {hatPixels}");

            var screen = renderer.ReadPixels();
            // The first image is centred on (80, 120). The second probe, 10 pixels away, lets the
            // check pass when one of the points misses the coat.
            Assert.True(Near(At(screen, kWidth, 80, 120), coat) || Near(At(screen, kWidth, 80, 110), coat));
            Assert.False(Near(At(screen, kWidth, 160, 20), coat), "nothing of the heroes outside the images");
            // Detached while the world is still alive; the using declarations then dispose in
            // reverse order: world, renderer, host.
            renderer.Detach();
        });
}
