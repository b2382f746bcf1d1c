using System.Buffers.Binary;
using System.Text;

namespace Dustwell.Content.Packages;

/// <summary>One named asset of a package: its project path ("Assets/Res/UI/Hero/PnlHero.tpl") and its bytes.</summary>
public sealed record PackageAsset(string Path, byte[] Data);

/// <summary>
/// Writes the package data that follows the header: a 32-bit little-endian entry count, then an index entry per
/// asset (name length, UTF-8 name with "/" separators, data offset from the start of the package data, data length;
/// all 32-bit little-endian), then the assets' bytes one after another in index order.
/// </summary>
public static class PackageArchive
{
    /// <summary>The package data for the assets, in the order given. Paths must be unique ignoring case.</summary>
    public static byte[] WriteBody(IReadOnlyList<PackageAsset> assets)
    {
        var names = new byte[assets.Count][];
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        long indexLength = 4;
        for (var i = 0; i < assets.Count; i++)
        {
            var path = assets[i].Path.Replace('\\', '/');
            if (path.Length == 0 || !seen.Add(path))
                throw new ArgumentException($"asset path \"{path}\" is empty or appears twice", nameof(assets));
            names[i] = Encoding.UTF8.GetBytes(path);
            indexLength += 12 + names[i].Length;
        }
        var total = indexLength + assets.Sum(a => (long)a.Data.Length);
        if (total > int.MaxValue)
            throw new ArgumentException("a package must stay below 2 GiB", nameof(assets));

        var body = new byte[total];
        var span = body.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(span, assets.Count);
        var at = 4;
        var dataAt = (int)indexLength;
        for (var i = 0; i < assets.Count; i++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], names[i].Length);
            names[i].CopyTo(span[(at + 4)..]);
            at += 4 + names[i].Length;
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], dataAt);
            BinaryPrimitives.WriteInt32LittleEndian(span[(at + 4)..], assets[i].Data.Length);
            at += 8;
            assets[i].Data.CopyTo(span[dataAt..]);
            dataAt += assets[i].Data.Length;
        }
        return body;
    }

    /// <summary>A whole package file: a fresh header for the name, then the package data.</summary>
    public static byte[] WriteFile(string packageName, IReadOnlyList<PackageAsset> assets, Random random) =>
        Compose(PackageHeader.Create(packageName, random), WriteBody(assets));

    public static byte[] Compose(byte[] header, byte[] body)
    {
        var file = new byte[header.Length + body.Length];
        header.CopyTo(file, 0);
        body.CopyTo(file, header.Length);
        return file;
    }
}

/// <summary>
/// Reads assets out of a package file in place, from the data offset that the header gives. Asset paths are looked
/// up ignoring case, as the game's asset list holds them in lower case. Safe to read from several threads.
/// </summary>
public sealed class PackageReader : IDisposable
{
    readonly Stream _stream;
    readonly long _base;
    readonly Lock _lock = new();
    readonly Dictionary<string, (int Offset, int Length)> _index = new(StringComparer.OrdinalIgnoreCase);
    readonly List<string> _names = [];

    public string PackageName { get; }

    /// <summary>Asset paths in package order.</summary>
    public IReadOnlyList<string> Names => _names;

    PackageReader(string packageName, Stream stream)
    {
        PackageName = packageName;
        _stream = stream;
        _base = PackageHeader.Length(packageName);
        // A refused file is closed again at once.
        try
        {
            Span<byte> head = stackalloc byte[(int)_base];
            if (stream.Length < _base + 4)
                throw new InvalidDataException($"package {packageName} is too short");
            stream.Position = 0;
            stream.ReadExactly(head);
            if (!PackageHeader.IsValid(packageName, head))
                throw new InvalidDataException($"package {packageName} has no valid header");
            ReadIndex();
        }
        catch (EndOfStreamException)
        {
            stream.Dispose();
            throw new InvalidDataException($"package {packageName}: the index is cut short");
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>Opens a package file; the name is the one its header was made for (the language file name for language packages).</summary>
    public static PackageReader Open(string file, string packageName) =>
        new(packageName, new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read));

    public static PackageReader FromBytes(byte[] file, string packageName) =>
        new(packageName, new MemoryStream(file, writable: false));

    public bool Contains(string assetPath) => _index.ContainsKey(assetPath.Replace('\\', '/'));

    public byte[] Read(string assetPath) =>
        TryRead(assetPath, out var data)
            ? data
            : throw new KeyNotFoundException($"package {PackageName} has no asset \"{assetPath}\"");

    public bool TryRead(string assetPath, out byte[] data)
    {
        if (!_index.TryGetValue(assetPath.Replace('\\', '/'), out var entry))
        {
            data = [];
            return false;
        }
        data = new byte[entry.Length];
        lock (_lock)
        {
            _stream.Position = _base + entry.Offset;
            _stream.ReadExactly(data);
        }
        return true;
    }

    public void Dispose() => _stream.Dispose();

    void ReadIndex()
    {
        var dataLength = _stream.Length - _base;
        Span<byte> word = stackalloc byte[8];
        _stream.Position = _base;
        _stream.ReadExactly(word[..4]);
        var count = BinaryPrimitives.ReadInt32LittleEndian(word);
        if (count < 0 || count > dataLength / 12)
            throw new InvalidDataException($"package {PackageName}: bad entry count {count}");
        for (var i = 0; i < count; i++)
        {
            _stream.ReadExactly(word[..4]);
            var nameLength = BinaryPrimitives.ReadInt32LittleEndian(word);
            if (nameLength <= 0 || nameLength > dataLength - (_stream.Position - _base))
                throw new InvalidDataException($"package {PackageName}: bad name length in entry {i}");
            var name = new byte[nameLength];
            _stream.ReadExactly(name);
            _stream.ReadExactly(word);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(word);
            var length = BinaryPrimitives.ReadInt32LittleEndian(word[4..]);
            if (offset < 0 || length < 0 || (long)offset + length > dataLength)
                throw new InvalidDataException($"package {PackageName}: entry {i} lies outside the file");
            var path = Encoding.UTF8.GetString(name);
            if (!_index.TryAdd(path, (offset, length)))
                throw new InvalidDataException($"package {PackageName}: asset \"{path}\" appears twice");
            _names.Add(path);
        }
    }
}
