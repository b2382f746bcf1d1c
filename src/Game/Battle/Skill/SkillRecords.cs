using System.Text.Json;
using Dustwell.Engine.Animation;
using Dustwell.Game.Scene.EffectComps;

namespace Dustwell.Game.Battle.Skill;

/// <summary>
/// The stored form of the per-effect data records: one JSON object a file, members by the records' own field names,
/// vectors as [x, y, z], curves as lists of keys, link points and pivots as numbers. A member left out keeps the
/// record's default.
/// </summary>
public static class SkillRecords
{
    static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        Converters = { new Vector3JsonConverter() },
    };

    /// <summary>The record type that an effect kind loads; none for a kind outside the six.</summary>
    public static Type? TypeOf(SkillCfg.EffectType kind) =>
        kind switch
        {
            SkillCfg.EffectType.Effect => typeof(EffectData),
            SkillCfg.EffectType.Missile => typeof(MissileData),
            SkillCfg.EffectType.Laser => typeof(LaserData),
            SkillCfg.EffectType.ShakeCamera => typeof(ShakeCameraData),
            SkillCfg.EffectType.ScreenEffect => typeof(ScreenEffectData),
            SkillCfg.EffectType.AoeSkill => typeof(AoeSkillData),
            _ => null,
        };

    /// <summary>The record in the text as the kind's type; none when the text is not such a record.</summary>
    public static object? Read(SkillCfg.EffectType kind, string text)
    {
        if (TypeOf(kind) is not { } type)
            return null;
        try
        {
            return JsonSerializer.Deserialize(text, type, s_options);
        }
        catch (JsonException e)
        {
            Engine.Core.Log.Warning($"skill effect record is not a {type.Name}: {e.Message}");
            return null;
        }
    }
}
