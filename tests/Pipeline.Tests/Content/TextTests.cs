/*
 * Covers localised texts at both ends: the tab-separated source that TextSourceReader parses, and
 * the XML that LanguageFile writes and reads for one language. Source tests check languages,
 * plurals, escapes and line numbers, or one expected fault. The XML test first inspects the output
 * with a separate parser, then reads it back, so matching mistakes in Write and Read cannot hide
 * each other.
 */
using System.Text;
using System.Xml.Linq;
using Dustwell.Content;
using Dustwell.Content.Texts;

namespace Dustwell.Pipeline.Tests.Content;

public class TextTests
{
    [Fact]
    public void Text_table_reads_languages_plurals_and_escapes()
    {
        var errors = new List<ContentError>();
        // The doubled backslashes put a backslash and a letter in the file, which the reader turns
        // into a newline or tab. A real tab would end the cell.
        var source = TextSourceReader.Read(
            "text.tsv",
            "key\ten\tzh-cn\ten.plural\nhello\tHi\\nthere\t你好\t\ncrates\t{0} [pl:crate]\t{0}个\tcrate,crates\npath\tC:\\\\x\\tend\t路径\n",
            errors
        );
        Assert.Empty(errors);
        Assert.Equal(["en", "zh-cn"], source!.Languages);
        Assert.Equal("Hi\nthere", source.Entries[0].Values["en"]);
        // A blank plural cell leaves no entry, and the en.plural column does not count as a
        // language.
        Assert.Empty(source.Entries[0].Plurals);
        Assert.Equal("crate,crates", source.Entries[1].Plurals["en"]);
        Assert.False(source.Entries[1].Plurals.ContainsKey("zh-cn"));
        Assert.Equal("C:\\x\tend", source.Entries[2].Values["en"]);
        Assert.Equal(3, source.Entries[1].Line);
    }

    [Theory]
    [InlineData("name\ten\n", 1, "first column must be \"key\"")]
    [InlineData("key\tEN\n", 1, "not a language code")]
    [InlineData("key\ten.plural\ten\n", 1, "comes before or without")]
    [InlineData("key\ten\ten\n", 1, "appears twice")]
    [InlineData("key\ten\tzh-cn\nhello\tHi\t\n", 2, "no zh-cn text")]
    [InlineData("key\ten\nhello\tHi\n\nhello\tHo\n", 4, "already used on line 2")]
    [InlineData("key\ten\n hello\tHi\n", 2, "bad key")]
    [InlineData("key\ten\nhello\tHi\\x\n", 2, "unknown escape")]
    [InlineData("key\ten\nhello\tHi\textra\n", 2, "3 cells for 2 columns")]
    public void Faults_are_reported_with_file_and_line(string text, int line, string message)
    {
        var errors = new List<ContentError>();
        Assert.Null(TextSourceReader.Read("text.tsv", text, errors));
        var error = Assert.Single(errors);
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Language_file_has_root_language_entries_keyed_by_key_and_optional_plural()
    {
        var xml = LanguageFile.Write([
            new("title", "Gold & <Guns> \"West\""),
            new("crates", "{0} [pl:crate]", "crate,crates"),
            new("two", "a\nb"),
        ]);
        // GetString keeps a byte order mark as a character, which Parse refuses, so this also
        // shows that the file starts without one.
        var document = XDocument.Parse(Encoding.UTF8.GetString(xml), LoadOptions.PreserveWhitespace);
        Assert.Equal("language", document.Root!.Name.LocalName);
        var entries = document.Root.Elements().ToList();
        Assert.Equal(["title", "crates", "two"], entries.Select(e => e.Attribute("key")!.Value));
        Assert.Equal("Gold & <Guns> \"West\"", entries[0].Value);
        Assert.Null(entries[0].Attribute("plural"));
        Assert.Equal("crate,crates", entries[1].Attribute("plural")!.Value);
        Assert.Equal("a\nb", entries[2].Value);

        // Entries must come back in the order written, with a missing plural still equal to one
        // never given.
        Assert.Equal(
            [
                new("title", "Gold & <Guns> \"West\""),
                new("crates", "{0} [pl:crate]", "crate,crates"),
                new LanguageEntry("two", "a\nb"),
            ],
            LanguageFile.Read(xml)
        );
    }
}
