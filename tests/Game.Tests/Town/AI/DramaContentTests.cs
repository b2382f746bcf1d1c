using System.Globalization;

namespace Dustwell.Game.Tests.Town.AI;

/// <summary>
/// The dramas as shipped: each has a place and a turn for every member of its cast (as many of the player's heroes as
/// it has roles, then the roles, then its extras), and every building interior has a drama staged for its room.
/// </summary>
public sealed class DramaContentTests
{
    static List<Dictionary<string, string>> Rows(string relative)
    {
        var lines = File.ReadAllLines(ContentFiles.Find(relative)).Where(l => l.Length > 0).ToList();
        var header = lines[0].Split('\t');
        return
        [
            .. lines
                .Skip(2)
                .Select(l => l.Split('\t'))
                .Select(c =>
                    header.Select((h, i) => (h, i < c.Length ? c[i] : "")).ToDictionary(p => p.h, p => p.Item2)
                ),
        ];
    }

    static int Count(string list, char separator) =>
        list.Length == 0 ? 0 : list.Split(separator, StringSplitOptions.RemoveEmptyEntries).Length;

    [Fact]
    public void EveryDramaHasAPlaceForItsWholeCast()
    {
        foreach (var drama in Rows("roleai/tables/DramaInfo.tsv"))
        {
            int cast = 2 * Count(drama["selectActors"], ',') + Count(drama["npcActors"], ',');
            Assert.True(
                Count(drama["poss"], ':') >= cast && Count(drama["dirs"], ':') >= cast,
                $"drama {drama["id"]} casts {cast} but has places for fewer"
            );
        }
    }

    [Fact]
    public void EveryInteriorHasADramaStagedForItsRoom()
    {
        var staged = Rows("roleai/tables/DramaInfo.tsv")
            .SelectMany(d => d["scenes"].Split(',', StringSplitOptions.RemoveEmptyEntries))
            .Select(s => int.Parse(s, CultureInfo.InvariantCulture))
            .ToHashSet();
        var rooms = Rows("building/tables/BuildingUpgrade.tsv")
            .Where(r => r["indoorModel"] is not ("" or "0"))
            .Select(r => int.Parse(r["indoorScene"], CultureInfo.InvariantCulture))
            .Distinct();
        Assert.All(rooms, room => Assert.Contains(room, staged));
    }
}
