/*
 * Pins the rules for package names and paths: header length, localized names, joined paths,
 * refused names and file addresses. Each test calls static methods of ResEncrypt or ResUtils and
 * compares the result with values worked out by hand; the last one compares header lengths with
 * the headers PackageHeader creates. The tests share no state, so their order does not matter.
 */
using System.Text;
using Dustwell.Content.Packages;
using Dustwell.Game.Res;

namespace Dustwell.Game.Tests.Res;

public class ResPathTests
{
    /// <summary>
    /// The length counts UTF-8 bytes, not characters: 9 bytes give 10 + 9 % 4 = 11. It repeats
    /// every four bytes, so names of 12 and 16 bytes both get 10.
    /// </summary>
    [Theory]
    [InlineData("assetbundles", 10)] // 12 bytes
    [InlineData("assetbundles1", 11)]
    [InlineData("assetbundles12", 12)]
    [InlineData("assetbundles123", 13)]
    [InlineData("assetbundles1234", 10)]
    [InlineData("assets/shader.assetbundle", 11)] // 25 bytes
    [InlineData("assets\\shader.assetbundle", 11)]
    [InlineData("assets/é", 11)] // 9 bytes for 8 characters
    public void Header_length_is_ten_plus_the_name_bytes_modulo_four(string name, int length) =>
        Assert.Equal(length, ResEncrypt.GetEncryptLength(name));

    [Fact]
    public void A_generated_header_is_alphabet_characters_then_the_tag()
    {
        // 13 name bytes give 10 + 13 % 4 = 11, so one alphabet character stands before the
        // ten-byte tag. The tag checks below therefore start at index 1.
        var header = ResEncrypt.GenEncryptBytes("assetbundles1", new Random(1));
        Assert.Equal(11, header.Length);
        Assert.Contains((char)header[0], ResEncrypt.chars);
        Assert.True(ResEncrypt.IsDataEncrypted(header.AsSpan(1)));
        Assert.Equal("KX.QRV.Res", Encoding.UTF8.GetString(header, 1, 10));
        Assert.Equal(92, ResEncrypt.chars.Length);
    }

    [Fact]
    public void Localized_packages_take_the_language_as_extension_and_their_header_follows_it()
    {
        Assert.Equal("assets/l10n/lang.zh-cn", ResUtils.GetL10nBundleName("assets/l10n/lang.assetbundle", "zh-cn"));
        Assert.Equal("assets/l10n/lang.en", ResUtils.GetL10nBundleName("assets/l10n/lang.assetbundle", "EN"));
        Assert.Equal("assets/config.assetbundle", ResUtils.GetL10nBundleName("assets/config.assetbundle", "en"));
        // "assets/l10n/lang.en" is 19 bytes, "assets/l10n/lang.zh-cn" 22.
        Assert.Equal(13ul, ResUtils.GetEncryptLength("assets/l10n/lang.assetbundle", "en"));
        // The localized name is what counts: 22 % 4 = 2 gives 12, while the 28 bytes of the name
        // passed in would give 10.
        Assert.Equal(12ul, ResUtils.GetEncryptLength("assets/l10n/lang.assetbundle", "zh-cn"));
    }

    [Theory]
    [InlineData(new[] { "a/", "/b" }, "a/b")]
    [InlineData(new[] { "a", "b" }, "a/b")]
    [InlineData(new[] { "a/", "b" }, "a/b")]
    [InlineData(new[] { "a", "/b" }, "a/b")]
    [InlineData(new[] { "a/", "", "c" }, "a//c")]
    [InlineData(new[] { "C:\\data\\", "assetbundles" }, "C:/data/assetbundles")]
    [InlineData(new[] { "x\\y" }, "x/y")]
    public void Paths_join_with_one_slash(string[] pieces, string joined) =>
        Assert.Equal(joined, ResUtils.ConcatPath(pieces));

    /// <summary>
    /// Staying inside the folder is not enough to be accepted: "assets//x" and "assets/./x" do not
    /// climb out, yet they are refused too.
    /// </summary>
    [Theory]
    [InlineData("assets/config.assetbundle", true)]
    [InlineData("assets/res/ui/core.assetbundle", true)]
    [InlineData("../outside", false)]
    [InlineData("assets/../../outside", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:/Windows/x", false)]
    [InlineData("assets\\..\\x", false)]
    [InlineData("assets//x", false)]
    [InlineData("assets/./x", false)]
    [InlineData("", false)]
    [InlineData("assets/x\0", false)]
    public void Package_names_that_leave_the_folder_are_refused(string name, bool safe) =>
        Assert.Equal(safe, ResUtils.IsSafeBundleName(name));

    [Fact]
    public void Built_in_files_are_read_through_file_addresses()
    {
        var url = ResUtils.GetStreamAssetWWWPath("/tmp/builtin/version");
        Assert.StartsWith("file:///", url);
        Assert.Equal("/tmp/builtin/version", new Uri(url).LocalPath);
    }

    [Fact]
    public void The_header_agrees_with_the_packer()
    {
        // Only lengths can be compared, since the leading characters are random.
        foreach (var name in new[] { "assetbundles", "assets/config.assetbundle", "assets/l10n/lang.zh-cn" })
            Assert.Equal(PackageHeader.Create(name, new Random(3)).Length, ResEncrypt.GetEncryptLength(name));
    }
}
