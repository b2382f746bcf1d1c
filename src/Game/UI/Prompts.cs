namespace Dustwell.Game.UI;

/// <summary>The kinds of floating prompt message.</summary>
public enum PromptType
{
    NormalText = 0,
    MultiImgText = 1,
    GainItem = 2,
}

/// <summary>One message of a batch of floating prompts.</summary>
public sealed class PromptMsg
{
    public PromptType promptType { get; set; }

    /// <summary>The resource or item whose icon an image prompt shows.</summary>
    public string baseRes { get; set; } = "";

    public string firstText { get; set; } = "";

    public string secondText { get; set; } = "";

    /// <summary>The item of a gain prompt, and how many.</summary>
    public string itemCfgId { get; set; } = "";

    public int itemCnt { get; set; }
}

/// <summary>
/// A confirmation dialog: a title, a text and up to three buttons, each with its own action that runs after the
/// button has closed the dialog. An empty text hides its element. Copied when queued.
/// </summary>
public struct ConfirmDlg
{
    public string titleStr;
    public string contentStr;

    /// <summary>The text stands middle-left instead of in the middle.</summary>
    public bool isContentLeft;
    public string leftBtnStr;
    public string middleBtnStr;
    public string rightBtnStr;
    public Action? onLeftBtn;
    public Action? onMiddleBtn;
    public Action? onRightBtn;
}

/// <summary>The title and text of the instruction popup.</summary>
public struct IntrustionArgs(string title, string content)
{
    public string _title = title;
    public string _content = content;
}
