using System.Text.Json;
using Dustwell.Content.Packages;
using Dustwell.Content.Patch;
using Dustwell.Content.Tables;
using Dustwell.Engine.Models;
using Dustwell.Game.App;
using Dustwell.Game.Res;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Tests.Shared;

namespace Dustwell.Game.Tests.Res;

/// <summary>
/// The assets that ship, spoiled as a bad disk or a hostile host leaves them: every kind the packages hold (pictures,
/// models, templates, materials, clips, shaders, tables, language files), bytes flipped, cut and inserted. Each
/// decoder reads them or refuses them with the kinds of error the loader turns into a logged, missing asset; a
/// template that reads is built, a table that reads is looked up. Nothing else may escape, since the loader decodes
/// on pool threads and the start reads its first screen ahead on them.
/// </summary>
[Collection("UI")]
public sealed class SpoiledAssetTests : IDisposable
{
    readonly UIWorld _w = new(initUI: false);
    readonly BuiltContent _content = new();

    public SpoiledAssetTests()
    {
        UISprites.Register();
        Dustwell.Game.Town.Buildings.BuildingMaterials.Register();
        ShaderAssets.Register();
        AssetDecoders.Register(".model", typeof(ModelAsset), (_, bytes) => ModelAsset.FromBytes(bytes));
    }

    public void Dispose()
    {
        _content.Dispose();
        _w.Errors.Clear();
        _w.Dispose();
    }

    static byte[] Mutate(byte[] source, Random rng)
    {
        if (source is [(byte)'{', ..] && rng.Next(4) == 0)
            return Nulled(source, rng);
        return SpoilRun.Spoil(source, rng);
    }

    /// <summary>
    /// JSON that still reads, with one list or object member made null (as a host that writes its nulls sends it):
    /// <c>"a":[..]</c> becomes <c>"a":null,"_":[..]</c>.
    /// </summary>
    static byte[] Nulled(byte[] json, Random rng)
    {
        var text = System.Text.Encoding.UTF8.GetString(json);
        var at = new List<int>();
        for (
            int i = text.IndexOf("\":", StringComparison.Ordinal);
            i >= 0;
            i = text.IndexOf("\":", i + 1, StringComparison.Ordinal)
        )
            if (i + 2 < text.Length && text[i + 2] is '[' or '{')
                at.Add(i + 2);
        if (at.Count == 0)
            return json;
        int pick = at[rng.Next(at.Count)];
        return System.Text.Encoding.UTF8.GetBytes(text[..pick] + "null,\"_\":" + text[pick..]);
    }

    /// <summary>A few real assets of each kind, the smallest first so that many spoiled copies stay quick.</summary>
    List<(string Path, byte[] Bytes)> Samples(int perKind)
    {
        var folder = Path.Combine(_content.BuiltinFolder, "assetbundles");
        var list = AssetList.FromJson(File.ReadAllBytes(Path.Combine(folder, AssetList.kFileName)));
        var found = new List<(string, byte[])>();
        foreach (
            var kind in list.Files.GroupBy(f => Path.GetExtension(f.Key)).OrderBy(g => g.Key, StringComparer.Ordinal)
        )
        {
            var picked = new List<(string, byte[])>();
            foreach (var (asset, package) in kind.OrderBy(f => f.Key, StringComparer.Ordinal))
            {
                // Language packages are kept one a language, under the language's name.
                var file = File.Exists(Path.Combine(folder, package)) ? package : Path.ChangeExtension(package, "en");
                using var reader = PackageReader.Open(Path.Combine(folder, file), file);
                var name = reader.Names.FirstOrDefault(n =>
                    string.Equals(n, asset, StringComparison.OrdinalIgnoreCase)
                );
                if (name is null)
                    continue;
                var bytes = reader.Read(name);
                if (bytes.Length <= 64 * 1024)
                    picked.Add((name, bytes));
            }
            found.AddRange(picked.OrderBy(p => p.Item2.Length).Take(perKind));
        }
        return found;
    }

    [Fact]
    public void Spoiled_assets_of_every_kind_decode_or_are_refused_as_bad_data()
    {
        var rng = SpoilRun.Chance(71);
        var faults = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (path, bytes) in Samples(perKind: 4))
            for (int i = 0, n = SpoilRun.Times(300); i < n; i++)
            {
                var spoiled = Mutate(bytes, rng);
                try
                {
                    Use(path, spoiled);
                }
                catch (Exception e) when (e is FormatException or InvalidDataException or JsonException) { }
                catch (Exception e)
                {
                    faults.TryAdd(
                        $"{Path.GetExtension(path)} {e.GetType().Name}",
                        $"{path}: {e.Message}\n{e.StackTrace}"
                    );
                }
            }
        Assert.True(faults.Count == 0, string.Join("\n\n", faults.Select(f => $"{f.Key}: {f.Value}")));
    }

    /// <summary>Spoilings that once escaped their decoder with another error than bad data.</summary>
    public static TheoryData<string, string> Spoilings =>
        new()
        {
            { "a chunk that runs past the end", "picture" },
            { "a header chunk cut short", "picture" },
            { "a picture of no width", "picture" },
            { "a picture wider than any texture", "picture" },
            { "picture data cut short", "picture" },
            { "picture data that asks for a preset dictionary", "picture" },
            { "a null list of children", """{"Name":"a","Children":null}""" },
            { "a null child", """{"Name":"a","Children":[null]}""" },
            { "a null component", """{"Name":"a","Components":[null]}""" },
            {
                "a member name that is not UTF-8",
                """{"Name":"a","Components":[{"Type":"Image","Props":{"\u00ff":1}}]}"""
            },
            {
                "a member text that is not UTF-8",
                """{"Name":"a","Components":[{"Type":"Image","Props":{"Sprite":"\u00ff"}}]}"""
            },
            { "a clip channel that is a list", """{"channels":[[1]]}""" },
            { "a clip length that is text", """{"length":"long"}""" },
        };

    [Theory]
    [MemberData(nameof(Spoilings))]
    public void Known_spoilings_are_refused_as_bad_data(string what, string source)
    {
        var (path, bytes) =
            source == "picture"
                ? SpoiledPicture(what)
                : (
                    source.Contains("\"channels\"") || source.Contains("\"length\"") ? "Assets/a.anim" : "Assets/a.tpl",
                    NotUtf8(source)
                );
        var e = Record.Exception(() => Use(path, bytes));
        Assert.True(e is FormatException or InvalidDataException or JsonException, $"{what}: {e}");
    }

    [Theory]
    [InlineData("a state name that is a number", "a.controller", """{"states":[{"name":1}]}""")]
    [InlineData(
        "a parameter default that is text",
        "a.controller",
        """{"parameters":[{"name":"p","type":"float","default":"high"}]}"""
    )]
    [InlineData("a clip of the controller that is a list", "a.controller", """{"clips":[[1]]}""")]
    [InlineData("a state that is a number", "b.controller.json", """{"states":[1]}""")]
    [InlineData("a figure name that is a list", "a.json", """{"name":[]}""")]
    public void Known_spoiled_controllers_and_figures_are_refused_as_bad_data(string what, string file, string source)
    {
        var e = Record.Exception(() => Use("Assets/Res/Effects/Test/" + file, NotUtf8(source)));
        Assert.True(e is FormatException or InvalidDataException or JsonException, $"{what}: {e}");
    }

    /// <summary>The text as UTF-8, with each "\u00ff" written as the lone byte 0xff, which no UTF-8 text holds.</summary>
    static byte[] NotUtf8(string text) =>
        [
            .. System
                .Text.Encoding.UTF8.GetBytes(text.Replace("\u00ff", "\u0001", StringComparison.Ordinal))
                .Select(b => b == 1 ? (byte)0xff : b),
        ];

    /// <summary>The smallest shipped picture, spoiled in one field of its header.</summary>
    (string, byte[]) SpoiledPicture(string what)
    {
        var (path, png) = Samples(perKind: 1).First(s => s.Path.EndsWith(".png", StringComparison.Ordinal));
        var bytes = (byte[])png.Clone();
        // The header chunk: its length at 8, its type at 12, width at 16 and height at 20.
        var header = bytes.AsSpan(8);
        switch (what)
        {
            case "a chunk that runs past the end":
                System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, 0x7fffff00);
                break;
            case "a header chunk cut short":
                System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, 4);
                break;
            case "a picture of no width":
                System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header[8..], 0);
                break;
            case "a picture wider than any texture":
                System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header[8..], 0x40000000);
                break;
            case "picture data that asks for a preset dictionary":
                // The data's zlib header with its dictionary flag set: the inflater stops with a code of its own.
                int idat = bytes.AsSpan().IndexOf("IDAT"u8);
                (bytes[idat + 4], bytes[idat + 5]) = (0x78, 0x20);
                break;
            default:
                int height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[12..]);
                System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header[12..], height * 2);
                break;
        }
        return (path, bytes);
    }

    /// <summary>What the client does with an asset of that kind once it reads.</summary>
    void Use(string path, byte[] bytes)
    {
        var asset = AssetDecoders.Decode(path, bytes);
        switch (asset)
        {
            case Template template:
                var node = UITemplateFactory.Build(template.Data, _content);
                _ = template.Texts;
                Engine.Core.Node.Destroy(node);
                break;
            case TextAsset text when path.EndsWith(".asset", StringComparison.OrdinalIgnoreCase):
                var table = ExcelConfigData.FromPacked(Path.GetFileNameWithoutExtension(path), text.Bytes);
                table.Reconstruct();
                break;
            case TextAsset text
                when path.EndsWith(".controller", StringComparison.OrdinalIgnoreCase)
                    || path.EndsWith(".controller.json", StringComparison.OrdinalIgnoreCase):
                Engine.Animation.AnimatorController.FromJson(text.Text);
                break;
            case TextAsset text
                when path.EndsWith(".json", StringComparison.OrdinalIgnoreCase)
                    && path.Contains("/Effects/", StringComparison.OrdinalIgnoreCase):
                // A figure of the interface: its bones, slots, atlas regions and clips.
                Engine.Animation.SkeletonData.FromJson(text.Text, _ => Engine.Graphics.Texture.White);
                break;
        }
        _w.Errors.Clear();
    }
}
