using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Xml.Linq;

namespace Dustwell.Desktop.Tests;

/// <summary>
/// References run one way. Engine, Protocol and Content know none of the others; Game stands on those three;
/// LocalServer on Protocol and Content only, never on the client; Pipeline and Gallery on Game and what Game stands
/// on (the pipeline checks templates that name the game's interface components, and frames recordings as the game
/// server does); Desktop, the executable, on all of them. Nothing stands on Desktop, and a build-time tool (a project the compiler loads as an
/// analyzer) stands on no product assembly. A new assembly takes its place in this table before anything may use it.
/// </summary>
public sealed class ReferenceDirectionTests
{
    static readonly string[] kBase = ["Engine", "Protocol", "Content"];

    static readonly Dictionary<string, string[]> kAllowed = new(StringComparer.Ordinal)
    {
        ["Engine"] = [],
        ["Protocol"] = [],
        ["Content"] = [],
        ["Game"] = kBase,
        ["Gallery"] = ["Game", .. kBase],
        ["LocalServer"] = ["Protocol", "Content"],
        ["Pipeline"] = ["Game", .. kBase],
        ["Desktop"] = ["Game", "Gallery", "LocalServer", "Pipeline", .. kBase],
    };

    /// <summary>The libraries of the window, the GPU and the drawing, which only the engine and the tools may touch.</summary>
    static readonly string[] kPlatformLibraries = ["SDL3-CS", "Silk.NET.", "SkiaSharp", "Svg.Skia"];

    static readonly string[] kWithoutPlatform = ["Game", "LocalServer", "Protocol", "Content"];

    [Fact]
    public void Every_project_reference_in_src_runs_the_allowed_way()
    {
        var faults = new List<string>();
        foreach (var (name, project) in ProductProjects())
        {
            var references = ProjectReferences(project).ToList();
            if (IsBuildTool(project))
            {
                faults.AddRange(
                    references.Where(r => !r.AsAnalyzer).Select(r => $"{name} -> {r.Name}: a build-time tool")
                );
                continue;
            }
            if (!kAllowed.TryGetValue(name, out var allowed))
            {
                faults.Add($"{name}: not in the table of allowed references");
                continue;
            }
            foreach (var reference in references.Where(r => !r.AsAnalyzer && !allowed.Contains(r.Name)))
                faults.Add($"{name} -> {reference.Name}");
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void The_built_assemblies_reference_only_what_their_projects_may()
    {
        var faults = new List<string>();
        var seen = new List<string>();
        foreach (var file in Directory.GetFiles(AppContext.BaseDirectory, "Dustwell*.dll"))
        {
            var (assembly, references) = AssemblyReferences(file);
            if (ProjectOf(assembly) is not { } name || !kAllowed.TryGetValue(name, out var allowed))
                continue;
            seen.Add(name);
            foreach (var reference in references)
            {
                if (ProjectOf(reference) is { } target && !allowed.Contains(target))
                    faults.Add($"{name} -> {target}");
                if (kWithoutPlatform.Contains(name) && kPlatformLibraries.Any(reference.StartsWith))
                    faults.Add($"{name} -> {reference}");
            }
        }
        Assert.Empty(faults);
        // The executable brings every product assembly into this folder; a check of none would pass on nothing.
        Assert.Superset(
            new HashSet<string>(["Desktop", "Game", "LocalServer", "Pipeline", .. kBase]),
            seen.ToHashSet()
        );
    }

    static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Dustwell.sln")))
                return dir.FullName;
        throw new DirectoryNotFoundException("no Dustwell.sln above " + AppContext.BaseDirectory);
    }

    static IEnumerable<(string Name, XDocument Project)> ProductProjects()
    {
        var src = Path.Combine(Repository(), "src");
        foreach (
            var file in Directory.GetFiles(src, "*.csproj", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
        )
            yield return (Path.GetFileNameWithoutExtension(file), XDocument.Load(file));
    }

    static bool IsBuildTool(XDocument project) =>
        project.Descendants("IsRoslynComponent").Any(e => e.Value.Trim() == "true");

    static IEnumerable<(string Name, bool AsAnalyzer)> ProjectReferences(XDocument project) =>
        project
            .Descendants("ProjectReference")
            .Select(e =>
                (
                    Path.GetFileNameWithoutExtension(((string?)e.Attribute("Include") ?? "").Replace('\\', '/')),
                    (string?)e.Attribute("OutputItemType") == "Analyzer"
                        && (string?)e.Attribute("ReferenceOutputAssembly") == "false"
                )
            );

    static (string Assembly, List<string> References) AssemblyReferences(string file)
    {
        using var stream = File.OpenRead(file);
        using var pe = new PEReader(stream);
        var metadata = pe.GetMetadataReader();
        var references = metadata
            .AssemblyReferences.Select(h => metadata.GetString(metadata.GetAssemblyReference(h).Name))
            .ToList();
        return (metadata.GetString(metadata.GetAssemblyDefinition().Name), references);
    }

    /// <summary>The project an assembly is built from: the executable is "Dustwell", the others "Dustwell.NAME".</summary>
    static string? ProjectOf(string assembly) =>
        assembly == "Dustwell" ? "Desktop"
        : assembly.StartsWith("Dustwell.", StringComparison.Ordinal) ? assembly["Dustwell.".Length..]
        : null;
}
