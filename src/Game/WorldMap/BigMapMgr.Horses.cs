/*
 * Decorates the world map with horses and with the idle-reward train. RandomHorses draws anchors
 * in the shown chapters, and each loaded horse enters a loop of standing and riding that
 * HorseCycle drives by one-shot timers while the horse exists. InitTrain, called from Init,
 * chooses between a train that already stands, one that drives in now, and a timer that waits for
 * its arrival. Both ways of showing the train pass through AddTrainModel, which hangs the cars on
 * it. Release ends the two train timers and returns the cars.
 */
using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Guaji;
using Dustwell.Game.Platform;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.WorldMap;

// The map's decorations: horses over the chapters on view, and the idle-reward train.
public sealed partial class BigMapMgr
{
    public const int kMaxHorses = 5;
    public const float kStandTime = 6.133f;
    public const string kGuajiConfigTable = "Assets/Config/Guaji/GuajiConfig.asset";
    public const string kTrainModelTable = "Assets/Config/Guaji/TrainModel.asset";
    public const string kTrainPath = "Assets/Res/Models/BigMap/c_huoche_shijie_in.model";
    public const string kTrainCarFolder = "Assets/Res/Models/BigMap/";
    public const string kTrainInAudio = "ambient_train_in";
    public const float kTrainRunTime = 9;

    int _horseNum;
    /// <summary>
    /// The pending timer of each horse, by its node; 0 means that none is pending.
    /// </summary>
    readonly Dictionary<Node, uint> _horseAnimTimerDic = [];
    /// <summary>
    /// Kept by horse, so that a restart through SetHorseAnimTime reuses the cycle and its two
    /// delegates.
    /// </summary>
    readonly Dictionary<Node, HorseCycle> _horseCycles = [];
    uint _showTrainTimer;
    uint _trainAnimTimer;
    /// <summary>
    /// The loaded train cars by their row in the train table, counted from 1; ReleaseLinkModel
    /// returns them to the loader.
    /// </summary>
    readonly Dictionary<int, Node> _linkModel = [];

    static Random? _random;

    /// <summary>Where random draws come from: the client's chance, unless a test puts a seeded one here.</summary>
    public static Random random
    {
        get => _random ?? AppContext.launch.Chance("horses");
        set => _random = value;
    }

    public IReadOnlyDictionary<int, Node> linkModel => _linkModel;

    public void RandomHorses()
    {
        // The limit of five holds for one call over all shown chapters together, so the count
        // starts again here and not for each chapter.
        _horseNum = 0;
        if (Scene is not { } scene || BigMapScene.NodesRoot is not { } nodes)
            return;
        foreach (var text in Map.GetShowChapters(Map.GetCurDifficultyType()))
        {
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c))
                continue;
            // The chapter number is padded to three digits: chapter 7 looks for the group "c007"
            // under "horses". A chapter without a group gets no horses.
            if (nodes.Find("horses")?.Find("c" + c.ToString("D3", CultureInfo.InvariantCulture)) is not { } group)
                continue;
            // Anchors are numbered from 1. Early chapters can use up the limit, after which this
            // loop ends at once for the later ones.
            for (int i = 1; i <= group.ChildCount && _horseNum <= kMaxHorses - 1; i++)
            {
                // The draw gives 1 to 10, and 6 to 10 skip the anchor, so each anchor has an even
                // chance.
                if (random.Next(1, 11) > 5)
                    continue;
                // Chapter 7 and anchor 2 give "h0072".
                var name = string.Create(CultureInfo.InvariantCulture, $"h{c:D3}{i}");
                if (group.Find(name) is not { } anchor || AppContext.instance.sceneMgr.curScene != scene)
                    continue;
                scene.AddHorse(
                    anchor,
                    horse =>
                    {
                        // Turns the horse to a random heading of 0 to 360 whole degrees, converted
                        // to radians, so that the horses do not all face the same way.
                        horse.LocalRotation = Quaternion.CreateFromAxisAngle(
                            Vector3.UnitY,
                            random.Next(0, 361) * MathF.PI / 180
                        );
                        SetHorseAnimTime(horse);
                    }
                );
                // Counts the request and not the finished load, so horses still loading already
                // fill the limit.
                _horseNum++;
            }
        }
    }

    /// <summary>Stands 6.133 s, rides 5 to 10 s, and again, while the horse exists.</summary>
    public void SetHorseAnimTime(Node horse)
    {
        if (!horse.IsAlive())
            return;
        // A pending step must go first; otherwise the old timer and the new one would both drive
        // the same horse.
        StopHorseTimer(horse);
        if (!_horseCycles.TryGetValue(horse, out var cycle))
            _horseCycles[horse] = cycle = new HorseCycle(this, horse);
        cycle.Stand();
    }

    /// <summary>The horse's round stops and is forgotten, as the horse goes back to the pool.</summary>
    public void RemoveHorseAnimTimer(Node horse)
    {
        StopHorseTimer(horse);
        _horseCycles.Remove(horse);
    }

    void StopHorseTimer(Node horse)
    {
        if (_horseAnimTimerDic.TryGetValue(horse, out var id) && id != 0)
            Timers.RemoveTimer(id);
        // Clears the id even when no timer was pending, so a stale id is not removed a second
        // time.
        _horseAnimTimerDic[horse] = 0;
    }

    // A horse's round of standing and riding, with its two steps made once, so that the round makes nothing each time.
    sealed class HorseCycle
    {
        readonly BigMapMgr _map;
        readonly Node _horse;
        readonly Action _ride;
        readonly Action _standAgain;

        public HorseCycle(BigMapMgr map, Node horse)
        {
            _map = map;
            _horse = horse;
            _ride = Ride;
            _standAgain = StandAgain;
        }

        public void Stand()
        {
            _horse.GetComponent<Animator>()?.Play("stand");
            _map._horseAnimTimerDic[_horse] = Timers.SetTimeOut(kStandTime, _ride);
        }

        void Ride()
        {
            // This timer has just fired, so its id is dropped before anything else, also when the
            // horse is gone and the round ends here.
            _map._horseAnimTimerDic[_horse] = 0;
            if (!_horse.IsAlive())
                return;
            _horse.GetComponent<Animator>()?.Play("ride");
            // The upper bound is exclusive: the draw gives 5 to 10 whole seconds.
            _map._horseAnimTimerDic[_horse] = Timers.SetTimeOut(random.Next(5, 11), _standAgain);
        }

        void StandAgain()
        {
            _map._horseAnimTimerDic[_horse] = 0;
            // Goes back through SetHorseAnimTime, which finds this same cycle in the map and calls
            // Stand again.
            if (_horse.IsAlive())
                _map.SetHorseAnimTime(_horse);
        }
    }

    // ---- the idle train -----------------------------------------------------------------------------------------------

    static int ShowTrainTime =>
        Table(kGuajiConfigTable)?.Item(1, "showTrainTime") is int t ? t : BigMapEnum.kGuajiMaxTime;

    void InitTrain()
    {
        var guaji = AppContext.instance.dataMgr.GetData<GuajiData>();
        // A train that has already come is shown standing, without the drive-in and its sound.
        if (guaji.haveTrain)
        {
            ShowTrainStop();
            return;
        }
        if (guaji.beginTime != 0 && TimeMgr.instance.GetServerTime() - guaji.beginTime >= ShowTrainTime)
            ShowTrain();
        else if (guaji.isOpen)
            InitCreatTrainTimer();
    }

    public void InitCreatTrainTimer()
    {
        var guaji = AppContext.instance.dataMgr.GetData<GuajiData>();
        if (!guaji.isOpen)
            return;
        // The server's clock gives the starting value; from there the timer counts its own ticks.
        // With a total of 36000 and 35990 elapsed, the tenth tick shows the train.
        int elapsed = TimeMgr.instance.GetServerTime() - guaji.beginTime;
        int total = ShowTrainTime;
        Timers.RemoveTimer(ref _showTrainTimer);
        _showTrainTimer = Timers.AddTimer(
            1,
            () =>
            {
                elapsed++;
                if (elapsed < total)
                    return;
                ShowTrain();
                Timers.RemoveTimer(ref _showTrainTimer);
            }
        );
    }

    public void ShowTrain()
    {
        if (Scene is not { } scene)
            return;
        // Set before the model loads, so that the next InitTrain takes the standing branch.
        AppContext.instance.dataMgr.GetData<GuajiData>().haveTrain = true;
        scene.AddTrain(
            kTrainPath,
            train =>
            {
                AudioManager.instance.Play2DAudio(kTrainInAudio);
                AddTrainModel(train);
                ShowTrainAnim(train);
            }
        );
    }

    public void ShowTrainStop() => Scene?.AddTrain(kTrainPath, AddTrainModel);

    /// <summary>Each car of the table hangs on the one before: link01, link01/link02, link01/link02/link03 ...</summary>
    public void AddTrainModel(Node train)
    {
        if (Scene is not { } scene)
            return;
        var cars = Table(kTrainModelTable);
        int count = cars?.data.Count ?? 0;
        string path = "";
        for (int i = 1; i <= count; i++)
        {
            // The path grows before the model is checked, so a row without a model leaves its link
            // empty and the next car still hangs one link deeper.
            path = i == 1 ? "link01" : path + string.Create(CultureInfo.InvariantCulture, $"/link0{i}");
            if (cars?.Item(i, "modelLock") is not string model || model.Length == 0)
                continue;
            // The callback may run after the loop has moved on, so it needs its own copies of the
            // row number and path.
            int index = i;
            string at = path;
            scene.AddTrainCar(
                kTrainCarFolder + model + Res.ResLoader.kModelExtension,
                car =>
                {
                    // Recorded before the link is looked up, so that ReleaseLinkModel also returns
                    // a car whose train has gone meanwhile.
                    _linkModel[index] = car;
                    if (train.IsAlive() && train.Find(at) is { } link)
                    {
                        car.SetParent(link, worldPositionStays: false);
                        car.LocalPosition = Vector3.Zero;
                        car.LocalRotation = Quaternion.Identity;
                    }
                }
            );
        }
    }

    public void ShowTrainAnim(Node train)
    {
        train.GetComponent<ClipPlayer>()?.Play("c_huoche_shijie_in");
        var engine = train.Find("huoche001");
        engine?.Find("yan")?.SetActive(true);
        engine?.GetComponent<ClipPlayer>()?.Play("b30901_run");
        // A new drive-in replaces the pending stop of an earlier one, which would otherwise cut in
        // after its own nine seconds.
        Timers.RemoveTimer(ref _trainAnimTimer);
        _trainAnimTimer = Timers.SetTimeOut(
            kTrainRunTime,
            () =>
            {
                _trainAnimTimer = 0;
                if (train.IsAlive())
                    train.Find("huoche001")?.GetComponent<ClipPlayer>()?.Play("b30901_stop");
            }
        );
    }

    public void ReleaseLinkModel()
    {
        // The cars were loaded one by one, so each is handed back; clearing the map afterwards
        // keeps a second call from returning them twice.
        foreach (var car in _linkModel.Values)
            AppContext.instance.resLoader.DespawnObject(car, 0);
        _linkModel.Clear();
    }
}
