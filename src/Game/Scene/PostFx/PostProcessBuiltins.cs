using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering.Post;

namespace Dustwell.Game.Scene.PostFx;

/// <summary>
/// The built-in post-processing assets, found by their built-in paths: the stack's resource set and the one profile
/// of the main camera, with the look of the game (soft glow on bright sand and lamps, gently darkened corners).
/// </summary>
public static class PostProcessBuiltins
{
    /// <summary>The asset of a built-in path, or null for a path that names none; every load makes a fresh profile.</summary>
    public static object? Load(string path) =>
        path switch
        {
            PostProcessingMgr.kResourcesPath => PostProcessResources.Builtin(),
            PostProcessingMgr.kProfilePath => MainCameraProfile(),
            _ => null,
        };

    static PostProcessProfile MainCameraProfile()
    {
        var profile = new PostProcessProfile("MainCamera-Profile");
        profile.AddSettings(
            new Bloom
            {
                intensity = 0.25f,
                threshold = 0.9f,
                softKnee = 0.5f,
                diffusion = 4,
                color = new Color(1f, 0.93f, 0.8f),
            }
        );
        profile.AddSettings(new ColorGrading { active = false, contribution = 1 });
        profile.AddSettings(
            new Vignette
            {
                active = false,
                color = new Color(0.18f, 0.11f, 0.07f),
                intensity = 0.22f,
                smoothness = 0.4f,
                roundness = 1,
            }
        );
        profile.AddSettings(new ScreenGradient { active = false });
        profile.AddSettings(new ScreenOutline { active = false });
        profile.AddSettings(new OutlineBlend { active = false });
        profile.AddSettings(new FrameCapture { active = false });
        profile.AddSettings(new GaussianBlur { active = false });
        return profile;
    }
}
