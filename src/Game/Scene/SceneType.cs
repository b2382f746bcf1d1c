namespace Dustwell.Game.Scene;

/// <summary>
/// The scenes of the game. Each value with a level names it in the scene manager; the battle scenes lie strictly
/// between <see cref="FightSceneStart"/> and <see cref="FightSceneEnd"/>, the interiors from 1000 on.
/// </summary>
public enum SceneType
{
    None = 0,
    Main = 1,
    Empty = 2,
    FullBuild = 3,

    /// <summary>The interiors as a kind; they are entered by their own values.</summary>
    Indoor = 4,
    BigMap = 5,
    Recruit = 8,
    Escort = 9,
    Adventure = 10,
    Expedition = 11,
    FightSceneStart = 100,
    IndoorStandFight = 101,
    SmallTownStandFight = 102,
    LandStandFight = 103,
    ForestStandFight = 104,
    SnowStandFight = 105,
    DesertStandFight = 106,
    RiverStandFight = 107,
    LandHorseFight = 110,
    ForestHorseFight = 111,
    SnowHorseFight = 112,
    SmallTownHorseFight = 113,
    RiverHorseFight = 114,
    FightSceneEnd = 199,
    BarScene1 = 1000,
    BarScene2 = 1001,
    BarScene3 = 1002,
    PoliceScene = 1003,
    CasinoScene1 = 1004,
    CasinoScene2 = 1005,
    CasinoScene3 = 1006,
    DanceScene1 = 1007,
    DanceScene2 = 1008,
    DanceScene3 = 1009,
    ChurchScene1 = 1011,
}
