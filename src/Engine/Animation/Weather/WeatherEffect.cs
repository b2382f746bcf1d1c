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
    const int kPuffRim = 6;

    static WeatherEffect() =>
        ClipChannels.Register<WeatherEffect>(kAlphaChannel, (effect, value) => effect.alpha = value);

    /// <summary>Rain or sand.</summary>
    public WeatherKind Kind { get; set; } = WeatherKind.Rain;

    /// <summary>Streaks of rain, or dust clouds of sand.</summary>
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

    /// <summary>Half the side of the square the sand storm covers around the town.</summary>
    public float Reach { get; set; } = 70;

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
        int quads = Kind == WeatherKind.Sand ? 0 : Count + 1;
        int puffs = Kind == WeatherKind.Sand ? Count : 0;
        int vertexCount = quads * 4 + puffs * (kPuffRim + 1) + (Kind == WeatherKind.Sand ? 4 : 0);
        _positions = new Vector3[vertexCount];
        var colors = new Color32[vertexCount];
        var uvs = new Vector2[vertexCount];
        var indices = new List<int>(quads * 6 + puffs * kPuffRim * 3 + 6);
        _drops = new Vector3[Kind == WeatherKind.Sand ? puffs : Count];
        _sizes = new float[_drops.Length];
        var streak = Tint.ToColor32();
        var veil = Veil.ToColor32();
        int v = 0;
        if (Kind == WeatherKind.Sand)
        {
            var rim = Tint with { A = 0 };
            for (int i = 0; i < puffs; i++)
            {
                _drops[i] = new Vector3(Spread(Reach), 0.4f + (float)_random.NextDouble() * 9, Spread(Reach));
                _sizes[i] = 5 + (float)_random.NextDouble() * 9;
                colors[v] = Tint.ToColor32() with { A = (byte)(Tint.A * (0.6f + 0.4f * _random.NextSingle()) * 255) };
                for (int k = 1; k <= kPuffRim; k++)
                {
                    colors[v + k] = rim.ToColor32();
                    indices.Add(v);
                    indices.Add(v + k);
                    indices.Add(v + k % kPuffRim + 1);
                }
                v += kPuffRim + 1;
            }
            AddQuad(indices, v);
            for (int k = 0; k < 4; k++)
                colors[v + k] = veil;
        }
        else
        {
            for (int i = 0; i < Count; i++)
            {
                float z = 3 + MathF.Pow((float)_random.NextDouble(), 0.7f) * 32;
                _drops[i] = new Vector3(Spread(1), Spread(1), z);
                _sizes[i] = 0.6f + 0.5f * (float)_random.NextDouble();
                AddQuad(indices, v + i * 4);
                for (int k = 0; k < 4; k++)
                    colors[v + i * 4 + k] = k is 0 or 3 ? streak with { A = 0 } : streak;
            }
            int veilAt = Count * 4;
            AddQuad(indices, veilAt);
            for (int k = 0; k < 4; k++)
                colors[veilAt + k] = veil;
        }
        _mesh = new Mesh(Kind + " weather") { IsDynamic = true };
        _mesh.SetPositions(_positions);
        _mesh.SetColors(colors);
        _mesh.SetUvs(uvs);
        _mesh.SetIndices([.. indices]);
        var renderer = Node.GetOrAddComponent<MeshRenderer>();
        renderer.Mesh = _mesh;
        _material = ShaderLibrary.CreateMaterial(ShaderLibrary.Transparent, Kind + " weather");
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
    /// Dust clouds drift with the wind over a square around the town and come back in on the other side; each faces
    /// the camera. The haze sits just before the camera.
    /// </summary>
    void StepSand(float dt, EngineCamera camera)
    {
        var cam = camera.Node;
        var right = cam.Right;
        var up = cam.Up;
        var wind = Vector2.Normalize(Wind) * Speed * dt;
        for (int i = 0; i < _drops.Length; i++)
        {
            ref var d = ref _drops[i];
            d.X = Wrap(d.X + wind.X);
            d.Z = Wrap(d.Z + wind.Y);
            float r = _sizes[i];
            int v = i * (kPuffRim + 1);
            _positions[v] = d;
            for (int k = 0; k < kPuffRim; k++)
            {
                float a = k * MathF.Tau / kPuffRim;
                _positions[v + 1 + k] = d + (right * MathF.Cos(a) + up * MathF.Sin(a) * 0.6f) * r;
            }
        }
        int haze = _drops.Length * (kPuffRim + 1);
        var forward = cam.Forward;
        float z = camera.NearClipPlane + 0.05f;
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180);
        float h = z * tan * 1.2f,
            w = h * camera.Aspect;
        var centre = cam.Position + forward * z;
        _positions[haze] = centre - right * w - up * h;
        _positions[haze + 1] = centre - right * w + up * h;
        _positions[haze + 2] = centre + right * w + up * h;
        _positions[haze + 3] = centre + right * w - up * h;
    }

    float Wrap(float x) =>
        x > Reach ? x - 2 * Reach
        : x < -Reach ? x + 2 * Reach
        : x;
}
