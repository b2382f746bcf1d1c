/*
 * Joins heroes to skills, skills to effects and effects to their records, then writes an index,
 * cfg.json, and a record file for each hero key, animation and effect. Run loads the records and
 * three tables first and gives up if one is missing or the records aren't a JSON object. It then
 * fills two ordered objects, the index and the files to write, and puts them out at the end. A
 * missing skill or record is reported and skipped, and the rest is still written.
 */
using System.Text.Json;
using Dustwell.Content;

namespace Dustwell.Pipeline.Generate;

/// <summary>
/// The skill effect index and one record per (hero key, animation, effect). Reads the hero table (model ids, job),
/// the skill table (animation type and the effect lists), the effect table (template path and kind) and the records
/// of content/skill_fx/gen/records.json. Every hero gets entries for its special skill and its job's plain attack, on
/// foot and for both mounted sides.
/// </summary>
sealed class SkillEffects : IGenerator
{
    const string kFeature = "skill_fx";
    public const string kRecords = "records.json";

    /// <summary>Animation type to the name on foot and the two mounted names (left side, right side).</summary>
    static readonly Dictionary<int, string[]> kAnimations = new()
    {
        [2] = ["attack", "leftattack", "rightattack"],
        [13] = ["magic", "leftmagic", "rightmagic"],
        [16] = ["cure", "leftcure", "rightcure"],
        [17] = ["skill", "leftskill", "rightskill"],
        [18] = ["throwaway", "leftthrow", "rightthrow"],
    };

    static string RecordsPath(string contentRoot) =>
        Path.Combine(contentRoot, kFeature, GeneratedContent.kSourceFolder, kRecords);

    /// <summary>
    /// Looks just for the records; a missing table doesn't switch the generator off but is reported
    /// by Rows.
    /// </summary>
    public bool Applies(string contentRoot) => File.Exists(RecordsPath(contentRoot));

    /// <summary>
    /// Finds a table in whichever feature folder holds it. The folders are sorted because their
    /// listing order isn't guaranteed; if two hold the same table, the first by ordinal name wins.
    /// </summary>
    static string? Table(string contentRoot, string name) =>
        Directory
            .EnumerateDirectories(contentRoot)
            .Order(StringComparer.Ordinal)
            .Select(d => Path.Combine(d, "tables", name + ".tsv"))
            .FirstOrDefault(File.Exists);

    /// <summary>
    /// Tables that aren't found come back as null and are dropped from the list by OfType.
    /// </summary>
    public IEnumerable<string> Inputs(string contentRoot) =>
        new[] { Table(contentRoot, "Hero"), Table(contentRoot, "active_skill"), Table(contentRoot, "effect") }
            .OfType<string>()
            .Append(RecordsPath(contentRoot));

    /// <summary>A table's rows by their key, each a map of column to cell.</summary>
    static List<(int Line, Dictionary<string, string> Row)>? Rows(
        string contentRoot,
        string name,
        string display,
        List<ContentError> errors
    )
    {
        if (Table(contentRoot, name) is not { } path)
        {
            errors.Add(new ContentError(display, 0, $"the skill effects need the table {name}"));
            return null;
        }
        var lines = File.ReadAllText(path).Split('\n');
        var head = lines[0].TrimEnd('\r').Split('\t');
        var rows = new List<(int, Dictionary<string, string>)>();
        // Data starts at the third line, index 2, after the column names and one more line that is
        // passed over.
        for (var i = 2; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Trim().Length == 0)
                continue;
            var cells = line.Split('\t');
            var row = new Dictionary<string, string>(StringComparer.Ordinal);
            // Short rows are filled with empty text, so each column of the header can be looked up
            // in each row.
            for (var c = 0; c < head.Length; c++)
                row[head[c]] = c < cells.Length ? cells[c] : "";
            rows.Add((i + 1, row));
        }
        return rows;
    }

    public void Run(string contentRoot, GeneratedFiles output, List<ContentError> errors)
    {
        var display = $"content/{kFeature}/{GeneratedContent.kSourceFolder}/{kRecords}";
        JObject records;
        try
        {
            records =
                PyJson.Read(File.ReadAllText(RecordsPath(contentRoot))) as JObject
                ?? throw new JsonException("the records are one object, a member per effect");
        }
        catch (JsonException e)
        {
            errors.Add(new ContentError(display, (int)(e.LineNumber ?? 0) + 1, e.Message));
            return;
        }
        var heroes = Rows(contentRoot, "Hero", display, errors);
        // Ids must be unique in the skill and effect tables, since ToDictionary throws on a
        // repeat. The null check waits until all three tables are tried, so one run reports each
        // missing table.
        var skills = Rows(contentRoot, "active_skill", display, errors)?.ToDictionary(r => r.Row["id"], r => r.Row);
        var effects = Rows(contentRoot, "effect", display, errors)?.ToDictionary(r => r.Row["id"], r => r.Row);
        if (heroes == null || skills == null || effects == null)
            return;

        var index = new JObject();
        var written = new JObject();
        foreach (var (_, hero) in heroes)
        {
            // Whole-number division drops the last two digits: model 10203 gives key "102". Heroes
            // whose models share a key share one index entry.
            var key = (int.Parse(hero["modelId1"], System.Globalization.CultureInfo.InvariantCulture) / 100).ToString(
                System.Globalization.CultureInfo.InvariantCulture
            );
            // The plain attack's id is built from the job, so job 3 looks up "atk3".
            foreach (var skillId in new[] { hero["sk_1"], "atk" + hero["job"] })
            {
                if (!skills.TryGetValue(skillId, out var skill))
                {
                    errors.Add(new ContentError(display, 0, $"hero {hero["id"]}: no skill {skillId}"));
                    continue;
                }
                // A skill's action type must have an entry in kAnimations, as the lookup throws on
                // an unknown key.
                var names = kAnimations[
                    int.Parse(skill["actionType"], System.Globalization.CultureInfo.InvariantCulture)
                ];
                // Both columns may hold several ids: "11,12" and "13" give 11, 12, 13. Empty cells
                // add none, leaving the skill without entries.
                var ids = new[] { "effect1Id", "effect2Id" }
                    .SelectMany(op => skill.GetValueOrDefault(op, "").Split(',', StringSplitOptions.RemoveEmptyEntries))
                    .Select(i => int.Parse(i, System.Globalization.CultureInfo.InvariantCulture))
                    .ToList();
                foreach (var anim in names)
                foreach (var effectId in ids)
                {
                    // Ids pass through int and back, so "012" in a skill finds the effect "12".
                    var row = effects[effectId.ToString(System.Globalization.CultureInfo.InvariantCulture)];
                    // The record's name is what follows the last slash: "a/b/hit" gives "hit".
                    // With no slash, LastIndexOf gives -1 and the whole path is kept.
                    var name = row["path"][(row["path"].LastIndexOf('/') + 1)..];
                    // Tested before the index is touched, so a missing record leaves neither an
                    // empty entry nor an index line without its file.
                    if (!records.Has(name))
                    {
                        errors.Add(new ContentError(display, 0, $"no record of the effect {name}"));
                        continue;
                    }
                    // Levels are created on first use, so cfg.json lists keys, animations and
                    // names in the order the hero table first reaches them.
                    if (index[key] is not JObject byAnim)
                        index[key] = byAnim = new JObject();
                    if (byAnim[anim] is not JObject byName)
                        byAnim[anim] = byName = new JObject();
                    byName[name] = int.Parse(row["kind"], System.Globalization.CultureInfo.InvariantCulture);
                    // Key 102, "attack" and "hit" give 102/attack/102_attack_hit.asset. Reaching
                    // the same path again replaces the entry, so each file is written once.
                    written[$"{key}/{anim}/{key}_{anim}_{name}.asset"] = records[name];
                }
            }
        }
        output.Write($"{kFeature}/skilleffect/cfg.json", PyJson.Indented(index) + "\n");
        // Numbers in a record keep the spelling they have in records.json, because Read holds them
        // as raw text.
        foreach (var (path, record) in written)
            output.Write($"{kFeature}/skilleffect/{path}", PyJson.Spaced(record) + "\n");
    }
}
