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
        ClearTarget,
        SetGlobalTexture,
        Blit,
        CopyCameraTarget,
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
        public bool Depth,
            Color;
        public Color Background;
    }

    readonly List<Command> _commands = [];

    public CommandBuffer(string name = "") => Name = name;

    public string Name { get; set; }

    public int Count => _commands.Count;

    public void Clear() => _commands.Clear();

    /// <summary>Draws a mesh with the matrix and a copy of the values as they are now.</summary>
    public void DrawMesh(
        Mesh mesh,
        Matrix4x4 matrix,
        Material material,
        int submesh = 0,
        int pass = 0,
        MaterialProperties? properties = null
    )
    {
        MaterialProperties? copy = null;
        if (properties is not null)
        {
            copy = new MaterialProperties();
            copy.CopyFrom(properties);
        }
        _commands.Add(
            new Command
            {
                Kind = Kind.DrawMesh,
                Mesh = mesh,
                Matrix = matrix,
                Material = material,
                Properties = copy,
                Submesh = submesh,
                Pass = pass,
            }
        );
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

    public void ClearRenderTarget(bool depth, bool color, Color background) =>
        _commands.Add(
            new Command
            {
                Kind = Kind.ClearTarget,
                Depth = depth,
                Color = color,
                Background = background,
            }
        );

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

    /// <summary>Copies what the camera has drawn so far into a texture (scaled to fit), then draws on into the camera's target.</summary>
    public void CopyCameraTarget(RenderTexture destination) =>
        _commands.Add(new Command { Kind = Kind.CopyCameraTarget, Target = destination });

    internal void Execute(RenderContext context)
    {
        foreach (var c in _commands)
        {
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
                case Kind.ClearTarget:
                    context.ClearRenderTarget(c.Depth, c.Color, c.Background);
                    break;
                case Kind.SetGlobalTexture:
                    Shader.SetGlobalTexture(c.Name!, c.Texture);
                    break;
                case Kind.Blit:
                    if (c.Texture.IsAlive())
                        context.Blit(c.Texture, c.Target, c.Material);
                    break;
                case Kind.CopyCameraTarget:
                    if (c.Target.IsAlive())
                        context.CopyCameraTarget(c.Target);
                    break;
            }
        }
    }
}
