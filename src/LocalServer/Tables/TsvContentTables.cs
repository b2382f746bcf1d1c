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
        return new ContentTable(name, columns, content.Skip(1).Select(line => line.Split('\t')));
    }
}
