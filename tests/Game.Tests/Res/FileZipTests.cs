/*
 * Tests FileZip in both directions on real files under the temporary root of a ResWorld.
 * ZipDirectory packs a folder in one call, while UnZip is a routine that does its work as it is
 * stepped, so Unpack drives it to the end and gathers the counts and errors. Archive and Entry
 * write the same format byte by byte, which allows archives whose fields contradict one another.
 * Failures are expected to reach the error callback and the log, not to be thrown.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using Dustwell.Game.Res;

namespace Dustwell.Game.Tests.Res;

[Collection("World")]
public sealed class FileZipTests : IDisposable
{
    readonly ResWorld _w = new();

    public void Dispose() => _w.Dispose();

    string In(string name) => Path.Combine(_w.Root, name);

    /// <summary>Steps the unpacking routine to its end, keeping the counts it yields.</summary>
    static List<int> Unpack(string target, string archive, List<string> errors)
    {
        // Nothing is unpacked until MoveNext is called. The time limit is checked between steps,
        // so it stops a routine that yields without end but not one that hangs inside a single
        // step.
        var counts = new List<int>();
        var routine = FileZip.UnZip(target, archive, errors.Add);
        var watch = Stopwatch.StartNew();
        while (routine.MoveNext())
        {
            if (routine.Current is int count)
                counts.Add(count);
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "unpacking does not end");
        }
        return counts;
    }

    /// <summary>
    /// The out folder does not exist beforehand, so ZipDirectory has to make it. Of the eight files
    /// three are packed; the five others are left out by their ending or name.
    /// </summary>
    [Fact]
    public void A_folder_packs_and_unpacks_with_sub_folders_and_without_build_leftovers()
    {
        var source = In("source");
        Directory.CreateDirectory(Path.Combine(source, "sub"));
        File.WriteAllText(Path.Combine(source, "a.txt"), "alpha");
        File.WriteAllBytes(Path.Combine(source, "sub", "b.bin"), [1, 2, 3, 0, 255]);
        File.WriteAllText(Path.Combine(source, "名前.txt"), "name");
        foreach (var skipped in new[] { "x.meta", "y.manifest", "z.patch", "w.patchsize", ".DS_Store" })
            File.WriteAllText(Path.Combine(source, skipped), "skip");
        var archive = In("out/pack.bin");

        FileZip.ZipDirectory(archive, source);

        var bytes = File.ReadAllBytes(archive);
        // The archive opens with the number of files as a little-endian 32-bit integer. Names are
        // stored as UTF-8 with forward slashes and relative to the packed folder.
        Assert.Equal(3, BinaryPrimitives.ReadInt32LittleEndian(bytes));
        Assert.Contains("sub/b.bin", Encoding.UTF8.GetString(bytes));
        var target = In("target");
        Directory.CreateDirectory(target);
        // The old file is longer than the new one, so overwriting without cutting it to length
        // would leave its tail behind "alpha".
        File.WriteAllText(Path.Combine(target, "a.txt"), "an older alpha, longer than the new one");
        var errors = new List<string>();

        var counts = Unpack(target, archive, errors);

        Assert.Empty(errors);
        // The first count yielded is already the full 3, before any progress, and the last is 3 as
        // well.
        Assert.Equal(3, counts[0]);
        Assert.Equal(3, counts[^1]);
        Assert.Equal("alpha", File.ReadAllText(Path.Combine(target, "a.txt")));
        Assert.Equal(new byte[] { 1, 2, 3, 0, 255 }, File.ReadAllBytes(Path.Combine(target, "sub", "b.bin")));
        Assert.Equal("name", File.ReadAllText(Path.Combine(target, "名前.txt")));
        Assert.False(File.Exists(Path.Combine(target, "x.meta")));
    }

    /// <summary>
    /// The archive is then just the count, four zero bytes. Unpacking it still yields two counts,
    /// both 0, and reports no error.
    /// </summary>
    [Fact]
    public void An_empty_folder_packs_to_a_count_of_zero()
    {
        Directory.CreateDirectory(In("empty"));
        FileZip.ZipDirectory(In("empty.bin"), In("empty"));
        Assert.Equal(new byte[4], File.ReadAllBytes(In("empty.bin")));
        var errors = new List<string>();
        Assert.Equal([0, 0], Unpack(In("t"), In("empty.bin"), errors));
        Assert.Empty(errors);
    }

    /// <summary>
    /// Writes the count, then for each entry its size, its name length, the name and the data.
    /// Count, Size and NameLength are written as given, without being checked against the real
    /// bytes, so a case can make them disagree.
    /// </summary>
    static byte[] Archive(int count, params (int Size, int NameLength, string Name, byte[] Data)[] entries)
    {
        var bytes = new List<byte>();
        void Int(int v)
        {
            var word = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(word, v);
            bytes.AddRange(word);
        }
        Int(count);
        foreach (var (size, nameLength, name, data) in entries)
        {
            Int(size);
            Int(nameLength);
            bytes.AddRange(Encoding.UTF8.GetBytes(name));
            bytes.AddRange(data);
        }
        return [.. bytes];
    }

    /// <summary>
    /// Gives an entry with matching fields. The size covers the name length field, the name and the
    /// data, but not itself: "a.txt" with "x" gives 4 + 5 + 1 = 10. Lengths are in UTF-8 bytes, not
    /// characters.
    /// </summary>
    static (int, int, string, byte[]) Entry(string name, string text)
    {
        var data = Encoding.UTF8.GetBytes(text);
        var nameLength = Encoding.UTF8.GetByteCount(name);
        return (4 + nameLength + data.Length, nameLength, name, data);
    }

    /// <summary>
    /// The first four cases have correct fields but a name that leads out of the target folder. The
    /// others have numbers that do not fit the bytes: for "size below its name" a size of 3 cannot
    /// even hold the name length field, and "no count" is shorter than the four bytes of the count.
    /// </summary>
    public static TheoryData<string, byte[]> Hostile() =>
        new()
        {
            { "parent folder", Archive(1, Entry("../evil.txt", "x")) },
            { "deep parent", Archive(1, Entry("a/../../evil.txt", "x")) },
            { "rooted", Archive(1, Entry("/tmp/evil.txt", "x")) },
            { "backslashes", Archive(1, Entry("..\\evil.txt", "x")) },
            { "size past the end", Archive(1, (1000, 5, "a.txt", [1, 2])) },
            { "size below its name", Archive(1, (3, 5, "a.txt", [])) },
            { "negative name", Archive(1, (10, -4, "", [])) },
            { "count past the end", Archive(50, Entry("a.txt", "x")) },
            { "bytes after the last entry", [.. Archive(1, Entry("a.txt", "x")), 9, 9, 9] },
            { "no count", [1, 2] },
        };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_or_broken_archive_ends_with_an_error_and_writes_nothing_outside(string kind, byte[] archive)
    {
        var path = In(kind.Replace(' ', '_') + ".bin");
        File.WriteAllBytes(path, archive);
        // Two levels below the root, so a name that climbs one or two folders would still land
        // inside the test's own root, where the checks below look for it.
        var target = In("deep/target");
        var errors = new List<string>();

        Unpack(target, path, errors);

        // Exactly one error per archive: the routine must stop at the first problem and not report
        // it again at the end.
        Assert.Single(errors);
        Assert.False(File.Exists(In("deep/evil.txt")));
        Assert.False(File.Exists(In("evil.txt")));
        Assert.False(File.Exists("/tmp/evil.txt"));
        Assert.Contains(_w.Errors, e => e.Text.Contains("unpacking"));
    }

    /// <summary>
    /// In both cases the routine ends without yielding a count, so the archive and the target
    /// folder are dealt with before the first yield. The second case uses a valid empty archive,
    /// which leaves the target as the sole cause: a folder cannot be made beneath a file.
    /// </summary>
    [Fact]
    public void A_missing_archive_or_a_target_that_cannot_be_made_ends_through_the_error_path()
    {
        var errors = new List<string>();
        Assert.Empty(Unpack(In("target"), In("no-such.bin"), errors));
        Assert.Single(errors);

        FileZip.ZipDirectory(In("empty.bin"), Directory.CreateDirectory(In("empty")).FullName);
        File.WriteAllText(In("a-file"), "not a folder");
        errors.Clear();
        Assert.Empty(Unpack(In("a-file/target"), In("empty.bin"), errors));
        Assert.Single(errors);
        // errors was cleared in between, but the log of the world was not, so it holds one entry
        // from each case.
        Assert.Equal(2, _w.Errors.Count(e => e.Text.Contains("unpacking", StringComparison.Ordinal)));
    }
}
