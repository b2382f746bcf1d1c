using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Dustwell.Pipeline.Generate;

/// <summary>
/// Number formatting of the generated sources: an integer is written as its digits, a fraction as the shortest text
/// that reads back to the same value and always with a point ("136.0"), so that the pictures and models keep the
/// exact text they have always had.
/// </summary>
static class Num
{
    public static string Str(object? value) =>
        value switch
        {
            null => "",
            string s => s,
            int i => i.ToString(CultureInfo.InvariantCulture),
            long l => l.ToString(CultureInfo.InvariantCulture),
            double d => Repr(d),
            N n => n.ToString(),
            bool b => b ? "True" : "False",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? "",
        };

    /// <summary>The shortest text that reads back as <paramref name="value"/>, with a point or an exponent.</summary>
    public static string Repr(double value)
    {
        if (value == 0)
            return double.IsNegative(value) ? "-0.0" : "0.0";
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        var e = text.IndexOf('E', StringComparison.Ordinal);
        if (e >= 0)
        {
            var exponent = int.Parse(text[(e + 1)..], CultureInfo.InvariantCulture);
            return text[..e]
                + "e"
                + (exponent < 0 ? "-" : "+")
                + Math.Abs(exponent).ToString("00", CultureInfo.InvariantCulture);
        }
        return text.Contains('.', StringComparison.Ordinal) ? text : text + ".0";
    }

    /// <summary>Six significant digits, trailing zeros dropped (a view box's numbers).</summary>
    public static string General(double value)
    {
        var text = value.ToString("G6", CultureInfo.InvariantCulture);
        return text == "-0" ? "-0" : text;
    }

    public static string Format(double value, string format) =>
        format switch
        {
            "g" => General(value),
            _ when format.StartsWith('.') && format.EndsWith('f') => value.ToString(
                "F" + format[1..^1],
                CultureInfo.InvariantCulture
            ),
            _ => throw new FormatException($"no number format {format}"),
        };
}

/// <summary>An interpolated text whose numbers are written as <see cref="Num"/> writes them.</summary>
[InterpolatedStringHandler]
readonly struct Text
{
    readonly StringBuilder builder;

    public Text(int literalLength, int formattedCount) =>
        builder = new StringBuilder(literalLength + 8 * formattedCount);

    public void AppendLiteral(string text) => builder.Append(text);

    public void AppendFormatted(string? text) => builder.Append(text);

    public void AppendFormatted(int value) => builder.Append(value.ToString(CultureInfo.InvariantCulture));

    public void AppendFormatted(int value, string format) =>
        builder.Append(
            format == "g"
                ? value.ToString(CultureInfo.InvariantCulture)
                : value.ToString(format, CultureInfo.InvariantCulture)
        );

    public void AppendFormatted(double value) => builder.Append(Num.Repr(value));

    public void AppendFormatted(double value, string format) => builder.Append(Num.Format(value, format));

    public void AppendFormatted(N value) => builder.Append(value.ToString());

    public void AppendFormatted(N value, string format) =>
        builder.Append(
            value.Whole && format == "g"
                ? ((int)value.Value).ToString(CultureInfo.InvariantCulture)
                : Num.Format(value.Value, format)
        );

    public void AppendFormatted(object? value) => builder.Append(Num.Str(value));

    public override string ToString() => builder.ToString();
}

static class T
{
    /// <summary>The interpolated text, numbers written the generated sources' way.</summary>
    public static string S(Text text) => text.ToString();
}

/// <summary>
/// A number of the drawing code that keeps whether it is whole: sums and products of whole numbers stay whole, a
/// quotient never is, and each is written as <see cref="Num"/> writes it.
/// </summary>
readonly record struct N(double Value, bool Whole)
{
    public static implicit operator N(int value) => new(value, true);

    public static implicit operator N(double value) => new(value, false);

    public static N operator +(N a, N b) => new(a.Value + b.Value, a.Whole && b.Whole);

    public static N operator -(N a, N b) => new(a.Value - b.Value, a.Whole && b.Whole);

    public static N operator -(N a) => new(-a.Value, a.Whole);

    public static N operator *(N a, N b) => new(a.Value * b.Value, a.Whole && b.Whole);

    public static N operator /(N a, N b) => new(a.Value / b.Value, false);

    public object Boxed => Whole ? (object)(int)Value : Value;

    public override string ToString() => Num.Str(Boxed);
}
