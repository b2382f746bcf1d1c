using Dustwell.Game.App;

namespace Dustwell.Game.Hud;

/// <summary>The feature areas whose red dots are shown or hidden together; each value is the key of its rule.</summary>
public enum RedModule
{
    CanBuilding = 1,
    Assign = 2,
    CanReceive = 3,
    Hero = 4,
    Equip = 5,
    MainMiss = 6,
    DailyMiss = 7,
    EventMiss = 8,
    Gang = 9,
    Sign = 10,
    Sign7Days = 11,
    Mail = 12,
    Item = 13,
    Acticity = 14,
    BattlePass = 15,
    TeamArena = 16,
    ChangeName = 17,
    VipBox = 18,
    Transcript = 19,
}

/// <summary>A red-dot event that carries its own answer: which module, and whether its dots show.</summary>
public sealed class RedMissionEventArgs<T>(T param, bool showRed) : LogicEventArgs
{
    public T param { get; set; } = param;

    public bool showRed { get; set; } = showRed;
}
