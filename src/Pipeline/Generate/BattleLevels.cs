/*
 * Builds one YAML model for each row of the levels table, using the landscapes and the ready-made
 * node lines of two more tables. Run checks a row, makes a Level with its own random source from
 * the row's seed, and then both Run and the Level's methods append to the same list of lines, so
 * the order of calls is the order of the text. That order also decides which random numbers each
 * piece gets: adding, moving or resizing one scatter call changes what follows it in that level.
 * Problems go to the error list with the table's line, and a row that is skipped does not stop the
 * others from being checked.
 */
using System.Globalization;
using Dustwell.Content;

namespace Dustwell.Pipeline.Generate;

/// <summary>
/// The battle levels (battle/models/s40*.yaml) from content/battle/gen: the ground and the field, the props of the
/// level's landscape scattered by its seed, far landmarks, a level's own set piece (a barn, a street, a river), and
/// for the mounted ones the two leapfrogging strips "Cameras/Camera0" and "Camera1".
/// </summary>
sealed class BattleLevels : IGenerator
{
    const string kFeature = "battle";
    public const string kLevels = "levels.tsv";
    public const string kBiomes = "biomes.tsv";
    public const string kSetPieces = "setpieces.tsv";

    /// <summary>
    /// Ground, Patch and Rim are colors; Near, Props and Far are lists of piece names that must not
    /// be empty, because pieces are picked from them at random.
    /// </summary>
    sealed record Biome(string Ground, string Patch, string Rim, string[] Near, string[] Props, string[] Far);

    /// <summary>The square box nothing is set down in: x from X0 to X1, z from Z0 to Z1, open at the edges.</summary>
    readonly record struct Box(double X0, double X1, double Z0, double Z1)
    {
        public bool Holds(double x, double z) => X0 < x && x < X1 && Z0 < z && z < Z1;
    }

    static string Folder(string contentRoot) => Path.Combine(contentRoot, kFeature, GeneratedContent.kSourceFolder);

    /// <summary>
    /// Only the levels table decides whether the generator runs, yet Run needs all three tables to
    /// make anything.
    /// </summary>
    public bool Applies(string contentRoot) => File.Exists(Path.Combine(Folder(contentRoot), kLevels));

    public IEnumerable<string> Inputs(string contentRoot) =>
        new[] { kLevels, kBiomes, kSetPieces }.Select(f => Path.Combine(Folder(contentRoot), f));

    /// <summary>A number as the levels write it: at most two decimals, trailing zeros dropped.</summary>
    static string Fmt(double v)
    {
        // The zeros go first and the point after: 700.00 becomes "700." and then "700", the point
        // shielding the zeros before it. Anything finer than two decimals is lost, so -0.028 is
        // written as -0.03.
        var text = v.ToString("F2", CultureInfo.InvariantCulture).TrimEnd('0').TrimEnd('.');
        return text;
    }

    static string Fmt(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes one list entry in flow form, for example "  - far_0: { piece: x, turn: 90 }". The two
    /// leading spaces are part of the result, so callers pass only the extra indent. Values are not
    /// quoted or escaped and must already be valid inside braces.
    /// </summary>
    static string Node(string name, params (string Key, string Value)[] values) =>
        $"  - {name}: {{ " + string.Join(", ", values.Select(v => $"{v.Key}: {v.Value}")) + " }";

    static string List(params string[] values) => "[" + string.Join(", ", values) + "]";

    /// <summary>
    /// Halves go to the even digit: 0.25 to one digit gives 0.2.
    /// </summary>
    static double Round(double v, int digits) => Math.Round(v, digits, MidpointRounding.ToEven);

    /// <summary>
    /// The state of one level: its random source, its landscape, the water band to keep clear and
    /// the lines so far. Only Scatter looks at the water, so patches and far pieces can land in the
    /// band.
    /// </summary>
    sealed class Level(SeededScatter rng, Biome biome, (double Z0, double Z1)? water)
    {
        public readonly List<string> Lines = [];

        /// <summary>
        /// Draws points until count of them fit or 5000 tries are used up, so a crowded range can
        /// give fewer than asked. Each refused try still uses two random numbers, which means a
        /// change to the box or the water also shifts later draws.
        /// </summary>
        List<(double X, double Z)> Scatter(int count, (double, double) xr, (double, double) zr, Box avoid)
        {
            var points = new List<(double X, double Z)>();
            for (var tries = 0; points.Count < count && tries < 5000; tries++)
            {
                var x = rng.Between(xr.Item1, xr.Item2);
                var z = rng.Between(zr.Item1, zr.Item2);
                if (avoid.Holds(x, z))
                    continue;
                // Points on the edge of the band are allowed. Z0 must be the smaller number, or no
                // z lies between the two.
                if (water is { } w && w.Z0 < z && z < w.Z1)
                    continue;
                // Compares squared distances, so points stay at least about 2.45 apart: an offset
                // of (2, 1) gives 5 and is refused, (2, 2) gives 8 and is kept. Only points of the
                // same call are compared, so separate groups may come closer to each other.
                if (points.Any(p => (x - p.X) * (x - p.X) + (z - p.Z) * (z - p.Z) < 6))
                    continue;
                points.Add((x, z));
            }
            return points;
        }

        public void Props(
            string[] pieces,
            int count,
            (double, double) xr,
            (double, double) zr,
            string prefix,
            string indent,
            Box avoid,
            (double, double) scale
        )
        {
            // All positions are drawn before the first piece, size or turn. Rounding to a tenth
            // comes after the spacing test, so written distances can differ slightly from the
            // tested ones.
            var points = Scatter(count, xr, zr, avoid);
            for (var i = 0; i < points.Count; i++)
            {
                var piece = rng.Pick(pieces);
                var s = Round(rng.Between(scale.Item1, scale.Item2), 2);
                var turn = rng.From(0, 359);
                Lines.Add(
                    indent
                        + Node(
                            $"{prefix}_{i}",
                            ("piece", piece),
                            ("at", List(Fmt(Round(points[i].X, 1)), "0", Fmt(Round(points[i].Z, 1)))),
                            ("turn", Fmt(turn)),
                            ("scale", Fmt(s))
                        )
                );
            }
        }

        /// <summary>
        /// Lays flat nine-sided discs in the rim color, stretched along x. Unlike Props it tests
        /// neither spacing nor water, so exactly count discs are written and they may overlap.
        /// </summary>
        public void Patches(int count, (double, double) xr, (double, double) zr, string prefix, string indent)
        {
            for (var i = 0; i < count; i++)
            {
                var x = rng.Between(xr.Item1, xr.Item2);
                var z = rng.Between(zr.Item1, zr.Item2);
                var radius = Round(rng.Between(1.5, 4), 1);
                var stretch = Round(rng.Between(1.2, 2.2), 2);
                Lines.Add(
                    indent
                        + Node(
                            $"{prefix}_{i}",
                            ("cylinder", List(Fmt(radius), Fmt(0.01))),
                            ("sides", "9"),
                            ("color", biome.Rim),
                            ("at", List(Fmt(Round(x, 1)), Fmt(-0.028), Fmt(Round(z, 1)))),
                            ("scale", List(Fmt(stretch), "1", "1"))
                        )
                );
            }
        }

        /// <summary>
        /// Sets far landmarks as top-level nodes, 160 to either side, with no spacing or water
        /// test. The piece is picked before its size because the size range depends on it: names
        /// starting with "battle_pine" get 1.6 to 3.0, others 0.7 to 1.3.
        /// </summary>
        public void FarRing(double zmin, double zmax, int count)
        {
            for (var i = 0; i < count; i++)
            {
                var x = rng.Between(-160, 160);
                var z = rng.Between(zmin, zmax);
                var piece = rng.Pick(biome.Far);
                var s = Round(
                    piece.StartsWith("battle_pine", StringComparison.Ordinal)
                        ? rng.Between(1.6, 3.0)
                        : rng.Between(0.7, 1.3),
                    2
                );
                var turn = rng.From(0, 359);
                Lines.Add(
                    Node(
                        $"far_{i}",
                        ("piece", piece),
                        ("at", List(Fmt(Round(x, 1)), "0", Fmt(Round(z, 1)))),
                        ("turn", Fmt(turn)),
                        ("scale", Fmt(s))
                    )
                );
            }
        }
    }

    public void Run(string contentRoot, GeneratedFiles output, List<ContentError> errors)
    {
        var folder = Folder(contentRoot);
        var display = $"content/{kFeature}/{GeneratedContent.kSourceFolder}";
        var biomeTable = SourceTable.Read(
            Path.Combine(folder, kBiomes),
            $"{display}/{kBiomes}",
            ["biome", "ground", "patch", "rim", "near", "props", "far"],
            errors
        );
        var pieceTable = SourceTable.Read(
            Path.Combine(folder, kSetPieces),
            $"{display}/{kSetPieces}",
            ["set", "line"],
            errors
        );
        var levelTable = SourceTable.Read(
            Path.Combine(folder, kLevels),
            $"{display}/{kLevels}",
            ["level", "kind", "biome", "seed", "set", "end", "water", "desc"],
            errors
        );
        // Checked only after all three reads, so one run can report problems from every table.
        if (biomeTable == null || pieceTable == null || levelTable == null)
            return;
        // Empty entries are dropped but spaces are kept: "a,,b" gives two names, while "a, b"
        // gives a second name that starts with a space.
        static string[] Split(string cell) => cell.Split(',', StringSplitOptions.RemoveEmptyEntries);
        var biomes = new Dictionary<string, Biome>(StringComparer.Ordinal);
        // A landscape with an empty list is reported and left out, so each level that uses it is
        // reported as well. If a name appears twice, the later row wins.
        foreach (var (line, row) in biomeTable.Rows)
            if (Split(row["props"]).Length == 0 || Split(row["near"]).Length == 0 || Split(row["far"]).Length == 0)
                errors.Add(
                    new ContentError(biomeTable.Display, line, "a landscape names its near, props and far pieces")
                );
            else
                biomes[row["biome"]] = new Biome(
                    row["ground"],
                    row["patch"],
                    row["rim"],
                    Split(row["near"]),
                    Split(row["props"]),
                    Split(row["far"])
                );
        // Lines of a set keep their table order, and rows of one set need not be adjacent.
        var pieces = pieceTable
            .Rows.GroupBy(r => r.Cells["set"])
            .ToDictionary(g => g.Key, g => g.Select(r => r.Cells["line"]).ToList());

        // A failed row is skipped and the rest go on, but GeneratedContent.Update writes nothing
        // to disk when any error was added, so one bad row holds back all generated files.
        foreach (var (line, row) in levelTable.Rows)
        {
            void Fail(string message) => errors.Add(new ContentError(levelTable.Display, line, message));
            if (!biomes.TryGetValue(row["biome"], out var biome))
            {
                Fail($"biome '{row["biome"]}' is not in {kBiomes}");
                continue;
            }
            // Digits only, from 0 to 4294967295; a sign or a space is refused.
            if (!uint.TryParse(row["seed"], NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
            {
                Fail($"seed '{row["seed"]}' is no whole number");
                continue;
            }
            // An empty cell means no set and is no error. An unknown name is reported, yet the
            // level is still built without it. The returned list is shared by all levels that name
            // the set, so it must only be read.
            List<string> Set(string column)
            {
                if (row[column].Length == 0)
                    return [];
                if (pieces.TryGetValue(row[column], out var set))
                    return set;
                Fail($"{column} '{row[column]}' is no set of {kSetPieces}");
                return [];
            }
            (double, double)? water = null;
            if (row["water"].Length > 0)
            {
                // The smaller z comes first, as in "-20,-14". Spaces around the numbers are
                // accepted.
                var band = row["water"].Split(',');
                if (
                    band.Length != 2
                    || !double.TryParse(band[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var z0)
                    || !double.TryParse(band[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var z1)
                )
                {
                    Fail($"water '{row["water"]}' is two numbers, the band of z kept clear");
                    continue;
                }
                water = (z0, z1);
            }
            var set = Set("set");
            var end = Set("end");
            // A fresh random source per row keeps levels independent: editing one row does not
            // move the pieces of another.
            var level = new Level(new SeededScatter(seed), biome, water);
            // The same list that the Level's methods append to, not a copy; Run's own lines and
            // the scattered ones interleave through it.
            var lines = level.Lines;
            lines.AddRange([$"# {row["desc"]}", "color: sand", "nodes:"]);
            if (row["kind"] == "standing")
            {
                lines.Add(
                    Node(
                        "ground",
                        ("plane", List("700", "700")),
                        ("color", biome.Ground),
                        ("at", List("0", Fmt(-0.03), "0"))
                    )
                );
                lines.Add(
                    Node(
                        "field",
                        ("plane", List("28", "13")),
                        ("color", biome.Patch),
                        ("at", List("0", Fmt(-0.015), "0"))
                    )
                );
                // Two units larger than the field each way, so a border one unit wide shows on
                // every side.
                lines.Add(
                    Node(
                        "field_rim",
                        ("plane", List("30", "15")),
                        ("color", biome.Rim),
                        ("at", List("0", Fmt(-0.02), "0"))
                    )
                );
                // The two spaces line the set's lines up with Node's entries, so a set's text is
                // written from the dash on, with any deeper lines indented relative to it.
                lines.AddRange(set.Select(l => "  " + l));
                level.Patches(14, (-40, 40), (-40, -7), "patch", "");
                // The ranges of these four calls already end at or outside their boxes, for
                // example z up to -7 against a box that starts at -7. Widening a range toward the
                // field is what brings the box into play.
                level.Props(biome.Props, 30, (-40, 40), (-45, -7), "back", "", new Box(-99, 99, -7, 99), (0.8, 1.3));
                level.Props(biome.Near, 6, (-22, 22), (8, 10.5), "near", "", new Box(-99, 99, -99, 8), (0.35, 0.5));
                level.Props(biome.Props, 10, (-30, -13), (-6, 10), "left", "", new Box(-12, 12, -99, 99), (0.8, 1.3));
                level.Props(biome.Props, 10, (13, 30), (-6, 10), "right", "", new Box(-12, 12, -99, 99), (0.8, 1.3));
                level.FarRing(-150, -70, 10);
            }
            else if (row["kind"] == "mounted")
            {
                lines.Add(
                    Node(
                        "ground",
                        ("plane", List("700", "700")),
                        ("color", biome.Ground),
                        ("at", List("0", Fmt(-0.05), "0"))
                    )
                );
                // Comes before the Cameras node is opened, so the landmarks stand once at the top
                // level and belong to neither strip.
                level.FarRing(-160, -90, 12);
                lines.AddRange(["  - Cameras:", "      keep: true", "      children:"]);
                // The strips are 98 long and 98 apart, so they meet end to end: Camera0 covers x
                // from -49 to 49 and Camera1 from -147 to -49. Change the offset and the plane
                // lengths together. Both strips draw from the same random source in turn, so their
                // scatter differs, while names such as "back_0" repeat and are unique only within
                // a strip.
                foreach (var (camera, x) in new[] { ("Camera0", 0), ("Camera1", -98) })
                {
                    lines.AddRange([
                        $"        - {camera}:",
                        "            keep: true",
                        $"            at: [{x}, 0, 0]",
                        "            children:",
                    ]);
                    // Twelve spaces, the column of "children:" above; Node adds two more, which
                    // places its entries under that key.
                    const string indent = "            ";
                    lines.Add(
                        indent
                            + Node(
                                "trail",
                                ("plane", List("98", "9")),
                                ("color", biome.Patch),
                                ("at", List("0", Fmt(-0.02), "0"))
                            )
                    );
                    // The trail is 9 deep and ends at z 4.5. This band is 1.2 deep around 5.1,
                    // from 4.5 to 5.7, so it starts just where the trail stops; the far band
                    // mirrors it. A new trail depth needs new centers for both.
                    lines.Add(
                        indent
                            + Node(
                                "trail_rim_near",
                                ("plane", List("98", Fmt(1.2))),
                                ("color", biome.Rim),
                                ("at", List("0", Fmt(-0.025), Fmt(5.1)))
                            )
                    );
                    lines.Add(
                        indent
                            + Node(
                                "trail_rim_far",
                                ("plane", List("98", Fmt(1.2))),
                                ("color", biome.Rim),
                                ("at", List("0", Fmt(-0.025), Fmt(-5.1)))
                            )
                    );
                    // The set is repeated in both strips, with its positions relative to each
                    // strip.
                    lines.AddRange(set.Select(l => indent + "  " + l));
                    // An x range of 48 either way keeps piece positions one unit short of the
                    // strip's ends at 49.
                    level.Props(
                        biome.Props,
                        22,
                        (-48, 48),
                        (-45, -7),
                        "back",
                        indent,
                        new Box(-99, 99, -7, 99),
                        (0.8, 1.3)
                    );
                    level.Props(
                        biome.Near,
                        6,
                        (-48, 48),
                        (7, 10),
                        "near",
                        indent,
                        new Box(-99, 99, -99, 7),
                        (0.35, 0.5)
                    );
                    level.Patches(10, (-48, 48), (-30, -6), "patch", indent);
                }
            }
            else
            {
                // Lines collected for the row so far are dropped, since nothing reaches the output
                // before the end of the loop.
                Fail($"kind '{row["kind"]}' is standing or mounted");
                continue;
            }
            // Back at top-level indent, which closes the Cameras block in a mounted level: the end
            // set appears once, outside the strips.
            lines.AddRange(end.Select(l => "  " + l));
            // Two rows with the same level name make GeneratedFiles.Write throw instead of adding
            // an error. Lines are joined with a fixed "\n", so the bytes do not depend on the
            // platform.
            output.Write($"{kFeature}/models/{row["level"]}.yaml", string.Join("\n", lines) + "\n");
        }
    }
}
