/*
 * Draws the pictures of the hero panels as SVG text and lists each with its name, size, note and
 * stretch border. All is the way in: it walks the qualities, camps, jobs, roles, ranges, heroes,
 * skills and natures, and calls a drawing method for each picture. A drawing method joins shape
 * strings, later ones painting over earlier ones, and Svg wraps the result into a document. Motifs
 * for badges and skill tiles are drawn around the point 0,0, and Badge or SkillIcon moves them to
 * the middle. The class itself keeps nothing between calls.
 */
using static Dustwell.Pipeline.Generate.T;

namespace Dustwell.Pipeline.Generate;

/// <summary>A picture the generators draw: its name, its SVG, its size, its note and its nine-slice border.</summary>
sealed record DrawnPicture(string Name, string Svg, (int W, int H) Size, string Note, int[]? Border = null);

/// <summary>
/// The pictures of the hero panels: card frames, card and head backgrounds, guide frames, stars, the empty head, and
/// the camp, job, role, range, skill and nature icons.
/// </summary>
sealed class HeroPictures(HeroSources sources, HeroParts parts) : SvgShapes(sources)
{
    /// <summary>
    /// Read with the indexer, so a quality name that is missing here throws. "plain" has no number
    /// in kByQuality; All asks for it by name, for the one head background that has no quality.
    /// </summary>
    static readonly Dictionary<string, (string Light, string Main, string Dark)> kQuality = new()
    {
        ["green"] = ("#b8d99a", "#6fa24f", "#3f6a2c"),
        ["blue"] = ("#a8d4f0", "#3f8fd0", "#24568a"),
        ["purple"] = ("#dcb8ef", "#9a5cc4", "#5e2f82"),
        ["gold"] = ("#ffe39a", "#e8a530", "#9a5e14"),
        ["plain"] = ("#efe2c4", "#c9b38a", "#8a7556"),
    };

    /// <summary>
    /// Index 0 is a filler, so that the loop in All can use its picture number as the index: 1 is
    /// green, 4 is gold.
    /// </summary>
    static readonly string[] kByQuality = ["", "green", "blue", "purple", "gold"];

    /// <summary>
    /// Colours by camp number, for the circled camp icons and for the tiles of the heroes'
    /// signature skills. A camp outside 1 to 4 throws on lookup.
    /// </summary>
    static readonly Dictionary<int, string> kCamp = new()
    {
        [1] = "#3f7fc4",
        [2] = "#c48a2f",
        [3] = "#6f9a5a",
        [4] = "#b8443a",
    };

    /// <summary>How far each held thing reaches up from the hand, to centre it on a skill tile.</summary>
    public static readonly IReadOnlyDictionary<string, int> kReach = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["revolver"] = 80,
        ["silver_revolver"] = 80,
        ["lever_rifle"] = 250,
        ["long_rifle"] = 320,
        ["rifle"] = 270,
        ["shotgun"] = 230,
        ["bible"] = 20,
        ["doctor_bag"] = -46,
        ["sabre"] = 230,
        ["whip"] = 200,
        ["slate"] = 60,
        ["cards"] = 40,
        ["pickaxe"] = 200,
        ["hatchet"] = 130,
        ["spark_key"] = 50,
        ["hammer"] = 150,
        ["wrench"] = 150,
        ["slingshot"] = 80,
        ["dynamite"] = 90,
        ["knife"] = 70,
        ["tonic"] = 50,
        ["lasso"] = 20,
        ["firecracker"] = 80,
    };

    /// <summary>
    /// The size and the viewBox are the same, so one drawing unit is one pixel. Gradient ids such
    /// as "bg" and "rim" come back in several pictures; they need to be unique only inside the one
    /// document built here.
    /// </summary>
    static string Svg(string content, int w, int h, string defs = "") =>
        S(
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{w}\" height=\"{h}\" viewBox=\"0 0 {w} {h}\"><defs>{defs}</defs>{content}</svg>\n"
        );

    /// <summary>
    /// The end point is a fraction of the filled shape's box: 0,1 runs the colours from top to
    /// bottom and 1,0 from left to right. A shape uses the gradient by naming the id in its fill,
    /// so the two must match.
    /// </summary>
    static string Grad(string id, string top, string bottom, bool vertical = true)
    {
        var (x2, y2) = vertical ? ("0", "1") : ("1", "0");
        return $"<linearGradient id=\"{id}\" x1=\"0\" y1=\"0\" x2=\"{x2}\" y2=\"{y2}\"><stop offset=\"0\" stop-color=\"{top}\"/>"
            + $"<stop offset=\"1\" stop-color=\"{bottom}\"/></linearGradient>";
    }

    /// <summary>
    /// The centre sits a little above the middle, at 0.4 of the height. With a radius of 0.7 the
    /// bottom corners, about 0.78 away, show the pure outer colour, while the top corners, about
    /// 0.64 away, still hold a little of the inner one.
    /// </summary>
    static string Radial(string id, string inner, string outer) =>
        $"<radialGradient id=\"{id}\" cx=\"0.5\" cy=\"0.4\" r=\"0.7\"><stop offset=\"0\" stop-color=\"{inner}\"/>"
        + $"<stop offset=\"1\" stop-color=\"{outer}\"/></radialGradient>";

    /// <summary>
    /// A diamond with r as half its width and height: at 88,14 with r 11 its points are 88,3 then
    /// 99,14 then 88,25 and 77,14. The second path is a half-clear white glint that stays inside
    /// the upper right side, since its offsets are fractions of r.
    /// </summary>
    string Gem(N cx, N cy, N r, string colour) =>
        Path(S($"M{cx} {cy - r} L{cx + r} {cy} L{cx} {cy + r} L{cx - r} {cy} Z"), colour)
        + Path(
            S($"M{cx} {cy - r * 0.55} L{cx + r * 0.4} {cy} L{cx} {cy - r * 0.1} Z"),
            "#ffffff",
            kNoStroke,
            A("opacity", "0.6")
        );

    /// <summary>A card's frame: a thick rim in the quality's colour, brass corners, and more ornament at higher stars.</summary>
    string CardFrame(string quality, int tier)
    {
        // The inset numbers below are counted from these two, but All states the size 176 by 240
        // again in its list, so a change here has to be made there as well.
        const int w = 176,
            h = 240;
        var (light, _, dark) = kQuality[quality];
        var defs = Grad("rim", light, dark);
        // The path holds two outlines, and the even-odd rule leaves the inner one unfilled. That
        // makes a clear window from 20,24 to 156,216 through which a card background can show;
        // with a plain fill rule the window could be painted shut.
        var s = S(
            $"<path fill-rule=\"evenodd\" fill=\"url(#rim)\" stroke=\"{Ink}\" stroke-width=\"4\" d=\"M6 18 Q6 6 18 6 L{w - 18} 6 Q{w - 6} 6 {w - 6} 18 L{w - 6} {h - 18} Q{w - 6} {h - 6} {w - 18} {h - 6} L18 {h - 6} Q6 {h - 6} 6 {h - 18} Z M20 24 L{w - 20} 24 L{w - 20} {h - 24} L20 {h - 24} Z\"/>"
        );
        // This line runs along the edge of the window, so its offsets have to follow the inner
        // outline of the path above.
        s += S(
            $"<rect x=\"20\" y=\"24\" width=\"{w - 40}\" height=\"{h - 48}\" fill=\"none\" stroke=\"{Shade(dark, 0.7)}\" stroke-width=\"3\"/>"
        );
        s += S(
            $"<rect x=\"11\" y=\"11\" width=\"{w - 22}\" height=\"{h - 22}\" rx=\"8\" fill=\"none\" stroke=\"{light}\" stroke-width=\"2\" opacity=\"0.8\"/>"
        );
        // The ornament adds up with the tier: 3 and 4 have small corners only, 5 has larger
        // corners and a top gem, 6 adds a bottom gem and two scrolls, and 10 adds a crown and side
        // gems. Each test is "at least", so a higher tier keeps what the lower ones have.
        foreach (var (cx, cy) in new[] { (14, 14), (w - 14, 14), (14, h - 14), (w - 14, h - 14) })
            s += Circle(cx, cy, tier >= 5 ? 10 : 8, "brass");
        N half = w / 2.0;
        if (tier >= 5)
            s += Gem(half, 14, 11, light);
        if (tier >= 6)
        {
            s += Gem(half, h - 14, 11, light);
            s += Path(
                S($"M{half - 34} 8 q17 -6 24 4 M{half + 34} 8 q-17 -6 -24 4"),
                "none",
                A("stroke", Ink),
                A("stroke_width", 3)
            );
        }
        // The crown is painted after the top gem and covers its upper part. The crown ends at y 18
        // and the gem at y 25, so the gem's lower tip hangs out below it.
        if (tier >= 10)
        {
            s += Path(
                S(
                    $"M{half - 22} 8 L{half - 14} 2 L{half} 10 L{half + 14} 2 L{half + 22} 8 L{half + 18} 18 L{half - 18} 18 Z"
                ),
                "gold"
            );
            foreach (var cx in new[] { 6, w - 6 })
                s += Gem(cx, h / 2.0, 9, "#ff8a6a");
        }
        return Svg(s, w, h, defs);
    }

    /// <summary>
    /// At 160 by 224 the background is larger than the 136 by 192 window of CardFrame and smaller
    /// than the frame itself. Centred behind it, the picture reaches 12 pixels under the rim at the
    /// sides and 16 at the top and bottom, so no gap shows.
    /// </summary>
    static string CardBg(string quality)
    {
        const int w = 160,
            h = 224;
        var (light, main, dark) = kQuality[quality];
        var defs = Radial("bg", light, main);
        var s = S($"<rect x=\"0\" y=\"0\" width=\"{w}\" height=\"{h}\" fill=\"url(#bg)\"/>");
        for (var i = 0; i < 12; i++) // a soft sunburst behind the hero
        {
            // The twelve rays start 30 degrees apart and are 0.18 radians wide, about 10 degrees,
            // which leaves a wider gap between them than the ray itself.
            var a = i * Math.PI / 6;
            // The rays meet at 80,94 and are 260 long. The farthest corner is about 153 away, so
            // their outer ends fall outside the picture and only the edge cuts them. The first ray
            // goes from the centre to about 340,94 and 336,141.
            double x = w / 2.0 + Math.Cos(a) * 260,
                y = h * 0.42 + Math.Sin(a) * 260;
            double x2 = w / 2.0 + Math.Cos(a + 0.18) * 260,
                y2 = h * 0.42 + Math.Sin(a + 0.18) * 260;
            s += S(
                $"<path d=\"M{w / 2.0} {h * 0.42} L{x:.1f} {y:.1f} L{x2:.1f} {y2:.1f} Z\" fill=\"#ffffff\" opacity=\"0.12\"/>"
            );
        }
        // Painted after the rays, so that this flat shadow at the foot, centred at y 194, darkens
        // them too.
        s += S($"<ellipse cx=\"{w / 2.0}\" cy=\"{h - 30}\" rx=\"60\" ry=\"14\" fill=\"{dark}\" opacity=\"0.35\"/>");
        return Svg(s, w, h, defs);
    }

    /// <summary>
    /// The shapes are written for a tile of 128 by 128 with fixed numbers, and w and h only reach
    /// Svg. Changing the two constants alone would resize the canvas but not the drawing.
    /// </summary>
    string HeadBg(string quality)
    {
        const int w = 128,
            h = 128;
        var (light, main, dark) = kQuality[quality];
        var defs = Radial("bg", light, main);
        var s =
            $"<rect x=\"4\" y=\"4\" width=\"120\" height=\"120\" rx=\"18\" fill=\"url(#bg)\" stroke=\"{Ink}\" stroke-width=\"4\"/>";
        s +=
            "<rect x=\"12\" y=\"12\" width=\"104\" height=\"104\" rx=\"12\" fill=\"none\" stroke=\"#ffffff\" stroke-width=\"2\" opacity=\"0.45\"/>";
        s +=
            $"<path d=\"M8 96 Q64 80 120 96 L120 110 Q120 124 106 124 L22 124 Q8 124 8 110 Z\" fill=\"{dark}\" opacity=\"0.35\"/>";
        return Svg(s, w, h, defs);
    }

    /// <summary>A frame for a hero of the guide: a wooden card with a plate for the name at the foot.</summary>
    string GuideFrame(string quality)
    {
        const int w = 176,
            h = 256;
        var (light, main, dark) = kQuality[quality];
        var defs = Grad("rim", main, dark);
        // As in CardFrame, the even-odd rule cuts a clear window, here from 16,16 to 160,200. The
        // larger inset of 56 at the bottom keeps solid wood under the name plate.
        var s = S(
            $"<path fill-rule=\"evenodd\" fill=\"url(#rim)\" stroke=\"{Ink}\" stroke-width=\"4\" d=\"M4 14 Q4 4 14 4 L{w - 14} 4 Q{w - 4} 4 {w - 4} 14 L{w - 4} {h - 14} Q{w - 4} {h - 4} {w - 14} {h - 4} L14 {h - 4} Q4 {h - 4} 4 {h - 14} Z M16 16 L{w - 16} 16 L{w - 16} {h - 56} L16 {h - 56} Z\"/>"
        );
        // The plate covers y 204 to 242, which leaves 4 pixels of rim between it and the window
        // above.
        s += Rect(14, h - 52, w - 28, 38, "parchment", 6);
        // The height of h - 72 is the window's: it starts at 16 and ends at 200, the same as h -
        // 56 in the path. Move both together, or the light line leaves the edge.
        s += S(
            $"<rect x=\"16\" y=\"16\" width=\"{w - 32}\" height=\"{h - 72}\" fill=\"none\" stroke=\"{light}\" stroke-width=\"2\"/>"
        );
        foreach (var cx in new[] { 10, w - 10 })
            s += Circle(cx, 10, 6, "brass") + Circle(cx, h - 10, 6, "brass");
        return Svg(s, w, h, defs);
    }

    /// <summary>
    /// Has the same 176 by 256 size as GuideFrame, so the two can be laid on each other without an
    /// offset. The hill lines begin at about y 159 and 179, above y 200 where the frame's window
    /// ends, and so both stay in view.
    /// </summary>
    string GuideBg(string quality)
    {
        const int w = 176,
            h = 256;
        var (light, main, dark) = kQuality[quality];
        var defs = Grad("bg", light, Shade(main, 1.15));
        var s = S($"<rect x=\"0\" y=\"0\" width=\"{w}\" height=\"{h}\" fill=\"url(#bg)\"/>");
        // The far hill is drawn first so that the nearer, darker one overlaps it. Both shapes run
        // down to the bottom edge, so the ground has no gap below the hills.
        s += S(
            $"<path d=\"M0 {h * 0.62} Q{w * 0.3} {h * 0.55} {w * 0.55} {h * 0.6} T{w} {h * 0.58} L{w} {h} L0 {h} Z\" fill=\"{main}\" opacity=\"0.45\"/>"
        );
        s += S(
            $"<path d=\"M0 {h * 0.7} Q{w * 0.5} {h * 0.64} {w} {h * 0.72} L{w} {h} L0 {h} Z\" fill=\"{dark}\" opacity=\"0.35\"/>"
        );
        s += Circle(w * 0.76, h * 0.2, 18, "#fff6d0", kNoStroke, A("opacity", "0.8"));
        return Svg(s, w, h, defs);
    }

    /// <summary>
    /// Sets 1 and 2 have their own colours and any other number gets the purple pair. The white dot
    /// in the middle is only for set 3, so a new set would need its own case in both places.
    /// </summary>
    string Star(int set)
    {
        var (light, main) = set switch
        {
            1 => ("#ffe27a", "#e8a530"),
            2 => ("#ffb28a", "#e0503a"),
            _ => ("#e4b8ff", "#9a4cd0"),
        };
        var defs = Grad("st", light, main);
        var s = StarPath(24, 25, 21, "url(#st)");
        // A smaller star as a soft shine. StarPath's output is edited as text to drop the outline
        // and add opacity, so the searched strings must match what StarPath writes exactly.
        // Replace does nothing when they don't, and the shine would keep its dark outline without
        // an error.
        s += StarPath(24, 25, 9, "#ffffff")
            .Replace("stroke=\"#2e1c12\"", "stroke=\"none\"", StringComparison.Ordinal)
            .Replace("fill=\"#ffffff\"", "fill=\"#ffffff\" opacity=\"0.35\"", StringComparison.Ordinal);
        if (set == 3)
            s += Circle(24, 25, 4, "#ffffff", kNoStroke);
        return Svg(s, 48, 48, defs);
    }

    /// <summary>
    /// Uses the same 4 to 124 tile and corner radius as HeadBg, so an empty slot lines up with a
    /// filled one.
    /// </summary>
    string NullHead()
    {
        var s = Rect(4, 4, 120, 120, "#d8c7a2", 18);
        s += Circle(64, 54, 26, "#b39c74", kNoStroke);
        s += Path("M24 120 Q28 84 64 84 Q100 84 104 120 Z", "#b39c74", kNoStroke);
        // In SVG the y of a text is its baseline, not its middle. 66 lies 12 below the centre of
        // the head circle at 54, which sets the 34 pixel question mark roughly in the middle of
        // it.
        s +=
            "<text x=\"64\" y=\"66\" font-family=\"sans-serif\" font-size=\"34\" font-weight=\"bold\" text-anchor=\"middle\" fill=\"#f4e4bf\">?</text>";
        return Svg(s, 128, 128);
    }

    // ---------------------------------------------------------------- icons

    string CampEmblem(int camp)
    {
        // Gives only the shapes, in a box of 64 by 64 and not around 0,0, because CampIcon either
        // wraps them as they are or shrinks them into a circle. A number other than 1, 2 or 3
        // falls through to the mask.
        if (camp == 1) // the law: a star badge
            return StarPath(32, 33, 24, "gold") + Circle(32, 33, 7, "brass");
        if (camp == 2) // the settlers: a wagon wheel
        {
            var w = "";
            // Each bar is 44 long and centred on 32,32, so it makes two spokes. Turning it by 0,
            // 45, 90 and 135 degrees gives eight.
            for (var i = 0; i < 4; i++)
                w += G(Rect(29, 10, 6, 44, "#b07a3c", 2), S($"rotate({i * 45} 32 32)"));
            // The outline is made with two strokes: a dark one 9 wide, then a brown one 5 wide on
            // the same circle, which leaves 2 pixels of dark edge on either side. Swapping them
            // would hide the brown.
            w += Circle(32, 32, 24, "none", A("stroke", Ink), A("stroke_width", 9));
            w += Circle(32, 32, 24, "none", A("stroke", "#b07a3c"), A("stroke_width", 5));
            return w + Circle(32, 32, 7, "brass");
        }
        if (camp == 3) // the open range: a horseshoe
        {
            var s =
                "<path d=\"M14 52 L14 30 A18 18 0 0 1 50 30 L50 52\" fill=\"none\" stroke=\"#2e1c12\" stroke-width=\"16\" stroke-linecap=\"round\"/>";
            // The same path as the dark one before it and 7 narrower, so 3.5 pixels of outline
            // stay visible on each side. Both paths must be changed together.
            s +=
                "<path d=\"M14 52 L14 30 A18 18 0 0 1 50 30 L50 52\" fill=\"none\" stroke=\"#c9cfd6\" stroke-width=\"9\" stroke-linecap=\"round\"/>";
            foreach (var (x, y) in new[] { (14, 40), (18, 22), (32, 14), (46, 22), (50, 40) })
                s += Circle(x, y, 2, Ink, kNoStroke);
            return s;
        }
        // outlaws: a bandit's mask
        var m = Path("M6 26 Q32 14 58 26 Q60 44 44 44 Q36 44 32 38 Q28 44 20 44 Q4 44 6 26 Z", "coal");
        m += Ellipse(20, 31, 7, 5, "#f4e4bf", kNoStroke) + Ellipse(44, 31, 7, 5, "#f4e4bf", kNoStroke);
        m += Path("M56 26 q8 -2 6 10 M8 26 q-8 -2 -6 10", "none", A("stroke", Ink), A("stroke_width", 3));
        return m;
    }

    /// <summary>
    /// The plain icon accepts any camp number, since CampEmblem has a fallback. The circled one
    /// also needs the camp's colour and throws if kCamp has none.
    /// </summary>
    string CampIcon(int camp, bool circled)
    {
        if (!circled)
            return Svg(CampEmblem(camp), 64, 64);
        var s =
            Circle(32, 32, 29, kCamp[camp])
            + Circle(32, 32, 23, Shade(kCamp[camp], 1.25), kNoStroke, A("opacity", "0.5"));
        // Moves the middle to 0,0, scales, and moves it back, so the emblem shrinks around its own
        // centre. The left edge of the mask at x 6 lands at 32 - 26 * 0.72, about 13.3, inside the
        // circle that starts at 3.
        s += G(CampEmblem(camp), "translate(32 32) scale(0.72) translate(-32 -32)");
        return Svg(s, 64, 64);
    }

    /// <summary>
    /// The content must be drawn around 0,0 on the scale of a 64 pixel badge. It is scaled by size
    /// / 64 first and then moved to the middle; at 64 the factor is 1, the outer circle has radius
    /// 29 and the lighter one has radius 23, set 3 pixels higher.
    /// </summary>
    string Badge(string content, string colour, int size = 64)
    {
        N c = size / 2.0;
        var s = Circle(c.Boxed, c.Boxed, (c - 3).Boxed, colour);
        s += Circle(c.Boxed, (c - 3).Boxed, (c - 9).Boxed, Shade(colour, 1.25), kNoStroke, A("opacity", "0.45"));
        return Svg(s + G(content, S($"translate({c} {c}) scale({size / 64.0})")), size, size);
    }

    /// <summary>A six-shooter seen from the side, barrel to the left.</summary>
    string SideRevolver(string metal, string grip) =>
        Rect(-24, -12, 34, 8, metal, 2)
        + Rect(-2, -14, 16, 16, Shade(metal, 0.75), 3)
        + Path("M8 -4 L18 -4 L24 16 L14 18 Z", grip)
        + Path("M2 2 q2 8 10 6", "none");

    string JobIcon(int job)
    {
        // SVG applies a transform list from right to left. The rifles are shifted 100 or 110 in
        // their own large units, shrunk to 0.19, which makes about 19 or 21 pixels, and turned
        // last, so both cross near the middle of the badge.
        var motif = job switch
        {
            1 => SideRevolver("steel", "wood_deep"),
            2 => G(parts.Item("lever_rifle"), "rotate(40) scale(0.19) translate(0 100)")
                + G(parts.Item("rifle"), "rotate(-40) scale(0.19) translate(0 110)"),
            3 => Path("M-14 -4 Q-14 -18 0 -18 Q16 -18 16 -2 L16 10 Q16 18 6 18 L-8 18 Q-16 18 -16 8 Z", "skin")
                + Line(-6, -18, -6, -4, Ink, 3)
                + Line(4, -18, 4, -4, Ink, 3),
            4 => Rect(-16, -8, 32, 24, "coal", 5)
                + Rect(-4, -4, 8, 16, "white", null, kNoStroke)
                + Rect(-8, 0, 16, 8, "white", null, kNoStroke)
                + Path("M-8 -8 q8 -12 16 0", "none"),
            _ => G(parts.Item("cards"), "translate(0 18) scale(0.55)"),
        };
        // Keep these cases in step with the motifs above: both switches read the same job number,
        // and both treat 5 as the fallback.
        var colour = job switch
        {
            1 => "#c86f45",
            2 => "#8a5a36",
            3 => "#b8443a",
            4 => "#6f9a5a",
            _ => "#6e3a86",
        };
        return Badge(motif, colour);
    }

    string RoleIcon(int role)
    {
        // The second sabre has a negative x scale, which flips it before the turn to the other
        // side. Flip and turn together make an exact mirror image of the first, with the curves of
        // the blades opposed.
        var motif = role switch
        {
            1 => G(parts.Item("sabre"), "rotate(40) scale(0.17) translate(0 110)")
                + G(parts.Item("sabre"), "rotate(-40) scale(-0.17 0.17) translate(0 110)"),
            2 => Path("M0 -20 L18 -12 Q18 10 0 20 Q-18 10 -18 -12 Z", "steel")
                + Path("M0 -12 L10 -7 Q10 6 0 12 Z", "#ffffff", kNoStroke, A("opacity", "0.4")),
            3 => Path("M-7 -20 L7 -20 L7 -7 L20 -7 L20 7 L7 7 L7 20 L-7 20 L-7 7 L-20 7 L-20 -7 L-7 -7 Z", "sage"),
            4 => G(parts.Item("lasso"), "translate(0 8) scale(0.4)"),
            5 => Path("M0 18 L-16 2 Q-22 -8 -14 -15 Q-6 -20 0 -10 Q6 -20 14 -15 Q22 -8 16 2 Z", "#e86a8a"),
            _ => Path("M0 -22 L6 -8 L20 -12 L10 0 L20 12 L6 8 L0 22 L-6 8 L-20 12 L-10 0 L-20 -12 L-6 -8 Z", "orange"),
        };
        // The roles share one colour, so the motif alone tells them apart.
        return Badge(motif, "#5a4632");
    }

    string RangeIcon(int range)
    {
        var s = "";
        for (var i = 0; i < range; i++)
        {
            // The chevrons stand 11 apart: -14, -3 and 8 for a range of 3. Each is 12 wide, so its
            // neighbours nearly touch it.
            var x = -14 + i * 11 - (range - 1) * 0;
            // The wide dark stroke comes first and the narrow light one on top, which leaves a
            // dark edge of 2 pixels.
            s += Path(S($"M{x - 6} -14 L{x + 6} 0 L{x - 6} 14"), "none", A("stroke", Ink), A("stroke_width", 8));
            s += Path(S($"M{x - 6} -14 L{x + 6} 0 L{x - 6} 14"), "none", A("stroke", "#f4e4bf"), A("stroke_width", 4));
        }
        // Fewer chevrons start at the same left place, so the group is pushed right to stand
        // nearer the middle: by 10 for one, which lands at -4, by 5 for two, at -9 and 2, and not
        // at all for three.
        s = G(s, S($"translate({(3 - range) * 5} 0)"));
        return Badge(
            s,
            range switch
            {
                1 => "#b8443a",
                2 => "#c08a35",
                _ => "#3f7fc4",
            }
        );
    }

    /// <summary>A square skill tile with a motif, in the colour of its kind.</summary>
    string SkillIcon(string motif, string colour)
    {
        var defs = Grad("bg", Shade(colour, 1.3), Shade(colour, 0.8));
        var s =
            $"<rect x=\"4\" y=\"4\" width=\"88\" height=\"88\" rx=\"16\" fill=\"url(#bg)\" stroke=\"{Ink}\" stroke-width=\"4\"/>";
        s +=
            "<rect x=\"10\" y=\"10\" width=\"76\" height=\"76\" rx=\"11\" fill=\"none\" stroke=\"#ffffff\" stroke-width=\"2\" opacity=\"0.4\"/>";
        // The tile's centre is 48,48 and the motif goes 2 pixels lower. It has to be drawn around
        // 0,0, at about the size of the tile, because nothing is scaled here.
        s += G(motif, "translate(48 50)");
        return Svg(s, 96, 96, defs);
    }

    /// <summary>The tile of a hero's signature skill, in its camp's colour: a silver revolver alone, other revolvers as a pair.</summary>
    string ActiveSkill(HeroLook hero)
    {
        var (kind, scale, turn) = (hero.Skill.Item, hero.Skill.Scale, hero.Skill.Turn);
        // The hundreds digit of the id is the camp: 1203 / 100 is 12, and 12 % 10 is 2. The lookup
        // throws on any other digit than 1 to 4.
        var colour = kCamp[hero.Id / 100 % 10];
        // Revolvers are drawn from the side by SideRevolver and not taken from the parts, so the
        // scale and turn of the hero's skill have no effect on them.
        if (kind is "revolver" or "silver_revolver")
        {
            var (metal, grip) = kind == "silver_revolver" ? ("silver", "cream") : ("steel", "wood_deep");
            var gun = G(SideRevolver(metal, grip), "scale(1.25)");
            if (kind == "silver_revolver")
                return SkillIcon(gun, colour);
            var small = G(SideRevolver(metal, grip), "scale(0.95)");
            // The second gun is flipped by scale(-1 1), so the barrels point to opposite sides.
            // Each is tilted before it is moved, so the offsets are in tile directions, not along
            // the gun.
            var twin = G(small, "translate(-8 -14) rotate(-10)") + G(small, "translate(8 16) scale(-1 1) rotate(-10)");
            return SkillIcon(twin, colour);
        }
        // The item's origin is the hand, so it is first moved down by half its reach, in its own
        // units, to put its middle at 0,0. A long rifle with a reach of 320 moves down 160; the
        // doctor's bag hangs below the hand, and its -46 moves it up 23. Because the shift comes
        // before scale and turn, the item stays centred whatever those are.
        var motif = G(parts.Item(kind), S($"rotate({turn}) scale({scale}) translate(0 {kReach[kind] / 2.0})"));
        return SkillIcon(motif, colour);
    }

    /// <summary>
    /// Returns a finished tile, not a loose motif. The last arm serves 12 and also any number
    /// without its own arm, so raising the count in All without adding an arm would repeat the same
    /// picture.
    /// </summary>
    string PassiveMotif(int n)
    {
        var m = n switch
        {
            1 => Path("M-14 10 Q-16 -12 0 -16 Q16 -12 14 10 L6 18 L-6 18 Z", "skin") + Line(-4, -16, -4, 0, Ink, 3), // steady hand
            2 => Path("M0 -22 L18 -14 Q18 10 0 22 Q-18 10 -18 -14 Z", "leather"), // thick hide
            3 => Path("M-22 -4 L6 -4 L2 -14 L22 2 L2 18 L6 8 L-22 8 Z", "gold"), // quick draw
            4 => Path("M-10 18 L-14 -6 Q-14 -18 0 -18 Q14 -18 14 -6 L10 18 Z", "stone") + Line(-6, -4, 6, -4, Ink, 3), // grit
            5 => Circle(0, 0, 18, "#f4e4bf") + Circle(0, 0, 10, "red") + Circle(0, 0, 3, Ink, kNoStroke), // sure shot
            6 => Rect(-4, -22, 8, 44, "gold", 2) + Rect(-14, -10, 28, 8, "gold", 2), // faith
            7 => Ellipse(-8, 6, 14, 10, "sand") + Ellipse(8, 2, 14, 11, "sand") + Ellipse(0, -8, 12, 9, "sand"), // dust cloud
            8 => Rect(-16, -6, 32, 18, "steel_dark", 3) + Path("M-20 -6 L20 -6 L14 -16 L-14 -16 Z", "steel"), // iron will
            9 =>
                "<path d=\"M-4 20 L-4 -2 A12 12 0 0 1 20 -2 L20 20\" fill=\"none\" stroke=\"#2e1c12\" stroke-width=\"10\"/>"
                    + "<path d=\"M-4 20 L-4 -2 A12 12 0 0 1 20 -2 L20 20\" fill=\"none\" stroke=\"#e8bc5c\" stroke-width=\"5\"/>"
                    + Circle(-12, -12, 6, "sage"), // luck
            10 => Path("M-16 16 L16 16 L0 -20 Z", "orange") + Path("M-8 16 L8 16 L0 -4 Z", "yellow", kNoStroke), // campfire
            11 => Rect(-16, -20, 32, 40, "parchment", 2)
                + Rect(-10, -12, 20, 14, "wood", null, kNoStroke)
                + Line(-10, 10, 10, 10, Ink, 3), // bounty
            _ => Path("M-18 18 L-12 -10 L12 -10 L18 18 Z", "purple") + StarPath(0, -12, 8, "gold"), // showman
        };
        // Enlarged by 1.3, a motif that reaches 22 from the middle reaches about 29, well within
        // the tile's half width of 44.
        return SkillIcon(G(m, "scale(1.3)"), "#c08a35");
    }

    string AttrMotif(int n)
    {
        // The revolver is scaled before it is moved here, unlike the items on the badges, so the
        // 30 is not halved. The 1.3 below does apply to it and makes it 39 pixels.
        var m = n switch
        {
            1 => Path("M0 18 L-16 2 Q-22 -8 -14 -15 Q-6 -20 0 -10 Q6 -20 14 -15 Q22 -8 16 2 Z", "#e86a8a"),
            2 => G(parts.Item("revolver"), "rotate(-60) translate(0 30) scale(0.5)"),
            3 => Path("M0 -20 L18 -12 Q18 10 0 20 Q-18 10 -18 -12 Z", "steel"),
            _ => Path("M-6 -20 L10 -20 L2 -2 L12 -2 L-8 22 L-2 4 L-12 4 Z", "yellow"),
        };
        return SkillIcon(G(m, "scale(1.3)"), "#5f7e52");
    }

    string NatureIcon(int n)
    {
        // Six lines from 0,0, each 18 long and 60 degrees after the last: the first ends at 18,0
        // and the second at about 9,15.6. Called twice, first wide and pale and then thin and
        // dark, it makes a snowflake with a light edge.
        string Rays(string colour, int width) =>
            string.Concat(
                Enumerable
                    .Range(0, 6)
                    .Select(i => i * Math.PI / 3)
                    .Select(a => Line(0, 0, 18 * Math.Cos(a), 18 * Math.Sin(a), colour, width))
            );
        var m = n switch
        {
            1 => Path("M0 -22 Q16 -6 12 8 Q8 20 0 20 Q-8 20 -12 8 Q-14 -2 -4 -10 Q-2 0 2 -2 Q6 -10 0 -22 Z", "orange"), // brave
            2 => Path("M-18 14 L-12 -8 L0 -16 L14 -8 L18 14 Z", "stone") + Line(-6, -6, 4, 8, Ink, 3), // stubborn
            3 => Rect(-14, -16, 28, 34, "parchment", 3)
                + Path("M-8 -4 l5 6 l10 -12", "none", A("stroke", Ink), A("stroke_width", 4)), // careful
            4 => Ellipse(0, 0, 20, 12, "#f4e4bf") + Circle(0, 0, 8, "#3f7fc4") + Circle(0, 0, 3, Ink, kNoStroke), // sharp-eyed
            5 => Path("M-18 18 Q-8 -20 18 -20 Q10 6 -18 18 Z", "#f4e4bf") + Line(-16, 16, 10, -12, Ink, 2), // nimble
            6 => Path("M-6 -22 L12 -22 L2 -4 L14 -4 L-10 24 L-4 4 L-14 4 Z", "yellow"), // reckless
            7 => Rays("#bfe4f0", 5) + Rays("#3f7fc4", 2), // cold-blooded
            _ => Path("M0 -20 L18 -12 Q18 10 0 20 Q-18 10 -18 -12 Z", "leather")
                + Path("M0 -10 L8 -6 Q8 6 0 10 Q-8 6 -8 -6 Z", "brass"), // thick-skinned
        };
        // Nature icons have their own disc of 80 pixels and don't go through Badge. With the scale
        // of 1.2, a motif point 20 from the middle lands 24 away, inside the inner disc of radius
        // 29.
        var s = Circle(40, 40, 36, "#5a4632") + Circle(40, 40, 29, "#7a5a3e", kNoStroke);
        s += G(m, "translate(40 40) scale(1.2)");
        return Svg(s, 80, 80);
    }

    /// <summary>Every panel picture, the skill tiles of the heroes among them.</summary>
    public List<DrawnPicture> All(IReadOnlyList<HeroLook> heroes)
    {
        // The corners of CardFrame stay inside these 30 pixels: the window starts at 20 and 24,
        // and the largest corner circle, at 14 with radius 10, reaches 24 before its outline.
        var border30 = new[] { 30, 30, 30, 30 };
        // The inner line of HeadBg starts at 12 and its rounding is 12, so its curve ends at 24. A
        // smaller border would let the curve be stretched with the edges.
        var border24 = new[] { 24, 24, 24, 24 };
        // The list gets 78 fixed pictures and one for each hero. The sizes given here repeat those
        // in the drawing methods, and nothing in this method compares them.
        var pictures = new List<DrawnPicture>();
        foreach (
            var (quality, tiers) in new[]
            {
                ("green", new[] { 3 }),
                ("blue", [4, 5, 6]),
                ("purple", [4, 5, 6, 10]),
                ("gold", [5, 6, 10]),
            }
        )
        foreach (var tier in tiers)
            pictures.Add(
                new(
                    S($"img_card_frame_{quality}{tier:D2}"),
                    CardFrame(quality, tier),
                    (176, 240),
                    S($"card frame, {quality}, {tier} stars"),
                    border30
                )
            );
        // The number also makes the name: D2 pads it to two digits, so q = 3 gives bg_card03 in
        // purple. The head backgrounds are one ahead, green being bg_hero_frame02, because 01 is
        // the plain one added after the loop.
        for (var q = 1; q <= 4; q++)
        {
            var quality = kByQuality[q];
            pictures.Add(new(S($"bg_card{q:D2}"), CardBg(quality), (160, 224), $"card background, {quality}"));
            pictures.Add(
                new(S($"bg_hero_frame{q + 1:D2}"), HeadBg(quality), (128, 128), $"head background, {quality}", border24)
            );
            pictures.Add(new(S($"img_hero_guide{q:D2}"), GuideFrame(quality), (176, 256), $"guide frame, {quality}"));
            pictures.Add(new(S($"bg_hero_guide{q:D2}"), GuideBg(quality), (176, 256), $"guide background, {quality}"));
        }
        pictures.Add(new("bg_hero_frame01", HeadBg("plain"), (128, 128), "head background of no quality", border24));
        for (var n = 1; n <= 3; n++)
            pictures.Add(new(S($"img_hero_star{n:D2}"), Star(n), (48, 48), S($"star mark, set {n}")));
        pictures.Add(
            new("img_hero_headNormal01", NullHead(), (128, 128), "the head of an empty slot or any hero of a camp")
        );
        foreach (var camp in new[] { 1, 2, 3, 4 })
        {
            pictures.Add(new(S($"camp_{camp}"), CampIcon(camp, false), (64, 64), S($"camp {camp}")));
            pictures.Add(
                new(S($"camp_circle_{camp}"), CampIcon(camp, true), (64, 64), S($"camp {camp}, in its circle"))
            );
        }
        // The upper limits of this and the following loops match the cases in the drawing methods,
        // whose last arm is a fallback for the highest number. Raise a limit only together with a
        // new arm.
        for (var job = 1; job <= 5; job++)
            pictures.Add(new(S($"job_{job}"), JobIcon(job), (64, 64), S($"job {job}")));
        for (var role = 1; role <= 6; role++)
            pictures.Add(new(S($"role_{role}"), RoleIcon(role), (64, 64), S($"role {role}")));
        for (var range = 1; range <= 3; range++)
            pictures.Add(new(S($"range_{range}"), RangeIcon(range), (64, 64), S($"range {range}")));
        // Takes each hero passed in, whatever its Figure says. The id makes the name, so two
        // heroes with the same id would give two pictures of one name; HeroSources.Read refuses
        // such repeats.
        foreach (var hero in heroes)
            pictures.Add(
                new(S($"skill_sk{hero.Id}"), ActiveSkill(hero), (96, 96), S($"active skill of hero {hero.Id}"))
            );
        for (var n = 1; n <= 12; n++)
            pictures.Add(new(S($"skill_ps{n:D2}"), PassiveMotif(n), (96, 96), S($"passive skill {n}")));
        for (var n = 1; n <= 4; n++)
            pictures.Add(new(S($"skill_at{n:D2}"), AttrMotif(n), (96, 96), S($"attribute skill {n}")));
        for (var n = 1; n <= 8; n++)
            pictures.Add(new(S($"nature_nt{n:D2}"), NatureIcon(n), (80, 80), S($"nature {n}")));
        return pictures;
    }
}
