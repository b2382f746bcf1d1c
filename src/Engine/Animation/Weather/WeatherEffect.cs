using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using EngineCamera = Dustwell.Engine.Rendering.Camera;

namespace Dustwell.Engine.Animation.Weather;

/// <summary>What a weather effect shows.</summary>
public enum WeatherKind
{
    Rain,
    Sand,
}

/// <summary>
/// The picture of a weather: rain as thin streaks falling through the view in front of the camera it hangs under,
/// with a cool veil over the scene; a sand storm as soft dust clouds drifting with the wind across the town, with a
/// warm haze before the camera. Everything is one mesh rebuilt in place each frame, so it allocates nothing while it
/// plays. Its fade-out is a clip of its own, named by <see cref="OutClip"/>, that takes <see cref="alpha"/> to zero.
/// </summary>
public sealed class WeatherEffect : Component
{
    public const string kAlphaChannel = "WeatherEffect.alpha";
    const int kPuffRim = 8;
    const int kTransparentQueue = 3000;

    static WeatherEffect() =>
        ClipChannels.Register<WeatherEffect>(kAlphaChannel, (effect, value) => effect.alpha = value);

    /// <summary>Rain or sand.</summary>
    public WeatherKind Kind { get; set; } = WeatherKind.Rain;

    /// <summary>Streaks of rain, or dust banks of sand.</summary>
    public int Count { get; set; } = 420;

    /// <summary>Fall speed of rain in its view, or drift speed of sand along the wind, in units a second.</summary>
    public float Speed { get; set; } = 26;

    /// <summary>Colour of the streaks or the dust; its alpha is the strength.</summary>
    public Color Tint { get; set; } = new(0.85f, 0.9f, 0.95f, 0.55f);

    /// <summary>Colour of the veil (rain) or haze (sand) over the whole view.</summary>
    public Color Veil { get; set; } = new(0.3f, 0.37f, 0.45f, 0.2f);

    /// <summary>Name of the fade-out clip.</summary>
    public string OutClip { get; set; } = "";

    public float FadeSeconds { get; set; } = 2;

    /// <summary>Wind direction over the ground (x, z) for sand, and the lean of the rain.</summary>
    public Vector2 Wind { get; set; } = new(1, 0.35f);

    /// <summary>Half the side of the square of dust banks around the point the camera looks at.</summary>
    public float Reach { get; set; } = 70;

    /// <summary>Dust streaks of a sand storm, racing across the view.</summary>
    public int Streaks { get; set; }

    /// <summary>Colour of the dust streaks; its alpha is their strength.</summary>
    public Color StreakTint { get; set; } = new(0.95f, 0.88f, 0.72f, 0.6f);

    float _alpha = 1;
    Mesh? _mesh;
    Material? _material;
    Vector3[] _positions = [];
    Vector3[] _drops = [];
    float[] _sizes = [];
    Random _random = new(7);

    /// <summary>Strength of the whole effect, 1 while it plays and down to 0 at the end of its fade-out.</summary>
    public float alpha
    {
        get => _alpha;
        set
        {
            _alpha = Math.Clamp(value, 0, 1);
            _material?.SetColor("_Color", new Color(1, 1, 1, _alpha));
        }
    }

    protected override void OnStart()
    {
        Build();
        Step(0);
    }

    protected override void OnUpdate() => Step(Time.DeltaTime);

    void Build()
    {
        bool sand = Kind == WeatherKind.Sand;
        int quads = sand ? Streaks + 1 : Count + 1;
        int puffs = sand ? Count : 0;
        int vertexCount = quads * 4 + puffs * (kPuffRim + 1);
        _positions = new Vector3[vertexCount];
        var colors = new Color32[vertexCount];
        var uvs = new Vector2[vertexCount];
        var indices = new List<int>(quads * 6 + puffs * kPuffRim * 3);
        _drops = new Vector3[sand ? puffs + Streaks : Count];
        _sizes = new float[_drops.Length];
        var streak = Tint.ToColor32();
        var veil = Veil.ToColor32();
        int v = 0;
        if (sand)
        {
            var rim = (Tint with { A = 0 }).ToColor32();
            for (int i = 0; i < puffs; i++)
            {
                // High enough that the cloud, facing the camera, does not cut into the ground.
                _sizes[i] = 3.5f + (float)_random.NextDouble() * 5.5f;
                float height = _sizes[i] * 0.55f + (float)_random.NextDouble() * 2.5f;
                _drops[i] = new Vector3(Spread(Reach), height, Spread(Reach));
                colors[v] = Tint.ToColor32() with { A = (byte)(Tint.A * (0.55f + 0.45f * _random.NextSingle()) * 255) };
                for (int k = 1; k <= kPuffRim; k++)
                {
                    colors[v + k] = rim;
                    indices.Add(v);
                    indices.Add(v + k);
                    indices.Add(v + k % kPuffRim + 1);
                }
                v += kPuffRim + 1;
            }
            var dust = StreakTint.ToColor32();
            for (int i = 0; i < Streaks; i++)
            {
                float z = 4 + MathF.Pow((float)_random.NextDouble(), 0.8f) * 30;
                _drops[puffs + i] = new Vector3(Spread(1.2f), Spread(1.1f), z);
                _sizes[puffs + i] = 0.5f + (float)_random.NextDouble();
                AddQuad(indices, v);
                for (int k = 0; k < 4; k++)
                    colors[v + k] = k is 0 or 3 ? dust with { A = 0 } : dust;
                v += 4;
            }
        }
        else
        {
            for (int i = 0; i < Count; i++)
            {
                float z = 3 + MathF.Pow((float)_random.NextDouble(), 0.7f) * 32;
                _drops[i] = new Vector3(Spread(1), Spread(1), z);
                _sizes[i] = 0.6f + 0.5f * (float)_random.NextDouble();
                AddQuad(indices, v);
                for (int k = 0; k < 4; k++)
                    colors[v + k] = k is 0 or 3 ? streak with { A = 0 } : streak;
                v += 4;
            }
        }
        AddQuad(indices, v);
        for (int k = 0; k < 4; k++)
            colors[v + k] = veil;
        _mesh = new Mesh(Kind + " weather") { IsDynamic = true };
        _mesh.SetPositions(_positions);
        _mesh.SetColors(colors);
        _mesh.SetUvs(uvs);
        _mesh.SetIndices([.. indices]);
        var renderer = Node.GetOrAddComponent<MeshRenderer>();
        renderer.Mesh = _mesh;
        // In the transparent queue, so that it blends over the finished scene and is not drawn over by it.
        _material = ShaderLibrary.CreateMaterial(ShaderLibrary.Transparent, Kind + " weather");
        _material.RenderQueue = kTransparentQueue;
        renderer.SharedMaterial = _material;
        alpha = _alpha;
        if (OutClip.Length > 0)
        {
            var player = Node.GetOrAddComponent<ClipPlayer>();
            player.PlayAutomatically = false;
            player.AddClip(
                new Clip(OutClip) { Wrap = ClipWrap.ClampForever }.AddChannel(
                    "",
                    kAlphaChannel,
                    Curve.Linear(0, 1, FadeSeconds, 0)
                ),
                OutClip
            );
            // Bound now, so that the period's end that fades the weather out makes nothing.
            player.BindAll();
        }
    }

    float Spread(float half) => ((float)_random.NextDouble() * 2 - 1) * half;

    static void AddQuad(List<int> indices, int at)
    {
        indices.Add(at);
        indices.Add(at + 1);
        indices.Add(at + 2);
        indices.Add(at + 2);
        indices.Add(at + 3);
        indices.Add(at);
    }

    EngineCamera? ViewCamera => Node.GetComponentInParent<EngineCamera>() ?? EngineCamera.Main;

    void Step(float dt)
    {
        if (_mesh is null || ViewCamera is not { } camera)
            return;
        if (Kind == WeatherKind.Sand)
            StepSand(dt, camera);
        else
            StepRain(dt, camera);
        _mesh.MarkChanged();
        _mesh.RecalculateBounds();
    }

    /// <summary>
    /// Streaks live in the camera's own space, spread over the view at each depth; they fall at a speed that looks
    /// the same at every depth and start again at the top when they leave the bottom.
    /// </summary>
    void StepRain(float dt, EngineCamera camera)
    {
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180);
        float aspect = camera.Aspect;
        float lean = Wind.X * 0.18f;
        for (int i = 0; i < _drops.Length; i++)
        {
            ref var d = ref _drops[i];
            d.Y -= Speed * dt / d.Z;
            if (d.Y < -1.1f)
                d.Y += 2.2f;
            float halfH = d.Z * tan;
            float halfW = halfH * aspect;
            var centre = new Vector3(d.X * halfW * 1.1f, d.Y * halfH, d.Z);
            float length = _sizes[i] * halfH * 0.09f;
            float width = halfH * 0.0035f;
            var down = new Vector3(lean * length, -length, 0);
            int v = i * 4;
            _positions[v] = centre - down * 0.5f - new Vector3(width, 0, 0);
            _positions[v + 1] = centre + down * 0.5f - new Vector3(width, 0, 0);
            _positions[v + 2] = centre + down * 0.5f + new Vector3(width, 0, 0);
            _positions[v + 3] = centre - down * 0.5f + new Vector3(width, 0, 0);
        }
        int veil = _drops.Length * 4;
        float z = camera.NearClipPlane + 0.05f;
        float h = z * tan * 1.2f,
            w = h * aspect;
        _positions[veil] = new Vector3(-w, -h, z);
        _positions[veil + 1] = new Vector3(-w, h, z);
        _positions[veil + 2] = new Vector3(w, h, z);
        _positions[veil + 3] = new Vector3(w, -h, z);
    }

    /// <summary>
    /// Dust banks drift with the wind over a square around the point the camera looks at and come back in on the
    /// other side, each a soft cloud facing the camera; dust streaks race across the view along the wind at every
    /// depth, and the brown veil sits just before the camera.
    /// </summary>
    void StepSand(float dt, EngineCamera camera)
    {
        var cam = camera.Node;
        var eye = cam.Position;
        var right = cam.Right;
        var up = cam.Up;
        var forward = cam.Forward;
        var ground = forward.Y < -0.05f ? eye + forward * (-eye.Y / forward.Y) : eye with { Y = 0 };
        var wind = Vector2.Normalize(Wind);
        var drift = wind * Speed * dt;
        int puffs = Count;
        int v = 0;
        for (int i = 0; i < puffs; i++)
        {
            ref var d = ref _drops[i];
            d.X = ground.X + Wrap(d.X + drift.X - ground.X);
            d.Z = ground.Z + Wrap(d.Z + drift.Y - ground.Z);
            float r = _sizes[i];
            _positions[v] = d;
            for (int k = 0; k < kPuffRim; k++)
            {
                float a = k * MathF.Tau / kPuffRim;
                _positions[v + 1 + k] = d + (right * MathF.Cos(a) * 1.7f + up * MathF.Sin(a) * 0.5f) * r;
            }
            v += kPuffRim + 1;
        }
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180);
        float aspect = camera.Aspect;
        // The wind as seen on screen, flattened so that the streaks run low and long.
        var wind3 = new Vector3(wind.X, 0, wind.Y);
        var across = new Vector2(Vector3.Dot(wind3, right), Vector3.Dot(wind3, up) * 0.35f);
        across = across.LengthSquared() > 1e-4f ? Vector2.Normalize(across) : Vector2.UnitX;
        for (int i = puffs; i < _drops.Length; i++)
        {
            ref var d = ref _drops[i];
            float step = Speed * 2 * dt / d.Z;
            d.X += across.X * step;
            d.Y += across.Y * step;
            d.X =
                d.X > 1.2f ? d.X - 2.4f
                : d.X < -1.2f ? d.X + 2.4f
                : d.X;
            d.Y =
                d.Y > 1.1f ? d.Y - 2.2f
                : d.Y < -1.1f ? d.Y + 2.2f
                : d.Y;
            float halfH = d.Z * tan;
            float halfW = halfH * aspect;
            var centre = eye + right * (d.X * halfW) + up * (d.Y * halfH) + forward * d.Z;
            float length = _sizes[i] * halfH * 0.16f;
            float width = halfH * 0.004f;
            var along = (right * across.X + up * across.Y) * length;
            var side = (up * across.X - right * across.Y) * width;
            // The tail (first and last corner) is clear, the head carries the dust.
            _positions[v] = centre - along * 0.5f - side;
            _positions[v + 1] = centre + along * 0.5f - side;
            _positions[v + 2] = centre + along * 0.5f + side;
            _positions[v + 3] = centre - along * 0.5f + side;
            v += 4;
        }
        float z = camera.NearClipPlane + 0.05f;
        float h = z * tan * 1.2f,
            w = h * aspect;
        var middle = eye + forward * z;
        _positions[v] = middle - right * w - up * h;
        _positions[v + 1] = middle - right * w + up * h;
        _positions[v + 2] = middle + right * w + up * h;
        _positions[v + 3] = middle + right * w - up * h;
    }

    float Wrap(float x) =>
        x > Reach ? x - 2 * Reach
        : x < -Reach ? x + 2 * Reach
        : x;
}
