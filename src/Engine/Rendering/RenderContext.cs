using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.Rendering;

/// <summary>
/// What a camera's drawing callbacks may do at their point of the frame: draw meshes and renderers with any material
/// and pass (pass 1 writes depth only), move to another target and back, clear, and copy textures. Draws use the
/// camera's view.
/// </summary>
public sealed class RenderContext
{
    readonly Renderer _renderer;

    internal RenderContext(Renderer renderer) => _renderer = renderer;

    /// <summary>The camera being drawn.</summary>
    public Camera Camera { get; internal set; } = null!;

    /// <summary>
    /// For the first image effect of a camera, where its picture may differ from the one of its last drawing; null
    /// when not known (every pixel may have changed).
    /// </summary>
    public ChangedArea? ChangedArea { get; internal set; }

    /// <summary>
    /// Draws <paramref name="source"/> through a material over the given rectangles of <paramref name="destination"/>
    /// alone (x, y, width, height in its pixels), leaving the rest of it as it was.
    /// </summary>
    public void Blit(
        Texture source,
        RenderTexture destination,
        Material material,
        int pass,
        IReadOnlyList<(int X, int Y, int W, int H)> rects
    ) => _renderer.Blit(source, destination, material, pass, rects);

    /// <summary>The size of a target in pixels (null: the screen).</summary>
    public (int Width, int Height) SizeOf(RenderTexture? target) => _renderer.SizeOf(target);

    /// <summary>Copies all of a picture's colour over all of <paramref name="destination"/> (null: the screen).</summary>
    public void Copy(RenderTexture source, RenderTexture? destination) => _renderer.CopyWholeNow(source, destination);

    /// <summary>
    /// Tells the renderer that the screen now holds all of <paramref name="kept"/>, a picture kept from frame to frame
    /// that changed only inside <paramref name="changed"/> since the frame before (null: anywhere).
    /// </summary>
    internal void NoteScreenFromKept(RenderTexture kept, IReadOnlyList<(int X, int Y, int W, int H)>? changed) =>
        _renderer.NoteScreenFromKept(kept, changed);

    public void DrawMesh(
        Mesh mesh,
        Matrix4x4 matrix,
        Material material,
        int submesh = 0,
        int pass = 0,
        MaterialProperties? properties = null
    ) => _renderer.DrawMeshNow(mesh, matrix, material, submesh, pass, properties);

    /// <summary>Draws copies of a mesh, one per matrix (at most <see cref="Renderer.kMaxInstances"/>), in one instanced draw.</summary>
    public void DrawMeshInstanced(
        Mesh mesh,
        int submesh,
        Material material,
        int pass,
        ReadOnlySpan<Matrix4x4> matrices,
        MaterialProperties? properties = null
    ) => _renderer.DrawMeshInstancedNow(mesh, submesh, material, pass, matrices, properties);

    /// <summary>
    /// Copies what the camera has drawn so far into a render target (the whole of it); with
    /// <paramref name="withDepth"/> its depth and stencil too, where they can go (see
    /// <see cref="RenderTexture.HoldsCameraDepth"/>).
    /// </summary>
    public void CopyCameraTarget(RenderTexture destination, bool withDepth = false) =>
        _renderer.CopyCameraTargetNow(Camera, destination, withDepth);

    /// <summary>
    /// Copies all of a render target over what the camera has drawn so far (its viewport), colour only; with
    /// <paramref name="withDepth"/> its depth and stencil too where the target holds this camera's cleared depth and the
    /// camera's picture has a depth of its size. True when the depth was copied.
    /// </summary>
    public bool CopyIntoCameraTarget(RenderTexture source, bool withDepth = false) =>
        _renderer.CopyIntoCameraTargetNow(Camera, source, withDepth);

    /// <summary>Draws a renderer where it stands now, with its own materials or with <paramref name="material"/>.</summary>
    public void DrawRenderer(MeshRenderer renderer, Material? material = null, int submesh = -1, int pass = 0)
    {
        var mesh = renderer.Mesh;
        if (mesh is null || !renderer.IsAlive())
            return;
        var matrix = renderer.Node.LocalToWorld;
        var materials = renderer.SharedMaterials;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            if (submesh >= 0 && s != submesh)
                continue;
            Material? m = material ?? (materials.Length > 0 ? materials[Math.Min(s, materials.Length - 1)] : null);
            if (m is not null)
                _renderer.DrawMeshNow(mesh, matrix, m, s, pass, renderer.Block);
        }
    }

    /// <summary>Runs a command buffer at once, inside this callback.</summary>
    public void ExecuteCommandBuffer(CommandBuffer buffer) => buffer.Execute(this);

    /// <summary>Draws into another target from here on; null goes back to the camera's own.</summary>
    public void SetRenderTarget(RenderTexture? target) => _renderer.SetTargetNow(target, Camera);

    /// <summary>Copies a texture over a whole target (null: the screen) through a material reading "_MainTex".</summary>
    public void Blit(Texture source, RenderTexture? destination, Material? material = null, int pass = 0)
    {
        _renderer.Blit(source, destination, material, pass);
        _renderer.SetTargetNow(destination, Camera);
    }
}
