using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Dustwell.Engine.Animation;
using Dustwell.Game.Scene;

namespace Dustwell.Game.Battle.Skill;

/// <summary>
/// The effect index of skills: for every hero model family and every animation it plays, the effects that belong to
/// the animation and what kind each one is. It is data, read from the index file at every battle set-up.
/// </summary>
public static class SkillCfg
{
    /// <summary>The kind of one effect; a failed lookup answers <see cref="None"/>.</summary>
    public enum EffectType
    {
        None = 0,
        Effect = 1,
        Missile = 2,
        Laser = 3,
        ShakeCamera = 4,
        ScreenEffect = 5,
        AoeSkill = 6,
    }

    /// <summary>The whole index: hero key to its animations.</summary>
    public sealed class SkillCfgData
    {
        public readonly Dictionary<string, HeroEffects> effects = new(StringComparer.Ordinal);

        /// <summary>
        /// Fills the tree from the index text, in document order. A number outside the known kinds is kept as it is
        /// (it plays nothing); text that is not JSON, or a leaf that is not an integer, stops with the reader's error
        /// and leaves what was added before.
        /// </summary>
        public void Init(string text)
        {
            var root =
                JsonNode.Parse(text) as JsonObject ?? throw new JsonException("the effect index is not an object");
            foreach (var (heroKey, heroValue) in root)
            {
                var hero = new HeroEffects();
                effects[heroKey] = hero;
                foreach (var (animName, animValue) in Members(heroValue))
                {
                    var anim = new AnimationEffects();
                    hero._animEffects[animName] = anim;
                    foreach (var (effectName, kind) in Members(animValue))
                        anim._effects[effectName] =
                            kind is JsonValue value && value.TryGetValue<int>(out var number)
                                ? (EffectType)number
                                : throw new JsonException(
                                    $"effect {effectName} of {heroKey}/{animName} has no integer kind"
                                );
                }
            }
        }

        static IEnumerable<KeyValuePair<string, JsonNode?>> Members(JsonNode? node) =>
            node as JsonObject ?? throw new JsonException("an index level is not an object");

        /// <summary>The kind of an effect for a hero key and animation; <see cref="EffectType.None"/> when any key is missing.</summary>
        public EffectType Find(string heroKey, string animName, string effectName) =>
            effects.TryGetValue(heroKey, out var hero)
            && hero._animEffects.TryGetValue(animName, out var anim)
            && anim._effects.TryGetValue(effectName, out var kind)
                ? kind
                : EffectType.None;

        /// <summary>The index text of this tree, which <see cref="Init"/> reads back to the same tree.</summary>
        public string ToJson()
        {
            var root = new JsonObject();
            foreach (var (heroKey, hero) in effects)
            {
                var heroNode = new JsonObject();
                foreach (var (animName, anim) in hero._animEffects)
                {
                    var animNode = new JsonObject();
                    foreach (var (effectName, kind) in anim._effects)
                        animNode[effectName] = (int)kind;
                    heroNode[animName] = animNode;
                }
                root[heroKey] = heroNode;
            }
            return root.ToJsonString();
        }
    }

    /// <summary>The animations of one hero model family.</summary>
    public sealed class HeroEffects
    {
        public readonly Dictionary<string, AnimationEffects> _animEffects = new(StringComparer.Ordinal);
    }

    /// <summary>The effects of one animation, by effect name.</summary>
    public sealed class AnimationEffects
    {
        public readonly Dictionary<string, EffectType> _effects = new(StringComparer.Ordinal);
    }

    public const string kIndexPath = "Assets/Config/SkillEffect/cfg.json";
    public const string kDataFolder = "Assets/Config/SkillEffect/";

    /// <summary>The hero key of a model: its resource id divided by 100; ids 10200 to 10299 all give "102".</summary>
    public static string HeroKey(long resId) => (resId / 100).ToString(CultureInfo.InvariantCulture);

    /// <summary>An effect's name: the last "/" segment of its template path without the file extension.</summary>
    public static string EffectName(string path)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        var dot = name.LastIndexOf('.');
        return dot > 0 ? name[..dot] : name;
    }

    /// <summary>Where the data record of one effect of one animation of one hero family lives.</summary>
    public static string DataPath(string heroKey, string animName, string effectName) =>
        $"{kDataFolder}{heroKey}/{animName}/{heroKey}_{animName}_{effectName}.asset";
}

/// <summary>A fighter's request to play the effects of one animation: the effect ids in order, its side, and whether it follows the slow motion.</summary>
public readonly struct SkillData(string animName, int[] effIds, bool isLeft, bool isSlow)
{
    public readonly string _animName = animName;
    public readonly int[] _effIds = effIds;
    public readonly bool _isLeft = isLeft;
    public readonly bool _isSlow = isSlow;
}

/// <summary>A projectile's record: launch, flight curves, burst and arrival shake. A field left out keeps its default.</summary>
public sealed class MissileData
{
    public float _delayTime { get; set; }
    public float _flySpeed { get; set; } = 2;
    public HeroLinkPoint _attackPoint { get; set; } = HeroLinkPoint.linkRoot;
    public Vector3 _attackOffset { get; set; }
    public Vector3 _hitterScale { get; set; }
    public HeroLinkPoint _hitPoint { get; set; } = HeroLinkPoint.linkRoot;
    public Vector3 _hitterOffestPos { get; set; }
    public float _maxCurveValue { get; set; } = 3;
    public Curve? _curveX { get; set; }
    public Curve? _curveY { get; set; }
    public Curve? _curveZ { get; set; }
    public float _missileDeleteDelay { get; set; }
    public bool _useHitRotate { get; set; }
    public string _explosionPath { get; set; } = "";
    public float _explosionDelay { get; set; }
    public List<float> _continuesDelay { get; set; } = [];
    public bool _hasShake { get; set; }
    public Curve? _shakeCurveX { get; set; }
    public Curve? _shakeCurveY { get; set; }
    public Curve? _shakeCurveZ { get; set; }
    public float _ShakeTime { get; set; } = 2;
}

/// <summary>A beam's record: for how long, and between which link nodes.</summary>
public sealed class LaserData
{
    public float _delayTime { get; set; }
    public float _showTime { get; set; } = 1;
    public HeroLinkPoint _attackPoint { get; set; } = HeroLinkPoint.linkRoot;
    public Vector3 _attackerOffestPos { get; set; }
    public HeroLinkPoint _hitPoint { get; set; } = HeroLinkPoint.linkRoot;
    public Vector3 _hitterOffestPos { get; set; }
    public List<float> _continuesDelay { get; set; } = [];
}

/// <summary>A camera shake's record; a missile's arrival shake is built from its own fields.</summary>
public sealed class ShakeCameraData
{
    public float _delayTime { get; set; }
    public float _actionTime { get; set; } = 1;
    public Curve _curveX { get; set; } = new();
    public Curve _curveY { get; set; } = new();
    public Curve _curveZ { get; set; } = new();
}

public enum PivotHorizontalType
{
    Left = 0,
    Middle = 1,
    Right = 2,
}

public enum PivotVerticalType
{
    Top = 0,
    Middle = 1,
    Down = 2,
}

/// <summary>A screen effect's record: how long the screen-effect panel stays and where in it the effect sits.</summary>
public sealed class ScreenEffectData
{
    public float _delayTime { get; set; }
    public float _actionTime { get; set; } = 1;
    public Vector3 _offsetPos { get; set; }
    public Vector3 _scale { get; set; }
    public PivotHorizontalType _pivotHorizontalType { get; set; } = PivotHorizontalType.Left;
    public PivotVerticalType _pivotVerticalType { get; set; } = PivotVerticalType.Top;
    public bool _isOnlyShowLeft { get; set; } = true;
}

/// <summary>An area effect's record: a fixed place in the battle scene, given for the left side.</summary>
public sealed class AoeSkillData
{
    public float _delayTime { get; set; }
    public Vector3 _offsetPos { get; set; }
    public Vector3 _offsetEulerAngle { get; set; }
    public Vector3 _scale { get; set; }
}
