using System.Text;
using Dustwell.Content.Packages;

namespace Dustwell.Game.Res;

/// <summary>
/// The short header in front of every package file: the loader opens each file at the length this gives, computed
/// from the package name alone. The format itself is shared with the packer, which writes it.
/// </summary>
public static class ResEncrypt
{
    public const int modLength = PackageHeader.kModLength;
    public const int headLength = PackageHeader.kTagLength;
    public const int HeadLength = PackageHeader.kTagLength;
    public const string chars = PackageHeader.kAlphabet;

    public static readonly UTF8Encoding encoder = new(encoderShouldEmitUTF8Identifier: false);

    public static ReadOnlySpan<byte> head => PackageHeader.Tag;

    /// <summary>10 + (UTF-8 byte length of the name, backslashes read as "/", modulo 4).</summary>
    public static int GetEncryptLength(string bundleName) => PackageHeader.Length(bundleName);

    /// <summary>A header for a name: random alphabet characters, then the tag.</summary>
    public static byte[] GenEncryptBytes(string bundleName, Random chance)
    {
        var random = RandomString(PackageHeader.RandomLength(bundleName), chance);
        return [.. encoder.GetBytes(random), .. PackageHeader.Tag];
    }

    /// <summary>Characters drawn uniformly from the alphabet.</summary>
    public static string RandomString(int length, Random random)
    {
        var text = new char[length];
        for (var i = 0; i < length; i++)
            text[i] = chars[random.Next(chars.Length)];
        return new string(text);
    }

    /// <summary>Whether the bytes, read as UTF-8, are exactly the tag.</summary>
    public static bool IsDataEncrypted(ReadOnlySpan<byte> data) => PackageHeader.IsTag(data);
}
