using System.Text.Encodings.Web;
using System.Text.Json;

namespace Dustwell.Content.Patch;

/// <summary>Writer settings shared by the patch files: compact JSON, non-ASCII text left readable.</summary>
static class PatchJson
{
    public static readonly JsonWriterOptions kCompact = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    public static byte[] Write(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, kCompact))
            body(json);
        return stream.ToArray();
    }

    /// <summary>
    /// Reads a patch file. A file that is not JSON, or whose values are of another kind than the file's (an array
    /// for an object, a number for a text, a missing member that must be there), is refused with a JSON error.
    /// </summary>
    public static T Read<T>(ReadOnlySpan<byte> utf8, Func<JsonElement, T> read)
    {
        using var document = JsonDocument.Parse(utf8.ToArray());
        try
        {
            return read(document.RootElement);
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or FormatException)
        {
            throw new JsonException($"unexpected content: {e.Message}", e);
        }
    }

    public static string String(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString() ?? ""
            : "";
}
