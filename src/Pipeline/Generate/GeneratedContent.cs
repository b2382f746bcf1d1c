using System.Security.Cryptography;
using System.Text;
using Dustwell.Content;

namespace Dustwell.Pipeline.Generate;

/// <summary>A generator of content: reads text sources of content/ and writes files laid out as content/ is.</summary>
interface IGenerator
{
    /// <summary>Whether the content holds this generator's sources at all.</summary>
    bool Applies(string contentRoot);

    /// <summary>Every file the output depends on; the generator runs again only when one of them changes.</summary>
    IEnumerable<string> Inputs(string contentRoot);

    void Run(string contentRoot, GeneratedFiles output, List<ContentError> errors);
}

/// <summary>The files one run of the generators makes, by their path under the generated folder ("hero_art/art/x.svg").</summary>
sealed class GeneratedFiles
{
    readonly SortedDictionary<string, byte[]> files = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, byte[]> Files => files;

    public void Write(string path, string text) => Write(path, Encoding.UTF8.GetBytes(text));

    public void Write(string path, byte[] bytes)
    {
        if (!files.TryAdd(path, bytes))
            throw new InvalidOperationException($"{path} is made twice");
    }
}

/// <summary>
/// The content that the pipeline makes from text sources before it reads the rest: hero pictures, figures, models,
/// voices and controller, the skill effect records, the first battle's recording. The generated folder lies beside
/// the build's other output and is laid out as content/ is; the pipeline reads both as one. The generators run only
/// when one of their inputs has changed since the last run.
/// </summary>
static class GeneratedContent
{
    /// <summary>The folder of a feature that holds the generators' sources; nothing in it is packed.</summary>
    public const string kSourceFolder = "gen";

    /// <summary>Raised whenever what the generators write changes, so that older output is made again.</summary>
    const string kVersion = "2";

    const string kStamp = ".stamp";

    public static readonly IReadOnlyList<IGenerator> kGenerators =
    [
        new HeroArt(),
        new ShopkeeperArt(),
        new PresenterArt(),
        new EscortMerchantArt(),
        new SkillEffects(),
        new FightRecording(),
        new BattleLevels(),
        new RecruitCards(),
    ];

    /// <summary>Where the generated content of a content folder goes: build/generated beside it.</summary>
    public static string DefaultRoot(string contentRoot) =>
        Path.Combine(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(contentRoot))!, "build", "generated");

    /// <summary>
    /// Brings the generated folder up to date with the sources; null when no generator applies (there is nothing to
    /// read from it). Errors of the sources are added with their file and line.
    /// </summary>
    public static string? Update(
        string contentRoot,
        string generatedRoot,
        List<ContentError> errors,
        IReadOnlyList<IGenerator>? generators = null
    )
    {
        var active = (generators ?? kGenerators).Where(g => g.Applies(contentRoot)).ToList();
        if (active.Count == 0)
            return null;
        // Loads of one process (tests, a build and its check) share the folder: one brings it up to date at a time.
        lock (kUpdating)
            return Update(contentRoot, generatedRoot, active, errors);
    }

    static readonly object kUpdating = new();

    static string Update(string contentRoot, string generatedRoot, List<IGenerator> active, List<ContentError> errors)
    {
        var stamp = Stamp(contentRoot, active);
        var stampFile = Path.Combine(generatedRoot, kStamp);
        if (File.Exists(stampFile) && File.ReadAllText(stampFile) == stamp)
            return generatedRoot;

        var output = new GeneratedFiles();
        var before = errors.Count;
        foreach (var generator in active)
            generator.Run(contentRoot, output, errors);
        if (errors.Count > before)
            return generatedRoot;
        Sync(generatedRoot, output);
        File.WriteAllText(stampFile, stamp);
        return generatedRoot;
    }

    /// <summary>Runs every generator that applies, whatever the stamp says, and writes its output; the count of files.</summary>
    public static int Write(string contentRoot, string generatedRoot, List<ContentError> errors)
    {
        var output = new GeneratedFiles();
        foreach (var generator in kGenerators.Where(g => g.Applies(contentRoot)))
            generator.Run(contentRoot, output, errors);
        if (errors.Count == 0)
            Sync(generatedRoot, output);
        return output.Files.Count;
    }

    /// <summary>Writes the files that changed and deletes the ones no generator makes any more.</summary>
    public static void Sync(string root, GeneratedFiles output)
    {
        Directory.CreateDirectory(root);
        var stale = Directory
            .EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => f != kStamp && !output.Files.ContainsKey(f))
            .ToList();
        foreach (var file in stale)
            File.Delete(Path.Combine(root, file));
        foreach (var (path, bytes) in output.Files)
        {
            var full = Path.Combine(root, path);
            if (File.Exists(full) && File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes))
                continue;
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Hidden until it is whole: a name starting with "." is no source to a reader of the folder.
            var temporary = Path.Combine(
                Path.GetDirectoryName(full)!,
                "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")
            );
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, full, true);
        }
        foreach (
            var dir in Directory.GetDirectories(root, "*", SearchOption.AllDirectories).OrderByDescending(d => d.Length)
        )
            if (!Directory.EnumerateFileSystemEntries(dir).Any())
                Directory.Delete(dir);
    }

    static string Stamp(string contentRoot, IEnumerable<IGenerator> generators)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // The pipeline's own build: a changed generator makes its output again.
        hash.AppendData(
            Encoding.UTF8.GetBytes(kVersion + typeof(GeneratedContent).Assembly.ManifestModule.ModuleVersionId + "\n")
        );
        foreach (var generator in generators)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(generator.GetType().Name + "\n"));
            foreach (var input in generator.Inputs(contentRoot))
            {
                hash.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(contentRoot, input) + "\n"));
                hash.AppendData(File.Exists(input) ? File.ReadAllBytes(input) : [0]);
            }
        }
        return Convert.ToHexString(hash.GetHashAndReset());
    }
}
