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
            new Red.RedFeature(),
            new Arena.ArenaFeature(),
            new Shop.LevelFundFeature(),
            new Mission.MissionFeature(),
            new TaskBoard.TaskBoardFeature(),
            new Item.ItemFeature(),
            new BigMap.BigMapFeature(),
            new Reward.RewardFeature(),
            new Shop.ShopFeature(),
            new Payment.PaymentFeature(),
            new Equip.EquipFeature(),
            new Chat.HeroShareFeature(),
            new Guaji.GuajiFeature(),
            new Assign.AssignFeature(),
            new Fight.FightFeature(),
            new Formation.FormationFeature(),
            new Teams.TeamsFeature(),
            new Accounts.InternalSwitch(),
        ];
}
