using System.Globalization;
using System.Text.Json;

namespace Dustwell.Game.Platform;

/// <summary>
/// The store's account record, sent as JSON with the login, account-change and binding results. The JSON keys are the
/// field names; a key left out reads as an empty text, 0 or false, and unknown keys are ignored.
/// </summary>
public sealed class SDKUserEntity
{
    public string nick = "";
    public string username = "";
    public string userId = "";
    public int aliasId;
    public string email = "";
    public string avatar = "";
    public bool create;
    public bool reset;

    /// <summary>True for a guest account, false once it is linked to an e-mail address or a social platform.</summary>
    public bool bound;
    public string token = "";

    /// <summary>"common" for an e-mail account, else the social platform's name.</summary>
    public string userType = "";
    public string timestamp = "";
    public string sign = "";

    /// <summary>The account's server log: the last formal and the last test host id joined by "|".</summary>
    public string info = "";

    /// <summary>Whether the record (or its absence) reads as a guest account: no record, or one not yet linked.</summary>
    public static bool IsGuest(SDKUserEntity? entity) => entity is null || entity.bound;

    /// <summary>Whether the account is an e-mail account ("common", any letter case).</summary>
    public bool IsEmailAccount => string.Equals(userType, "common", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Reads a record. Anything that is not a JSON object, or a known key whose value cannot stand for its field,
    /// fails with the reason; nothing throws.
    /// </summary>
    public static bool TryParse(string? json, out SDKUserEntity entity, out string error)
    {
        entity = new SDKUserEntity();
        error = "";
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "the account record is empty";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = $"the account record is a JSON {doc.RootElement.ValueKind}, not an object";
                return false;
            }
            foreach (var property in doc.RootElement.EnumerateObject())
                if (!entity.Read(property.Name, property.Value))
                {
                    error = $"the account record's \"{property.Name}\" is not a {KindOf(property.Name)}";
                    return false;
                }
            return true;
        }
        catch (JsonException e)
        {
            error = "the account record is not JSON: " + e.Message;
            return false;
        }
    }

    /// <summary>Every key in field order, as the host sends it.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString(nameof(nick), nick);
            writer.WriteString(nameof(username), username);
            writer.WriteString(nameof(userId), userId);
            writer.WriteNumber(nameof(aliasId), aliasId);
            writer.WriteString(nameof(email), email);
            writer.WriteString(nameof(avatar), avatar);
            writer.WriteBoolean(nameof(create), create);
            writer.WriteBoolean(nameof(reset), reset);
            writer.WriteBoolean(nameof(bound), bound);
            writer.WriteString(nameof(token), token);
            writer.WriteString(nameof(userType), userType);
            writer.WriteString(nameof(timestamp), timestamp);
            writer.WriteString(nameof(sign), sign);
            writer.WriteString(nameof(info), info);
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The values are credentials (the signature of the login): they never reach a log through a printout.</summary>
    public override string ToString() =>
        $"SDKUserEntity {{ userId = {userId}, userType = {userType}, bound = {bound} }}";

    bool Read(string key, JsonElement value)
    {
        switch (key)
        {
            case nameof(nick):
                return Text(value, ref nick);
            case nameof(username):
                return Text(value, ref username);
            case nameof(userId):
                return Text(value, ref userId);
            case nameof(aliasId):
                return Int(value, ref aliasId);
            case nameof(email):
                return Text(value, ref email);
            case nameof(avatar):
                return Text(value, ref avatar);
            case nameof(create):
                return Flag(value, ref create);
            case nameof(reset):
                return Flag(value, ref reset);
            case nameof(bound):
                return Flag(value, ref bound);
            case nameof(token):
                return Text(value, ref token);
            case nameof(userType):
                return Text(value, ref userType);
            case nameof(timestamp):
                return Text(value, ref timestamp);
            case nameof(sign):
                return Text(value, ref sign);
            case nameof(info):
                return Text(value, ref info);
            default:
                return true;
        }
    }

    static string KindOf(string key) =>
        key switch
        {
            nameof(aliasId) => "32-bit integer",
            nameof(create) or nameof(reset) or nameof(bound) => "flag",
            _ => "text",
        };

    // A host may send numbers where texts are expected (a timestamp, an id); they are kept as written.
    static bool Text(JsonElement value, ref string field)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                field = value.GetString() ?? "";
                return true;
            case JsonValueKind.Number:
                field = value.GetRawText();
                return true;
            case JsonValueKind.Null:
                field = "";
                return true;
            default:
                return false;
        }
    }

    static bool Int(JsonElement value, ref int field)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Number:
                return value.TryGetInt32(out field);
            case JsonValueKind.String:
                return int.TryParse(value.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out field);
            case JsonValueKind.Null:
                field = 0;
                return true;
            default:
                return false;
        }
    }

    static bool Flag(JsonElement value, ref bool field)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.True:
            case JsonValueKind.False:
                field = value.GetBoolean();
                return true;
            case JsonValueKind.String when bool.TryParse(value.GetString(), out var parsed):
                field = parsed;
                return true;
            case JsonValueKind.Number when value.TryGetInt32(out var number) && number is 0 or 1:
                field = number == 1;
                return true;
            case JsonValueKind.Null:
                field = false;
                return true;
            default:
                return false;
        }
    }
}
