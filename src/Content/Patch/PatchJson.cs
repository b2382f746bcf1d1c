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

    public static string String(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString() ?? ""
            : "";
}
