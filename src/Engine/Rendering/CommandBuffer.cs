using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.Rendering;

/// <summary>
/// Drawing recorded once and replayed every time a camera it is attached to reaches its point of the frame. Mesh draws
/// keep the matrix and values they were recorded with; renderer draws follow the renderer's transform as it is when
/// replayed.
/// </summary>
public sealed class CommandBuffer
{
    enum Kind
    {
        DrawMesh,
        DrawRenderer,
        SetTarget,
        SetGlobalTexture,
        Blit,
        DrawMeshInstanced,
        CopyCameraTarget,
        CopyIntoCameraTarget,
    }

    struct Command
    {
        public Kind Kind;
        public Mesh? Mesh;
        public MeshRenderer? Renderer;
        public Matrix4x4 Matrix;
        public Material? Material;
        public MaterialProperties? Properties;
        public int Submesh;
        public int Pass;
        public RenderTexture? Target;
        public Texture? Texture;
        public string? Name;
        public int InstanceOffset,
            InstanceCount;

        // A copy's depth and stencil, and the commands after it that stand in for them where they were not copied.
        public bool Depth;
        public int StandIns;
    }

    readonly List<Command> _commands = [];
    int _openDepthCopy = -1;

    // Copies made while recording, kept for reuse after Clear so that re-recording a warm buffer makes no garbage.
    Matrix4x4[] _matrices = new Matrix4x4[64];
    int _matrixCount;
    readonly List<MaterialProperties> _copies = [];
    int _copiesUsed;
    readonly Dictionary<int, Stack<Vector4[]>> _freeArrays = [];
    readonly List<Vector4[]> _usedArrays = [];

    public CommandBuffer(string name = "") => Name = name;

    public string Name { get; set; }

    public int Count => _commands.Count;

    public void Clear()
    {
        _commands.Clear();
        Array.Clear(_matrices, 0, _matrixCount);
        _matrixCount = 0;
        for (int i = 0; i < _copiesUsed; i++)
            _copies[i].Clear();
        _copiesUsed = 0;
        foreach (var array in _usedArrays)
        {
            if (!_freeArrays.TryGetValue(array.Length, out var stack))
                _freeArrays[array.Length] = stack = new Stack<Vector4[]>();
            stack.Push(array);
        }
        _usedArrays.Clear();
    }

    /// <summary>A copy of the values as they are now, vector arrays included, from this buffer's own store.</summary>
    MaterialProperties? Snapshot(MaterialProperties? properties)
    {
        if (properties is null)
            return null;
        if (_copiesUsed == _copies.Count)
            _copies.Add(new MaterialProperties());
        var copy = _copies[_copiesUsed++];
        copy.CopyFrom(properties);
        foreach (var (name, value) in properties.Values)
        {
            if (value.Kind != ShaderValueKind.VectorArray || value.Ref is not Vector4[] source)
                continue;
            if (!_freeArrays.TryGetValue(source.Length, out var stack) || !stack.TryPop(out var array))
                array = new Vector4[source.Length];
            source.CopyTo(array, 0);
            _usedArrays.Add(array);
            copy.SetVectorArray(name, array);
        }
        return copy;
    }

    /// <summary>Draws a mesh with the matrix and a copy of the values as they are now.</summary>
    public void DrawMesh(
        Mesh mesh,
        Matrix4x4 matrix,
        Material material,
        int submesh = 0,
        int pass = 0,
        MaterialProperties? properties = null
    ) =>
        _commands.Add(
            new Command
            {
                Kind = Kind.DrawMesh,
                Mesh = mesh,
                Matrix = matrix,
                Material = material,
                Properties = Snapshot(properties),
                Submesh = submesh,
                Pass = pass,
            }
        );

    /// <summary>
    /// Draws copies of a mesh, the first <paramref name="count"/> matrices (at most
    /// <see cref="Renderer.kMaxInstances"/>), in one instanced draw; matrices and values are copied as they are now.
    /// </summary>
    public void DrawMeshInstanced(
        Mesh mesh,
        int submesh,
        Material material,
        int pass,
        ReadOnlySpan<Matrix4x4> matrices,
        MaterialProperties? properties = null
    )
    {
        if (matrices.Length > Renderer.kMaxInstances)
            throw new ArgumentException(
                $"An instanced draw takes at most {Renderer.kMaxInstances} instances, not {matrices.Length}."
            );
        if (_matrixCount + matrices.Length > _matrices.Length)
            Array.Resize(ref _matrices, Math.Max(_matrices.Length * 2, _matrixCount + matrices.Length));
        matrices.CopyTo(_matrices.AsSpan(_matrixCount));
        _commands.Add(
            new Command
            {
                Kind = Kind.DrawMeshInstanced,
                Mesh = mesh,
                Material = material,
                Properties = Snapshot(properties),
                Submesh = submesh,
                Pass = pass,
                InstanceOffset = _matrixCount,
                InstanceCount = matrices.Length,
            }
        );
        _matrixCount += matrices.Length;
    }

    /// <summary>
    /// Copies what the camera has drawn so far into a render target; the camera's target stays bound. With
    /// <paramref name="withDepth"/> the depth and stencil go too, where both have them at the same size and the camera
    /// cleared them (<see cref="RenderTexture.HoldsCameraDepth"/> tells whether they went).
    /// </summary>
    public void CopyCameraTarget(RenderTexture destination, bool withDepth = false) =>
        _commands.Add(
            new Command
            {
                Kind = Kind.CopyCameraTarget,
                Target = destination,
                Depth = withDepth,
            }
        );

    /// <summary>
    /// Copies a render target over the camera's picture: a still picture laid down under what is drawn next, as an
    /// opaque full-screen draw of it would, without shading a pixel. Colour only, the depth left as it is; with
    /// <paramref name="withDepth"/> the depth and stencil as well where the source holds the same camera's depth and
    /// the camera's picture has a depth of its size. The commands recorded from here to <see cref="EndDepthStandIn"/>
    /// then stand in for that depth: they are played only where it was not copied.
    /// </summary>
    public void CopyIntoCameraTarget(RenderTexture source, bool withDepth = false)
    {
        if (_openDepthCopy >= 0)
            throw new InvalidOperationException("A depth copy's stand-in is still open.");
        if (withDepth)
            _openDepthCopy = _commands.Count;
        _commands.Add(
            new Command
            {
                Kind = Kind.CopyIntoCameraTarget,
                Target = source,
                Depth = withDepth,
            }
        );
    }

    /// <summary>Ends the commands that stand in for the depth of the last <see cref="CopyIntoCameraTarget"/>.</summary>
    public void EndDepthStandIn()
    {
        if (_openDepthCopy < 0)
            throw new InvalidOperationException("No depth copy is waiting for its stand-in.");
        var copy = _commands[_openDepthCopy];
        copy.StandIns = _commands.Count - _openDepthCopy - 1;
        _commands[_openDepthCopy] = copy;
        _openDepthCopy = -1;
    }

    /// <summary>Draws a renderer where it stands when replayed, with another material (or its own when null).</summary>
    public void DrawRenderer(MeshRenderer renderer, Material? material = null, int submesh = -1, int pass = 0) =>
        _commands.Add(
            new Command
            {
                Kind = Kind.DrawRenderer,
                Renderer = renderer,
                Material = material,
                Submesh = submesh,
                Pass = pass,
            }
        );

    /// <summary>Draws into a target from here on; null goes back to the camera's own.</summary>
    public void SetRenderTarget(RenderTexture? target) =>
        _commands.Add(new Command { Kind = Kind.SetTarget, Target = target });

    public void SetGlobalTexture(string name, Texture? texture) =>
        _commands.Add(
            new Command
            {
                Kind = Kind.SetGlobalTexture,
                Name = name,
                Texture = texture,
            }
        );

    public void Blit(Texture source, RenderTexture? destination, Material? material = null) =>
        _commands.Add(
            new Command
            {
                Kind = Kind.Blit,
                Texture = source,
                Target = destination,
                Material = material,
            }
        );

    internal void Execute(RenderContext context)
    {
        for (int i = 0; i < _commands.Count; i++)
        {
            var c = _commands[i];
            switch (c.Kind)
            {
                case Kind.DrawMesh:
                    if (c.Mesh.IsAlive() && c.Material.IsAlive())
                        context.DrawMesh(c.Mesh, c.Matrix, c.Material, c.Submesh, c.Pass, c.Properties);
                    break;
                case Kind.DrawRenderer:
                    if (c.Renderer.IsAlive() && c.Renderer.IsActiveAndEnabled)
                        context.DrawRenderer(c.Renderer, c.Material, c.Submesh, c.Pass);
                    break;
                case Kind.SetTarget:
                    context.SetRenderTarget(c.Target);
                    break;
                case Kind.SetGlobalTexture:
                    Shader.SetGlobalTexture(c.Name!, c.Texture);
                    break;
                case Kind.DrawMeshInstanced:
                    if (c.Mesh.IsAlive() && c.Material.IsAlive())
                        context.DrawMeshInstanced(
                            c.Mesh,
                            c.Submesh,
                            c.Material,
                            c.Pass,
                            _matrices.AsSpan(c.InstanceOffset, c.InstanceCount),
                            c.Properties
                        );
                    break;
                case Kind.CopyCameraTarget:
                    if (c.Target.IsAlive())
                        context.CopyCameraTarget(c.Target, c.Depth);
                    break;
                case Kind.CopyIntoCameraTarget:
                    if (c.Target.IsAlive() && context.CopyIntoCameraTarget(c.Target, c.Depth))
                        i += c.StandIns;
                    break;
                case Kind.Blit:
                    if (c.Texture.IsAlive())
                        context.Blit(c.Texture, c.Target, c.Material);
                    break;
            }
        }
    }
}
