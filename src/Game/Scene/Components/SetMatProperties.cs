using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;

namespace Dustwell.Game.Scene.Components;

/// <summary>
/// Gives one renderer its own shader vectors while it keeps its shared material; the static renderer passes the
/// same vectors per instance when it batches the renderer.
/// </summary>
public sealed class SetMatProperties : Component
{
    static MaterialProperties? _block;

    /// <summary>One scratch block for every component: applying copies the values into the renderer.</summary>
    public static MaterialProperties block => _block ??= new MaterialProperties();

    public MeshRenderer? render { get; set; }

    public List<string> keys { get; set; } = ["_MainTex_ST", "_InstanceProp0"];

    public List<Vector4> values { get; set; } = [new(1, 1, 0, 0), Vector4.Zero];

    protected override void OnStart()
    {
        if (render is null)
            render = Node.GetComponent<MeshRenderer>();
        Refresh();
    }

    /// <summary>Publishes the listed values to the renderer, replacing whatever it held before.</summary>
    public void Refresh()
    {
        if (!render.IsAlive())
            return;
        var b = block;
        b.Clear();
        int count = Math.Min(keys.Count, values.Count);
        for (int i = 0; i < count; i++)
            b.SetVector(keys[i], values[i]);
        render.SetPropertyBlock(b);
    }
}

/// <summary>Sixteen tiling vectors of a painted terrain, read by its shaders.</summary>
public sealed class TerrainPainter : Component
{
    public List<Vector4>? tilesArray { get; set; }

    protected override void OnStart()
    {
        if (tilesArray is not null)
            return;
        tilesArray = new List<Vector4>(16);
        for (int i = 0; i < 16; i++)
            tilesArray.Add(new Vector4(1, 1, 0, 0));
    }
}

/// <summary>A curve that travels with an effect template, which the fly-reward effect reads to shape its flight.</summary>
public sealed class CurveSample : Component
{
    public Engine.Animation.Curve? _curve { get; set; }
}

/// <summary>Setters that store a value only when it differs, and say so, so that widgets redraw only on a change.</summary>
public static class SetPropertyUtil
{
    public static bool SetColor(ref Color currentValue, Color newValue)
    {
        if (
            currentValue.R == newValue.R
            && currentValue.G == newValue.G
            && currentValue.B == newValue.B
            && currentValue.A == newValue.A
        )
            return false;
        currentValue = newValue;
        return true;
    }

    public static bool SetStruct<T>(ref T currentValue, T newValue)
        where T : struct
    {
        if (EqualityComparer<T>.Default.Equals(currentValue, newValue))
            return false;
        currentValue = newValue;
        return true;
    }

    public static bool SetClass<T>(ref T? currentValue, T? newValue)
        where T : class
    {
        if ((currentValue is null && newValue is null) || (currentValue is not null && currentValue.Equals(newValue)))
            return false;
        currentValue = newValue;
        return true;
    }
}
