using System.Numerics;
using Dustwell.Game.App;
using Dustwell.Game.BuildingPanels;
using Dustwell.Game.Mission;
using Dustwell.Game.Net;
using Dustwell.Game.Platform;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Town.Buildings;

/// <summary>
/// The handlers of the town's messages. Each writes <see cref="BuildingData"/> first, then tells the rest of the
/// client through the building events and updates the building objects. The answers to moves are accepted and not
/// read: the client changes its own copy before it asks.
/// </summary>
public sealed class BuildingProto : ProtoBase
{
    public BuildingProto()
    {
        RegisterRpcFunc<build.move_result>(MoveResult);
        RegisterRpcFunc<build.brief_info>(BriefInfo);
        RegisterRpcFunc<build.res_brief_infos>(ResBriefInfos);
        RegisterRpcFunc<build.create_result>(CreateResult);
        RegisterRpcFunc<build.enter_result>(ResEnterResult);
        RegisterRpcFunc<build.update_interactive>(UpdateInteractive);
        RegisterRpcFunc<build.res_collect>(ResCollect);
        RegisterRpcFunc<build.uplevel_finish>(UplevelFinish);
        RegisterRpcFunc<build.unlock_zones>(ResUnlockZones);
        RegisterRpcFunc<build.remove_obstacle_result>(ResRemoveObstacleResult);
        RegisterRpcFunc<build.init_finish>(RecvAllBuildingsInfo);
        RegisterRpcFunc<build.res_outdoor_drama_reward>(ReceiveRebuildResult);
        RegisterRpcFunc<build.res_road_info>(ResRoadInfo);
        RegisterRpcFunc<build.res_create_road>(ResCreateRoad);
        RegisterRpcFunc<build.res_move_road>(ResMoveRoad);
    }

    static BuildingData data => AppContext.instance.dataMgr.GetData<BuildingData>();

    static SceneType curSceneType => AppContext.instance.sceneMgr.curScene?.sceneType ?? SceneType.None;

    /// <summary>The town scene while it is current; the showcase town is left out.</summary>
    static MainScene? TownProper() =>
        AppContext.instance.sceneMgr.curScene is MainScene { sceneType: SceneType.Main } town ? town : null;

    static uint SetTimeOut(float seconds, Action act) => AppContext.instance.timerMgr.SetTimeOut(seconds, act);

    public static void MoveResult(build.move_result args) { }

    public static void ResMoveRoad(build.res_move_road args) { }

    /// <summary>Stores one record, with its level kept within the table and an immovable type put at its fixed place.</summary>
    public static void BriefInfo(build.brief_info info)
    {
        var town = data;
        var maxLv = town.GetCfgMaxLvByType(info.type);
        if (info.lv > maxLv)
            info.lv = maxLv;
        if (BuildingData.InfoInt(info.type, "move") == 0)
        {
            var fixedPos =
                AppContext.instance.configMgr.LoadConfig(BuildingData.kBuildingInfo)?.Item(info.type, "born_built")
                as int[];
            if (fixedPos is { Length: >= 2 })
                (info.x, info.y) = (fixedPos[0], fixedPos[1]);
        }
        var before = town.GetBuildingInfoById(info.id);
        bool moved = before is not null && (before.x != info.x || before.y != info.y || before.dir != info.dir);
        town.AddBuildingInfo(info);
        if (moved)
        {
            // A refused move puts the building back: what it was linked to at the refused place no longer holds.
            town.ClearConnectCache(info.id);
            GFunc.FireEvent(EventDefines.BuildConnectChange, new BuildingIdArgs(info.id));
        }
        // The showcase town keeps its own objects; real records only reach the town proper.
        if (TownProper() is { } scene)
            scene.AddBuilding((uint)info.id, info.type, new Vector2(info.x, info.y), (BuildingDirection)info.dir);
    }

    public static void ResBriefInfos(build.res_brief_infos args)
    {
        foreach (var info in args.infos)
            BriefInfo(info);
    }

    public static void CreateResult(build.create_result args)
    {
        if (!args.ok)
        {
            UIManager.instance.TweenInMainPnl();
            return;
        }
        SetTimeOut(BuildingEnum.kBuildingEffectTime, UIManager.instance.TweenInMainPnl);
        SendBuildStatus(args.id);
    }

    static void SendBuildStatus(int bid) =>
        GFunc.AskRPC(new build.req_update_build_status { id = bid, build_status = data.IsBuildConnected(bid) ? 1 : 0 });

    /// <summary>
    /// A construction (level 1) or an upgrade finished: the record shows the matching effect status for the
    /// effect's length and then gets its own status back; the town hall also reports the new town level.
    /// </summary>
    public static void UplevelFinish(build.uplevel_finish args)
    {
        var town = data;
        if (town.GetBuildingInfoById(args.bid) is not { } info)
            return;
        var bid = (uint)args.bid;
        var lv = info.lv;
        var kept = info.stat;
        var built = lv == 1;
        info.stat = built ? build.brief_info.buildStatus.BUILDING : build.brief_info.buildStatus.UPPING;
        GFunc.FireEvent(EventDefines.BuildingStatusChange, new BuildingArgs(bid, 0, 0));
        var delay = built ? BuildingEnum.kBuildingEffectTime : BuildingEnum.kUpingEffectTime;
        SetTimeOut(
            delay,
            () =>
            {
                // A relink may have made a fresh town in the meantime: only a record still held is restored.
                if (AppContext.instance.dataMgr.GetData<BuildingData>().GetBuildingInfoById(args.bid) is not { } now)
                    return;
                now.stat = kept;
                GFunc.FireEvent(EventDefines.BuildingStatusChange, new BuildingArgs(bid, 0, 0));
            }
        );
        GFunc.FireEvent(EventDefines.BuildingUplevelFinish, new BuildingArgs(bid, info.type, 0));
        if (info.type == (int)BuildingType.CityHouse)
        {
            GFunc.FireEvent(EventDefines.TownUplevelFinish);
            GFunc.FireEvent(EventDefines.RedArena);
            UIManager.instance.ShowPanel<PnlBuildingUpSucLogic>(UIPanelID.BuildingUpSuc);
        }
        GFunc.FireEvent(EventDefines.RedBuildingShopChange);
        if (curSceneType != SceneType.Main)
            return;
        ObjectMgr.instance.TryGetObject<Building>(bid)?.ShowSelectEffect(true, false);
        var unlockFunc = town.GetUpgradeRowElement(info.type, lv)?.GetValueOrDefault("unlockFunc") as int? ?? 0;
        if (unlockFunc != 0)
            UIManager
                .instance.ShowPanel<PnlMaskLogic>(UIPanelID.Mask)
                ?.SetCloseTime(delay, () => NewFuncPanel.Show(unlockFunc));
    }

    /// <summary>Hands each building's yield to its bubble with the seconds since its previous collection, then stamps the collection time.</summary>
    public static void ResCollect(build.res_collect args)
    {
        var town = data;
        foreach (var coll in args.colls)
        {
            if (coll.bid == 0)
                continue;
            // A building the request did not list has no recorded time: its yield counts as just collected.
            var passTime = town.collectBidDic.GetValueOrDefault(coll.bid);
            if (ObjectMgr.instance.TryGetObject<Building>((uint)coll.bid) is { } building)
            {
                building.CreateBubbleLogic();
                building.bubbleLogic.SetReward(coll.items, passTime);
            }
        }
        var now = TimeMgr.instance.GetServerTime();
        foreach (var coll in args.colls)
            if (coll.bid != 0 && town.GetBuildingInfoById(coll.bid) is { } info)
                info.collect_time = now;
    }

    public static void UpdateInteractive(build.update_interactive args)
    {
        AppContext.instance.dataMgr.GetData<DramaData>().UpdateInteractive(args);
    }

    public static void ResEnterResult(build.enter_result args)
    {
        AppContext.instance.dataMgr.GetData<DramaData>().ResEnterResult(args);
        GFunc.FireEvent(EventDefines.BuildingEnterScene);
    }

    public static void ResUnlockZones(build.unlock_zones args) => data.SetUnlockZones(args);

    /// <summary>An obstacle was cleared: the gold found under it shows over it while it is removed, then it goes.</summary>
    public static void ResRemoveObstacleResult(build.remove_obstacle_result args)
    {
        if (!args.succ)
            return;
        data.SaveCompleteObstacleResult(args.id);
        GFunc.FireEvent(EventDefines.BuildingStatusChange, new BuildingArgs((uint)args.id, 0, 0));
        var reward = new List<build.res_collect.item>
        {
            new() { type = UserEnum.kGold, cnt = args.gold },
        };
        if (ObjectMgr.instance.TryGetObject<Building>((uint)args.id) is { } obstacle)
        {
            obstacle.CreateBubbleLogic();
            obstacle.bubbleLogic.SetReward(reward, 0);
        }
        UIManager
            .instance.ShowPanel<PnlMaskLogic>(UIPanelID.Mask)
            ?.SetCloseTime(
                BuildingEnum.kRemovingEffectTime,
                () =>
                {
                    TownProper()?.DeleteBuilding((uint)args.id);
                    AudioManager.instance.Play2DAudio(BuildingAssets.kSoundFinish);
                }
            );
        GFunc.FireEvent(EventDefines.RedBuildingShopChange);
    }

    /// <summary>The end of the town's login data; a new town reports every building's link once.</summary>
    public static void RecvAllBuildingsInfo(build.init_finish args)
    {
        if (args.is_born)
            foreach (var id in data.GetAllBuildingIds())
                SendBuildStatus(id);
        AppContext.instance.dataMgr.GetData<AI.RoleAIData>().SetDoubleCnt(args.drama_cnt);
    }

    /// <summary>A villager's talk paid out: one gain prompt per (type, count) pair; an unpaired entry shows nothing.</summary>
    public static void ReceiveRebuildResult(build.res_outdoor_drama_reward args)
    {
        AppContext.instance.dataMgr.GetData<AI.RoleAIData>().ResetDoubleEvent();
        var pairs = Math.Min(args.res_type.Count, args.res_cnt.Count);
        for (var i = 0; i < pairs; i++)
            UIUtil.NewItemGainTips(args.res_type[i], args.res_cnt[i]);
    }

    public static void ResRoadInfo(build.res_road_info args)
    {
        var town = data;
        foreach (var road in args.roads)
            town.AddRoadInfo(road);
    }

    /// <summary>A road was laid; while more may be laid and paid for and a cell beside it is free, the next one is offered there.</summary>
    public static void ResCreateRoad(build.res_create_road args)
    {
        if (!args.ok)
        {
            UIManager.instance.TweenInMainPnl();
            return;
        }
        var town = data;
        town.AddRoadInfo(
            new build.res_road_info.road
            {
                r_id = args.r_id,
                x = args.x,
                y = args.y,
            }
        );
        town.ClearConnectCache(0);
        if (TownProper() is { } scene)
        {
            scene
                .AddBuilding(
                    (uint)args.r_id,
                    (int)BuildingType.Road,
                    new Vector2(args.x, args.y),
                    BuildingDirection.Down
                )
                .SetGrade(1, true, true);
            scene.RefreshRoadMesh();
        }
        GFunc.FireEvent(EventDefines.RedBuildingShopChange);
        GFunc.FireEvent(EventDefines.BuildConnectChange);
        if (
            town.GetCreatRoadNum() < town.GetBuildingRoadNum(0)
            && town.IsNeedResEnough((int)BuildingType.Road, 1).Count == 0
            && town.GetCanBuildRoadPos(args.r_id) is var next
            && next != Vector2.Zero
        )
        {
            var offer = new BuildingCreateArgs(BuildingEnum.kCreatingBid, (int)BuildingType.Road, 1, next, 0);
            town.SaveTempCreate(offer);
            GFunc.FireEvent(EventDefines.BuildingCreate, offer);
            return;
        }
        UIManager.instance.TweenInMainPnl();
    }
}
