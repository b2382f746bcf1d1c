using Dustwell.Content.Patch;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Res;
using Dustwell.LocalServer.Hosting;

namespace Dustwell.Game.Tests.Res;

/// <summary>
/// A client with a built-in package set at 1.0.0 and a local server whose patch host publishes the same set at
/// 1.0.0; tests publish newer sets and start updaters ("processes") over the same client folders.
/// </summary>
sealed class PatchScenario : IDisposable
{
    public const string kConfig = "assets/config.assetbundle";
    public const string kBig1 = "assets/res/models/big1.assetbundle";
    public const string kBig2 = "assets/res/models/big2.assetbundle";
    public const int kBigSize = 1_572_864; // 1.5 MiB

    public PatchScenario()
    {
        W = new ResWorld();
        Base().WriteTo(W.Folders.BuiltinBundlePath);
        File.WriteAllText(Path.Combine(W.Folders.BuiltinFiles, "version"), "1.0.0");
        Server = LocalServerHost.Start(
            new LocalServerOptions
            {
                DataFolder = Path.Combine(W.Root, "server"),
                AppVersion = "1.2.3",
                PatchFolder = Folder("1.0.0", Base()),
                PatchVersion = "1.0.0",
            }
        );
        W.Host.PatchServerUrl = Server.Addresses.PatchUrl;
    }

    public ResWorld W { get; }
    public LocalServerHost Server { get; }

    /// <summary>The shipped set: tables, a panel that needs its pictures, and two large models.</summary>
    public static PackageFolder Base(byte big1 = 1, byte big2 = 2, string hero = "hero v1") =>
        new PackageFolder()
            .Add(kConfig, ("Assets/Config/Core/Hero.asset", hero))
            .Add(
                "assets/res/ui/core.assetbundle",
                ["assets/res/art/core.assetbundle"],
                ("Assets/Res/UI/Core/PnlA.tpl", Templates.Json("PnlA", "btnClose"))
            )
            .Add("assets/res/art/core.assetbundle", ("Assets/Res/Art/Core/a.txt", "art v1"))
            .AddSized(kBig1, "Assets/Res/Models/Big1/m.bin", kBigSize, big1)
            .AddSized(kBig2, "Assets/Res/Models/Big2/m.bin", kBigSize, big2);

    /// <summary>Writes a package set as the patch host's folder of a version.</summary>
    public string Folder(string version, PackageFolder packages)
    {
        var folder = Path.Combine(W.Root, "patch-host", version);
        packages.WriteTo(folder);
        return folder;
    }

    /// <summary>Publishes a set as the patch host's current patch.</summary>
    public PackageList Publish(string version, PackageFolder packages)
    {
        var folder = Folder(version, packages);
        Assert.True(Server.Console.Run($"patch publish {version} {folder}").Ok);
        return PackageList.FromJson(File.ReadAllBytes(Path.Combine(folder, PackageList.kFileName)));
    }

    /// <summary>A new updater over the client's folders, as a fresh start of the application makes.</summary>
    public ResUpdater NewUpdater() => new(W.Folders, W.Host);

    /// <summary>Runs an updater to its end.</summary>
    public ResUpdater Run(ResUpdater? updater = null, double step = 0, double wallSeconds = 30)
    {
        updater ??= NewUpdater();
        var run = Routine.Start(updater.Run());
        W.RunUntil(() => run.IsDone, step, wallSeconds);
        return updater;
    }

    public string LocalFile(string name) => Path.Combine(W.Folders.BundlePath, name);

    public string TempFile(string name) => Path.Combine(W.Folders.TempPath, name);

    public string? LocalVersion => File.Exists(LocalFile("version")) ? File.ReadAllText(LocalFile("version")) : null;

    /// <summary>
    /// What the loader would open for every listed package matches the list, and the manifest and the asset list
    /// are the host's: the client holds exactly the published patch.
    /// </summary>
    public void AssertHolds(string version, PackageList published)
    {
        Assert.Equal(version, LocalVersion);
        foreach (var (name, info) in published.Files)
        {
            var local = LocalFile(name);
            var file = File.Exists(local) ? local : Path.Combine(W.Folders.BuiltinBundlePath, name);
            Assert.True(info.Md5 == HashFunc.GenFileMD5(file), $"{name} does not hold the published bytes");
        }
        var host = Path.Combine(W.Root, "patch-host", version);
        foreach (var list in new[] { "assetbundles", AssetList.kFileName })
            Assert.Equal(File.ReadAllBytes(Path.Combine(host, list)), File.ReadAllBytes(LocalFile(list)));
        Assert.Equal(
            published.Files.Keys.Order(),
            PackageList.FromJson(File.ReadAllBytes(LocalFile(PackageList.kFileName))).Files.Keys.Order()
        );
    }

    public void Dispose()
    {
        Server.Stop();
        W.Dispose();
    }
}
