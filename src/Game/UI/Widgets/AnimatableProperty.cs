using Dustwell.Engine.Graphics;

namespace Dustwell.Game.UI.Widgets;

/// <summary>One shader value of an interface mesh that an animation drives on the hidden renderer.</summary>
public sealed class AnimatableProperty
{
    public enum ShaderPropertyType
    {
        Color = 0,
        Vector = 1,
        Float = 2,
        Range = 3,
        Texture = 4,
    }

    public string m_Name { get; set; } = "";

    public ShaderPropertyType type { get; set; }

    /// <summary>
    /// Copies each listed value from <paramref name="block"/> into <paramref name="mat"/> by its type; values the block
    /// does not hold are left as the material has them.
    /// </summary>
    public static void SetPropertyData(IReadOnlyList<AnimatableProperty> array, Material mat, MaterialProperties block)
    {
        foreach (var p in array)
        {
            if (!block.TryGet(p.m_Name, out var value))
                continue;
            switch (p.type)
            {
                case ShaderPropertyType.Color:
                    mat.SetColor(p.m_Name, block.GetColor(p.m_Name));
                    break;
                case ShaderPropertyType.Vector:
                    mat.SetVector(p.m_Name, block.GetVector(p.m_Name));
                    break;
                case ShaderPropertyType.Float:
                case ShaderPropertyType.Range:
                    if (value is float f)
                        mat.SetFloat(p.m_Name, f);
                    break;
                case ShaderPropertyType.Texture:
                    mat.SetTexture(p.m_Name, value as Texture);
                    break;
            }
        }
    }
}
