/*
 * Checks how a skill effect is looked up: a model id becomes a hero key, a template path becomes
 * an effect name, and the two with an animation name find the effect's kind in the index and the
 * path of its record. The first tests use small JSON texts to pin down misses, defaults and broken
 * input. The last one walks the shipped index and reads each record it names, so it fails when the
 * content and the code disagree.
 */
using Dustwell.Game.Battle.Skill;
using Dustwell.Game.Scene.EffectComps;
using static Dustwell.Game.Battle.Skill.SkillCfg;

namespace Dustwell.Game.Tests.Battle.Skill;

public sealed class SkillCfgTests
{
    /// <summary>
    /// The division drops the remainder, so 10200 to 10299 share the key 102, and an id below 100
    /// gives "0" instead of an error.
    /// </summary>
    [Theory]
    [InlineData(10200, "102")]
    [InlineData(10299, "102")]
    [InlineData(99, "0")]
    [InlineData(101101, "1011")]
    public void The_hero_key_is_the_model_id_divided_by_a_hundred(long resId, string key) =>
        Assert.Equal(key, HeroKey(resId));

    [Theory]
    [InlineData("Assets/Res/Effects/SkillFx/missile/fx_bullet", "fx_bullet")]
    [InlineData("Assets/Res/Effects/Other/fx_bullet.tpl", "fx_bullet")]
    [InlineData("fx_plain", "fx_plain")]
    public void The_effect_name_is_the_templates_file_name(string path, string name) =>
        Assert.Equal(name, EffectName(path));

    [Fact]
    public void The_index_resolves_by_hero_animation_and_effect_and_misses_to_none()
    {
        var data = new SkillCfgData();
        data.Init("""{"102":{"attack":{"fx_bullet":2,"fx_odd":7},"leftattack":{"fx_bullet":2}},"103":{}}""");
        Assert.Equal(EffectType.Missile, data.Find("102", "attack", "fx_bullet"));
        // Kept as read; the player shows nothing for it.
        Assert.Equal((EffectType)7, data.Find("102", "attack", "fx_odd"));
        // A miss at any of the three levels gives None: 102 lacks this animation, 103 has no
        // animations, and 104 is not in the index.
        Assert.Equal(EffectType.None, data.Find("102", "rightattack", "fx_bullet"));
        Assert.Equal(EffectType.None, data.Find("103", "attack", "fx_bullet"));
        Assert.Equal(EffectType.None, data.Find("104", "attack", "fx_bullet"));
        Assert.Equal(
            "Assets/Config/SkillEffect/102/attack/102_attack_fx_bullet.asset",
            DataPath("102", "attack", "fx_bullet")
        );

        // Comparing the two JSON texts covers the whole nested index without walking its
        // dictionaries.
        var again = new SkillCfgData();
        again.Init(data.ToJson());
        Assert.Equal(data.ToJson(), again.ToJson());
        var empty = new SkillCfgData();
        empty.Init("{}");
        Assert.Empty(empty.effects);
    }

    [Fact]
    public void A_broken_index_stops_with_the_readers_error_and_keeps_what_came_before()
    {
        var data = new SkillCfgData();
        // Init fills the index while it reads, so hero 1 is already stored when the text "x" in
        // place of a number stops it. ThrowsAny is needed because the JSON reader throws a type
        // derived from JsonException.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() =>
            data.Init("""{"1":{"attack":{"a":1}},"2":{"attack":{"b":"x"}}}""")
        );
        Assert.Equal(EffectType.Effect, data.Find("1", "attack", "a"));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => new SkillCfgData().Init("not json"));
    }

    [Fact]
    public void A_record_left_empty_keeps_the_records_defaults_and_a_wrong_record_reads_as_none()
    {
        // An empty object leaves the scale at zero and the speed at 2, which is what the check of
        // the shipped records uses to spot fields left out.
        var missile = Assert.IsType<MissileData>(SkillRecords.Read(EffectType.Missile, "{}"));
        Assert.Equal((2f, 2f), (missile._flySpeed, missile._ShakeTime));
        Assert.Null(missile._curveX);
        Assert.Equal(System.Numerics.Vector3.Zero, missile._hitterScale);
        var screen = Assert.IsType<ScreenEffectData>(SkillRecords.Read(EffectType.ScreenEffect, "{}"));
        Assert.True(screen._isOnlyShowLeft);
        // Neither an array in place of an object nor an unknown kind throws: both read as null.
        Assert.Null(SkillRecords.Read(EffectType.Laser, "[1,2]"));
        Assert.Null(SkillRecords.Read((EffectType)7, "{}"));
    }

    static string Content() => ContentFiles.Find("skill_fx/skilleffect");

    /// <summary>The shipped index: every entry has its record, of its kind, visible and within the limits.</summary>
    [Fact]
    public void Every_shipped_index_entry_has_a_visible_record_of_its_kind()
    {
        var folder = Content();
        var data = new SkillCfgData();
        data.Init(File.ReadAllText(Path.Combine(folder, "cfg.json")));
        // Without this an empty index would pass, since the loops below would check nothing.
        Assert.NotEmpty(data.effects);
        foreach (var (hero, anims) in data.effects)
        foreach (var (anim, effects) in anims._animEffects)
        foreach (var (name, kind) in effects._effects)
        {
            // The asset prefix is swapped for the folder on disk; the rest of the path, with hero
            // and animation repeated in the file name, stays as DataPath builds it.
            var path = DataPath(hero, anim, name).Replace("Assets/Config/SkillEffect/", folder + "/");
            var record = SkillRecords.Read(kind, File.ReadAllText(path));
            switch (record)
            {
                case EffectData e:
                    Assert.True(e._scale.X > 0, path);
                    break;
                // The speed must exceed 2 because 2 is the default: a record that omits it fails
                // here.
                case MissileData m:
                    Assert.True(m._hitterScale.X > 0 && m._curveX is not null && m._flySpeed > 2, path);
                    break;
                case ScreenEffectData s:
                    Assert.True(s._scale.X > 0, path);
                    break;
                case AoeSkillData a:
                    Assert.True(a._scale.X > 0, path);
                    break;
                case LaserData or ShakeCameraData:
                    break;
                // A null record matches none of the type patterns above, so an unreadable one ends
                // here too.
                default:
                    Assert.Fail($"{path}: no record of kind {kind}");
                    break;
            }
        }
        // Mounted riders play their own animation names, and have entries of their own.
        Assert.Contains(
            data.effects.Values,
            h => h._animEffects.ContainsKey("leftattack") && h._animEffects.ContainsKey("rightattack")
        );
    }
}
