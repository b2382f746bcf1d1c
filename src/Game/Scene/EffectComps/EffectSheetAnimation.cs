using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;

namespace Dustwell.Game.Scene.EffectComps;

/// <summary>
/// Plays a flip-book on the main texture of the node's material: a grid of <see cref="TilingX"/> x
/// <see cref="TilingY"/> frames numbered row by row from the top-left, at a fixed rate or chosen by a curve.
/// </summary>
public sealed class EffectSheetAnimation : Component
{
    public enum PLAYMODE
    {
        DEFAULT = 0,
        CUSTOM = 1,
    }

    const string kMainTex = "_MainTex";
    const string kMainTexST = "_MainTex_ST";

    public PLAYMODE PlayMode { get; set; }

    public int TilingX { get; set; } = 2;

    public int TilingY { get; set; } = 2;

    public float DelayTime { get; set; }

    /// <summary>Repeats after the first run; negative repeats for ever.</summary>
    public int LoopingCount { get; set; }

    public bool AutoDestruct { get; set; }

    public int StartFrame { get; set; }

    public int FrameCount { get; set; }

    public float Fps { get; set; } = 10f;

    public float DurationTime { get; set; } = 1f;

    public Curve? FrameCurve { get; set; }

    Vector2 mSize;

    // The engine's renderer holds its own mesh: the mesh holder and the renderer are one component.
    MeshRenderer? mMeshFilter;
    MeshRenderer? mRenderer;
    float mStartTime;
    int mLastIndex = -999;
    bool mEnabled = true;

    public bool isPlaying => mEnabled;

    public int lastIndex => mLastIndex;

    public Vector2 size => mSize;

    // The node's mesh holder is its renderer; one is added when the node has none.
    protected override void OnCreate()
    {
        mMeshFilter = Node.GetComponent<MeshRenderer>() ?? Node.AddComponent<MeshRenderer>();
        mRenderer = mMeshFilter;
    }

    protected override void OnEnable()
    {
        mEnabled = true;
        ResetLocalValue();
        if (mRenderer is null)
        {
            Enabled = false;
            return;
        }
        // Frames past the end of the sheet (a start frame) come round through the repeated picture.
        if (mRenderer.SharedMaterial?.Properties.GetTexture(kMainTex) is { } sheet)
            sheet.Wrap = WrapMode.Repeat;
        if (DelayTime > 0)
            mRenderer.Enabled = false;
        else
            SetIndex(0);
    }

    public int GetShowIndex() => mLastIndex + StartFrame;

    public int GetMaxFrameCount() => TilingX * TilingY;

    public int GetValidFrameCount() => TilingX * TilingY - StartFrame;

    public void ResetLocalValue()
    {
        mSize = new Vector2(1f / TilingX, 1f / TilingY);
        mRenderer = Node.GetComponent<MeshRenderer>();
        mStartTime = (float)Time.GameTime;
        if (FrameCount < 1)
            FrameCount = TilingX * TilingY;
        mLastIndex = -999;
    }

    public void SetIndex(int nSetIndex)
    {
        if (mRenderer is null || nSetIndex == mLastIndex)
            return;
        int f = nSetIndex + StartFrame;
        float x = mSize.X * (f % TilingX);
        float y = 1 - mSize.Y - mSize.Y * (f / TilingX);
        // Only the fraction, dropping the integer part toward zero: later rows go negative and rely on the repeat.
        var offset = new Vector2(x - MathF.Truncate(x), y - MathF.Truncate(y));
        mRenderer.Material?.SetVector(kMainTexST, new Vector4(mSize.X, mSize.Y, offset.X, offset.Y));
        mLastIndex = nSetIndex;
    }

    protected override void OnUpdate()
    {
        if (!mEnabled || mRenderer is null || TilingX * TilingY == 0)
            return;
        float now = (float)Time.GameTime;
        if (DelayTime != 0)
        {
            if (now - mStartTime < DelayTime)
                return;
            DelayTime = 0;
            mRenderer.Enabled = true;
        }
        if (PlayMode == PLAYMODE.CUSTOM)
        {
            float t = (now - mStartTime) / DurationTime;
            if (t > 1)
            {
                int k = (int)MathF.Floor(t);
                if (LoopingCount >= 0 && LoopingCount < k)
                {
                    EndAnimation();
                    return;
                }
                t -= k;
            }
            float curve = FrameCurve?.Evaluate(t) ?? t;
            SetIndex((int)MathF.Truncate(curve * TilingX * TilingY));
            return;
        }
        if (FrameCount <= 0)
            return;
        int i = (int)MathF.Truncate((now - mStartTime) * Fps);
        if (i >= FrameCount && LoopingCount >= 0 && LoopingCount < i / FrameCount)
        {
            EndAnimation();
            return;
        }
        SetIndex(i % FrameCount);
    }

    public void EndAnimation()
    {
        mEnabled = false;
        if (AutoDestruct)
            Node.Destroy(Node);
    }
}
