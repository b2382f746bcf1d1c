using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.Activity;
using Dustwell.Game.App;
using Dustwell.Game.Arena;
using Dustwell.Game.Assign;
using Dustwell.Game.Battle;
using Dustwell.Game.Equip;
using Dustwell.Game.Escort;
using Dustwell.Game.Expedition;
using Dustwell.Game.Guild;
using Dustwell.Game.Hero;
using Dustwell.Game.Item;
using Dustwell.Game.Mission;
using Dustwell.Game.Net;
using Dustwell.Game.Shop;
using Dustwell.Game.SignIn;
using Dustwell.Game.Social;
using Dustwell.Game.Town.Buildings;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hud;

/// <summary>
/// Owns every red dot of the client. A dot registered under a module is shown or hidden by that module's rule, which
/// runs again on each of the events the rule depends on; a dot under no module is driven by its owner through its id.
/// The manager keeps no state of a module: the module's state is the visibility of its dots.
/// </summary>
public sealed class RedPointMgr
{
    /// <summary>How far in from the anchor's top-right corner a dot sits, on each axis.</summary>
    public const float kCornerInset = 10;

    uint _index;
    Dictionary<uint, RedPoint> _allRedPoint = [];
    Dictionary<RedModule, List<uint>> _allModRedPointInfo = [];

    uint _buildingShopRedListner;
    uint _whetherUnreceivedListner;
    uint _buildingUpLvFinish;
    uint _assignChangeListner;
    uint _assignEventChange;
    uint _fightHeroEquipLister;
    uint _singleMissionTypeChange;
    uint _gangInfoChange;
    uint _townUplevelFinish;
    uint _newMonthChangeListener;
    uint _mailInfoChangeListener;
    uint _activityItemChange;
    uint _heroCollectChange;
    uint _signIn7DayListenter;
    uint _battlepassInfoChange;
    uint _teamArenaApplyChange;
    uint _changeNameListener;
    uint _changeVipBoxReceive;
    uint _currencyChangedListener;
    uint _itemChangeListener;
    uint _redArenaListener;
    uint _redIdAdventure;
    uint _redIdExpedition;
    uint _redIdEscort;

    static DataManager Data => AppContext.instance.dataMgr;

    /// <summary>The number of live dots.</summary>
    public int count => _allRedPoint.Count;

    /// <summary>Subscribes the rules to their events; runs once at game start.</summary>
    public void Init()
    {
        _allRedPoint = [];
        _allModRedPointInfo = [];
        _buildingShopRedListner = GFunc.AddEvtListener(
            EventDefines.RedBuildingShopChange,
            _ => UpdateBuildingShopRed()
        );
        _whetherUnreceivedListner = GFunc.AddEvtListener(EventDefines.RedWhetherUnreceived, _ => ReceiveTask());
        _buildingUpLvFinish = GFunc.AddEvtListener(EventDefines.BuildingUplevelFinish, OnBuildingUplevelFinish);
        _assignChangeListner = GFunc.AddEvtListener(EventDefines.AssignChange, _ => DispatchHero());
        _assignEventChange = GFunc.AddEvtListener(EventDefines.RedAssignEvent, _ => DispatchHero());
        _fightHeroEquipLister = GFunc.AddEvtListener(EventDefines.RedFigthHeroEquip, _ => UpdateHeroRed());
        _singleMissionTypeChange = GFunc.AddEvtListener(EventDefines.RedMissionTypeChange, OnMissionTypeChange);
        _gangInfoChange = GFunc.AddEvtListener(EventDefines.RedGangInfoChange, _ => UpdateMainPnlGangRed());
        _townUplevelFinish = GFunc.AddEvtListener(EventDefines.TownUplevelFinish, OnTownUplevelFinish);
        _newMonthChangeListener = GFunc.AddEvtListener(EventDefines.RedNewMonthChange, _ => SignIn7DayChange());
        _mailInfoChangeListener = GFunc.AddEvtListener(EventDefines.RedMailChange, _ => MailRedChange());
        _activityItemChange = GFunc.AddEvtListener(EventDefines.RedActivityItemChange, _ => ActicityEventChange());
        _heroCollectChange = GFunc.AddEvtListener(EventDefines.RedHeroCollect, _ => SignIn7DayChange());
        _signIn7DayListenter = GFunc.AddEvtListener(EventDefines.SignIn7DayChange, _ => SignIn7DayChange());
        _battlepassInfoChange = GFunc.AddEvtListener(EventDefines.RedBattlepassInfoChange, _ => BattlepassInfoChange());
        _teamArenaApplyChange = GFunc.AddEvtListener(EventDefines.RedArenaTeamApplyChange, _ => TeamArenaApplyChange());
        _changeNameListener = GFunc.AddEvtListener(EventDefines.RedChangeName, _ => FirstChangeName());
        _changeVipBoxReceive = GFunc.AddEvtListener(EventDefines.RedVipBoxReceive, _ => VipBoxChange());
        _currencyChangedListener = GFunc.AddEvtListener(EventDefines.CurrencyChanged, OnCurrencyChanged);
        _itemChangeListener = GFunc.AddEvtListener(EventDefines.ItemChange, OnItemChange);
        _redArenaListener = GFunc.AddEvtListener(EventDefines.RedArena, _ => UpdateTranscriptRed());
        _redIdAdventure = GFunc.AddEvtListener(EventDefines.RedAdventure, _ => UpdateTranscriptRed());
        _redIdExpedition = GFunc.AddEvtListener(EventDefines.RedExpedition, _ => UpdateTranscriptRed());
        _redIdEscort = GFunc.AddEvtListener(EventDefines.RedEscort, _ => UpdateTranscriptRed());
    }

    /// <summary>Removes every subscription of <see cref="Init"/>.</summary>
    public void CleanListner()
    {
        GFunc.RemoveListener(EventDefines.RedBuildingShopChange, _buildingShopRedListner);
        GFunc.RemoveListener(EventDefines.RedWhetherUnreceived, _whetherUnreceivedListner);
        GFunc.RemoveListener(EventDefines.BuildingUplevelFinish, _buildingUpLvFinish);
        GFunc.RemoveListener(EventDefines.AssignChange, _assignChangeListner);
        GFunc.RemoveListener(EventDefines.RedAssignEvent, _assignEventChange);
        GFunc.RemoveListener(EventDefines.RedFigthHeroEquip, _fightHeroEquipLister);
        GFunc.RemoveListener(EventDefines.RedMissionTypeChange, _singleMissionTypeChange);
        GFunc.RemoveListener(EventDefines.RedGangInfoChange, _gangInfoChange);
        GFunc.RemoveListener(EventDefines.TownUplevelFinish, _townUplevelFinish);
        GFunc.RemoveListener(EventDefines.RedNewMonthChange, _newMonthChangeListener);
        GFunc.RemoveListener(EventDefines.RedMailChange, _mailInfoChangeListener);
        GFunc.RemoveListener(EventDefines.RedActivityItemChange, _activityItemChange);
        GFunc.RemoveListener(EventDefines.RedHeroCollect, _heroCollectChange);
        GFunc.RemoveListener(EventDefines.SignIn7DayChange, _signIn7DayListenter);
        GFunc.RemoveListener(EventDefines.RedBattlepassInfoChange, _battlepassInfoChange);
        GFunc.RemoveListener(EventDefines.RedArenaTeamApplyChange, _teamArenaApplyChange);
        GFunc.RemoveListener(EventDefines.RedChangeName, _changeNameListener);
        GFunc.RemoveListener(EventDefines.RedVipBoxReceive, _changeVipBoxReceive);
        GFunc.RemoveListener(EventDefines.CurrencyChanged, _currencyChangedListener);
        GFunc.RemoveListener(EventDefines.ItemChange, _itemChangeListener);
        GFunc.RemoveListener(EventDefines.RedArena, _redArenaListener);
        GFunc.RemoveListener(EventDefines.RedAdventure, _redIdAdventure);
        GFunc.RemoveListener(EventDefines.RedExpedition, _redIdExpedition);
        GFunc.RemoveListener(EventDefines.RedEscort, _redIdEscort);
    }

    // ---- dots -----------------------------------------------------------------------------------------------------

    /// <summary>
    /// Makes a dot on the anchor's top-right corner, registered under the module. Without an anchor no dot is made:
    /// the answer is 0, an id that no dot ever has.
    /// </summary>
    public uint CreateRedPoint(Node? anchor, RedModule module)
    {
        var id = CreateRedPoint(anchor);
        if (id == 0)
            return 0;
        if (!_allModRedPointInfo.TryGetValue(module, out var ids))
            _allModRedPointInfo[module] = ids = [];
        ids.Add(id);
        return id;
    }

    /// <summary>Makes a dot on the anchor's top-right corner that its owner drives by id; 0 without an anchor.</summary>
    public uint CreateRedPoint(Node? anchor)
    {
        if (!anchor.IsAlive())
        {
            Log.Error("A red dot was asked for on an element that is not there.");
            return 0;
        }
        var id = ++_index;
        var dot = new RedPoint(id);
        dot.Load();
        Place(dot, anchor);
        _allRedPoint[id] = dot;
        return id;
    }

    /// <summary>
    /// Moves a live dot onto another element's top-right corner, so that an owner that marks one of a few elements
    /// at a time keeps one dot rather than making a new one for each.
    /// </summary>
    public void MoveRedPoint(uint id, Node anchor)
    {
        if (_allRedPoint.TryGetValue(id, out var dot) && anchor.IsAlive())
            Place(dot, anchor);
    }

    static void Place(RedPoint dot, Node anchor)
    {
        dot.SetParent(anchor, worldPositionStays: false);
        if (anchor.GetComponent<RectTransform>() is { } rect)
        {
            var size = rect.Size;
            dot.SetPosition(
                new Vector3((1 - rect.Pivot.X) * size.X - kCornerInset, (1 - rect.Pivot.Y) * size.Y - kCornerInset, 0)
            );
        }
    }

    public void SetRedPointShow(uint id, bool show)
    {
        if (!_allRedPoint.TryGetValue(id, out var dot))
            return;
        dot.Show(show);
        dot.redPointIsShow = show;
    }

    /// <summary>Shows or hides every live dot of the module, in the order they were made.</summary>
    public void SetModelRedPointShow(RedModule module, bool show)
    {
        if (!_allModRedPointInfo.TryGetValue(module, out var ids))
            return;
        foreach (var id in ids)
            SetRedPointShow(id, show);
    }

    public bool GetRedPointStatus(uint id) => _allRedPoint.TryGetValue(id, out var dot) && dot.redPointIsShow;

    public void DestroyRedPoint(uint id)
    {
        if (!_allRedPoint.Remove(id, out var dot))
            return;
        dot.Release();
    }

    public void DestroyRedPointByMod(RedModule module)
    {
        if (!_allModRedPointInfo.TryGetValue(module, out var ids))
            return;
        foreach (var id in ids)
            DestroyRedPoint(id);
    }

    /// <summary>The dot of an id, none when it is not live.</summary>
    public RedPoint? GetRedPoint(uint id) => _allRedPoint.GetValueOrDefault(id);

    // ---- events with arguments ----------------------------------------------------------------------------------

    void OnBuildingUplevelFinish(LogicEventArgs? args)
    {
        if (args is BuildingArgs building && Data.GetData<AssignData>().IsBidCanAssign((int)building.bid))
            DispatchHero();
    }

    void OnMissionTypeChange(LogicEventArgs? args)
    {
        if (args is RedMissionEventArgs<RedModule> red)
            SetModelRedPointShow(red.param, red.showRed);
    }

    void OnTownUplevelFinish(LogicEventArgs? args)
    {
        GFunc.AskRPC(new shop.req_lv_fund_list());
        UpdateBuildingShopRed();
    }

    void OnCurrencyChanged(LogicEventArgs? args)
    {
        UpdateMainPnlGangRed();
        UpdateHeroRed();
    }

    void OnItemChange(LogicEventArgs? args)
    {
        UpdateItemRed();
        UpdateMainPnlGangRed();
        UpdateHeroRed();
    }

    // ---- the rules ------------------------------------------------------------------------------------------------

    /// <summary>Something can be built: a shop kind below its count, a new decoration, or a road still allowed.</summary>
    public void UpdateBuildingShopRed()
    {
        var town = Data.GetData<BuildingData>();
        bool canBuild = false;
        foreach (var item in town.GetAllShopItems(1))
            if (item.maxCount - item.buildingCount > 0)
            {
                canBuild = true;
                break;
            }
        bool newDecoration = Data.GetData<RedData>().GetDataByRedName(BuildingEnum.kKintDecRed) == "1";
        bool roadLeft = town.GetCreatRoadNum() < town.GetBuildingRoadNum(0);
        SetModelRedPointShow(RedModule.CanBuilding, canBuild || newDecoration || roadLeft);
    }

    /// <summary>A dispatch event waits, or a group has a free place while some hero stays in no building.</summary>
    public void DispatchHero()
    {
        var assign = Data.GetData<AssignData>();
        bool freeGroup = false;
        foreach (var id in assign.GetCanAssignId())
            if (!assign.dicAssignHids.TryGetValue(id, out var hids) || hids.Count < AssignEnum.kMaxHeroCnt)
            {
                freeGroup = true;
                break;
            }
        bool idleHero = false;
        foreach (var hero in Data.GetData<HeroData>().dicBaseInfo.Values)
            if (hero.bid == 0)
            {
                idleHero = true;
                break;
            }
        SetModelRedPointShow(RedModule.Assign, assign.dicBuildEvent.Count > 0 || (freeGroup && idleHero));
    }

    public void ReceiveTask() => SetModelRedPointShow(RedModule.CanReceive, Data.GetData<MissionData>().unreceived);

    /// <summary>A formation hero can wear better equipment, else a hero of the handbook can be collected.</summary>
    public void UpdateHeroRed()
    {
        var equip = Data.GetData<EquipData>();
        bool show = false;
        foreach (var hid in Data.GetData<FightData>().GetBuzhenHeroIds())
            if (equip.IsShowHeroEquipRed(hid))
            {
                show = true;
                break;
            }
        if (!show)
            show = Data.GetData<HeroData>().HaveCollectHeroCidsRed();
        SetModelRedPointShow(RedModule.Hero, show);
        GFunc.FireEvent(EventDefines.RedHeroRedPointShow);
    }

    /// <summary>Hidden while the guild is locked; else no guild yet, or sign-in, boss, task or applications wait.</summary>
    public void UpdateMainPnlGangRed()
    {
        var gang = Data.GetData<GangData>();
        bool show =
            gang.isGangUnlock
            && (
                !gang.hasGang
                || gang.IsShowSignInRed()
                || gang.IsShowBossRed()
                || gang.IsShowTaskRed()
                || gang.IsShowApplyRed()
            );
        SetModelRedPointShow(RedModule.Gang, show);
    }

    /// <summary>A sign-in is available; no dot before the sign-in record has arrived.</summary>
    public void SigeTimesChange() =>
        SetModelRedPointShow(RedModule.Sign, Data.GetData<SignInData>().signInfo is { can_sign_cnt: > 0 });

    public void SignIn7DayChange() =>
        SetModelRedPointShow(
            RedModule.Sign7Days,
            Data.GetData<SignIn7DayData>().IsShowRed()
                || Data.GetData<NewMonthData>().IsRed()
                || Data.GetData<HeroCollectData>().HasRedPoint()
        );

    public void MailRedChange()
    {
        var mail = Data.GetData<MailData>();
        SetModelRedPointShow(RedModule.Mail, mail.unreadSyetem > 0 || mail.unreadPrivate > 0 || mail.unCollect > 0);
    }

    public void UpdateItemRed() => SetModelRedPointShow(RedModule.Item, Data.GetData<ItemData>().IsShowRed());

    public void ActicityEventChange()
    {
        var activity = Data.GetData<ActivityData>();
        SetModelRedPointShow(
            RedModule.Acticity,
            activity._sortRedIds.Count > 0 || activity.IsDayFirstEnterRedPoint() || activity.HaveMonthMissonsRed()
        );
    }

    public void BattlepassInfoChange()
    {
        var pass = Data.GetData<BattlePassData>();
        SetModelRedPointShow(RedModule.BattlePass, pass.HasRedPoint() || !pass._openPreview);
    }

    public void TeamArenaApplyChange() =>
        SetModelRedPointShow(RedModule.TeamArena, Data.GetData<ArenaData>().applyNumber > 0);

    public void FirstChangeName() => SetModelRedPointShow(RedModule.ChangeName, !Data.GetData<UserData>().isChangeName);

    public void VipBoxChange() =>
        SetModelRedPointShow(RedModule.VipBox, Data.GetData<ShopData>().GetHaveUnaccalimedLv());

    /// <summary>Any of the four game modes wants a visit; each is asked, so none is skipped.</summary>
    public void UpdateTranscriptRed()
    {
        bool adventure = Data.GetData<AdventureData>().IsRedShow();
        bool arena = Data.GetData<ArenaData>().IsRedShow();
        bool expedition = Data.GetData<ExpeditionData>().IsRedShow();
        bool escort = Data.GetData<EscortData>().IsRedShow();
        SetModelRedPointShow(RedModule.Transcript, adventure || arena || expedition || escort);
    }
}
