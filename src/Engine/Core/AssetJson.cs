using System.Text.Json;
using System.Text.Json.Nodes;

namespace Dustwell.Engine.Core;

/// <summary>
/// JSON assets read as nodes. A name given twice in one object is refused as the text is read, as any other bad JSON
/// is; left to the nodes, it would fail at the first look-up with an error of another kind.
/// </summary>
public static class AssetJson
{
    static readonly JsonDocumentOptions s_options = new() { AllowDuplicateProperties = false };

    /// <summary>The text's object; <paramref name="notAnObject"/> is the error when the text holds none.</summary>
    public static JsonObject ParseObject(string json, string notAnObject) =>
        JsonNode.Parse(json, documentOptions: s_options)?.AsObject() ?? throw new JsonException(notAnObject);
}
