using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Scene.PostFx;

/// <summary>
/// Switches the mirror on from scene data: when a scene has set up, every surface of its level drawn with the still
/// water shader gets a <see cref="KXPlanarReflection"/> on its material, mirroring the main camera's view with the
/// sky's colour behind it; surfaces that share a material share one mirror. Ground and interface layers are left out of the mirror.
/// </summary>
public static class WaterSurfaces
{
    static uint s_listener;

    /// <summary>Listens for scenes that have set up (once for the process).</summary>
    public static void Listen()
    {
        if (s_listener != 0)
            GFunc.RemoveListener(EventDefines.EnterSceneFinished, s_listener);
        s_listener = GFunc.AddEvtListener(EventDefines.EnterSceneFinished, _ => AttachAll());
    }

    /// <summary>Mirrors on every water surface of the current level; returns how many it switched on.</summary>
    public static int AttachAll()
    {
        if (!World.Exists || AppContext.instance.mainCamera is not { } camera)
            return 0;
        int count = 0;
        // Surfaces that share a material lie at one water level: one mirror serves them all.
        var mirrored = new HashSet<Material>();
        foreach (var root in World.Current.ActiveScene.Roots)
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.SharedMaterial is not { } material || material.Shader.Name != ShaderLibrary.Water)
                continue;
            if (!mirrored.Add(material))
                continue;
            var mirror =
                renderer.Node.GetComponent<KXPlanarReflection>() ?? renderer.Node.AddComponent<KXPlanarReflection>();
            mirror.mat = material;
            mirror.clearColor = camera.BackgroundColor;
            mirror.reflectLayerMask = Layers.Everything & ~(1 << Layers.Ground) & ~(1 << Layers.UI);
            mirror.KeepRefreshReflec(true, camera);
            count++;
        }
        return count;
    }
}
