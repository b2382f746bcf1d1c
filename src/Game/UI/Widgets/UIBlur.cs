using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.UI;

namespace Dustwell.Game.UI.Widgets;

/// <summary>
/// A frosted background: after its camera has drawn, the picture published as "_GrabTextureForBlur" is blurred in a
/// few separable passes into a texture that the raw image on the same node shows, and that is published as
/// "_GrabBlurTexture".
/// </summary>
public sealed class UIBlur : Component
{
    public const string kBlurShader = "Hidden/SeparableGlassBlur";
    public const string kUIShader = "KX/UI/Blur";
    public const string kSourceTexture = "_GrabTextureForBlur";
    public const string kResultTexture = "_GrabBlurTexture";

    /// <summary>The keyword that makes the blur shader run its spreading pass (its pass 1).</summary>
    public const string kSpreadPass = "BLUR_SPREAD";

    Shader? mBlurShader;
    Shader? mUIShader;
    Material? mMaterial;
    Material? mSpreadMaterial;
    Material? mUIMaterial;
    RenderTexture? mRT;
    RawImage? rawImage;
    Camera? _hooked;

    /// <summary>Size divisor of the result and of the work targets.</summary>
    public int downSample { get; set; } = 1;

    public int iterations { get; set; } = 3;

    /// <summary>How far apart the samples of a pass lie, in pixels of the screen times the pass number.</summary>
    public float blurSpread { get; set; } = 0.6f;

    /// <summary>The camera after whose drawing the blur runs.</summary>
    public Camera? mUICamera { get; set; }

    /// <summary>The blurred picture.</summary>
    public RenderTexture? result => mRT;

    protected override void OnCreate()
    {
        mBlurShader = WidgetLoader.current.FindShader(kBlurShader);
        mUIShader = WidgetLoader.current.FindShader(kUIShader);
        int ds = Math.Max(1, downSample);
        mRT = new RenderTexture(Math.Max(1, UIScreen.Width / ds), Math.Max(1, UIScreen.Height / ds), false, "UIBlur");
        rawImage = GetComponent<RawImage>();
        if (rawImage is not null)
            rawImage.Texture = mRT;
    }

    /// <summary>Frosted backgrounds enabled now; the interface camera grabs the picture behind them only while any is.</summary>
    public static int liveCount { get; private set; }

    protected override void OnEnable()
    {
        liveCount++;
        Hook(mUICamera);
    }

    protected override void OnDisable()
    {
        liveCount--;
        Hook(null);
    }

    protected override void OnUpdate()
    {
        if (!ReferenceEquals(_hooked, mUICamera))
            Hook(mUICamera);
    }

    protected override void OnDestroy() => mRT = null;

    void Hook(Camera? camera)
    {
        if (_hooked is not null)
            _hooked.Drawing -= OnCameraDrawing;
        _hooked = camera;
        if (camera is not null)
            camera.Drawing += OnCameraDrawing;
    }

    void OnCameraDrawing(CameraEvent point, RenderContext context)
    {
        if (point != CameraEvent.AfterTransparent || mBlurShader is null || mUIShader is null || rawImage is null)
            return;
        if (mUIMaterial is null)
        {
            mUIMaterial = new Material(mUIShader, "UIBlur");
            rawImage.Material = mUIMaterial;
            mMaterial = new Material(mBlurShader, "UIBlur passes");
            mSpreadMaterial = new Material(mBlurShader, "UIBlur spread");
            mSpreadMaterial.EnableKeyword(kSpreadPass);
        }
        var source = Shader.Globals.GetTexture(kSourceTexture);
        if (source is null || !source.IsAlive() || mRT is null)
            return;
        int sw = UIScreen.Width,
            sh = UIScreen.Height;
        int ds = Math.Max(1, downSample);
        int tw = Math.Max(1, sw / (2 * ds)),
            th = Math.Max(1, sh / (2 * ds));
        var temp1 = RenderTexturePool.Get(tw, th, false, "_Temp1");
        var temp2 = RenderTexturePool.Get(tw, th, false, "_Temp2");
        temp1.Filter = temp2.Filter = FilterMode.Bilinear;
        context.Blit(source, temp1, mMaterial);
        for (int i = 1; i <= iterations; i++)
        {
            Shader.SetGlobalVector("offsets", new Vector4(blurSpread * i * 2 / sw, 0, 0, 0));
            context.Blit(temp1, temp2, mSpreadMaterial);
            Shader.SetGlobalVector("offsets", new Vector4(0, blurSpread * i * 2 / sh, 0, 0));
            context.Blit(temp2, temp1, mSpreadMaterial);
        }
        context.Blit(temp1, mRT, mMaterial);
        Shader.SetGlobalTexture(kResultTexture, mRT);
        context.SetRenderTarget(null);
        RenderTexturePool.Release(temp1);
        RenderTexturePool.Release(temp2);
    }
}
