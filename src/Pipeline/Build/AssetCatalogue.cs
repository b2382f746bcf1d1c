using Dustwell.Content;

namespace Dustwell.Pipeline.Build;

/// <summary>One asset the build makes: its project path, the package that holds it and the source it comes from.</summary>
sealed record CatalogueEntry(string Path, string Package, string Source);

/// <summary>
/// Every asset of the build by path, known before anything is compiled so that references can be checked. The game
/// looks paths up in lower case, so two paths that differ only in case are one path and an error.
/// </summary>
sealed class AssetCatalogue
{
    readonly Dictionary<string, CatalogueEntry> _entries = new(StringComparer.OrdinalIgnoreCase);

    public IEnumerable<CatalogueEntry> Entries => _entries.Values;

    public void Add(string path, string package, SourceFile source, List<ContentError> errors)
    {
        if (_entries.TryGetValue(path, out var existing))
        {
            errors.Add(new ContentError(source.Display, 0, $"asset {path} is also made from {existing.Source}"));
            return;
        }
        _entries[path] = new CatalogueEntry(path, package, source.Display);
    }

    public bool TryFind(string path, out CatalogueEntry entry) => _entries.TryGetValue(path, out entry!);
}
