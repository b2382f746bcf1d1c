using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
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

    /// <summary>
    /// The heads of a member table: the count against the level's limit over the names, and how many are online over
    /// their column; true when all of them are.
    /// </summary>
    public static bool MemberHeads(Text names, Text online, List<gang.member_info> members, int level)
    {
        int count = members.Count(m => m.offline_time == 0);
        var words = Localization.instance;
        names.Value = GangData.Format("{0} {1}/{2}", words.GetValue("memberName"), members.Count, MaxMember(level));
        online.Value = GangData.Format(words.GetValue("onlineCnt"), count);
        return count == members.Count;
    }

    public static void SetText(Node cell, string path, string value)
    {
        if (cell.Find(path)?.GetComponent<Text>() is { } text)
            text.Value = value;
    }

    /// <summary>A player's or a guild's own text, shown as typed.</summary>
    public static void SetTyped(Node cell, string path, string value) =>
        UIUtil.SetTyped(cell.Find(path)?.GetComponent<Text>(), value);

    static readonly Dictionary<long, string> s_numbers = [];

    /// <summary>A number as text, made once: cells that scroll by show the same numbers again and again.</summary>
    public static string Num(long n)
    {
        if (s_numbers.TryGetValue(n, out var text))
            return text;
        if (s_numbers.Count > 4096)
            s_numbers.Clear();
        return s_numbers[n] = n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A player's avatar on an image; the picture already shown is not asked for again.</summary>
    public static void Head(Action<string, Action<Sprite?>> load, Node? head, string? avatar)
    {
        if (head?.GetComponent<Image>() is { } image && UIUtil.PlayerHeadPath(avatar) is { } path)
            SpriteRequest.Load(load, image, path, hideUntilLoaded: false);
    }

    /// <summary>
    /// Binds a recycled cell's button once to an action that reads the row the cell shows now, so that refilling the
    /// cell while the list scrolls replaces what it acts on without adding a listener.
    /// </summary>
    public sealed class CellActions(Action<int> action)
    {
        readonly Dictionary<Node, int> _rows = [];

        public void Bind(Button? button, int row)
        {
            if (button is null)
                return;
            if (!_rows.ContainsKey(button.Node))
            {
                button.OnClick.RemoveAllListeners();
                var node = button.Node;
                button.OnClick.AddListener(() => action(_rows[node]));
            }
            _rows[button.Node] = row;
        }
    }

    /// <summary>A guild's level bar: its experience against the level's, full at the top level (no experience to reach).</summary>
    public static float LevelProgress(int level, int exp)
    {
        int need = LevelExp(level);
        return need <= 0 ? 1f : Math.Clamp(exp / (float)need, 0f, 1f);
    }

    /// <summary>
    /// A countdown in whole hours (which may pass 24), minutes and seconds, never below zero, that tells when the whole
    /// second changes, so that one stepped every frame is written again only then.
    /// </summary>
    public sealed class Clock
    {
        long _shown = -1;

        /// <summary>Takes the time left; true when its whole second changed.</summary>
        public bool Changed(TimeSpan left)
        {
            long seconds = Math.Max(0L, (long)left.TotalSeconds);
            if (seconds == _shown)
                return false;
            _shown = seconds;
            return true;
        }

        public static string Format(long seconds)
        {
            seconds = Math.Max(0L, seconds);
            return string.Create(
                CultureInfo.InvariantCulture,
                $"{seconds / 3600:00}:{seconds / 60 % 60:00}:{seconds % 60:00}"
            );
        }
    }
}
