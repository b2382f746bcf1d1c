/*
 * Drives ResUpdater against a local patch server and checks what it requests, what it reports to
 * the host and what it leaves in the client's folders. A typical test publishes a patch, starts
 * the updater as a Routine, advances frames until it ends, then reads the traffic log, the
 * recorded host events and the files on disk. Packages collect in a temporary folder and are
 * installed only with the whole patch, so a failed run must leave no new version, and the next
 * start can use the bytes kept. Log and events add up over the runs of one test, so a test that
 * counts a second run's requests clears the log first.
 */
using Dustwell.Content.Patch;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Res;
using Dustwell.LocalServer.Hosting;
using Dustwell.LocalServer.Patch;
using Dustwell.Tests.Shared;
using static Dustwell.Game.Tests.Res.PatchScenario;

namespace Dustwell.Game.Tests.Res;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters here because the clock,
/// Time.RealtimeSinceStartup, is static.
/// </summary>
[Collection("World")]
public sealed class ResUpdaterTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so every case
    /// starts with its own scenario, and Dispose ends it.
    /// </summary>
    readonly PatchScenario _s = new();

    public void Dispose() => _s.Dispose();

    RecordingHost Host => _s.W.Host;

    /// <summary>
    /// The query runs again at each use, so after Traffic.Clear it shows only later requests. The
    /// version request is left out, which lets an empty result mean that no list or package was
    /// fetched.
    /// </summary>
    IEnumerable<string> Requested =>
        _s.Server.Patch.Traffic.Requests.Select(r => r.Path).Where(p => p != "versionInfo.json");

    [Fact]
    public void A_published_patch_downloads_what_changed_with_progress_then_verifies_and_installs()
    {
        var published = _s.Publish("1.0.1", Base(big1: 3, big2: 4));
        var maxRunning = 0;
        var updater = _s.NewUpdater();
        var run = Routine.Start(updater.Run());
        // The condition doubles as a probe: it samples the number of running requests each time it
        // is checked, and the highest sample is kept.
        _s.W.RunUntil(() =>
        {
            maxRunning = Math.Max(maxRunning, updater.runningRequests);
            return run.IsDone;
        });

        Assert.True(updater.isSucceeded, string.Join("\n", _s.W.Warnings.Select(w => w.Text)));
        Assert.Equal(
            ["UpdateInit", "GetUpdateInfo", "Downloading", "DownloadBundles", "Verifying", "UpdateSuccess"],
            Host.States
        );
        var progress = Host.Downloads.Select(d => $"{d.current / 1048576.0:0.00}M / {d.total / 1048576.0:0.00}M");
        // Both changed packages have 1,572,864 bytes, or 1.50M, so progress moves from zero to
        // half to the full 3.00M. A changed package size would alter these texts.
        Assert.Equal(["0.00M / 3.00M", "1.50M / 3.00M", "3.00M / 3.00M"], progress);
        // Both sides are sorted because packages download side by side, so the order of their
        // requests is not fixed.
        Assert.Equal(
            new[] { "assetbundle_list.json", "assetbundles", "asset_list.json", kBig1, kBig2 }.Order(),
            Requested.Order()
        );
        Assert.Equal(2, maxRunning);
        Assert.Equal("1.2.3.0", Host.Events.Select(e => e.Args).OfType<UpdaterVerArgs>().Single().appVer);
        Assert.Empty(Host.StartErrors);
        Assert.Equal(
            [
                "check_resource",
                "download_server_success",
                "load_server",
                "load_local_resource",
                "delete_resource",
                "check_space",
                "download_manifest",
                "download_list",
                "download_resource",
                "assess_download_success",
                "assess_resource",
                "assess_resource_success",
            ],
            Host.Tracked
        );
        // The start-up timing holds the version check alone, not the downloads.
        Assert.Equal(["UpdateInit", "UpdaterVer", "time:CheckUpdate", "GetUpdateInfo"], Host.Calls.Take(4));
        Assert.Equal([false, true], Host.Overlay);

        _s.AssertHolds("1.0.1", published);
        Assert.False(File.Exists(_s.LocalFile(kConfig))); // unchanged: the built-in one still serves
        var loader = _s.W.StartLoader();
        // The byte 3 is the big1 value given to Base, so it proves that the loader reads the
        // patched package. The hero text still comes from the built-in one.
        Assert.Equal(3, loader.LoadAsset<TextAsset>("Assets/Res/Models/Big1/m.bin")!.Bytes[0]);
        Assert.Equal("hero v1", loader.LoadAsset<TextAsset>("Assets/Config/Core/Hero.asset")!.Text);

        // The next start finds its patch current and asks for nothing but the version.
        _s.Server.Patch.Traffic.Clear();
        // The recorded states would otherwise still hold the first run, and the check for a lone
        // UpdateInit below would fail.
        Host.Events.Clear();
        Assert.True(_s.Run().isSucceeded);
        Assert.Empty(Requested);
        Assert.Equal(["UpdateInit"], Host.States);
    }

    [Fact]
    public void At_most_five_packages_download_at_once()
    {
        // Eight extra packages and the two big ones make ten downloads, twice the limit. The
        // equality below thus checks both that five run together and that a sixth never shows up
        // in a sample.
        var many = Base(big1: 3, big2: 4);
        for (var i = 0; i < 8; i++)
            many.AddSized(
                $"assets/res/models/extra{i}.assetbundle",
                $"Assets/Res/Models/Extra{i}/m.bin",
                300_000,
                (byte)i
            );
        _s.Publish("1.0.1", many);
        var updater = _s.NewUpdater();
        var run = Routine.Start(updater.Run());
        var most = 0;
        _s.W.RunUntil(() =>
        {
            most = Math.Max(most, updater.runningRequests);
            return run.IsDone;
        });
        Assert.True(updater.isSucceeded);
        Assert.Equal(5, most);
    }

    /// <summary>Waits until a package's temporary file holds the bytes before the cut.</summary>
    void RunUntilCut(ResUpdater updater, Routine run, string package, long bytes) =>
        _s.W.RunUntil(
            () =>
            {
                // A run that ends early would never reach the awaited length, so this fails at
                // once with a clear message instead of waiting for the time limit.
                Assert.False(run.IsDone, "the run ended before the cut");
                // An exact length works as a signal because the server sends that many bytes and
                // then holds the connection open, so the file stays at this size.
                return File.Exists(_s.TempFile(package)) && new FileInfo(_s.TempFile(package)).Length == bytes;
            },
            wallSeconds: 5
        );

    /// <summary>
    /// A package without a temporary file counts as 0 bytes, so the caller can subtract the kept
    /// length from the full size for every package in the list.
    /// </summary>
    Dictionary<string, long> TempLengths(PackageList published) =>
        published.Files.Keys.ToDictionary(
            n => n,
            n => File.Exists(_s.TempFile(n)) ? new FileInfo(_s.TempFile(n)).Length : 0L
        );

    [Fact]
    public void Quitting_mid_download_and_starting_again_fetches_only_the_rest()
    {
        // The changed hero text alters the config package as well, so three packages differ and
        // several downloads can be part done when the run is stopped.
        var published = _s.Publish("1.0.1", Base(big1: 3, big2: 4, hero: "hero v2"));
        _s.Server.Patch.Interruption = new PatchInterruption(kBig1, 600_000);
        var updater = _s.NewUpdater();
        var run = Routine.Start(updater.Run());
        RunUntilCut(updater, run, kBig1, 600_000);

        // OnPause comes first, while the updater still runs, as it would on a real quit. Abandon
        // and Stop then end it, so nothing goes on writing into the folders that the second run
        // uses.
        updater.OnPause(); // the application quits
        updater.Abandon();
        run.Stop();
        var kept = TempLengths(published);
        Assert.Null(_s.LocalVersion);
        _s.Server.Patch.Interruption = null;
        // The host saw the client go: it logs a request when it ends, and every package with bytes kept had one,
        // whose bytes must not count as the second start's.
        ResWorld.WaitFor(() => kept.Where(k => k.Value > 0).All(k => _s.Server.Patch.Traffic.Of(k.Key).Count == 1));
        _s.Server.Patch.Traffic.Clear();

        var second = _s.Run();

        Assert.True(second.isSucceeded);
        _s.AssertHolds("1.0.1", published);
        var big1 = _s.Server.Patch.Traffic.Of(kBig1).Single();
        Assert.Equal("bytes=600000-", big1.Range);
        Assert.Equal(206, big1.Status);
        // 1,572,864 - 600,000 = 972,864 bytes: the server must send only the missing tail.
        Assert.Equal(kBigSize - 600_000, big1.Bytes);
        // How far these two got before the quit depends on timing, so the rest is worked out from
        // the kept length. Sum also covers a package that was already complete: it has no request
        // and must add up to 0.
        foreach (var name in new[] { kBig2, kConfig })
            Assert.Equal(published.Files[name].Size - kept[name], _s.Server.Patch.Traffic.Of(name).Sum(r => r.Bytes));
        // The reported size counts each changed package in full, including the 600,000 bytes
        // already kept. Only the traffic shrinks on a resume.
        Assert.Equal(3_145_728ul + (ulong)published.Files[kConfig].Size, second.updateSize);
    }

    [Fact]
    public void A_connection_cut_mid_file_fails_the_run_and_the_next_start_resumes_it()
    {
        var published = _s.Publish("1.0.1", Base(big1: 3, big2: 4));
        _s.Server.Patch.Interruption = new PatchInterruption(kBig1, 500_000);
        var first = _s.NewUpdater();
        var run = Routine.Start(first.Run());
        RunUntilCut(first, run, kBig1, 500_000);
        // The client may hold the bytes before the host has begun to hold the connection: only then can it drop it.
        ResWorld.WaitFor(() => _s.Server.Patch.Stalled == 1);
        _s.Server.Patch.DropStalled();
        // No time-out is needed here: the dropped connection itself ends the download, and the run
        // with it.
        _s.W.RunUntil(() => run.IsDone);

        Assert.True(first.isError);
        Assert.Equal(["UpdateError"], Host.StartErrors);
        Assert.Null(_s.LocalVersion);
        Assert.False(File.Exists(_s.LocalFile(kBig1)));
        Assert.False(File.Exists(_s.LocalFile(kBig2))); // checked, but installed only with the whole patch
        Assert.Equal(500_000, new FileInfo(_s.TempFile(kBig1)).Length);

        _s.Server.Patch.Interruption = null;
        // The cut request must be in the log before it is cleared. If it arrived later, it would
        // count as a request of the second run.
        ResWorld.WaitFor(() => _s.Server.Patch.Traffic.Of(kBig1).Count == 1);
        _s.Server.Patch.Traffic.Clear();
        Assert.True(_s.Run().isSucceeded);
        _s.AssertHolds("1.0.1", published);
        Assert.Equal(["bytes=500000-"], _s.Server.Patch.Traffic.Of(kBig1).Select(r => r.Range));
        Assert.Empty(_s.Server.Patch.Traffic.Of(kBig2)); // complete in the temporary folder already
    }

    [Fact]
    public void A_stalled_download_times_out_keeps_its_bytes_and_resumes_by_range()
    {
        var published = _s.Publish("1.0.1", Base(big1: 3));
        _s.Server.Patch.Interruption = new PatchInterruption(kBig1, 400_000);
        var updater = _s.NewUpdater();
        var run = Routine.Start(updater.Run());
        RunUntilCut(updater, run, kBig1, 400_000);
        // Lifted before the time-out, so that the resumed request is not cut in its turn. The
        // request already held stays held.
        _s.Server.Patch.Interruption = null;
        _s.W.Frame(0); // the download sees its last bytes

        // The clock moves only by what Frame is given: 9 seconds here and 2 more below make 11,
        // which passes the limit of ten.
        _s.W.Frame(9); // not yet: ten seconds without a byte make a time-out
        _s.W.Frame(0);
        // The log takes a request only when it ends, so an empty log shows that the first one is
        // still open and no time-out has come yet.
        Assert.Empty(_s.Server.Patch.Traffic.Of(kBig1)); // the first request still hangs
        _s.W.Frame(2);
        _s.W.RunUntil(() => run.IsDone);

        Assert.True(updater.isSucceeded);
        _s.AssertHolds("1.0.1", published);
        // The host logs a request when it ends: the resumed one may finish before the host sees the first one go.
        ResWorld.WaitFor(() => _s.Server.Patch.Traffic.Of(kBig1).Count == 2);
        var requests = _s.Server.Patch.Traffic.Of(kBig1);
        // The first request has no range. Ordinal sorting puts null first, which makes the
        // comparison independent of the order in which the two requests were logged.
        Assert.Equal([null, "bytes=400000-"], requests.Select(r => r.Range).Order(StringComparer.Ordinal));
        Assert.Equal(kBigSize - 400_000, requests.Single(r => r.Range is not null).Bytes);
    }

    [Fact]
    public void A_package_that_keeps_timing_out_is_given_up_after_three_rounds_of_five()
    {
        _s.Publish("1.0.1", Base(big1: 3));
        // A cut at 0 bytes means no request ever makes progress, so each one has to time out.
        _s.Server.Patch.Interruption = new PatchInterruption(kBig1, 0);
        var updater = _s.NewUpdater();
        var run = Routine.Start(updater.Run());
        // The clock starts to jump only when packages are being fetched; jumps of 11 seconds
        // before that could hit the requests for the version or the lists.
        _s.W.RunUntil(() => updater.state == ResUpdater.UpdaterState.DownloadBundles);

        // Eleven seconds pass once the host holds each new request: every one of them times out. The host logs a
        // request only after it stops holding it, so the log is read first: once it lists every earlier request,
        // a request still held is the new one, not the last one on its way out.
        var held = 0;
        _s.W.RunUntil(
            () => run.IsDone,
            () =>
            {
                // Worked through: with no request logged and one held, held becomes 1 and the
                // clock jumps. It then stands still until that request is logged and the next one
                // is held, when 1 equals 1 and the clock jumps again. Without the log check, one
                // request could be counted twice.
                if (_s.Server.Patch.Traffic.Of(kBig1).Count != held || _s.Server.Patch.Stalled == 0)
                    return 0;
                held++;
                return 11;
            },
            wallSeconds: 60
        );

        Assert.True(updater.isError);
        Assert.Equal(["UpdateError"], Host.StartErrors);
        // The last request may reach the log a little after the run has ended, hence the wait.
        // Three rounds of five give 15.
        ResWorld.WaitFor(() => _s.Server.Patch.Traffic.Of(kBig1).Count == 15);
        Assert.Equal(15, held);
        Assert.Contains(_s.W.Warnings, w => w.Text.Contains("given up after 15 time-outs"));
    }

    [Fact]
    public void A_download_that_matches_its_md5_but_is_no_package_is_never_installed()
    {
        // Folder only builds the patch on disk, so its files can be altered before the publish
        // command below makes it available.
        var folder = _s.Folder("1.0.1", Base(big1: 3, big2: 4));
        // The list itself names the broken bytes, so only the package's own header can tell.
        var broken = new byte[4096];
        Array.Fill(broken, (byte)'x');
        File.WriteAllBytes(Path.Combine(folder, kConfig), broken);
        var listPath = Path.Combine(folder, PackageList.kFileName);
        var list = PackageList.FromJson(File.ReadAllBytes(listPath));
        // Size and MD5 are taken from the broken bytes. With the old entry the download would fail
        // its MD5 check, and the package check under test would not be reached.
        list.Files[kConfig] = PackageFileInfo.Of(broken);
        File.WriteAllBytes(listPath, list.ToJson());
        Assert.True(_s.Server.Console.Run($"patch publish 1.0.1 {folder}").Ok);

        var run = _s.Run();

        Assert.True(run.isError);
        Assert.Null(_s.LocalVersion);
        Assert.False(File.Exists(_s.LocalFile(kConfig)));
        Assert.Contains(_s.W.Warnings.Concat(_s.W.Errors), e => e.Text.Contains("not a valid package"));
    }

    [Fact]
    public void An_installed_package_that_is_no_package_is_dropped_at_start_and_fetched_again()
    {
        var published = _s.Publish("1.0.1", Base(big1: 3, big2: 4));
        Assert.True(_s.Run().isSucceeded);
        // The version file still says 1.0.1, which on its own would lead to no download at all.
        // The run must notice that these 64 bytes are no package and fetch this one again, leaving
        // the intact one alone.
        File.WriteAllBytes(_s.LocalFile(kBig1), new byte[64]);
        _s.Server.Patch.Traffic.Clear();
        Host.Events.Clear();

        Assert.True(_s.Run().isSucceeded);

        _s.AssertHolds("1.0.1", published);
        Assert.Single(_s.Server.Patch.Traffic.Of(kBig1));
        Assert.Empty(_s.Server.Patch.Traffic.Of(kBig2));
    }

    [Fact]
    public void A_corrupt_package_fails_verification_and_the_next_start_repairs_it()
    {
        var published = _s.Publish("1.0.1", Base(big1: 3, big2: 4));
        Assert.True(_s.Server.Console.Run($"patch corrupt {kBig1}").Ok);

        var first = _s.Run();

        Assert.True(first.isError);
        Assert.Equal(["UpdateError"], Host.StartErrors);
        Assert.Contains("Verifying", Host.States);
        Assert.Contains("assess_resource_fail", Host.Tracked);
        Assert.Null(_s.LocalVersion);
        Assert.False(File.Exists(_s.LocalFile(kBig1)));
        // Unlike a download cut short, a file that fails verification is not kept: resuming from
        // its bytes could only fail again.
        Assert.False(File.Exists(_s.TempFile(kBig1)));
        // Nor did the manifest or the asset list of the unverified patch go in.
        Assert.False(File.Exists(_s.LocalFile("assetbundles")));
        Assert.False(File.Exists(_s.LocalFile(AssetList.kFileName)));
        // The local list still says the built-in package: nothing unverified was listed.
        var local = File.Exists(_s.LocalFile(PackageList.kFileName))
            ? PackageList.FromJson(File.ReadAllBytes(_s.LocalFile(PackageList.kFileName)))
            : null;
        // The local list may be missing, or may not name the package. Both give null, which also
        // differs from the published MD5.
        Assert.NotEqual(published.Files[kBig1].Md5, local?.Files.GetValueOrDefault(kBig1)?.Md5);

        Assert.True(_s.Server.Console.Run("patch corrupt off").Ok);
        _s.Server.Patch.Traffic.Clear();
        Host.Events.Clear();
        Assert.True(_s.Run().isSucceeded);
        _s.AssertHolds("1.0.1", published);
        // One request is enough, since the corrupt file is gone and a fetch from the start
        // replaces it. The other package passed in the first run and is taken from the temporary
        // folder.
        Assert.Single(_s.Server.Patch.Traffic.Of(kBig1));
        Assert.Empty(_s.Server.Patch.Traffic.Of(kBig2));
    }

    [Fact]
    public void Another_application_version_is_told_to_update_and_nothing_is_touched()
    {
        // A known local version is written first, so the last check can show that the refused
        // update did not change it.
        PackageFolder.WriteFile(_s.W.Folders.BundlePath, "version", "1.0.0"u8.ToArray());
        Assert.True(_s.Server.Console.Run("appversion 1.2.4").Ok);

        var updater = _s.Run();

        Assert.True(updater.isError);
        Assert.Equal(ResUpdater.UpdateType.App, updater.upType);
        Assert.Equal(["AppVersionExpired"], Host.StartErrors);
        Assert.Contains("app_update", Host.Tracked);
        Assert.Empty(Requested);
        Assert.Equal("1.0.0", _s.LocalVersion);
    }

    /// <summary>
    /// Starting points for the version check. Each one is set up by its case in the switch of
    /// Version_check_outcomes, and a new one needs both a case and a row of expected outcomes.
    /// </summary>
    public enum Check
    {
        Current,
        FirstRun,
        ServerAppLowerByText,
        BuiltInNewerEqualsServer,
        BuiltInOlder,
        NoPatchServer,
        NoPatchServerBuiltInNewer,
        PinnedVersion,
        VersionHostDown,
    }

    /// <summary>The outcome of the version check for each starting point: state, error, what was asked for, and whether the downloads survived.</summary>
    [Theory]
    [InlineData(Check.Current, "UpdateSuccess", null, true, false, true)]
    [InlineData(Check.FirstRun, "UpdateSuccess", null, true, true, true)]
    [InlineData(Check.ServerAppLowerByText, "UpdateFailure", "AppVersionExpired", true, false, true)]
    [InlineData(Check.BuiltInNewerEqualsServer, "UpdateSuccess", null, true, false, false)]
    [InlineData(Check.BuiltInOlder, "UpdateSuccess", null, true, false, true)]
    [InlineData(Check.NoPatchServer, "UpdateSuccess", null, false, false, true)]
    [InlineData(Check.NoPatchServerBuiltInNewer, "UpdateSuccess", null, false, false, false)]
    [InlineData(Check.PinnedVersion, "UpdateSuccess", null, false, false, true)]
    [InlineData(Check.VersionHostDown, "UpdateFailure", "VersionInfoError", false, false, true)]
    public void Version_check_outcomes(
        Check check,
        string state,
        string? error,
        bool versionAsked,
        bool listAsked,
        bool downloadsKept
    )
    {
        var local = _s.W.Folders.BundlePath;
        // Stands for an earlier download. Whether it is still there after the run tells if the
        // updater cleared the local folder.
        var marker = Path.Combine(local, "assets/res/marker.assetbundle");
        PackageFolder.WriteFile(local, "assets/res/marker.assetbundle", [7]);
        // By default the clock stands still, so no pause or time-out can affect the outcome. Only
        // the case with the version host down replaces this.
        Func<double> step = () => 0;
        switch (check)
        {
            case Check.Current:
                PackageFolder.WriteFile(local, "version", "1.0.0"u8.ToArray());
                break;
            case Check.FirstRun:
                // A first start has neither earlier downloads nor a version, local or built in, so
                // the package list has to be asked for. With the marker gone, the check on kept
                // downloads further down passes this case by name.
                File.Delete(marker);
                File.Delete(Path.Combine(_s.W.Folders.BuiltinFiles, "version"));
                break;
            case Check.ServerAppLowerByText:
                // As text "1.2.10" sorts before "1.2.9", because '1' comes before '9', though as
                // numbers it is the later version. The expected outcome is still
                // AppVersionExpired.
                Host.AppVersion = "1.2.10";
                _s.Server.Patch.AppVersion = "1.2.9";
                break;
            case Check.BuiltInNewerEqualsServer:
                // The downloads are at 1.0.0 while the built-in files and the server are both at
                // 1.0.1. The old downloads must go, and no list is requested because the built-in
                // files are already current.
                PackageFolder.WriteFile(local, "version", "1.0.0"u8.ToArray());
                File.WriteAllText(Path.Combine(_s.W.Folders.BuiltinFiles, "version"), "1.0.1");
                _s.Server.Patch.Publish("1.0.1", _s.Folder("1.0.1", Base()));
                break;
            case Check.BuiltInOlder:
                PackageFolder.WriteFile(local, "version", "1.0.1"u8.ToArray());
                _s.Server.Patch.Publish("1.0.1", _s.Folder("1.0.1", Base()));
                break;
            case Check.NoPatchServer:
                PackageFolder.WriteFile(local, "version", "1.0.0"u8.ToArray());
                Host.PatchServerUrl = "";
                break;
            case Check.NoPatchServerBuiltInNewer:
                // 0.9.0 is older than the built-in version, so the downloads are cleared even
                // though no server is asked.
                PackageFolder.WriteFile(local, "version", "0.9.0"u8.ToArray());
                Host.PatchServerUrl = "";
                break;
            case Check.PinnedVersion:
                PackageFolder.WriteFile(local, "version", "1.0.0"u8.ToArray());
                Host.IsSpecifiedVersion = true;
                break;
            case Check.VersionHostDown:
                _s.Server.Switches.TakeDown(StandInHost.Patch);
                // The clock stands while a request is out and moves past the pause after each failure.
                var failures = 0;
                step = () =>
                {
                    var now = _s.W.Warnings.Count(w => w.Text.StartsWith("versionInfo.json", StringComparison.Ordinal));
                    // Time moves only when a new warning shows that an attempt has failed, and
                    // then by half a second more than the pause, so each step allows exactly one
                    // more attempt.
                    var moved = now > failures ? ResUpdater.kVersionInfoRetryPause + 0.5 : 0;
                    failures = now;
                    return moved;
                };
                break;
        }
        var updater = _s.NewUpdater();
        // Must be set before Run starts: with a pinned version the updater uses this value and
        // does not ask the server.
        if (check == Check.PinnedVersion)
            updater.serverVersion = "1.0.0";

        var run = Routine.Start(updater.Run());
        _s.W.RunUntil(() => run.IsDone, step, wallSeconds: 60);

        Assert.Equal(state, updater.state.ToString());
        Assert.Equal(error is null ? [] : [error], Host.StartErrors);
        // A server that is down logs no request, so the host-down case expects false here although
        // the updater did try.
        Assert.Equal(versionAsked, _s.Server.Patch.Traffic.Of("versionInfo.json").Count > 0);
        Assert.Equal(listAsked, Requested.Contains(PackageList.kFileName));
        Assert.Equal(downloadsKept, File.Exists(marker) || check == Check.FirstRun);
        if (check == Check.VersionHostDown)
        {
            var attempts = _s.W.Warnings.Count(w => w.Text.StartsWith("versionInfo.json", StringComparison.Ordinal));
            // 25 steps of 2.5 seconds lie between 26 attempts, which gives 62.5 seconds. A change
            // to the pause or the retry time changes this count.
            Assert.Equal(26, attempts); // at 0, 2.5, ... 62.5 s: a pause between attempts, not a tight loop
            Assert.True(Time.RealtimeSinceStartup >= ResUpdater.kVersionInfoRetryTime);
            Assert.Contains("download_server_fail", Host.Tracked);
        }
    }

    [Theory]
    [InlineData(-1, "StorageNotEnough")]
    [InlineData(0, null)]
    public void Free_space_must_hold_the_bytes_still_to_fetch(long spare, string? error)
    {
        var published = _s.Publish("1.0.1", Base(big1: 3, big2: 4));
        // Exactly the bytes of the two changed packages, 3,145,728, must be enough, and one byte
        // less must stop the run before a package is requested.
        Host.FreeBytes = 2L * kBigSize + spare;
        var updater = _s.Run();
        Assert.True(error is null == updater.isSucceeded, string.Join("\n", _s.W.Warnings.Select(w => w.Text)));
        Assert.Equal(error is null ? [] : [error], Host.StartErrors);
        Assert.Equal(
            error is null ? 2 : 0,
            Requested.Count(r => r.StartsWith("assets/res/models", StringComparison.Ordinal))
        );
    }

    [Theory]
    [InlineData("escaping name")]
    [InlineData("broken list")]
    public void A_package_list_that_is_unsafe_or_unreadable_fails_before_anything_is_written(string kind)
    {
        var folder = _s.Folder("1.0.1", Base(big1: 3, big2: 4));
        var listPath = Path.Combine(folder, PackageList.kFileName);
        if (kind == "broken list")
            File.WriteAllText(listPath, "{\"files\":");
        else
        {
            var list = PackageList.FromJson(File.ReadAllBytes(listPath));
            // The entry itself is valid, with the size and MD5 of a real package, so only the name
            // can cause the refusal.
            list.Files["../../../escape.assetbundle"] = list.Files[kBig1];
            File.WriteAllBytes(listPath, list.ToJson());
        }
        _s.Server.Patch.Publish("1.0.1", folder);

        var updater = _s.Run();

        Assert.True(updater.isError);
        Assert.Equal(["UpdateError"], Host.StartErrors);
        // A list that cannot be used is requested three times before the run fails, for a bad name
        // as well as for broken JSON.
        Assert.Equal(3, _s.Server.Patch.Traffic.Of(PackageList.kFileName).Count);
        // Searches everything under the test root, not just the client's folders, since an
        // escaping name would put the file outside them.
        Assert.Empty(Directory.EnumerateFiles(_s.W.Root, "escape.assetbundle", SearchOption.AllDirectories));
        Assert.Equal([PackageList.kFileName], Requested.Distinct());
    }

    /// <summary>
    /// The lists of a published patch spoiled on their way (the package list, the asset list): each run installs
    /// what reads or fails as a failed update, ending on time and writing only into the client's own folders.
    /// </summary>
    [Fact]
    public void Spoiled_patch_lists_end_the_run_as_an_update_or_a_failure_within_the_client_folders()
    {
        var rng = SpoilRun.Chance(97);
        var client = new[] { _s.W.Folders.BundlePath, _s.W.Folders.TempPath };
        for (int i = 0, n = SpoilRun.Times(12); i < n; i++)
        {
            var version = $"1.0.{i + 1}";
            // big1 switches between 3 and 4 from round to round, so each version has a changed
            // package to fetch. Even rounds spoil the package list, odd rounds the asset list.
            var folder = _s.Folder(version, Base(big1: (byte)(3 + i % 2), big2: 4));
            var list = Path.Combine(folder, i % 2 == 0 ? PackageList.kFileName : AssetList.kFileName);
            File.WriteAllBytes(list, SpoilRun.Spoil(File.ReadAllBytes(list), rng));
            _s.Server.Patch.Publish(version, folder);
            // Taken after the patch has been built and published, so that files written by the
            // test itself are not taken for strays.
            var written = DateTime.UtcNow;

            // The clock moves on by one second a step, so pauses and time-outs caused by a spoiled
            // list pass quickly. The wall-clock limit catches a run that never ends.
            var updater = _s.Run(step: 1, wallSeconds: 60);

            Assert.True(updater.isSucceeded || updater.isError, $"{version}: the run ended as {updater.state}");
            // Looks for files written since the run began that lie neither in the client's two
            // folders nor under the server's. The separator added to each client folder keeps a
            // sibling whose name merely starts the same from counting as inside.
            var strays = Directory
                .EnumerateFiles(_s.W.Root, "*", SearchOption.AllDirectories)
                .Where(f => File.GetLastWriteTimeUtc(f) >= written)
                .Where(f => !client.Any(c => f.StartsWith(c + Path.DirectorySeparatorChar, StringComparison.Ordinal)))
                .Where(f => !f.StartsWith(Path.Combine(_s.W.Root, "server"), StringComparison.Ordinal))
                .ToList();
            Assert.True(
                strays.Count == 0,
                $"{version}: written outside the client's folders: {string.Join(", ", strays)}"
            );
        }
    }

    [Fact]
    public void A_package_missing_on_the_host_fails_the_run_after_the_others_completed()
    {
        var folder = _s.Folder("1.0.1", Base(big1: 3, big2: 4));
        // The list still names the package, so the updater asks for it and fails, while the other
        // one completes in full but stays in the temporary folder.
        File.Delete(Path.Combine(folder, kBig2));
        _s.Server.Patch.Publish("1.0.1", folder);

        var updater = _s.Run();

        Assert.True(updater.isError);
        Assert.Equal(["UpdateError"], Host.StartErrors);
        Assert.Contains("assess_download_fail", Host.Tracked);
        Assert.Equal(kBigSize, new FileInfo(_s.TempFile(kBig1)).Length);
        Assert.False(File.Exists(_s.LocalFile(kBig1)));
    }

    [Fact]
    public void A_partial_file_that_does_not_match_after_resuming_is_fetched_again_whole()
    {
        var published = _s.Publish("1.0.1", Base(big1: 3, big2: 4));
        // Bytes left by an earlier start, listed for the right package but not its bytes.
        PackageFolder.WriteFile(_s.W.Folders.TempPath, kBig1, new byte[1000]);
        // The temporary list gives the package its published entry, so the 1000 zero bytes look
        // like the start of the right file and the updater resumes from them.
        var temp = new PackageList();
        temp.Files[kBig1] = published.Files[kBig1];
        PackageFolder.WriteFile(_s.W.Folders.TempPath, PackageList.kFileName, temp.ToJson());

        var updater = _s.Run();

        Assert.True(updater.isSucceeded);
        _s.AssertHolds("1.0.1", published);
        // The order matters: first the resume from byte 1000, then, once the joined file fails to
        // match, a request without a range for the whole package.
        Assert.Equal(["bytes=1000-", null], _s.Server.Patch.Traffic.Of(kBig1).Select(r => r.Range));
        Assert.Empty(Host.StartErrors);
    }

    [Fact]
    public void Packages_the_host_no_longer_lists_leave_the_folders()
    {
        var first = _s.Publish("1.0.1", Base(big1: 3, big2: 4));
        Assert.True(_s.Run().isSucceeded);
        Assert.True(File.Exists(_s.LocalFile(kBig2)));
        // big1 changes from 3 to 5, so this patch has something to install besides the removal.
        // The last check of the test relies on that difference.
        var without = Base(big1: 5, big2: 4);
        var folder = _s.Folder("1.0.2", without);
        File.Delete(Path.Combine(folder, kBig2));
        // The package must leave the list as well as the folder. If it stayed listed, the run
        // would fail on a missing file instead of removing the local copy.
        var list = PackageList.FromJson(File.ReadAllBytes(Path.Combine(folder, PackageList.kFileName)));
        list.Files.Remove(kBig2);
        File.WriteAllBytes(Path.Combine(folder, PackageList.kFileName), list.ToJson());
        _s.Server.Patch.Publish("1.0.2", folder);

        Assert.True(_s.Run().isSucceeded);

        Assert.False(File.Exists(_s.LocalFile(kBig2)));
        Assert.Equal("1.0.2", _s.LocalVersion);
        Assert.NotEqual(first.Files[kBig1].Md5, HashFunc.GenFileMD5(_s.LocalFile(kBig1)));
    }

    [Fact]
    public void A_patch_killed_at_any_frame_is_repaired_by_the_next_start()
    {
        var published = _s.Publish("1.0.1", Base(big1: 3, big2: 4, hero: "hero v2"));
        // Deletes what earlier runs stored, so that each kill hits a client that has downloaded
        // nothing yet.
        void Forget()
        {
            foreach (var folder in new[] { _s.W.Folders.PersistentData, _s.W.Folders.TemporaryCache })
                if (Directory.Exists(folder))
                    Directory.Delete(folder, recursive: true);
        }
        var frames = 0;
        // One undisturbed run measures how many frames an update takes, and the kill points are
        // spread over that number.
        var whole = Routine.Start(_s.NewUpdater().Run());
        _s.W.RunUntil(() =>
        {
            frames++;
            return whole.IsDone;
        });
        // Takes every n-th frame, with n = frames / 40 and at least 1: 200 frames give every
        // fifth, 40 kills in all, while 60 frames give every one. This limits the time the test
        // takes on long runs.
        var kills = Enumerable.Range(1, frames).Where(k => k % Math.Max(1, frames / 40) == 0).ToList();

        foreach (var kill in kills)
        {
            Forget();
            var victim = _s.NewUpdater();
            var run = Routine.Start(victim.Run());
            // Downloads depend on real timing, so this run may need fewer frames than the measured
            // one. It is then already done when the kill comes.
            for (var i = 0; i < kill && !run.IsDone; i++)
            {
                _s.W.Frame(0);
                // Gives other threads a turn, so that downloads can make progress between frames
                // although the clock stands still.
                Thread.Yield();
            }
            victim.Abandon(); // the process ends here, without a word to the updater
            run.Stop();

            var next = _s.Run();

            Assert.True(next.isSucceeded, $"killed at frame {kill} of {frames}: not repaired");
            _s.AssertHolds("1.0.1", published);
        }
        // Guards against a test that passes without trying much: at least 20 kill points are
        // needed, or one for each frame if the run was shorter.
        Assert.True(kills.Count >= Math.Min(frames, 20));
    }
}
