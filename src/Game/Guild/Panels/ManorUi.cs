using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guild;

/// <summary>What the manor's panels share: table cells, texts, the countdown format and reward previews.</summary>
static class ManorUi
{
    public const string kReward = "Assets/Config/Reward/Reward.asset";
    public const string kSignScore = "Assets/Config/Gang/InfoGangSignScore.asset";
    public const string kSignMsg = "Assets/Config/Gang/InfoGangSignMsg.asset";
    public const string kBossRank = "Assets/Config/Gang/InfoGangBossRank.asset";
    public const string kTask = "Assets/Config/Gang/InfoGangTask.asset";
    public const string kTaskStar = "Assets/Config/Gang/InfoGangTaskStar.asset";
    public const string kFightScene = "Assets/Config/Fight/FightSceneInfo.asset";

    /// <summary>The folder of the boss and bounty pictures that the tables name.</summary>
    public const string kPathHead = "Assets/Res/UI/HeroCard/";

    public static ExcelConfigData? Table(string path) => AppContext.instance.configMgr.LoadConfig(path);

    public static OrderedDictionary<string, object?>? Row(string path, object key) => Table(path)?.Item(key);

    public static object? Cell(string path, object key, string column) => Table(path)?.Item(key, column);

    public static int Int(object? cell) =>
        cell switch
        {
            int i => i,
            long l => (int)l,
            string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) => v,
            _ => 0,
        };

    public static int[] Ints(object? cell) => cell as int[] ?? [];

    public static string Str(object? cell) =>
        cell as string ?? Convert.ToString(cell, CultureInfo.InvariantCulture) ?? "";

    public static string L(string key) => Localization.instance.GetValue(key);

    /// <summary>A localized format with its arguments; one that does not fit them is shown as it stands.</summary>
    public static string F(string key, params object?[] args) => GangData.Format(L(key), args);

    public static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whole hours (past 24 when so), minutes and seconds; a span already over reads as zero.</summary>
    public static string Hms(TimeSpan span, string format = "{0}:{1:00}:{2:00}")
    {
        if (span < TimeSpan.Zero)
            span = TimeSpan.Zero;
        return string.Format(CultureInfo.InvariantCulture, format, (long)span.TotalHours, span.Minutes, span.Seconds);
    }

    /// <summary>
    /// Shows a countdown on a label as <see cref="Hms(TimeSpan, string)"/> reads, written into the label's own buffer
    /// so that a countdown stepped every frame makes no string: the time takes the place of "{0}" in the format, and
    /// a format without one is shown as it stands. Hours are two digits at least when asked.
    /// </summary>
    public static void WriteHms(Text? label, TimeSpan left, string format = "{0}", bool twoDigitHours = false)
    {
        if (label is null)
            return;
        int at = format.IndexOf("{0}", StringComparison.Ordinal);
        if (at < 0)
        {
            label.Value = format;
            return;
        }
        long total = left < TimeSpan.Zero ? 0 : left.Ticks / TimeSpan.TicksPerSecond;
        long hours = total / 3600;
        int minutes = (int)(total / 60 % 60);
        int seconds = (int)(total % 60);
        var before = format.AsSpan(0, at);
        var after = format.AsSpan(at + 3);
        if (twoDigitHours)
            label.Write($"{before}{hours:00}:{minutes:00}:{seconds:00}{after}");
        else
            label.Write($"{before}{hours}:{minutes:00}:{seconds:00}{after}");
    }

    /// <summary>Seconds of a duration as hours, minutes and seconds.</summary>
    public static string Hms(int seconds) => Hms(TimeSpan.FromSeconds(Math.Max(0, seconds)));

    /// <summary>The span from the server's now to a server time.</summary>
    public static TimeSpan Until(int serverTime) =>
        DateTime.UnixEpoch.AddSeconds(serverTime) - TimeMgr.instance.GetServerDateTime();

    /// <summary>The items a reward row shows, in its order, with the counts read as integers.</summary>
    public static List<(string Id, int Count)> Preview(string rewardId)
    {
        var list = new List<(string, int)>();
        if (Cell(kReward, rewardId, "preview") is OrderedDictionary<string, string> map)
            foreach (var (id, count) in map)
                list.Add((id, Int(count)));
        return list;
    }

    public static void SetText(Node? node, string value)
    {
        if (node?.GetComponent<Text>() is { } text)
            text.Value = value;
    }

    /// <summary>A player's own text, shown as typed.</summary>
    public static void SetTyped(Node? node, string value) => UIUtil.SetTyped(node?.GetComponent<Text>(), value);

    public static void Show(Node? node, bool show) => node?.SetActive(show);

    /// <summary>Replaces a button's click actions with one.</summary>
    public static void OnClick(Node? node, Action action)
    {
        if (node?.GetComponent<Button>() is not { } button)
            return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    /// <summary>Puts a picture on an image; the latest request for the image wins, and a gone image takes none.</summary>
    public static void LoadImage(Action<string, Action<Sprite?>> load, Node? node, string path) =>
        SpriteRequest.Load(load, node?.GetComponent<Image>(), path, hideUntilLoaded: false);

    /// <summary>Fills an item cell with tips on tap.</summary>
    public static void Item(Action<string, Action<Sprite?>> load, Node? cell, string id, long count) =>
        AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr.UpdateItemUI(load, cell, id, count, true, false);

    /// <summary>
    /// Damage entries by damage, highest first, equal damage by uid, lowest first; a stable order either way.
    /// </summary>
    public static List<Protocol.Messages.gang.damage_info> RankOrder(
        IEnumerable<Protocol.Messages.gang.damage_info> list
    ) => [.. list.OrderByDescending(d => d.damage).ThenBy(d => d.uid)];

    /// <summary>Fraction for a bar: 0 when there is nothing to measure against.</summary>
    public static float Fraction(double part, double whole) => whole == 0 ? 0f : (float)(part / whole);
}
