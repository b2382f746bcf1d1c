/*
 * Checks the shipped hero tables against each other: for each hero row it takes the name ids that
 * NamesFor offers and compares the sex of those name rows with the hero's own.
 */
using System.Globalization;
using Dustwell.LocalServer.Hero;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.Tests.Building;

namespace Dustwell.LocalServer.Tests.Hero;

/// <summary>A hero's personal name is one of its own sex, for every kind the game has.</summary>
public sealed class HeroNameTests
{
    [Fact]
    public void Every_hero_kind_is_offered_only_names_of_its_sex()
    {
        IContentTables content = new ShippedTables();
        var tables = new HeroTables(content);
        var names = content.Get("HeroName");
        // Mismatches are gathered across all kinds and reported together, so one run shows the
        // whole list. An empty offer fails at once, since it would otherwise pass as having no
        // wrong name.
        var wrong = new List<string>();
        foreach (var kind in HeroTables.DataRows(tables.Hero))
        {
            var cfg = int.Parse(kind.Key, CultureInfo.InvariantCulture);
            var offered = tables.NamesFor(cfg);
            Assert.NotEmpty(offered);
            wrong.AddRange(
                offered
                    .Where(n => names.Row(HeroTables.Key(n))!.Int("sex") != kind.Int("sex"))
                    .Select(n =>
                        $"{cfg} (sex {kind.Int("sex")}) may be called {names.Row(HeroTables.Key(n))!.Str("nameKey")}"
                    )
            );
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
