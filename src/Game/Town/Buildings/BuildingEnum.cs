namespace Dustwell.Game.Town.Buildings;

/// <summary>The kinds of building a town can hold; the town hall's level is the town level.</summary>
public enum BuildingType
{
    None = 0,
    CityHouse = 101,
    FarmerHouse = 102,
    Bar = 103,
    Bank = 104,
    StoreHouse = 105,
    Hotel = 106,
    TrainStation = 107,
    HorseStation = 108,
    PoliceStation = 110,
    Church = 111,
    EquipShop = 112,
    ItemShop = 113,
    GamblingHouse = 115,
    DanceHall = 116,
    Office = 117,
    Smithy = 118,
    StreetLight = 401,
    Cactus = 402,
    FatTree = 403,
    HighTree = 404,
    Gallows = 406,
    Windmill = 407,
    WaterTower = 408,
    Troupe = 409,
    BellTower = 410,
    Statue = 412,
    Pigpen = 416,
    Road = 501,
}

/// <summary>The facing of a building or a road tile.</summary>
public enum BuildingDirection
{
    Down = 0,
    Left = 1,
    Up = 2,
    Right = 3,
}

/// <summary>What a building object shows of its state, derived from its record's server status.</summary>
public enum BuildingStatus
{
    None = 0,
    Temp = 1,
    Building = 2,
    Uping = 3,
    Normal = 4,
    Removing = 5,
}

/// <summary>How many buildings of one type the player can ever own, and what unlocks each of them.</summary>
public sealed class BuildingUnlockInfo
{
    public int type;

    /// <summary>The most buildings of the type once every unlock has been reached.</summary>
    public int maxCnt;

    /// <summary>One 0 per building open from the start, then one round per unlock entry; for roads the town levels that add roads.</summary>
    public List<int> unlockRound = [];

    /// <summary>Made empty for roads and never filled.</summary>
    public List<int>? townLv;
}

/// <summary>The numbers the town's parts share: id bands, shop states, tabs and effect lengths.</summary>
public static class BuildingEnum
{
    public const int kKindTown = 1;
    public const int kKindField = 2;
    public const int kKintDec = 3;

    public const int kOpened = 1;
    public const int kLocked = 0;
    public const int kMaxCount = -1;

    public const int kNewUnlock = 1;
    public const int kNotNewUnlock = 0;
    public const int kNewUnlockRoad = 2;

    /// <summary>Town level from which weather and the day-night cycle run.</summary>
    public const int kTownLevelForWeather = 4;

    public const int kCreatingBid = 1;
    public const int kFullSceneBid = 900000;
    public const int kObstacleId = 1000000;
    public const int kRoadId = 10000000;
    public const int kUnclickRoadId = 20000000;
    public const int kRoadLength = 2;

    /// <summary>The server-kept value that marks new decorations in the shop.</summary>
    public const string kKintDecRed = "kintDec";

    public const float kBuildingEffectTime = 1.9f;
    public const float kUpingEffectTime = 1.0f;
    public const float kRemovingEffectTime = 2.0f;

    public const string bubbleEventLow = "Assets/Res/UI/Assign/Atlas/icon_assign_bubble02.png";
    public const string bubbleEventHigh = "Assets/Res/UI/Assign/Atlas/icon_assign_bubble01.png";
}
