/*
 * Checks that packages written by PackageArchive read back through PackageReader, and that damaged
 * ones are refused. WriteFile joins a header, whose length depends on the package name, to a body
 * of assets, so the reader needs the same name to find where the body starts. The tests share one
 * asset array, which they leave unchanged, and pass seeded Random objects so the header bytes
 * repeat from run to run.
 */
using System.Text;
using Dustwell.Content.Packages;

namespace Dustwell.Pipeline.Tests.Content;

public class PackageArchiveTests
{
    /// <summary>
    /// The set includes a path with multi-byte characters and an asset of zero bytes. Res/UI stands
    /// before Res/Art, so the name check fails if the archive sorts by path.
    /// </summary>
    static readonly PackageAsset[] _assets =
    [
        new("Assets/Config/Hero/Hero.asset", Encoding.UTF8.GetBytes("id\tname\nint\tstr\n1\tColt\n")),
        new("Assets/Res/UI/Hero/Pnl商店.tpl", Encoding.UTF8.GetBytes("{\"name\":\"x\"}")),
        new("Assets/Res/Art/Hero/empty.png", []),
    ];

    [Theory]
    [InlineData("assetbundles")]
    [InlineData("assets/res/ui/hero.assetbundle")]
    [InlineData("assets/l10n/lang.zh-cn")]
    public void A_package_file_reads_back_at_its_header_offset(string name)
    {
        var file = PackageArchive.WriteFile(name, _assets, new Random(3));
        Assert.True(PackageHeader.IsValid(name, file));
        var path = Path.GetTempFileName();
        try
        {
            // The reader is disposed when the try block ends, before the delete in finally, so a
            // file handle it holds cannot block the delete.
            File.WriteAllBytes(path, file);
            using var reader = PackageReader.Open(path, name);
            Assert.Equal(_assets.Select(a => a.Path), reader.Names);
            foreach (var asset in _assets)
                Assert.Equal(asset.Data, reader.Read(asset.Path));
            Assert.Equal(_assets[0].Data, reader.Read("assets/config/hero/hero.asset"));
            Assert.False(reader.TryRead("Assets/Config/Hero/Missing.asset", out _));
            Assert.Throws<KeyNotFoundException>(() => reader.Read("nothing"));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void An_empty_package_is_a_header_and_a_zero_count()
    {
        var file = PackageArchive.WriteFile("assetbundles", [], new Random(3));
        // The 12-byte name gives a 10-byte header, and the count takes 4 more.
        Assert.Equal(14, file.Length);
        using var reader = PackageReader.FromBytes(file, "assetbundles");
        Assert.Empty(reader.Names);
    }

    [Fact]
    public void Two_assets_whose_paths_differ_only_in_case_are_refused()
    {
        PackageAsset[] twins = [new("Assets/A.png", [1]), new("assets/a.png", [2])];
        Assert.Throws<ArgumentException>(() => PackageArchive.WriteBody(twins));
    }

    [Fact]
    public void A_damaged_package_is_refused_not_misread()
    {
        var file = PackageArchive.WriteFile("assetbundles", _assets, new Random(3));
        Assert.Throws<InvalidDataException>(() => PackageReader.FromBytes(file, "abcdefghijklm")); // wrong offset

        var cut = file[..(file.Length - 5)]; // the last asset's data runs past the end
        Assert.Throws<InvalidDataException>(() => PackageReader.FromBytes(cut, "assetbundles"));

        var count = (byte[])file.Clone();
        // Index 10 is the first byte after this name's 10-byte header.
        count[10] = 0xFF; // entry count far beyond the file
        Assert.Throws<InvalidDataException>(() => PackageReader.FromBytes(count, "assetbundles"));
    }
}
