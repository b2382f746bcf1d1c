// Stand-ins for what the world map needs of features still being built; each goes when its owner's class lands.
using Dustwell.Game.App;
using Dustwell.Game.UI;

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

    /// <summary>The requests of the instances on the map: the adventure's torches, the escort and the expedition.</summary>
    // Pending(expedition): adventure.req_depth_torch and expedition.req_expedition; Pending(escort):
    // escort.req_escort_info. Until their servers answer, nothing is sent; the escort and the expedition say the
    // feature opens later, the adventure's panel stand-in says so itself.
    public static class InstanceRequestStandIn
    {
        public static void Ask(object request, bool prompt)
        {
            if (prompt)
                UIUtil.NewPromptMsg(Localization.instance.GetValue(PendingPanel.kUnavailable));
        }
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

    /// <summary>Another player's card, asked for by uid.</summary>
    // Pending(chat): the card's request (chat.req_user_info) and its panel; until the chat server answers it, asking
    // says the feature is not in this version instead of sending a request that nothing handles.
    public static class PlayerCardStandIn
    {
        public static void Ask(int uid) =>
            UIUtil.NewPromptMsg(Localization.instance.GetValue(PendingPanel.kUnavailable));
    }
}
