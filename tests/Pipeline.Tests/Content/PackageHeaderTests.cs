/*
 * Pins down the package header: a run of random characters followed by a fixed ten-byte tag. The
 * random run is as long as the name's UTF-8 byte count modulo four, so a header is from 10 to 13
 * bytes long and can be checked only against a name. Length gives the size, Create fills it from
 * the Random passed in, and IsValid checks size, characters and tag together. The last test covers
 * PackageNames.Localized, which changes a language package's name and so can change its header
 * length.
 */
using System.Text;
using Dustwell.Content.Packages;

namespace Dustwell.Pipeline.Tests.Content;

public class PackageHeaderTests
{
    /// <summary>
    /// For example, 25 bytes leave 1 after division by 4, so the header has 10 + 1 = 11 bytes. The
    /// last two names show that bytes are counted, not characters.
    /// </summary>
    [Theory]
    [InlineData("assetbundles", 10)] // 12 bytes
    [InlineData("assets/shader.assetbundle", 11)] // 25 bytes
    [InlineData("abcdefghijklm", 11)] // 13 bytes
    [InlineData("abcdefghijklmn", 12)] // 14 bytes
    [InlineData("abcdefghijklmno", 13)] // 15 bytes
    [InlineData("abcdefghijklmnop", 10)] // 16 bytes
    [InlineData("assets\\shader.assetbundle", 11)] // backslashes count as "/"
    [InlineData("assets/l10n/lang.zh-cn", 12)] // 22 bytes: the language name decides
    [InlineData("assets/l10n/lang.en", 13)] // 19 bytes
    [InlineData("é", 12)] // one character, two bytes
    [InlineData("商店", 12)] // two characters, six bytes
    public void Length_is_ten_plus_utf8_bytes_mod_four(string name, int length)
    {
        Assert.Equal(length, PackageHeader.Length(name));
        var header = PackageHeader.Create(name, new Random(7));
        Assert.Equal(length, header.Length);
        Assert.Equal("KX.QRV.Res", Encoding.UTF8.GetString(header, length - 10, 10));
        Assert.True(PackageHeader.IsValid(name, header));
    }

    [Fact]
    public void Alphabet_is_92_distinct_printable_ascii_characters()
    {
        var alphabet = PackageHeader.kAlphabet;
        Assert.Equal(92, alphabet.Length);
        Assert.Equal(92, alphabet.Distinct().Count());
        // The range from ! to ~ holds 94 characters, so the alphabet leaves out two of them.
        Assert.All(alphabet, c => Assert.InRange(c, '!', '~'));
    }

    [Fact]
    public void Random_part_is_drawn_from_the_alphabet_and_varies()
    {
        var random = new Random(11);
        var seen = new HashSet<byte>();
        for (var i = 0; i < 2000; i++)
        {
            var header = PackageHeader.Create("abcdefghijklmno", random); // three random characters
            Assert.All(header[..3], b => Assert.Contains((char)b, PackageHeader.kAlphabet));
            seen.UnionWith(header[..3]);
        }
        // 2000 headers give 6000 draws, about 65 for each character, so one that never turns up
        // points to a biased draw.
        Assert.Equal(92, seen.Count);
    }

    [Fact]
    public void Header_of_a_thirteen_byte_name_is_one_character_and_the_tag()
    {
        var header = PackageHeader.Create("abcdefghijklm", new Random(1));
        Assert.Equal(11, header.Length);
        Assert.True(PackageHeader.IsTag(header.AsSpan(1)));
    }

    [Fact]
    public void A_header_made_for_another_length_or_a_wrong_tag_is_not_valid()
    {
        var header = PackageHeader.Create("abcdefghijklm", new Random(1)); // 11 bytes
        Assert.False(PackageHeader.IsValid("abcdefghijklmn", header)); // expects 12
        var broken = (byte[])header.Clone();
        broken[^1] = (byte)'x';
        Assert.False(PackageHeader.IsValid("abcdefghijklm", broken));
        broken = (byte[])header.Clone();
        broken[0] = (byte)'"'; // not in the alphabet
        Assert.False(PackageHeader.IsValid("abcdefghijklm", broken));
    }

    /// <summary>
    /// The language is lower-cased and replaces the extension, or is appended when there is none.
    /// The config package is not a language package and keeps its name.
    /// </summary>
    [Theory]
    [InlineData("assets/l10n/lang.assetbundle", "zh-cn", "assets/l10n/lang.zh-cn")]
    [InlineData("assets/l10n/lang.assetbundle", "EN", "assets/l10n/lang.en")]
    [InlineData("assets/l10n/lang", "en", "assets/l10n/lang.en")]
    [InlineData("assets/config.assetbundle", "en", "assets/config.assetbundle")]
    public void Language_packages_take_the_language_as_extension(string name, string language, string expected) =>
        Assert.Equal(expected, PackageNames.Localized(name, language));
}
