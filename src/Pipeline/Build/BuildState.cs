using System.Text.Json;

namespace Dustwell.Pipeline.Build;

/// <summary>What the last build wrote for one package file: the hash of its data after the header, its MD5 and size.</summary>
sealed record StoredPackage(string BodyHash, string Md5, int Size);

/// <summary>
/// The record of the package files in the store, kept in the cache folder, so that a build rewrites a package file
/// only when its data changed; an unchanged package keeps its bytes, header included, and so its MD5.
/// </summary>
sealed class BuildState
{
    const string kFileName = "state.json";

    public Dictionary<string, StoredPackage> Packages { get; } = new(StringComparer.Ordinal);

    public static BuildState Load(string cacheFolder)
    {
        var state = new BuildState();
        var path = Path.Combine(cacheFolder, kFileName);
        if (!File.Exists(path))
            return state;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var package in document.RootElement.GetProperty("packages").EnumerateObject())
                state.Packages[package.Name] = new StoredPackage(
                    package.Value.GetProperty("body").GetString() ?? "",
                    package.Value.GetProperty("md5").GetString() ?? "",
                    package.Value.GetProperty("size").GetInt32()
                );
            return state;
        }
        catch (Exception e)
            when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // A damaged record only costs a full rewrite of the store.
            return new BuildState();
        }
    }

    public void Save(string cacheFolder)
    {
        Directory.CreateDirectory(cacheFolder);
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartObject("packages");
            foreach (var (name, package) in Packages.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                json.WriteStartObject(name);
                json.WriteString("body", package.BodyHash);
                json.WriteString("md5", package.Md5);
                json.WriteNumber("size", package.Size);
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        OutputFiles.WriteIfChanged(Path.Combine(cacheFolder, kFileName), stream.ToArray());
    }
}
