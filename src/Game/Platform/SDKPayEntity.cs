/*
 * Holds one payment order and converts it to and from JSON. Callers fill it through the setters,
 * and ToJson then turns the current values into one compact JSON object. TryParse goes the other
 * way: it starts from a fresh order and feeds each recognised key through the same setters, so
 * parsed and hand-filled orders obey the same null rule. Failures it detects come back as false
 * with a reason in the error text.
 */
using System.Text.Json;

namespace Dustwell.Game.Platform;

/// <summary>
/// One payment order handed to the store's "pay": every field is written, in this order, under its own name; a text
/// never set is written as an empty string.
/// </summary>
public sealed class SDKPayEntity
{
    /// <summary>
    /// Texts start empty and their setters turn null into "", so ToJson emits a JSON string for
    /// each of them. A JSON null in its place would be refused by TryParse.
    /// </summary>
    string _skuId = "";
    string _skuName = "";
    string _skuDesc = "";
    double _amount;
    string _currency = "";
    string _serverId = "";
    string _serverName = "";
    string _roleId = "";
    string _roleName = "";
    int _roleLevel;
    string _cpOrderId = "";
    string _ext = "";

    public string getSkuId() => _skuId;

    public void setSkuId(string value) => _skuId = value ?? "";

    public string getSkuName() => _skuName;

    public void setSkuName(string value) => _skuName = value ?? "";

    public string getSkuDesc() => _skuDesc;

    public void setSkuDesc(string value) => _skuDesc = value ?? "";

    public double getAmount() => _amount;

    public void setAmount(double value) => _amount = value;

    public string getCurrency() => _currency;

    public void setCurrency(string value) => _currency = value ?? "";

    public string getServerId() => _serverId;

    public void setServerId(string value) => _serverId = value ?? "";

    public string getServerName() => _serverName;

    public void setServerName(string value) => _serverName = value ?? "";

    public string getRoleId() => _roleId;

    public void setRoleId(string value) => _roleId = value ?? "";

    public string getRoleName() => _roleName;

    public void setRoleName(string value) => _roleName = value ?? "";

    public int getRoleLevel() => _roleLevel;

    public void setRoleLevel(int value) => _roleLevel = value;

    public string getCpOrderId() => _cpOrderId;

    public void setCpOrderId(string value) => _cpOrderId = value ?? "";

    public string getExt() => _ext;

    public void setExt(string value) => _ext = value ?? "";

    /// <summary>
    /// Reads the fields without changing them, so it can be called again after further setters.
    /// </summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        // The writer has its own buffer, so its inner scope must end, flushing it, before the
        // stream is read below; otherwise the text could be cut short.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("skuId", _skuId);
            writer.WriteString("skuName", _skuName);
            writer.WriteString("skuDesc", _skuDesc);
            // JSON has no NaN or infinity and WriteNumber throws on them, so such an amount goes
            // out as 0.
            writer.WriteNumber("amount", double.IsFinite(_amount) ? _amount : 0);
            writer.WriteString("currency", _currency);
            writer.WriteString("serverId", _serverId);
            writer.WriteString("serverName", _serverName);
            writer.WriteString("roleId", _roleId);
            writer.WriteString("roleName", _roleName);
            writer.WriteNumber("roleLevel", _roleLevel);
            writer.WriteString("cpOrderId", _cpOrderId);
            writer.WriteString("ext", _ext);
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Reads an order as the store receives it; anything but an object of these keys with their kinds fails.</summary>
    public static bool TryParse(string? json, out SDKPayEntity order, out string error)
    {
        // Both results are set before any check. After a failure the order may be partly filled:
        // {"skuId":"a","amount":"5"} returns false with skuId already "a".
        order = new SDKPayEntity();
        error = "";
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "the order is empty";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "the order is not a JSON object";
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var v = p.Value;
                // Names match by exact case. Unknown keys pass, a missing key keeps its default,
                // and the last of duplicate keys wins. A roleLevel of 5.5 or 3000000000 fails
                // because it does not fit an int.
                bool ok = p.Name switch
                {
                    "skuId" => Text(v, order.setSkuId),
                    "skuName" => Text(v, order.setSkuName),
                    "skuDesc" => Text(v, order.setSkuDesc),
                    "currency" => Text(v, order.setCurrency),
                    "serverId" => Text(v, order.setServerId),
                    "serverName" => Text(v, order.setServerName),
                    "roleId" => Text(v, order.setRoleId),
                    "roleName" => Text(v, order.setRoleName),
                    "cpOrderId" => Text(v, order.setCpOrderId),
                    "ext" => Text(v, order.setExt),
                    "amount" => v.ValueKind == JsonValueKind.Number && Set(v.GetDouble(), order.setAmount),
                    "roleLevel" => v.ValueKind == JsonValueKind.Number
                        && v.TryGetInt32(out var level)
                        && Set(level, order.setRoleLevel),
                    _ => true,
                };
                // The first bad value ends the reading; keys after it are not looked at.
                if (!ok)
                {
                    error = $"the order's \"{p.Name}\" has the wrong kind";
                    return false;
                }
            }
            return true;
        }
        catch (JsonException e)
        {
            error = "the order is not JSON: " + e.Message;
            return false;
        }
    }

    /// <summary>
    /// Accepts strings only: {"serverId":12} and {"serverId":null} both fail.
    /// </summary>
    static bool Text(JsonElement value, Action<string> set)
    {
        if (value.ValueKind != JsonValueKind.String)
            return false;
        set(value.GetString() ?? "");
        return true;
    }

    /// <summary>
    /// Returns true so that a setter, which yields nothing, can end a chain of &amp;&amp; checks;
    /// it runs only once those have passed.
    /// </summary>
    static bool Set<T>(T value, Action<T> set)
    {
        set(value);
        return true;
    }
}
