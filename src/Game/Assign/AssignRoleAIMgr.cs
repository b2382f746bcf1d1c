using System.Globalization;
using System.Numerics;
using Dustwell.Engine.AI;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Scene;
using Dustwell.Game.Town;
using Dustwell.Game.Town.AI;
using Dustwell.Game.Town.Buildings;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Assign;

/// <summary>One walk of a dispatched hero from the building it leaves to the one it joins.</summary>
public sealed class AssignAIInfo
{
    public int hid;
    public int fromBid;
    public int toBid;
    public AICharacter? aiCharacter;
}

/// <summary>
/// What the walker manager does to the town: whether the town is shown, making a hero's walker at a building's door,
/// taking a walker away, and redrawing the heroes inside a building. The town scene supplies the real one.
/// </summary>
public interface IAssignWalkerTown
{
    bool isTown { get; }

    /// <summary>Starts the walk's walker; its tree's end is reported to <paramref name="onEnd"/>.</summary>
    AICharacter? Spawn(AssignAIInfo info, Action onEnd);

    void Delete(AICharacter walker);

    void UpdateIndoorHero(int bid);
}

/// <summary>
/// Walks dispatched heroes across the town: a figure of the hero leaves the building it left and follows the roads
/// to the door of the one it joins, where it goes in (the building then shows it inside). Four walk at once; the
/// rest wait their turn in order. A hero moved again while walking turns towards the new building.
/// </summary>
public sealed class AssignRoleAIMgr
{
    public const int kMaxAICnt = 4;
    public const string kTreePath = "Assets/Config/AI/AssignRole/run.asset";
    public const string kNameFormat = "assignAI-hid={0}";

    readonly Dictionary<int, AssignAIInfo> _dicAIInfo = [];
    readonly Queue<AssignAIInfo> _queneWaitInfo = new();

    public IReadOnlyDictionary<int, AssignAIInfo> walking => _dicAIInfo;

    public int waitingCount => _queneWaitInfo.Count;

    readonly IAssignWalkerTown _town;

    public AssignRoleAIMgr()
        : this(new TownWalkers()) { }

    public AssignRoleAIMgr(IAssignWalkerTown town)
    {
        _town = town;
        BehaviorTaskRegistry.Register(nameof(MoveToBuild), () => new MoveToBuild());
    }

    /// <summary>A walk of a hero; a hero already walking is sent on to the new building instead.</summary>
    public void AddRoleAI(int hid, int fromBid, int toBid)
    {
        if (_dicAIInfo.TryGetValue(hid, out var walking))
        {
            walking.fromBid = fromBid;
            walking.toBid = toBid;
            // A tree still on its way is given the new building when it arrives (its variables are preset from here).
            if (walking.aiCharacter?.bTree is { } tree)
                tree.SetVariableValue("bid", toBid);
            else
                walking.aiCharacter?.SetTreeValue("bid", toBid);
            return;
        }
        if (_dicAIInfo.Count < kMaxAICnt)
        {
            StartRoleAI(
                new AssignAIInfo
                {
                    hid = hid,
                    fromBid = fromBid,
                    toBid = toBid,
                }
            );
            return;
        }
        foreach (var waiting in _queneWaitInfo)
            if (waiting.hid == hid)
            {
                waiting.fromBid = fromBid;
                waiting.toBid = toBid;
                return;
            }
        _queneWaitInfo.Enqueue(
            new AssignAIInfo
            {
                hid = hid,
                fromBid = fromBid,
                toBid = toBid,
            }
        );
    }

    /// <summary>The hero walks or waits to walk: the buildings leave it out of their interiors meanwhile.</summary>
    public bool IsHeroInAI(int hid)
    {
        if (_dicAIInfo.ContainsKey(hid))
            return true;
        foreach (var waiting in _queneWaitInfo)
            if (waiting.hid == hid)
                return true;
        return false;
    }

    /// <summary>Starts a walk in the town; outside it the walk is dropped.</summary>
    public void StartRoleAI(AssignAIInfo info)
    {
        if (!_town.isTown)
            return;
        _dicAIInfo[info.hid] = info;
        int hid = info.hid;
        info.aiCharacter = _town.Spawn(info, () => OnBehaviorEnd(hid));
    }

    /// <summary>A walk ends: its walker goes, the building it reached shows the hero, and one waiting walk starts.</summary>
    public void OnBehaviorEnd(int hid)
    {
        if (_dicAIInfo.Remove(hid, out var info))
        {
            if (_town.isTown && info.aiCharacter is { } walker)
                _town.Delete(walker);
            if (info.toBid != 0)
                _town.UpdateIndoorHero(info.toBid);
        }
        if (_town.isTown && _dicAIInfo.Count < kMaxAICnt && _queneWaitInfo.Count > 0)
            StartRoleAI(_queneWaitInfo.Dequeue());
    }

    /// <summary>Ends every walk at once and forgets the waiting ones; no building is redrawn.</summary>
    public void Release()
    {
        foreach (int hid in _dicAIInfo.Keys.ToList())
        {
            if (_town.isTown && _dicAIInfo[hid].aiCharacter is { } walker)
                _town.Delete(walker);
            _dicAIInfo.Remove(hid);
        }
        _queneWaitInfo.Clear();
    }

    /// <summary>The building's door: its "linkDoor" point, else the building itself; the origin for no building.</summary>
    public static Vector3 GetBuildPos(int bid)
    {
        if (bid == 0 || ObjectMgr.instance.TryGetObject<Building>((uint)bid) is not { } building)
            return Vector3.Zero;
        return building.GetLinkPoint(Building.kLinkDoor) is { } door ? door.Position : building.GetPosition();
    }
}

/// <summary>The town scene's side of the walks: walkers are behaviour-tree characters of the scene.</summary>
sealed class TownWalkers : IAssignWalkerTown
{
    public bool isTown => AppContext.instance.sceneMgr.curScene is MainScene;

    public AICharacter? Spawn(AssignAIInfo info, Action onEnd)
    {
        if (AppContext.instance.sceneMgr.curScene is not MainScene town)
            return null;
        int cfgId = AppContext.instance.dataMgr.GetData<HeroData>().GetBaseInfo(info.hid)?.conf_id ?? 0;
        int model = Hero.Display.HeroUIMgr.HeroInt(cfgId, "modelId2");
        var walker = town.AddChar<AICharacter>((uint)model, AssignRoleAIMgr.GetBuildPos(info.fromBid), false);
        walker.SetScale(new Vector3(0.8f));
        walker.InitData(
            string.Format(CultureInfo.InvariantCulture, AssignRoleAIMgr.kNameFormat, info.hid),
            AssignRoleAIMgr.kTreePath,
            false,
            new Dictionary<string, object>(StringComparer.Ordinal)
            {
                ["bid"] = info.toBid,
                ["turnSpeed"] = 0.2f,
                ["moveSpeed"] = 4.0f,
            },
            tree => tree.OnBehaviorEnd += _ => onEnd()
        );
        walker.Load(null);
        return walker;
    }

    public void Delete(AICharacter walker) =>
        (AppContext.instance.sceneMgr.curScene as MainScene)?.DeleteObject(walker.fullID);

    public void UpdateIndoorHero(int bid) => ObjectMgr.instance.TryGetObject<Building>((uint)bid)?.UpdateIndoorHero();
}

/// <summary>
/// Walks the walker's root along the roads to the door of the building in "bid": a turn about the vertical axis over
/// "turnSpeed" seconds where the next point lies 5 degrees or more off, then a straight move at "moveSpeed". When the
/// door it heads for changes (a new building, or a door that moved), it finds a new way from where it stands.
/// </summary>
public sealed class MoveToBuild : BehaviorTask
{
    Vector3 _buildPos;
    List<Vector3> _listPassPos = [];
    int _nextIndex;
    bool _isMoving;
    Tween? _moveTweener;
    Tween? _rotateTweener;

    Node? Root => Owner.Node.Parent;

    int Bid => Owner.GetVariable(VarName("bid", "bid"), 0);

    float TurnSpeed => Owner.GetVariable(VarName("turnSpeed", "turnSpeed"), 0.2f);

    float MoveSpeed => Owner.GetVariable(VarName("moveSpeed", "moveSpeed"), 4f);

    public bool isMoving => _isMoving;

    public override void OnStart() => StartMove();

    public override BTStatus OnUpdate()
    {
        if (AssignRoleAIMgr.GetBuildPos(Bid) != _buildPos)
            StartMove();
        return _isMoving ? BTStatus.Running : BTStatus.Success;
    }

    public override void OnEnd() => KillTweens();

    void KillTweens()
    {
        _moveTweener?.Kill();
        _rotateTweener?.Kill();
        _moveTweener = _rotateTweener = null;
    }

    public void StartMove()
    {
        KillTweens();
        _isMoving = true;
        _buildPos = AssignRoleAIMgr.GetBuildPos(Bid);
        var from = Root?.Position ?? Vector3.Zero;
        _listPassPos = KXLinePath.instance.isInit ? KXLinePath.instance.FindPath(from, _buildPos, false) : [_buildPos];
        MoveToIndex(0);
    }

    public void MoveToIndex(int i)
    {
        _nextIndex = i;
        if (i >= _listPassPos.Count || Root is not { } root)
        {
            _isMoving = false;
            return;
        }
        _isMoving = true;
        var p = _listPassPos[i];
        if ((root.Position - p).Length() >= 0.3f && TownTasks.AngleTo(root, p) >= 5f)
            _rotateTweener = root.TweenLookAt(p, TurnSpeed, yOnly: true)
                .SetEase(Ease.Linear)
                .OnComplete(() => MoveToPos(p, i));
        else
            MoveToPos(p, i);
    }

    public void MoveToPos(Vector3 p, int i)
    {
        if (Root is not { } root)
            return;
        float speed = MoveSpeed;
        float duration = speed > 0 ? (p - root.Position).Length() / speed : 0;
        _moveTweener = root.TweenMove(p, duration).SetEase(Ease.Linear).OnComplete(() => MoveToIndex(i + 1));
    }
}
