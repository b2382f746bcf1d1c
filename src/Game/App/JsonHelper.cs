using System.Text.Json;

namespace Dustwell.Game.App;

/// <summary>JSON arrays read through a wrapper object with one member "Items".</summary>
public static class JsonHelper
{
    static readonly JsonSerializerOptions _json = new() { IncludeFields = true };

    public sealed class Wrapper<T>
    {
        public T[] Items = [];
    }

    /// <summary>The "Items" array of a wrapper object's JSON; callers wrap a bare array first.</summary>
    public static T[] FromJson<T>(string text) => JsonSerializer.Deserialize<Wrapper<T>>(text, _json)?.Items ?? [];
}
