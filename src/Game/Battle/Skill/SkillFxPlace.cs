using System.Numerics;
using Dustwell.Engine.Core;

namespace Dustwell.Game.Battle.Skill;

/// <summary>Puts a node of an effect template where the effect wants it: an offset, a turn (a card laid flat), a size.</summary>
public sealed class SkillFxPlace : Component
{
    public Vector3 Position { get; set; }

    public Vector3 Euler { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;

    protected override void OnCreate()
    {
        Node.LocalPosition = Position;
        Node.LocalEulerAngles = Euler;
        Node.LocalScale = Scale;
    }
}
