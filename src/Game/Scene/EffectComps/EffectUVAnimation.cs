/*
 * Scrolls a texture by rewriting its scale-and-offset vector on a material. OnEnable finds the
 * material, prepares the texture and works out where a single run starts and ends; OnUpdate then
 * advances the offsets and hands them to Apply, the one place that writes the vector. Without a
 * material or texture the component disables itself. The offsets live in the public properties and
 * are not reset at enabling, so a scroll enabled again goes on from where it stood.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.UI;

namespace Dustwell.Game.Scene.EffectComps;

/// <summary>
/// Scrolls a texture of the node's material (or of its interface graphic's material): for ever, or once across and
/// then stops, optionally keeping the texture's world size when the node is scaled.
/// </summary>
public sealed class EffectUVAnimation : Component
{
    const string kMainTex = "_MainTex";
    const float kSmoothing = 0.2f;

    public float ScrollSpeedX { get; set; } = 1f;

    public float ScrollSpeedY { get; set; }

    public float TilingX { get; set; } = 1f;

    public float TilingY { get; set; } = 1f;

    public float OffsetX { get; set; }

    public float OffsetY { get; set; }

    public string TexName { get; set; } = "";

    public bool UseSmoothDeltaTime { get; set; }

    public bool FixedTileSize { get; set; }

    public bool Repeat { get; set; } = true;

    public bool AutoDestruct { get; set; }

    public bool IsUIMaterial { get; set; }

    /// <summary>Reference scale and tiling of <see cref="FixedTileSize"/>; recorded at enabling when the data gives none.</summary>
    public Vector3 m_OriginalScale { get; set; }

    public Vector2 m_OriginalTiling { get; set; }

    Vector2 m_EndOffset;
    /// <summary>
    /// Progress of a single run on each axis; the run is over when either axis leaves the range 0
    /// to 1.
    /// </summary>
    Vector2 m_RepeatOffset;
    MeshRenderer? m_Renderer;
    Graphic? m_UIGraphic;
    Material? _material;
    string _scaleOffsetName = kMainTex + "_ST";
    /// <summary>
    /// Negative means no frame time has been taken in yet.
    /// </summary>
    float _smoothDelta = -1;

    protected override void OnEnable()
    {
        if (TexName.Length == 0)
            TexName = kMainTex;
        _scaleOffsetName = TexName + "_ST";
        _material = null;
        if (IsUIMaterial)
        {
            m_UIGraphic = Node.GetComponent<Graphic>();
            if (m_UIGraphic?.Material is { } shared)
            {
                // The scroll is written to a copy, so other graphics that use the same material
                // stay still.
                _material = new Material(shared);
                m_UIGraphic.Material = _material;
            }
        }
        else
        {
            m_Renderer = Node.GetComponent<MeshRenderer>();
            if (m_Renderer?.SharedMaterial is not null)
                _material = m_Renderer.Material;
        }
        if (_material is null || _material.Properties.GetTexture(TexName) is not { } texture)
        {
            Enabled = false;
            return;
        }
        // Only the fraction of the offset is applied: the picture repeats to fill the rest.
        texture.Wrap = WrapMode.Repeat;
        // A zero reference scale means none was given. Data that gives the scale must give the
        // tiling too, since both are recorded only here.
        if (FixedTileSize && m_OriginalScale == Vector3.Zero)
        {
            m_OriginalScale = Node.LossyScale;
            m_OriginalTiling = new Vector2(TilingX, TilingY);
        }
        SetScale();
        // With tiling 0.25 and offset 0 the run starts at 0.25, has 0.75 left to travel and stops
        // at offset 0.75, where the visible quarter ends exactly at the texture's edge.
        m_RepeatOffset = new Vector2(Frac(OffsetX + TilingX), Frac(OffsetY + TilingY));
        m_EndOffset = new Vector2(1 - Frac(TilingX), 1 - Frac(TilingY));
    }

    static float Frac(float v)
    {
        // Truncation keeps the sign, so a negative rest is lifted by one: -1.25 leaves -0.25 and
        // returns 0.75.
        float f = v - MathF.Truncate(v);
        return f < 0 ? f + 1 : f;
    }

    void SetScale() => Apply();

    void Apply()
    {
        _material!.SetVector(
            _scaleOffsetName,
            new Vector4(TilingX, TilingY, OffsetX - MathF.Truncate(OffsetX), OffsetY - MathF.Truncate(OffsetY))
        );
    }

    protected override void OnUpdate()
    {
        if (_material is null || !_material.IsAlive() || _material.Properties.GetTexture(TexName) is null)
            return;
        if (IsUIMaterial ? !m_UIGraphic.IsAlive() : !m_Renderer.IsAlive())
            return;
        if (FixedTileSize)
        {
            var scale = Node.LossyScale;
            // Only an axis that scrolls is rescaled, and a zero reference is skipped because it
            // divides. Tiling 2 recorded at scale 1 becomes 6 at scale 3.
            if (ScrollSpeedX != 0 && m_OriginalScale.X != 0)
                TilingX = m_OriginalTiling.X * (scale.X / m_OriginalScale.X);
            if (ScrollSpeedY != 0 && m_OriginalScale.Y != 0)
                TilingY = m_OriginalTiling.Y * (scale.Y / m_OriginalScale.Y);
        }
        float dt = Time.DeltaTime;
        // The first frame is taken whole, later ones move the average a fifth of the way: 0.010
        // followed by 0.020 gives 0.012.
        _smoothDelta = _smoothDelta < 0 ? dt : _smoothDelta + (dt - _smoothDelta) * kSmoothing;
        float step = UseSmoothDeltaTime ? _smoothDelta : dt;
        OffsetX += step * ScrollSpeedX;
        OffsetY += step * ScrollSpeedY;
        bool ended = false;
        if (!Repeat)
        {
            // Progress counts plain frame time even when the offsets move by the smoothed one.
            m_RepeatOffset += new Vector2(dt * ScrollSpeedX, dt * ScrollSpeedY);
            if (m_RepeatOffset.X < 0 || m_RepeatOffset.X > 1)
            {
                OffsetX = m_EndOffset.X;
                ended = true;
            }
            if (m_RepeatOffset.Y < 0 || m_RepeatOffset.Y > 1)
            {
                OffsetY = m_EndOffset.Y;
                ended = true;
            }
            if (ended)
                Enabled = false;
        }
        // This still runs in the frame that ends the run, so the final offset reaches the
        // material.
        Apply();
        if (ended && AutoDestruct)
            Node.Destroy(Node);
    }
}
