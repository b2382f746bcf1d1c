using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Scene.Animations;

/// <summary>
/// Eagles over a level: those under "HelpRoot/EagleRoot" circle, flapping and gliding in spells (an empty child
/// there gets the eagle figure); every few seconds
/// one more eagle crosses the scene in a straight line between two configured points, flapping and gliding in turn,
/// and vanishes at the far end until the next flight reuses it. Timers and late arrivals that find another scene
/// current do nothing.
/// </summary>
public sealed class FlyEagle : SceneAnimationBase
{
    public const string kParamTable = "Assets/Config/Scene/EagleParam.asset";
    public const string kTownPath = "Assets/Config/Scene/TownEaglePath.asset";
    public const string kMapPath = "Assets/Config/Scene/MapEaglePath.asset";
    public const string kEagleRoot = "HelpRoot/EagleRoot";

    /// <summary>The eagle figure, with the scene's templates; its name is its resource id.</summary>
    public const string kEagleTemplate = "Assets/Res/UI/Scene/201001";
    public const string kFly = "fly";
    public const string kGlide = "glide";

    uint _eagleTimer;
    Node? _eagleObj;
    uint _flyTimer;
    uint _glideTimer;
    uint _glideStartTimer;
    Node? _eagleRotateRoot;
    float _rotateSpeed;
    SceneBase? _curScene;
    string _path = kTownPath;
    double _resetTime;
    float _glideRotateTime;
    float _flyRotateTime;
    bool _isCurFly = true;
    readonly List<Animator> _animators = [];
    Tweener<Vector3>? _flight;
    Node? _flightEagle;
    Animator? _flightAnimator;
    float _cycle;
    Action? _landed;
    Action? _flapping;
    Action? _glideStarting;
    Action? _gliding;

    // Each scene's eagles draw their flights from a sequence of their own, taken when the scene adds them.
    readonly Random _chance = AppLaunch.Split(AppContext.launch.Chance("eagles"));

    /// <summary>The table of flight points.</summary>
    public string path
    {
        get => _path;
        set => _path = value;
    }

    public Node? eagleObj => _eagleObj.IsAlive() ? _eagleObj : null;

    public IReadOnlyList<Animator> circlingAnimators => _animators;

    static TimerManager Timers => AppContext.instance.timerMgr;

    static ExcelConfigData? Params => AppContext.instance.configMgr.LoadConfig(kParamTable);

    static int Param(string column) => Params?.Item(1, column) is int v ? v : 0;

    bool SceneIsOurs => AppContext.instance.sceneMgr.curScene == _curScene;

    public override void Init()
    {
        _curScene = AppContext.instance.sceneMgr.curScene;
        if (World.Current.ActiveScene.Find(kEagleRoot) is { } root)
        {
            _eagleRotateRoot = root;
            _animators.Clear();
            for (int i = 0; i < root.ChildCount; i++)
            {
                var seat = root.GetChild(i);
                if (seat.GetComponentInChildren<Animator>() is { } animator)
                {
                    _animators.Add(animator);
                    animator.Play(kFly);
                }
                else
                    SeatEagle(seat);
            }
            _rotateSpeed = Param("rotate") / 1000f;
            _glideRotateTime = Param("glideRotate") / 1000f;
            _flyRotateTime = Param("flyRotate") / 1000f;
            _isCurFly = true;
            _resetTime = Time.GameTime + _flyRotateTime;
        }
        Timers.RemoveTimer(_eagleTimer);
        SpawnAndFly();
        _eagleTimer = Timers.AddTimer(
            Math.Max(1, Param("time")),
            () =>
            {
                if (eagleObj is { } eagle)
                    StartFlight(eagle);
                else
                    SpawnAndFly();
            }
        );
    }

    /// <summary>
    /// A level marks a circling eagle's place with an empty child of the root (a level holds no animated figures):
    /// the eagle figure is put there when it arrives and circles with the others from then on.
    /// </summary>
    void SeatEagle(Node seat) =>
        ObjectBase.loader.SpawnObjectAsync(
            kEagleTemplate,
            instance =>
            {
                if (instance is null || !SceneIsOurs || !seat.IsAlive())
                    return false;
                instance.SetParent(seat, worldPositionStays: false);
                instance.LocalPosition = Vector3.Zero;
                if (instance.GetComponentInChildren<Animator>(includeInactive: true) is { } animator)
                {
                    _animators.Add(animator);
                    animator.Play(_isCurFly ? kFly : kGlide);
                }
                return true;
            },
            usePool: false
        );

    void SpawnAndFly() => ObjectBase.loader.SpawnObjectAsync(kEagleTemplate, StartFlight, usePool: false);

    /// <summary>The circling eagles switch spells when theirs is over, and the ring turns about its vertical axis.</summary>
    public override void OnUpdate()
    {
        if (!_eagleRotateRoot.IsAlive())
            return;
        if (Time.GameTime > _resetTime)
        {
            _isCurFly = !_isCurFly;
            foreach (var animator in _animators)
                if (animator.IsAlive())
                    animator.Play(_isCurFly ? kFly : kGlide);
            _resetTime += _isCurFly ? _flyRotateTime : _glideRotateTime;
        }
        var euler = _eagleRotateRoot.LocalEulerAngles;
        euler.Y += _rotateSpeed * Time.DeltaTime;
        _eagleRotateRoot.LocalEulerAngles = euler;
    }

    /// <summary>
    /// Sends the eagle from one configured point to another; answers whether the instance is kept. With fewer than two
    /// points there is no flight, and the instance is kept for a later table.
    /// </summary>
    bool StartFlight(Node? eagle)
    {
        if (eagle is null)
            return false;
        if (!SceneIsOurs)
            return false;
        var table = AppContext.instance.configMgr.LoadConfig(_path);
        int rows = table?.data.Count ?? 0;
        if (rows < 2)
        {
            _eagleObj = eagle;
            eagle.SetActive(false);
            return true;
        }
        int a = _chance.Next(1, rows + 1);
        int b;
        do b = _chance.Next(1, rows + 1);
        while (b == a);
        var start = Point(table!, a);
        var end = Point(table!, b);
        if (eagle.GetComponentInChildren<Animator>(includeInactive: true) is not { } animator)
            return true;
        _eagleObj = eagle;
        eagle.SetActive(true);
        eagle.Position = start;
        var body = animator.Node;
        // The animated node flies; it starts at the start point too, whatever the last flight left it.
        body.Position = start;
        body.LookAt(end);
        float speed = Param("speed") / 100f;
        float seconds = speed > 0 ? Vector3.Distance(start, end) / speed : 0;
        // One flight after another: the flight's move, its callbacks and its timers' callbacks are made once and run
        // again for the flight's eagle, so that a flight makes nothing.
        _flightEagle = eagle;
        _flightAnimator = animator;
        _flight?.Kill();
        _flight =
            _flight is { } kept && ReferenceEquals(kept.Target, body)
                ? kept.Again(end, seconds)
                : body.TweenMove(end, seconds).SetEase(Ease.Linear).OnComplete(_landed ??= Landed);
        float fly = Param("fly") / 1000f;
        float glide = Param("glide") / 1000f;
        animator.Play(kFly);
        Timers.RemoveTimer(_flyTimer);
        Timers.RemoveTimer(_glideTimer);
        Timers.RemoveTimer(_glideStartTimer);
        _cycle = Math.Max(0.01f, fly + glide);
        _flyTimer = Timers.AddTimer(_cycle, _flapping ??= Flapping);
        _glideStartTimer = Timers.SetTimeOut(fly, _glideStarting ??= GlideStarting);
        return true;
    }

    void Landed()
    {
        if (_flightEagle.IsAlive())
            _flightEagle.SetActive(false);
    }

    bool FlightShows => _flightAnimator.IsAlive() && _flightAnimator.Node.ActiveInHierarchy;

    void Flapping()
    {
        if (FlightShows)
            _flightAnimator!.Play(kFly);
    }

    void GlideStarting()
    {
        _glideStartTimer = 0;
        if (!SceneIsOurs)
            return;
        if (FlightShows)
            _flightAnimator!.Play(kGlide);
        _glideTimer = Timers.AddTimer(_cycle, _gliding ??= Gliding);
    }

    void Gliding()
    {
        if (!SceneIsOurs)
        {
            Timers.RemoveTimer(_glideTimer);
            return;
        }
        if (FlightShows)
            _flightAnimator!.Play(kGlide);
    }

    static Vector3 Point(ExcelConfigData table, int row) =>
        table.Item(row, "path") is int[] { Length: >= 3 } p ? new Vector3(p[0], p[1], p[2]) / 1000f : Vector3.Zero;

    public override void Release()
    {
        _flight?.Kill();
        _flight = null;
        if (eagleObj is { } eagle)
            ObjectBase.loader.DespawnObject(eagle);
        _eagleObj = null;
        Timers.RemoveTimer(_flyTimer);
        Timers.RemoveTimer(_glideTimer);
        Timers.RemoveTimer(_glideStartTimer);
        Timers.RemoveTimer(_eagleTimer);
        _flyTimer = _glideTimer = _glideStartTimer = _eagleTimer = 0;
    }
}
