/*
 * Pulses the colour of glint renderers until the component is disabled. OnStart collects them
 * once, from tagged direct children and their subtrees, so children added later are not picked up.
 * OnUpdate advances a phase and passes the colour to SetColor, which OnDisable also uses to leave
 * them white.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;

namespace Dustwell.Game.Scene.Components;

/// <summary>The pulsing glint of a selected building: its children tagged "SelectedGlint" brighten and fade.</summary>
public sealed class ObjectSelected : Component
{
    public const string kGlintTag = "SelectedGlint";
    static readonly Color kGrey = new(0.5f, 0.5f, 0.5f, 1);

    readonly List<MeshRenderer> _renderers = [];
    float _clrTime;
    MaterialProperties? _mtlProps;

    public IReadOnlyList<MeshRenderer> renderers => _renderers;

    protected override void OnStart()
    {
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var child = Node.GetChild(i);
            if (child.Tag == kGlintTag)
                _renderers.AddRange(child.GetComponentsInChildren<MeshRenderer>());
        }
        _mtlProps = new MaterialProperties();
    }

    protected override void OnUpdate()
    {
        if (_renderers.Count == 0)
            return;
        // A step per frame, not per second: the pulse follows the frame rate.
        _clrTime += 0.07f;
        if (_clrTime > MathF.Tau)
            _clrTime -= MathF.Tau;
        // Maps the cosine to 0..1: phase 0 gives k = 1 and RGB 1, phase pi gives k = 0 and RGB
        // 0.5, while alpha runs between 2 and 1.
        float k = MathF.Cos(_clrTime) * 0.5f + 0.5f;
        SetColor(new Color(kGrey.R + k * kGrey.R, kGrey.G + k * kGrey.G, kGrey.B + k * kGrey.B, kGrey.A + k * kGrey.A));
    }

    public void SetColor(Color clr)
    {
        _mtlProps ??= new MaterialProperties();
        foreach (var renderer in _renderers)
        {
            if (!renderer.IsAlive())
                continue;
            // Loads this renderer's current properties first, so writing the block back changes
            // only the colour.
            renderer.GetPropertyBlock(_mtlProps);
            _mtlProps.SetColor("_Color", clr);
            renderer.SetPropertyBlock(_mtlProps);
        }
    }

    protected override void OnDisable()
    {
        if (_renderers.Count > 0)
            SetColor(Color.White);
    }
}
