using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Dustwell.Content.Art;

/// <summary>
/// The 9-slice borders of a picture in pixels: the edges that keep their size while the middle stretches. A PNG
/// carries them in a standard text chunk ("tEXt") with the keyword "border" and the text "LEFT,TOP,RIGHT,BOTTOM",
/// placed right after the image header; pictures without borders have no such chunk.
/// </summary>
public readonly record struct SpriteBorder(int Left, int Top, int Right, int Bottom)
{
    public const string kKeyword = "border";

    static readonly byte[] _signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    static readonly uint[] _crcTable = MakeCrcTable();

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Left},{Top},{Right},{Bottom}");

    /// <summary>A copy of the PNG with the border chunk inserted after its header chunk.</summary>
    public byte[] EmbedInto(ReadOnlySpan<byte> png)
    {
        if (!png.StartsWith(_signature) || png.Length < 33)
            throw new InvalidDataException("not a PNG");
        var headerEnd = 8 + 8 + (int)BinaryPrimitives.ReadUInt32BigEndian(png[8..]) + 4;
        var data = Encoding.ASCII.GetBytes(kKeyword + "\0" + ToString());
        var chunk = new byte[12 + data.Length];
        BinaryPrimitives.WriteUInt32BigEndian(chunk, (uint)data.Length);
        Encoding.ASCII.GetBytes("tEXt").CopyTo(chunk, 4);
        data.CopyTo(chunk, 8);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + data.Length), Crc(chunk.AsSpan(4, 4 + data.Length)));
        var result = new byte[png.Length + chunk.Length];
        png[..headerEnd].CopyTo(result);
        chunk.CopyTo(result, headerEnd);
        png[headerEnd..].CopyTo(result.AsSpan(headerEnd + chunk.Length));
        return result;
    }

    /// <summary>Finds the border chunk of a PNG; false when the picture has none.</summary>
    public static bool TryRead(ReadOnlySpan<byte> png, out SpriteBorder border)
    {
        border = default;
        if (!png.StartsWith(_signature))
            return false;
        var at = 8;
        while (at + 12 <= png.Length)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            if (length < 0 || at + 12 + length > png.Length)
                return false;
            var type = png.Slice(at + 4, 4);
            if (type.SequenceEqual("IDAT"u8) || type.SequenceEqual("IEND"u8))
                return false;
            if (type.SequenceEqual("tEXt"u8))
            {
                var text = Encoding.ASCII.GetString(png.Slice(at + 8, length));
                if (
                    text.StartsWith(kKeyword + "\0", StringComparison.Ordinal)
                    && TryParse(text[(kKeyword.Length + 1)..], out border)
                )
                    return true;
            }
            at += 12 + length;
        }
        return false;
    }

    public static bool TryParse(string text, out SpriteBorder border)
    {
        border = default;
        var parts = text.Split(',');
        if (parts.Length != 4)
            return false;
        var values = new int[4];
        for (var i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out values[i]))
                return false;
        border = new SpriteBorder(values[0], values[1], values[2], values[3]);
        return true;
    }

    static uint Crc(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
            crc = _crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }

    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
