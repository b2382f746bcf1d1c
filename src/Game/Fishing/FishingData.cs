using Dustwell.Game.App;

namespace Dustwell.Game.Fishing;

/// <summary>The player's fishing. Pending(fishing): the records; only whether fishing is open is known.</summary>
public sealed class FishingData : DataBase
{
    bool _unlock;

    /// <summary>Fishing opens once the player has passed its round; the world-map progress tells it.</summary>
    public void SaveUnlockStatus(bool unlock) => _unlock = unlock;

    public bool GetUnlockStatus() => _unlock;
}
