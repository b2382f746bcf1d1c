using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.Hosting;

/// <summary>The game features of the stand-in beyond login and profile; each new feature adds its one registration here.</summary>
static class ServerFeatures
{
    public static IReadOnlyList<IServerFeature> All =>
        [
            new Building.BuildingFeature(),
            new RoleAi.RoleAiFeature(),
            new Hero.HeroFeature(),
            new Recruit.DirectionalRecruitFeature(),
            new Recruit.HeroExchangeFeature(),
            new Red.RedFeature(),
            new Arena.ArenaFeature(),
            new Arena.TeamArenaFeature(),
            // Deeds count towards the season programs before the quest log, so their pushes come first.
            new SignIn.ProgramDeedsFeature(),
            new Mission.MissionFeature(),
            new TaskBoard.TaskBoardFeature(),
            new Item.ItemFeature(),
            new BigMap.BigMapFeature(),
            new Reward.RewardFeature(),
            new Payment.PaymentFeature(),
            new Equip.EquipFeature(),
            new Chat.ChatRoomFeature(),
            new Chat.AnnounceFeature(),
            new Mail.MailFeature(),
            new Friend.FriendFeature(),
            new Guild.GuildFeature(),
            new Guild.GuildTechFeature(),
            new Guild.GuildBossFeature(),
            new Guild.GuildTaskFeature(),
            new Guild.GuildSignInFeature(),
            new Guaji.GuajiFeature(),
            new Recruit.RecruitFeature(),
            new Fishing.FishingFeature(),
            new Preach.PreachFeature(),
            new Trial.TrialFeature(),
            new Escort.EscortFeature(),
            new Assign.AssignFeature(),
            // Its login push, the grocery's last visit, comes after the town's, the red dots' and the dispatch board's.
            new Shop.ShopFeature(),
            new Fight.FightFeature(),
            new Formation.FormationFeature(),
            new Adventure.AdventureFeature(),
            new Expedition.ExpeditionFeature(),
            new Teams.TeamsFeature(),
            // The VIP boxes, the fund and the offers close the login's feature data, in that order.
            new Shop.VipFeature(),
            new Shop.LevelFundFeature(),
            new Shop.OfferFeature(),
            // The activities' login pushes come last, the list first and then the modules that follow it.
            new Activity.ActivityFeature(),
            new Activity.MissionActivityFeature(),
            // Their modules, the goods, the score reasons, the month program and the review status, which follow
            // the list at login in that order.
            new Activity.LegendEquipFeature(),
            new Activity.ShelterFeature(),
            new Gifts.ActivityGoodsFeature(),
            new Gifts.WeekMonthFeature(),
            new Activity.ScoreFeature(),
            new ActivityMonth.ActivityMonthFeature(),
            new Activity.CommentFeature(),
            // The season programs: the sign-ins, the new month and the hero rush.
            new SignIn.SignFeature(),
            new SignIn.NewMonthFeature(),
            new SignIn.HeroCollectFeature(),
            // The pass's state comes last at login, after the bag that holds its exp.
            new BattlePass.BattlePassFeature(),
            new Accounts.InternalSwitch(),
        ];
}
