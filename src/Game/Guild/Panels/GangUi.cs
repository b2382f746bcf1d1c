using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero.Display;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guild;

/// <summary>What the guild panels draw alike: badges, the guild tables' limits, and texts of cells found by name.</summary>
public static class GangUi
{
    static ExcelConfigData? Table(string path) => AppContext.instance.configMgr.LoadConfig(path);

    static int Int(object? cell) => cell is int i ? i : 0;

    /// <summary>A column of row 1 of the guild's other table; 0 when it is missing.</summary>
    public static int OtherInt(string column) => Int(Table(GangData.kOther)?.Item(1, column));

    public static int MaxMember(int level) => Int(Table(GangData.kLevel)?.Item(level, "max_member"));

    public static int MaxManager(int level) => Int(Table(GangData.kLevel)?.Item(level, "max_manager"));

    public static int LevelExp(int level) => Int(Table(GangData.kLevel)?.Item(level, "exp"));

    public static string BadgePath(int badge) => Table(GangData.kBadge)?.Item(badge, "icon") as string ?? "";

    /// <summary>Puts a badge's picture on an image; the latest request wins and a gone image gets none.</summary>
    public static void Badge(Action<string, Action<Sprite?>> load, Image? image, int badge)
    {
        var path = BadgePath(badge);
        if (path.Length > 0)
            SpriteRequest.Load(load, image, path, hideUntilLoaded: false);
    }

    public static void SetText(Node cell, string path, string value)
    {
        if (cell.Find(path)?.GetComponent<Text>() is { } text)
            text.Value = value;
    }

    public static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A guild's level bar: its experience against the level's, full at the top level (no experience to reach).</summary>
    public static float LevelProgress(int level, int exp)
    {
        int need = LevelExp(level);
        return need <= 0 ? 1f : Math.Clamp(exp / (float)need, 0f, 1f);
    }
}
