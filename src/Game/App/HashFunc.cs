using System.Security.Cryptography;
using System.Text;

namespace Dustwell.Game.App;

/// <summary>MD5 and SHA-1 digests as lower-case hex text, two digits a byte.</summary>
public static class HashFunc
{
    public static string GenStrMD5(string text) => ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>The MD5 of a file; a missing or unreadable file raises an error naming the failure.</summary>
    public static string GenFileMD5(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return ToHexString(MD5.HashData(stream));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new IOException("FileMD5() failed, error:" + e.Message, e);
        }
    }

    /// <summary>The SHA-1 of the stream's remaining bytes; the stream is closed afterwards.</summary>
    public static string GenFileHash(Stream stream)
    {
        using (stream)
            return ToHexString(SHA1.HashData(stream));
    }

    public static string GenStrHash(string text) => GenHash(Encoding.UTF8.GetBytes(text));

    public static string GenHash(byte[] bytes) => ToHexString(SHA1.HashData(bytes));

    public static string ToHexString(byte[]? bytes) => bytes is null ? "" : Convert.ToHexStringLower(bytes);
}
