using Dustwell.Game.App;

namespace Dustwell.Game.Fishing;

/// <summary>The player's fishing. Pending(fishing): the records; until then fishing is locked.</summary>
public sealed class FishingData : DataBase
{
    public bool GetUnlockStatus() => false;
}
