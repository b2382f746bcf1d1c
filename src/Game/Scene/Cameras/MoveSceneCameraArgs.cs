using System.Numerics;
using Dustwell.Game.App;

namespace Dustwell.Game.Scene.Cameras;

/// <summary>A drag of the scene camera made by the interface (a hero held near the screen edge), sent as an event.</summary>
public sealed class MoveSceneCameraArgs(Vector2 pos, Vector2 deltaMove, int phase) : LogicEventArgs
{
    public Vector2 pos { get; } = pos;

    public Vector2 deltaMove { get; } = deltaMove;

    public int phase { get; } = phase;
}
