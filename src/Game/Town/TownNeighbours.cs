using System.Numerics;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using AppContext = Dustwell.Game.App.AppContext;

// The neighbours the town calls, standing in by their own names until their classes land; each answers as a town
// without that feature would.

namespace Dustwell.Game.Town.Buildings
{
    /// <summary>The scene object of everything that stands on the town grid. Pending(buildobj): the building object.</summary>
    public class Building : Model
    {
        BuildingDirection _dir;
        int _grade;

        public Building(uint id, int typeID)
            : base(id)
        {
            typeId = typeID;
            _fullID = ObjectType.GetFullID<Building>(id);
            var row = AppContext.instance.configMgr.LoadConfig(BuildingData.kBuildingInfo)?.Item(typeID);
            if (row is not null)
            {
                gridSize = new Vector2(Int(row, "len"), Int(row, "width"));
                movable = Int(row, "move") == 1;
            }
        }

        static int Int(OrderedDictionary<string, object?> row, string column) =>
            row.GetValueOrDefault(column) is int v ? v : 0;

        public int typeId { get; }

        public BuildingStatus status { get; set; }

        public Vector2 gridSize { get; }

        public BuildingDirection dir => _dir;

        public bool movable { get; set; } = true;

        public bool besideRoad { get; set; }

        public bool isMoving { get; private set; }

        public bool isSelected { get; private set; }

        public bool IsStatus(BuildingStatus s) => status == s;

        public Vector2 GetGridSize() =>
            _dir is BuildingDirection.Left or BuildingDirection.Right ? new(gridSize.Y, gridSize.X) : gridSize;

        public void SetDirection(BuildingDirection dir, bool updateMtl) => _dir = dir;

        public void SetGrade(int grade, bool loadMtl, bool reload)
        {
            _grade = grade;
            _resid = (uint)(typeId % 1000 * 100 + grade % 100);
        }

        public void SetStatus(BuildingStatus s) => status = s;

        public void SetActive(bool active) => isSelected = active;

        public void SetMoving(bool moving) => isMoving = moving;

        public void SetPositionValid(bool valid) { }

        public void LoadMtl() { }

        public void ShowSelectEffect(bool jump, bool flash) { }

        public void ShowIndoorBuilding(bool show) { }

        public void UpdateRoadMesh() { }
    }
}

namespace Dustwell.Game.Town.AI
{
    /// <summary>The villagers of the town. Pending(roleai): events, walkers and their trees.</summary>
    public sealed class RoleAIMgr
    {
        public void Release() { }
    }
}

namespace Dustwell.Game.Assign
{
    /// <summary>The heroes sent out on tasks. Pending(buildobj): the dispatch records.</summary>
    public sealed class AssignData : DataBase
    {
        public bool IsBidCanAssign(int bid) => false;
    }

    /// <summary>The dispatched heroes walking in the town. Pending(assign): their walkers and queue.</summary>
    public sealed class AssignRoleAIMgr
    {
        public bool IsHeroInAI(int hid) => false;

        public void Release() { }
    }
}

namespace Dustwell.Game.Scene
{
    /// <summary>A character walking under a behaviour tree. Pending(roleai): the tree runner and taps.</summary>
    public class AICharacter(uint resid) : Character(resid)
    {
        public void InitData(
            string name,
            string aiPath,
            bool restartWhenComplete,
            Dictionary<string, object> bTreeVlue,
            Action<Dustwell.Game.Town.AI.BehaviorTree>? onloaded
        ) { }

        public void OnClick() { }
    }
}

namespace Dustwell.Game.Town.AI
{
    /// <summary>A running behaviour tree. Pending(roleai): the runtime.</summary>
    public sealed class BehaviorTree
    {
        public event Action<BehaviorTree>? OnBehaviorEnd;

        public T GetVariable<T>(string name, T fallback) => fallback;

        public void End() => OnBehaviorEnd?.Invoke(this);
    }
}
