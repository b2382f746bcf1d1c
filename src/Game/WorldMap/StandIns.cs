// Stand-ins for what the world map needs of features still being built; each goes when its owner's class lands.
using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.UI;

namespace Dustwell.Game.Battle
{
    /// <summary>The stage fight's entry into the formation.</summary>
    public static class FightDataStandIn
    {
        extension(FightData data)
        {
            /// <summary>
            /// Keeps the enemy team and the battle scene and enters the formation. Pending(formation): there is no
            /// formation yet, so the stage says it cannot be fought.
            /// </summary>
            public void StartBuzhen(string ai, int scene) =>
                UIUtil.NewPromptMsg(Localization.instance.GetValue("worldmap_fight_pending"));

            /// <summary>The last battle was a formation fight. Pending(formation): none is ever fought yet.</summary>
            public bool IsBuzhenFight() => false;
        }
    }
}

namespace Dustwell.Game.Guaji
{
    /// <summary>The idle-reward state the train reads. Pending(support): idle rewards are not running yet.</summary>
    public static class GuajiDataStandIn
    {
        static bool s_haveTrain;

        extension(GuajiData data)
        {
            public bool isOpen => false;

            public int beginTime => 0;

            public bool haveTrain
            {
                get => s_haveTrain;
                set => s_haveTrain = value;
            }
        }
    }
}

namespace Dustwell.Game.Mission
{
    /// <summary>The guide list the scripted first battle edits. Pending(guide): there is no guide list yet.</summary>
    public static class GuideDataStandIn
    {
        extension(GuideData data)
        {
            public void RemoveGuide(string guideId) { }

            public void AddGuide(string guideId, int missionId, Action? onDone) { }
        }
    }
}

namespace Dustwell.Game.Expedition
{
    /// <summary>The expedition and adventure state the instance nodes read. Pending(expedition).</summary>
    public static class ExpeditionStandIns
    {
        static bool s_reqEnterScene;

        extension(ExpeditionData data)
        {
            public bool isOpen => false;

            public int endTime => 0;
        }

        extension(AdventureData data)
        {
            public bool reqEnterScene
            {
                get => s_reqEnterScene;
                set => s_reqEnterScene = value;
            }
        }
    }
}

namespace Dustwell.Game.WorldMap
{
    /// <summary>The review prompt after a win. Pending(activity): there is no review prompt yet.</summary>
    public static class CommentStandIn
    {
        public static void OpenComment() { }
    }

    /// <summary>Where the scripted first battle's recording and reward come from.</summary>
    public static class GuideFightStandIn
    {
        public const string kFightDataPath = "Assets/Res/FightData/FightData.bytes";
        public const string kInfoGuideOther = "Assets/Config/Guide/InfoGuideOther.asset";
        public const string kReward = "Assets/Config/Reward/Reward.asset";
        public const string kBaseRes = "Assets/Config/Reward/BaseRes.asset";
    }

    /// <summary>Pending(talk): the talk panel; until it exists a talk says so and the stage fight waits.</summary>
    public sealed class TalkPanelStandIn : PendingPanel
    {
        public void SetTalksId(int talkId, Action? onDone) { }
    }

    /// <summary>Pending(mission): the new-feature panel.</summary>
    public sealed class NewFuncPanelStandIn : PendingPanel
    {
        public void SetUnlockNodeId(int nodeId) { }
    }

    /// <summary>Pending(buildingpanels): the new-building popup.</summary>
    public sealed class NewBuildingPanelStandIn : PendingPanel
    {
        public void SetData(List<int> upgradeIds) { }
    }

    /// <summary>Pending(expedition): the adventure panel.</summary>
    public sealed class AdventurePanelStandIn : PendingPanel;

    /// <summary>Pending(arena): the arena panel.</summary>
    public sealed class ArenaPanelStandIn : PendingPanel;
}

namespace Dustwell.Game.Chat
{
    /// <summary>The player card's target. Pending(chat): the chat data; the card itself comes with chat.</summary>
    public sealed class ChatData : App.DataBase
    {
        public string ChatAvatar { get; set; } = "";
        public int ChatUid { get; set; }
        public string ChatName { get; set; } = "";
        public int ChatLv { get; set; }
    }
}
