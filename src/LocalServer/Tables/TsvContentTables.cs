namespace Dustwell.LocalServer.Tables;

/// <summary>Reads the tab-separated tables under content/&lt;feature&gt;/tables/: a header line of column names, then one row a line.</summary>
public sealed class TsvContentTables : IContentTables
{
    readonly Dictionary<string, string> _files = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, ContentTable> _loaded = new(StringComparer.OrdinalIgnoreCase);
    readonly object _lock = new();

    public TsvContentTables(string contentFolder)
    {
        if (!Directory.Exists(contentFolder))
            throw new DirectoryNotFoundException($"content folder '{contentFolder}' does not exist");
        var files = Directory
            .EnumerateDirectories(contentFolder)
            .Select(feature => Path.Combine(feature, "tables"))
            .Where(Directory.Exists)
            .SelectMany(folder => Directory.EnumerateFiles(folder, "*.tsv"))
            .Order(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!_files.TryAdd(name, file))
                throw new InvalidDataException($"table '{name}' exists twice: '{_files[name]}' and '{file}'");
        }
    }

    public ContentTable? Find(string name)
    {
        lock (_lock)
        {
            if (_loaded.TryGetValue(name, out var table))
                return table;
            if (!_files.TryGetValue(name, out var file))
                return null;
            table = Parse(name, File.ReadAllLines(file));
            _loaded.Add(name, table);
            return table;
        }
    }

    internal static ContentTable Parse(string name, IReadOnlyList<string> lines)
    {
        var content = lines.Where(line => line.Trim().Length > 0).ToList();
        if (content.Count == 0)
            throw new InvalidDataException($"table '{name}' has no header line");
        var columns = content[0].Split('\t');
        // The content build's tables carry a line of column types under the names; it is no row.
        int first = content.Count > 1 && IsTypeLine(content[1]) ? 2 : 1;
        return new ContentTable(name, columns, content.Skip(first).Select(line => line.Split('\t')));
    }

    static readonly string[] kBaseTypes = ["int", "str", "float", "bool", "dict"];

    /// <summary>A line of column types: its key column is a base type, a list of one, or a reference ("int->Round").</summary>
    static bool IsTypeLine(string line)
    {
        var key = line.Split('\t')[0];
        int arrow = key.IndexOf("->", StringComparison.Ordinal);
        var type = arrow < 0 ? key : key[..arrow];
        if (type.EndsWith("_list", StringComparison.Ordinal))
            type = type[..^"_list".Length];
        return Array.IndexOf(kBaseTypes, type) >= 0;
    }
}
