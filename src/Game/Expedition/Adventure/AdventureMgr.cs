using Dustwell.Game.App;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Expedition;

/// <summary>Where the adventure scene shows which depth: for the next five depths, each team's first hero on its position.</summary>
public sealed class AdventureMgr
{
    public Dictionary<int, int> _EnemyId { get; private set; } = [];
    public Dictionary<int, int> _posDepth { get; private set; } = [];
    public int _maxShowDepth { get; }

    public AdventureMgr() => _maxShowDepth = 5;

    public void Init()
    {
        _EnemyId = [];
        _posDepth = [];
    }

    static AdventureData Data => AppContext.instance.dataMgr.GetData<AdventureData>();

    static int PosOf(int depth) =>
        AppContext.instance.configMgr.LoadConfig(AdventureData.kAdventureTable)?.Item(depth, "enemyPosInfo") as int?
        ?? 0;

    /// <summary>Refills both maps for the depths shown ahead, a later depth replacing an earlier one on its position.</summary>
    public void GetEnemysId()
    {
        _EnemyId.Clear();
        _posDepth.Clear();
        int rows = AdventureData.RowCount(AdventureData.kAdventureTable);
        for (int i = 1; i <= _maxShowDepth; i++)
        {
            int d = Data.nowDepth + i;
            if (d > rows)
                break;
            var team = AdventureData.EnemyRows(d);
            if (team.Count == 0 || team[0].GetValueOrDefault("hero_cid") is not int hero)
                continue;
            int p = PosOf(d);
            _EnemyId[p] = hero;
            _posDepth[p] = d;
        }
    }

    public Dictionary<int, int> GetEnemyId()
    {
        GetEnemysId();
        return _EnemyId;
    }

    public int GetDepthByPos(int posId) => _posDepth.GetValueOrDefault(posId);

    public int GetNowPosId() => PosOf(Data.nowDepth + 1);

    public int GetNewPosId() => PosOf(Data.newDepth + 1);

    public void InitEscortListner() { }

    public void Release() { }
}
