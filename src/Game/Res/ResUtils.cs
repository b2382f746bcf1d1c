using System.IO.Compression;
using System.Text;

namespace Dustwell.Game.Res;

/// <summary>Helpers of the resource loader.</summary>
public static class ResUtils
{
    /// <summary>Standard base64 of a gzip stream, inflated and read as UTF-8.</summary>
    public static string Decompress(string text)
    {
        var bytes = Convert.FromBase64String(text);
        using var gzip = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
        using var reader = new StreamReader(gzip, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    public static T? DeserializeAssetsMap<T>(string text) => App.FuncUtil.Json2Object<T>(text);
}
