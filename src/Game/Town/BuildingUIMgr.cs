namespace Dustwell.Game.Town;

/// <summary>The town's building interface: bubbles, picking and dragging.</summary>
public sealed class BuildingUIMgr
{
    public void Init() { } // Pending(town): subscribe the building events
}
