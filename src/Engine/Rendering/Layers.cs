namespace Dustwell.Engine.Rendering;

/// <summary>
/// The named node layers (0..31) that cameras cull by and ray casts filter by. A mask has bit n set for layer n.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int Ground = 8;
    public const int Building = 9;
    public const int DynamicObject = 10;
    public const int GrabMask = 11;
    public const int LodEff = 12;
    public const int PostProcess = 13;

    public const int Everything = -1;

    /// <summary>The default ray-cast mask: every layer but IgnoreRaycast.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    static readonly string[] s_names = Build();

    static string[] Build()
    {
        var names = new string[32];
        names[Default] = "Default";
        names[1] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[4] = "Water";
        names[UI] = "UI";
        names[Ground] = "ground";
        names[Building] = "Building";
        names[DynamicObject] = "DynamicObject";
        names[GrabMask] = "GrabMask";
        names[LodEff] = "LodEff";
        names[PostProcess] = "PostProcess";
        for (int i = 0; i < names.Length; i++)
            names[i] ??= "";
        return names;
    }

    /// <summary>The layer of that name (ordinal match), or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (name.Length == 0)
            return -1;
        for (int i = 0; i < s_names.Length; i++)
            if (string.Equals(s_names[i], name, StringComparison.Ordinal))
                return i;
        return -1;
    }

    /// <summary>The name of a layer, "" for an unnamed one.</summary>
    public static string LayerToName(int layer) => (uint)layer < 32 ? s_names[layer] : "";

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params ReadOnlySpan<string> names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int layer = NameToLayer(n);
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => (uint)layer < 32 && (mask & (1 << layer)) != 0;
}
