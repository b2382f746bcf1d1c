/*
 * Runs the loader over a built content set instead of hand-made packages. The built files are
 * copied into the built-in folder before the loader starts, the asset list then supplies the paths
 * to load, and the config tables are finally parsed from the bytes the loader returns. An error
 * logged along the way also fails the test.
 */
using Dustwell.Content.Packages;
using Dustwell.Content.Patch;
using Dustwell.Game.App;
using Dustwell.Game.Res;

namespace Dustwell.Game.Tests.Res;

/// <summary>The loader over what the content pipeline really makes from the repository's content.</summary>
[Collection("World")]
public sealed class PipelineOutputTests : IDisposable
{
    readonly ResWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Every_asset_of_a_built_set_loads_through_its_package_and_dependencies()
    {
        var builtin = Tests.UI.BuiltContent.Build();
        foreach (var file in Directory.EnumerateFiles(builtin, "*", SearchOption.AllDirectories))
        {
            // The relative path is kept because packages are looked up by folder and name, as in
            // "assets/config.assetbundle".
            var target = Path.Combine(_w.Folders.BuiltinFiles, Path.GetRelativePath(builtin, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        _w.Host.Language = "en";
        var loader = _w.StartLoader();
        var assets = AssetList.FromJson(
            File.ReadAllBytes(Path.Combine(_w.Folders.BuiltinBundlePath, "asset_list.json"))
        );
        Assert.NotEmpty(assets.Files);

        foreach (var (path, package) in assets.Files)
        {
            // A language package's file for "en" holds the English texts only.
            if (PackageNames.IsLocalized(package) && !path.EndsWith("/en.xml", StringComparison.Ordinal))
                continue;
            var asset = loader.LoadAsset<object>(path);
            Assert.True(asset is not null, $"{path} of {package} did not load");
            var entry = loader.loadedBundles[package];
            Assert.True(entry.dependsAttached);
            // The manifest gives the full dependency set, so a package attached with only part of
            // it fails here even if its asset loaded.
            Assert.Equal(loader.manifest!.GetAllDependencies(package).Count, entry.dependBundles.Count);
            if (asset is Template template)
                Assert.False(string.IsNullOrEmpty(template.Data.Name));
        }
        var tables = assets.Files.Where(f => f.Value == PackageNames.kConfig).ToList();
        Assert.NotEmpty(tables);
        foreach (var (path, _) in tables)
        {
            // Loading proves only that bytes arrived; parsing them shows that they form a table
            // with a sheet name.
            var table = loader.LoadAsset<TextAsset>(path)!;
            var name = Path.GetFileNameWithoutExtension(path);
            Assert.NotEmpty(ExcelConfigData.FromPacked(name, table.Bytes).sheetName);
        }
        Assert.Empty(_w.Errors);
    }
}
