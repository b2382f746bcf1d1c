/*
 * Checks how the loader finds packages, counts references to them and lets them go, using small
 * package sets written to disk for each test. A test writes its set with BuiltIn first and starts
 * the loader after, since set-up reads the manifest and the asset list from that folder.
 * Asynchronous work advances only while the world's RunUntil steps frames, so whatever is asserted
 * before that call describes the state within the first frame. Tests of freed assets load through
 * LoadAndDrop and then collect, because a record does not keep its asset alive but does keep its
 * reference on the package.
 */
using System.Runtime.CompilerServices;
using Dustwell.Game.Res;

namespace Dustwell.Game.Tests.Res;

/// <summary>
/// Frame count and game time are read from the static Engine.Core.Time. xUnit does not run classes
/// of one collection in parallel, so another class of this collection cannot move them during a
/// test.
/// </summary>
[Collection("World")]
public sealed class ResLoaderTests : IDisposable
{
    const string kConfig = "assets/config.assetbundle";
    const string kHero = "Assets/Config/Core/Hero.asset";

    /// <summary>
    /// xUnit creates the class anew for each test case, so folders, loader and collected errors
    /// start afresh even between two rows of a theory.
    /// </summary>
    readonly ResWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Writes the manifest and both lists along with the packages, so a later call with another set
    /// would replace those lists rather than add to them.
    /// </summary>
    void BuiltIn(PackageFolder packages) => packages.WriteTo(_w.Folders.BuiltinBundlePath);

    /// <summary>A chain: "a" needs "b" directly, "b" needs "c"; each holds one text.</summary>
    static PackageFolder Chain() =>
        new PackageFolder()
            .Add("assets/a.assetbundle", ["assets/b.assetbundle"], ("Assets/Res/A/a.txt", "a"))
            .Add("assets/b.assetbundle", ["assets/c.assetbundle"], ("Assets/Res/B/b.txt", "b"))
            .Add("assets/c.assetbundle", ("Assets/Res/C/c.txt", "c"));

    [Fact]
    public void A_downloaded_package_wins_over_the_built_in_one_and_others_are_read_built_in()
    {
        BuiltIn(
            new PackageFolder()
                .Add(kConfig, (kHero, "built-in hero"))
                .Add("assets/res/art/core.assetbundle", ("Assets/Res/Art/Core/a.txt", "art"))
        );
        // The newer set is written to a folder of its own and only its config package is copied
        // over. The downloads thus hold one package and no manifest or lists, which must then come
        // from the built-in folder.
        var downloads = Path.Combine(_w.Root, "download-set");
        new PackageFolder().Add(kConfig, (kHero, "downloaded hero")).WriteTo(downloads);
        PackageFolder.WriteFile(_w.Folders.BundlePath, kConfig, File.ReadAllBytes(Path.Combine(downloads, kConfig)));

        var loader = _w.StartLoader();

        Assert.Equal("downloaded hero", loader.LoadAsset<TextAsset>(kHero)!.Text);
        // The upper-case "ASSETS" shows that the case of a requested path does not matter; records
        // are likewise keyed by the lower-case path.
        Assert.Equal("art", loader.LoadAsset<TextAsset>("ASSETS/Res/Art/Core/a.txt")!.Text);
        Assert.EndsWith("persistent/assetbundles/" + kConfig, loader.GetBundleSearchPath(kConfig));
        Assert.EndsWith(
            "builtin/assetbundles/assets/res/art/core.assetbundle",
            loader.GetBundleSearchPath("assets/res/art/core.assetbundle")
        );
    }

    [Fact]
    public void A_package_is_handed_out_only_with_every_package_it_needs_held()
    {
        BuiltIn(Chain());
        var loader = _w.StartLoader();

        Assert.Equal("a", loader.LoadAsset<TextAsset>("Assets/Res/A/a.txt")!.Text);
        var a = loader.loadedBundles["assets/a.assetbundle"];
        var b = loader.loadedBundles["assets/b.assetbundle"];
        var c = loader.loadedBundles["assets/c.assetbundle"];
        // "c" comes in through "b", yet "a" holds it itself: closing "b" first must not pull it from under "a".
        Assert.Equal([b, c], a.dependBundles);
        // The count of "a" comes from the one asset recorded from it, while "b" and "c" each have
        // one from "a". Had "b" attached its own dependencies too, "c" would stand at 2.
        Assert.Equal((1u, 1u, 1u), (a.refCount, b.refCount, c.refCount));
        Assert.False(b.dependsAttached);

        // "b" was opened as a dependency only; asked for itself, it takes its own hold on "c" first.
        Assert.Equal("b", loader.LoadAsset<TextAsset>("Assets/Res/B/b.txt")!.Text);
        Assert.True(b.dependsAttached);
        Assert.Equal([c], b.dependBundles);
        // One hold comes from "a" and the second from "b", which has now attached its own
        // dependency.
        Assert.Equal(2u, c.refCount);
    }

    /// <summary>
    /// Covers the overlap of two loads: "b" is wanted for itself while it is being opened for "a".
    /// Its callback must still not run before "b" holds "c", although an opening without that hold
    /// is enough for "a".
    /// </summary>
    [Fact]
    public void Asynchronous_loads_wait_for_all_dependencies_of_their_package()
    {
        BuiltIn(Chain());
        var loader = _w.StartLoader();
        var seen = new List<string>();

        loader.LoadAssetAsync<TextAsset>(
            "Assets/Res/A/a.txt",
            asset =>
            {
                seen.Add(asset!.Text);
                Assert.True(loader.loadedBundles["assets/a.assetbundle"].dependsAttached);
                Assert.Equal(2, loader.loadedBundles["assets/a.assetbundle"].dependBundles.Count);
            }
        );
        // Asked for in the same frame, while "a" is still opening "b" as its dependency.
        loader.LoadAssetAsync<TextAsset>(
            "Assets/Res/B/b.txt",
            asset =>
            {
                seen.Add(asset!.Text);
                var b = loader.loadedBundles["assets/b.assetbundle"];
                Assert.True(b.dependsAttached);
                Assert.Contains(loader.loadedBundles["assets/c.assetbundle"], b.dependBundles);
            }
        );
        // Neither callback may run inside the call that asked, because no package is open yet.
        Assert.Empty(seen);
        _w.RunUntil(() => seen.Count == 2);

        // The answers are sorted before comparing, since the order in which the two loads finish
        // is not part of the rule.
        Assert.Equal(["a", "b"], seen.Order());
        Assert.Equal(0, loader.GetLoadingAssetsCount());
        Assert.Equal(0, loader.GetLoadingBundlesCount());
    }

    [Fact]
    public void Two_asynchronous_loads_of_one_path_open_its_package_once_and_share_the_asset()
    {
        BuiltIn(new PackageFolder().Add(kConfig, (kHero, "hero")));
        var loader = _w.StartLoader();
        // The list also keeps the asset strongly referenced, so the third request below finds its
        // record alive.
        var got = new List<TextAsset?>();

        loader.LoadAssetAsync<TextAsset>(kHero, got.Add);
        loader.LoadAssetAsync<TextAsset>(kHero, got.Add);
        _w.RunUntil(() => got.Count == 2);

        Assert.Same(got[0], got[1]);
        Assert.Single(loader.loadedAssets);
        // The reference belongs to the asset's record and not to the request, so two requests for
        // one path still count 1.
        Assert.Equal(1u, loader.loadedBundles[kConfig].refCount);

        // Recorded and still held: the answer comes before the call returns.
        var before = got.Count;
        loader.LoadAssetAsync<TextAsset>(kHero, got.Add);
        Assert.Equal(before + 1, got.Count);
        Assert.Same(got[0], got[^1]);
    }

    [Fact]
    public void Under_an_arrival_budget_a_frame_run_past_it_hands_the_next_arrival_to_a_later_frame()
    {
        var texts = Enumerable.Range(0, 4).Select(i => ($"Assets/Res/A/{i}.txt", $"{i}")).ToArray();
        BuiltIn(new PackageFolder().Add(kConfig, texts));
        var loader = _w.StartLoader();
        // The budget is set after set-up and before the first request, so it governs all four
        // arrivals.
        loader.arrivalBudget = 1;
        var frames = new List<int>();
        foreach (var (path, _) in texts)
            loader.LoadAssetAsync<TextAsset>(
                path,
                _ =>
                {
                    frames.Add(Engine.Core.Time.FrameCount);
                    // Building what arrived takes the frame past the budget, and past the least a frame takes.
                    _w.Clock.Advance(0.005);
                }
            );
        _w.RunUntil(() => frames.Count == texts.Length);
        // Four arrivals must show four different frame numbers; two in one frame would leave fewer
        // distinct values than entries.
        Assert.Equal(frames.Count, frames.Distinct().Count());
    }

    /// <summary>
    /// The synchronous call overtakes a pending load of the same path. Whichever finishes second
    /// must reuse the record, or the package would be left with a count of 2 and never fall to 0
    /// when the one record is released.
    /// </summary>
    [Fact]
    public void A_synchronous_load_during_an_asynchronous_one_leaves_one_record_and_one_reference()
    {
        BuiltIn(new PackageFolder().Add(kConfig, (kHero, "hero")));
        var loader = _w.StartLoader();
        TextAsset? late = null;
        loader.LoadAssetAsync<TextAsset>(kHero, a => late = a);
        var early = loader.LoadAsset<TextAsset>(kHero);
        _w.RunUntil(() => late is not null);

        Assert.NotNull(early);
        Assert.Single(loader.loadedAssets);
        Assert.Same(late, loader.loadedAssets[kHero.ToLowerInvariant()].Get());
        Assert.Equal(1u, loader.loadedBundles[kConfig].refCount);
    }

    [Fact]
    public void Failed_loads_report_and_leave_no_mark_on_the_path()
    {
        var folder = new PackageFolder()
            .Add(kConfig, (kHero, "hero"))
            .Add("assets/gone.assetbundle", ("Assets/Res/Gone/x.txt", "x"));
        BuiltIn(folder);
        // The file goes after the lists are written, so the path still resolves to its package and
        // the failure comes from opening it. "Nowhere.txt" fails earlier, at the lookup, hence the
        // two exception types below.
        File.Delete(Path.Combine(_w.Folders.BuiltinBundlePath, "assets/gone.assetbundle"));
        var loader = _w.StartLoader();
        var answers = new List<string>();

        Assert.Throws<KeyNotFoundException>(() => loader.LoadAsset<TextAsset>("Assets/Res/Nowhere.txt"));
        Assert.Throws<InvalidOperationException>(() => loader.LoadAsset<TextAsset>("Assets/Res/Gone/x.txt"));

        // The asynchronous form does not throw for the same two paths: it logs an error and
        // answers with null, so a waiting caller is still called back.
        loader.LoadAssetAsync<TextAsset>("Assets/Res/Nowhere.txt", a => answers.Add(a is null ? "none" : "asset"));
        loader.LoadAssetAsync<TextAsset>("Assets/Res/Gone/x.txt", a => answers.Add(a is null ? "none" : "asset"));
        _w.RunUntil(() => answers.Count == 2);

        Assert.Equal(["none", "none"], answers);
        Assert.Equal(0, loader.GetLoadingAssetsCount());
        Assert.Contains(_w.Errors, e => e.Text.Contains("Nowhere.txt"));
        Assert.Contains(_w.Errors, e => e.Text.Contains("gone.assetbundle"));
        // A later load of a sound path is not held up by the failures.
        Assert.Equal("hero", loader.LoadAsset<TextAsset>(kHero)!.Text);
    }

    /// <summary>
    /// A wrong type is not treated as a failed load: both forms answer null, and the synchronous
    /// one does not throw as it does for an unknown path.
    /// </summary>
    [Fact]
    public void A_present_path_of_another_type_gives_none()
    {
        BuiltIn(new PackageFolder().Add(kConfig, (kHero, "hero")));
        var loader = _w.StartLoader();
        Assert.Null(loader.LoadAsset<Template>(kHero));
        var answered = false;
        loader.LoadAssetAsync<Template>(
            kHero,
            t =>
            {
                Assert.Null(t);
                answered = true;
            }
        );
        _w.RunUntil(() => answered);
    }

    /// <summary>
    /// The loads run in a stack frame of their own that has ended before the caller collects.
    /// Inlined, a leftover local or register could keep an asset reachable and its record alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void LoadAndDrop(ResLoader loader, int count)
    {
        for (var i = 0; i < count; i++)
            Assert.NotNull(loader.LoadAsset<TextAsset>($"Assets/Config/Core/T{i}.asset"));
    }

    /// <summary>
    /// Twenty tables, T0 to T19, lie in one package, so its count equals the number of table
    /// records. The second package has no tie to them and can be closed on its own.
    /// </summary>
    static PackageFolder Tables(int count) =>
        new PackageFolder()
            .Add(kConfig, [.. Enumerable.Range(0, 20).Select(i => ($"Assets/Config/Core/T{i}.asset", $"table {i}"))])
            .Add("assets/other.assetbundle", ("Assets/Res/Other/o.txt", "o"));

    /// <summary>
    /// The two rows sit on either side of the threshold: 14 dead records are left alone, 15 are all
    /// released.
    /// </summary>
    [Theory]
    [InlineData(14, false)]
    [InlineData(15, true)]
    public void The_periodic_clean_releases_dead_records_only_from_fifteen_on(int dead, bool released)
    {
        BuiltIn(Tables(20));
        var loader = _w.StartLoader();
        LoadAndDrop(loader, dead);
        Collect.All();
        var config = loader.loadedBundles[kConfig];
        // Collecting the assets does not lower the count; each dead record keeps its reference
        // until a clean releases it.
        Assert.Equal((uint)dead, config.refCount);

        // A package closed at count 0 is a dead entry; the pass removes it whatever it does with the records.
        var other = loader.GetOrLoadBundle("assets/other.assetbundle");
        // The count goes from 0 to 1 and back, and reaching 0 closes the package at once. Its
        // entry stays in the dictionary until the next pass.
        other.AddRef();
        other.Release();
        Assert.False(other.isValid);

        // Steps of 0.25 stop just short of ten seconds of game time, where nothing may have been
        // cleaned, and then just past it, where one pass must have run.
        _w.RunUntil(() => Engine.Core.Time.GameTime >= 9.5, step: 0.25);
        Assert.Equal(dead, loader.loadedAssets.Count);
        Assert.True(loader.loadedBundles.ContainsKey("assets/other.assetbundle"));

        _w.RunUntil(() => Engine.Core.Time.GameTime >= 10.5, step: 0.25);
        Assert.False(loader.loadedBundles.ContainsKey("assets/other.assetbundle"));
        // With 15 dead records the count falls from 15 to 0, which closes the config package and
        // drops its entry too. With 14 the count stays and the package remains open.
        Assert.Equal(released ? 0 : dead, loader.loadedAssets.Count);
        Assert.Equal(released, !config.isValid);
        Assert.Equal(released, !loader.loadedBundles.ContainsKey(kConfig));
    }

    /// <summary>
    /// Unlike the periodic pass, a deep clean has no minimum: one dead record is enough. The
    /// package goes from 2 references to 1, the one left being that of the held table.
    /// </summary>
    [Fact]
    public void A_deep_clean_releases_a_single_dead_record_and_a_held_asset_stays()
    {
        BuiltIn(Tables(2));
        var loader = _w.StartLoader();
        LoadAndDrop(loader, 1);
        var held = loader.LoadAsset<TextAsset>("Assets/Config/Core/T5.asset");
        Collect.All();

        loader.DeepClean();

        Assert.Single(loader.loadedAssets);
        // This use of the local after the clean also keeps the asset reachable through the
        // collection above.
        Assert.Same(held, loader.loadedAssets["assets/config/core/t5.asset"].Get());
        Assert.Equal(1u, loader.loadedBundles[kConfig].refCount);
        loader.EnableCleanAssets(false);
        Assert.False(loader.enableCleanAssets);
    }

    [Fact]
    public void A_freed_asset_is_read_again_into_its_record_without_another_reference()
    {
        BuiltIn(Tables(2));
        var loader = _w.StartLoader();
        LoadAndDrop(loader, 1);
        Collect.All();
        var record = loader.loadedAssets["assets/config/core/t0.asset"];
        Assert.False(record.IsAlive);

        var again = loader.LoadAsset<TextAsset>("Assets/Config/Core/T0.asset");

        Assert.Equal("table 0", again!.Text);
        // The same record is filled again, so the reference it took at the first load still serves
        // and the count stays 1.
        Assert.Same(record, loader.loadedAssets["assets/config/core/t0.asset"]);
        Assert.True(record.IsAlive);
        Assert.Equal(1u, loader.loadedBundles[kConfig].refCount);
    }

    [Fact]
    public void Closing_the_last_reference_releases_the_chain_but_not_a_package_held_elsewhere()
    {
        BuiltIn(Chain());
        var loader = _w.StartLoader();
        // Opening a package takes no reference on it, so the count of "a" is 0 until AddRef. Its
        // dependencies, however, are already held by it.
        var a = loader.GetOrLoadBundleWithDepend("assets/a.assetbundle");
        var b = loader.loadedBundles["assets/b.assetbundle"];
        var c = loader.loadedBundles["assets/c.assetbundle"];
        a.AddRef();
        c.AddRef(); // someone else reads "c"

        a.Release();

        Assert.True(a.bundle!.IsClosed);
        Assert.True(b.bundle!.IsClosed);
        Assert.False(c.bundle!.IsClosed);
        // "c" had 2, one from "a" and one from the other reader, and loses only the first. "b"
        // never attached its own dependencies, so its closing takes nothing from "c".
        Assert.Equal((0u, 0u, 1u), (a.refCount, b.refCount, c.refCount));
        // A release at 0 must leave the unsigned count at 0 rather than wrap round to its largest
        // value.
        a.Release();
        Assert.Equal(0u, a.refCount);

        c.AddRef();
        // With 2 references the call refuses and changes nothing; it may only close a package
        // whose last reference is the caller's.
        Assert.False(loader.TryReleaseBundleFromCache(c));
        Assert.Equal(2u, c.refCount);
    }

    [Fact]
    public void A_scene_package_closes_with_what_was_read_from_it_and_a_default_one_keeps_it()
    {
        BuiltIn(
            new PackageFolder()
                .Add("assets/res/scenes/s1/town.assetbundle", ("Assets/Res/Scenes/S1/Town.scene", "town"))
                .Add(kConfig, (kHero, "hero"))
        );
        var loader = _w.StartLoader();

        loader.LoadSceneBundle("Assets/Res/Scenes/S1/Town.scene");
        var scene = loader.loadedBundles["assets/res/scenes/s1/town.assetbundle"];
        Assert.Equal(BundleType.Scene, scene.bType);
        var town = (TextAsset)scene.LoadAsset("assets/res/scenes/s1/town.scene", typeof(TextAsset))!;
        loader.ReleaseSceneBundle("Assets/Res/Scenes/S1/Town.scene");
        // Releasing a scene package unloads its assets even while a caller still holds them, as
        // the local does here.
        Assert.True(town.IsUnloaded);

        var config = loader.GetOrLoadBundleWithDepend(kConfig);
        Assert.Equal(BundleType.Default, config.bType);
        config.AddRef();
        var hero = (TextAsset)config.LoadAsset(kHero, typeof(TextAsset))!;
        // Here the count is 1, so the release succeeds. The text read earlier stays usable after
        // it, which the scene package above does not allow.
        Assert.True(loader.TryReleaseBundleFromCache(config));
        Assert.False(hero.IsUnloaded);
        Assert.Equal("hero", hero.Text);

        Assert.Throws<KeyNotFoundException>(() => loader.ReleaseSceneBundle("Assets/Res/Scenes/S9/None.scene"));
    }

    [Fact]
    public void A_scene_load_waits_for_its_preload_and_takes_one_reference()
    {
        BuiltIn(
            Chain()
                .Add(
                    "assets/res/scenes/s2/map.assetbundle",
                    ["assets/a.assetbundle"],
                    ("Assets/Res/Scenes/S2/Map.scene", "map")
                )
        );
        var loader = _w.StartLoader();
        loader.PreloadSceneBundle("Assets/Res/Scenes/S2/Map.scene");
        // The repeated preload joins the one under way instead of opening the package a second
        // time.
        loader.PreloadSceneBundle("Assets/Res/Scenes/S2/Map.scene");
        Assert.Single(loader.preloadingBundles);
        var load = loader.StartRoutine(loader.LoadSceneBundleAsync("Assets/Res/Scenes/S2/Map.scene"));
        _w.RunUntil(() => load.IsDone);

        var map = loader.loadedBundles["assets/res/scenes/s2/map.assetbundle"];
        Assert.Empty(loader.preloadingBundles);
        // Only the scene load takes a reference; the two preloads leave none behind, so one
        // release is enough to close the package.
        Assert.Equal(1u, map.refCount);
        // The map names only "a", but holds "a", "b" and "c" itself because dependencies are
        // followed to the end of the chain.
        Assert.Equal(3, map.dependBundles.Count);
    }

    /// <summary>
    /// Both languages hold the same asset path with different text, so the text read tells which
    /// language's file was opened. The dictionary key stays the package name without a language, as
    /// the manifest and the asset list use it.
    /// </summary>
    [Fact]
    public void A_localized_package_is_opened_under_the_language_and_recorded_under_its_name()
    {
        BuiltIn(
            new PackageFolder()
                .AddLocalized(
                    "assets/l10n/lang.assetbundle",
                    "zh-cn",
                    ("Assets/Res/Lang/text.xml", "<language>中文</language>")
                )
                .AddLocalized(
                    "assets/l10n/lang.assetbundle",
                    "en",
                    ("Assets/Res/Lang/text.xml", "<language>english</language>")
                )
        );
        _w.Host.Language = "en";
        var loader = _w.StartLoader();

        Assert.Equal("<language>english</language>", loader.LoadAsset<TextAsset>("Assets/Res/Lang/text.xml")!.Text);
        Assert.Equal("assets/l10n/lang.assetbundle", loader.loadedBundles.Keys.Single());
        Assert.EndsWith("assets/l10n/lang.en", loader.GetBundleSearchPath("assets/l10n/lang.assetbundle"));
    }

    [Fact]
    public void A_template_is_found_by_its_path_without_extension()
    {
        BuiltIn(
            new PackageFolder().Add(
                "assets/res/ui/core.assetbundle",
                ("Assets/Res/UI/Core/PnlA.tpl", Templates.Json("PnlA", "btnClose"))
            )
        );
        var loader = _w.StartLoader();
        var template = loader.LoadAsset<Template>("Assets/Res/UI/Core/PnlA");
        Assert.Equal("PnlA", template!.Name);
        // The record is kept under the full path with ".tpl", so requests with and without the
        // extension can share it.
        Assert.True(loader.loadedAssets.ContainsKey("assets/res/ui/core/pnla.tpl"));
    }

    [Fact]
    public void A_template_read_ahead_with_the_templates_it_names_answers_its_spawn_in_the_same_call()
    {
        // The outer template names the inner one in a component's value, as a nested part would.
        var outer = new Engine.Core.TemplateNode { Name = "PnlOuter" };
        outer.Components.Add(
            new Engine.Core.TemplateComponent
            {
                Type = "Holder",
                Props = new System.Text.Json.Nodes.JsonObject { ["Part"] = "Assets/Res/UI/Core/PnlInner" },
            }
        );
        BuiltIn(
            new PackageFolder().Add(
                "assets/res/ui/core.assetbundle",
                [],
                ("Assets/Res/UI/Core/PnlOuter.tpl", System.Text.Json.JsonSerializer.Serialize(outer)),
                ("Assets/Res/UI/Core/PnlInner.tpl", Templates.Json("PnlInner", "btnClose"))
            )
        );
        var loader = _w.StartLoader();
        var held = new List<object>();
        // The callback runs once for each template, the outer one first. Keeping both in the list
        // stops them from being collected before the spawn asks for one.
        loader.ReadTemplateAhead("Assets/Res/UI/Core/PnlOuter", held.Add);
        _w.RunUntil(() => held.Count == 2);
        Assert.Equal(["PnlOuter", "PnlInner"], held.Cast<Template>().Select(t => t.Name));

        bool answered = false;
        loader.LoadAssetAsync<Template>("Assets/Res/UI/Core/PnlInner", t => answered = t is not null);
        // No frame is stepped between the request and this check, so the answer must have come
        // inside the call.
        Assert.True(answered);
        Assert.Equal(0, loader.GetLoadingAssetsCount());
    }

    /// <summary>
    /// One row removes the manifest and the other leaves an asset list that does not parse, so both
    /// a missing and an unreadable file are covered.
    /// </summary>
    [Theory]
    [InlineData("manifest")]
    [InlineData("asset list")]
    public void A_set_up_that_cannot_read_its_files_reports_a_start_error_and_clears_the_downloads(string broken)
    {
        BuiltIn(new PackageFolder().Add(kConfig, (kHero, "hero")));
        if (broken == "manifest")
            File.Delete(Path.Combine(_w.Folders.BuiltinBundlePath, "assetbundles"));
        else
            File.WriteAllText(Path.Combine(_w.Folders.BuiltinBundlePath, "asset_list.json"), "{not json");
        // A leftover download makes sure the folder exists beforehand, so its absence at the end
        // shows that set-up deleted it.
        PackageFolder.WriteFile(_w.Folders.BundlePath, "assets/stale.assetbundle", [1, 2, 3]);
        var loader = _w.AddLoader();

        // Init is run by hand because it is expected to fail. The routine still comes to its end,
        // and the outcome is read from the two flags and the host's start errors.
        var init = loader.StartRoutine(loader.Init());
        _w.RunUntil(() => init.IsDone);

        Assert.True(loader.isSetupFailed);
        Assert.False(loader.isInitialized);
        Assert.Equal(["UpdateError"], _w.Host.StartErrors);
        Assert.False(Directory.Exists(_w.Folders.BundlePath));
        Assert.Single(_w.Errors, e => e.Text.Contains("set-up failed"));
    }
}
