using System.Globalization;
using System.Numerics;

namespace Dustwell.Engine.AI;

/// <summary>Reading and converting the values of shared variables; numbers are always read culture-free.</summary>
public static class BTValues
{
    // The two flags as objects, shared by every tree, so that setting a flag boxes nothing. They are made with the
    // first tree read (its flags' defaults come from here), not at the first flag set in play.
    public static readonly object True = true;
    public static readonly object False = false;

    public static object Flag(bool value) => value ? True : False;

    public static object? DefaultOf(BTVariableType type) =>
        type switch
        {
            BTVariableType.Int => 0,
            BTVariableType.Float => 0f,
            BTVariableType.Bool => False,
            BTVariableType.Text => "",
            BTVariableType.Point => Vector3.Zero,
            _ => new List<Vector3>(),
        };

    public static object Parse(BTVariableType type, string text) =>
        type switch
        {
            BTVariableType.Int => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture),
            BTVariableType.Float => ParseFloat(text),
            BTVariableType.Bool => text switch
            {
                "true" => True,
                "false" => False,
                _ => throw new FormatException($"\"{text}\" is not true or false"),
            },
            BTVariableType.Text => text,
            BTVariableType.Point => ParsePoint(text),
            _ => text.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(ParsePoint).ToList(),
        };

    public static float ParseFloat(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    static Vector3 ParsePoint(string text)
    {
        var p = text.Split(',');
        if (p.Length != 3)
            throw new FormatException($"\"{text}\" is not x,y,z");
        return new Vector3(ParseFloat(p[0]), ParseFloat(p[1]), ParseFloat(p[2]));
    }

    /// <summary>A value given by the program in the variable's kind (an int may fill a float); null when it cannot.</summary>
    public static object? Convert(BTVariableType type, object? value) =>
        (type, value) switch
        {
            // a value already of the kind is kept as it came, not boxed again
            (BTVariableType.Int, int) or (BTVariableType.Float, float) or (BTVariableType.Bool, bool) => value,
            (BTVariableType.Point, Vector3) => value,
            (BTVariableType.Int, uint u) => (int)u,
            (BTVariableType.Float, int i) => (float)i,
            (BTVariableType.Float, double d) => (float)d,
            (BTVariableType.Text, string s) => s,
            (BTVariableType.Points, List<Vector3> l) => l,
            (BTVariableType.Points, IEnumerable<Vector3> e) => e.ToList(),
            _ => null,
        };
}
