using System.Numerics;
using Dustwell.Engine.AI;
using Dustwell.Game.App;
using Dustwell.Game.Res;
using Dustwell.Game.Scene;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Town.AI;

/// <summary>
/// Peoples the town: decides which role events happen (single villagers walking to a building, a special rider on a
/// fixed route, a talking pair), spawns their characters, finds their routes over the road grid and hands each one
/// its route and settings as tree variables; the characters' own trees walk. One lives per visit of the town.
/// </summary>
public sealed class RoleAIMgr
{
    public const string kEventTable = "Assets/Config/RoleAI/AIEvent.asset";
    public const string kOtherTable = "Assets/Config/RoleAI/AIOtherInfo.asset";
    public const string kSelectPointTable = "Assets/Config/RoleAI/SelectPoint.asset";
    public const string kRoleInfoTable = "Assets/Config/RoleAI/RoleInfo.asset";
    public const string kTreePath = "Assets/Config/AI/SceneRole/{0}.asset";
    public const int kMinEventCnt = 2;
    public const int kMaxEventCnt = 10;
    const int kNoConnectType = 416;
    const int kNoTargetTab = 3;
    const int kRoadGridSize = 64;

    /// <summary>One search node of the road search.</summary>
    public sealed class RoadGrid
    {
        public int roadId;
        public int parRoadId;
        public int G;
        public int H;

        public int F => G + H;
    }

    int _id;
    int _roleId;
    readonly List<int> _specialIdList = [];
    readonly List<int> _singleIdList = [];
    readonly List<int> _doubleIdList = [];
    int _specialTotalWeight;
    int _singleTotalWeight;
    int _doubleTotalWeight;
    uint _specialTimerId;
    CoTask? _singleCo;
    readonly Dictionary<int, RoadGrid> _openGridDic = [];
    readonly List<RoadGrid> _openGridList = [];
    readonly Dictionary<int, RoadGrid> _closeGridDic = [];
    readonly List<RoadGrid> _closeOrder = [];

    // Search nodes and candidate lists, kept from one search to the next: a search runs each second while a
    // villager's slot is free and no route is found.
    readonly List<RoadGrid> _gridPool = [];
    int _gridsUsed;
    readonly List<int> _candidates = [];
    readonly List<int> _roads = [];
    readonly List<(int Bid, int Type)> _buildings = [];
    readonly IRoleAITown _town;
    readonly Random _random;

    // A route that came out too short is not searched again every frame while the town has not changed.
    int _failedRouteStamp = -1;

    /// <summary>
    /// What makes a parked figure fit a walk: the tree it runs, the figure, and the mount it sits on. Rows that share a
    /// tree and a mount (the single walkers' rows) share figures; each walk writes its own row's settings.
    /// </summary>
    readonly record struct FigureKind(string Tree, uint ResId, int MountId, int MountAnim, int MountType);

    /// <summary>
    /// A villager figure of the walks with what it keeps from one walk to the next: its record as an actor, its
    /// route list, and the tree's end listener, which names the walk it is on now.
    /// </summary>
    sealed class Walker
    {
        public required AICharacter character;
        public required Actor actor;
        public required FigureKind kind;
        public int eventId;
        public List<Vector3> route = [];
        public Action<BehaviorTree>? ended;
        public bool parkWhenLoaded;
        public Quaternion? facing;
    }

    // Figures between walks, taken by the next walk of the same row and figure; each walk's route list and record
    // of a finished event are kept too, so that a walk that starts or ends once the pool is warm makes nothing new.
    readonly List<Walker> _parked = [];
    readonly Dictionary<AICharacter, Walker> _walkers = [];
    readonly List<List<Vector3>> _freeRoutes = [];
    readonly List<RoleAIInfo> _freeInfos = [];
    readonly List<int> _path = [];

    /// <summary>Figures that wait for a walk.</summary>
    public int parkedCount => _parked.Count;

    /// <summary>Figures made for walks in this visit, walking or parked.</summary>
    public int walkerCount => _walkers.Count;

    /// <summary>Parked figures of a tree and figure (the single walkers' tree, say), mounted or not.</summary>
    public int ParkedOf(string tree, uint resId) => _parked.Count(w => w.kind.Tree == tree && w.kind.ResId == resId);

    // Each visit draws from a sequence of its own, taken as the town is entered, and hands each villager one of its own.
    public RoleAIMgr()
        : this(new TownRoleAISource(), AppLaunch.Split(AppContext.launch.Chance("villagers")), startNow: true) { }

    /// <summary>A manager over a given town and random source; without <paramref name="startNow"/> nothing starts.</summary>
    public RoleAIMgr(IRoleAITown town, Random random, bool startNow)
    {
        _town = town;
        _random = random;
        if (startNow)
            Start();
    }

    static ExcelConfigData? Table(string path) => AppContext.instance.configMgr.LoadConfig(path);

    static RoleAIData Data => AppContext.instance.dataMgr.GetData<RoleAIData>();

    public IReadOnlyList<int> singleIdList => _singleIdList;

    public IReadOnlyList<int> specialIdList => _specialIdList;

    public IReadOnlyList<int> doubleIdList => _doubleIdList;

    /// <summary>Clears the records of an earlier visit, reads the events, tries the double event, starts the special timer and the routine.</summary>
    public void Start()
    {
        Data.ClearAIInfo();
        ReadEventTable();
        if (CanCreateDoubleEvent())
            CreateDoubleEvent();
        CreateSpecialEvent();
        float cd = RoleAIData.AIOtherInt("specialCd");
        if (cd > 0)
            _specialTimerId = AppContext.instance.timerMgr.AddTimer(cd, CreateSpecialEvent);
        WarmPool();
        _singleCo = new CoTask(SingleRoutine(), ext: "RoleAISingle");
    }

    /// <summary>The walkers go, parked or walking: parked figures are deleted, walking ones go with their scene.</summary>
    public void Release()
    {
        RemoveSpecialTimer();
        RemoveSingleCo();
        if (_handEffects.Count > 0 && AppContext.instance.TryGetManager<ResLoader>() is { } loader)
            foreach (var path in _handEffects)
                loader.KeepAhead(path, 0);
        _handEffects.Clear();
        foreach (var walker in _parked)
            _town.DeleteObject(walker.character.fullID);
        _parked.Clear();
        _walkers.Clear();
    }

    void RemoveSpecialTimer()
    {
        AppContext.instance.timerMgr.RemoveTimer(ref _specialTimerId);
    }

    public void RemoveSingleCo()
    {
        _singleCo?.Stop();
        _singleCo = null;
    }

    // ---- the event table ------------------------------------------------------------------------------------------

    public void ReadEventTable()
    {
        _specialIdList.Clear();
        _singleIdList.Clear();
        _doubleIdList.Clear();
        _specialTotalWeight = _singleTotalWeight = _doubleTotalWeight = 0;
        if (Table(kEventTable) is not { } table)
            return;
        foreach (var (key, row) in table.data)
        {
            if (key is not int id)
                continue;
            int weight = row.GetValueOrDefault("weight") is int w ? w : 0;
            switch (row.GetValueOrDefault("type") is int t ? t : -1)
            {
                case RoleAIEnum.kTypeSpecial:
                    _specialIdList.Add(id);
                    _specialTotalWeight += weight;
                    break;
                case RoleAIEnum.kTypeSingle:
                    _singleIdList.Add(id);
                    _singleTotalWeight += weight;
                    break;
                case RoleAIEnum.kTypeDouble:
                    _doubleIdList.Add(id);
                    _doubleTotalWeight += weight;
                    break;
            }
        }
    }

    /// <summary>A row of a kind by weight; 0 when the kind has none.</summary>
    public int RandomEventCfgId(int type)
    {
        var (list, total) = type switch
        {
            RoleAIEnum.kTypeSpecial => (_specialIdList, _specialTotalWeight),
            RoleAIEnum.kTypeDouble => (_doubleIdList, _doubleTotalWeight),
            _ => (_singleIdList, _singleTotalWeight),
        };
        int r = total > 0 ? _random.Next(total) : 0;
        int last = 0;
        var table = Table(kEventTable);
        foreach (var id in list)
        {
            last = id;
            int weight = table?.Item(id, "weight") is int w ? w : 0;
            if (weight > r)
                return id;
            r -= weight;
        }
        return last;
    }

    // ---- the per-frame routine ------------------------------------------------------------------------------------

    IEnumerator<object?> SingleRoutine()
    {
        int singTownLv = RoleAIData.AIOtherInt("singTownLv");
        while (true)
        {
            StepSingle(singTownLv);
            yield return null;
        }
    }

    /// <summary>One frame of the routine: a new single event while the town is big enough and slots are free.</summary>
    public void StepSingle(int singTownLv)
    {
        if (_town.townLevel >= singTownLv && Data.GetAIInfoDic().Count < GetMaxEventCnt())
            CreateSingleEvent();
    }

    /// <summary>Connected buildings (without type 416) less four, kept between 2 and 10.</summary>
    public int GetMaxEventCnt()
    {
        int count = _town.ConnectedBuildingCount(kNoConnectType);
        return Math.Clamp(count - 4, kMinEventCnt, kMaxEventCnt);
    }

    // ---- events ---------------------------------------------------------------------------------------------------

    public void CreateSingleEvent()
    {
        if (!_town.isTownScene)
            return;
        int stamp = TownStamp();
        if (stamp == _failedRouteStamp)
            return;
        var route = TakeRoute();
        if (!FillPosList(0, 0, route) || route.Count < 5)
        {
            _freeRoutes.Add(route);
            _failedRouteStamp = stamp;
            return;
        }
        _failedRouteStamp = -1;
        SpawnWalker(RandomEventCfgId(RoleAIEnum.kTypeSingle), route, mount: false);
    }

    /// <summary>
    /// A summary of what routes depend on (roads, their links and the buildings), so that a failed route is tried
    /// again only once the town has changed. Random choices could still find a route on another try, so a frame
    /// counter also lets a retry through every second.
    /// </summary>
    int TownStamp()
    {
        var hash = new HashCode();
        _town.AddRouteState(ref hash);
        hash.Add(_town.serverTime);
        return hash.ToHashCode();
    }

    public void CreateSpecialEvent()
    {
        if (!_town.isTownScene)
            return;
        var route = TakeRoute();
        FillSpecialPassPosList(route);
        if (RandomBool())
            route.Reverse();
        if (route.Count == 0)
        {
            _freeRoutes.Add(route);
            return;
        }
        SpawnWalker(RandomEventCfgId(RoleAIEnum.kTypeSpecial), route, mount: true);
    }

    void SpawnWalker(int cfgId, List<Vector3> route, bool mount)
    {
        if (cfgId == 0)
        {
            _freeRoutes.Add(route);
            return;
        }
        int eventId = ++_id;
        var info = TakeInfo(eventId, cfgId);
        Data.AddAIInfo(eventId, info);
        int actorId = ++_roleId;
        uint resId = (uint)RandomRoleResId();
        var walk = Walk(cfgId, actorId, route);
        if (TakeParked(KindOf(cfgId, resId, mount)) is { } walker)
        {
            var chance = AppLaunch.Split(_random, walker.character.chance);
            walker.eventId = eventId;
            FreeRoute(walker.route);
            walker.route = route;
            var actor = walker.actor;
            actor.id = actorId;
            actor.startPos = route[0];
            info.actors[actorId] = actor;
            walker.character.chance = chance;
            walker.character.Resume(walker.character.rootObject.Name, route[0], walk);
            return;
        }
        var made = MakeWalker(cfgId, resId, route[0], mount, walk, CharName(cfgId, actorId));
        made.eventId = eventId;
        made.route = route;
        made.actor.id = actorId;
        made.character.chance = AppLaunch.Split(_random);
        info.actors[actorId] = made.actor;
    }

    /// <summary>A new figure for a walk of a row: spawned, seated on the row's mount, its tree loaded with the walk's settings.</summary>
    Walker MakeWalker(
        int cfgId,
        uint resId,
        Vector3 start,
        bool mount,
        in WalkSettings walk,
        string name,
        Quaternion? facing = null
    )
    {
        var character = _town.SpawnChar(resId, start);
        character.SetScale(new Vector3(0.8f));
        character.SetPosition(start);
        var actor = new Actor
        {
            id = walk.actorId,
            startPos = start,
            obj = character,
        };
        var walker = new Walker
        {
            character = character,
            actor = actor,
            kind = KindOf(cfgId, resId, mount),
            facing = facing,
        };
        walker.ended = _ => OnWalkerEnded(walker);
        _walkers[character] = walker;
        if (mount && Table(kEventTable)?.Item(cfgId, "rideType") is int[] { Length: >= 3 } ride)
            character.SetMount((uint)ride[0], (MountAnimType)ride[1], (MountType)ride[2]);
        character.InitData(name, TreePath(cfgId), true, walk.ToValues(), tree => OnWalkerTreeLoaded(walker, tree));
        character.Load(null);
        return walker;
    }

    void OnWalkerTreeLoaded(Walker walker, BehaviorTree tree)
    {
        if (walker.facing is { } facing)
            walker.character.SetRotation(facing);
        walker.facing = null;
        walker.actor.bTree = tree;
        tree.OnBehaviorEnd += walker.ended;
        // Every state's clip is bound now, as the figure arrives: a gesture or a talk played for the first time in a
        // later walk (a pair's nod, a state its conditions leave at once) then makes nothing.
        walker.character.animator?.BindAll();
        if (walker.parkWhenLoaded)
        {
            walker.parkWhenLoaded = false;
            WarmClips(walker);
            walker.character.Park();
            _parked.Add(walker);
        }
    }

    /// <summary>A walk of a pooled figure has ended: its event loses the actor and the figure waits for the next walk.</summary>
    void OnWalkerEnded(Walker walker) => OnBehaviorEnd(walker.eventId, walker.actor.id);

    static FigureKind KindOf(int cfgId, uint resId, bool mount)
    {
        var table = Table(kEventTable);
        var tree = table?.Item(cfgId, "aiName") as string ?? "";
        return mount && table?.Item(cfgId, "rideType") is int[] { Length: >= 3 } ride
            ? new FigureKind(tree, resId, ride[0], ride[1], ride[2])
            : new FigureKind(tree, resId, 0, 0, 0);
    }

    Walker? TakeParked(in FigureKind kind)
    {
        for (int i = _parked.Count - 1; i >= 0; i--)
        {
            var walker = _parked[i];
            if (walker.kind != kind)
                continue;
            _parked.RemoveAt(i);
            if (walker.character.canReuse)
                return walker;
            _walkers.Remove(walker.character);
        }
        return null;
    }

    List<Vector3> TakeRoute()
    {
        int room = RouteRoom();
        if (_freeRoutes.Count == 0)
            return new List<Vector3>(room);
        var route = _freeRoutes[^1];
        _freeRoutes.RemoveAt(_freeRoutes.Count - 1);
        route.Clear();
        // A route list grown at the walk that first needs it would grow in the middle of play, one list at a time.
        if (route.Capacity < room)
            route.Capacity = room;
        return route;
    }

    // A parked figure's first route is the empty one it was made with, which has no room to keep.
    void FreeRoute(List<Vector3> route)
    {
        if (route.Capacity > 0)
            _freeRoutes.Add(route);
    }

    /// <summary>
    /// Room for the longest route there can be: every road once, the door, and the fixed route of the riders.
    /// </summary>
    int RouteRoom()
    {
        var roads = _roads;
        roads.Clear();
        _town.AddRoadIds(roads);
        int special = Table(kSelectPointTable)?.data.Count ?? 0;
        return Math.Max(roads.Count + 1, special);
    }

    RoleAIInfo TakeInfo(int eventId, int cfgId)
    {
        if (_freeInfos.Count == 0)
            return new RoleAIInfo(eventId, cfgId);
        var info = _freeInfos[^1];
        _freeInfos.RemoveAt(_freeInfos.Count - 1);
        info.id = eventId;
        info.cfgId = cfgId;
        info.actors.Clear();
        return info;
    }

    /// <summary>
    /// Makes the walkers' figures ready before the town's first walks, loaded, their clips played once and parked, so
    /// that walks take them instead of making new ones: of each figure for the single walkers' tree as many as can
    /// walk at once (singles walk only while fewer events than <see cref="GetMaxEventCnt"/> are under way), and for
    /// each rider's tree as many as can ride at once (a rider starts every "specialCd" seconds and rides its route).
    /// </summary>
    void WarmPool()
    {
        if (!_town.isTownScene)
            return;
        var warmed = new HashSet<FigureKind>();
        int singles = GetMaxEventCnt();
        int room = RouteRoom();
        foreach (var cfgId in _singleIdList)
            WarmRow(cfgId, singles, mount: false, warmed, room);
        int riders = RidersAtOnce();
        foreach (var cfgId in _specialIdList)
            WarmRow(cfgId, riders, mount: true, warmed, room);
        // Route lists for every walk that can be under way at once and one taken for the next walk; each warmed figure
        // holds one of its own besides, which it hands back as it takes up the next walk's.
        for (int i = _freeRoutes.Count; i < singles + riders + 2; i++)
            _freeRoutes.Add(new List<Vector3>(room));
        // The records of as many events as can be under way at once (the singles, the riders and a pair), each with
        // room for a pair's two actors, and the table of live events with room for them all.
        int events = kMaxEventCnt + riders + 1;
        for (int i = _freeInfos.Count; i < events; i++)
        {
            var info = new RoleAIInfo(0, 0);
            info.actors.EnsureCapacity(2);
            _freeInfos.Add(info);
        }
        Data.GetAIInfoDic().EnsureCapacity(events);
        // The road search visits each road once at most: its nodes and lists are made for all of them now, so that a
        // search longer than any before grows none of them while the town plays.
        while (_gridPool.Count < room)
            _gridPool.Add(new RoadGrid());
        _openGridDic.EnsureCapacity(room);
        _closeGridDic.EnsureCapacity(room);
        _openGridList.EnsureCapacity(room);
        _closeOrder.EnsureCapacity(room);
        _path.EnsureCapacity(room);
        WarmHandEffects(singles, riders);
    }

    // The hand effects this visit keeps parked, let go to the pool's thinning when the town is left.
    readonly List<string> _handEffects = [];

    /// <summary>
    /// Parks, made and drawn once, as many copies of each hand effect as the town's figures can hold at once (a pair's
    /// talker lights a cigar), and keeps them from the pool's thinning for this visit: a gesture half a minute into the
    /// town would otherwise find its parked copy thinned out and read, build and first draw a new one as it plays.
    /// </summary>
    void WarmHandEffects(int singles, int riders)
    {
        if (AppContext.instance.TryGetManager<ResLoader>() is not { } loader || Table(kEventTable) is not { } table)
            return;
        foreach (var (path, count) in HandEffectNeeds(table, singles, riders, AnimatorEventMgr.instance.ForState))
            if (loader.KeepAhead(path, count))
                _handEffects.Add(path);
    }

    /// <summary>
    /// How many copies of each hand effect the walks can hold at once: every state a row's figures play (its walk,
    /// idle and gestures; each actor of a pair its own), with the hands the state table gives it, once for each figure
    /// of the row that can be out at once: <paramref name="singles"/> single walkers, <paramref name="riders"/>
    /// riders, one pair.
    /// </summary>
    public static Dictionary<string, int> HandEffectNeeds(
        ExcelConfigData events,
        int singles,
        int riders,
        Func<string, IEnumerable<AnimatorEventArgs>> forState
    )
    {
        var needs = new Dictionary<string, int>(StringComparer.Ordinal);
        // A figure holds one effect a hand at most, whichever of its states names it.
        void Add(Dictionary<string, int> hands, string? state)
        {
            if (string.IsNullOrEmpty(state))
                return;
            foreach (var args in forState(state))
                hands[args.resPath] = Math.Max(
                    hands.GetValueOrDefault(args.resPath),
                    args.handType == HandType.TwoHand ? 2 : 1
                );
        }
        foreach (var (_, row) in events.data)
        {
            int type = row.GetValueOrDefault("type") is int t ? t : -1;
            int figures = type switch
            {
                RoleAIEnum.kTypeSingle => singles,
                RoleAIEnum.kTypeSpecial => riders,
                RoleAIEnum.kTypeDouble => 1,
                _ => 0,
            };
            // A pair is two figures, each playing its own element of the pair's lists besides the row's states.
            var actors = type == RoleAIEnum.kTypeDouble ? 2 : 1;
            for (int actor = 0; actor < actors && figures > 0; actor++)
            {
                var hands = new Dictionary<string, int>(StringComparer.Ordinal);
                Add(hands, nameof(FarmerAnimType.walk));
                Add(hands, nameof(FarmerAnimType.idle));
                Add(hands, row.GetValueOrDefault("idleAnim") as string);
                foreach (var column in (ReadOnlySpan<string>)["changeAnim", "autoChangeAnim"])
                    if (row.GetValueOrDefault(column) is string[] names)
                        foreach (var name in names)
                            Add(hands, name);
                if (type == RoleAIEnum.kTypeDouble)
                    for (int i = 1; i <= 3; i++)
                        if (row.GetValueOrDefault($"doubelAnim{i}") is string[] anims)
                            Add(hands, AnimOf(anims, actor));
                foreach (var (path, n) in hands)
                    needs[path] = needs.GetValueOrDefault(path) + n * figures;
            }
        }
        return needs;
    }

    void WarmRow(int cfgId, int count, bool mount, HashSet<FigureKind> warmed, int room)
    {
        var table = Table(kRoleInfoTable);
        int figures = table?.data.Count ?? 0;
        for (int row = 1; row <= figures; row++)
        {
            if (table!.Item(row, "resId") is not int resId || !warmed.Add(KindOf(cfgId, (uint)resId, mount)))
                continue;
            for (int n = 0; n < count; n++)
            {
                var walker = MakeWalker(
                    cfgId,
                    (uint)resId,
                    Vector3.Zero,
                    mount,
                    Walk(cfgId, 0, TownTasks.s_noRoute),
                    CharName(cfgId, ++_roleId)
                );
                walker.parkWhenLoaded = true;
                walker.route = new List<Vector3>(room);
            }
        }
    }

    /// <summary>The most riders on the road at once: the slowest ride over the fixed route, its turns included, in special intervals.</summary>
    int RidersAtOnce()
    {
        float cd = RoleAIData.AIOtherInt("specialCd");
        var route = GetSpecialPassPosList();
        float length = 0;
        for (int i = 1; i < route.Count; i++)
            length += Vector3.Distance(route[i - 1], route[i]);
        int most = 1;
        foreach (var cfgId in _specialIdList)
        {
            var walk = Walk(cfgId, 0, route);
            if (cd <= 0 || walk.moveSpeed <= 0)
                continue;
            float seconds = length / walk.moveSpeed + route.Count * walk.turnSpeed;
            most = Math.Max(most, (int)MathF.Ceiling(seconds / cd));
        }
        return most;
    }

    /// <summary>
    /// Plays once each state a walk of the figure's tree may play, for every row that runs that tree, so that the
    /// figure's animator has bound them all before its first walk; it ends in idle.
    /// </summary>
    static void WarmClips(Walker walker)
    {
        if (walker.character.animator is not { } animator || Table(kEventTable) is not { } table)
            return;
        WarmState(animator, nameof(FarmerAnimType.walk));
        foreach (var (_, row) in table.data)
        {
            if (row.GetValueOrDefault("aiName") as string != walker.kind.Tree)
                continue;
            WarmState(animator, row.GetValueOrDefault("idleAnim") as string);
            foreach (var column in (ReadOnlySpan<string>)["changeAnim", "autoChangeAnim"])
                if (row.GetValueOrDefault(column) is string[] names)
                    foreach (var name in names)
                        WarmState(animator, name);
        }
        WarmState(animator, nameof(FarmerAnimType.idle));
    }

    static void WarmState(Engine.Animation.Animator animator, string? state)
    {
        if (string.IsNullOrEmpty(state))
            return;
        animator.PlayInFixedTime(state, 0, 0);
        animator.Update(0);
    }

    static string CharName(int cfgId, int actorId) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"e{cfgId}-role{actorId}");

    static string TreePath(int cfgId) =>
        string.Format(
            System.Globalization.CultureInfo.InvariantCulture,
            kTreePath,
            Table(kEventTable)?.Item(cfgId, "aiName") as string ?? ""
        );

    bool CanCreateDoubleEvent()
    {
        if (_town.townLevel < RoleAIData.AIOtherInt("doubleTownLv"))
            return false;
        if (Data.doubleCnt < 1)
            return false;
        if (Data.GetNextDoubleTime() >= _town.serverTime)
            return false;
        return _random.NextDouble() * 100 < RoleAIData.AIOtherInt("doublePercent");
    }

    public void CreateDoubleEvent()
    {
        if (!_town.isTownScene)
            return;
        int cfgId = RandomEventCfgId(RoleAIEnum.kTypeDouble);
        if (cfgId == 0)
            return;
        int startRoad = RandomStartRoadId();
        if (startRoad == 0 || _town.RoadPos(startRoad) is not { } anchor)
            return;
        int eventId = ++_id;
        var table = Table(kEventTable);
        float d = (table?.Item(cfgId, "doubleDistance") is int dd ? dd : 0) / 1000f;
        var anims = new string[3][];
        for (int i = 0; i < 3; i++)
            anims[i] = table?.Item(cfgId, $"doubelAnim{i + 1}") as string[] ?? [];
        var info = TakeInfo(eventId, cfgId);
        Data.AddAIInfo(eventId, info);
        var c = _town.RoadWorldPos(anchor.X, anchor.Y);
        for (int which = 0; which < 2; which++)
        {
            var route = TakeRoute();
            FillPosList(startRoad, 0, route);
            if (route.Count > 1)
                route.RemoveAt(0);
            int actorId = ++_roleId;
            uint resId = (uint)RandomRoleResId();
            var offset = new Vector3(d, 0, d) * (which == 0 ? 1 : -1);
            var walk = Walk(cfgId, actorId, route);
            if (which == 0)
            {
                walk.id = eventId;
                walk.showTalk = true;
            }
            walk.anim1 = AnimOf(anims[0], which);
            walk.anim2 = AnimOf(anims[1], which);
            walk.anim3 = AnimOf(anims[2], which);
            float yaw = which == 0 ? -135f : 45f;
            var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            Walker walker;
            if (TakeParked(KindOf(cfgId, resId, mount: false)) is { } parked)
            {
                walker = parked;
                FreeRoute(walker.route);
                walker.route = route;
                walker.character.chance = AppLaunch.Split(_random, walker.character.chance);
                walker.character.Resume(walker.character.rootObject.Name, c + offset, walk);
                walker.character.SetRotation(facing);
            }
            else
            {
                walker = MakeWalker(cfgId, resId, c, mount: false, walk, CharName(cfgId, actorId), facing);
                walker.route = route;
                walker.character.chance = AppLaunch.Split(_random);
                walker.character.SetPosition(c + offset);
            }
            walker.eventId = eventId;
            walker.actor.id = actorId;
            walker.actor.startPos = c + offset;
            info.actors[actorId] = walker.actor;
        }
    }

    /// <summary>Element 0 of a pair's animation list is the first actor's, element 1 the second's.</summary>
    static string AnimOf(string[] list, int actor) => list.Length > actor ? list[actor] : "";

    /// <summary>
    /// An actor's tree has ended: the figure stands idle and waits, hidden, for another walk, and an event without
    /// actors frees its slot.
    /// </summary>
    public void OnBehaviorEnd(int id, int roleId)
    {
        if (Data.GetRoleAIInfo(id) is not { } info)
            return;
        if (info.actors.Remove(roleId, out var actor))
        {
            if (actor.obj is AICharacter character)
            {
                character.UpdateToIdle();
                if (_town.isTownScene && _walkers.TryGetValue(character, out var walker) && character.canReuse)
                {
                    character.Park();
                    _parked.Add(walker);
                }
                else if (_town.isTownScene)
                {
                    _walkers.Remove(character);
                    _town.DeleteObject(character.fullID);
                }
            }
        }
        if (info.actors.Count == 0)
        {
            Data.RemoveRoleAIInfo(id);
            _freeInfos.Add(info);
        }
    }

    /// <summary>Sets a variable on every loaded tree of the event that declares it.</summary>
    public void SetBTreeVariableValue(int eventId, string name, object value)
    {
        if (Data.GetRoleAIInfo(eventId) is not { } info)
            return;
        foreach (var actor in info.actors.Values)
            if (actor.bTree is { } tree && tree.HasVariable(name))
                tree.SetVariableValue(name, value);
    }

    /// <summary>A walk's settings for its tree: the row's speeds and idle state, the actor and the route.</summary>
    public WalkSettings Walk(int cfgId, int actorId, List<Vector3> route)
    {
        var row = Table(kEventTable)?.Item(cfgId);
        return new WalkSettings
        {
            cfgId = cfgId,
            actorId = actorId,
            passByPos = route,
            moveSpeed = (row?.GetValueOrDefault("speed") is int s ? s : 0) / 1000f,
            turnSpeed = (row?.GetValueOrDefault("turnSpeed") is int t ? t : 0) / 1000f,
            idleAnimName = row?.GetValueOrDefault("idleAnim") as string ?? "",
        };
    }

    public int RandomRoleResId()
    {
        var table = Table(kRoleInfoTable);
        int count = table?.data.Count ?? 0;
        if (count == 0)
            return 0;
        int row = _random.Next(1, count + 1);
        return table!.Item(row, "resId") is int r ? r : 0;
    }

    public bool RandomBool() => _random.Next(2) == 0;

    public List<Vector3> GetSpecialPassPosList()
    {
        var list = new List<Vector3>();
        FillSpecialPassPosList(list);
        return list;
    }

    void FillSpecialPassPosList(List<Vector3> list)
    {
        var table = Table(kSelectPointTable);
        int count = table?.data.Count ?? 0;
        for (int i = 1; i <= count; i++)
            if (table!.Item(i, "pos") is int[] { Length: >= 3 } p)
                list.Add(new Vector3(p[0] / 1000f, p[1] / 1000f, p[2] / 1000f));
    }

    // ---- routes ---------------------------------------------------------------------------------------------------

    /// <summary>Road centres from a road to the one nearest a building, and its door when the last road touches it.</summary>
    public List<Vector3>? RandomPosList(int startRid, int aimBid)
    {
        var route = new List<Vector3>();
        return FillPosList(startRid, aimBid, route) ? route : null;
    }

    /// <summary>Fills a route list as <see cref="RandomPosList"/> makes one; false (and the list empty) when there is none.</summary>
    bool FillPosList(int startRid, int aimBid, List<Vector3> route)
    {
        route.Clear();
        if (!_town.isTownScene)
            return false;
        if (startRid == 0)
            startRid = RandomStartRoadId();
        if (aimBid == 0)
            aimBid = RandomEndBid();
        if (startRid == 0 || aimBid == 0)
            return false;
        var path = _path;
        if (!FillRoadPath(startRid, aimBid, path) || path.Count == 0)
            return false;
        foreach (var rid in path)
            if (_town.RoadPos(rid) is { } p)
                route.Add(_town.RoadWorldPos(p.X, p.Y));
        int last = path[^1];
        if (CalHValue(last, aimBid) == 2)
            route.Add(GetBuildingDoorPos(aimBid, last));
        return true;
    }

    public int RandomStartRoadId()
    {
        var roads = _roads;
        roads.Clear();
        _town.AddRoadIds(roads);
        var list = _candidates;
        list.Clear();
        foreach (var rid in roads)
            if (_town.IsRoadConnected(rid))
                list.Add(rid);
        return list.Count == 0 ? 0 : list[_random.Next(list.Count)];
    }

    public int RandomEndBid()
    {
        var buildings = _buildings;
        buildings.Clear();
        _town.AddBuildings(buildings);
        var list = _candidates;
        list.Clear();
        foreach (var (bid, type) in buildings)
            if (_town.BuildingTab(type) != kNoTargetTab && type != kNoConnectType && _town.IsBuildConnected(bid))
                list.Add(bid);
        return list.Count == 0 ? 0 : list[_random.Next(list.Count)];
    }

    /// <summary>
    /// A* over road anchors towards a building; stops at the first road that scores exactly 2. An unreachable
    /// building gives the path to the closest road reached.
    /// </summary>
    public List<int>? GetRoadPath(int roadId, int bid)
    {
        var path = new List<int>();
        return FillRoadPath(roadId, bid, path) ? path : null;
    }

    bool FillRoadPath(int roadId, int bid, List<int> path)
    {
        path.Clear();
        _openGridDic.Clear();
        _openGridList.Clear();
        _closeGridDic.Clear();
        _closeOrder.Clear();
        _gridsUsed = 0;
        if (!_town.isTownScene)
            return false;
        var start = NewGrid(roadId, 0, 0, CalHValue(roadId, bid));
        _openGridList.Add(start);
        _openGridDic[roadId] = start;
        while (_openGridList.Count > 0)
        {
            _openGridList.Sort(static (a, b) => a.F.CompareTo(b.F));
            var cur = _openGridList[0];
            _openGridList.RemoveAt(0);
            _openGridDic.Remove(cur.roadId);
            _closeGridDic[cur.roadId] = cur;
            _closeOrder.Add(cur);
            if (cur.H == 2)
                break;
            if (_town.RoadPos(cur.roadId) is not { } p)
                continue;
            Visit(cur, p.X + 2, p.Y, bid);
            Visit(cur, p.X - 2, p.Y, bid);
            Visit(cur, p.X, p.Y + 2, bid);
            Visit(cur, p.X, p.Y - 2, bid);
        }
        RoadGrid? end = null;
        foreach (var node in _closeOrder)
            if (end is null || node.H < end.H)
                end = node;
        for (var n = end; n is not null; n = n.parRoadId == 0 ? null : _closeGridDic.GetValueOrDefault(n.parRoadId))
        {
            path.Add(n.roadId);
            if (path.Count > _closeGridDic.Count)
                break;
        }
        path.Reverse();
        return true;
    }

    RoadGrid NewGrid(int roadId, int parRoadId, int g, int h)
    {
        if (_gridsUsed == _gridPool.Count)
            _gridPool.Add(new RoadGrid());
        var grid = _gridPool[_gridsUsed++];
        grid.roadId = roadId;
        grid.parRoadId = parRoadId;
        grid.G = g;
        grid.H = h;
        return grid;
    }

    void Visit(RoadGrid cur, int x, int y, int bid)
    {
        if (x < 0 || y < 0 || x >= kRoadGridSize || y >= kRoadGridSize)
            return;
        int rid = _town.RoadAt(x, y);
        if (rid == 0)
            return;
        int g = cur.G + 2;
        var known = _closeGridDic.GetValueOrDefault(rid) ?? _openGridDic.GetValueOrDefault(rid);
        if (known is not null)
        {
            if (g < known.G)
            {
                known.G = g;
                known.parRoadId = cur.roadId;
            }
            return;
        }
        var node = NewGrid(rid, cur.roadId, g, CalHValue(rid, bid));
        _openGridList.Add(node);
        _openGridDic[rid] = node;
    }

    /// <summary>
    /// Distance of a road from a building by its grid position and the second component of its footprint, used for
    /// both axes: a road on the low side of either axis scores its gap, one past the high side its gap less the size.
    /// </summary>
    public int CalHValue(int roadId, int bid)
    {
        if (_town.RoadPos(roadId) is not { } r || _town.BuildingPos(bid) is not { } b)
            return 0;
        int s = (int)_town.BuildingGridSizeY(bid);
        int xTerm =
            r.X < b.X ? b.X - r.X
            : r.X > b.X + s ? r.X - s - b.X
            : 0;
        int yTerm =
            r.Y < b.Y ? b.Y - r.Y
            : r.Y > b.Y + s ? r.Y - s - b.Y
            : 0;
        return xTerm + yTerm;
    }

    /// <summary>The door link point on the side of the building that the road lies on, turned with the building.</summary>
    public Vector3 GetBuildingDoorPos(int bid, int roadId)
    {
        var r = _town.RoadPos(roadId) ?? (0, 0);
        var b = _town.BuildingPos(bid) ?? (0, 0);
        int s = (int)_town.BuildingGridSizeY(bid);
        int side =
            r.X < b.X ? 0
            : r.X > b.X + s - 2 ? 2
            : r.Y < b.Y ? 1
            : r.Y > b.Y + s - 2 ? 3
            : 0;
        int k = ((side - _town.BuildingDir(bid)) % 4 + 4) % 4;
        return _town.BuildingLinkPos(bid, kDoorLinks[k]) ?? _town.BuildingWorldPos(bid);
    }

    static readonly string[] kDoorLinks = ["linkDoor00", "linkDoor01", "linkDoor02", "linkDoor03"];
}
