using System.Text.Json;
using Dustwell.Game.Equip;
using Dustwell.Game.Hero.Display;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hero.Preview;

/// <summary>
/// Reads a hero shared in chat. The text comes from another player, so nothing of it is trusted: every member must be
/// there with the right kind, the hero must be a row of the hero table, and star, stage, level and equipment slots
/// must lie in the ranges the tables allow. A text that fails any check gives no hero.
/// </summary>
public static class HeroShareReader
{
    /// <summary>The highest star the star rows can show.</summary>
    public const int kMaxStar = 14;

    /// <summary>Equipment slots run from clothes (1) to amulet (6).</summary>
    public const int kMaxEquipSlot = 6;

    /// <summary>The detail and base attribute members of "htbaseInfo", all required: the record's own list.</summary>
    public static IReadOnlyList<string> kAttrKeys => HeroShareInfo.kAttrKeys;

    /// <summary>The share record of the text, or none when the text is not a valid share of a known hero.</summary>
    public static HeroShareInfo? Read(string? json)
    {
        if (string.IsNullOrEmpty(json))
            return null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            return Read(doc.RootElement);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    static HeroShareInfo? Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            return null;
        if (
            !Int(root, "cfgid", out var cfgId)
            || !Int(root, "level", out var level)
            || !Int(root, "star", out var star)
            || !Int(root, "stage", out var stage)
            || !Int(root, "stageLimit", out var stageLimit)
            || !Int(root, "lvLimit", out var lvLimit)
        )
            return null;
        if (!HeroUIMgr.HasHeroRow(cfgId))
            return null;
        var config = AppContext.instance.configMgr;
        if (star < 0 || star > kMaxStar || config.LoadConfig(HeroUIMgr.kUpstarTable)?.Item(star) is not { } starRow)
            return null;
        int maxStage = starRow.GetValueOrDefault("stage_limit") is int s ? s : 0;
        if (stage < 0 || stage > maxStage || stageLimit < 0)
            return null;
        int cap = AppContext.instance.dataMgr.GetData<HeroData>().GetLvLimit(stage, star);
        if (level < 1 || level > cap || lvLimit < level)
            return null;
        if (!root.TryGetProperty("htbaseInfo", out var attrs) || attrs.ValueKind != JsonValueKind.Object)
            return null;
        var info = new HeroShareInfo
        {
            cfgid = cfgId,
            level = level,
            star = star,
            stage = stage,
            stageLimit = stageLimit,
            lvLimit = lvLimit,
        };
        foreach (var key in kAttrKeys)
        {
            if (!Int(attrs, key, out var value) || value < 0)
                return null;
            info.htbaseInfo[key] = value;
        }
        if (!root.TryGetProperty("equipInfos", out var equips))
            return info;
        if (equips.ValueKind == JsonValueKind.Null)
            return info;
        if (equips.ValueKind != JsonValueKind.Array || equips.GetArrayLength() > kMaxEquipSlot)
            return null;
        var slots = new HashSet<int>();
        foreach (var e in equips.EnumerateArray())
        {
            if (
                e.ValueKind != JsonValueKind.Object
                || !Int(e, "type", out var type)
                || type < 1
                || type > kMaxEquipSlot
                || !slots.Add(type)
                || !e.TryGetProperty("id", out var id)
                || id.ValueKind != JsonValueKind.String
                || id.GetString() is not { Length: > 0 and <= 32 } itemId
            )
                return null;
            info.equipInfos.Add(new ShareEquipInfo((Protocol.Messages.chat.equip_pos_type)type, itemId));
        }
        return info;
    }

    // Integers are written as JSON numbers; a decimal text is read as well, as the attribute members may be.
    static bool Int(JsonElement obj, string name, out int value)
    {
        value = 0;
        if (!obj.TryGetProperty(name, out var e))
            return false;
        return e.ValueKind switch
        {
            JsonValueKind.Number => e.TryGetInt32(out value),
            JsonValueKind.String => int.TryParse(
                e.GetString(),
                System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture,
                out value
            ),
            _ => false,
        };
    }
}
