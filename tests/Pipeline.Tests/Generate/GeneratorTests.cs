/*
 * Runs the content generators over small sources in throwaway folders and checks the files and
 * errors they hand back. HeroSourceFixture lays out a minimal hero source, and its Run collects
 * the output in memory, so tests look up results by path instead of reading them from disk.
 * SideFigureArtTests borrows the fixture's folder, header and marshal row for features that share
 * the hero columns. Repository ties the tests to the checkout: the fixture, the byte comparison
 * and the first-battle test need the shipped content folder. Temporary roots carry a fresh GUID
 * and are removed when their test ends.
 */
using Dustwell.Content;
using Dustwell.LocalServer.Fight;
using Dustwell.Pipeline.Generate;

namespace Dustwell.Pipeline.Tests.Generate;

/// <summary>A content folder holding only the hero generator's sources: the shipped colours and the heroes given.</summary>
sealed class HeroSourceFixture : IDisposable
{
    /// <summary>
    /// Cells are matched to columns by position: the bad-cell test splits this string to find the
    /// index to overwrite. Header and rows therefore must hold the same 26 cells in the same order.
    /// Empty cells keep their tabs, which is why the schoolmarm's row ends in three of them, for
    /// tempo and both voices.
    /// </summary>
    public const string kHeader =
        "id\tname\tfigure\tsex\tskin\that\that_colour\thair\thair_colour\tbeard\tbeard_colour\tshirt\tcoat\tcoat_colour\tlegs\tneck\tneck_colour\thand_r\thand_l\textra\tskill_item\tskill_scale\tskill_turn\tvoice_tempo\tvoice_1\tvoice_2";

    /// <summary>A marshal with a figure and a voice, holding a revolver in each hand.</summary>
    public const string kMarshal =
        "1101\tMarshal Test\tyes\tm\tskin\twide\twhite_hat\tshort\thair_brown\tmoustache\thair_brown\tparchment\tlong\tnavy\tdenim_dark\tbandana\tturquoise\trevolver\trevolver\tstar_badge,belt,spurs\trevolver\t0.55\t-30\t300\tA2 . C3\tE3 D3";

    /// <summary>A schoolmarm with neither figure nor voice.</summary>
    public const string kSchoolmarm =
        "1108\tSchoolmarm Test\tno\tf\tskin\tbonnet\tcream\tbun\thair_blond\t\t\tlilac\tdress\tlilac\tlilac\tbow\twhite\tchalk\tslate\t\tslate\t0.7\t0\t\t\t";

    /// <summary>
    /// The initialiser runs once per fixture, so the GUID stays fixed while the two paths below are
    /// rebuilt from it on each read.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "dustwell-gen-" + Guid.NewGuid().ToString("N"));
    public string ContentRoot => Path.Combine(Root, "content");
    public string Sources => Path.Combine(ContentRoot, HeroArt.kFeature, GeneratedContent.kSourceFolder);

    public HeroSourceFixture(params string[] heroes)
    {
        Directory.CreateDirectory(Sources);
        // The colours come from the repository's table, so a row can use a shipped colour name,
        // and renaming one there can break these tests.
        File.Copy(
            Path.Combine(
                GeneratorTests.Repository(),
                "content",
                HeroArt.kFeature,
                GeneratedContent.kSourceFolder,
                HeroSources.kColours
            ),
            Path.Combine(Sources, HeroSources.kColours)
        );
        File.WriteAllText(
            Path.Combine(Sources, HeroSources.kHeroes),
            kHeader + "\n" + string.Join("\n", heroes) + "\n"
        );
    }

    /// <summary>
    /// Calls the hero generator directly, with no stamp involved. Each call starts with empty
    /// collections, so results of two runs do not mix.
    /// </summary>
    public (GeneratedFiles Files, List<ContentError> Errors) Run()
    {
        var files = new GeneratedFiles();
        var errors = new List<ContentError>();
        new HeroArt().Run(ContentRoot, files, errors);
        return (files, errors);
    }

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, hence the check.
        if (Directory.Exists(Root))
            Directory.Delete(Root, true);
    }
}

public sealed class GeneratorTests
{
    /// <summary>
    /// Climbs from the test binaries' folder through its parents until one holds Dustwell.sln.
    /// Parent is null at the top of the drive, which ends the loop and leads to the exception.
    /// </summary>
    public static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Dustwell.sln")))
                return dir.FullName;
        throw new DirectoryNotFoundException("no repository above the test folder");
    }

    static string Text(GeneratedFiles files, string path) => System.Text.Encoding.UTF8.GetString(files.Files[path]);

    [Fact]
    public void A_hero_line_makes_its_pictures_figure_model_voice_and_skill_tile()
    {
        using var fixture = new HeroSourceFixture(HeroSourceFixture.kMarshal, HeroSourceFixture.kSchoolmarm);
        var (files, errors) = fixture.Run();
        Assert.Empty(errors);
        // Narrowed to the art folder, so that a model or figure file cannot satisfy the picture
        // checks.
        var art = files.Files.Keys.Where(k => k.StartsWith("hero_art/art/", StringComparison.Ordinal)).ToHashSet();
        foreach (var id in new[] { 1101, 1108 })
        foreach (var name in new[] { "head", "icon", "body" })
        {
            Assert.Contains($"hero_art/art/{name}_{id}.svg", art);
            Assert.Contains($"hero_art/art/{name}_{id}.yaml", art);
        }
        Assert.Contains("hero_art/art/skill_sk1101.svg", art);
        Assert.Contains("hero_art/art/skill_sk1108.svg", art);

        // Only the hero with a figure has one: a picture a part, hung in draw order, the legs outside the upper body.
        string[] parts = ["back", "legs", "torso", "arm_l", "arm_r", "head"];
        Assert.All(parts, p => Assert.Contains($"hero_art/art/fig_1101_{p}.svg", art));
        Assert.DoesNotContain(art, a => a.StartsWith("hero_art/art/fig_1108", StringComparison.Ordinal));
        var figure = Text(files, "hero_art/figures/fig_1101/fig_1101.yaml");
        // Position of each part's entry in the figure text, in the order of parts; IndexOf gives
        // -1 for a part that is missing, which the next check rules out.
        var order = parts.Select(p => figure.IndexOf($"- {p}: ", StringComparison.Ordinal)).ToList();
        Assert.DoesNotContain(-1, order);
        // Zipping the list with itself shifted by one compares neighbours: torso before arm_l,
        // arm_l before arm_r, arm_r before head. Back and legs are skipped here.
        Assert.True(order.Skip(2).Zip(order.Skip(3)).All(p => p.First < p.Second), figure);
        // The legs' entry must come before the upper body's. A figure without an upper node fails
        // as well, since IndexOf would give -1 and order[1] is 0 or more.
        Assert.True(order[1] < figure.IndexOf("- upper:", StringComparison.Ordinal));

        // The model wears and holds what the line says, in the models' palette names.
        var model = Text(files, "hero_art/models/101101.yaml");
        // The row's navy turns into hero_navy here, and white_hat into hero_white below: colour
        // cells are translated to palette names and replace the piece's own colours.
        Assert.Contains("  - coat: { piece: coat_duster, colors: { duster: hero_navy } }", model);
        Assert.Contains(
            "  - hat: { bone: head, piece: hat_wide, at: [0, 0.39, 0], turn: [-6, 0, 4], colors: { felt_tan: hero_white } }",
            model
        );
        Assert.Contains("  - held_r: { bone: hand_r, piece: revolver, at: [0, -0.06, 0.02], scale: 1.3 }", model);
        Assert.Contains("  - held_l: { bone: hand_l, piece: revolver,", model);
        Assert.Contains("hero_art/models/101108.yaml", files.Files.Keys);

        // Both hands hold a revolver, the left one mirrored; the spurs are drawn on the boots.
        var arms = Text(files, "hero_art/art/fig_1101_arm_l.svg") + Text(files, "hero_art/art/fig_1101_arm_r.svg");
        // The hands mirror each other about x = 200: 200 - 88 = 112 and 200 + 88 = 288, with
        // opposite angles. The scale of -1 in x flips the picture of the revolver itself.
        Assert.Contains("translate(112 432) rotate(-150) scale(-1 1)", arms);
        Assert.Contains("translate(288 432) rotate(150)", arms);
        Assert.Contains("<line x1=\"140\" y1=\"584\"", Text(files, "hero_art/art/fig_1101_legs.svg"));

        // The voice lines of the hero that has them, in the hero bank; none for the other.
        Assert.Contains("notes: A2 . C3\n", Text(files, "audio/sounds/hero/vo_1101_1.sound"));
        Assert.Contains("notes: E3 D3\n", Text(files, "audio/sounds/hero/vo_1101_2.sound"));
        // The schoolmarm's voice cells are empty, which must give no sound file and, by the empty
        // error list above, no complaint.
        Assert.DoesNotContain(files.Files.Keys, k => k.Contains("vo_1108", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("hat", "stetson", "hat 'stetson' is none of")]
    [InlineData("hand_r", "lute", "hand_r 'lute' is no thing a hand can hold")]
    [InlineData("extra", "belt,halo", "extra 'halo' is none of")]
    [InlineData("skill_scale", "big", "skill_scale 'big' is no number")]
    [InlineData("figure", "maybe", "figure is yes or no")]
    [InlineData("coat_colour", "plaid", "coat_colour 'plaid' is no colour of colours.tsv")]
    public void A_bad_cell_fails_with_the_file_and_line_of_its_hero(string column, string value, string message)
    {
        // Starts from a valid schoolmarm row and spoils one cell, so the single error expected
        // below can come from that cell alone.
        var columns = HeroSourceFixture.kHeader.Split('\t');
        var cells = HeroSourceFixture.kSchoolmarm.Split('\t');
        cells[Array.IndexOf(columns, column)] = value;
        using var fixture = new HeroSourceFixture(HeroSourceFixture.kMarshal, string.Join('\t', cells));
        var (files, errors) = fixture.Run();
        var error = Assert.Single(errors);
        Assert.Equal("content/hero_art/gen/heroes.tsv", error.File);
        // Header, marshal, schoolmarm: the spoilt row is the third line.
        Assert.Equal(3, error.Line);
        // Compares the beginning only, which leaves the message free to go on, for example with
        // the allowed values after "is none of".
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
        // The marshal's row is good, yet nothing may come out: one bad hero withholds the output
        // of the whole sheet.
        Assert.Empty(files.Files);
    }

    [Theory]
    [InlineData(
        "skill_fx/gen/records.json",
        "{\n \"fx_a\": {\"_delayTime\": 0.1},\n \"fx_b\": {\"_delayTime\": ,}\n}\n",
        3
    )]
    [InlineData("big_map/gen/FightData.json", "{\n  \"Head\": {},\n  \"Rounds\": [],\n  \"Tail\": 1\n}\n", 4)]
    public void A_json_source_that_does_not_read_fails_with_its_file_and_line(string source, string text, int line)
    {
        var root = Path.Combine(Path.GetTempPath(), "dustwell-gen-" + Guid.NewGuid().ToString("N"));
        try
        {
            var content = Path.Combine(root, "content");
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(content, source))!);
            File.WriteAllText(Path.Combine(content, source), text);
            var errors = new List<ContentError>();
            // Goes through the full update instead of one generator, because the stamp checked
            // below belongs to that path.
            GeneratedContent.Update(content, Path.Combine(root, "generated"), errors);
            var error = Assert.Single(errors);
            Assert.Equal("content/" + source, error.File);
            Assert.Equal(line, error.Line);
            // A failed update must leave no stamp, or the next one could take the folder for up to
            // date and hide the error.
            Assert.False(File.Exists(Path.Combine(root, "generated", ".stamp")));
        }
        finally
        {
            if (Directory.Exists(root))
                Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_level_scatters_its_props_with_the_draws_of_its_seed()
    {
        // The levels were laid out with these draws: a new scatter would move every prop of every level.
        var first = new SeededScatter(1);
        // Exact doubles, with no tolerance: the same seed must yield the same sequence, and a
        // different order or number of draws shows up here first.
        Assert.Equal(
            [0.13436424411240122, 0.8474337369372327, 0.763774618976614],
            [first.Fraction(), first.Fraction(), first.Fraction()]
        );
        var picks = new SeededScatter(7);
        // A thousand draws over 360 values should come close to both ends without leaving them.
        // The seed is fixed, so the outcome is the same on each run.
        var turns = Enumerable.Range(0, 1000).Select(_ => picks.From(0, 359)).ToList();
        Assert.InRange(turns.Min(), 0, 2);
        Assert.InRange(turns.Max(), 357, 359);

        var root = Path.Combine(Path.GetTempPath(), "dustwell-gen-" + Guid.NewGuid().ToString("N"));
        try
        {
            var sources = Path.Combine(root, "content", "battle", GeneratedContent.kSourceFolder);
            Directory.CreateDirectory(sources);
            File.WriteAllText(
                Path.Combine(sources, BattleLevels.kBiomes),
                "biome\tground\tpatch\trim\tnear\tprops\tfar\nland\tsand\tearth\tdry\tshrub\tcactus,rock\tmesa\n"
            );
            File.WriteAllText(
                Path.Combine(sources, BattleLevels.kSetPieces),
                "set\tline\ncamp\t- fire: { piece: campfire }\n"
            );
            File.WriteAllText(
                Path.Combine(sources, BattleLevels.kLevels),
                "level\tkind\tbiome\tseed\tset\tend\twater\tdesc\ns1\tstanding\tland\t7\tcamp\t\t\tA test field.\ns2\tmounted\tswamp\t8\t\t\t\tNo such land.\n"
            );
            var files = new GeneratedFiles();
            var errors = new List<ContentError>();
            new BattleLevels().Run(Path.Combine(root, "content"), files, errors);
            var error = Assert.Single(errors);
            Assert.Equal(("content/battle/gen/levels.tsv", 3), (error.File, error.Line));
            // Unlike the hero sheet, one bad level does not hold back the others: s1 is still made
            // beside the error for s2.
            var level = Text(files, "battle/models/s1.yaml");
            Assert.StartsWith(
                "# A test field.\ncolor: sand\nnodes:\n  - ground: { plane: [700, 700], color: sand, at: [0, -0.03, 0] }\n",
                level
            );
            // The set piece's line is copied as it stands into the node list, indented to fit, so
            // its text has to be valid model source.
            Assert.Contains("\n  - fire: { piece: campfire }\n", level);
            Assert.Equal(30, level.Split('\n').Count(l => l.StartsWith("  - back_", StringComparison.Ordinal)));
            Assert.Equal(10, level.Split('\n').Count(l => l.StartsWith("  - far_", StringComparison.Ordinal)));
        }
        finally
        {
            if (Directory.Exists(root))
                Directory.Delete(root, true);
        }
    }

    [Fact]
    public void The_repository_generates_the_same_bytes_every_time_and_only_when_a_source_changes()
    {
        var content = Path.Combine(Repository(), "content");
        var root = Path.Combine(Path.GetTempPath(), "dustwell-generated-" + Guid.NewGuid().ToString("N"));
        try
        {
            var errors = new List<ContentError>();
            var first = Path.Combine(root, "first");
            var second = Path.Combine(root, "second");
            // Update hands back the folder it was given, here freshly filled and stamped.
            Assert.Equal(first, GeneratedContent.Update(content, first, errors));
            GeneratedContent.Write(content, second, errors);
            Assert.Empty(errors);
            // The stamp is left out for the first folder but not for the second, so the comparison
            // below also requires that Write leaves no stamp.
            var files = Directory
                .GetFiles(first, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(first, f))
                .Where(f => f != ".stamp")
                .Order(StringComparer.Ordinal)
                .ToList();
            // A floor on the count keeps the comparisons from passing on an empty or mostly
            // missing output.
            Assert.True(files.Count > 700, $"{files.Count} files");
            Assert.Equal(
                files,
                Directory
                    .GetFiles(second, "*", SearchOption.AllDirectories)
                    .Select(f => Path.GetRelativePath(second, f))
                    .Order(StringComparer.Ordinal)
            );
            Assert.All(
                files,
                f => Assert.Equal(File.ReadAllBytes(Path.Combine(first, f)), File.ReadAllBytes(Path.Combine(second, f)))
            );

            // Unchanged sources: nothing is written again, and a file the generators no longer make goes.
            var body = Path.Combine(first, "hero_art", "art", "body_1101.svg");
            // The write time is the witness for the rest of the test: it must survive both further
            // updates.
            var written = File.GetLastWriteTimeUtc(body);
            File.WriteAllText(Path.Combine(first, "hero_art", "art", "stray.svg"), "<svg/>");
            GeneratedContent.Update(content, first, errors);
            Assert.Equal(written, File.GetLastWriteTimeUtc(body));
            // Without its stamp the folder has to be generated again. That run removes the stray
            // file, yet body_1101.svg has the same bytes as before and must keep its write time.
            File.Delete(Path.Combine(first, ".stamp"));
            GeneratedContent.Update(content, first, errors);
            Assert.False(File.Exists(Path.Combine(first, "hero_art", "art", "stray.svg")));
            Assert.Equal(written, File.GetLastWriteTimeUtc(body));
            Assert.Empty(errors);
        }
        finally
        {
            if (Directory.Exists(root))
                Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// The scripted first battle that the world map plays at the town during the opening is a recording of the
    /// server's own showcase win, framed as the game server sends it. Its text source must be exactly that; with
    /// DUSTWELL_WRITE_FIGHTDATA=1 the test writes the source afresh.
    /// </summary>
    [Fact]
    public void The_first_battle_source_is_the_showcase_win_in_game_server_frames()
    {
        var tables = new FightTables(new LocalServer.Tables.TsvContentTables(Path.Combine(Repository(), "content")));
        // Head and rounds are built once and serve both forms compared below, the binary frames
        // and the text.
        var (head, rounds) = new Showcase(tables).Build(true).ToMessages("roundfight", 3);
        using var expected = new MemoryStream();
        // Frame order matters: the head goes first, then the rounds as they were fought.
        expected.Write(Protocol.Net.ProtocolProxy.EncodeFrame(head));
        foreach (var round in rounds)
            expected.Write(Protocol.Net.ProtocolProxy.EncodeFrame(round));

        var path = Path.Combine(
            Repository(),
            "content",
            "big_map",
            GeneratedContent.kSourceFolder,
            FightRecording.kSource
        );
        // Writing does not skip the checks: the fresh text is read back and must still encode to
        // the expected frames.
        if (Environment.GetEnvironmentVariable("DUSTWELL_WRITE_FIGHTDATA") == "1")
            File.WriteAllText(path, FightRecording.Text(head, rounds));
        Assert.True(File.Exists(path), $"{path} is missing");
        Assert.Equal(FightRecording.Text(head, rounds), File.ReadAllText(path));
        // The text check alone would miss a faulty encoder, so the file's text is also encoded and
        // compared byte by byte with frames made straight from the messages.
        Assert.Equal(expected.ToArray(), FightRecording.Encode(File.ReadAllText(path)));
    }
}

/// <summary>
/// The shopkeepers, the offers' presenters and the escort's merchants are drawn as the heroes are, into their
/// features' own figures and pictures.
/// </summary>
public sealed class SideFigureArtTests
{
    /// <summary>
    /// Each row gives the feature's folder, its table, the prefix of its file names and the art
    /// folder that its sprite paths point to.
    /// </summary>
    public static TheoryData<string, string, string, string> Sheets =>
        new()
        {
            { ShopkeeperArt.kFeature, ShopkeeperArt.kKeepers, "keeper", "Shop" },
            { PresenterArt.kFeature, PresenterArt.kPresenters, "presenter", "Gift" },
            { EscortMerchantArt.kFeature, EscortMerchantArt.kMerchants, "escort_merchant", "Escort" },
        };

    [Theory]
    [MemberData(nameof(Sheets))]
    public void A_line_makes_a_figure_of_the_feature_whose_parts_are_the_features_pictures(
        string feature,
        string table,
        string prefix,
        string artFolder
    )
    {
        // No heroes are needed; the fixture serves for its content root and the colours table in
        // it.
        using var fixture = new HeroSourceFixture();
        var sources = Path.Combine(fixture.ContentRoot, feature, GeneratedContent.kSourceFolder);
        Directory.CreateDirectory(sources);
        var marshal = HeroSourceFixture.kMarshal.Split('\t');
        // The id becomes part of the output names, so the first row gives keeper_3 and the like.
        marshal[0] = "3";
        File.WriteAllText(
            Path.Combine(sources, table),
            HeroSourceFixture.kHeader + "\n" + string.Join('\t', marshal) + "\n"
        );
        var files = new GeneratedFiles();
        var errors = new List<ContentError>();
        // The last arm takes whatever the first two do not, so a feature added to Sheets needs an
        // arm of its own or it would run the merchants' generator.
        IGenerator generator = feature switch
        {
            ShopkeeperArt.kFeature => new ShopkeeperArt(),
            PresenterArt.kFeature => new PresenterArt(),
            _ => new EscortMerchantArt(),
        };
        Assert.True(generator.Applies(fixture.ContentRoot));
        generator.Run(fixture.ContentRoot, files, errors);
        Assert.Empty(errors);
        var figure = System.Text.Encoding.UTF8.GetString(files.Files[$"{feature}/figures/{prefix}_3/{prefix}_3.yaml"]);
        Assert.Contains($"Sprite: Assets/Res/Art/{artFolder}/{prefix}_3_head.png", figure);
        Assert.Contains($"{feature}/art/{prefix}_3_legs.svg", files.Files.Keys);
        // Drawing like a hero must not write into the heroes' feature.
        Assert.DoesNotContain(files.Files.Keys, k => k.StartsWith("hero_art/", StringComparison.Ordinal));
    }
}
