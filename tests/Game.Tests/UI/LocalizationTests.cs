/*
 * Checks the string table: how plural marks in a text are resolved, how XML entries are merged
 * into the table, and how a key is read back. Most tests push XML through Merge, which gives back
 * the number of entries taken, and then read them with GetValue, whose optional second argument is
 * the plural flag. Plural resolution is also tested on its own through the static ResolvePlurals,
 * which needs no table. Damaged or refused input is reported as an error and not thrown, so those
 * tests collect the reports with TakeErrors.
 */
using System.Text;
using Dustwell.Engine.UI;
using Dustwell.Game.UI;

namespace Dustwell.Game.Tests.UI;

[Collection("UI")]
public sealed class LocalizationTests : IDisposable
{
    readonly UIWorld _w = new(initUI: false);

    public void Dispose() => _w.Dispose();

    Localization L => _w.Text;

    /// <summary>
    /// Feeds the XML as a UTF-8 stream, the form a language file is read in, and returns the count
    /// of entries taken before the end or the first damage.
    /// </summary>
    int Merge(string xml) => L.Merge(new MemoryStream(Encoding.UTF8.GetBytes(xml)), "test.xml");

    [Theory]
    // Two marks, groups (a0,a1) and (b0,b1): bit i picks the second piece for mark i.
    [InlineData("[pl:x] and [pl:y]", "a0,a1;b0,b1", 0, "a0 and b0")]
    [InlineData("[pl:x] and [pl:y]", "a0,a1;b0,b1", 1, "a1 and b0")]
    [InlineData("[pl:x] and [pl:y]", "a0,a1;b0,b1", 2, "a0 and b1")]
    [InlineData("[pl:x] and [pl:y]", "a0,a1;b0,b1", 3, "a1 and b1")]
    [InlineData("{0} [pl:crate] left", "crate,crates", 1, "{0} crates left")]
    // Every occurrence of a mark's text is replaced by the first group that names it.
    [InlineData("[pl:d] or [pl:d]", "day,days;x,y", 1, "days or days")]
    // Marks without plural choices stay.
    [InlineData("[pl:x] left", null, 1, "[pl:x] left")]
    // Malformed plurals leave their marks: a missing piece, a group short of its mark, an unclosed mark.
    [InlineData("[pl:x] and [pl:y]", "a0;b0,b1", 3, "[pl:x] and b1")]
    [InlineData("[pl:x] and [pl:y]", "a0,a1", 3, "a1 and [pl:y]")]
    [InlineData("[pl:x] and [pl:y", "a0,a1;b0,b1", 3, "a1 and [pl:y")]
    [InlineData("] then [pl:x]", "one,many", 1, "] then many")]
    [InlineData("[pl:x]", "a0,a1;b0,b1;c0,c1", 1, "a1")]
    public void PluralMarksAreResolvedByTheBitsOfTheFlag(string text, string? plural, byte pl, string expected) =>
        Assert.Equal(expected, Localization.ResolvePlurals(text, plural, pl));

    [Fact]
    public void AMarkPastTheEighthAlwaysTakesItsFirstPiece()
    {
        // Builds nine marks, m0 to m8, against nine groups. The flag is a byte, so 0xFF sets bits
        // 0 to 7 and picks p0 to p7, while the mark at index 8 has no bit left and falls back to
        // s8.
        var text = string.Join(" ", Enumerable.Range(0, 9).Select(i => $"[pl:m{i}]"));
        var plural = string.Join(";", Enumerable.Range(0, 9).Select(i => $"s{i},p{i}"));
        Assert.Equal("p0 p1 p2 p3 p4 p5 p6 p7 s8", Localization.ResolvePlurals(text, plural, 0xFF));
    }

    [Fact]
    public void AMissingOrEmptyKeyGivesTheEmptyText()
    {
        Merge("""<language><text key="ok">OK</text></language>""");
        Assert.Equal("OK", L.GetValue("ok"));
        // An unknown key, an empty key and null read alike, so callers get a string they can show
        // without checking for null.
        Assert.Equal("", L.GetValue("nothing"));
        Assert.Equal("", L.GetValue(""));
        Assert.Equal("", L.GetValue(null));
    }

    [Fact]
    public void TheMainFileAddsToAndReplacesTheBaseFile()
    {
        _w.WriteBaseLang("en", """<language><text key="ok">OK</text><text key="title">Old title</text></language>""");
        _w.Loader.SetBytes(
            Localization.MainFileAsset("en"),
            Encoding.UTF8.GetBytes(
                """<language><text key="title">Dustwell</text><text key="hero">Hero</text></language>"""
            )
        );
        L.LoadBaseLang("en");
        // After the base file alone the title is the old one and "hero" is still missing. The main
        // file then replaces the first, adds the second and leaves "ok" as it was.
        Assert.Equal(("en", "Old title", ""), (L.lang, L.GetValue("title"), L.GetValue("hero")));
        L.LoadMainLang("en");
        Assert.Equal(("OK", "Dustwell", "Hero"), (L.GetValue("ok"), L.GetValue("title"), L.GetValue("hero")));

        L.LoadBaseLang("zh-cn"); // no file: the table keeps what it has
        Assert.Equal("Dustwell", L.GetValue("title"));
    }

    [Fact]
    public void EntriesTakeTheirWholeTextAnyElementNameAndTheirPluralAttribute()
    {
        Assert.Equal(
            3,
            Merge(
                """
                <?xml version="1.0" encoding="utf-8"?>
                <language>
                  <!-- a note -->
                  <text key="rich">Salt &amp; <b>iron</b></text>
                  <entry key="left" plural="crate,crates">[pl:c] left</entry>
                  <text key="empty"/>
                </language>
                """
            )
        );
        // Nested markup is dropped but its text is kept, and the entity is decoded, so the value
        // is the whole inner text.
        Assert.Equal("Salt & iron", L.GetValue("rich"));
        Assert.Equal("crates left", L.GetValue("left", 1));
        Assert.Equal("", L.GetValue("empty"));
        // An entry with no text reads the same as a missing one, so only HasKey tells the two
        // apart.
        Assert.True(L.HasKey("empty"));
    }

    [Fact]
    public void ADamagedFileKeepsTheEntriesBeforeTheDamage()
    {
        // The entry without a key counts as damage and ends the reading: "a" and "b" are taken,
        // and "c" is never reached although it is well formed.
        Assert.Equal(
            2,
            Merge(
                """<language><text key="a">A</text><text key="b">B</text><text>no key</text><text key="c">C</text></language>"""
            )
        );
        Assert.Equal(("A", "B", ""), (L.GetValue("a"), L.GetValue("b"), L.GetValue("c")));
        // The mismatched closing tag spoils "e" only; "d" was already in the table and stays.
        Assert.Equal(1, Merge("""<language><text key="d">D</text><text key="e">E</tex></language>"""));
        Assert.Equal(("D", ""), (L.GetValue("d"), L.GetValue("e")));
        // Each of the two damaged merges reports one error, however many entries it lost.
        Assert.Equal(2, _w.TakeErrors().Count);
    }

    [Fact]
    public void DocumentTypeDeclarationsAreRefused()
    {
        int merged = Merge(
            """
            <!DOCTYPE language [ <!ENTITY boom "expanded"> ]>
            <language><text key="a">&boom;</text></language>
            """
        );
        // The refusal comes before any entry is read, so nothing is merged and the entity is never
        // expanded into the table.
        Assert.Equal(0, merged);
        Assert.Equal("", L.GetValue("a"));
        Assert.Single(_w.TakeErrors());
    }

    [Fact]
    public void ATextWithAKeyTakesItsValueWhenItStarts()
    {
        Merge("""<language><text key="greet">Howdy</text></language>""");
        var node = UINode.Create("textGreet");
        var text = node.AddComponent<Text>();
        // The key is set before the first frame, because the component writes the value into the
        // Text on its node when it starts, which happens in that frame.
        node.AddComponent<LocalizationText>().key = "greet";
        _w.Frame();
        Assert.Equal("Howdy", text.Value);
    }

    [Fact]
    public void APluralTextIsResolvedOnceForEachFormAndAgainWhenItsEntryIsReplaced()
    {
        Merge("""<language><text key="ago" plural="hour,hours">{0} [pl:h] ago</text></language>""");
        // Flag 0 is the default and picks "hour", while flag 1 picks "hours". The {0} is left in
        // place for the caller to fill in.
        Assert.Equal(("{0} hour ago", "{0} hours ago"), (L.GetValue("ago"), L.GetValue("ago", 1)));
        // A list that scrolls asks for the same forms again and again: they cost nothing then (a first round runs
        // the calls once, so that only what the asking itself allocates is counted).
        var localization = L;
        long before = 0;
        for (int round = 0; round < 2; round++)
        {
            // Taken anew in each round, so the figure checked after the loop covers the second
            // round alone.
            before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++)
                _ = (localization.GetValue("ago"), localization.GetValue("ago", 1));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Resolved forms are kept per entry, so replacing the entry must drop both of them, or the
        // old "hours" would still be returned.
        Merge("""<language><text key="ago" plural="day,days">{0} [pl:d] past</text></language>""");
        Assert.Equal(("{0} day past", "{0} days past"), (L.GetValue("ago"), L.GetValue("ago", 1)));
    }
}
