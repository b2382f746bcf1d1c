using Dustwell.Game.UI;

namespace Dustwell.Game.Chat;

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
    public static void Ask(int uid) => PendingPanel.PromptUnavailable();
}
