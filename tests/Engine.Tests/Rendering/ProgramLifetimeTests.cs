using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Tests.Core;

namespace Dustwell.Engine.Tests.Rendering;

/// <summary>Shader variants let go of once no draw asks for them, and made again when one does.</summary>
[Collection("World")]
public sealed class ProgramLifetimeTests(GlContext gl) : IClassFixture<GlContext>
{
    [Fact]
    public void Variants_no_draw_asked_for_since_the_last_scene_go_and_draw_the_same_once_made_again()
    {
        var w = new TestWorld();
        DemoScene.TownCamera(w.World);
        DemoScene.Box(w.World, "Hall", DemoScene.LookAt, new Vector3(5, 3.5f, 4), DemoScene.Clay, 15);
        var crate = DemoScene.Box(
            w.World,
            "Crate",
            DemoScene.LookAt + new Vector3(5, 0, -3),
            new Vector3(2, 2, 2),
            DemoScene.Wood
        );
        var unlit = ShaderLibrary.CreateMaterial(ShaderLibrary.Unlit, "crate");
        unlit.Color = new Color(0.4f, 0.7f, 0.9f);
        crate.SharedMaterial = unlit;
        var scene = RenderScene.Of(w.World);
        var errors = new List<string>();
        void Note(LogEntry e)
        {
            if (e.Level >= LogLevel.Error)
                errors.Add(e.Text);
        }
        Log.Written += Note;
        try
        {
            gl.Run(() =>
            {
                byte[] Frame()
                {
                    gl.Renderer.Render(scene);
                    return gl.Renderer.ReadPixels();
                }
                var renderer = gl.Renderer;
                var first = Frame();
                int all = renderer.ProgramCount;
                // Everything was drawn since: nothing goes, and a second call with no draw between tells nothing.
                Assert.Equal(0, renderer.LetGoOfUnusedPrograms());
                Assert.Equal(0, renderer.LetGoOfUnusedPrograms());
                Assert.Equal(all, renderer.ProgramCount);

                // The crate's scene left: its variant goes, the hall's stays.
                crate.Node.SetActive(false);
                var without = Frame();
                Assert.NotEqual(first, without);
                Assert.True(renderer.LetGoOfUnusedPrograms() >= 1);
                Assert.True(renderer.ProgramCount < all);
                int kept = renderer.ProgramCount;

                // Drawn again, the crate's variant is made anew and draws as it did; the hall's was never deleted,
                // and no material draws with a deleted one.
                crate.Node.SetActive(true);
                Assert.Equal(first, Frame());
                Assert.True(renderer.ProgramCount > kept);
                Assert.True(kept >= 1);
                Assert.Equal(0, renderer.LetGoOfUnusedPrograms());
                Assert.Equal(first, Frame());
            });
        }
        finally
        {
            Log.Written -= Note;
        }
        Assert.Empty(errors);
    }
}
