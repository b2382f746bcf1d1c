using Dustwell.Game.App;

namespace Dustwell.Game.Town;

/// <summary>The interior scenes of buildings.</summary>
public sealed class DramaData : DataBase
{
    /// <summary>The building whose interior the player entered last.</summary>
    public int bid { get; set; } // Pending(town): set from the scene-entry result

    /// <summary>Asks the server to enter a building's interior.</summary>
    public void ReqEnter(int bid) => this.bid = bid; // Pending(roleai): build::req_new_drama
}
