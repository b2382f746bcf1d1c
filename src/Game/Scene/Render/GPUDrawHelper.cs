using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;

namespace Dustwell.Game.Scene.Render;

/// <summary>Small drawing utilities of the static renderer: the full-screen triangle, bounding spheres, shader reloads.</summary>
public static class GPUDrawHelper
{
    public static readonly int _LightmapST = Shader.PropertyToID("_LightmapST");
    public const string KEY_LIGHTMAP_ON = "LIGHTMAP_ON";
    public const string KEY_LIGHTMAP_INS = "LIGHTMAP_INS";
    static Mesh? s_FullscreenTriangle;

    /// <summary>One triangle that covers the whole view when its positions pass straight through the vertex stage.</summary>
    public static Mesh fullscreenTriangle
    {
        get
        {
            if (s_FullscreenTriangle.IsAlive())
                return s_FullscreenTriangle;
            var mesh = new Mesh("Fullscreen Triangle");
            mesh.SetPositions([new Vector3(-1, -1, 0), new Vector3(-1, 3, 0), new Vector3(3, -1, 0)]);
            mesh.SetIndices([0, 1, 2]);
            mesh.RecalculateBounds();
            s_FullscreenTriangle = mesh;
            return mesh;
        }
    }

    public static void GetBoundingSphere(Bounds bounds, ref Vector3 center, ref float radio)
    {
        center = bounds.Center;
        radio = Vector3.Distance(bounds.Center, bounds.Max);
    }

    /// <summary>Looks every material's shader under the node up again by name, keeping its drawing order.</summary>
    public static void ResetShader(Node? go)
    {
        if (go is null)
        {
            Log.Error("无法设置Shader，因为对象为空");
            return;
        }
        foreach (var renderer in go.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        foreach (var material in renderer.SharedMaterials)
        {
            if (material is null || !material.IsAlive())
                continue;
            int queue = material.RenderQueue;
            if (GFunc.FindShader(material.Shader.Name) is { } shader)
            {
                material.Shader = shader;
                material.RenderQueue = queue;
            }
        }
    }
}
