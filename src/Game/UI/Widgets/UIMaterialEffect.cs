using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;

namespace Dustwell.Game.UI.Widgets;

/// <summary>
/// The base of the interface's material effects (grey, stylised card): every element that shows one source material
/// with one effect shares a single effect copy of that material, made on first use and let go when the last of them
/// gives it back. Copies are keyed by the source material itself and the kind of effect, so no two effects or
/// materials can ever land on the same copy.
/// </summary>
public class UIMaterialEffect : Component
{
    /// <summary>Which shared copy: the material it was made from and the effect that made it.</summary>
    public readonly record struct EffectKey(Material Source, Type Effect)
    {
        public bool Equals(EffectKey other) => ReferenceEquals(Source, other.Source) && Effect == other.Effect;

        public override int GetHashCode() => HashCode.Combine(Source.InstanceId, Effect);
    }

    /// <summary>A shared effect copy and the number of components holding it.</summary>
    public sealed class MaterialEntry(Material material)
    {
        public Material? material = material;
        public int referenceCount;

        /// <summary>Lets the copy go at once.</summary>
        public void Release() => material = null;
    }

    static readonly Dictionary<EffectKey, MaterialEntry> s_cacheMat = [];

    /// <summary>The shared copies, by source material and effect.</summary>
    public static IReadOnlyDictionary<EffectKey, MaterialEntry> cacheMat => s_cacheMat;

    /// <summary>The key of the copy this component holds; none when it holds none.</summary>
    protected EffectKey? curHash;

    /// <summary>The copy this component holds.</summary>
    protected Material? newMat;

    /// <summary>The key of the copy of <paramref name="srcMat"/> for this component's effect.</summary>
    protected virtual EffectKey GetEffMatHash(Material srcMat) => new(srcMat, GetType());

    /// <summary>A new effect copy of <paramref name="srcMat"/>.</summary>
    protected virtual Material? CreateEffMat(Material srcMat) => new(srcMat) { Name = "UIGray#" + srcMat.InstanceId };

    /// <summary>The shared effect copy for <paramref name="srcMat"/>, or the source itself when no copy results.</summary>
    public Material GetEffMat(Material srcMat) => GetCacheEffMat(srcMat) ?? srcMat;

    /// <summary>Takes the shared copy for <paramref name="srcMat"/>, giving back the one held before if it differs.</summary>
    public Material? GetCacheEffMat(Material srcMat)
    {
        var key = GetEffMatHash(srcMat);
        if (curHash is { } held && held.Equals(key))
            return newMat;
        ReleaseMatCache();
        if (!s_cacheMat.TryGetValue(key, out var entry))
        {
            var eff = CreateEffMat(srcMat);
            if (eff is null)
                return null;
            entry = new MaterialEntry(eff);
            s_cacheMat[key] = entry;
        }
        entry.referenceCount++;
        curHash = key;
        newMat = entry.material;
        return newMat;
    }

    /// <summary>Gives back the copy this component holds; the last holder lets it go.</summary>
    public void ReleaseMatCache()
    {
        if (curHash is { } key && s_cacheMat.TryGetValue(key, out var entry))
        {
            entry.referenceCount--;
            if (entry.referenceCount < 1)
            {
                entry.Release();
                s_cacheMat.Remove(key);
            }
        }
        curHash = null;
        newMat = null;
    }

    protected override void OnDisable() => ReleaseMatCache();
}

/// <summary>
/// A material effect that swaps the material of the graphic on its node for a shared copy drawn with its own shader,
/// while its switch is on.
/// </summary>
public abstract class UIShaderEffect : UIMaterialEffect, IMaterialModifier
{
    static readonly Dictionary<string, Shader?> s_shaders = new(StringComparer.Ordinal);
    Graphic? m_Graphic;

    /// <summary>The name of the effect's shader.</summary>
    protected abstract string shaderName { get; }

    protected abstract bool isOn { get; }

    protected Graphic? graphic => m_Graphic ??= GetComponent<Graphic>();

    /// <summary>The effect's shader, looked up once for the process.</summary>
    protected Shader? effectShader
    {
        get
        {
            if (!s_shaders.TryGetValue(shaderName, out var shader) || shader is null)
                s_shaders[shaderName] = shader = WidgetLoader.current.FindShader(shaderName);
            return shader;
        }
    }

    public Material GetModifiedMaterial(Material baseMaterial)
    {
        var shader = effectShader;
        if (!IsActiveAndEnabled || !isOn || shader is null)
            return baseMaterial;
        var eff = GetEffMat(baseMaterial);
        if (ReferenceEquals(eff, baseMaterial))
            return baseMaterial;
        eff.Properties.CopyFrom(baseMaterial.Properties);
        eff.Shader = shader;
        return eff;
    }

    protected void Refresh() => graphic?.SetMaterialDirty();

    protected override void OnEnable() => Refresh();

    protected override void OnDisable()
    {
        base.OnDisable();
        Refresh();
    }
}

/// <summary>Greys an element out: locked buttons, rewards not yet reachable.</summary>
public sealed class UIGray : UIShaderEffect
{
    public const string kShader = "UI/Eff/ImageGray";

    bool m_IsGray = true;

    public bool isGray
    {
        get => m_IsGray;
        set
        {
            m_IsGray = value;
            Refresh();
        }
    }

    protected override string shaderName => kShader;

    protected override bool isOn => m_IsGray;
}

/// <summary>Gives a card picture its stylised, printed look.</summary>
public sealed class UIStylizeCard : UIShaderEffect
{
    public const string kShader = "UI/Eff/StylizeCard";

    bool m_IsUse = true;

    public bool isUse
    {
        get => m_IsUse;
        set
        {
            m_IsUse = value;
            Refresh();
        }
    }

    protected override string shaderName => kShader;

    protected override bool isOn => m_IsUse;
}
