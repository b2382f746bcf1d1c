/*
 * Builds SVG markup as plain strings for a caller to join into a drawing. The filled shapes pass
 * through one builder, which looks up the fill, adds the ink outline and writes the attributes in
 * the order given; lines and groups format themselves. The colour source is the one thing the
 * calls share, so they can come in any order.
 */
using static Dustwell.Pipeline.Generate.T;

namespace Dustwell.Pipeline.Generate;

/// <summary>
/// The few SVG elements the hero art is drawn with: filled shapes outlined in ink unless they say otherwise, lines
/// and groups. Colours are names of the colour source or written out.
/// </summary>
class SvgShapes(HeroSources sources)
{
    protected const int kStrokeWidth = 4;

    protected readonly HeroSources sources = sources;

    protected string Ink => sources.Colour("ink");

    protected string Col(string name) => sources.Colour(name);

    /// <summary>The colour lightened (<paramref name="f"/> above 1) or darkened (below 1).</summary>
    protected string Shade(string colour, double f)
    {
        // Needs six hex digits once the # is gone. Fractions are cut off: a channel of 100 becomes
        // 50 at 0.5 and 177 at 1.5 (100 + 155 * 0.5). An f from 0 to 2 keeps a channel within 0 to
        // 255, so it stays two digits long.
        var h = Col(colour).TrimStart('#');
        var rgb = new[] { Convert.ToInt32(h[..2], 16), Convert.ToInt32(h[2..4], 16), Convert.ToInt32(h[4..6], 16) };
        for (var i = 0; i < 3; i++)
            rgb[i] = f < 1 ? (int)(rgb[i] * f) : (int)(rgb[i] + (255 - rgb[i]) * (f - 1));
        return S($"#{rgb[0]:x2}{rgb[1]:x2}{rgb[2]:x2}");
    }

    protected static (string, object) A(string key, object value) => (key, value);

    protected string Shape(string tag, string fill, IEnumerable<(string Key, object Value)> attrs)
    {
        var list = attrs.ToList();
        var a = string.Join(" ", list.Select(p => $"{p.Key.Replace('_', '-')}=\"{Num.Str(p.Value)}\""));
        // A given stroke key replaces the whole default outline, width and line join included, so
        // a caller with its own stroke passes those too, with underscores for hyphens
        // (stroke_width).
        var stroke = list.Any(p => p.Key == "stroke")
            ? ""
            : S($" stroke=\"{Ink}\" stroke-width=\"{kStrokeWidth}\" stroke-linejoin=\"round\"");
        return $"<{tag} fill=\"{Col(fill)}\"{stroke} {a}/>";
    }

    protected string Path(string d, string fill, params (string, object)[] kw) =>
        Shape("path", fill, [A("d", d), .. kw]);

    protected string Rect(
        object x,
        object y,
        object w,
        object h,
        string fill,
        object? rx = null,
        params (string, object)[] kw
    ) => Shape("rect", fill, [A("x", x), A("y", y), A("width", w), A("height", h), A("rx", rx ?? 0), .. kw]);

    protected string Ellipse(object cx, object cy, object rx, object ry, string fill, params (string, object)[] kw) =>
        Shape("ellipse", fill, [A("cx", cx), A("cy", cy), A("rx", rx), A("ry", ry), .. kw]);

    protected string Circle(object cx, object cy, object r, string fill, params (string, object)[] kw) =>
        Shape("circle", fill, [A("cx", cx), A("cy", cy), A("r", r), .. kw]);

    protected string Line(object x1, object y1, object x2, object y2, string? colour = null, object? w = null) =>
        S(
            $"<line x1=\"{x1}\" y1=\"{y1}\" x2=\"{x2}\" y2=\"{y2}\" stroke=\"{Col(colour ?? Ink)}\" stroke-width=\"{w ?? kStrokeWidth}\" stroke-linecap=\"round\"/>"
        );

    protected static string G(string content, string transform = "") =>
        transform.Length > 0 ? $"<g transform=\"{transform}\">{content}</g>" : $"<g>{content}</g>";

    protected static readonly (string, object) kNoStroke = ("stroke", "none");

    /// <summary>A five-pointed star, its points rounded to a tenth.</summary>
    public string StarPath(object cx, object cy, object r, string fill)
    {
        var pts = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            // Even points lie on the outer radius, odd ones at 0.45 of it, 36 degrees apart from
            // -90 degrees, which is up because SVG's y grows downwards. With centre 50, 50 and r
            // 20 the first point is 50.0 30.0.
            var rr = i % 2 == 0 ? ToDouble(r) : ToDouble(r) * 0.45;
            var a = -Math.PI / 2 + i * Math.PI / 5;
            pts.Add(S($"{ToDouble(cx) + rr * Math.Cos(a):.1f} {ToDouble(cy) + rr * Math.Sin(a):.1f}"));
        }
        return Path("M" + string.Join(" L", pts) + " Z", fill);
    }

    /// <summary>
    /// Takes a boxed int or double; unboxing another number type, such as float, throws.
    /// </summary>
    protected static double ToDouble(object v) => v is int i ? i : (double)v;
}
