using System.Text.Json;
using System.Text.Json.Nodes;

namespace Dustwell.Engine.Core;

/// <summary>
/// The key-value preferences store: ints, floats and strings kept in one JSON file that is replaced atomically on
/// save, so a kill mid-write leaves the previous file intact. A key holds one kind; reading it as another gives the
/// default.
/// </summary>
public sealed class Prefs
{
    readonly string _path;
    readonly Dictionary<string, JsonNode?> _values = new(StringComparer.Ordinal);
    bool _dirty;

    public Prefs(string path)
    {
        _path = path;
        Load();
    }

    public string FilePath => _path;

    void Load()
    {
        if (!File.Exists(_path))
            return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject;
            if (root is null)
                return;
            foreach (var (key, value) in root)
                _values[key] = value?.DeepClone();
        }
        catch (JsonException e)
        {
            Log.Warning($"Preferences file '{_path}' is unreadable and starts empty: {e.Message}");
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var v) && v is JsonValue j && j.TryGetValue(out int i) ? i : fallback;

    public float GetFloat(string key, float fallback = 0) =>
        _values.TryGetValue(key, out var v) && v is JsonValue j && j.TryGetValue(out double d) ? (float)d : fallback;

    public string GetString(string key, string fallback = "") =>
        _values.TryGetValue(key, out var v) && v is JsonValue j && j.TryGetValue(out string? s) ? s : fallback;

    public void SetInt(string key, int value)
    {
        if (!Holds(key, value))
            Set(key, JsonValue.Create(value));
    }

    public void SetFloat(string key, float value)
    {
        if (!Holds(key, (double)value))
            Set(key, JsonValue.Create((double)value));
    }

    public void SetString(string key, string value)
    {
        if (!Holds(key, value))
            Set(key, JsonValue.Create(value));
    }

    public void DeleteKey(string key) => _dirty |= _values.Remove(key);

    // A key set to the value it already holds, as that kind, leaves nothing to write: the settings, which set every
    // key again at each save, then leave the file alone.
    bool Holds<T>(string key, T value)
        where T : notnull =>
        _values.TryGetValue(key, out var held)
        && held is JsonValue current
        && current.TryGetValue(out T? was)
        && EqualityComparer<T>.Default.Equals(was, value);

    void Set(string key, JsonNode value)
    {
        _values[key] = value;
        _dirty = true;
    }

    static readonly JsonSerializerOptions kIndented = new() { WriteIndented = true };

    /// <summary>Writes the file if anything changed: to a temporary file first, then moved over the old one.</summary>
    public void Save()
    {
        if (!_dirty)
            return;
        var root = new JsonObject();
        foreach (var (key, value) in _values)
            root[key] = value?.DeepClone();
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(_path))!);
        string temp = _path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(stream, root, kIndented);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, _path, overwrite: true);
        _dirty = false;
    }
}
