/*
 * Draws a mesh renderer's geometry as an interface element while the renderer itself stays
 * switched off. Enabling takes over its material and mesh, which FillFromMesh turns into flat
 * vertices and triangles. With animated properties, the base's frame counter marks the material
 * dirty, and OnUpdateMatBlock feeds the renderer's values to the base's material copy.
 */
using System.Numerics;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.UI;

namespace Dustwell.Game.UI.Widgets;

/// <summary>A fixed mesh drawn in the interface: the mesh of the mesh renderer on the node, in the node's plane.</summary>
public sealed class UIDrawMesh : UIDrawBase
{
    MeshRenderer? meshRender;
    Mesh? instanceMesh;
    readonly MaterialProperties _rendererValues = new();

    public Mesh? mesh => instanceMesh;

    protected override void OnEnable()
    {
        // Once a renderer is found, later enables skip this, so a Material assigned since then is
        // kept.
        if (meshRender is null)
        {
            meshRender = GetComponent<MeshRenderer>();
            if (meshRender is not null)
            {
                meshRender.Enabled = false;
                Material = meshRender.SharedMaterial;
            }
        }
        // Read again on each enable; a mesh swapped on the renderer meanwhile is not picked up
        // until then.
        instanceMesh = meshRender?.Mesh;
        base.OnEnable();
    }

    protected override void OnPopulateMesh(VertexHelper vh) => FillFromMesh(vh, instanceMesh, Color.ToColor32());

    /// <summary>The triangles of every sub-mesh, flattened onto the node's plane (x and y of the mesh's space).</summary>
    internal static void FillFromMesh(VertexHelper vh, Mesh? mesh, Color32 tint)
    {
        vh.Clear();
        if (mesh is null)
            return;
        var positions = mesh.Positions;
        var uvs = mesh.HasUvs ? mesh.Uvs : default;
        var colours = mesh.HasColors ? mesh.Colors : default;
        var t = tint.ToColor();
        for (int i = 0; i < positions.Length; i++)
        {
            var colour = colours.Length > i ? (colours[i].ToColor() * t).ToColor32() : tint;
            vh.AddVert(new Vector2(positions[i].X, positions[i].Y), colour, uvs.Length > i ? uvs[i] : Vector2.Zero);
        }
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.GetIndices(s);
            // Indices need no offset, as vertices were added once in mesh order. An incomplete
            // last triple is dropped: 7 indices give 2 triangles.
            for (int k = 0; k + 2 < indices.Length; k += 3)
                vh.AddTriangle(indices[k], indices[k + 1], indices[k + 2]);
        }
    }

    protected override void OnUpdateAniamtion()
    {
        if (HashAnimationEditor())
            SetMaterialDirty();
    }

    protected override void OnUpdateMatBlock()
    {
        if (meshRender is null)
            return;
        // Read into its own block because CopyRenderProperty clears the shared matBlock before
        // copying from its argument.
        meshRender.GetPropertyBlock(_rendererValues);
        CopyRenderProperty(_rendererValues);
    }
}
