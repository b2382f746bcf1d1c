using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;

namespace Dustwell.Game.UI.Widgets;

/// <summary>
/// The live particles of the particle system on the node, drawn as flat quads in the element's plane among the
/// interface elements: the element steps the system itself on real time, reads its particles and picks each
/// particle's tile of a texture sheet. It never catches the pointer.
/// </summary>
public sealed class UIParticleSystem : UIDrawBase
{
    Node? _transform;
    ParticleSystem? _particleSystem;
    ParticleSettings? _mainModule;
    Particle[]? _particles;
    readonly UIVertex[] _quads = new UIVertex[4];
    Vector4 _imageUV;
    TextureSheet? _textureSheetAnimation;
    int _textureSheetAnimationFrame;
    Vector2 _textureSheetAnimationFrameSize;

    public ParticleSystem? particleSystem => _particleSystem;

    /// <summary>The texture of the element's material, else the system's own texture, else plain white.</summary>
    public override Texture MainTexture => Material?.MainTexture ?? _particleSystem?.Texture ?? Texture.White;

    protected override void OnCreate()
    {
        RaycastTarget = false;
        if (!Initialize())
            Enabled = false;
    }

    /// <summary>Takes the system on the node and its sheet settings; false when the node has no system.</summary>
    public bool Initialize()
    {
        _transform = Node;
        if (_particleSystem is null)
        {
            _particleSystem = GetComponent<ParticleSystem>();
            if (_particleSystem is null)
                return false;
            _mainModule = _particleSystem.Settings;
            // The element draws the particles and advances them itself.
            _particleSystem.AutoSimulate = false;
            Material = _particleSystem.Material;
            _particles = null;
        }
        if (_particles is null)
        {
            _mainModule = _particleSystem.Settings;
            _particles = new Particle[Math.Max(0, _mainModule.MaxParticles)];
        }
        _imageUV = new Vector4(0, 0, 1, 1);
        _textureSheetAnimation = _particleSystem.Settings.TextureSheet;
        _textureSheetAnimationFrame = 0;
        _textureSheetAnimationFrameSize = Vector2.Zero;
        if (_textureSheetAnimation is { } sheet)
        {
            int tx = Math.Max(1, sheet.TilesX),
                ty = Math.Max(1, sheet.TilesY);
            _textureSheetAnimationFrame = tx * ty;
            _textureSheetAnimationFrameSize = new Vector2(1f / tx, 1f / ty);
        }
        return true;
    }

    protected override void OnUpdateAniamtion()
    {
        if (_particleSystem is null)
            return;
        _particleSystem.Simulate(Time.UnscaledDeltaTime);
        SetVerticesDirty();
        SetMaterialDirty();
    }

    protected override void OnUpdateMatBlock() => CopyRenderProperty(null);

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var system = _particleSystem;
        if (system is null || _transform is null || !_transform.ActiveInHierarchy)
            return;
        var settings = system.Settings;
        // A system whose settings were replaced, or whose maximum count grew, gets an array to match.
        if (!ReferenceEquals(settings, _mainModule) || _particles is null || _particles.Length < settings.MaxParticles)
        {
            _particles = null;
            Initialize();
        }
        int count = system.GetParticles(_particles);
        bool local = settings.SimulationSpace == SimulationSpace.Local;
        for (int i = 0; i < count; i++)
        {
            ref readonly var particle = ref _particles![i];
            var p3 = local ? particle.Position : _transform.InverseTransformPoint(particle.Position);
            var p = new Vector2(p3.X, p3.Y);
            float a = particle.Rotation * -(MathF.PI / 180f);
            var colour = particle.Color.ToColor32();
            float h = particle.Size * 0.5f;
            var uv = TileOf(particle);
            _quads[0] = new UIVertex(default, new Vector2(uv.X, uv.Y), colour);
            _quads[1] = new UIVertex(default, new Vector2(uv.X, uv.W), colour);
            _quads[2] = new UIVertex(default, new Vector2(uv.Z, uv.W), colour);
            _quads[3] = new UIVertex(default, new Vector2(uv.Z, uv.Y), colour);
            if (a == 0)
            {
                _quads[0].Position = new Vector2(p.X - h, p.Y - h);
                _quads[1].Position = new Vector2(p.X - h, p.Y + h);
                _quads[2].Position = new Vector2(p.X + h, p.Y + h);
                _quads[3].Position = new Vector2(p.X + h, p.Y - h);
            }
            else
            {
                var r = new Vector2(MathF.Cos(a), MathF.Sin(a)) * h;
                var u = new Vector2(MathF.Cos(a + MathF.PI / 2), MathF.Sin(a + MathF.PI / 2)) * h;
                _quads[0].Position = p - r - u;
                _quads[1].Position = p - r + u;
                _quads[2].Position = p + r + u;
                _quads[3].Position = p + r - u;
            }
            vh.AddQuad(_quads[0], _quads[1], _quads[2], _quads[3]);
        }
    }

    /// <summary>
    /// The texture rectangle (x0, y0, x1, y1) of a particle's tile now, texture origin bottom-left: tiles count
    /// from the top-left one, so row r spans y from 1 - h(r + 1) to 1 - h r.
    /// </summary>
    public Vector4 TileOf(in Particle particle)
    {
        var uv = _imageUV;
        if (_textureSheetAnimation is not { } sheet || _textureSheetAnimationFrame == 0)
            return uv;
        float left = particle.StartLifetime > 0 ? particle.RemainingLifetime / particle.StartLifetime : 0;
        float t = 1 - left;
        float progress =
            sheet.FrameOverTime is { } curve ? curve.Evaluate(t)
            : sheet.FrameConstant > 0 ? sheet.FrameConstant - left
            : t;
        progress *= Math.Max(1, sheet.Cycles);
        progress -= MathF.Floor(progress);
        int tilesX = Math.Max(1, sheet.TilesX);
        int frame = sheet.Mode switch
        {
            TextureSheetMode.WholeSheet => (int)MathF.Floor(progress * _textureSheetAnimationFrame),
            TextureSheetMode.SingleRow => (int)MathF.Floor(progress * tilesX) + sheet.Row * tilesX,
            _ => 0,
        };
        return TileRect(frame, tilesX, _textureSheetAnimationFrame, _textureSheetAnimationFrameSize);
    }

    /// <summary>The rectangle of frame <paramref name="frame"/> of a sheet <paramref name="tilesX"/> tiles across.</summary>
    public static Vector4 TileRect(int frame, int tilesX, int frames, Vector2 tile)
    {
        frame = ((frame % frames) + frames) % frames;
        int column = frame % tilesX,
            row = frame / tilesX;
        float x0 = tile.X * column;
        float y0 = 1 - tile.Y * (row + 1);
        return new Vector4(x0, y0, x0 + tile.X, y0 + tile.Y);
    }
}
