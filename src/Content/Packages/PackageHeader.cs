using System.Text;

namespace Dustwell.Content.Packages;

/// <summary>
/// The few bytes in front of every package file: N characters from a fixed alphabet, N being the UTF-8 byte length
/// of the package's name (backslashes read as "/") modulo 4, then the tag "KX.QRV.Res". The package data starts
/// right after the tag. The header hides nothing; it only has to be skipped.
/// </summary>
public static class PackageHeader
{
    public const int kModLength = 4;
    public const string kTag = "KX.QRV.Res";
    public const int kTagLength = 10;

    /// <summary>
    /// The 92 characters of the random part: the printable ASCII characters from "!" to "~" without the double
    /// quote and the backslash.
    /// </summary>
    public const string kAlphabet =
        "!#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[]^_`abcdefghijklmnopqrstuvwxyz{|}~";

    static readonly byte[] _tag = Encoding.UTF8.GetBytes(kTag);

    public static ReadOnlySpan<byte> Tag => _tag;

    /// <summary>Number of random characters in front of the tag for a package name.</summary>
    public static int RandomLength(string packageName) =>
        Encoding.UTF8.GetByteCount(packageName.Replace('\\', '/')) % kModLength;

    /// <summary>Length of the whole header, and so the offset of the package data: 10 to 13.</summary>
    public static int Length(string packageName) => kTagLength + RandomLength(packageName);

    /// <summary>A fresh header for a package name, its random part drawn uniformly from the alphabet.</summary>
    public static byte[] Create(string packageName, Random random)
    {
        var n = RandomLength(packageName);
        var header = new byte[n + kTagLength];
        for (var i = 0; i < n; i++)
            header[i] = (byte)kAlphabet[random.Next(kAlphabet.Length)];
        _tag.CopyTo(header, n);
        return header;
    }

    /// <summary>Whether the bytes are exactly the tag.</summary>
    public static bool IsTag(ReadOnlySpan<byte> bytes) => bytes.SequenceEqual(_tag);

    /// <summary>Whether a file's first bytes form a valid header for the package name.</summary>
    public static bool IsValid(string packageName, ReadOnlySpan<byte> file)
    {
        var n = RandomLength(packageName);
        if (file.Length < n + kTagLength)
            return false;
        for (var i = 0; i < n; i++)
            if (!kAlphabet.Contains((char)file[i]))
                return false;
        return IsTag(file.Slice(n, kTagLength));
    }
}
