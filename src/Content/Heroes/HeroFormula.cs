using System.Globalization;

namespace Dustwell.Content.Heroes;

/// <summary>
/// The hero numbers that the client predicts and the server decides alike: power from the three base attributes,
/// attributes from the growth cells and the stage and star factors, and the material pieces of a star-up. Both sides
/// read their own tables and hand the cells in, so the arithmetic lives in one place.
/// </summary>
public static class HeroFormula
{
    /// <summary>Power of a hero: hp / 72 + hurt / 6 + defense, each quotient truncated toward zero, in 32 bits.</summary>
    public static int Power(int hp, int hurt, int defense) => unchecked(hp / 72 + hurt / 6 + defense);

    /// <summary>
    /// The level sum of a growth cell (start level → gain per level): every segment from its start level up to the
    /// level before the next start contributes its gain once per level reached.
    /// </summary>
    public static int LevelSum(int lv, IEnumerable<KeyValuePair<string, string>> cell)
    {
        var segments = new List<(int Start, int Gain)>();
        foreach (var (start, gain) in cell)
            segments.Add((ParseInt(start), ParseInt(gain)));
        segments.Sort((a, b) => a.Start.CompareTo(b.Start));
        var sum = 0;
        for (var i = 0; i < segments.Count; i++)
        {
            var (start, gain) = segments[i];
            if (start - 1 > lv)
                break;
            var end = i + 1 < segments.Count ? segments[i + 1].Start - 1 : int.MaxValue;
            sum = unchecked(sum + (Math.Min(lv, end) - start + 1) * gain);
        }
        return sum;
    }

    /// <summary>
    /// A level sum scaled by the stage and star factors (both ×1000), in single precision step by step and rounded
    /// down: 1050 with 1500 and 1200 gives 1889, as the client has always shown it.
    /// </summary>
    public static int Scaled(int levelSum, int stageFactor, int starFactor)
    {
        float x = levelSum / 1000f;
        x *= stageFactor;
        x /= 1000f;
        x *= starFactor;
        return (int)MathF.Floor(x);
    }

    /// <summary>The base attributes of a hero without equipment at a level, stage and star.</summary>
    public static HeroStats Attributes(
        int grade,
        IEnumerable<KeyValuePair<string, string>> hpUp,
        IEnumerable<KeyValuePair<string, string>> hurtUp,
        IEnumerable<KeyValuePair<string, string>> defenseUp,
        (int Hp, int Hurt) stageFactors,
        (int Hp, int Hurt) starFactors
    )
    {
        var hp = Scaled(LevelSum(grade, hpUp), stageFactors.Hp, starFactors.Hp);
        var hurt = Scaled(LevelSum(grade, hurtUp), stageFactors.Hurt, starFactors.Hurt);
        var defense = LevelSum(grade, defenseUp);
        return new HeroStats(hp, hurt, defense, Power(hp, hurt, defense));
    }

    /// <summary>
    /// The level cap: at the last stage the star's row gives it, at any other stage the stage's row does.
    /// </summary>
    public static int LvLimit(
        int stage,
        int star,
        int stageCount,
        Func<int, int> stageBreakGrade,
        Func<int, int> starBreakGrade
    ) => stage == stageCount - 1 ? starBreakGrade(star) : stageBreakGrade(stage);

    /// <summary>
    /// The pieces of a material cell: "a,b,c" triples separated by ";", empty pieces skipped. A piece that is not
    /// three integers is malformed content.
    /// </summary>
    public static List<(int A, int B, int C)> MaterialPieces(string text)
    {
        var pieces = new List<(int, int, int)>();
        foreach (var piece in text.Split(';'))
        {
            if (piece.Length == 0)
                continue;
            var fields = piece.Split(',');
            if (fields.Length != 3)
                throw new FormatException($"material piece \"{piece}\" is not three integers");
            pieces.Add((ParseInt(fields[0]), ParseInt(fields[1]), ParseInt(fields[2])));
        }
        return pieces;
    }

    static int ParseInt(string text) =>
        int.TryParse(
            text,
            NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture,
            out var value
        )
            ? value
            : throw new FormatException($"\"{text}\" is not an integer");
}

/// <summary>A hero's predicted base attributes and the power they give.</summary>
public readonly record struct HeroStats(int Hp, int Hurt, int Defense, int Power);
