/*
 * Runs the content pipeline on small source trees and checks the files it leaves in the output
 * folder. Each test makes its own ContentFixture, writes or edits sources in it, builds, and reads
 * the result back through Open and the list, manifest and template readers. Some tests call
 * Publisher directly to see the errors or the published patch in its result. Snapshot captures
 * hashes and write times, so comparing two snapshots tells an untouched file from one rewritten
 * with the same bytes. A patch can be published only after a build, so the publishing test builds
 * first.
 */
using System.Security.Cryptography;
using Dustwell.Content.Art;
using Dustwell.Content.Packages;
using Dustwell.Content.Patch;
using Dustwell.Content.Tables;
using Dustwell.Content.Texts;
using Dustwell.Pipeline.Build;
using Dustwell.Pipeline.Templates;
using SkiaSharp;

namespace Dustwell.Pipeline.Tests.Build;

public class BuildTests
{
    /// <summary>
    /// The name serves twice: joined to the folder it gives the path, and alone it is the package
    /// name handed to the reader. The caller owns the reader and must dispose it.
    /// </summary>
    static PackageReader Open(string folder, string fileName) =>
        PackageReader.Open(Path.Combine(folder, fileName), fileName);

    [Fact]
    public void Build_lays_out_the_built_in_set_and_the_patch_host_with_true_lists()
    {
        using var fixture = new ContentFixture();
        // An effect made of nodes lies beside the effect's plain files and uses the parts like a panel.
        fixture.Write("hero/effects/ui_hero/ui_spark.yaml", "children:\n  - dot: { part: Cell }\n");
        fixture.Write("hero/effects/ui_hero/spark.anim", "{}");
        fixture.Build();
        // A build writes the same set of packages to two places, the built-in folder and the first
        // patch of the host. The loop below holds both to the same rules.
        var builtin = fixture.Out("builtin/assetbundles");
        var patch = fixture.Out("patch/win64/patch_1.0.0/assetbundles");

        Assert.Equal("1.0.0", File.ReadAllText(fixture.Out("builtin/version")));
        Assert.Equal(
            new VersionInfo("1.0.0", "1.0.0"),
            VersionInfo.FromJson(File.ReadAllBytes(fixture.Out("patch/win64/versionInfo.json")))
        );

        foreach (var folder in new[] { builtin, patch })
        {
            var list = PackageList.FromJson(File.ReadAllBytes(Path.Combine(folder, PackageList.kFileName)));
            // The sequences are compared in order, so the list must also be sorted as shown. The
            // language package appears as one file per language, lang.en and lang.zh-cn, and not
            // under its shared name lang.assetbundle.
            Assert.Equal(
                [
                    "assets/config.assetbundle",
                    "assets/l10n/lang.en",
                    "assets/l10n/lang.zh-cn",
                    "assets/res/art/core.assetbundle",
                    "assets/res/effects/hero.assetbundle",
                    "assets/res/models/hero.assetbundle",
                    "assets/res/ui/core.assetbundle",
                    "assets/res/ui/hero.assetbundle",
                ],
                list.Files.Keys
            );
            foreach (var (name, info) in list.Files)
            {
                // Hash and size are worked out again from the bytes on disk, so a list written
                // before its package was final would fail here. The hash must be in lower-case
                // hex, because the strings are compared exactly.
                var bytes = File.ReadAllBytes(Path.Combine(folder, name));
                Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bytes)), info.Md5);
                Assert.Equal(bytes.Length, info.Size);
                Assert.True(PackageHeader.IsValid(name, bytes), name);
            }
            // The file named assetbundles is not one of the eight listed names, so the loop above
            // does not reach it and its header needs a check of its own.
            Assert.True(PackageHeader.IsValid("assetbundles", File.ReadAllBytes(Path.Combine(folder, "assetbundles"))));
        }

        // The asset list maps an asset path to its package. Its paths are in lower case: the
        // template PnlHero.tpl is found under pnlhero.tpl.
        var assets = AssetList.FromJson(File.ReadAllBytes(Path.Combine(builtin, AssetList.kFileName)));
        Assert.All(assets.Files.Keys, path => Assert.Equal(path.ToLowerInvariant(), path));
        Assert.Equal("assets/config.assetbundle", assets.Files["assets/config/core/wagon.asset"]);
        // Language files are listed under the shared package name, which is not the name of a file
        // in the package list. The loop below has to turn it into a real file name before opening
        // it.
        Assert.Equal("assets/l10n/lang.assetbundle", assets.Files["assets/res/lang/zh-cn.xml"]);
        Assert.Equal("assets/res/ui/hero.assetbundle", assets.Files["assets/res/ui/hero/pnlhero.tpl"]);
        Assert.Equal("assets/res/models/hero.assetbundle", assets.Files["assets/res/models/hero/colt.model"]);
        Assert.Equal(
            "assets/res/effects/hero.assetbundle",
            assets.Files["assets/res/effects/hero/ui_hero/ui_spark.tpl"]
        );
        Assert.Equal("assets/res/effects/hero.assetbundle", assets.Files["assets/res/effects/hero/ui_hero/spark.anim"]);
        foreach (var (path, package) in assets.Files)
        {
            // a language file lives in the package file of its own language
            var file = PackageNames.IsLocalized(package)
                ? PackageNames.Localized(package, Path.GetFileNameWithoutExtension(path))
                : package;
            // For assets/res/lang/zh-cn.xml the file name without its extension is zh-cn, which
            // picks the package file of that language. For other assets the listed package is the
            // file itself.
            using var reader = Open(builtin, file);
            // The path is in lower case here while the package keeps names such as
            // Assets/Config/Core/Item.asset, so this also needs a lookup that ignores case.
            Assert.True(reader.Contains(path), $"{file} lacks {path}");
        }

        // The manifest is an asset inside a package of its own, so it is read through a
        // PackageReader first and parsed after that.
        using var manifestPackage = Open(builtin, PackageNames.kManifest);
        var manifest = PackageManifest.FromJson(manifestPackage.Read(PackageManifest.kAssetPath));
        // The hero panel uses a part and a cell template from the core UI package, and that
        // package in turn uses core art. Both must be listed as direct dependencies here, in this
        // order.
        Assert.Equal(
            ["assets/res/art/core.assetbundle", "assets/res/ui/core.assetbundle"],
            manifest.GetDirectDependencies("assets/res/ui/hero.assetbundle")
        );
        Assert.Equal(
            ["assets/res/art/core.assetbundle"],
            manifest.GetAllDependencies("assets/res/ui/core.assetbundle")
        );
        Assert.Empty(manifest.GetAllDependencies("assets/config.assetbundle"));
        // The manifest knows the language package by its shared name, as the asset list does, and
        // not by the name of one language's file.
        Assert.True(manifest.Contains("assets/l10n/lang.assetbundle"));
    }

    [Fact]
    public void Packages_hold_what_the_game_reads()
    {
        // Opens the packages of one build in turn and parses their assets with the runtime
        // readers, so a change of format on the writing side alone shows up here.
        using var fixture = new ContentFixture();
        fixture.Build();
        var folder = fixture.Out("builtin/assetbundles");

        using (var config = Open(folder, "assets/config.assetbundle"))
        {
            // Names keeps the upper and lower case of the asset paths, unlike the asset list, and
            // comes in sorted order.
            Assert.Equal(["Assets/Config/Core/Item.asset", "Assets/Config/Core/Wagon.asset"], config.Names);
            // Item looks a row up by its key, here 1001, and may return null, hence the
            // null-forgiving mark. The cells below come back as typed lists and dictionaries, not
            // as the text of the table.
            var wagon = ConfigTable.FromPacked("Wagon", config.Read("Assets/Config/Core/Wagon.asset")).Item(1001)!;
            Assert.Equal([1, 2], wagon.IntList("items"));
            Assert.Equal(["ROUND", "BUILDLV"], wagon.Dict("bonus").Keys);
        }

        using (var ui = Open(folder, "assets/res/ui/hero.assetbundle"))
        {
            var root = TemplateTree.FromJson(ui.Read("Assets/Res/UI/Hero/PnlHero.tpl"));
            Assert.Equal("PnlHero", root.Name);
            // The textLabel node comes from the Button part. The build has copied the part's nodes
            // into the panel under btnClose, so the packed template holds the whole tree.
            var label = root.Find("btnClose/textLabel")!.Component("Text")!;
            Assert.Equal("Colt", (string)label.Props["Value"]!); // the panel's own value over the part's
            Assert.Equal(20, (double)label.Props["FontSize"]!); // from the part's style
            // The source says just "Cell: Cell". The build replaces the short template name with
            // the full asset path.
            Assert.Equal(
                "Assets/Res/UI/Core/Cell.tpl",
                (string)root.Find("negoList")!.Component("DynamicList")!.Props["Cell"]!
            );
            // The part's reference to its own root now starts from the panel's root.
            Assert.Equal("btnClose:Image", (string)root.Find("btnClose")!.Component("Button")!.Props["TargetGraphic"]!);
        }

        using (var ui = Open(folder, "assets/res/ui/core.assetbundle"))
        {
            var shop = TemplateTree.FromJson(ui.Read("Assets/Res/UI/Core/PnlShop.tpl"));
            Assert.Equal("UI", shop.Layer);
            var background = shop.Find("imageBg")!;
            // A sprite is stored as a full asset path, which ties this UI package to the core art
            // package.
            Assert.Equal("Assets/Res/Art/Core/panel.png", (string)background.Component("Image")!.Props["Sprite"]!);
            Assert.Equal([640f, 480f], background.Rect!.Size);
            var button = shop.Find("imageBg/btnBuy")!;
            // With y pointing up, an anchor of (0.5, 0) is the middle of the parent's bottom edge,
            // and the positive 24 in the next check lifts the button from there.
            Assert.Equal([0.5f, 0f], button.Rect!.AnchorMin); // the panel's placement over the part's, y up
            Assert.Equal([0f, 24f], button.Rect.Position);
            Assert.Equal([160f, 48f], button.Rect.Size); // the part's size stays
            Assert.Equal(0.9, (double)button.Component("Button")!.Props["PressedScale"]!);
            // The title hangs from the middle of the top edge, since y is 1 there.
            Assert.Equal([0.5f, 1f], shop.Find("imageBg/textTitle")!.Rect!.AnchorMin);
        }

        using (var art = Open(folder, "assets/res/art/core.assetbundle"))
        {
            var panel = art.Read("Assets/Res/Art/Core/panel.png");
            // The size comes from the "size: [48, 40]" entry in panel.yaml beside the picture.
            using (var bitmap = SKBitmap.Decode(panel))
                Assert.Equal((48, 40), (bitmap.Width, bitmap.Height));
            // The border travels inside the PNG bytes, so it is read from the same array as the
            // picture. It fits the size: 12 + 12 is under 48 and 10 + 10 is under 40.
            Assert.True(SpriteBorder.TryRead(panel, out var border));
            Assert.Equal(new SpriteBorder(12, 10, 12, 10), border);

            var dot = art.Read("Assets/Res/Art/Core/dot.png");
            using (var bitmap = SKBitmap.Decode(dot))
            {
                Assert.Equal((8, 8), (bitmap.Width, bitmap.Height));
                // The colour is taken in the middle of the 8x8 picture, away from edge pixels that
                // drawing may blend with the background.
                Assert.Equal(new SKColor(0xE8, 0xB7, 0x30), bitmap.GetPixel(4, 4));
            }
            // A picture without a border must give false, which lets a reader tell it from a
            // bordered one.
            Assert.False(SpriteBorder.TryRead(dot, out _));
        }

        using (var zh = Open(folder, "assets/l10n/lang.zh-cn"))
        {
            var xml = zh.Read("Assets/Res/Lang/zh-cn.xml");
            // The loose language file in the built-in folder and the packed one must be the same
            // byte for byte.
            Assert.Equal(File.ReadAllBytes(fixture.Out("builtin/Lang/zh-cn.xml")), xml);
            var entries = LanguageFile.Read(xml);
            Assert.Equal(new LanguageEntry("title_shop", "杂货店"), entries[0]);
            Assert.Null(entries.Single(e => e.Key == "shop_count").Plural); // plural choices are per language
        }
        using (var en = Open(folder, "assets/l10n/lang.en"))
            Assert.Equal(
                "crate,crates",
                LanguageFile.Read(en.Read("Assets/Res/Lang/en.xml")).Single(e => e.Key == "shop_count").Plural
            );

        using (var models = Open(folder, "assets/res/models/hero.assetbundle"))
        {
            var colt = Dustwell.Engine.Models.ModelAsset.FromBytes(models.Read("Assets/Res/Models/Hero/colt.model"));
            Assert.Equal("colt", colt.Name);
            // The box has 6 faces of 2 triangles, which makes 12. The cylinder has 8 sides of 2
            // triangles, 16, and two eight-cornered caps of 6 triangles, 12, which makes 28.
            Assert.Equal(12 + 28, colt.TriangleCount); // a box and an eight-sided cylinder merged into one mesh
        }
    }

    [Fact]
    public void A_build_with_errors_packs_nothing_and_never_writes_into_content()
    {
        using var fixture = new ContentFixture();
        // The snapshot holds write times too, so a build that rewrote a source with equal bytes
        // would still fail.
        var before = Snapshot(fixture.ContentRoot);
        fixture.Build();
        Assert.Equal(before, Snapshot(fixture.ContentRoot));

        using var broken = new ContentFixture();
        broken.Edit("core/tables/Wagon.tsv", "1,2", "1,9");
        var store = Publisher.Build(broken.Options);
        Assert.Contains(
            store.Errors,
            e => e.ToString().StartsWith("content/core/tables/Wagon.tsv:3:", StringComparison.Ordinal)
        );
        // The output folders must not even be created when the sources have errors, so a failed
        // first build cannot be taken for a finished one.
        Assert.False(Directory.Exists(broken.Out("store")));
        Assert.False(Directory.Exists(broken.Out("builtin")));
        Assert.False(Directory.Exists(broken.Out("patch")));
    }

    [Fact]
    public async Task Builds_run_at_once_into_one_folder_each_finish_and_leave_one_sound_set()
    {
        using var fixture = new ContentFixture();
        // ToArray starts all three tasks at once. They share one options object and so the same
        // output folder.
        var builds = Enumerable.Range(0, 3).Select(_ => Task.Run(() => Publisher.Build(fixture.Options))).ToArray();
        // The time limit turns builds that wait on each other for ever into a failed test instead
        // of a hung run.
        var results = await Task.WhenAll(builds).WaitAsync(TimeSpan.FromMinutes(2));
        Assert.All(results, r => Assert.Empty(r.Errors));

        var again = Publisher.Build(fixture.Options);
        Assert.Empty(again.Errors);
        // A further build that rewrites nothing shows that the record and the packages left behind
        // agree. The check after it makes sure that no temporary file was left either.
        Assert.Empty(again.Rewritten);
        Assert.Empty(Directory.EnumerateFiles(fixture.OutputRoot, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_broken_picture_fails_with_its_file_and_line()
    {
        using var fixture = new ContentFixture();
        fixture.Write("core/art/bad.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\">\n<rect width=\"4\"\n</svg>");
        var store = Publisher.Build(fixture.Options);
        Assert.Contains(
            store.Errors,
            e => e.ToString().StartsWith("content/core/art/bad.svg:3: not a valid SVG", StringComparison.Ordinal)
        );
    }

    [Fact]
    public void A_picture_that_names_its_path_is_packed_there_and_nowhere_else()
    {
        using var fixture = new ContentFixture();
        fixture.Write(
            "core/art/tab.svg",
            """<svg xmlns="http://www.w3.org/2000/svg" width="8" height="8"><rect width="8" height="8"/></svg>"""
        );
        // The yaml size wins over the 8x8 of the SVG itself. The path changes the asset's name but
        // not its package: the picture still goes into core art, the package of the folder its
        // source lies in.
        fixture.Write("core/art/tab.yaml", "size: [24, 16]\npath: Assets/Res/UI/EventTabIcon/tab.png\n");
        var store = fixture.Build();
        Assert.Empty(store.Errors);
        using var art = Open(fixture.Out("builtin/assetbundles"), "assets/res/art/core.assetbundle");
        using (var bitmap = SKBitmap.Decode(art.Read("Assets/Res/UI/EventTabIcon/tab.png")))
            Assert.Equal((24, 16), (bitmap.Width, bitmap.Height));
        Assert.False(art.Contains("Assets/Res/Art/Core/tab.png"));

        // What named the picture by its feature's folder no longer finds it.
        fixture.Write("core/art/dot.yaml", "path: Assets/Res/UI/EventTabIcon/dot.png\n");
        // Contains compares whole messages here but allows others beside it, which is needed
        // because the Item table names the same picture.
        Assert.Contains(
            "content/core/ui/Cell.yaml:3: Image.Sprite: unknown asset Assets/Res/Art/Core/dot.png",
            fixture.Check().Select(e => e.ToString())
        );
    }

    [Fact]
    public void A_rebuild_touches_only_the_package_whose_source_changed()
    {
        using var fixture = new ContentFixture();
        var first = fixture.Build();
        // The eight are the packages of the list, as nothing is there yet to reuse.
        Assert.Equal(8, first.Rewritten.Count);
        var output = Snapshot(fixture.OutputRoot);

        var again = fixture.Build();
        Assert.Empty(again.Rewritten);
        // No picture is drawn again when its sources are unchanged, so the drawn result must be
        // kept between builds.
        Assert.Equal(0, again.PicturesDrawn);
        Assert.Equal(output, Snapshot(fixture.OutputRoot));

        fixture.Edit("hero/ui/PnlHero.yaml", "Spacing: 4", "Spacing: 6");
        var changed = fixture.Build();
        Assert.Equal(["assets/res/ui/hero.assetbundle"], changed.Rewritten);
        Assert.Equal(0, changed.PicturesDrawn);
        var after = Snapshot(fixture.OutputRoot);
        // Takes the files that are new or differ in hash or write time. A file that vanished would
        // not show up, because only the later snapshot is walked. Sorting makes the order fit for
        // comparing.
        var touched = after
            .Keys.Where(k => !output.TryGetValue(k, out var old) || old != after[k])
            .Order(StringComparer.Ordinal);
        // One changed package is written in three places: store, built-in set and patch. Both
        // package lists change with its hash, and the build record changes too. The asset list and
        // the manifest stay untouched, as no asset moved and no dependency changed.
        Assert.Equal(
            [
                "builtin/assetbundles/assetbundle_list.json",
                "builtin/assetbundles/assets/res/ui/hero.assetbundle",
                "cache/state.json",
                "patch/win64/patch_1.0.0/assetbundles/assetbundle_list.json",
                "patch/win64/patch_1.0.0/assetbundles/assets/res/ui/hero.assetbundle",
                "store/assets/res/ui/hero.assetbundle",
            ],
            touched
        );

        // UI packages name the picture by its path, so a new size redraws one picture and rewrites
        // core art alone, though core UI depends on it.
        fixture.Edit("core/art/panel.yaml", "size: [48, 40]", "size: [64, 40]");
        var picture = fixture.Build();
        Assert.Equal(1, picture.PicturesDrawn);
        Assert.Equal(["assets/res/art/core.assetbundle"], picture.Rewritten);
    }

    [Fact]
    public void Publishing_adds_a_newer_patch_whose_unchanged_packages_keep_their_bytes()
    {
        using var fixture = new ContentFixture();
        fixture.Build();
        var builtin = Snapshot(fixture.Out("builtin"));

        // The edit touches the English text only, so lang.en is the one package that may differ.
        // PublishPatch packs the edited sources itself; no build runs in between.
        fixture.Edit("core/text.tsv", "General Store", "Trading Post");
        var (store, published) = Publisher.PublishPatch(fixture.Options);
        Assert.Empty(store.Errors);
        Assert.Equal("1.0.1", published!.Version);
        Assert.Equal(["assets/l10n/lang.en"], published.Changed);
        Assert.Empty(published.Removed);
        // The first version is the base of the built-in set and stays at 1.0.0. The second moves
        // to the newest patch.
        Assert.Equal(
            new VersionInfo("1.0.0", "1.0.1"),
            VersionInfo.FromJson(File.ReadAllBytes(fixture.Out("patch/win64/versionInfo.json")))
        );

        var old = fixture.Out("patch/win64/patch_1.0.0/assetbundles");
        var next = fixture.Out("patch/win64/patch_1.0.1/assetbundles");
        var oldList = PackageList.FromJson(File.ReadAllBytes(Path.Combine(old, PackageList.kFileName)));
        var newList = PackageList.FromJson(File.ReadAllBytes(Path.Combine(next, PackageList.kFileName)));
        // A patch folder holds the full set of packages, not just the changed ones.
        Assert.Equal(oldList.Files.Keys, newList.Files.Keys);
        foreach (var name in newList.Files.Keys)
        {
            var same = File.ReadAllBytes(Path.Combine(old, name))
                .AsSpan()
                .SequenceEqual(File.ReadAllBytes(Path.Combine(next, name)));
            // The expected value flips by name: lang.en must differ between the patches and the
            // other packages must be equal.
            Assert.Equal(name != "assets/l10n/lang.en", same);
        }
        Assert.Equal(builtin, Snapshot(fixture.Out("builtin"))); // the shipped set stays as it was

        // Publishing without an edit still makes a new version, with an empty list of changes, and
        // leaves the earlier patch folder in place.
        var (_, second) = Publisher.PublishPatch(fixture.Options);
        Assert.Equal("1.0.2", second!.Version);
        Assert.Empty(second.Changed);
        Assert.True(Directory.Exists(fixture.Out("patch/win64/patch_1.0.1")));

        fixture.Build(); // a build resets the host to the base version
        Assert.Equal(["patch_1.0.0"], Directory.GetDirectories(fixture.Out("patch/win64")).Select(Path.GetFileName));
    }

    [Fact]
    public void The_audio_banks_the_build_makes_are_in_the_asset_list_and_in_their_package()
    {
        using var fixture = new ContentFixture();
        // The plain fixture yields no audio package, so three sound sources are copied from the
        // repository's content, found by searching from the folder of the test binaries.
        var shipped = Path.Combine(
            BuildOptions.FindRepository(AppContext.BaseDirectory)!,
            "content",
            "audio",
            "sounds"
        );
        foreach (var name in new[] { "settings.txt", "buses.txt", "ui/ui_click.sound" })
            fixture.Write("audio/sounds/" + name, File.ReadAllText(Path.Combine(shipped, name)));
        fixture.Build();
        var folder = fixture.Out("builtin/assetbundles");
        var assets = AssetList.FromJson(File.ReadAllBytes(Path.Combine(folder, AssetList.kFileName)));
        foreach (var bank in new[] { "master.bytes", "master.strings.bytes", "ui.bytes" })
        {
            Assert.Equal("assets/res/audio.assetbundle", assets.Files["assets/res/audio/" + bank]);
            using var reader = Open(folder, "assets/res/audio.assetbundle");
            Assert.True(reader.Contains("assets/res/audio/" + bank), bank);
        }
    }

    [Fact]
    public void Publishing_before_any_build_is_refused()
    {
        using var fixture = new ContentFixture();
        var (store, published) = Publisher.PublishPatch(fixture.Options);
        // A refusal is reported as an error and a null patch, not as an exception. Single also
        // fails when there is more than one error.
        Assert.Null(published);
        Assert.Contains("run build first", Assert.Single(store.Errors).Message);
    }

    [Fact]
    public void An_output_folder_inside_the_content_or_around_it_is_refused()
    {
        using var fixture = new ContentFixture();
        // Covers the three ways to overlap: output inside the content, output equal to it, and
        // output around it. The with expression copies the options, so the fixture's own stay
        // unchanged.
        foreach (var output in new[] { Path.Combine(fixture.ContentRoot, "out"), fixture.ContentRoot, fixture.Root })
        {
            var store = Publisher.Build(fixture.Options with { OutputRoot = output });
            Assert.Contains("must not contain each other", Assert.Single(store.Errors).Message);
        }
        // The refusal must come before the folder is made, or a stray folder would be left among
        // the sources.
        Assert.False(Directory.Exists(Path.Combine(fixture.ContentRoot, "out")));
        Assert.Empty(fixture.Check());
    }

    [Fact]
    public void A_damaged_build_record_costs_a_full_rewrite_and_nothing_else()
    {
        using var fixture = new ContentFixture();
        fixture.Build();
        // The JSON is cut off in the middle, so it cannot be parsed. The build must then act as if
        // it had no record and rewrite all eight packages.
        File.WriteAllText(fixture.Out("cache/state.json"), "{\"packages\":");
        var again = fixture.Build();
        Assert.Equal(8, again.Rewritten.Count);
        var list = PackageList.FromJson(File.ReadAllBytes(fixture.Out("builtin/assetbundles/assetbundle_list.json")));
        foreach (var (name, info) in list.Files)
            Assert.Equal(
                info.Md5,
                Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(fixture.Out("builtin/assetbundles/" + name))))
            );
    }

    /// <summary>Every file below a folder with its bytes' hash and its write time.</summary>
    static Dictionary<string, (string, DateTime)> Snapshot(string folder) =>
        Directory
            .EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(
                f => Path.GetRelativePath(folder, f).Replace('\\', '/'),
                f => (Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(f))), File.GetLastWriteTimeUtc(f))
            );
}
