using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Expedition;

/// <summary>The kind of an expedition node, as the server sends it.</summary>
public enum ExpeditionNodeType
{
    Start = 0,
    Normal = 1,
    Elite = 2,
    Recover = 3,
    Boss = 4,
    AbyssBoss = 5,
}

/// <summary>
/// The client's whole state of an expedition run: the floor's nodes as the server last told them, where the team
/// stands, the enemies' powers, the heroes' carried health, the stored attack team and a buff box's pending offer.
/// The server owns every rule; this only keeps what it said.
/// </summary>
public sealed class ExpeditionData : DataBase
{
    public const int kNode = 30004;
    public const int _maxPillarNum = 24;
    public const string redModuleFirstEnter = "FirstEnterExpedition";
    public const string kPointTable = "Assets/Config/Expedition/InfoExpeditionNormalPoint.asset";
    public const string kHardPointTable = "Assets/Config/Expedition/InfoExpeditionHardPoint.asset";
    public const string kMonsterTable = "Assets/Config/Expedition/ExpeditionMonsterInformation.asset";
    public const string kConfigTable = "Assets/Config/Expedition/InfoExpeditionConfig.asset";
    public const string kCameraTable = "Assets/Config/Expedition/CameraPosition.asset";
    public const string kSkillTable = "Assets/Config/Expedition/InfoExpeditionSkill.asset";

    readonly Dictionary<int, expedition.hero_info> _dicHeroBlood = [];
    readonly Dictionary<int, expedition.power_info> _dicNodePower = [];

    public bool isOpen { get; private set; }

    /// <summary>Server seconds at which the current run closes.</summary>
    public int endTime { get; private set; }

    /// <summary>The node the team has last conquered, or has chosen and not yet won.</summary>
    public int curArrow { get; private set; }

    public bool isAbyssCurFloor { get; private set; }

    public bool isChoiceNextFloor { get; private set; }

    public int floorIndex { get; private set; }

    /// <summary>The floor's nodes by id, in the order the server listed them; broken branches are removed.</summary>
    public OrderedDictionary<int, expedition.node_info> dicNodeInfo { get; } = [];

    /// <summary>The stored attack team: the list itself, which the team picker edits in place.</summary>
    public List<int> attackTeam { get; } = [];

    /// <summary>A won node waits to be animated by the scene.</summary>
    public bool isPlayPassEffect { get; set; }

    /// <summary>A box's offer that came while its choice could not open.</summary>
    public expedition.res_view_buff viewBuff { get; set; } = new();

    int _selectedEnemyType;
    bool _isChooseBuff;
    bool _showBuffView = true;

    /// <summary>The kind of the node tapped last on the board.</summary>
    public int selectedEnemyType
    {
        get => _selectedEnemyType;
        set => _selectedEnemyType = value;
    }

    /// <summary><see cref="viewBuff"/> waits to be shown.</summary>
    public bool isChooseBuff
    {
        get => _isChooseBuff;
        set => _isChooseBuff = value;
    }

    /// <summary>A box's offer may open its choice at once; off from the team picker's fight until the result is closed.</summary>
    public bool showBuffView
    {
        get => _showBuffView;
        set => _showBuffView = value;
    }

    /// <summary>
    /// Takes a floor from the state reply. A new run (another end time) starts with unhurt heroes and no powers of the
    /// last run's floors.
    /// </summary>
    public void SetExpeditionInfo(expedition.res_expedition info)
    {
        if (info.time != endTime)
        {
            _dicHeroBlood.Clear();
            _dicNodePower.Clear();
        }
        curArrow = info.cur_arrow;
        isAbyssCurFloor = info.hard;
        isChoiceNextFloor = info.hard_choice;
        endTime = info.time;
        if (info.nodes.Count > 0)
            floorIndex = PointLevel(info.nodes[0].id);
        dicNodeInfo.Clear();
        foreach (var node in info.nodes)
            dicNodeInfo[node.id] = node;
        foreach (var power in info.powers)
            SetHeroPower(power);
    }

    public void SetHeroPower(expedition.power_info power) => _dicNodePower[power.id] = power;

    public void DeleteNodePower(int id) => _dicNodePower.Remove(id);

    public int GetNodePower(int nodeId) => _dicNodePower.TryGetValue(nodeId, out var p) ? p.combat_power : 0;

    /// <summary>Replaces the stored team's contents with a copy of the ids.</summary>
    public void SetAttackTeam(IEnumerable<int> hids)
    {
        var copy = hids.ToList();
        attackTeam.Clear();
        attackTeam.AddRange(copy);
    }

    public void SetMyHeroBlood(IEnumerable<expedition.hero_info> heroes)
    {
        foreach (var hero in heroes)
            _dicHeroBlood[hero.hid] = hero;
    }

    public IReadOnlyDictionary<int, expedition.hero_info> GetDicHeroBlood() => _dicHeroBlood;

    /// <summary>A hero's remaining health as a fraction; full for a hero the expedition holds no record of.</summary>
    public float GetHeroBlood(int hid) => _dicHeroBlood.TryGetValue(hid, out var h) ? h.hp_percent / 100f : 1f;

    public void SetNodePass(int nodeId)
    {
        if (dicNodeInfo.TryGetValue(nodeId, out var node))
            node.pass = true;
    }

    public void SetNodeBuffStatus(int nodeId, bool isbuff)
    {
        if (dicNodeInfo.TryGetValue(nodeId, out var node))
            node.is_buff = isbuff;
    }

    public void DeleteNodeInfo(int nodeId) => dicNodeInfo.Remove(nodeId);

    public void SetCurArrow(int nodeId) => curArrow = nodeId;

    public void SetOpenStatus(bool open) => isOpen = open;

    /// <summary>The text key of the tapped node's enemy.</summary>
    public string GetNoidEnemyName() =>
        AppContext.instance.configMgr.LoadConfig(kMonsterTable)?.Item(selectedEnemyType, "nameKey") as string ?? "";

    public bool IsRedShow()
    {
        var data = AppContext.instance.dataMgr;
        return data.GetData<BigMapData>().GetUnlockedIds().Contains(kNode)
            && data.GetData<RedData>().IsSwitchRedShow(RedData.kExpedition);
    }

    // ---- the node table ----

    static ExcelConfigData? Points => AppContext.instance.configMgr.LoadConfig(kPointTable);

    /// <summary>The floor of a node; 0 for a node without a row.</summary>
    public static int PointLevel(int nodeId) => Points?.Item(nodeId, "pointLevel") as int? ?? 0;

    /// <summary>The step of a node along its floor; -1 for a node without a row.</summary>
    public static int PointGrade(int nodeId) => Points?.Item(nodeId, "pointGrade") as int? ?? -1;

    /// <summary>The nodes that may follow a node; none for a node without a row.</summary>
    public static int[] NextPoints(int nodeId) => Points?.Item(nodeId, "nextPoints") as int[] ?? [];

    /// <summary>The board position of a node: its id modulo 24, 24 for a multiple.</summary>
    public static int PosId(int nodeId)
    {
        int pos = nodeId % _maxPillarNum;
        return pos == 0 ? _maxPillarNum : pos;
    }

    /// <summary>The table has a floor after the current one.</summary>
    public bool HasNextFloor()
    {
        if (Points is not { } table)
            return false;
        foreach (var (_, row) in table.data)
            if (row.GetValueOrDefault("pointLevel") is int level && level == floorIndex + 1)
                return true;
        return false;
    }

    /// <summary>Every node left is conquered and none holds a box.</summary>
    public bool IsFloorDone() => dicNodeInfo.Values.All(n => n.pass && !n.is_buff);

    /// <summary>A setting of the expedition's one row.</summary>
    public static object? Config(string column) =>
        AppContext.instance.configMgr.LoadConfig(kConfigTable)?.Item(1, column);
}
