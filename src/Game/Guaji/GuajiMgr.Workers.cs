using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guaji;

/// <summary>
/// One hand of the idle train: his three routes, where he is on them, and his figure with its tweens, kept for the
/// town's later trains.
/// </summary>
public sealed class GuajiAIInfo
{
    public uint id;
    public List<Vector3> routeList1 = [];
    public List<Vector3> routeList2 = [];
    public List<Vector3> routeList3 = [];
    public int nowPassIndex;
    public bool isMoving;
    public bool isOnCarry;
    public bool haveWaren;
    public bool isBack;
    public Character? aiCharacter;
    public Tweener<Vector3>? moveTweener;
    public LookAtTweener? rotateTweener;

    // The leg under way and what follows it: each hand keeps its turn, its move and their callbacks for all its legs.
    internal int key;
    internal Leg leg;
    internal int legIndex;
    internal Vector3 target;
    internal Action? turned;
    internal Action? arrived;
    internal Action? loaded;

    internal enum Leg
    {
        Approach,
        Carry,
        Return,
    }
}

// The hands: each walks in from the approach, carries goods from the box to the train in a loop while the train
// stands, and walks home by the return route at his next pass by the box once it has gone. All of a train's hands
// are made as it pulls in, with its cars and contractor, and wait hidden at the start of the approach until each is
// sent out in turn; a hand who has gone home waits there again for the next train of this town. Sending one out, in
// the town at rest, so makes nothing.
public sealed partial class GuajiMgr
{
    public const float kCarrySpeed = 0.8f;
    public const float kWalkSpeed = 1.5f;
    public const float kApproachTurn = 0.2f;
    public const float kCarryTurn = 1.5f;
    public const string kGoods = "goods";
    const float kScale = 0.8f;

    readonly Dictionary<int, GuajiAIInfo> _guajiAiDic = [];
    readonly List<GuajiAIInfo> _hands = [];
    int _maxAiNum;
    int _haveAiNum;
    float _dealyAiTime;
    float _creatAiCD;
    uint _dealyCreatAiTimer;
    float _waitTime;
    uint _creatAiTimer;
    uint _aiModelId;

    public int haveAiNum => _haveAiNum;

    /// <summary>Sends out one more hand while fewer than the most are out; at the most, the interval stops for good.</summary>
    public void CreateAI()
    {
        if (_haveAiNum >= _maxAiNum)
        {
            Timers.RemoveTimer(ref _creatAiTimer);
            return;
        }
        if (_released || Town is null || _aiModelId == 0)
            return;
        MakeHands();
        if (WaitingHand() is not { } info)
            return;
        _haveAiNum++;
        int key = 1;
        while (_guajiAiDic.ContainsKey(key))
            key++;
        _guajiAiDic[key] = info;
        info.key = key;
        info.nowPassIndex = 0;
        info.isMoving = false;
        info.isOnCarry = false;
        info.isBack = false;
        var figure = info.aiCharacter!;
        figure.SetPosition(info.routeList1[0]);
        figure.SetRotation(Quaternion.Identity);
        figure.Show(true);
        if (figure.isLoaded)
            SetOff(info);
    }

    /// <summary>
    /// Makes the hands a train needs that this town has not made yet, each hidden at the start of the approach while
    /// his figure loads.
    /// </summary>
    void MakeHands()
    {
        if (_released || Town is not { } town || _aiModelId == 0)
            return;
        while (_hands.Count < _maxAiNum)
        {
            var info = new GuajiAIInfo { id = _aiModelId };
            ReadRoutes(info);
            if (info.routeList1.Count == 0)
                return;
            var figure = town.AddChar<Character>(_aiModelId, info.routeList1[0], false);
            figure.SetScale(new Vector3(kScale));
            figure.Show(false);
            info.aiCharacter = figure;
            info.turned = () => Walk(info);
            info.arrived = () => Arrived(info);
            info.loaded = () =>
            {
                // The carrying walks' clips are bound as the hand arrives, so that taking up and putting down goods
                // in view makes nothing.
                figure.animator?.BindAll();
                if (_guajiAiDic.TryGetValue(info.key, out var me) && me == info)
                    SetOff(info);
            };
            // His turn and his walk are made with him, stopped, and run again for each of his legs.
            var root = figure.rootObject;
            var start = info.routeList1[0];
            info.rotateTweener = root.TweenLookAt(start, 0, yOnly: true).OnComplete(info.turned);
            info.moveTweener = root.TweenMove(start, 0).SetEase(Ease.Linear).OnComplete(info.arrived);
            StopTweens(info);
            _hands.Add(info);
            figure.Load(info.loaded);
        }
    }

    /// <summary>The first hand waiting at the start of the approach; none while every hand made is out.</summary>
    GuajiAIInfo? WaitingHand()
    {
        foreach (var info in _hands)
            if (info.key == 0 && info.aiCharacter is { isReleased: false })
                return info;
        return null;
    }

    /// <summary>A hand sent out whose figure has come starts walking in, empty-handed.</summary>
    void SetOff(GuajiAIInfo info)
    {
        if (info.aiCharacter is not { } figure)
            return;
        figure.animator?.SetBool("walk_up", false);
        figure.animator?.SetBool("walk_down", false);
        figure.Play("walk", 0);
        info.isMoving = true;
        Approach(info.key, 1);
    }

    /// <summary>The rows of the route table by their type, in table order: 1 the approach, 2 the loop, 3 the return.</summary>
    static void ReadRoutes(GuajiAIInfo info)
    {
        if (AppContext.instance.configMgr.LoadConfig(kAiPoint) is not { } points)
            return;
        foreach (var row in points.data.Values)
        {
            var at = Hundredths(row, "pos");
            switch (Int(row, "type", 0))
            {
                case 1:
                    info.routeList1.Add(at);
                    break;
                case 2:
                    info.routeList2.Add(at);
                    break;
                case 3:
                    info.routeList3.Add(at);
                    break;
            }
        }
    }

    /// <summary>The walk in, point by point from the second approach point; at the last one the loop begins.</summary>
    void Approach(int key, int index)
    {
        if (!_guajiAiDic.TryGetValue(key, out var info))
            return;
        if (index >= info.routeList1.Count)
        {
            info.isMoving = false;
            info.isOnCarry = true;
            info.nowPassIndex = 0;
            if (info.routeList2.Count == 0)
                Return(key, 0);
            else
                CarryStep(key);
            return;
        }
        TurnAndWalk(info, info.routeList1[index], kApproachTurn, Ease.Linear, GuajiAIInfo.Leg.Approach, index);
    }

    /// <summary>
    /// One leg of the loop: at the pickup the hand takes goods (or, once the train has gone, goes home), halfway round
    /// he puts them down, with a slow turn at both.
    /// </summary>
    void CarryStep(int key)
    {
        if (!_guajiAiDic.TryGetValue(key, out var info) || info.aiCharacter is not { } figure)
            return;
        int count = info.routeList2.Count;
        info.nowPassIndex = (info.nowPassIndex + 1) % count;
        int index = info.nowPassIndex;
        if (index == 1 && !Data.haveTrain)
        {
            info.isOnCarry = false;
            SetGoods(info, false);
            figure.animator?.SetBool("walk_up", false);
            Return(key, 0);
            return;
        }
        float turn = 0;
        var ease = Ease.Linear;
        if (index == 1)
        {
            figure.animator?.SetBool("walk_up", true);
            figure.animator?.SetBool("walk_down", false);
            SetGoods(info, true);
            turn = kCarryTurn;
            ease = Ease.InExpo;
        }
        else if (index == count / 2 + 1)
        {
            figure.animator?.SetBool("walk_down", true);
            figure.animator?.SetBool("walk_up", false);
            SetGoods(info, false);
            turn = kCarryTurn;
            ease = Ease.InExpo;
        }
        TurnAndWalk(info, info.routeList2[index], turn, ease, GuajiAIInfo.Leg.Carry, index);
    }

    /// <summary>The walk home; after the last return point the hand is gone.</summary>
    void Return(int key, int index)
    {
        if (!_guajiAiDic.TryGetValue(key, out var info))
            return;
        info.isBack = true;
        if (index < info.routeList3.Count - 1)
        {
            TurnAndWalk(info, info.routeList3[index + 1], kApproachTurn, Ease.Linear, GuajiAIInfo.Leg.Return, index);
            return;
        }
        RemoveAI(key);
    }

    /// <summary>A hand home: hidden where he stands, his tweens kept, to wait for the next train.</summary>
    void RemoveAI(int key)
    {
        if (!_guajiAiDic.Remove(key, out var info))
            return;
        StopTweens(info);
        info.key = 0;
        info.isMoving = false;
        SetGoods(info, false);
        info.aiCharacter?.Show(false);
        _haveAiNum--;
    }

    void ReleaseAllAI()
    {
        foreach (var info in _hands)
        {
            KillTweens(info);
            if (info.aiCharacter is { } figure)
            {
                if (Town is { } town)
                    town.DeleteObject(figure.fullID);
                else
                    figure.Release();
            }
        }
        _hands.Clear();
        _guajiAiDic.Clear();
        _haveAiNum = 0;
    }

    static void KillTweens(GuajiAIInfo info)
    {
        StopTweens(info);
        info.moveTweener = null;
        info.rotateTweener = null;
    }

    // Stopped, kept to be run again for the next leg.
    static void StopTweens(GuajiAIInfo info)
    {
        info.moveTweener?.Kill();
        info.rotateTweener?.Kill();
    }

    /// <summary>A leg's end: the next leg of the same walk.</summary>
    void Arrived(GuajiAIInfo info)
    {
        switch (info.leg)
        {
            case GuajiAIInfo.Leg.Approach:
                Approach(info.key, info.legIndex + 1);
                break;
            case GuajiAIInfo.Leg.Carry:
                CarryStep(info.key);
                break;
            case GuajiAIInfo.Leg.Return:
                Return(info.key, info.legIndex + 1);
                break;
        }
    }

    /// <summary>The crate in the hand's arms, while he carries.</summary>
    static void SetGoods(GuajiAIInfo info, bool carrying)
    {
        info.haveWaren = carrying;
        info.aiCharacter?.mod?.FindDeep(kGoods)?.SetActive(carrying);
    }

    /// <summary>
    /// Turns the hand towards a point about the vertical axis over the turn time, when it is 0.3 or more away and 5
    /// degrees or more off his heading, then walks there in a straight line: 0.8 units a second while carrying, else 1.5.
    /// </summary>
    void TurnAndWalk(GuajiAIInfo info, Vector3 target, float turnTime, Ease ease, GuajiAIInfo.Leg leg, int index)
    {
        if (info.aiCharacter?.rootObject is not { } root || !root.IsAlive())
            return;
        StopTweens(info);
        info.leg = leg;
        info.legIndex = index;
        info.target = target;
        var toTarget = target - root.Position;
        toTarget.Y = 0;
        if (toTarget.Length() >= 0.3f && AngleDegrees(root.Forward, toTarget) >= 5f)
        {
            if (turnTime <= 0)
            {
                root.LookAt(new Vector3(target.X, root.Position.Y, target.Z));
                Walk(info);
            }
            else
                info.rotateTweener = (
                    info.rotateTweener is { } turn && ReferenceEquals(turn.Target, root)
                        ? turn.Again(target, turnTime)
                        : root.TweenLookAt(target, turnTime, yOnly: true).OnComplete(info.turned)
                ).SetEase(ease);
        }
        else
            Walk(info);
    }

    /// <summary>The straight walk of a leg, once the hand faces its point.</summary>
    static void Walk(GuajiAIInfo info)
    {
        if (info.aiCharacter?.rootObject is not { } root || !root.IsAlive())
            return;
        float distance = Vector3.Distance(root.Position, info.target);
        float speed = info.haveWaren ? kCarrySpeed : kWalkSpeed;
        info.moveTweener =
            info.moveTweener is { } move && ReferenceEquals(move.Target, root)
                ? move.Again(info.target, distance / speed)
                : root.TweenMove(info.target, distance / speed).SetEase(Ease.Linear).OnComplete(info.arrived);
    }

    static float AngleDegrees(Vector3 a, Vector3 b)
    {
        a.Y = 0;
        float d = a.Length() * b.Length();
        if (d <= 0)
            return 0;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * (180f / MathF.PI);
    }
}
