namespace Dustwell.Game.Tests.Mission;

/// <summary>
/// The shipped quest log: each chapter's missions lead to one last mission that waits for all the others and plays no
/// talk (its hand-in fills the chapter, which shows the box instead), and every mission's prerequisites are missions
/// of its own chapter.
/// </summary>
public sealed class MissionContentTests
{
    sealed record Row(int Id, int Chapter, int[] Pre, string DeliverTalk);

    static List<Row> MainMissions()
    {
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Dustwell.sln")))
            root = Path.GetDirectoryName(root)!;
        var lines = File.ReadAllLines(Path.Combine(root, "content", "mission", "tables", "main_mission.tsv"));
        var names = lines[0].Split('\t').ToList();
        int Col(string name) => names.IndexOf(name);
        return
        [
            .. lines
                .Skip(2)
                .Where(l => l.Length > 0)
                .Select(l => l.Split('\t'))
                .Select(c => new Row(
                    int.Parse(c[0], System.Globalization.CultureInfo.InvariantCulture),
                    int.Parse(c[Col("chapter")], System.Globalization.CultureInfo.InvariantCulture),
                    [
                        .. c[Col("pre_mission")]
                            .Split(',', StringSplitOptions.RemoveEmptyEntries)
                            .Select(s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture)),
                    ],
                    c[Col("deliver_talk")]
                )),
        ];
    }

    [Fact]
    public void Each_chapter_ends_with_one_mission_that_waits_for_the_others_and_plays_no_talk()
    {
        var rows = MainMissions();
        Assert.NotEmpty(rows);
        foreach (var chapter in rows.GroupBy(r => r.Chapter))
        {
            var ids = chapter.Select(r => r.Id).ToHashSet();
            var last = Assert.Single(chapter, r => r.Pre.Length == ids.Count - 1);
            Assert.Equal(ids.Except([last.Id]).Order(), last.Pre.Order());
            Assert.True(last.DeliverTalk is "" or "0", $"mission {last.Id} ends chapter {chapter.Key} with a talk");
            Assert.All(chapter, r => Assert.All(r.Pre, p => Assert.Contains(p, ids)));
        }
    }
}
