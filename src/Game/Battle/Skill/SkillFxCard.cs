using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;

namespace Dustwell.Game.Battle.Skill;

/// <summary>
/// A see-through picture of an effect in the world: standing in the node's x-y plane (a light beam, a stroke), or
/// lying in its x-z plane (a ring on the ground). Drawn with the effect's other geometry.
/// </summary>
public sealed class SkillFxCard : Component, IWorldGeometry
{
    public Texture? Texture { get; set; }

    public Material? Material => null;

    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height (or depth, lying) in world units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public bool Flat { get; set; }

    public void BuildGeometry(MeshBuffer buffer, in GeometryView view)
    {
        var node = NodeOrNull;
        if (node is null || !node.ActiveInHierarchy)
            return;
        float w = Size.X * 0.5f,
            h = Size.Y * 0.5f;
        Vector3 Corner(float x, float y) => node.TransformPoint(Flat ? new Vector3(x, 0, y) : new Vector3(x, y, 0));
        buffer.AddQuad(
            Corner(-w, -h),
            Corner(-w, h),
            Corner(w, h),
            Corner(w, -h),
            new RectF(0, 0, 1, 1),
            Color.ToColor32()
        );
    }
}
