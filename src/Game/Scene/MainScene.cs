using System.Numerics;
using Dustwell.Game.Town.Buildings;

namespace Dustwell.Game.Scene;

/// <summary>
/// The town, the player's home scene. Pending(town): the town's set-up (grid from the help nodes, day and night,
/// weather, buildings, roads and villagers, its camera pose and animations, its touch handling and
/// EventDefines.EnterMainScene) fills this class; until then the town is entered as a bare level.
/// </summary>
public class MainScene : SceneBase
{
    public MainScene(uint id, SceneType type, string name)
        : base(id, type, name) { }

    /// <summary>Places a building object of an id on the grid, creating it when the scene has none.</summary>
    public virtual Building AddBuilding(uint id, int type, Vector2 gridPos, BuildingDirection dir) // Pending(town)
    {
        var building = GetObjectByID(Scene.ObjectType.GetFullID<Building>(id)) as Building ?? new Building(id, type);
        if (building.rootObject.Parent is null)
            AddObject(building);
        building.SetDirection(dir, false);
        building.SetPosition(GridPos2WorldPos(gridPos, building.GetGridSize()));
        return building;
    }

    public virtual bool IsRegionValid(Vector2 gridPos, Vector2 size, bool besideRoad) => true; // Pending(town): MapData

    public virtual void ResetBuildingPosition(string fullId, Vector2 gridPos, BuildingDirection dir) { } // Pending(town)

    public virtual void EnterBuilding(int bid) { } // Pending(town): the camera flight into the building

    public virtual void RemoveBuildingShadow(string fullId) { } // Pending(town): the building shadow layer

    public Assign.AssignRoleAIMgr? assignRoleAIMgr { get; set; } // Pending(town): made in the town's set-up
}
