using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.Rendering.Post;

public enum PostProcessAntialiasing
{
    None,
}

/// <summary>
/// Runs the post-processing stack over the picture of the camera it sits beside. Each frame it blends the settings of
/// the global volumes in its volume mask (ascending priority, each by its weight, from the effects' neutral values),
/// and while any effect applies it draws: bloom, then one combining pass (bloom added, colour grading, vignette, screen
/// gradient), the screen outline, the outline blend and the Gaussian blur, each only when applied; the frame capture
/// copies the finished picture into its target. Nothing runs before <see cref="Init"/> has given it its shaders.
/// </summary>
public sealed class PostProcessLayer : Component, IImageEffect
{
    const int kMaxBloomLevels = 6;

    static readonly Type[] s_types =
    [
        typeof(Bloom),
        typeof(ColorGrading),
        typeof(Vignette),
        typeof(ScreenGradient),
        typeof(ScreenOutline),
        typeof(OutlineBlend),
        typeof(GaussianBlur),
        typeof(FrameCapture),
    ];

    readonly PostProcessEffectSettings[] _blended =
    [
        new Bloom(),
        new ColorGrading(),
        new Vignette(),
        new ScreenGradient(),
        new ScreenOutline(),
        new OutlineBlend(),
        new GaussianBlur(),
        new FrameCapture(),
    ];
    readonly bool[] _applied = new bool[8];
    readonly List<PostProcessVolume> _sorted = [];
    readonly RenderTexture?[] _down = new RenderTexture?[kMaxBloomLevels];
    readonly RenderTexture?[] _up = new RenderTexture?[kMaxBloomLevels];
    Camera? _camera;
    PostProcessResources? _resources;

    // How dark the vignette leaves each place, worked out for these settings and this size only when they change.
    RenderTexture? _vignette;
    (Vector4 Settings, Vector2 Center) _vignetteFor;

    // What the combining pass and the screen outline made of the camera's last picture, kept so that where that picture
    // did not change they need not run again: both work pixel by pixel (the outline over its neighbours too), from
    // settings that stood as they were. Let go after frames in a row that changed everywhere.
    const int kKeptFullFrames = 30;
    RenderTexture? _keptUber,
        _keptOutline;
    int _keptAt = -1;
    KeptFor _keptFor;
    int _fullFrames;

    // Which parts of the combining pass a frame draws.
    readonly record struct Stages(bool Bloom, bool PreLut, bool Lut, bool Vignette, bool Gradient)
    {
        public bool Any => Bloom || PreLut || Lut || Vignette || Gradient;
    }

    readonly record struct KeptFor(
        int Width,
        int Height,
        bool Uber,
        bool Outline,
        int UberValues,
        int UberKeywords,
        int OutlineValues,
        int OutlineKeywords,
        Texture? PreLut,
        int PreLutVersion,
        Texture? Lut,
        int LutVersion,
        Texture? VignetteTable
    );

    Material? _bloomMat,
        _uberMat,
        _outlineMat,
        _outlineBlendMat,
        _blurMat;

    /// <summary>The node whose position volumes are measured from (global volumes reach it anywhere).</summary>
    public Node? volumeTrigger { get; set; }

    /// <summary>Layers of the volumes this layer listens to.</summary>
    public int volumeLayer { get; set; }

    public PostProcessAntialiasing antialiasingMode { get; set; }

    /// <summary>Turns pixels that are not numbers into black before the passes spread them.</summary>
    public bool stopNaNPropagation { get; set; } = true;

    /// <summary>Gives the layer its shaders; until then it leaves the picture alone.</summary>
    public void Init(PostProcessResources resources)
    {
        _resources = resources;
        _vignette = null; // worked out again by the new shaders
        _bloomMat = new Material(resources.bloom, "Post Bloom");
        _uberMat = new Material(resources.uber, "Post Uber");
        _outlineMat = new Material(resources.screenOutline, "Post Screen Outline");
        _outlineBlendMat = new Material(resources.outlineBlend, "Post Outline Blend");
        _blurMat = new Material(resources.gaussianBlur, "Post Gaussian Blur");
    }

    /// <summary>The blended settings of the latest frame, for what the frame drew; null for a type the stack lacks.</summary>
    public T? GetBlended<T>()
        where T : PostProcessEffectSettings
    {
        int i = Array.IndexOf(s_types, typeof(T));
        return i >= 0 && _applied[i] ? (T)_blended[i] : null;
    }

    protected override void OnEnable()
    {
        _camera = Node.GetComponent<Camera>();
        _camera?.AddImageEffect(this);
    }

    protected override void OnDisable()
    {
        _camera?.RemoveImageEffect(this);
        LetGoOfKept();
    }

    // ---- blending --------------------------------------------------------------------------------------------------

    bool IImageEffect.WantsImage(Camera camera)
    {
        if (!IsActiveAndEnabled || _resources is null)
            return false;
        Gather();
        for (int i = 0; i < _applied.Length; i++)
            if (_applied[i])
                return true;
        return false;
    }

    /// <summary>Blends the settings of every volume that reaches this layer.</summary>
    public void Gather()
    {
        for (int i = 0; i < _blended.Length; i++)
        {
            _blended[i].ResetToNeutral();
            _applied[i] = false;
        }
        _sorted.Clear();
        // Blended again for every frame drawn: an index loop, without an enumerator.
        var live = PostProcessVolume.LiveIn(Node.World);
        for (int n = 0; n < live.Count; n++)
        {
            var v = live[n];
            if (!v.isGlobal || v.profile is null || (volumeLayer & (1 << v.Node.Layer)) == 0)
                continue;
            int at = _sorted.Count;
            while (at > 0 && _sorted[at - 1].priority > v.priority)
                at--;
            _sorted.Insert(at, v);
        }
        foreach (var v in _sorted)
        {
            float w = Math.Clamp(v.weight, 0, 1);
            if (w <= 0)
                continue;
            var profile = v.profile!;
            for (int i = 0; i < s_types.Length; i++)
            {
                if (profile.Find(s_types[i]) is not { isApplied: true } settings)
                    continue;
                _blended[i].BlendTowards(settings, w);
                _applied[i] = true;
            }
        }
    }

    // ---- drawing ---------------------------------------------------------------------------------------------------

    void IImageEffect.OnRenderImage(RenderContext context, RenderTexture source, RenderTexture? destination)
    {
        var bloom = (Bloom)_blended[0];
        var grading = (ColorGrading)_blended[1];
        var vignette = (Vignette)_blended[2];
        var gradient = (ScreenGradient)_blended[3];
        var capture = (FrameCapture)_blended[7];
        bool bloomOn = _applied[0] && bloom.intensity > 0;
        bool preLutOn = _applied[1] && grading.preLut is not null && grading.contribution > 0;
        bool lutOn = _applied[1] && grading.lut is not null && grading.contribution > 0;
        bool vignetteOn = _applied[2] && vignette.intensity > 0;
        bool gradientOn = _applied[3] && gradient.intensity > 0;
        bool uberOn = bloomOn || preLutOn || lutOn || vignetteOn || gradientOn;
        bool outlineOn = _applied[4];
        bool blendOn = _applied[5];
        bool blurOn = _applied[6] && ((GaussianBlur)_blended[6]).blurSize > 0;
        bool captureOn = _applied[7] && capture.target is not null;
        var on = new Stages(bloomOn, preLutOn, lutOn, vignetteOn, gradientOn);

        int stages = (uberOn ? 1 : 0) + (outlineOn ? 1 : 0) + (blendOn ? 1 : 0) + (blurOn ? 1 : 0);
        var (width, height) = (source.Width, source.Height);
        bool keeps =
            !bloomOn
            && !blendOn
            && !blurOn
            && (uberOn || outlineOn)
            && !context.Camera.DrawingAhead
            && context.SizeOf(destination) == (width, height)
            && (!captureOn || (capture.target!.Width, capture.target.Height) == (width, height));
        var changed = context.ChangedArea;
        if (keeps && _fullFrames >= kKeptFullFrames && NearlyWhole(changed?.Rects, width, height))
            keeps = false;
        if (!keeps)
            LetGoOfKept();
        Texture current = source;
        RenderTexture? owned = null;
        bool wroteFinal = false;

        // The last stage writes the destination itself, or the capture when there is one, which is then copied to the
        // destination: the finished picture needs no stage target of its own.
        RenderTexture? Next(ref int left, out bool final)
        {
            left--;
            final = left == 0;
            if (!final)
                return RenderTexturePool.Get(width, height, false, "Post Stage");
            return captureOn ? capture.target : destination;
        }

        void Done(RenderTexture? written, bool final)
        {
            RenderTexturePool.Release(owned);
            owned = null;
            if (final)
            {
                wroteFinal = true;
                return;
            }
            owned = written;
            current = written!;
        }

        RenderTexture? bloomTexture = bloomOn ? DrawBloom(context, source, bloom) : null;
        if (keeps)
        {
            DrawKept(context, source, destination, changed, on, outlineOn, captureOn ? capture.target : null);
            return;
        }
        int left = stages;
        if (uberOn)
        {
            var m = _uberMat!;
            SetUber(context, current, m, on, bloomTexture);
            var target = Next(ref left, out bool final);
            context.Blit(current, target, m);
            Done(target, final);
        }
        if (bloomTexture is not null)
            RenderTexturePool.Release(bloomTexture);
        if (outlineOn)
        {
            var o = (ScreenOutline)_blended[4];
            var m = _outlineMat!;
            SetOutline(o, MathF.Max(o.reslution, 0));
            var target = Next(ref left, out bool final);
            context.Blit(current, target, m);
            Done(target, final);
        }
        if (blendOn)
        {
            var target = Next(ref left, out bool final);
            context.Blit(current, target, _outlineBlendMat);
            Done(target, final);
        }
        if (blurOn)
        {
            var b = (GaussianBlur)_blended[6];
            var m = _blurMat!;
            SetVector(m, "_Blur_Params", new Vector4(b.blurSize, Math.Clamp(b.sampleCount, 1, 32), b.stdDeviation, 0));
            var across = RenderTexturePool.Get(width, height, false, "Post Blur");
            context.Blit(current, across, m, 0);
            var target = Next(ref left, out bool final);
            context.Blit(across, target, m, 1);
            RenderTexturePool.Release(across);
            Done(target, final);
        }
        if (!wroteFinal)
        {
            if (captureOn)
                context.Blit(current, capture.target, null);
            context.Blit(current, destination, null);
        }
        else if (captureOn)
            context.Blit(capture.target!, destination, null);
        RenderTexturePool.Release(owned);
    }

    // The combining pass's keywords and values for this frame; true when the vignette's table was drawn anew.
    bool SetUber(RenderContext context, Texture current, Material m, Stages on, RenderTexture? bloomTexture)
    {
        var bloom = (Bloom)_blended[0];
        var grading = (ColorGrading)_blended[1];
        var vignette = (Vignette)_blended[2];
        var gradient = (ScreenGradient)_blended[3];
        var (bloomOn, preLutOn, lutOn, vignetteOn, gradientOn) = on;
        bool drawn = false;
        Keyword(m, "BLOOM", bloomOn);
        Keyword(m, "PRE_LUT", preLutOn);
        Keyword(m, "COLOR_GRADING", lutOn);
        Keyword(m, "VIGNETTE", vignetteOn);
        Keyword(m, "SCREEN_GRADIENT", gradientOn);
        if (bloomOn)
        {
            m.SetTexture("_BloomTex", bloomTexture);
            SetVector(m, "_Bloom_Settings", new Vector4(bloom.intensity, 0, 0, 0));
            SetVector(m, "_Bloom_Color", bloom.color.ToVector4());
        }
        if (preLutOn || lutOn)
        {
            SetTextureIfChanged(m, "_PreLut", grading.preLut);
            SetTextureIfChanged(m, "_Lut2D", grading.lut);
            SetVector(m, "_Lut_Params", new Vector4(Math.Clamp(grading.contribution, 0, 1), 0, 0, 0));
        }
        if (vignetteOn)
        {
            SetVector(m, "_Vignette_Color", vignette.color.ToVector4());
            SetVector(m, "_Vignette_Center", new Vector4(vignette.center, 0, 0));
            var settings = new Vector4(
                vignette.intensity * 3f,
                vignette.smoothness,
                Math.Clamp(vignette.roundness, 0, 1),
                0
            );
            SetVector(m, "_Vignette_Settings", settings);
            drawn = DrawVignette(context, current, m, (settings, vignette.center));
        }
        if (gradientOn)
        {
            SetVector(m, "_ScreenGradient_TopColor", gradient.topColor.ToVector4());
            SetVector(m, "_ScreenGradient_ButtomColor", gradient.buttomColor.ToVector4());
            SetVector(
                m,
                "_ScreenGradient_Parameter",
                new Vector4(gradient.left, gradient.right, gradient.offset, gradient.intensity)
            );
        }
        return drawn;
    }

    void SetOutline(ScreenOutline o, float reach)
    {
        var m = _outlineMat!;
        // Neighbours a whole number of pixels away are read texel by texel, the same values for less work.
        Keyword(m, "WHOLE_TEXELS", reach == MathF.Floor(reach) && reach <= 4096);
        SetVector(m, "_OutlineColor", o.outLineColor.ToVector4());
        SetVector(m, "_Outline_Params", new Vector4(o.reslution, o.threshold, o.offset, 0));
    }

    void LetGoOfKept()
    {
        if (_keptUber is null && _keptOutline is null)
            return;
        RenderTexturePool.Release(_keptUber);
        RenderTexturePool.Release(_keptOutline);
        _keptUber = _keptOutline = null;
        _keptAt = -1;
    }

    static RenderTexture Kept(ref RenderTexture? kept, int width, int height, string name)
    {
        if (kept is not null && (kept.Width != width || kept.Height != height))
        {
            RenderTexturePool.Release(kept);
            kept = null;
        }
        return kept ??= RenderTexturePool.Get(width, height, false, name);
    }

    // The combining pass and the outline into the pictures kept of them, over the places where the camera's picture
    // changed since the one they hold (everywhere when that is not known or the settings moved), then the last of them
    // copied out to the capture and the destination.
    void DrawKept(
        RenderContext context,
        RenderTexture source,
        RenderTexture? destination,
        ChangedArea? changed,
        Stages on,
        bool outlineOn,
        RenderTexture? capture
    )
    {
        var (width, height) = (source.Width, source.Height);
        var m = _uberMat!;
        bool tableDrawn = false;
        var grading = (ColorGrading)_blended[1];
        // Kept only without bloom, which spreads a pixel over its neighbourhood.
        bool uberOn = on.Any;
        bool tablesOn = on.PreLut || on.Lut;
        if (uberOn)
            tableDrawn = SetUber(context, source, m, on, null);
        var o = (ScreenOutline)_blended[4];
        float reach = MathF.Max(o.reslution, 0);
        if (outlineOn)
            SetOutline(o, reach);
        var key = new KeptFor(
            width,
            height,
            uberOn,
            outlineOn,
            uberOn ? m.Properties.Version : 0,
            uberOn ? m.KeywordVersion : 0,
            outlineOn ? _outlineMat!.Properties.Version : 0,
            outlineOn ? _outlineMat!.KeywordVersion : 0,
            tablesOn ? grading.preLut : null,
            tablesOn ? grading.preLut?.Version ?? 0 : 0,
            tablesOn ? grading.lut : null,
            tablesOn ? grading.lut?.Version ?? 0 : 0,
            on.Vignette ? _vignette : null
        );
        bool partial =
            changed is { Rects: not null }
            && changed.Since == _keptAt
            && key == _keptFor
            && !tableDrawn
            && changed.Width == width
            && changed.Height == height;
        var rects = partial && !NearlyWhole(changed!.Rects, width, height) ? changed.Rects : null;
        _fullFrames = rects is null ? _fullFrames + 1 : 0;
        Texture current = source;
        RenderTexture last = null!;
        // Where the last kept picture was drawn again this frame; null, all of it.
        IReadOnlyList<(int X, int Y, int W, int H)>? redrawn = rects;
        if (uberOn)
        {
            last = Kept(ref _keptUber, width, height, "Post Kept");
            if (rects is null)
                context.Blit(current, last, m);
            else if (rects.Count > 0)
                context.Blit(current, last, m, 0, rects);
            current = last;
        }
        if (outlineOn)
        {
            last = Kept(ref _keptOutline, width, height, "Post Kept Outline");
            if (rects is null)
                context.Blit(current, last, _outlineMat);
            else if (rects.Count > 0)
            {
                redrawn = Widened(rects, (int)MathF.Ceiling(reach) + 1, width, height);
                context.Blit(current, last, _outlineMat!, 0, redrawn);
            }
        }
        _keptAt = changed?.Now ?? -1;
        _keptFor = key;
        if (capture is not null)
            context.Copy(last, capture);
        context.Copy(last, destination);
        if (destination is null)
            context.NoteScreenFromKept(last, redrawn);
    }

    // Rectangles over nine tenths of the picture or more are drawn as one pass over all of it: a copy kept is then
    // worth no more than what it costs.
    static bool NearlyWhole(IReadOnlyList<(int X, int Y, int W, int H)>? rects, int width, int height)
    {
        if (rects is null)
            return true;
        long area = 0;
        // Index loops: an enumerator over the list's interface would be made anew every frame.
        for (int i = 0; i < rects.Count; i++)
            area += (long)rects[i].W * rects[i].H;
        return area * 10 >= (long)width * height * 9;
    }

    readonly List<(int X, int Y, int W, int H)> _widened = new(256);

    // The rectangles grown by the pass's reach, inside the picture.
    List<(int X, int Y, int W, int H)> Widened(
        IReadOnlyList<(int X, int Y, int W, int H)> rects,
        int by,
        int width,
        int height
    )
    {
        _widened.Clear();
        for (int i = 0; i < rects.Count; i++)
        {
            var (x, y, w, h) = rects[i];
            int x0 = Math.Max(x - by, 0),
                y0 = Math.Max(y - by, 0),
                x1 = Math.Min(x + w + by, width),
                y1 = Math.Min(y + h + by, height);
            _widened.Add((x0, y0, x1 - x0, y1 - y0));
        }
        return _widened;
    }

    // The vignette's darkening at every place of the picture, drawn again only when its settings or the size change.
    bool DrawVignette(RenderContext context, Texture source, Material m, (Vector4 Settings, Vector2 Center) settings)
    {
        if (_vignette is null || _vignette.Width != source.Width || _vignette.Height != source.Height)
            _vignette = new RenderTexture(source.Width, source.Height, false, "Post Vignette")
            {
                Filter = FilterMode.Point,
            };
        else if (_vignetteFor == settings)
        {
            SetTextureIfChanged(m, "_VignetteTex", _vignette);
            return false;
        }
        context.Blit(source, _vignette, m, 1);
        // A camera drawn ahead under a cover draws one pixel: the whole table is worked out at its first real drawing.
        _vignetteFor = context.Camera.DrawingAhead ? default : settings;
        SetTextureIfChanged(m, "_VignetteTex", _vignette);
        return true;
    }

    RenderTexture DrawBloom(RenderContext context, Texture source, Bloom bloom)
    {
        var m = _bloomMat!;
        float knee = Math.Max(bloom.threshold * bloom.softKnee, 1e-4f);
        SetVector(m, "_Threshold", new Vector4(bloom.threshold, bloom.threshold - knee, knee * 2, 0.25f / knee));
        int levels = Math.Clamp((int)MathF.Round(bloom.diffusion), 1, kMaxBloomLevels);
        // The glow starts at a quarter of the picture's size: it is soft anyway, and the software renderer pays for
        // every pixel of every pass.
        int w = Math.Max(source.Width / 4, 1),
            h = Math.Max(source.Height / 4, 1);
        int made = 0;
        for (int i = 0; i < levels; i++)
        {
            if (i > 0 && (w < 8 || h < 8))
                break;
            _down[i] = RenderTexturePool.Get(w, h, false, "Bloom Down");
            context.Blit(i == 0 ? source : _down[i - 1]!, _down[i], m, i == 0 ? 0 : 1);
            made++;
            w = Math.Max(w / 2, 1);
            h = Math.Max(h / 2, 1);
        }
        Texture last = _down[made - 1]!;
        for (int i = made - 2; i >= 0; i--)
        {
            _up[i] = RenderTexturePool.Get(_down[i]!.Width, _down[i]!.Height, false, "Bloom Up");
            m.SetTexture("_BloomTex", _down[i]);
            context.Blit(last, _up[i], m, 2);
            if (i < made - 2)
                RenderTexturePool.Release(_up[i + 1]);
            last = _up[i]!;
        }
        for (int i = 0; i < made; i++)
        {
            if (made > 1)
                RenderTexturePool.Release(_down[i]);
            _down[i] = _up[i] = null;
        }
        // With one level the glow is the prefiltered image itself; else the top of the way up.
        return (RenderTexture)last;
    }

    static void Keyword(Material m, string keyword, bool on)
    {
        if (on)
            m.EnableKeyword(keyword);
        else
            m.DisableKeyword(keyword);
    }

    // Values are written only when they change, so that a still frame sends no uniforms again.
    static void SetVector(Material m, string name, Vector4 value)
    {
        if (m.Properties.Has(name) && m.Properties.GetVector(name) == value)
            return;
        m.SetVector(name, value);
    }

    static void SetTextureIfChanged(Material m, string name, Texture? value)
    {
        if (m.Properties.Has(name) && ReferenceEquals(m.Properties.GetTexture(name), value))
            return;
        m.SetTexture(name, value);
    }
}
