using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.App;
using Dustwell.Game.Platform;
using Dustwell.Game.Scene;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guaji;

// The idle train: its arrival a while after each idle period begins, its cars, its contractor, and its departure.
public sealed partial class GuajiMgr
{
    Character? _contractor;
    uint _contractorTimer;
    uint _contractorId;
    Vector3 _contractorPos;
    Vector3 _boxPos;

    /// <summary>Counts the time away up to the train's arrival, then brings it in.</summary>
    public void InitCreatTrainTimer()
    {
        if (!Data.isOpen)
            return;
        int counter = Elapsed;
        Timers.RemoveTimer(ref _showTrainTimer);
        _showTrainTimer = Timers.AddTimer(
            1,
            () =>
            {
                counter++;
                if (counter < _showTrainTime)
                    return;
                Timers.RemoveTimer(ref _showTrainTimer);
                ShowTrainComing();
            }
        );
    }

    /// <summary>The train pulls in: it runs in, stops, and the contractor and the hands go to work.</summary>
    public void ShowTrainComing()
    {
        Data.haveTrain = true;
        if (_released || Town is not { } town)
            return;
        town.AddTrain(
            kTrainComing,
            train =>
            {
                if (_released)
                    return;
                _trainGo = train;
                train.SetActive(true);
                AudioManager.instance.Play2DAudio(kTrainInAudio);
                if (train.Find(kLocomotive) is { } engine)
                    _linkModel[0] = engine;
                AddTrainModel(train);
                ShowTrainComeAnim(train);
                CreatContractorAi(train, false);
                MakeHands();
                StartWorkers(_dealyAiTime);
            }
        );
    }

    /// <summary>The train already standing at the depot, as a town entered later finds it: no arrival plays.</summary>
    public void ShowTrainStop()
    {
        Data.haveTrain = true;
        if (_released || Town is not { } town)
            return;
        town.AddTrain(
            kTrainStanding,
            train =>
            {
                if (_released)
                    return;
                _trainGo = train;
                train.SetActive(true);
                if (train.Find(kLocomotive) is { } engine)
                    _linkModel[0] = engine;
                AddTrainModel(train);
                CreateAI();
                Timers.RemoveTimer(ref _creatAiTimer);
                _creatAiTimer = Timers.AddTimer(_creatAiCD, CreateAI);
                CreatContractorAi(train, true);
                if (statusLogic is null)
                    AddGuajiPop();
            }
        );
    }

    /// <summary>The first hand after a delay, then one more each interval; the bubble a moment after the first.</summary>
    void StartWorkers(float delay)
    {
        Timers.RemoveTimer(ref _dealyCreatAiTimer);
        _dealyCreatAiTimer = Timers.SetTimeOut(
            delay,
            () =>
            {
                _dealyCreatAiTimer = 0;
                CreateAI();
                Timers.RemoveTimer(ref _creatAiTimer);
                _creatAiTimer = Timers.AddTimer(_creatAiCD, CreateAI);
                if (statusLogic is null)
                {
                    Timers.RemoveTimer(ref _showGuajiPopTiemr);
                    _showGuajiPopTiemr = Timers.SetTimeOut(
                        _waitTime,
                        () =>
                        {
                            _showGuajiPopTiemr = 0;
                            AddGuajiPop();
                        }
                    );
                }
            }
        );
    }

    /// <summary>The locomotive runs in, stops 5 s later, and 3 s after that the contractor starts shouting.</summary>
    void ShowTrainComeAnim(Node train)
    {
        EngineClips(train)?.Play(kRun);
        Timers.RemoveTimer(ref _trainAnimTimer);
        _trainAnimTimer = Timers.SetTimeOut(
            kRunTime,
            () =>
            {
                _trainAnimTimer = 0;
                if (!train.IsAlive() || EngineClips(train) is not { } clips)
                    return;
                clips.Play(kStop);
                _contractorTimer = Timers.SetTimeOut(
                    kStopToShout,
                    () =>
                    {
                        _contractorTimer = 0;
                        CreatContractorShout(true);
                    }
                );
            }
        );
    }

    static ClipPlayer? EngineClips(Node train) =>
        train.IsAlive() ? train.Find(kLocomotive)?.GetComponent<ClipPlayer>() : null;

    /// <summary>Each car of the train table hangs on the one before: link01, link01/link02, link01/link02/link03 ...</summary>
    void AddTrainModel(Node train)
    {
        if (Town is not { } town || AppContext.instance.configMgr.LoadConfig(kTrainModel) is not { } cars)
            return;
        string path = "";
        for (int i = 1; i <= cars.data.Count; i++)
        {
            path = i == 1 ? "link01" : path + "/link0" + Key(i);
            if (cars.Item(i, "modelLock") is not string model || model.Length == 0)
                continue;
            int index = i;
            string at = path;
            town.AddTrainCar(
                kCarFolder + model,
                car =>
                {
                    if (_released || !train.IsAlive() || train.Find(at) is not { } link)
                    {
                        AppContext.instance.resLoader.DespawnObject(car);
                        return;
                    }
                    if (_linkModel.TryGetValue(index, out var old) && old.IsAlive() && old != car)
                        AppContext.instance.resLoader.DespawnObject(old);
                    _linkModel[index] = car;
                    car.SetParent(link, worldPositionStays: false);
                    car.LocalPosition = Vector3.Zero;
                    car.LocalRotation = Quaternion.Identity;
                    car.SetActive(true);
                }
            );
        }
    }

    /// <summary>The contractor on the first car, turned to face the depot; he shouts at once when asked to.</summary>
    void CreatContractorAi(Node train, bool shout)
    {
        if (Town is not { } town || _contractorId == 0)
            return;
        ReleaseContractor();
        var contractor = town.AddChar<Character>(_contractorId, Vector3.Zero, false);
        _contractor = contractor;
        contractor.Load(() =>
        {
            if (_contractor != contractor || !train.IsAlive() || train.Find(kContractorLink) is not { } link)
                return;
            var root = contractor.rootObject;
            root.SetParent(link, worldPositionStays: true);
            root.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 310 * MathF.PI / 180);
            root.LocalPosition = _contractorPos;
            if (shout)
                contractor.Play("gongtou", 0);
        });
    }

    /// <summary>Shouting orders, or standing idle.</summary>
    public void CreatContractorShout(bool shout)
    {
        if (_contractor is not { } contractor)
            return;
        if (shout)
            contractor.animator?.SetBool("gongtou", true);
        else
        {
            contractor.animator?.SetBool("gongtou", false);
            contractor.Play("idle", 0);
        }
    }

    void ReleaseContractor()
    {
        Timers.RemoveTimer(ref _contractorTimer);
        if (_contractor is { } contractor)
        {
            if (Town is { } town)
                town.DeleteObject(contractor.fullID);
            else
                contractor.Release();
        }
        _contractor = null;
    }

    /// <summary>
    /// The train leaves on a new idle period: it smokes, jolts, runs off, and 7 s later its locomotive, cars and
    /// contractor are gone; the train root stays until the next train replaces it. A train already gone is left be.
    /// </summary>
    public void ShowTrainLeave()
    {
        Data.haveTrain = false;
        var train = _trainGo;
        if (!train.IsAlive() || EngineClips(train) is not { } clips)
            return;
        CreatContractorShout(false);
        train.GetComponent<ClipPlayer>()?.Play(kTrainOut);
        if (train.Find(kLocomotive)?.Find("yan") is { } smoke)
            smoke.SetActive(true);
        clips.Play(kGo);
        Timers.RemoveTimer(ref _trainAnimTimer);
        Timers.RemoveTimer(ref _changeAnimTimer);
        _changeAnimTimer = Timers.SetTimeOut(
            kGoToRun,
            () =>
            {
                _changeAnimTimer = 0;
                if (EngineClips(train) is not { } running)
                    return;
                running.Play(kRun);
                _trainAnimTimer = Timers.SetTimeOut(
                    kRunToRemove,
                    () =>
                    {
                        _trainAnimTimer = 0;
                        ReleaseContractor();
                        ReleaseLinkModel();
                    }
                );
            }
        );
    }

    void ReleaseLinkModel()
    {
        foreach (var part in _linkModel.Values)
            AppContext.instance.resLoader.DespawnObject(part);
        _linkModel.Clear();
    }
}
