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
/// What the walker manager does to the town: whether the town is shown, starting a hero's walker at a building's door,
/// taking a walker away, and redrawing the heroes inside a building. The town scene supplies the real one.
/// </summary>
public interface IAssignWalkerTown
{
    bool isTown { get; }

    /// <summary>Starts the walk's walker; its tree's end is reported to <paramref name="onEnd"/> with the hero's id.</summary>
    AICharacter? Spawn(AssignAIInfo info, Action<int> onEnd);

    /// <summary>Takes a walker that has arrived (or is called off) out of the town.</summary>
    void Remove(AICharacter walker);

    void UpdateIndoorHero(int bid);

    /// <summary>Lets go of what is kept for later walks: the town is left.</summary>
    void Release();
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
    readonly Action<int> _onEnd;

    // Records of ended walks, taken by the next ones.
    readonly Stack<AssignAIInfo> _freeInfos = new();

    public AssignRoleAIMgr()
        : this(new TownWalkers()) { }

    public AssignRoleAIMgr(IAssignWalkerTown town)
    {
        _town = town;
        _onEnd = OnBehaviorEnd;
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
            StartRoleAI(NewInfo(hid, fromBid, toBid));
            return;
        }
        foreach (var waiting in _queneWaitInfo)
            if (waiting.hid == hid)
            {
                waiting.fromBid = fromBid;
                waiting.toBid = toBid;
                return;
            }
        _queneWaitInfo.Enqueue(NewInfo(hid, fromBid, toBid));
    }

    AssignAIInfo NewInfo(int hid, int fromBid, int toBid)
    {
        var info = _freeInfos.Count > 0 ? _freeInfos.Pop() : new AssignAIInfo();
        info.hid = hid;
        info.fromBid = fromBid;
        info.toBid = toBid;
        info.aiCharacter = null;
        return info;
    }

    void Free(AssignAIInfo info)
    {
        info.aiCharacter = null;
        _freeInfos.Push(info);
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
        {
            Free(info);
            return;
        }
        _dicAIInfo[info.hid] = info;
        info.aiCharacter = _town.Spawn(info, _onEnd);
    }

    /// <summary>A walk ends: its walker goes, the building it reached shows the hero, and one waiting walk starts.</summary>
    public void OnBehaviorEnd(int hid)
    {
        if (_dicAIInfo.Remove(hid, out var info))
        {
            if (_town.isTown && info.aiCharacter is { } walker)
                _town.Remove(walker);
            if (info.toBid != 0)
                _town.UpdateIndoorHero(info.toBid);
            Free(info);
        }
        if (_town.isTown && _dicAIInfo.Count < kMaxAICnt && _queneWaitInfo.Count > 0)
            StartRoleAI(_queneWaitInfo.Dequeue());
    }

    /// <summary>Ends every walk at once and forgets the waiting ones; no building is redrawn.</summary>
    public void Release()
    {
        foreach (var info in _dicAIInfo.Values)
            if (_town.isTown && info.aiCharacter is { } walker)
                _town.Remove(walker);
        _dicAIInfo.Clear();
        _queneWaitInfo.Clear();
        _town.Release();
    }

    /// <summary>The building's door: its "linkDoor" point, else the building itself; the origin for no building.</summary>
    public static Vector3 GetBuildPos(int bid)
    {
        if (bid == 0 || ObjectMgr.instance.TryGetObject<Building>((uint)bid) is not { } building)
            return Vector3.Zero;
        return building.GetLinkPoint(Building.kLinkDoor) is { } door ? door.Position : building.GetPosition();
    }
}

/// <summary>
/// The town scene's side of the walks: walkers are behaviour-tree characters of the scene. A walker that has arrived
/// stands idle and hides, kept whole with its tree, and the next walk of a hero of the same figure takes it up, so
/// that a walk made once the figure is kept builds nothing.
/// </summary>
public sealed class TownWalkers : IAssignWalkerTown
{
    /// <summary>A walker figure with the walk it is on now, which its tree's end listener reports.</summary>
    sealed class Walker
    {
        public required AICharacter character;
        public required uint model;
        public int hid;
        public Action<int>? onEnd;
        public Action<BehaviorTree>? ended;
    }

    /// <summary>The tree's settings of a walk, written straight into a kept walker's tree.</summary>
    readonly struct Walk(int toBid) : ITreeSettings
    {
        public void WriteTo(BehaviorTree tree)
        {
            tree.SetVariableValue("bid", toBid);
            tree.SetVariableValue("turnSpeed", kTurnSpeed);
            tree.SetVariableValue("moveSpeed", kMoveSpeed);
        }
    }

    const float kTurnSpeed = 0.2f;
    const float kMoveSpeed = 4.0f;

    readonly List<Walker> _parked = [];
    readonly Dictionary<AICharacter, Walker> _walkers = [];
    readonly Dictionary<int, string> _names = [];
    readonly IRoleAITown _town;
    readonly Func<int, uint> _modelOf;

    public TownWalkers()
        : this(new TownRoleAISource(), ModelOf) { }

    /// <summary>Walkers made and removed through a town, of the figure <paramref name="modelOf"/> gives a hero.</summary>
    public TownWalkers(IRoleAITown town, Func<int, uint> modelOf)
    {
        _town = town;
        _modelOf = modelOf;
    }

    /// <summary>The walker figure of a hero: "modelId2" of its row.</summary>
    static uint ModelOf(int hid)
    {
        int cfgId = AppContext.instance.dataMgr.GetData<HeroData>().GetBaseInfo(hid)?.conf_id ?? 0;
        return (uint)Hero.Display.HeroUIMgr.HeroInt(cfgId, "modelId2");
    }

    public bool isTown => _town.isTownScene;

    /// <summary>Walkers kept hidden for later walks.</summary>
    public int parkedCount => _parked.Count;

    public AICharacter? Spawn(AssignAIInfo info, Action<int> onEnd)
    {
        if (!_town.isTownScene)
            return null;
        uint model = _modelOf(info.hid);
        var start = AssignRoleAIMgr.GetBuildPos(info.fromBid);
        var name = Name(info.hid);
        for (int i = _parked.Count - 1; i >= 0; i--)
        {
            var kept = _parked[i];
            if (kept.model != model)
                continue;
            _parked.RemoveAt(i);
            if (kept.character.canReuse && kept.character.TakeUp(name, start, new Walk(info.toBid)))
            {
                kept.hid = info.hid;
                kept.onEnd = onEnd;
                return kept.character;
            }
            _walkers.Remove(kept.character);
            _town.DeleteObject(kept.character.fullID);
        }
        return Make(info, onEnd, model, start, name);
    }

    // Apart from the taking up above, so that the closures over the new walker are made only when one is made.
    AICharacter Make(AssignAIInfo info, Action<int> onEnd, uint model, Vector3 start, string name)
    {
        var character = _town.SpawnChar(model, start);
        character.SetScale(new Vector3(0.8f));
        var walker = new Walker
        {
            character = character,
            model = model,
            hid = info.hid,
            onEnd = onEnd,
        };
        walker.ended = _ => walker.onEnd?.Invoke(walker.hid);
        _walkers[character] = walker;
        character.InitData(
            name,
            AssignRoleAIMgr.kTreePath,
            false,
            new Dictionary<string, object>(StringComparer.Ordinal)
            {
                ["bid"] = info.toBid,
                ["turnSpeed"] = kTurnSpeed,
                ["moveSpeed"] = kMoveSpeed,
            },
            tree => tree.OnBehaviorEnd += walker.ended
        );
        character.Load(null);
        return character;
    }

    string Name(int hid)
    {
        if (!_names.TryGetValue(hid, out var name))
            _names[hid] = name = string.Format(CultureInfo.InvariantCulture, AssignRoleAIMgr.kNameFormat, hid);
        return name;
    }

    public void Remove(AICharacter walker)
    {
        if (_town.isTownScene && _walkers.TryGetValue(walker, out var kept) && walker.canReuse)
        {
            kept.onEnd = null;
            walker.UpdateToIdle();
            walker.Park();
            _parked.Add(kept);
            return;
        }
        _walkers.Remove(walker);
        if (_town.isTownScene)
            _town.DeleteObject(walker.fullID);
    }

    public void UpdateIndoorHero(int bid) => ObjectMgr.instance.TryGetObject<Building>((uint)bid)?.UpdateIndoorHero();

    public void Release()
    {
        if (_town.isTownScene)
            foreach (var walker in _parked)
                _town.DeleteObject(walker.character.fullID);
        _parked.Clear();
        _walkers.Clear();
    }
}

/// <summary>
/// Walks the walker's root along the roads to the door of the building in "bid": a turn about the vertical axis over
/// "turnSpeed" seconds where the next point lies 5 degrees or more off, then a straight move at "moveSpeed". When the
/// door it heads for changes (a new building, or a door that moved), it finds a new way from where it stands.
/// </summary>
public sealed class MoveToBuild : BehaviorTask
{
    Vector3 _buildPos;
    readonly List<Vector3> _listPassPos = [];
    int _nextIndex;
    bool _isMoving;
    Tweener<Vector3>? _moveTweener;
    LookAtTweener? _rotateTweener;
    Vector3 _target;
    Action? _turned;
    Action? _moved;

    Node? Root => Owner.Node.Parent;

    int Bid => Owner.GetVariable(VarName("bid", "bid"), 0);

    float TurnSpeed => Owner.GetVariable(VarName("turnSpeed", "turnSpeed"), 0.2f);

    float MoveSpeed => Owner.GetVariable(VarName("moveSpeed", "moveSpeed"), 4f);

    public bool isMoving => _isMoving;

    // The turn, the move and their callbacks are made once with the task and run again for every leg of every walk,
    // so a walker taken up again for another hero walks without making anything.
    public override void OnAwake()
    {
        _turned = () => MoveToPos(_target, _nextIndex);
        _moved = () => MoveToIndex(_nextIndex + 1);
        if (Root is not { } root)
            return;
        _rotateTweener = root.TweenLookAt(root.Position, 0, yOnly: true).SetEase(Ease.Linear).OnComplete(_turned);
        _rotateTweener.Kill();
        _moveTweener = root.TweenMove(root.Position, 0).SetEase(Ease.Linear).OnComplete(_moved);
        _moveTweener.Kill();
    }

    public override void OnReset()
    {
        KillTweens();
        _buildPos = Vector3.Zero;
        _listPassPos.Clear();
        _nextIndex = 0;
        _isMoving = false;
    }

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
    }

    public void StartMove()
    {
        KillTweens();
        _isMoving = true;
        _buildPos = AssignRoleAIMgr.GetBuildPos(Bid);
        var from = Root?.Position ?? Vector3.Zero;
        if (KXLinePath.instance.isInit)
            KXLinePath.instance.FindPath(from, _buildPos, false, _listPassPos);
        else
        {
            _listPassPos.Clear();
            _listPassPos.Add(_buildPos);
        }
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
        {
            _target = p;
            _turned ??= () => MoveToPos(_target, _nextIndex);
            _rotateTweener =
                _rotateTweener is { } turn && ReferenceEquals(turn.Target, root)
                    ? turn.Again(p, TurnSpeed)
                    : root.TweenLookAt(p, TurnSpeed, yOnly: true).SetEase(Ease.Linear).OnComplete(_turned);
        }
        else
            MoveToPos(p, i);
    }

    public void MoveToPos(Vector3 p, int i)
    {
        if (Root is not { } root)
            return;
        _nextIndex = i;
        float speed = MoveSpeed;
        float duration = speed > 0 ? (p - root.Position).Length() / speed : 0;
        _moved ??= () => MoveToIndex(_nextIndex + 1);
        _moveTweener =
            _moveTweener is { } move && ReferenceEquals(move.Target, root)
                ? move.Again(p, duration)
                : root.TweenMove(p, duration).SetEase(Ease.Linear).OnComplete(_moved);
    }
}
