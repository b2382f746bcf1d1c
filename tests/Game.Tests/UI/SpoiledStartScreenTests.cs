using Dustwell.Content.Packages;
using Dustwell.Content.Patch;
using Dustwell.Game.App;
using Dustwell.Game.Res;
using Dustwell.Game.UI;
using Dustwell.Tests.Shared;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.UI;

/// <summary>
/// The shipped first screens with their files spoiled as a bad disk leaves them: a template, a picture or the font
/// they use, a whole package file or the asset list, read ahead or on first use. The start must come up showing
/// something (the start screen or the connecting notice), never stop on an error thrown out of the interface's set-up.
/// </summary>
[Collection("UI")]
public sealed class SpoiledStartScreenTests : IDisposable
{
    readonly BuiltContent _content = new();
    readonly string _folder = Directory.CreateTempSubdirectory("dustwell-start-").FullName;

    string Packages => Path.Combine(_folder, "assetbundles");

    public SpoiledStartScreenTests() => Copy(Path.Combine(_content.BuiltinFolder, "assetbundles"), Packages);

    public void Dispose()
    {
        _content.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>What can be spoiled: an asset of the first screens (inside its package) or a file of the folder.</summary>
    sealed record Target(string File, string? Asset);

    List<Target> Targets()
    {
        var list = AssetList.FromJson(File.ReadAllBytes(Path.Combine(Packages, AssetList.kFileName)));
        var assets = new List<string> { UIFonts.kDefaultFont };
        var files = new HashSet<string>(StringComparer.Ordinal) { AssetList.kFileName };
        using var packages = new PackageFolder(Packages);
        foreach (var name in new[] { BuiltinTemplates.kStartBG, BuiltinTemplates.kNetConnecting })
        {
            var path = BuiltinTemplates.kFolder + name + ".tpl";
            assets.Add(path);
            assets.AddRange(
                new Template(path, packages.Read(path)!).Texts.Where(t => list.Files.ContainsKey(t.ToLowerInvariant()))
            );
        }
        var targets = new List<Target>();
        foreach (var asset in assets.Distinct(StringComparer.Ordinal))
        {
            var package = list.Files[asset.ToLowerInvariant()];
            files.Add(package);
            targets.Add(new Target(package, asset));
        }
        targets.AddRange(files.Select(f => new Target(f, null)));
        return targets;
    }

    /// <summary>Writes the spoiled copy of the target; returns the clean bytes of its file, to put back.</summary>
    byte[] Spoil(Target target, Random rng)
    {
        var path = Path.Combine(Packages, target.File);
        var clean = File.ReadAllBytes(path);
        if (target.Asset is null)
        {
            File.WriteAllBytes(path, SpoilRun.Spoil(clean, rng));
            return clean;
        }
        using (var reader = PackageReader.FromBytes(clean, target.File))
        {
            var assets = reader
                .Names.Select(n => new PackageAsset(
                    n,
                    string.Equals(n, target.Asset, StringComparison.OrdinalIgnoreCase)
                        ? SpoilRun.Spoil(reader.Read(n), rng)
                        : reader.Read(n)
                ))
                .ToList();
            File.WriteAllBytes(path, PackageArchive.WriteFile(target.File, assets, new Random(1)));
        }
        return clean;
    }

    [Fact]
    public void Spoiled_first_screens_still_come_up()
    {
        var rng = SpoilRun.Chance(83);
        var targets = Targets();
        var faults = new SortedDictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0, n = SpoilRun.Times(120); i < n; i++)
        {
            var target = targets[i % targets.Count];
            var clean = Spoil(target, rng);
            bool ahead = rng.Next(2) == 0;
            var what = $"{target.Asset ?? target.File}{(ahead ? " read ahead" : "")}";
            try
            {
                var fault = Start(
                    ahead,
                    target is { Asset: null, File: BuiltinTemplates.kPackage or AssetList.kFileName }
                );
                if (fault is not null)
                    faults.TryAdd(what, fault);
            }
            finally
            {
                File.WriteAllBytes(Path.Combine(Packages, target.File), clean);
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n\n", faults.Select(f => $"{f.Key}: {f.Value}")));
    }

    /// <summary>Sets up the interface on the spoiled folder; the fault, or none when a first screen is up.</summary>
    string? Start(bool readAhead, bool templatesLost)
    {
        using var w = new UIWorld(initUI: false);
        using var builtins = new PackagedBuiltinTemplates();
        var font = Engine.Text.Font.Default;
        AppContext.launch = new AppLaunch { dataFolder = w.Folder, builtinFolder = _folder };
        ClientServices.current.builtinTemplates = builtins;
        try
        {
            if (readAhead)
                builtins.ReadAhead(_folder, BuiltinTemplates.kUIRoot, BuiltinTemplates.kStartBG);
            w.UI.Init();
            w.Frames(2);
            bool start = w.UI.GetPanel<UIBase>(UIPanelID.StartBG) is { isShow: true };
            bool connecting = w.UI.GetPanel<UIBase>(UIPanelID.NetConnecting) is { isShow: true };
            if (start || connecting)
                return null;
            // Without the templates themselves (their package or the list that finds it) nothing can be shown; the
            // start logs why.
            if (templatesLost && w.Errors.Any(e => e.Contains("did not load", StringComparison.Ordinal)))
                return null;
            return "neither the start screen nor the connecting notice is up: " + string.Join(" / ", w.Errors);
        }
        catch (Exception e)
        {
            return $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}";
        }
        finally
        {
            w.Errors.Clear();
            Engine.Text.Font.Default = font;
        }
    }
}
