using Dustwell.Game.Platform;

namespace Dustwell.Game.Net;

/// <summary>
/// Creates every message handler class once at start, so that each registers its handlers for the life of the
/// process, and keeps the handler objects until the session is released.
/// </summary>
public sealed class ProtoManager
{
    private readonly List<ProtoBase> _protoList = [];

    /// <summary>
    /// Handler classes in their fixed order: Test, Wizcmd, Msg, Hero, Building, User, Login, Mission, Assign, Item,
    /// Fight, Equip, BigMap, Round, Guaji, Adventure, Reward, Trial, Shop, Task, Guide, Fishing, Arena, Mail, Escort,
    /// Gang, Recruit, Setting, Chatd, Chat, Friend, Newmonth, Expedition, LimitedOffer, RechargeOffer, GiftWeekmonth,
    /// Sign, Activity, ActivityMiss, ActivityLegendEquip, ActivityHunshi, ActivityGift, Battlepass, Preach,
    /// ActivitySign, HeroCollect, ActivityGiftPack, ActivityExchange, ActivityShelter, ActivityComment, Red,
    /// ActivityScore, ActivityMonth. A feature adds its line at its place.
    /// </summary>
    public ProtoManager()
    {
        RegisterProto(new TestProto());
        RegisterProto(new WizcmdProto());
        RegisterProto(new MsgProto());
        RegisterProto(new Hero.HeroProto());
        RegisterProto(new Town.Buildings.BuildingProto());
        RegisterProto(new UserProto());
        RegisterProto(new LoginProto());
        RegisterProto(new Item.ItemProto());
        RegisterProto(new Battle.FightProto());
        RegisterProto(new WorldMap.BigMapProto());
        RegisterProto(new WorldMap.RoundProto());
        RegisterProto(new Reward.RewardProto());
        RegisterProto(new Mission.MissionProto());
        RegisterProto(new Assign.AssignProto());
        RegisterProto(new Guaji.GuajiProto());
        RegisterProto(new Preach.PreachProto());
        RegisterProto(new Trial.TrialProto());
        RegisterProto(new Expedition.AdventureProto());
        RegisterProto(new Escort.EscortProto());
        RegisterProto(new Mission.GuideProto());
        RegisterProto(new Shop.ShopProto());
        RegisterProto(new TaskBoard.TaskProto());
        RegisterProto(new Fishing.FishingProto());
        RegisterProto(new Shop.LimitedOfferProto());
        RegisterProto(new Shop.RechargeOfferProto());
        RegisterProto(new Arena.ArenaProto());
        RegisterProto(new Social.MailProto());
        RegisterProto(new Guild.GangProto());
        RegisterProto(new Recruit.RecruitProto());
        RegisterProto(new Login.SettingProto());
        RegisterProto(new SignIn.SignProto());
        RegisterProto(new SignIn.ActivitySignProto());
        RegisterProto(new SignIn.NewmonthProto());
        RegisterProto(new SignIn.HeroCollectProto());
        RegisterProto(new SignIn.BattlepassProto());
        RegisterProto(new Activity.ActivityProto());
        RegisterProto(new Activity.ActivityHunshiProto());
        RegisterProto(new Activity.GiftWeekmonthProto());
        RegisterProto(new Activity.ActivityGiftProto());
        RegisterProto(new Activity.ActivityGiftPackProto());
        RegisterProto(new Activity.ActivityExchangeProto());
        RegisterProto(new Activity.ActivityMonthProto());
        RegisterProto(new Activity.ActivityMissProto());
        RegisterProto(new Activity.ActivityLegendEquipProto());
        RegisterProto(new Activity.ActivityScoreProto());
        RegisterProto(new Activity.ActivityShelterProto());
        RegisterProto(new Activity.ActivityCommentProto());
        RegisterProto(new Equip.EquipProto());
        RegisterProto(new Chat.ChatdProto());
        RegisterProto(new Chat.ChatProto());
        RegisterProto(new Social.FriendProto());
        RegisterProto(new Hud.RedProto());
    }

    public void RegisterProto(ProtoBase proto) => _protoList.Add(proto);

    /// <summary>Forgets the handler objects; their registrations stay with the registry.</summary>
    public void ClearProto() => _protoList.Clear();
}
