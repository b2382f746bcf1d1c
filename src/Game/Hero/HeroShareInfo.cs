using System.Text.Json;
using System.Text.Json.Serialization;
using Dustwell.Game.Equip;

namespace Dustwell.Game.Hero;

/// <summary>
/// A hero as the player shares it into chat: its attributes, growth and equipment, written as JSON text with one
/// member per field under the field's own name, and read back by whoever opens the share.
/// </summary>
public sealed class HeroShareInfo
{
    /// <summary>The member names of <see cref="htbaseInfo"/>: ten detail attributes, the three base ones and power.</summary>
    public static readonly IReadOnlyList<string> kAttrKeys =
    [
        "accurate",
        "cd",
        "crit",
        "crit_degree",
        "defense_amplitude",
        "dodge",
        "hp_amplitude",
        "hurt_amplitude",
        "mian_shang",
        "mp",
        "hp",
        "hurt",
        "defense",
        "power",
    ];

    static readonly JsonSerializerOptions _json = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    public Dictionary<string, int> htbaseInfo = [];
    public int cfgid;
    public int level;
    public int star;
    public int stage;
    public int stageLimit;
    public int lvLimit;
    public List<ShareEquipInfo> equipInfos = [];

    public string ToJson() => JsonSerializer.Serialize(this, _json);

    /// <summary>The record of a share text, or none when the text is not such a record. Its values still need checking against the tables.</summary>
    public static HeroShareInfo? FromJson(string text)
    {
        try
        {
            return JsonSerializer.Deserialize<HeroShareInfo>(text, _json);
        }
        catch (JsonException)
        {
            // Another player's text: anything that is not a share record is simply not one.
            return null;
        }
    }
}
