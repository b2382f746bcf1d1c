using System.Buffers.Binary;
using System.Text;
using System.Text.RegularExpressions;
using Dustwell.Engine.Core;

namespace Dustwell.Game.Res;

/// <summary>
/// Packs the files below a folder into one archive of a plain layout (an entry count, then per entry its size, its
/// name and its bytes; 32-bit little-endian integers, no compression) and unpacks such an archive on a pool thread
/// while a routine reports progress. Entries that would land outside the target folder, or that do not fit the
/// archive, end the unpacking with an error.
/// </summary>
public static partial class FileZip
{
    [GeneratedRegex(@"((\.|\.\.|\.DS_Store|\.meta|\.manifest|\.patch|\.patchsize)$)")]
    private static partial Regex Excluded();

    /// <summary>Packs every file below the folder, except names ending in ".", "..", ".DS_Store", ".meta", ".manifest", ".patch" or ".patchsize".</summary>
    public static void ZipDirectory(string target, string folder)
    {
        folder = folder.Replace('\\', '/');
        if (!folder.EndsWith('/'))
            folder += "/";
        var relative = new List<string>();
        foreach (var file in Directory.EnumerateFiles(folder, "*.*", SearchOption.AllDirectories))
        {
            if (Excluded().IsMatch(file))
                continue;
            relative.Add(file.Replace('\\', '/')[folder.Length..]);
        }
        Zip(target, folder, relative);
    }

    /// <summary>Packs the listed files of the root folder in the order given. Files of 2 GiB or more are refused.</summary>
    public static void Zip(string target, string root, IReadOnlyList<string> relativePaths)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(target));
        if (folder is not null)
            Directory.CreateDirectory(folder);
        using var archive = new FileStream(target, FileMode.Create, FileAccess.Write);
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(word, relativePaths.Count);
        archive.Write(word);
        foreach (var relative in relativePaths)
        {
            var name = Encoding.UTF8.GetBytes(relative);
            using var file = File.OpenRead(ResUtils.ConcatPath(root, relative));
            var size = file.Length + name.Length + 4;
            if (size > int.MaxValue)
                throw new IOException($"{relative} is too large for the archive (2 GiB or more)");
            BinaryPrimitives.WriteInt32LittleEndian(word, (int)size);
            archive.Write(word);
            BinaryPrimitives.WriteInt32LittleEndian(word, name.Length);
            archive.Write(word);
            archive.Write(name);
            file.CopyTo(archive);
        }
    }

    /// <summary>
    /// Unpacks into the folder, yielding the entry count, then the extracted count once a frame, and the count once
    /// more at the end. A missing or malformed archive or an unwritable target is logged, handed to
    /// <paramref name="onError"/>, and ends the routine.
    /// </summary>
    public static IEnumerator<object?> UnZip(string targetFolder, string archivePath, Action<string>? onError = null)
    {
        FileStream? reader = null;
        int count;
        try
        {
            Directory.CreateDirectory(targetFolder);
            reader = new FileStream(archivePath, FileMode.Open, FileAccess.Read);
            count = ReadCount(reader);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // A missing archive or a target that cannot be made ends here like a malformed archive.
            reader?.Dispose();
            Fail(archivePath, e.Message, onError);
            yield break;
        }
        yield return count;
        var extracted = 0;
        var work = OutsideWork.Run(() => Extract(reader, targetFolder, count, ref extracted));
        yield return null;
        while (!work.IsCompleted)
        {
            var done = Volatile.Read(ref extracted);
            yield return done < count ? done : null;
        }
        reader.Dispose();
        if (!work.IsCompletedSuccessfully)
        {
            Fail(archivePath, work.Exception!.InnerException!.Message, onError);
            yield break;
        }
        yield return Volatile.Read(ref extracted);
    }

    static void Fail(string archive, string message, Action<string>? onError)
    {
        Log.Error($"unpacking {archive} failed: {message}");
        onError?.Invoke(message);
    }

    static int ReadCount(Stream reader)
    {
        Span<byte> word = stackalloc byte[4];
        if (reader.Read(word) != 4)
            throw new InvalidDataException("the archive has no entry count");
        var count = BinaryPrimitives.ReadInt32LittleEndian(word);
        if (count < 0 || count > (reader.Length - 4) / 8)
            throw new InvalidDataException($"entry count {count} does not fit the archive");
        return count;
    }

    static void Extract(Stream reader, string targetFolder, int count, ref int extracted)
    {
        var root = Path.GetFullPath(targetFolder);
        Span<byte> word = stackalloc byte[4];
        for (var i = 0; i < count; i++)
        {
            var left = reader.Length - reader.Position;
            if (left < 8)
                throw new InvalidDataException($"entry {i} is cut off");
            reader.ReadExactly(word);
            var size = BinaryPrimitives.ReadInt32LittleEndian(word);
            reader.ReadExactly(word);
            var nameLength = BinaryPrimitives.ReadInt32LittleEndian(word);
            if (nameLength <= 0 || size < 4 + nameLength || size - 4 > left - 8)
                throw new InvalidDataException($"entry {i} has sizes that do not fit the archive");
            var nameBytes = new byte[nameLength];
            reader.ReadExactly(nameBytes);
            var name = Encoding.UTF8.GetString(nameBytes);
            var output =
                Inside(root, name) ?? throw new InvalidDataException($"entry \"{name}\" leads outside {targetFolder}");
            Directory.CreateDirectory(Path.GetDirectoryName(output)!);
            if (File.Exists(output))
                File.Delete(output);
            using (var file = new FileStream(output, FileMode.CreateNew, FileAccess.Write))
                CopyExactly(reader, file, size - 4 - nameLength);
            Interlocked.Increment(ref extracted);
        }
        if (reader.Position != reader.Length)
            throw new InvalidDataException($"{reader.Length - reader.Position} bytes follow the last entry");
    }

    static string? Inside(string root, string name)
    {
        if (!ResUtils.IsSafeBundleName(name.Replace('\\', '/')))
            return null;
        var full = Path.GetFullPath(Path.Combine(root, name.Replace('\\', '/')));
        return full.StartsWith(
            root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar,
            StringComparison.Ordinal
        )
            ? full
            : null;
    }

    static void CopyExactly(Stream from, Stream to, long length)
    {
        var buffer = new byte[Math.Min(length, 81920)];
        while (length > 0)
        {
            var n = from.Read(buffer, 0, (int)Math.Min(buffer.Length, length));
            if (n <= 0)
                throw new InvalidDataException("the archive ends inside an entry");
            to.Write(buffer, 0, n);
            length -= n;
        }
    }
}
