using System.Text.Json;

namespace Dustwell.Content.Packages;

/// <summary>
/// The dependency record of all packages: for each package the packages its assets need directly, and all the
/// packages it needs directly or through others (never itself, even inside a cycle). It is stored as the single
/// asset "manifest.json" of the package "assetbundles", as JSON:
/// {"packages":{"NAME":{"direct":[...],"all":[...]}}} with names sorted ordinally.
/// </summary>
public sealed class PackageManifest
{
    public const string kAssetPath = "manifest.json";

    readonly SortedDictionary<string, (string[] Direct, string[] All)> _packages = new(StringComparer.Ordinal);

    public IEnumerable<string> Packages => _packages.Keys;

    public bool Contains(string package) => _packages.ContainsKey(package);

    public IReadOnlyList<string> GetDirectDependencies(string package) =>
        _packages.TryGetValue(package, out var entry) ? entry.Direct : [];

    public IReadOnlyList<string> GetAllDependencies(string package) =>
        _packages.TryGetValue(package, out var entry) ? entry.All : [];

    /// <summary>
    /// Builds the manifest from each package's direct needs. The closure lists packages breadth first from the
    /// direct ones, each once. A need that names no package of the set is an error.
    /// </summary>
    public static PackageManifest FromDirect(IReadOnlyDictionary<string, IReadOnlyCollection<string>> direct)
    {
        var manifest = new PackageManifest();
        foreach (var (package, needs) in direct)
        foreach (var need in needs)
            if (!direct.ContainsKey(need))
                throw new ArgumentException($"package {package} needs unknown package {need}", nameof(direct));
        foreach (var (package, needs) in direct)
        {
            var directList = needs.Where(n => n != package).Distinct().Order(StringComparer.Ordinal).ToArray();
            var all = new List<string>();
            var seen = new HashSet<string>(StringComparer.Ordinal) { package };
            var queue = new Queue<string>(directList);
            while (queue.TryDequeue(out var next))
            {
                if (!seen.Add(next))
                    continue;
                all.Add(next);
                foreach (var further in direct[next].Order(StringComparer.Ordinal))
                    queue.Enqueue(further);
            }
            manifest._packages[package] = (directList, [.. all]);
        }
        return manifest;
    }

    public byte[] ToJson()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteStartObject("packages");
            foreach (var (name, (direct, all)) in _packages)
            {
                json.WriteStartObject(name);
                WriteArray(json, "direct", direct);
                WriteArray(json, "all", all);
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return stream.ToArray();
    }

    public static PackageManifest FromJson(ReadOnlySpan<byte> utf8) =>
        Patch.PatchJson.Read(
            utf8,
            root =>
            {
                var manifest = new PackageManifest();
                foreach (var package in root.GetProperty("packages").EnumerateObject())
                    manifest._packages[package.Name] = (
                        ReadArray(package.Value.GetProperty("direct")),
                        ReadArray(package.Value.GetProperty("all"))
                    );
                return manifest;
            }
        );

    static void WriteArray(Utf8JsonWriter json, string name, string[] values)
    {
        json.WriteStartArray(name);
        foreach (var value in values)
            json.WriteStringValue(value);
        json.WriteEndArray();
    }

    static string[] ReadArray(JsonElement array) => [.. array.EnumerateArray().Select(e => e.GetString() ?? "")];
}
