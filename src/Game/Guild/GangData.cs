using Dustwell.Game.App;

namespace Dustwell.Game.Guild;

/// <summary>The player's guild.</summary>
public sealed class GangData : DataBase
{
    /// <summary>Whether the guild button is unlocked; each write tells the red dots.</summary>
    public bool isGangUnlock
    {
        get;
        set
        {
            field = value;
            GFunc.FireEvent(EventDefines.RedGangInfoChange);
        }
    } // Pending(guild): membership and the rest of the guild state
}
