// Stand-ins for members and classes of features that are still being built; each goes when its owner's lands.
using Dustwell.Engine.Core;
using Dustwell.Game.Assign;
using Dustwell.Game.Guild;
using Dustwell.Game.Hero;
using Dustwell.Game.Mission;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Hud
{
    /// <summary>The feature areas whose dots go on and off together.</summary>
    // Pending(red)
    public enum RedModule
    {
        CanBuilding = 1,
        Assign = 2,
        CanReceive = 3,
        Hero = 4,
        Equip = 5,
        MainMiss = 6,
        DailyMiss = 7,
        EventMiss = 8,
        Gang = 9,
        Sign = 10,
        Sign7Days = 11,
        Mail = 12,
        Item = 13,
        Acticity = 14,
        BattlePass = 15,
        TeamArena = 16,
        ChangeName = 17,
        VipBox = 18,
        Transcript = 19,
    }

    /// <summary>Dots kept by id with their shown state; module rules come with the red-dot manager.</summary>
    // Pending(red)
    public static class RedPointMgrStandIn
    {
        static readonly Dictionary<uint, bool> s_shown = [];
        static uint s_next;

        extension(RedPointMgr mgr)
        {
            public uint CreateRedPoint(Node anchor, RedModule module) => mgr.CreateRedPoint(anchor);

            public uint CreateRedPoint(Node anchor)
            {
                s_shown[++s_next] = false;
                return s_next;
            }

            public void SetRedPointShow(uint id, bool show)
            {
                if (s_shown.ContainsKey(id))
                    s_shown[id] = show;
            }

            public bool GetRedPointStatus(uint id) => s_shown.GetValueOrDefault(id);

            public void DestroyRedPoint(uint id) => s_shown.Remove(id);

            public void UpdateBuildingShopRed() { }

            public void DispatchHero() { }

            public void ReceiveTask() { }

            public void UpdateHeroRed() { }

            public void UpdateMainPnlGangRed() { }

            public void SigeTimesChange() { }

            public void SignIn7DayChange() { }

            public void MailRedChange() { }

            public void UpdateItemRed() { }

            public void ActicityEventChange() { }

            public void BattlepassInfoChange() { }

            public void FirstChangeName() { }

            public void VipBoxChange() { }

            public void UpdateTranscriptRed() { }
        }
    }

    /// <summary>Neighbour data members the main screen reads, answering as for a player without the feature.</summary>
    // Pending(red, items, herodata)
    public static class NeighbourStandIns
    {
        extension(RedData data)
        {
            public bool IsTimeRedShow(string name) => false;
        }

        extension(HeroData data)
        {
            public long GetHeroPower() => 0;
        }

        extension(MissionData data)
        {
            public mission.res_list? mainMission => null;
            public List<mission.missInfo> mainMissions => [];

            public void ReqDeliver(int missId) => App.GFunc.AskRPC(new mission.req_deliver_miss { miss_id = missId });

            public void ReqDrawMain(int chapter) =>
                App.GFunc.AskRPC(new mission.req_reward_chapter { chapter = chapter });
        }

        extension(GangData data)
        {
            public bool hasGang => false;
        }

        extension(AssignData data)
        {
            public List<int> GetCanAssignBuilding() => [];
        }

        extension(BigMapData data)
        {
            public int GetNewStage() => 10101;

            public int GetCurDifficultyType() => 1;

            public float Percent => 0;

            public List<int> GetUnlockedIds() => [];

            public OpeningItem? GetLastOpening() => null;
        }
    }
}

namespace Dustwell.Game.WorldMap
{
    /// <summary>One feature of the unlock table: its id and whether its condition is met.</summary>
    // Pending(items)
    public sealed class OpeningItem
    {
        public int id;
        public bool isUnlock;
    }
}

namespace Dustwell.Game.Guaji
{
    /// <summary>Idle output rates.</summary>
    // Pending(red)
    public sealed class GuajiData : App.DataBase
    {
        public int GetGuajiResSpeed(string res, int id, bool vip) => 0;

        public int GetGuajiFoodSpeed(int id, bool vip) => 0;

        public int GetGuajiGoldSpeed(int id, bool vip) => 0;
    }
}

namespace Dustwell.Game.Item
{
    /// <summary>The bag.</summary>
    // Pending(items)
    public sealed class ItemData : App.DataBase
    {
        public static ItemUIMgr itemUIMgr { get; } = new();
    }

    /// <summary>Item and resource pictures on interface images.</summary>
    // Pending(items)
    public sealed class ItemUIMgr
    {
        public void UpdateIcon(
            Action<string, Action<Engine.Graphics.Sprite?>> loadAssetAsync,
            Node? node,
            string id,
            bool showPrevious
        )
        {
            // Resources only, by the picture of their row; items come with the bag.
            if (
                node is null
                || App.AppContext.instance.configMgr.LoadConfig(Hud.FlyRewardMgr.kBaseResTable)?.Item(id, "img")
                    is not string { Length: > 0 } path
            )
                return;
            loadAssetAsync(
                path,
                sprite =>
                {
                    if (node.IsAlive() && node.GetComponent<Engine.UI.Image>() is { } image)
                        image.Sprite = sprite;
                }
            );
        }
    }
}

namespace Dustwell.Game.Social
{
    /// <summary>Friends.</summary>
    // Pending(red)
    public sealed class FriendData : App.DataBase
    {
        public bool hasApply { get; set; }
        public bool hasPoint { get; set; }
        public Dictionary<int, int> friendId { get; } = [];

        public int GetMaxFriendNum() => 0;
    }
}

namespace Dustwell.Game.Item
{
    /// <summary>The bag.</summary>
    // Pending(items)
    public sealed class PnlItemLogic : Hud.PendingPanel;
}

namespace Dustwell.Game.Hero.List
{
    /// <summary>The hero list.</summary>
    // Pending(herolist)
    public sealed class PnlHeroLogic : Hud.PendingPanel;
}

namespace Dustwell.Game.Settings
{
    /// <summary>The settings panel.</summary>
    // Pending(settings)
    public sealed class PnlOptionLogic : Hud.PendingPanel;
}

namespace Dustwell.Game.SignIn
{
    /// <summary>The seven-day sign-in.</summary>
    // Pending(red)
    public sealed class SignIn7DayData : App.DataBase
    {
        public bool IsShowEntrance() => false;
    }

    /// <summary>The battle pass; no season runs until its information arrives.</summary>
    // Pending(red)
    public sealed class BattlePassData : App.DataBase
    {
        public int season { get; set; }
    }
}

namespace Dustwell.Game.Activity
{
    /// <summary>The hero collection programme.</summary>
    // Pending(red)
    public sealed class HeroCollectData : App.DataBase
    {
        public int closeTime { get; set; }
    }

    /// <summary>The month event.</summary>
    // Pending(red)
    public sealed class NewMonthData : App.DataBase
    {
        public int endTime { get; set; }
    }

    /// <summary>The limited offers.</summary>
    // Pending(red)
    public sealed class ActivityData : App.DataBase
    {
        public int GetLeastTiem() => 0;

        public void DeleteExpiredLimitedOffer() { }
    }
}

namespace Dustwell.Game.Shop
{
    /// <summary>The time packages and recharge pages.</summary>
    // Pending(red)
    public sealed class TimePackageData : App.DataBase
    {
        public bool isShowRed { get; set; }

        public List<string> GetAllNewRechargePage() => [];

        public Dictionary<string, int> GetRechargePageInfo() => [];
    }
}

namespace Dustwell.Game.Jump
{
    /// <summary>Configured routes to any place of the game.</summary>
    // Pending(red)
    public sealed class JumpMgr : App.Singleton<JumpMgr>
    {
        public bool Jump(OrderedDictionary<string, string>? steps, Action? complete)
        {
            UI.UIUtil.NewPromptMsg(UI.Localization.instance.GetValue(Hud.PendingPanel.kUnavailable));
            return false;
        }
    }
}

namespace Dustwell.Game.Scene.Scenes
{
    /// <summary>The world map's view test.</summary>
    // Pending(worldmap)
    public static class BigMapSceneStandIn
    {
        extension(BigMapScene scene)
        {
            /// <summary>The stage lies in the middle half of the view.</summary>
            public bool CameraIsOnNewStage(int stageId)
            {
                if (
                    ObjectMgr.instance.TryGetObject<WorldMap.Stage>((uint)stageId) is not { } stage
                    || App.AppContext.instance.mainCamera is not { } camera
                )
                    return false;
                var p = camera.WorldToViewportPoint(stage.GetPosition(true));
                return p.X is >= 0.25f and <= 0.75f && p.Y is >= 0.25f and <= 0.75f;
            }
        }
    }
}
