using Dustwell.Game.App;

namespace Dustwell.Game.Activity;

/// <summary>The review prompt after a win.</summary>
// Pending(activity): the review panel; until then there is no review prompt.
public sealed class CommentData : DataBase
{
    public void OpenComment() { }
}
