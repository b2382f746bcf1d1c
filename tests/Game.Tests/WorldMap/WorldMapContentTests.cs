/*
 * Reads the shipped tables, level and chart as plain text and checks them against each other,
 * without starting the game. Content finds a file, Rows turns a table into dictionaries of cells,
 * and Ints, Id, Difficulty and BaseId interpret those cells. MapInfo and Round are loaded once
 * into static fields that the tests share and do not change. Row order carries meaning: it is both
 * the play order and the reveal order, so the tests walk the rows as they stand in the table.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Dustwell.Game.Tests.WorldMap;

/// <summary>
/// The world map's tables and assets hold together: rounds rise in play order, the reveal order never hides a
/// stage behind a later one, every shown map is one road network, talks and unlocks sit on the right rounds, and every
/// node has its anchor in the level and its button on the chart.
/// </summary>
public sealed partial class WorldMapContentTests
{
    /// <summary>
    /// Climbs from the test's output directory until a parent has the file under content, so it
    /// works from any build folder below the repository. A file found nowhere throws instead of
    /// giving null. AppContext is the platform's class here.
    /// </summary>
    static string Content(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", relative)))
                return Path.Combine(dir.FullName, "content", relative);
        throw new FileNotFoundException(relative);
    }

    /// <summary>The rows of a table as column name to cell, in row order.</summary>
    static List<Dictionary<string, string>> Rows(string table)
    {
        // Blank lines go first, so that Skip(2) drops exactly the two heading rows, names and
        // kinds.
        var lines = File.ReadAllLines(Content($"big_map/tables/{table}.tsv")).Where(l => l.Length > 0).ToList();
        var names = lines[0].Split('\t');
        return
        [
            .. lines
                .Skip(2)
                .Select(l =>
                {
                    var cells = l.Split('\t');
                    // A row cut short gets "" for its missing cells, so a lookup by column name
                    // does not fail on it.
                    return names
                        .Select((n, i) => (n, i < cells.Length ? cells[i] : ""))
                        .ToDictionary(p => p.n, p => p.Item2, StringComparer.Ordinal);
                }),
        ];
    }

    /// <summary>
    /// An empty cell gives an empty array, which lets callers loop over it or apply DefaultIfEmpty.
    /// </summary>
    static int[] Ints(string cell) =>
        [
            .. cell.Split(',', StringSplitOptions.RemoveEmptyEntries)
                .Select(t => int.Parse(t, CultureInfo.InvariantCulture)),
        ];

    static int Id(Dictionary<string, string> row) => int.Parse(row["id"], CultureInfo.InvariantCulture);

    /// <summary>
    /// Ids below 100000 are the easy map. Longer ones carry the difficulty in their last two
    /// digits: 1010102 % 100 = 2.
    /// </summary>
    static int Difficulty(int id) => id < 100000 ? 1 : id % 100;

    /// <summary>
    /// Drops those two digits again: 1010102 / 100 = 10101, the easy node that the harder one
    /// copies.
    /// </summary>
    static int BaseId(int id) => id > 100000 ? id / 100 : id;

    /// <summary>
    /// Loaded when the class is first used, so an unreadable table fails all its tests at once.
    /// </summary>
    static readonly List<Dictionary<string, string>> s_map = Rows("MapInfo");
    /// <summary>
    /// ToDictionary throws on a repeated id, so round ids are also checked for being unique.
    /// </summary>
    static readonly Dictionary<int, Dictionary<string, string>> s_rounds = Rows("Round").ToDictionary(Id);

    [Fact]
    public void Rounds_rise_in_play_order_with_one_to_five_a_node_and_every_difficulty_reaches_the_next()
    {
        // Carried on across nodes and difficulties, not reset. Rounds of a harder map must
        // therefore exceed all those of the easier ones, and no round can belong to two nodes.
        var last = 0;
        foreach (var difficulty in new[] { 1, 2, 3, 4 })
        foreach (var row in s_map.Where(r => Difficulty(Id(r)) == difficulty && r["type"] == "round"))
        {
            var rounds = Ints(row["rounds"]);
            Assert.InRange(rounds.Length, 1, 5);
            foreach (var round in rounds)
            {
                Assert.True(round > last, $"round {round} of {row["id"]} does not follow {last}");
                Assert.True(s_rounds.ContainsKey(round), $"round {round} has no row");
                last = round;
            }
        }
        // The first stage of each harder difficulty opens with the last round of the one before.
        foreach (var difficulty in new[] { 2, 3, 4 })
        {
            int first = BigMapFirst(difficulty);
            int previousLast = s_map
                .Where(r => Difficulty(Id(r)) == difficulty - 1 && r["type"] == "round")
                .SelectMany(r => Ints(r["rounds"]))
                .Max();
            Assert.Equal(
                previousLast,
                int.Parse(s_map.Single(r => Id(r) == first)["unlockCondition"], CultureInfo.InvariantCulture)
            );
        }
    }

    /// <summary>
    /// The harder copy of stage 10101: for difficulty 2 this is 1010100 + 2 = 1010102.
    /// </summary>
    static int BigMapFirst(int difficulty) => 10101 * 100 + difficulty;

    [Fact]
    public void The_reveal_order_shows_every_stage_once_the_round_before_it_is_passed()
    {
        foreach (var difficulty in new[] { 1, 2, 3, 4 })
        {
            var rows = s_map.Where(r => Difficulty(Id(r)) == difficulty).ToList();
            // The largest round in viewCondition decides when a row can show; an empty cell counts
            // as 0.
            var needs = rows.Select(r => Ints(r["viewCondition"]).DefaultIfEmpty(0).Max()).ToList();
            // The walk stops at the first hidden row, so a row may never need more than a later one.
            for (int i = 1; i < needs.Count; i++)
                if (rows[i]["type"] == "round" || difficulty == 1)
                    Assert.True(
                        needs[i]
                            >= needs
                                .Take(i)
                                .Where((_, k) => rows[k]["type"] == "round" || difficulty == 1)
                                .DefaultIfEmpty(0)
                                .Max(),
                        $"{rows[i]["id"]} is hidden behind an earlier row"
                    );
        }
    }

    [Fact]
    public void Every_map_on_show_is_one_road_network()
    {
        foreach (var difficulty in new[] { 1, 2, 3, 4 })
        {
            var rows = s_map.Where(r => Difficulty(Id(r)) == difficulty).ToList();
            var roads = new Dictionary<int, HashSet<int>>();
            foreach (var row in rows)
            foreach (var other in Ints(row["lines"]))
            {
                // A road may be named by one of its rows alone, so it is entered at both ends;
                // TryAdd keeps a set that already exists.
                roads.TryAdd(Id(row), []);
                roads.TryAdd(other, []);
                roads[Id(row)].Add(other);
                roads[other].Add(Id(row));
            }
            // Each prefix of the reveal order is what some progress shows: it must hang together.
            for (int n = 1; n <= rows.Count; n++)
            {
                var shown = rows.Take(n).Select(Id).ToHashSet();
                // A breadth-first walk from the first row. Add returns false for a node already
                // reached, which is what ends the walk on a map with loops.
                var reached = new HashSet<int> { Id(rows[0]) };
                var queue = new Queue<int>(reached);
                while (queue.TryDequeue(out var at))
                    foreach (var next in roads.GetValueOrDefault(at) ?? [])
                        if (shown.Contains(next) && reached.Add(next))
                            queue.Enqueue(next);
                Assert.True(
                    shown.SetEquals(reached),
                    $"difficulty {difficulty}: {string.Join(",", shown.Except(reached))} cut off"
                );
            }
        }
    }

    [Fact]
    public void Unlocks_talks_and_building_needs_sit_where_the_map_reads_them()
    {
        foreach (var (round, _) in s_rounds)
        {
            var opened = s_map
                .Where(r => r["unlockCondition"] == round.ToString(CultureInfo.InvariantCulture))
                .ToList();
            // A round that opens rows must open a stage among them; with just an instance opened,
            // GetNewStage would answer 0.
            if (opened.Count > 0)
                Assert.Contains(opened, r => r["type"] == "round");
        }
        foreach (var row in s_map.Where(r => r["type"] == "round"))
        {
            var rounds = Ints(row["rounds"]);
            // For a node with rounds 4,5 the talk before may sit on 4 alone, the talk after and
            // the opened buildings on 5 alone. A node of one round may have them all.
            for (int i = 0; i < rounds.Length; i++)
            {
                var r = s_rounds[rounds[i]];
                if (i != rounds.Length - 1)
                {
                    Assert.True(
                        r["afterDramas"] is "" or "0",
                        $"round {rounds[i]} talks after a fight that does not end its node"
                    );
                    Assert.True(r["unlockBuilds"] == "", $"round {rounds[i]} opens buildings before its node is won");
                }
                if (i != 0)
                    Assert.True(
                        r["beforeDramas"] is "" or "0",
                        $"round {rounds[i]} talks before a fight that does not start its node"
                    );
            }
        }
        Assert.Single(s_map, r => r["buildingLv"].Length > 0);
        // The two numbers are a building type and the level it needs, such as 101,5.
        Assert.All(s_map.Where(r => r["buildingLv"].Length > 0), r => Assert.Equal(2, Ints(r["buildingLv"]).Length));
    }

    /// <summary>
    /// Multiline lets ^ match at each line start, so this picks list entries such as "- n10101:" at
    /// any depth of the level file. The two patterns below read the chart the same way.
    /// </summary>
    [GeneratedRegex(@"^\s*- n(\d+):", RegexOptions.Multiline)]
    private static partial Regex AnchorName();

    [GeneratedRegex(@"^\s*- '(\d+)':", RegexOptions.Multiline)]
    private static partial Regex ChartKey();

    [GeneratedRegex(@"^\s*- negoChapter(\d+):", RegexOptions.Multiline)]
    private static partial Regex ChartChapter();

    [Fact]
    public void Every_node_has_its_anchor_its_stage_models_and_its_button_on_a_chart_of_every_chapter()
    {
        var level = File.ReadAllText(Content("big_map/models/s3001.yaml"));
        var anchors = AnchorName()
            .Matches(level)
            .Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture))
            .ToHashSet();
        var chart = File.ReadAllText(Content("world_map/ui/PnlWorldMap.yaml"));
        var buttons = ChartKey()
            .Matches(chart)
            .Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture))
            .ToHashSet();
        foreach (var row in s_map)
        {
            int id = Id(row);
            // Harder copies share the anchor and button of their easy node, so 1010102 looks for
            // 10101.
            Assert.Contains(BaseId(id), anchors);
            Assert.Contains(BaseId(id), buttons);
            foreach (var column in new[] { "modelLock", "modelPass" })
                if (row[column] is { Length: > 0 } model && model != "0")
                    Assert.True(File.Exists(Content($"big_map/models/n{model}.yaml")), $"{id} has no model n{model}");
        }
        int chapters = s_map.Where(r => Difficulty(Id(r)) == 1).Select(r => r["chapter"]).Distinct().Count();
        // Counts the chapters of the easy map alone; the harder rows have chapter names of their
        // own.
        Assert.Equal(chapters, ChartChapter().Count(chart));
        // Lower bounds for the shipped map: at least three chapters and thirty easy stages, so a
        // truncated table does not pass.
        Assert.True(chapters >= 3);
        Assert.True(s_map.Count(r => Difficulty(Id(r)) == 1 && r["type"] == "round") >= 30);
    }
}
