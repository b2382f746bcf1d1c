/*
 * Reads the heroes and the colours from tab-separated text and turns them into checked records.
 * SourceTable.Read splits a file into rows keyed by column name, and HeroSources.Read takes the
 * colours first, because the hero rows refer to them. Problems are added to the caller's error
 * list, and reading goes on where it can, so one run shows many of them. The allowed kinds come
 * from HeroParts and HeroPictures, which ties the text files to what can be drawn. If anything was
 * wrong the result is null, never a partly filled set.
 */
using System.Globalization;
using Dustwell.Content;

namespace Dustwell.Pipeline.Generate;

/// <summary>A hero's hat, hair, beard, coat or neckwear: its kind and its colour.</summary>
sealed record Worn(string Kind, string Colour);

/// <summary>The signature skill's icon: what the hero holds, drawn at a scale and turn on its tile.</summary>
sealed record SkillMotif(string Item, double Scale, int Turn);

/// <summary>A hero's voice lines: the tempo and two lines of notes ("." a rest).</summary>
sealed record VoiceLines(int Tempo, string First, string Second);

/// <summary>One hero as its pictures, figure, model and voice are drawn: what it wears and carries.</summary>
sealed record HeroLook
{
    /// <summary>
    /// Unique within one file. HeroPictures takes the camp from its hundreds digit.
    /// </summary>
    public required int Id { get; init; }
    public required string Name { get; init; }
    public required bool Figure { get; init; }
    public required bool Female { get; init; }
    /// <summary>
    /// A colour name or a #rrggbb value, as written in the file; HeroSources.Colour turns it into
    /// hex. The other colours of this record are kept the same way.
    /// </summary>
    public required string Skin { get; init; }
    public required Worn Hat { get; init; }
    public required Worn Hair { get; init; }
    /// <summary>
    /// Null when the beard cell is empty. Hair and neckwear are never null and use the kind "none"
    /// instead.
    /// </summary>
    public required Worn? Beard { get; init; }
    public required string Shirt { get; init; }
    public required Worn Coat { get; init; }
    public required string Legs { get; init; }
    public required Worn Neck { get; init; }
    /// <summary>
    /// Null for an empty hand, otherwise a key of HeroParts.kHold.
    /// </summary>
    public required string? HandR { get; init; }
    public required string? HandL { get; init; }
    public required IReadOnlySet<string> Extra { get; init; }
    public required SkillMotif Skill { get; init; }
    /// <summary>
    /// Null when the hero's voice_tempo cell is empty.
    /// </summary>
    public VoiceLines? Voice { get; init; }

    /// <summary>
    /// Only 'r' means the right hand; any other character gives the left.
    /// </summary>
    public string? Held(char side) => side == 'r' ? HandR : HandL;
}

/// <summary>
/// The generators' text sources: tab-separated, a header line of column names, one record a line. A cell that does
/// not read fails with its file and line.
/// </summary>
sealed class SourceTable
{
    /// <summary>
    /// The name used for the file in error messages, which may differ from the path it was read
    /// from.
    /// </summary>
    public required string Display { get; init; }
    public required IReadOnlyList<(int Line, Dictionary<string, string> Cells)> Rows { get; init; }

    /// <summary>
    /// Null means that the file or a needed column is missing. A row with too many cells is
    /// reported and left out, but the table is still returned, so a caller has to look at errors as
    /// well.
    /// </summary>
    public static SourceTable? Read(
        string path,
        string display,
        IReadOnlyList<string> columns,
        List<ContentError> errors
    )
    {
        if (!File.Exists(path))
        {
            errors.Add(new ContentError(display, 0, "missing"));
            return null;
        }
        // Splitting at the line feed and trimming the carriage return accepts both kinds of line
        // ending. An empty file still gives one empty line, so the header can be read and is
        // reported for its missing columns.
        var lines = File.ReadAllText(path).Split('\n');
        var header = lines[0].TrimEnd('\r').Split('\t');
        // Columns are found by name, so their order is free and further ones are allowed.
        var missing = columns.Where(c => !header.Contains(c)).ToList();
        if (missing.Count > 0)
        {
            errors.Add(new ContentError(display, 1, $"no column {string.Join(", ", missing)}"));
            return null;
        }
        var rows = new List<(int, Dictionary<string, string>)>();
        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0)
                continue;
            var cells = line.Split('\t');
            // Too many cells often means a stray tab that has shifted the values, so the row isn't
            // guessed at. Too few are fine: in the colour file, a row with only a name and a hex
            // gets "" for model.
            if (cells.Length > header.Length)
            {
                errors.Add(new ContentError(display, i + 1, $"{cells.Length} cells, but {header.Length} columns"));
                continue;
            }
            var row = new Dictionary<string, string>(StringComparer.Ordinal);
            for (var c = 0; c < header.Length; c++)
                row[header[c]] = c < cells.Length ? cells[c] : "";
            rows.Add((i + 1, row));
        }
        return new SourceTable { Display = display, Rows = rows };
    }
}

/// <summary>The heroes and colours of content/hero_art/gen: the sources every hero picture, figure and model is drawn from.</summary>
sealed class HeroSources
{
    public const string kHeroes = "heroes.tsv";
    public const string kColours = "colours.tsv";

    /// <summary>
    /// Each column that Read looks up must be listed here. Then a file without it is reported by
    /// name, where otherwise the row lookup would throw.
    /// </summary>
    static readonly string[] kHeroColumns =
    [
        "id",
        "name",
        "figure",
        "sex",
        "skin",
        "hat",
        "hat_colour",
        "hair",
        "hair_colour",
        "beard",
        "beard_colour",
        "shirt",
        "coat",
        "coat_colour",
        "legs",
        "neck",
        "neck_colour",
        "hand_r",
        "hand_l",
        "extra",
        "skill_item",
        "skill_scale",
        "skill_turn",
        "voice_tempo",
        "voice_1",
        "voice_2",
    ];

    public required IReadOnlyList<HeroLook> Heroes { get; init; }

    /// <summary>Colour name to hex, in the order written.</summary>
    public required IReadOnlyDictionary<string, string> Colours { get; init; }

    /// <summary>Colour name to the models' palette name, where that differs.</summary>
    public required IReadOnlyDictionary<string, string> Palette { get; init; }

    /// <summary>
    /// A text that is no known name comes back unchanged, which lets a #rrggbb value from a hero
    /// row pass straight through.
    /// </summary>
    public string Colour(string name) => Colours.TryGetValue(name, out var hex) ? hex : name;

    public string PaletteName(string name) => Palette.TryGetValue(name, out var other) ? other : name;

    /// <summary>
    /// The display name is joined with "/" on each platform, while the real path uses the
    /// platform's own separator.
    /// </summary>
    public static HeroSources? Read(string folder, string displayFolder, List<ContentError> errors) =>
        Read(
            (Path.Combine(folder, kHeroes), displayFolder + "/" + kHeroes),
            (Path.Combine(folder, kColours), displayFolder + "/" + kColours),
            errors
        );

    /// <summary>Looks of the heroes' kind from another file (the shopkeepers'), in the heroes' colours.</summary>
    public static HeroSources? Read(
        (string Path, string Display) looks,
        (string Path, string Display) colourFile,
        List<ContentError> errors
    )
    {
        // The list may already hold errors from other files, so only those added after this point
        // decide the result.
        var before = errors.Count;
        var colourTable = SourceTable.Read(colourFile.Path, colourFile.Display, ["name", "hex", "model"], errors);
        var colours = new Dictionary<string, string>(StringComparer.Ordinal);
        var palette = new Dictionary<string, string>(StringComparer.Ordinal);
        // A missing table gives no rows here, and the heroes are still read to report their errors
        // in the same run. Colours given by name then fail too, as none are known.
        foreach (var (line, row) in colourTable?.Rows ?? [])
        {
            var name = row["name"];
            var hex = row["hex"];
            // The first row of a name wins and later ones are errors. A colour with a bad hex
            // isn't stored either, so the heroes that use its name are reported as well.
            if (name.Length == 0 || colours.ContainsKey(name))
                errors.Add(new ContentError(colourTable!.Display, line, $"colour name '{name}' is empty or repeated"));
            else if (hex.Length != 7 || hex[0] != '#' || !hex[1..].All(Uri.IsHexDigit))
                errors.Add(new ContentError(colourTable!.Display, line, $"'{hex}' is no colour (#rrggbb)"));
            else
            {
                colours[name] = hex;
                if (row["model"].Length > 0)
                    palette[name] = row["model"];
            }
        }

        var heroTable = SourceTable.Read(looks.Path, looks.Display, kHeroColumns, errors);
        var heroes = new List<HeroLook>();
        var ids = new HashSet<int>();
        foreach (var (line, row) in heroTable?.Rows ?? [])
        {
            // Only records the message. The helpers below call it and still return the value, so
            // the rest of the row gets checked too; the flawed record is thrown away at the end.
            void Fail(string message) => errors.Add(new ContentError(heroTable!.Display, line, message));
            string Known(string column, IReadOnlySet<string> kinds)
            {
                var value = row[column];
                if (!kinds.Contains(value))
                    Fail($"{column} '{value}' is none of {string.Join(", ", kinds.Order(StringComparer.Ordinal))}");
                return value;
            }
            string? Held(string column)
            {
                var value = row[column];
                if (value.Length > 0 && !HeroParts.kHold.ContainsKey(value))
                    Fail($"{column} '{value}' is no thing a hand can hold");
                return value.Length == 0 ? null : value;
            }
            // Accepts a name from the colour file or a seven-character value that starts with #.
            // With needed set to false an empty cell passes too, but a filled one is still
            // checked.
            string Colour(string column, bool needed = true)
            {
                var value = row[column];
                if (
                    (needed || value.Length > 0)
                    && !colours.ContainsKey(value)
                    && !(value.Length == 7 && value[0] == '#')
                )
                    Fail($"{column} '{value}' is no colour of {kColours}");
                return value;
            }
            // NumberStyles.None takes digits only, with no sign or spaces. Add returns false for
            // an id seen before, so one test covers both cases. The row is then skipped, and its
            // other cells aren't checked.
            if (!int.TryParse(row["id"], NumberStyles.None, CultureInfo.InvariantCulture, out var id) || !ids.Add(id))
            {
                Fail($"id '{row["id"]}' is no number or is repeated");
                continue;
            }
            var figure = row["figure"] switch
            {
                "yes" => true,
                "no" => false,
                _ => Fail2("figure is yes or no"),
            };
            // Exists because the switch above needs a bool from its last arm: it records the error
            // and gives false.
            bool Fail2(string message)
            {
                Fail(message);
                return false;
            }
            var sex = row["sex"];
            if (sex is not ("m" or "f"))
                Fail("sex is m or f");
            // The beard's colour is read only when there is a beard, and then it is required.
            var beard =
                row["beard"].Length == 0 ? null : new Worn(Known("beard", HeroParts.kBeards), Colour("beard_colour"));
            // An empty cell gives an empty set. Spaces aren't trimmed, so a mark written after ",
            // " keeps its space and is refused.
            var extra = row["extra"]
                .Split(',', StringSplitOptions.RemoveEmptyEntries)
                .ToHashSet(StringComparer.Ordinal);
            foreach (var mark in extra)
                if (!HeroParts.kExtras.Contains(mark))
                    Fail(
                        $"extra '{mark}' is none of {string.Join(", ", HeroParts.kExtras.Order(StringComparer.Ordinal))}"
                    );
            // Keeps the lookup of the reach in HeroPictures.ActiveSkill from throwing. The
            // revolvers must be in that table too, though their tiles don't use the reach.
            if (!HeroPictures.kReach.ContainsKey(row["skill_item"]))
                Fail($"skill_item '{row["skill_item"]}' cannot be drawn on a skill tile");
            // The invariant culture makes the decimal sign a point on any machine, so 0.25 reads
            // the same everywhere.
            if (!double.TryParse(row["skill_scale"], NumberStyles.Float, CultureInfo.InvariantCulture, out var scale))
                Fail($"skill_scale '{row["skill_scale"]}' is no number");
            if (
                !int.TryParse(
                    row["skill_turn"],
                    NumberStyles.AllowLeadingSign,
                    CultureInfo.InvariantCulture,
                    out var turn
                )
            )
                Fail($"skill_turn '{row["skill_turn"]}' is no whole number");
            // The tempo decides whether there is a voice. Without it the two note lines are
            // ignored; with it both must be filled.
            VoiceLines? voice = null;
            if (row["voice_tempo"].Length > 0)
            {
                if (!int.TryParse(row["voice_tempo"], NumberStyles.None, CultureInfo.InvariantCulture, out var tempo))
                    Fail($"voice_tempo '{row["voice_tempo"]}' is no number");
                else if (row["voice_1"].Length == 0 || row["voice_2"].Length == 0)
                    Fail("a voice has two lines of notes, voice_1 and voice_2");
                voice = new VoiceLines(tempo, row["voice_1"], row["voice_2"]);
            }
            // The calls in this initializer are checks as well as values and can still add errors.
            // A hair or neck of "none" may leave its colour empty, while the hat and coat need one
            // whatever their kind.
            heroes.Add(
                new HeroLook
                {
                    Id = id,
                    Name = row["name"],
                    Figure = figure,
                    Female = sex == "f",
                    Skin = Colour("skin"),
                    Hat = new Worn(Known("hat", HeroParts.kHatTop.Keys.ToHashSet()), Colour("hat_colour")),
                    Hair = new Worn(Known("hair", HeroParts.kHair), Colour("hair_colour", row["hair"] != "none")),
                    Beard = beard,
                    Shirt = Colour("shirt"),
                    Coat = new Worn(Known("coat", HeroParts.kCoats), Colour("coat_colour")),
                    Legs = Colour("legs"),
                    Neck = new Worn(Known("neck", HeroParts.kNecks), Colour("neck_colour", row["neck"] != "none")),
                    HandR = Held("hand_r"),
                    HandL = Held("hand_l"),
                    Extra = extra,
                    Skill = new SkillMotif(row["skill_item"], scale, turn),
                    Voice = voice,
                }
            );
        }
        // One error in either file drops the whole set, so a caller that gets an object can rely
        // on each row having passed.
        return errors.Count > before
            ? null
            : new HeroSources
            {
                Heroes = heroes,
                Colours = colours,
                Palette = palette,
            };
    }
}
