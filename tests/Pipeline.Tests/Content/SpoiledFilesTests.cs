/*
 * Feeds damaged bytes to the patch list readers and the package reader and lets just one exception
 * type through for each. Sound files are built once as static fields or at the start of a test,
 * Mutate returns a damaged copy, and the reader under test gets that copy. An exception of another
 * type escapes the catch and fails the test. A successful read is accepted too, since damage can
 * leave a file readable.
 */
using System.Text;
using System.Text.Json;
using Dustwell.Content.Packages;
using Dustwell.Content.Patch;
using Dustwell.Tests.Shared;

namespace Dustwell.Pipeline.Tests.Content;

/// <summary>
/// Patch files and packages as a broken download or a hostile host leaves them: bytes flipped, cut and inserted,
/// values of the wrong kind. Each reader either reads them or refuses them with its one kind of error (JSON for the
/// lists, invalid data for packages), which the updater turns into a failed check instead of a stopped start.
/// </summary>
public sealed class SpoiledFilesTests
{
    /// <summary>
    /// Picked from one character at a time, so the minus is a character of its own and not a range.
    /// These bytes often keep the text close to JSON, which takes the damage deeper into the
    /// readers than random bytes would.
    /// </summary>
    const string kJsonBytes = "{}[]\":,0a-9 .";

    /// <summary>
    /// Applies one to three edits to a copy, so the source can be used again. The result may equal
    /// the source, because an overwrite can write the byte that was already there.
    /// </summary>
    static byte[] Mutate(byte[] source, Random rng)
    {
        var bytes = new List<byte>(source);
        for (int e = 1 + rng.Next(3); e > 0; e--)
        {
            int at = bytes.Count == 0 ? 0 : rng.Next(bytes.Count);
            // When the bytes have run out, the guards send cases 0, 1 and 3 to the default, which
            // then removes nothing. Otherwise the default cuts off everything from the chosen
            // position.
            switch (rng.Next(5))
            {
                case 0 when bytes.Count > 0:
                    bytes[at] ^= (byte)(1 << rng.Next(8));
                    break;
                case 1 when bytes.Count > 0:
                    bytes[at] = (byte)kJsonBytes[rng.Next(kJsonBytes.Length)];
                    break;
                case 2:
                    bytes.Insert(at, (byte)rng.Next(256));
                    break;
                case 3 when bytes.Count > 0:
                    // The count is capped at what is left: with 10 bytes, position 8 and 5 asked
                    // for, 2 are removed.
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + rng.Next(6)));
                    break;
                default:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
            }
        }
        return [.. bytes];
    }

    static readonly byte[] kPackageList = new PackageList
    {
        Platform = "win64",
        Files =
        {
            ["assets/config.assetbundle"] = new PackageFileInfo(new string('a', 32), 120),
            ["assets/res/ui/hero.assetbundle"] = new PackageFileInfo(new string('b', 32), 7),
        },
    }.ToJson();

    static readonly byte[] kAssetList = new AssetList
    {
        Platform = "win64",
        Files = { ["Assets/Res/UI/Hero/PnlHero"] = "assets/res/ui/hero.assetbundle" },
    }.ToJson();

    static readonly byte[] kVersion = new VersionInfo("1.0.0", "1.0.3").ToJson();

    static readonly byte[] kManifest = PackageManifest
        .FromDirect(new Dictionary<string, IReadOnlyCollection<string>> { ["a"] = ["b"], ["b"] = [] })
        .ToJson();

    /// <summary>Values of the wrong kind where the readers expect objects, strings and numbers.</summary>
    public static TheoryData<string> WrongKinds =>
        [
            "[]",
            "5",
            "\"text\"",
            "null",
            """{"platform":"win64","files":[]}""",
            """{"platform":"win64","files":{"a":5}}""",
            """{"platform":"win64","files":{"a":{"strMD5":"x","size":"12"}}}""",
            """{"platform":"win64","files":{"a":{"strMD5":"x","size":1e40}}}""",
            """{"platform":"win64","files":{"a":[1]}}""",
            """{"packages":{"a":{"direct":"b","all":[]}}}""",
            """{"packages":{"a":{"direct":[5],"all":[]}}}""",
            """{"packages":[]}""",
            """{"appVersion":["1"],"patchVersion":{}}""",
        ];

    [Theory]
    [MemberData(nameof(WrongKinds))]
    public void Every_list_refuses_values_of_the_wrong_kind_as_bad_JSON(string json) =>
        AllRefuseAsJson(Encoding.UTF8.GetBytes(json));

    [Fact]
    public void Spoiled_lists_read_or_are_refused_as_bad_JSON()
    {
        // One generator runs through the four sources in turn, so changing their order or number
        // changes the damage the later ones get.
        var rng = SpoilRun.Chance(11);
        foreach (var source in new[] { kPackageList, kAssetList, kVersion, kManifest })
            for (int i = 0; i < SpoilRun.Times(3000); i++)
                AllRefuseAsJson(Mutate(source, rng));
    }

    /// <summary>
    /// Each input goes to all four readers, whichever file it came from. Returning normally passes
    /// as well; an exception that is not a JsonException fails the test.
    /// </summary>
    static void AllRefuseAsJson(byte[] bytes)
    {
        Check(() => PackageList.FromJson(bytes));
        Check(() => AssetList.FromJson(bytes));
        Check(() => VersionInfo.FromJson(bytes));
        Check(() => PackageManifest.FromJson(bytes));

        void Check(Func<object> read)
        {
            try
            {
                read();
            }
            catch (JsonException) { }
        }
    }

    [Fact]
    public void Spoiled_packages_open_and_read_or_are_refused_as_invalid_data()
    {
        const string name = "assets/res/ui/hero.assetbundle";
        var file = PackageArchive.WriteFile(
            name,
            [
                new("Assets/Res/UI/Hero/PnlHero.tpl", Encoding.UTF8.GetBytes("{\"name\":\"PnlHero\"}")),
                new("Assets/Res/Art/Hero/h1.png", new byte[300]),
            ],
            new Random(2)
        );
        var rng = SpoilRun.Chance(13);
        // Counts packages that got past opening, even if a later read is refused. Without the
        // final check the test would also pass if every package were refused and no asset read
        // were ever tried.
        int opened = 0;
        for (int i = 0; i < SpoilRun.Times(5000); i++)
        {
            var spoiled = Mutate(file, rng);
            try
            {
                using var reader = PackageReader.FromBytes(spoiled, name);
                opened++;
                foreach (var asset in reader.Names)
                    reader.TryRead(asset, out _);
            }
            catch (InvalidDataException) { }
        }
        Assert.True(opened > 0);
    }
}
