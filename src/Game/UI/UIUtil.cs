namespace Dustwell.Game.UI;

/// <summary>Interface helpers that many panels share.</summary>
public static class UIUtil
{
    /// <summary>Shows a floating prompt; prompts queue.</summary>
    public static void NewPromptMsg(string text) { } // Pending(ui): the prompt panel
}
