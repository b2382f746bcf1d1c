using Dustwell.Game.App;

namespace Dustwell.Game.Town;

/// <summary>The interior scenes of buildings.</summary>
public sealed class DramaData : DataBase
{
    /// <summary>The building whose interior the player entered last.</summary>
    public int bid { get; set; } // Pending(roleai): set from the scene-entry result

    /// <summary>The drama that plays in that interior.</summary>
    public int dramaId { get; set; } // Pending(roleai): set from the scene-entry result

    /// <summary>Asks the server to enter a building's interior.</summary>
    public void ReqEnter(int bid) => this.bid = bid; // Pending(roleai): build::req_new_drama
}

/// <summary>The actors of an interior's drama, owned by the interior scene.</summary>
public sealed class DramaAIMgr // Pending(roleai): casting and spawning the actors of a drama
{
    /// <summary>Spawns the actors of a drama while an interior is the current scene.</summary>
    public void LoadAI(int dramaId) { } // Pending(roleai)

    /// <summary>Deletes every actor from the current scene.</summary>
    public void Release() { } // Pending(roleai)
}
