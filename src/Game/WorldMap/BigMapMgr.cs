/*
 * Runs one visit of the world map, from Init to Release. Init subscribes to the events and sets up
 * the train; the first map info then builds the stages, the player's figure and the horses, and
 * continues with what a won fight has to show. Selecting an open node leads through SelectAStage
 * and MoveTo to OpenTaskByType, which starts a talk, a fight or a panel. Progress is read from
 * BigMapData, while the route, the figure, the timer ids and the riding sound are kept here.
 * Methods that need the map's scene do nothing while another scene is current.
 */
using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Game.Activity;
using Dustwell.Game.App;
using Dustwell.Game.Arena;
using Dustwell.Game.Battle;
using Dustwell.Game.Expedition;
using Dustwell.Game.Guaji;
using Dustwell.Game.Mission;
using Dustwell.Game.Net;
using Dustwell.Game.Platform;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.WorldMap;

/// <summary>
/// The logic of one visit of the world map: builds the stage models once the progress has arrived, places the
/// player's figure, answers a node's selection (a preview and a prompt for a locked one, a ride or a jump for an
/// open one), opens what a node offers on arrival, runs the presentation of a won stage and moves the camera.
/// </summary>
public sealed partial class BigMapMgr
{
    public const uint kMountId = 300101;
    public const float kFigureScale = 2.5f;
    /// <summary>
    /// Seconds of delay shared by three waits: after a long jump, before the adventure panel and
    /// before the panel of a new function.
    /// </summary>
    public const float kTimerDelay = 0.5f;
    public const string kRoundTable = "Assets/Config/BigMap/Round.asset";
    public const string kBuildingInfoTable = "Assets/Config/Building/BuildingInfo.asset";
    public const string kUserAvatarTable = "Assets/Config/User/UserAvatar.asset";
    public const string kHeroTable = "Assets/Config/Hero/Hero.asset";
    public const string kHorseRunAudio = "ambient_horse_run";
    public const string kStageClearAudio = "ui_stage_clear";
    public const string kFightDataPath = "Assets/Res/Effects/BigMap/FightData.bytes";
    public const string kInfoGuideOther = "Assets/Config/Guide/InfoGuideOther.asset";
    public const string kRewardTable = "Assets/Config/Reward/Reward.asset";
    public const string kBaseResTable = "Assets/Config/Reward/BaseRes.asset";

    /// <summary>
    /// The route last asked for. MoveTo replaces it and GetNextId steps through it; it is not
    /// emptied on arrival, so it can still hold a finished route.
    /// </summary>
    List<int> _moveIds = [];
    /// <summary>
    /// The figure now on the map, kept so that UpdatePlayerCharacter can delete it before adding
    /// the next.
    /// </summary>
    Character? _playerChar;
    /// <summary>
    /// The running horse sound, filled in by the audio callback in MoveTo and released by
    /// StopHorseAudio.
    /// </summary>
    Engine.Audio.EventInstance _eventIns;
    /// <summary>
    /// The timer ids below are set to 0 when their timer fires, and Release removes those still
    /// pending.
    /// </summary>
    uint _unlockEffectTimer;
    uint _moveEffectTimer;
    uint _openAdvLogTimer;
    uint _receiveMapInfoListener;
    uint _selectAStageListener;
    uint _lookToNewStageListener;
    uint _talkFinishListener;
    uint _cameraMoveListener;
    uint _cameraFollowPlayerListener;
    uint _avatarChangerListener;
    uint _closeNewFuncPnl;

    static BigMapData Map => AppContext.instance.dataMgr.GetData<BigMapData>();

    static ExcelConfigData? Table(string path) => AppContext.instance.configMgr.LoadConfig(path);

    /// <summary>
    /// Null whenever the current scene is not the world map; callers take that as the sign to do
    /// nothing.
    /// </summary>
    static BigMapScene? Scene => AppContext.instance.sceneMgr.curScene as BigMapScene;

    static TimerManager Timers => AppContext.instance.timerMgr;

    // ---- life cycle -----------------------------------------------------------------------------------------------

    public void Init()
    {
        // Listeners come first, but the stage models wait for the map info, since the shown and
        // unlocked ids depend on it.
        InitMapInfoListner();
        InitTrain();
    }

    void InitMapInfoListner()
    {
        _receiveMapInfoListener = GFunc.AddEvtListener(EventDefines.ReceiveMapInfo, _ => OnFirstMapInfo());
        _selectAStageListener = GFunc.AddEvtListener(
            EventDefines.SelectAStage,
            args =>
            {
                // Arguments of another type are ignored, here and in the camera event.
                if (args is BigMapArgs a)
                    SelectAStage(a.id, a.clickTrans, a.isFlash);
            }
        );
        _lookToNewStageListener = GFunc.AddEvtListener(EventDefines.LookToNewStage, _ => LookToNewStage());
        _talkFinishListener = GFunc.AddEvtListener(EventDefines.TalkFninshed, _ => TalkFinish());
        _cameraMoveListener = GFunc.AddEvtListener(
            EventDefines.CameraMove,
            args =>
            {
                if (args is BigMapArgs a)
                    CameraMove(a.id, 0.3f);
            }
        );
        _cameraFollowPlayerListener = GFunc.AddEvtListener(EventDefines.CameraFollowPlayer, _ => SetCameraFollow());
        _avatarChangerListener = GFunc.AddEvtListener(EventDefines.AvatarChange, _ => UpdatePlayerCharacter());
        _closeNewFuncPnl = GFunc.AddEvtListener(
            EventDefines.CloseNewFuncPnl,
            _ =>
            {
                // The panel of a new function has closed: the three steps that ShowNewOpenUI runs
                // at once when there is no such panel follow now.
                ShowNewBuildingEffect();
                ShowGuajiUpTips();
                AppContext.instance.dataMgr.GetData<CommentData>().OpenComment();
            }
        );
    }

    /// <summary>Only the first map info of a visit builds the models; the subscription goes with it.</summary>
    void OnFirstMapInfo()
    {
        // Unsubscribes before building, so that later map infos of this visit do not add the
        // stages and horses again.
        GFunc.RemoveListener(EventDefines.ReceiveMapInfo, ref _receiveMapInfoListener);
        // The stages go first: the figure, placed at the end of ShowStageIds, looks for its node's
        // stage.
        ShowStageIds();
        RandomHorses();
    }

    public void Release()
    {
        // Undoes Init. The map info listener is included because a visit can end before the first
        // info has arrived.
        GFunc.RemoveListener(EventDefines.ReceiveMapInfo, ref _receiveMapInfoListener);
        GFunc.RemoveListener(EventDefines.SelectAStage, ref _selectAStageListener);
        GFunc.RemoveListener(EventDefines.LookToNewStage, ref _lookToNewStageListener);
        GFunc.RemoveListener(EventDefines.TalkFninshed, ref _talkFinishListener);
        GFunc.RemoveListener(EventDefines.CameraMove, ref _cameraMoveListener);
        GFunc.RemoveListener(EventDefines.CameraFollowPlayer, ref _cameraFollowPlayerListener);
        GFunc.RemoveListener(EventDefines.AvatarChange, ref _avatarChangerListener);
        GFunc.RemoveListener(EventDefines.CloseNewFuncPnl, ref _closeNewFuncPnl);
        StopHorseAudio();
        // These callbacks would otherwise still run after the visit and open panels or touch the
        // train.
        Timers.RemoveTimer(ref _trainAnimTimer);
        Timers.RemoveTimer(ref _showTrainTimer);
        Timers.RemoveTimer(ref _unlockEffectTimer);
        Timers.RemoveTimer(ref _moveEffectTimer);
        Timers.RemoveTimer(ref _openAdvLogTimer);
        ReleaseLinkModel();
    }

    // ---- stage models and the figure --------------------------------------------------------------------------------

    /// <summary>The model column of a shown node: locked, open (passed or newest), or the one look of a town or instance.</summary>
    public static string ModelColumn(int id, string type, bool unlocked, int newest, DifficultyType difficulty)
    {
        bool isRound = type == BigMapEnum.kTypeRound;
        // A locked round looks locked on every difficulty, but a locked town or instance only on
        // easy. The newest node passes this test even when it is not in the unlocked list.
        if (!unlocked && id != newest && (isRound || difficulty == DifficultyType.easy))
            return "modelLock";
        // Being unlocked is not enough for a round: one that is neither passed nor the newest
        // still gets the locked look.
        if (isRound)
            return Map.IsCurNodePassed(id) || id == newest ? "modelPass" : "modelLock";
        return "modelPass";
    }

    public void ShowStageIds()
    {
        if (Scene is not { } scene)
            return;
        scene.ShowUnlockChapters();
        var difficulty = Map.GetCurDifficultyType();
        var ids = Map.GetShowIds(difficulty);
        var unlocked = Map.GetUnlockedIds();
        // The newest stage, which gets the fire and the name at its foot below; a value under 1
        // leaves all rounds without them.
        int fighting = Map.GetNewStage();
        var mapInfo = Table(UIUtil.kMapInfoTable);
        foreach (int id in ids)
        {
            // A node without an anchor in the scene, or below without a model in its column, is
            // left out without stopping the others.
            if (BigMapScene.GetAnchor(id) is not { } anchor)
                continue;
            string type = mapInfo?.Item(id, "type") as string ?? "";
            string column = ModelColumn(id, type, unlocked.Contains(id), fighting, difficulty);
            if (mapInfo?.Item(id, column) is not int model || model == 0)
                continue;
            // Added without loading, so that the rotation is set before Load starts and the
            // callback can refer to the stage.
            var stage = scene.AddStage((uint)id, (uint)model, anchor.Position, anchor, load: false);
            stage.SetRotation(Quaternion.Identity);
            bool isRound = type == BigMapEnum.kTypeRound;
            int nodeId = id;
            stage.Load(() =>
            {
                if (!isRound || fighting < 1)
                    return;
                // Called for the other rounds too, with false, so that the fire belongs to the
                // newest one alone.
                stage.ShowFireEffect(nodeId == fighting, BigMapEnum.kRoundFireEffect);
                if (nodeId == fighting)
                    stage.ShowNameUI(true, Stage.kFoot);
            });
            if (!isRound)
                stage.ShowNameUI(true, ModelLinkPoint.kHead);
        }
        // The order matters: the figure needs the stages, and the talk or effects of a won fight
        // come last, over a finished map.
        UpdatePlayerCharacter();
        ShowCameraMove();
        ShowTalkPnl();
    }

    public void UpdatePlayerCharacter()
    {
        if (Scene is not { } scene)
            return;
        Map.UpdatePosition();
        int position = Map.GetPositionId();
        // Prefers the parent of the built stage and falls back to the node's anchor. With neither,
        // the method returns before the old figure is deleted, so the player does not vanish.
        Node? place = scene.GetStage(position)?.rootObject.Parent ?? BigMapScene.GetAnchor(position);
        if (place is null)
            return;
        // The figure stands at the node's "linkDoor" when it has one, else at the node itself.
        var spot = place.Find("linkDoor") ?? place;
        if (_playerChar is { } old)
            scene.DeleteObject(old.fullID);
        var avatar = AppContext.instance.dataMgr.GetData<UserData>().userAvatar;
        // The hero comes from the row of the user's avatar; an avatar without one uses the row
        // "A01", so that a figure can still be found.
        int hero = Table(kUserAvatarTable)?.Item(avatar, "heroCfgId") as int? ?? 0;
        if (hero == 0)
            hero = Table(kUserAvatarTable)?.Item("A01", "heroCfgId") as int? ?? 0;
        uint model = (uint)(Table(kHeroTable)?.Item(hero, "modelId1") as int? ?? 0);
        // Scale and mount are set before loading begins, hence doLoad is false and Load follows by
        // hand.
        var figure = scene.AddChar<Character>(model, spot.Position, doLoad: false);
        _playerChar = figure;
        // The scene has to learn the new id, as each update replaces the figure.
        scene.playerID = figure.id;
        figure.SetScale(new Vector3(kFigureScale));
        figure.SetMount(kMountId, MountAnimType.ride, MountType.horse);
        figure.Load(() =>
        {
            // An avatar change can release this figure while it loads; the foot effect must then
            // not be shown on it.
            if (!figure.isReleased)
                figure.ShowFootEffetc(true);
        });
    }

    // ---- selecting and moving -----------------------------------------------------------------------------------------

    /// <summary>The chapter number of a node: its chapter cell, divided by 100 on a harder difficulty.</summary>
    public static string ChapterOf(int id)
    {
        var text = Table(UIUtil.kMapInfoTable)?.Item(id, "chapter") as string ?? "";
        // For example 305 gives "3", while 12 stays "12". The limit is exclusive, so 100 is not
        // divided, and text that is no number is returned as it stands.
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) && c > 100
            ? (c / 100).ToString(CultureInfo.InvariantCulture)
            : text;
    }

    static string TypeOf(int id) => Table(UIUtil.kMapInfoTable)?.Item(id, "type") as string ?? "";

    public void SelectAStage(int id, Node? clickTrans, bool isFlash)
    {
        if (Scene is null)
            return;
        string type = TypeOf(id);
        var difficulty = Map.GetCurDifficultyType();
        // A round whose chapter is not on view is ignored without a prompt; towns and instances
        // skip this test.
        if (type == BigMapEnum.kTypeRound && !Map.GetShowChapters(difficulty).Contains(ChapterOf(id)))
            return;
        if (Map.GetUnlockedIds().Contains(id))
        {
            Map.UpdatePosition();
            bool flash = isFlash;
            // On a harder difficulty the figure jumps whenever the target or its present node is
            // an instance, whatever the caller asked for. UpdatePosition runs first because the
            // test reads the present node.
            if (
                difficulty != DifficultyType.easy
                && (type == BigMapEnum.kTypeInstance || TypeOf(Map.GetPositionId()) == BigMapEnum.kTypeInstance)
            )
                flash = true;
            MoveTo(id, flash);
            return;
        }
        // A tap on a locked round opens its preview beside the prompt. Without a tapped object
        // there is nothing to hand to the panel, and the prompt alone appears.
        if (type == BigMapEnum.kTypeRound && clickTrans is not null)
            UIManager
                .instance.ShowPanel<PnlStagePreviewLogic>(UIPanelID.StagePreview)
                ?.SetData(id, clickTrans, Map.IsCurNodePassed(id), BigMapData.GetDifficultyType(id), false);
        UIUtil.NewPromptMsg(LockedPrompt(id));
    }

    /// <summary>"needLv" naming the first building level still missing, else "stageLocked" naming the stage before.</summary>
    public static string LockedPrompt(int id)
    {
        var text = Localization.instance;
        // The pattern matches only when a pair came back; null goes on to the text about the stage
        // before.
        if (MissingBuilding(id) is var (type, level))
        {
            string building = text.GetValue(Table(kBuildingInfoTable)?.Item(type, "nameKey") as string ?? "");
            return UIUtil.FormatText(text.GetValue("needLv"), building, level);
        }
        int before = Map.GetLastStageId(id);
        return UIUtil.FormatText(
            text.GetValue("stageLocked"),
            text.GetValue(Table(UIUtil.kMapInfoTable)?.Item(before, "nameKey") as string ?? "")
        );
    }

    /// <summary>
    /// The building level a node still waits for, while its round is the last passed: the first pair of its list that
    /// is not reached yet (a pair already reached is passed over); none when it waits for a round.
    /// </summary>
    public static (int Type, int Level)? MissingBuilding(int id)
    {
        var needs = Map.NeedUpgradeUnlockId(id) ?? [];
        // The building matters only once the required round is the last passed. A missing
        // condition cell is null, which differs from any round, and so also gives null.
        if (Table(UIUtil.kMapInfoTable)?.Item(id, "unlockCondition") as int? != Map.GetLastPassId() || needs.Length < 2)
            return null;
        var buildings = AppContext.instance.dataMgr.GetData<Town.Buildings.BuildingData>();
        // The list is flat: type, level, type, level. With 3, 5, 7, 2 and buildings of type 3 at
        // level 5 and type 7 at level 1, the result is (7, 2). A single value left at the end is
        // ignored.
        for (int i = 0; i + 1 < needs.Length; i += 2)
            if (buildings.GetMaxLvByType(needs[i]) < needs[i + 1])
                return (needs[i], needs[i + 1]);
        // All pairs are reached, yet the caller still gets a building to name: the first pair.
        return (needs[0], needs[1]);
    }

    public void MoveTo(int id, bool isFlash)
    {
        if (Scene is not { } scene)
            return;
        // Stops the sound of an earlier ride first, as a new one is started only when this move is
        // walked.
        StopHorseAudio();
        Map.UpdatePosition();
        int current = Map.GetPositionId();
        // Already there and standing still: there is no way to go, so the node opens at once.
        // While an animation plays, the same node is treated as a new target.
        if (!scene.IsPlayingAnim() && current == id)
        {
            OpenTaskByType(current);
            return;
        }
        // The node from which the new route must be possible. During a ride this is the node after
        // the present one, since the figure may already be on its way there.
        int start = current;
        if (_moveIds.Count > 0)
        {
            int at = _moveIds.IndexOf(current);
            // With an old route 1, 2, 3 and the present node 1, the start is 2; at node 3 it is 3
            // itself; for a node off the route it is 1.
            start =
                at < 0 ? _moveIds[0]
                : at + 1 < _moveIds.Count ? _moveIds[at + 1]
                : current;
        }
        _moveIds = Map.GetPassByIds(current, id);
        // If the route from the present node does not pass the start, it is built again from the
        // start, so that the figure does not turn back between two nodes.
        if (!_moveIds.Contains(start))
            _moveIds = Map.GetPassByIds(start, id);
        // No route leaves the figure where it is, and nothing opens.
        if (_moveIds.Count == 0)
            return;
        // Routes of up to four nodes are walked, beginning with the first; GetNextId gives the
        // ones after it. Nothing is opened here, as the figure has not arrived.
        if (!isFlash && _moveIds.Count < BigMapEnum.kMaxGetWayNum)
        {
            scene.ShowClickStageEffect(id);
            AudioManager.instance.Play2DAudio(kHorseRunAudio, instance => _eventIns = instance);
            scene.MoveToPos(_moveIds[0], walk: true);
            return;
        }
        // Too long a route or a flash: the figure goes straight to the target.
        scene.MoveToPos(id, walk: false);
        if (isFlash)
        {
            OpenTaskByType(id);
            return;
        }
        // A jump over a long route waits half a second before the node opens. An earlier wait is
        // removed, so that only the last target opens.
        Timers.RemoveTimer(ref _moveEffectTimer);
        _moveEffectTimer = Timers.SetTimeOut(
            kTimerDelay,
            () =>
            {
                _moveEffectTimer = 0;
                OpenTaskByType(id);
            }
        );
    }

    /// <summary>The node after this one on the route; the route's first when it is not on it; 0 after the last.</summary>
    public int GetNextId(int id)
    {
        // An empty route also gives 0, so a caller can take 0 as the end in both cases.
        if (_moveIds.Count == 0)
            return 0;
        int at = _moveIds.IndexOf(id);
        if (at < 0)
            return _moveIds[0];
        return at + 1 < _moveIds.Count ? _moveIds[at + 1] : 0;
    }

    /// <summary>
    /// Sends the position to the server; nothing kept in this class changes.
    /// </summary>
    public void SaveCurPosition(int id) => GFunc.AskRPC(new big_map.req_save_position { id = id });

    public void StopHorseAudio()
    {
        // Checked first because most calls come with no sound running, such as a jump or the end
        // of a visit.
        if (_eventIns.IsValid)
            AudioManager.instance.ReleaseAudio(ref _eventIns, Engine.Audio.StopMode.AllowFadeOut);
    }

    // ---- what a node offers -----------------------------------------------------------------------------------------

    public void OpenTaskByType(int id)
    {
        // An id without a type in the map table matches no case, and nothing opens.
        switch (TypeOf(id))
        {
            case BigMapEnum.kTypeTown:
                ClickTown(id);
                break;
            case BigMapEnum.kTypeRound:
                ClickRound(id);
                break;
            case BigMapEnum.kTypeInstance:
                ClickInstance(id);
                break;
        }
    }

    /// <summary>
    /// A town offers the scripted battle alone, and GuideFight returns at once when its guide is
    /// not pending.
    /// </summary>
    public void ClickTown(int id) => GuideFight();

    public void ClickRound(int id)
    {
        // Arriving at a passed round starts nothing.
        if (!Map.IsCurNodePassed(id))
            ShowBeforeTalkPnl(id);
    }

    public void ClickInstance(int id)
    {
        // The cases compare base ids, so the id is first reduced by GetBaseId.
        switch (BigMapData.GetBaseId(id))
        {
            case BigMapEnum.kAdventure:
                // The state's reply enters the adventure's scene, over which the panel then opens.
                AppContext.instance.dataMgr.GetData<AdventureData>().reqEnterScene = true;
                GFunc.AskRPC(new adventure.req_depth_torch());
                // Coming here again restarts the wait instead of opening the panel twice.
                Timers.RemoveTimer(ref _openAdvLogTimer);
                _openAdvLogTimer = Timers.SetTimeOut(
                    kTimerDelay,
                    () =>
                    {
                        _openAdvLogTimer = 0;
                        UIManager.instance.ShowPanel<PnlAdventureLogic>(UIPanelID.Adventure);
                    }
                );
                break;
            case BigMapEnum.kArena:
                UIManager.instance.ShowPanel<PnlArenaLogic>(UIPanelID.Arena);
                break;
            case BigMapEnum.kEscort:
                GFunc.AskRPC(new escort.req_escort_info());
                break;
            case BigMapEnum.kExpedition:
                var expedition = AppContext.instance.dataMgr.GetData<ExpeditionData>();
                // Enters at once while the known expedition is open and its end lies ahead;
                // otherwise the server is asked for its state.
                if (expedition.isOpen && TimeMgr.instance.GetServerTime() < expedition.endTime)
                    AppContext.instance.sceneMgr.EnterScene(SceneType.Expedition);
                else
                    GFunc.AskRPC(new expedition.req_expedition());
                break;
        }
    }

    /// <summary>The scripted first battle at the town, while its guide is pending: a recorded battle and its reward.</summary>
    public void GuideFight()
    {
        var guide = AppContext.instance.dataMgr.GetData<GuideData>();
        if (!guide.HasGuide("2"))
            return;
        // The guides change before the bytes are loaded, so that a second arrival during the load
        // does not start the battle again.
        guide.RemoveGuide("2");
        guide.AddGuide("3", 0, null);
        ObjectBase.loader.LoadBytesAsync(
            kFightDataPath,
            bytes =>
            {
                SDKManager.existing?.AdjustTrackLoginEvent("start_battle");
                AppSettings.instance.Set(AppSettings.SettingKey.InstallState, 1, true);
                // Playback needs bytes that yield at least one frame. The reward below is saved
                // either way, so a failed load does not cost the player the reward.
                if (bytes is { Length: > 0 } && NetManager.self?.GetBuffList(bytes) is { Count: > 0 } frames)
                    NetManager.self?.EnterPlayback(frames);
                AppContext.instance.dataMgr.GetData<Reward.RewardData>().SaveResult(GuideReward());
            }
        );
    }

    /// <summary>The scripted battle's reward: each previewed entry a resource when BaseRes has it, else an item.</summary>
    public static reward.result GuideReward()
    {
        var result = new reward.result { mod_name = "roundfight" };
        int rewardId = Table(kInfoGuideOther)?.Item(1, "rewardId") as int? ?? 0;
        var baseRes = Table(kBaseResTable);
        if (Table(kRewardTable)?.Item(rewardId, "preview") is IReadOnlyDictionary<string, string> preview)
            foreach (var (name, count) in preview)
            {
                // A count that is no number becomes 0, and the entry is still added.
                int cnt = int.TryParse(count, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
                if (baseRes?.Item(name) is not null)
                    result.res.Add(new reward.result.res_pair { res = name, cnt = cnt });
                else
                    result.items.Add(new reward.result.item_pair { itype = name, cnt = cnt });
            }
        return result;
    }

    // ---- a stage fight ------------------------------------------------------------------------------------------------

    public void ShowBeforeTalkPnl(int node)
    {
        int round = Map.GetCurRoundId(node);
        // Stores the round before the fight; after a win ShowGuajiUpTips compares its idle rate
        // with that of the new pass.
        Map.SetLastRoundId();
        // A node without a round has no drama to look up; EnterFightScene returns at once for -1.
        if (round == -1)
        {
            EnterFightScene(node, -1);
            return;
        }
        int talk = Table(kRoundTable)?.Item(round, "beforeDramas") as int? ?? 0;
        if (talk != 0)
        {
            UIManager.instance.ShowPanel<Guide.PnlTalkLogic>(UIPanelID.Talk)?.SetTalksId(talk, null);
            // The round is remembered because the fight does not start here: TalkFinish reads it
            // when the talk has ended.
            Map.SaveDramaId(round);
        }
        else
            EnterFightScene(node, round);
    }

    public void TalkFinish()
    {
        int drama = Map.GetDramaId();
        int pass = Map.GetLastPassId();
        // Tells a talk before a fight from one after it. With 12 as the last pass and drama 13,
        // battle 13 begins. After the win the drama is cleared, and the branch below shows the
        // effects.
        if (drama != 0 && drama != pass)
        {
            EnterFightScene(Map.GetNodeIdByRound(drama), drama);
            Map.ClearDramaId();
        }
        else if (Map.IsWinRound(pass))
            ShowEffect();
    }

    /// <summary>Enters the round's battle with its enemy team; a node without rounds has no fight and stays on the map.</summary>
    public void EnterFightScene(int node, int round)
    {
        // A round missing from the table is refused as well, before any fight data changes.
        if (round == -1 || Table(kRoundTable)?.Item(round) is null)
            return;
        Map.SetOpenbuzhenId(node);
        var row = Table(kRoundTable)?.Item(round);
        // A row without a scene cell is fought in LandHorseFight.
        var scene = row?.GetValueOrDefault("scene") is int s ? (SceneType)s : SceneType.LandHorseFight;
        AppContext
            .instance.dataMgr.GetData<FightData>()
            .StartBuzhen(row?.GetValueOrDefault("ai") as string ?? "", scene, FightType.BuzhenFight);
    }

    // ---- back from a won fight --------------------------------------------------------------------------------------

    public void ShowTalkPnl()
    {
        ShowCameraMove();
        var last = AppContext.instance.sceneMgr.GetLastScene();
        int pass = Map.GetLastPassId();
        // Goes on only when the player comes straight from a fight scene, has passed some round
        // and fought a BuzhenFight; any other return to the map shows no talk and no effects.
        if (
            !SceneMgr.IsFightScene(last)
            || pass == 0
            || AppContext.instance.dataMgr.GetData<FightData>().fighteType != FightType.BuzhenFight
        )
            return;
        int talk = Table(kRoundTable)?.Item(pass, "afterDramas") as int? ?? 0;
        // With a talk, the effects wait for TalkFinish; without one, they run now. ShowEffect
        // checks the win itself, so a lost fight shows nothing.
        if (talk != 0 && Map.IsWinRound(pass))
            UIManager.instance.ShowPanel<Guide.PnlTalkLogic>(UIPanelID.Talk)?.SetTalksId(talk, null);
        else
            ShowEffect();
    }

    public void ShowEffect()
    {
        int pass = Map.GetLastPassId();
        if (!Map.IsWinRound(pass))
            return;
        if (Map.GetUnlockRounds(pass) is { } unlocked)
        {
            // The clearing effect is played only when no opened node lies in a later chapter than
            // the won round. A win in chapter 2 that opens a node of chapter 3 skips it.
            int own = ChapterNumber(Map.GetNodeIdByRound(pass));
            if (!unlocked.Any(n => ChapterNumber(n) > own))
                ShowNextUnlockNodeEffect();
            ShowNewOpenUI(unlocked);
        }
        // Cleared last and also when nothing was unlocked, so that the same win is presented once.
        // The delayed panels do not need the mark, as they read the last pass.
        Map.ClearWinRound(pass);
    }

    /// <summary>
    /// The chapter cell as a plain number, not divided as in ChapterOf; a missing or unreadable
    /// cell counts as 0.
    /// </summary>
    static int ChapterNumber(int id) =>
        int.TryParse(
            Table(UIUtil.kMapInfoTable)?.Item(id, "chapter") as string,
            NumberStyles.Integer,
            CultureInfo.InvariantCulture,
            out var c
        )
            ? c
            : 0;

    public void ShowNextUnlockNodeEffect()
    {
        if (Scene is not { } scene)
            return;
        foreach (int id in Map.GetNextUnlockIds(Map.GetLastPassId()))
        {
            // The effect is placed at the stage's position, so a node whose stage is not built is
            // passed over.
            if (scene.GetStage(id) is not { } stage)
                continue;
            var effect = Table(UIUtil.kMapInfoTable)?.Item(id, "unlockEffect") as string ?? "";
            if (effect.Length == 0)
                continue;
            scene.PlayEffect(
                string.Format(CultureInfo.InvariantCulture, BigMapEnum.kUnlockRoundEffPath, effect),
                stage.GetPosition(),
                1
            );
            // Played once for each effect shown, so a win that opens nodes without an effect stays
            // silent.
            AudioManager.instance.Play2DAudio(kStageClearAudio);
        }
    }

    public void ShowNewOpenUI(List<int> unlocked)
    {
        var mapInfo = Table(UIUtil.kMapInfoTable);
        // The first opened node with a text in "openName"; FirstOrDefault gives 0 when there is
        // none.
        int node = unlocked.FirstOrDefault(n => mapInfo?.Item(n, "openName") is string { Length: > 0 });
        if (node == 0)
        {
            ShowNewBuildingEffect();
            ShowGuajiUpTips();
            AppContext.instance.dataMgr.GetData<CommentData>().OpenComment();
            return;
        }
        // The building panel, the idle tips and the comment step are left to the CloseNewFuncPnl
        // event here, so that they do not cover the panel of the new function.
        Timers.RemoveTimer(ref _unlockEffectTimer);
        _unlockEffectTimer = Timers.SetTimeOut(
            kTimerDelay,
            () =>
            {
                _unlockEffectTimer = 0;
                UIManager.instance.ShowPanel<Guide.PnlNewFuncLogic>(UIPanelID.NewFunc)?.SetUnlockNodeId(node);
            }
        );
    }

    public void ShowNewBuildingEffect()
    {
        // Works from the last pass and not from the win mark, because it can run after ShowEffect
        // has cleared that mark.
        var buildings = Map.GetBuildingsByRound(Map.GetLastPassId());
        if (buildings.Count > 0)
            UIManager
                .instance.ShowPanel<BuildingPanels.PnlNewBuildingLogic>(UIPanelID.UnlockNewBuilding)
                ?.SetData(buildings);
    }

    /// <summary>One prompt a resource whose idle rate the pass changed: old rate, new rate, a day.</summary>
    public void ShowGuajiUpTips()
    {
        int old = Map.GetLastRoundId();
        int pass = Map.GetLastPassId();
        var rounds = Table(kRoundTable);
        // No prompt without an earlier round, without a new pass, or when both rounds have the
        // same "guajiConstant", which spares the single comparisons.
        if (old == 0 || old == pass || Equals(rounds?.Item(old, "guajiConstant"), rounds?.Item(pass, "guajiConstant")))
            return;
        var guaji = AppContext.instance.dataMgr.GetData<GuajiData>();
        string suffix = "/" + Localization.instance.GetValue("perDay");
        var tips = new List<PromptMsg>(4);
        (string Icon, Func<int, int> Speed)[] lines =
        [
            ("food", r => guaji.GetGuajiFoodSpeed(r, true)),
            ("gold", r => guaji.GetGuajiGoldSpeed(r, true)),
            ("EX1036", r => guaji.GetGuajiGunoilSpeed(r, true)),
            ("EX1033", r => guaji.GetGuajiPromotionSpeed(r, true)),
        ];
        // Resources whose two rates are equal are left out, so the list holds none to four prompts
        // in this order.
        foreach (var (icon, speed) in lines)
        {
            int before = speed(old),
                now = speed(0);
            if (before != now)
                tips.Add(
                    UIUtil.PromptMultiImgMsg(icon, UIUtil.ConvertNum(before) + suffix, UIUtil.ConvertNum(now) + suffix)
                );
        }
        // The first prompt must exist, hence the test; the places of missing ones are filled with
        // null.
        if (tips.Count > 0)
            UIUtil.AddMultiplePromptMsg(
                tips[0],
                tips.ElementAtOrDefault(1),
                tips.ElementAtOrDefault(2),
                tips.ElementAtOrDefault(3)
            );
    }

    // ---- camera -----------------------------------------------------------------------------------------------------

    public void CameraMove(int node, float duration)
    {
        if (Scene is not { } scene)
            return;
        Vector3 target;
        // A live stage gives the target, else the anchor, for which the given duration is replaced
        // by 0.3. A node with neither leaves the camera alone.
        if (scene.GetStage(node) is { } stage && stage.rootObject.IsAlive())
            target = stage.GetPosition();
        else if (BigMapScene.GetAnchor(node) is { } anchor)
        {
            target = anchor.Position;
            duration = 0.3f;
        }
        else
            return;
        _ = new CoTask(
            scene.MoveCameraToPlayer(target, Vector3.Zero, duration),
            null,
            nameof(CameraMove),
            CotaskType.None
        );
    }

    public void LookStage(int node, float duration) => CameraMove(node, duration);

    /// <summary>
    /// When no stage or anchor exists for the newest stage, CameraMove returns and the view stays.
    /// </summary>
    public void LookToNewStage() => CameraMove(Map.GetNewStage(), 0.3f);

    public void ShowCameraMove()
    {
        // The stored position is brought up to date first; otherwise the camera could go to the
        // node the figure has left.
        Map.UpdatePosition();
        CameraMove(Map.GetPositionId(), 0.3f);
    }

    public void SetCameraFollow()
    {
        if (Scene is not { } scene)
            return;
        // Following is switched on before the scene's follow routine is started as a task.
        scene.SetFollow(true);
        _ = new CoTask(scene.CameraFollowPlayer(), null, nameof(SetCameraFollow), CotaskType.None);
    }
}
