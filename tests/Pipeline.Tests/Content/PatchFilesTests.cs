/*
 * Fixes the exact bytes of the patch files: package list, asset list, version info and plain
 * version file. Each JSON test compares the whole text, so a change in property names, property
 * order or spacing fails here, and then reads the bytes back through FromJson.
 */
using System.Text;
using Dustwell.Content.Patch;

namespace Dustwell.Pipeline.Tests.Content;

public class PatchFilesTests
{
    [Fact]
    public void Package_list_is_compact_json_with_keys_in_order_and_lower_case_md5()
    {
        var list = new PackageList { Platform = "win64" };
        // Of takes both the MD5 and the size from the data; abc is three bytes, hence size 3.
        list.Files["assets/config.assetbundle"] = PackageFileInfo.Of("abc"u8);
        list.Files["assets/l10n/lang.zh-cn"] = new PackageFileInfo("0123456789abcdef0123456789abcdef", 70000);
        var json = Encoding.UTF8.GetString(list.ToJson());
        Assert.Equal(
            """{"platform":"win64","files":{"assets/config.assetbundle":{"strMD5":"900150983cd24fb0d6963f7d28e17f72","size":3},"assets/l10n/lang.zh-cn":{"strMD5":"0123456789abcdef0123456789abcdef","size":70000}}}""",
            json
        );
        var back = PackageList.FromJson(list.ToJson());
        Assert.Equal("win64", back.Platform);
        // Comparing lists makes the order of the entries count as well as their content.
        Assert.Equal(list.Files.ToList(), back.Files.ToList());
    }

    [Fact]
    public void Asset_list_holds_lower_case_paths()
    {
        var list = new AssetList { Platform = "win64" };
        list.Add("Assets/Config/Hero/Hero.asset", "assets/config.assetbundle");
        // Add also turns backslashes into slashes, so a path has one spelling as a key.
        list.Add("Assets\\Res\\UI\\Hero\\PnlHero.tpl", "assets/res/ui/hero.assetbundle");
        Assert.Equal(
            """{"platform":"win64","files":{"assets/config/hero/hero.asset":"assets/config.assetbundle","assets/res/ui/hero/pnlhero.tpl":"assets/res/ui/hero.assetbundle"}}""",
            Encoding.UTF8.GetString(list.ToJson())
        );
        Assert.Equal(
            "assets/config.assetbundle",
            AssetList.FromJson(list.ToJson()).Files["assets/config/hero/hero.asset"]
        );
    }

    [Fact]
    public void Version_info_and_version_file()
    {
        var info = new VersionInfo("1.2.3", "1.0.45");
        Assert.Equal("""{"appVersion":"1.2.3","patchVersion":"1.0.45"}""", Encoding.UTF8.GetString(info.ToJson()));
        Assert.Equal(info, VersionInfo.FromJson(info.ToJson()));
        // The version file holds the version text alone, without a line end.
        Assert.Equal("1.0.45"u8.ToArray(), VersionInfo.VersionFileBytes("1.0.45"));
        Assert.Equal("patch_1.0.45", VersionInfo.PatchFolder("1.0.45"));
        Assert.True(VersionInfo.IsThreePart("1.0.45"));
        Assert.False(VersionInfo.IsThreePart("1.0"));
        // A .NET pattern ending in $ also matches before a final newline, so a check built that
        // way would accept this text.
        Assert.False(VersionInfo.IsThreePart("1.0.4\n"));
    }
}
