using Dustwell.Game.App;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>The server's status of the review prompt for this player.</summary>
public enum CommentStatus
{
    Close = -1,
    None = 0,
    Commented = 1,
    Collected = 2,
}

/// <summary>
/// The review prompt: whether the player may still be asked to rate the game, and when. It is offered on passing one
/// of the listed world-map rounds, and after the player went to the store the server's word brings the reward.
/// </summary>
public sealed class CommentData : DataBase
{
    public const string kCommentTable = "Assets/Config/Activity/InfoComment.asset";
    public const string kRow = "C1";

    CommentStatus _status = CommentStatus.Close;

    public CommentStatus status => _status;

    public void SetStatus(CommentStatus status)
    {
        _status = status;
        GFunc.FireEvent(EventDefines.CommentChange);
        if (status == CommentStatus.Commented)
            UIManager.instance.ShowPanel<PnlCommentLogic>(UIPanelID.Comment)?.SetStep(2);
    }

    /// <summary>Opens the prompt when the last round passed is one of the listed rounds and the player may be asked.</summary>
    public void OpenComment()
    {
        if (Offers(_status, AppContext.instance.dataMgr.GetData<BigMapData>().GetLastPassId()))
            UIManager.instance.ShowPanel<PnlCommentLogic>(UIPanelID.Comment);
    }

    /// <summary>The prompt is offered while the player may still be asked, when the round passed is a listed one.</summary>
    public static bool Offers(CommentStatus status, int lastPassed) =>
        status is CommentStatus.None or CommentStatus.Commented
        && AppContext.instance.configMgr.LoadConfig(kCommentTable)?.Item(kRow, "unlockRounds") is int[] rounds
        && rounds.Contains(lastPassed);
}
