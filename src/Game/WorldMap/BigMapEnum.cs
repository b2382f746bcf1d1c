using Dustwell.Game.App;

namespace Dustwell.Game.WorldMap;

/// <summary>The difficulty of a world-map node.</summary>
public enum DifficultyType
{
    easy = 1,
    hard = 2,
    veryHard = 3,
    EXHard = 4,
}

/// <summary>The fixed node ids, kinds, states and pictures of the world map.</summary>
public static class BigMapEnum
{
    public const string kTypeTown = "town";
    public const string kTypeRound = "round";
    public const string kTypeInstance = "instance";
    public const int kNodeTown = 10000;
    public const int kNodeFirst = 10101;
    public const int kAdventure = 30001;
    public const int kArena = 30002;
    public const int kEscort = 30003;
    public const int kExpedition = 30004;
    public const int kLocked = 0;
    public const int kUnlocked = 1;
    public const int kTalkPopupCloseDelta = 10;
    public const int kGuajiMaxTime = 36000;
    public const int kMaxGetWayNum = 5;
    public const string kMoveEffect = "Assets/Res/Effects/BigMap/ui_chuangsong_01";
    public const string kClickStageEffect = "Assets/Res/Effects/BigMap/ui_lubiao_01";
    public const string kRoundFireEffect = "Assets/Res/Effects/BigMap/s1001_fire";
    public const string kUnlockRoundEffPath = "Assets/Res/Effects/BigMap/{0}";
    public const string kGuajiMaxBg = "Assets/Res/Art/Guaji/bg_collect_bubble02.png";
    public const string kGuajiNormalBg = "Assets/Res/Art/Guaji/bg_collect_bubble01.png";
}

/// <summary>The argument of a stage selection or a camera move on the world map: the node, and the tapped node object if any.</summary>
public sealed class BigMapArgs(int id) : LogicEventArgs
{
    public int id { get; set; } = id;

    /// <summary>Jump there without walking.</summary>
    public bool isFlash { get; set; }

    /// <summary>The tapped node's scene object; none when the selection did not come from a tap in the scene.</summary>
    public Engine.Core.Node? clickTrans { get; set; }
}

/// <summary>One feature opening and whether its conditions hold.</summary>
public sealed class OpeningItem
{
    public int id { get; set; }
    public bool unlock { get; set; }
}
