/*
 * Draws a hero as SVG fragments, strings of shapes placed in one shared coordinate space.
 * FigureParts is the centre: it calls the methods for back, legs, torso, arms and head, pairs each
 * drawing with its joint and returns them in paint order, and Whole joins them into one string.
 * Svg wraps such content in a document with a chosen view and size. Later SVG shapes cover earlier
 * ones, so the order of appends within each method is part of the picture. Kind names select the
 * shapes, and a name without a branch adds none.
 */
using static Dustwell.Pipeline.Generate.T;

namespace Dustwell.Pipeline.Generate;

/// <summary>A part of a hero's figure: its name, its drawing in figure space, and the joint it hangs from.</summary>
sealed record FigurePart(string Name, string Svg, (object X, object Y) Joint);

/// <summary>
/// The 2D parts every hero picture is built of, drawn in one figure space (400 x 600, y down, feet at 585): legs,
/// torso, two arms with what the hands hold, a back layer, and the head with its hat. The body picture lays them all
/// together; the head and icon are crops of it; a figure hangs each part on its own joint.
/// </summary>
sealed class HeroParts(HeroSources sources) : SvgShapes(sources)
{
    /// <summary>
    /// The centre of the face: Face draws a block of 116 by 128 from (142, 136), whose middle is
    /// (200, 200). Being constants, these can feed the const offsets in Face and Hat. Moving them
    /// moves the head, hair, neckwear and hat, but not the body, which is written in plain numbers.
    /// </summary>
    public const int kHX = 200;
    public const int kHY = 200;
    const int HX = kHX;
    const int HY = kHY;
    /// <summary>
    /// Shoulders and hands mirror each other about x = 200, at 66 and 88 to either side, and l
    /// means the left of the picture. Arm draws from these points and FigureParts hands the
    /// shoulders out as joints, so the two stay in step. The torso outline has its own numbers and
    /// would not follow a change here.
    /// </summary>
    static readonly (int X, int Y) kShoulderL = (134, 286);
    static readonly (int X, int Y) kShoulderR = (266, 286);
    static readonly (int X, int Y) kHandL = (112, 432);
    static readonly (int X, int Y) kHandR = (288, 432);
    /// <summary>
    /// Lies just below the chin, which ends at y 264. Both the head and the back layer hang from
    /// this joint.
    /// </summary>
    static readonly (int X, int Y) kNeck = (200, 268);
    /// <summary>
    /// The shared joint of legs and torso, inside the belt band that Torso draws from y 416 to 434.
    /// </summary>
    public static readonly (int X, int Y) kHips = (200, 428);

    /// <summary>Each thing a hand holds, and its angle (degrees from up) in the hand.</summary>
    public static readonly IReadOnlyDictionary<string, int> kHold = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["revolver"] = 150,
        ["silver_revolver"] = 150,
        ["derringer"] = 140,
        ["lever_rifle"] = 12,
        ["rifle"] = 10,
        ["long_rifle"] = 8,
        ["shotgun"] = 14,
        ["coach_gun"] = 20,
        ["sabre"] = 20,
        ["whip"] = 10,
        ["pickaxe"] = 8,
        ["hatchet"] = 20,
        ["hammer"] = 16,
        ["wrench"] = 20,
        ["slingshot"] = 10,
        ["dynamite"] = 0,
        ["firecracker"] = 0,
        ["knife"] = 160,
        ["tonic"] = 0,
        ["tonic_blue"] = 0,
        ["lasso"] = 0,
        ["bible"] = 0,
        ["doctor_bag"] = 0,
        ["syringe"] = 10,
        ["slate"] = 0,
        ["chalk"] = 10,
        ["cards"] = 0,
        ["spark_key"] = 0,
    };

    /// <summary>The highest point of each hat above the face centre, for the head and icon crops.</summary>
    public static readonly IReadOnlyDictionary<string, int> kHatTop = new Dictionary<string, int>(
        StringComparer.Ordinal
    )
    {
        ["wide"] = 160,
        ["flat"] = 130,
        ["preacher"] = 125,
        ["feather"] = 175,
        ["bowler"] = 145,
        ["kepi"] = 140,
        ["cap"] = 120,
        ["bonnet"] = 130,
        ["top"] = 175,
        ["battered"] = 145,
        ["fur"] = 150,
        ["visor"] = 95,
        ["bald"] = 85,
        ["goggles"] = 90,
        ["straw"] = 135,
        ["sombrero"] = 190,
        ["small_sombrero"] = 155,
        ["miner"] = 145,
        ["slick"] = 100,
        ["stovepipe"] = 225,
    };

    /// <summary>
    /// Face paints a hairline for each kind but none. Long, braid, bun and curls also get a layer
    /// behind the head in HairBack, while bob and wild get their extra shapes in Face. A new kind
    /// needs its branches there as well as its name here.
    /// </summary>
    public static readonly IReadOnlySet<string> kHair = new HashSet<string>(
        ["none", "short", "long", "braid", "bun", "curls", "bob", "wild"],
        StringComparer.Ordinal
    );

    /// <summary>
    /// A look has one beard slot and freckles share it, so a hero can have freckles or a beard but
    /// not both. Each of these names has its own branch in Face.
    /// </summary>
    public static readonly IReadOnlySet<string> kBeards = new HashSet<string>(
        ["moustache", "thin_moustache", "full", "long", "mutton", "chin", "goatee", "stubble", "freckles"],
        StringComparer.Ordinal
    );

    /// <summary>
    /// Torso and the switch in HeroModels.Model branch on these names, and Legs and SleeveColour
    /// test for some of them. A kind added here alone would show just the shirt and trousers.
    /// Unlike hair and neckwear, coats have no "none" entry.
    /// </summary>
    public static readonly IReadOnlySet<string> kCoats = new HashSet<string>(
        [
            "long",
            "vest",
            "fringe",
            "dress",
            "uniform",
            "poncho",
            "poncho_striped",
            "corset",
            "suspenders",
            "pelt",
            "apron",
            "patched",
            "striped",
            "bandolier",
            "cowhide",
            "tailcoat",
        ],
        StringComparer.Ordinal
    );

    /// <summary>
    /// Neckwear draws these apart from none and sack. The sack is drawn by Face, because it takes
    /// the place of the features.
    /// </summary>
    public static readonly IReadOnlySet<string> kNecks = new HashSet<string>(
        ["none", "bandana", "scarf", "collar", "beads", "brooch", "bow", "bowtie", "choker", "sack"],
        StringComparer.Ordinal
    );

    /// <summary>Small marks: "spurs" on the boots, "silver_band" round a wide hat, "tall" a narrower body.</summary>
    public static readonly IReadOnlySet<string> kExtras = new HashSet<string>(
        [
            "star_badge",
            "belt",
            "glasses",
            "stripes",
            "cigar",
            "beauty_mark",
            "armband",
            "backpack",
            "dynamite_belt",
            "tall",
            "spurs",
            "silver_band",
        ],
        StringComparer.Ordinal
    );

    /// <summary>
    /// Hats under which BrimShadow darkens the brow. A kind missing from this set, such as kepi or
    /// stovepipe, is drawn without that shadow.
    /// </summary>
    static readonly HashSet<string> kBrimmed =
    [
        "wide",
        "flat",
        "preacher",
        "straw",
        "sombrero",
        "small_sombrero",
        "battered",
        "bowler",
        "miner",
    ];

    // ---------------------------------------------------------------- held things, drawn at the hand, pointing up (-y)

    public string Item(string kind)
    {
        // The hand is the origin, so Arm can move, turn and mirror the thing as a single group.
        // Whatever lies below the grip has a positive y, such as a rifle stock that ends at 60. An
        // unknown kind returns an empty string.
        var s = "";
        switch (kind)
        {
            case "revolver" or "silver_revolver":
            {
                // Barrel, cylinder and sight all derive from this one colour, the last two as
                // darker shades, so the silver revolver differs only here and in its cream grip.
                var metal = kind == "silver_revolver" ? "silver" : "steel";
                s += Path("M-8 6 L-4 -14 L8 -14 L10 6 Z", kind == "revolver" ? "wood_deep" : "cream");
                s += Rect(-7, -74, 14, 62, metal, 3);
                s += Rect(-11, -38, 22, 22, Shade(metal, 0.8), 4);
                s += Rect(-4, -82, 8, 10, Shade(metal, 0.7));
                break;
            }
            case "derringer":
                s += Path("M-7 6 L-4 -10 L7 -10 L9 6 Z", "cream");
                s += Rect(-6, -44, 12, 36, "gold", 3);
                break;
            case "lever_rifle" or "rifle" or "long_rifle" or "shotgun" or "coach_gun":
            {
                // The reach above the hand. Coach_gun takes the default of 170, and so would any
                // long gun added to the case label without a length of its own.
                var length = kind switch
                {
                    "lever_rifle" => 250,
                    "rifle" => 270,
                    "long_rifle" => 320,
                    "shotgun" => 230,
                    _ => 170,
                };
                var stock = kind != "long_rifle" ? "wood" : "brown_light";
                s += Path("M-16 60 L-12 -10 L10 -10 L18 60 Z", stock);
                // The barrel runs from -length down to -4, so for the rifle it spans y -270 to -4.
                // The second barrel of the shotgun and coach gun has the same span, shifted to the
                // right.
                s += Rect(-7, -length, 14, length - 4, "steel_dark", 3);
                if (kind is "shotgun" or "coach_gun")
                    s += Rect(3, -length, 10, length - 4, "steel", 3);
                // The fore-end covers the stretch from 55 down to 10 percent of the length, for
                // the rifle y -148.5 to -27. It comes after the barrels so that the wood lies over
                // them.
                s += Rect(-10, -length * 0.55, 20, length * 0.45, stock, 5);
                if (kind == "lever_rifle")
                {
                    s += Path("M-10 20 q-18 6 -6 24 q14 4 14 -14", "none");
                    s += Rect(-9, -40, 18, 22, "brass", 3);
                }
                if (kind == "long_rifle")
                    s += Line(-6, -200, -6, -120, "brass", 3);
                break;
            }
            case "sabre":
                s += Rect(-14, -10, 28, 10, "brass", 4);
                s += Rect(-5, 0, 10, 26, "leather", 3);
                s += Path("M-6 -10 L6 -10 Q18 -120 -2 -230 Q4 -120 -6 -10 Z", "silver");
                break;
            case "whip":
                s += Rect(-6, -50, 12, 70, "leather", 4);
                // One curve is stroked twice, 9 wide in ink and then 4 wide in brown, which leaves
                // a dark edge of 2.5 on either side. The path data of the two strings must stay
                // identical, or the edge drifts away from the cord.
                s +=
                    "<path d=\"M0 -48 C40 -120 -60 -150 20 -210 C60 -240 70 -200 50 -190\" fill=\"none\" "
                    + $"stroke=\"{Ink}\" stroke-width=\"9\" stroke-linecap=\"round\"/>";
                s +=
                    "<path d=\"M0 -48 C40 -120 -60 -150 20 -210 C60 -240 70 -200 50 -190\" fill=\"none\" "
                    + $"stroke=\"{Col("brown")}\" stroke-width=\"4\" stroke-linecap=\"round\"/>";
                break;
            case "pickaxe":
                s += Rect(-7, -200, 14, 230, "wood", 4);
                s += Path("M-80 -170 Q0 -230 80 -170 L74 -160 Q0 -206 -74 -160 Z", "steel");
                break;
            case "hatchet":
                s += Rect(-7, -120, 14, 140, "wood", 4);
                s += Path("M4 -122 L52 -140 Q62 -100 52 -76 L4 -92 Z", "steel");
                break;
            case "hammer":
                s += Rect(-7, -130, 14, 150, "wood", 4);
                s += Rect(-40, -160, 80, 40, "steel_dark", 6);
                break;
            case "wrench":
                s += Rect(-8, -130, 16, 150, "steel", 4);
                s += Path("M-26 -150 a26 26 0 1 1 52 0 l-12 6 l0 -22 l-28 0 l0 22 Z", "steel");
                break;
            case "slingshot":
                s += Rect(-6, -40, 12, 60, "wood", 4);
                s += Path("M-4 -36 L-28 -90 L-18 -94 L0 -50 L18 -94 L28 -90 L4 -36 Z", "wood");
                s += Line(-24, -90, 24, -90, "red", 4);
                break;
            case "dynamite":
                s += Rect(-16, -80, 14, 70, "red", 3);
                s += Rect(2, -80, 14, 70, "red", 3);
                s += Rect(-18, -56, 36, 10, "straw");
                s += "<path d=\"M0 -80 q6 -20 18 -24\" fill=\"none\" stroke=\"#2e1c12\" stroke-width=\"3\"/>";
                s += Circle(20, -106, 7, "yellow");
                break;
            case "firecracker":
            {
                // Each tube hangs 6 lower than the one before, with tops at -70, -64 and -58. The
                // middle one is yellow and the outer two are red.
                int[] xs = [-18, -4, 10];
                for (var i = 0; i < xs.Length; i++)
                    s += Rect(xs[i], -70 + i * 6, 12, 56, i != 1 ? "red" : "yellow", 3);
                s += Circle(16, -90, 6, "orange");
                break;
            }
            case "knife":
                s += Rect(-5, -16, 10, 30, "coal", 3);
                s += Path("M-6 -16 L6 -16 L3 -80 L-6 -72 Z", "silver");
                break;
            case "tonic" or "tonic_blue":
            {
                // The two tonics differ only in this glass colour; cork and label are the same.
                var glass = kind == "tonic" ? "#6fbf9a" : "#6f9fd9";
                s += Path("M-16 10 Q-20 -30 -6 -40 L-6 -58 L6 -58 L6 -40 Q20 -30 16 10 Z", glass);
                s += Rect(-7, -68, 14, 12, "wood");
                s += Rect(-12, -24, 24, 16, "paper");
                break;
            }
            case "lasso":
                // The loop uses the two-stroke outline, 11 dark under 6 of rope, again leaving 2.5
                // on each side. The loose end below is stroked once and has no dark edge.
                s +=
                    "<ellipse cx=\"0\" cy=\"-10\" rx=\"44\" ry=\"30\" fill=\"none\" stroke=\"#2e1c12\" stroke-width=\"11\"/>";
                s +=
                    "<ellipse cx=\"0\" cy=\"-10\" rx=\"44\" ry=\"30\" fill=\"none\" stroke=\"#d9b45a\" stroke-width=\"6\"/>";
                s += "<path d=\"M-40 0 q-20 40 10 70\" fill=\"none\" stroke=\"#d9b45a\" stroke-width=\"6\"/>";
                break;
            case "bible":
                s += Rect(-24, -40, 48, 62, "crimson", 4);
                s += Rect(-4, -30, 8, 40, "gold", null, kNoStroke);
                s += Rect(-14, -18, 28, 8, "gold", null, kNoStroke);
                break;
            case "doctor_bag":
                s += Path("M-14 -10 q14 -26 28 0", "none");
                s += Rect(-36, -4, 72, 54, "coal", 10);
                // The two bars form a cross centred on (0, 23): one is 12 by 22, the other 22 by
                // 12. Neither has an outline, so no line shows where they overlap.
                s += Rect(-6, 12, 12, 22, "white", null, kNoStroke);
                s += Rect(-11, 17, 22, 12, "white", null, kNoStroke);
                break;
            case "syringe":
                s += Rect(-6, -60, 12, 50, "#cfe6e0", 3);
                s += Line(0, -60, 0, -84, Ink, 3);
                break;
            case "slate":
                s += Rect(-40, -64, 80, 60, "wood", 5);
                s += Rect(-32, -56, 64, 44, "slate", 2);
                s += Line(-22, -44, -4, -44, "white", 3) + Line(-22, -32, 14, -32, "white", 3);
                break;
            case "chalk":
                s += Rect(-4, -26, 8, 24, "white", 2);
                break;
            case "cards":
                // Each card is drawn above the hand and then turned about the hand, which fans
                // them 20 degrees apart from -30 to 30, with later cards over earlier ones.
                foreach (var a in new[] { -30, -10, 10, 30 })
                    s += G(Rect(-14, -56, 28, 40, "white", 4) + Circle(0, -40, 5, "red", kNoStroke), S($"rotate({a})"));
                break;
            case "spark_key":
                s += Rect(-30, -14, 60, 18, "wood", 3);
                s += Rect(-6, -30, 28, 8, "brass", 3);
                s += Circle(20, -32, 7, "coal");
                s += Path("M-10 -40 l8 -14 l-4 0 l10 -16 l-2 12 l5 0 l-12 18 Z", "yellow");
                break;
        }
        return s;
    }

    /// <summary>
    /// Only these four coats have sleeves. With the others, vests, ponchos and pelts included, the
    /// arm shows the shirt.
    /// </summary>
    static string SleeveColour(HeroLook h) =>
        h.Coat.Kind is "long" or "uniform" or "fringe" or "tailcoat" ? h.Coat.Colour : h.Shirt;

    /// <summary>One arm from the shoulder to the hand, with what that hand holds.</summary>
    string Arm(HeroLook h, char side)
    {
        // Both arms run through the same code; the side only chooses the two end points and,
        // through d, the direction of anything that must be mirrored.
        var ((sx, sy), (hx, hy)) = side == 'l' ? (kShoulderL, kHandL) : (kShoulderR, kHandR);
        var sleeve = SleeveColour(h);
        var d = side == 'r' ? 1 : -1;
        var s = "";
        var held = h.Held(side);
        // A tapering sleeve, 44 wide at the shoulder and 36 at the hand, with a rounded top 20
        // above its corners so that it reads as a shoulder.
        var armPath = S(
            $"M{sx - 22} {sy - 6} Q{sx} {sy - 26} {sx + 22} {sy - 6} L{hx + 18} {hy - 10} Q{hx} {hy + 4} {hx - 18} {hy - 10} Z"
        );
        s += Path(armPath, sleeve);
        // The cuff, a darker band over the last stretch of sleeve, from 34 to 12 above the hand.
        // It takes its shade from the sleeve, so it suits shirt and coat alike.
        s += Path(
            S($"M{hx - 19} {hy - 34} L{hx + 19} {hy - 34} L{hx + 18} {hy - 12} L{hx - 18} {hy - 12} Z"),
            Shade(sleeve, 0.75)
        );
        if (h.Coat.Kind == "uniform")
            s += Rect(hx - 19, hy - 38, 38, 8, "yellow");
        if (h.Coat.Kind == "fringe")
            for (var i = 0; i < 5; i++)
            {
                // Five tassels, 22 apart, at y 316 to 404 for shoulders at 286.
                var y = sy + 30 + i * 22;
                // Follows the slope from shoulder to hand, then steps 22 towards the body. For the
                // right arm at y 316 this is 266 + 22 * 30 / 146 - 22, about 248.5. The cast to
                // double matters: whole-number division would cut the 4.52 to 4 and make the
                // tassels step unevenly.
                var x = sx + (double)(hx - sx) * (y - sy) / (hy - sy) - d * 22;
                s += Line(x, y, x - d * 14, y + 8, Shade(sleeve, 0.7), 4);
            }
        // Worn on the right arm only. The factor 0.35 shifts the band sideways with the slant of
        // the arm, so its left edge is at 266 + 7.7 - 20 = 253.7.
        if (h.Extra.Contains("armband") && side == 'r')
            s += Rect(sx + (hx - sx) * 0.35 - 20, sy + 50, 40, 12, "red");
        if (held != null)
        {
            // A thing without a listed angle is held upright.
            var a = kHold.GetValueOrDefault(held, 0);
            // SVG applies the rightmost transform first, so a left-hand thing is mirrored, then
            // turned by the negated angle, then moved to the hand. A rifle at 10 leans outwards by
            // 10 degrees on either side.
            var t = S($"translate({hx} {hy}) rotate({a * d})") + (side == 'l' ? " scale(-1 1)" : "");
            s += G(Item(held), t);
        }
        // The fist is painted after the held thing so that it closes over the grip. The small arc
        // that follows marks the fingers and is drawn only when something is held.
        s += Circle(hx, hy, 19, h.Skin);
        if (held != null)
            s += Path(S($"M{hx - 14} {hy - 6} Q{hx} {hy + 8} {hx + 14} {hy - 6}"), "none");
        return s;
    }

    /// <summary>
    /// Trousers are left out under a dress or a corset, whose skirt Torso paints over this area.
    /// The boots are drawn in each case, and after the trousers, so that they cover the lower ends
    /// of the legs.
    /// </summary>
    string Legs(HeroLook h)
    {
        var s = "";
        var trousers = h.Legs;
        var dress = h.Coat.Kind is "dress" or "corset";
        foreach (var x0 in new[] { 150, 204 })
            if (!dress)
            {
                // The leg ends at y 556, 8 below the top of the boot, so no gap opens between
                // them. The narrow strip that follows, 26 in from the left edge of each leg, is a
                // fold in a darker shade.
                s += Rect(x0, 418, 46, 138, trousers, 8);
                s += Rect(x0 + 26, 430, 10, 110, Shade(trousers, 0.85), null, kNoStroke);
            }
        // boots
        s += Path("M144 548 L196 548 L198 586 L130 586 Q128 566 144 548 Z", "boot");
        s += Path("M204 548 L256 548 Q272 566 270 586 L202 586 Z", "boot");
        if (h.Extra.Contains("spurs"))
            s += Line(140, 584, 196, 584, "brass", 3) + Line(206, 584, 262, 584, "brass", 3);
        return s;
    }

    /// <summary>
    /// Paints from back to front: coat skirts, shirt, coat front, overlays, belts and finally marks
    /// on the chest. FigureParts places this part after the legs, which is why the skirts can hide
    /// them.
    /// </summary>
    string Torso(HeroLook h)
    {
        var (kind, coat) = (h.Coat.Kind, h.Coat.Colour);
        var shirt = h.Shirt;
        var s = "";
        // The trunk outline, used once for the shirt and again for the closed coats, so that such
        // a coat covers the shirt exactly.
        const string body = "M128 278 Q200 258 272 278 L264 436 Q200 446 136 436 Z";
        // long skirts of coats and dresses go behind the arms but in front of the legs
        if (kind == "long")
        {
            // The skirts of the coat start at y 410, above the lower edge of the trunk at 436. The
            // shirt and coat front painted later hide that join.
            s += Path("M138 410 L128 528 L186 530 L196 430 Z", coat);
            s += Path("M262 410 L272 528 L214 530 L204 430 Z", coat);
        }
        if (kind == "tailcoat")
        {
            s += Path("M140 410 L150 540 L190 520 L196 430 Z", coat);
            s += Path("M260 410 L250 540 L210 520 L204 430 Z", coat);
        }
        if (kind is "dress" or "corset")
        {
            // The skirt falls to y 560 at the sides, past the boot tops at 548, so the missing
            // trousers leave no hole. The second shape is a darker hem along its lower edge.
            s += Path("M146 400 Q200 392 254 400 L290 560 Q200 578 110 560 Z", coat);
            s += Path("M120 546 Q200 566 280 546 L286 558 Q200 578 114 558 Z", Shade(coat, 0.75));
        }
        if (kind == "fringe")
        {
            s += Path("M140 420 L132 480 L268 480 L260 420 Z", coat);
            // Nine tassels below the hem, at x 140 to 252 in steps of 14; the next, at 266, fails
            // the test.
            for (var x = 140; x < 266; x += 14)
                s += Line(x, 482, x - 2, 500, Shade(coat, 0.7), 4);
        }
        // Painted for each kind, since vests, suspenders, patches and the dress leave the shirt in
        // view.
        s += Path(body, shirt);
        // Kinds that put cloth on the front of the trunk, in three forms: the laced corset, the
        // closed uniform and fringe, and the open panels of the rest. A dress is not among them,
        // so its upper half stays the shirt with the skirt below.
        if (
            kind
            is "long"
                or "tailcoat"
                or "uniform"
                or "fringe"
                or "pelt"
                or "striped"
                or "vest"
                or "cowhide"
                or "corset"
        )
        {
            if (kind == "corset")
            {
                s += Path("M146 330 Q200 318 254 330 L258 436 Q200 446 142 436 Z", coat);
                // Five crossed laces, at y 346 to 418 in steps of 18. Each is a pair of short
                // lines between x 188 and 212.
                for (var y = 346; y < 430; y += 18)
                    s += Line(188, y, 212, y + 8, "cream", 3) + Line(212, y, 188, y + 8, "cream", 3);
            }
            else if (kind is "uniform" or "fringe")
            {
                s += Path(body, coat);
                s += Line(200, 276, 200, 436, Shade(coat, 0.7), 4);
                if (kind == "uniform")
                    foreach (var y in new[] { 312, 350, 388 })
                        s += Circle(200, y, 6, "yellow");
                if (kind == "fringe")
                    s += Path("M140 300 Q200 330 260 300 L262 316 Q200 346 138 316 Z", Shade(coat, 0.85));
            }
            else
            {
                // Two front panels that leave the shirt showing between them, from x 178 to 222 at
                // the collar and from 186 to 214 at the waist. Stripes, cowhide spots and lapels
                // are then drawn on top of these panels.
                var panel = coat;
                s += Path("M128 278 Q150 270 178 270 L186 436 Q160 440 136 436 Z", panel);
                s += Path("M272 278 Q250 270 222 270 L214 436 Q240 440 264 436 Z", panel);
                if (kind == "striped")
                    foreach (var x in new[] { 142, 156, 170, 230, 244, 258 })
                        s += Line(x, 282, x + 2, 430, "stripe", 4);
                if (kind == "cowhide")
                    foreach (
                        var (cx, cy, r) in new[] { (150, 320, 14), (168, 390, 10), (246, 300, 12), (236, 380, 15) }
                    )
                        s += Ellipse(cx, cy, r, r * 0.8, "coal", kNoStroke);
                if (kind is "long" or "tailcoat")
                {
                    // The lapels follow the opening between the panels. They are reserved for the
                    // long coat and the tailcoat, so a vest stays plain.
                    s += Path("M178 270 L196 330 L186 300 Z", Shade(panel, 0.7));
                    s += Path("M222 270 L204 330 L214 300 Z", Shade(panel, 0.7));
                }
            }
        }
        if (kind == "pelt")
        {
            // The pelt lies over the open panels painted above in the same colour, so the two read
            // as a single garment. The two small triangles at its sides hang down from its lower
            // corners.
            s += Path("M116 286 Q200 250 284 286 L276 360 Q240 340 200 372 Q160 340 124 360 Z", coat);
            s += Ellipse(200, 300, 30, 16, Shade(coat, 0.8));
            s += Path("M124 360 L116 392 L138 370 Z", coat) + Path("M276 360 L284 392 L262 370 Z", coat);
        }
        if (kind == "suspenders")
            s += Rect(158, 276, 14, 160, coat, 3) + Rect(228, 276, 14, 160, coat, 3);
        if (kind == "patched")
            s += Rect(220, 360, 30, 28, "buckskin", 3) + Rect(150, 300, 24, 22, "red", 3);
        if (kind == "apron")
        {
            s += Path("M148 300 L252 300 L262 520 L138 520 Z", coat);
            s += Line(148, 300, 132, 278, Ink, 5) + Line(252, 300, 268, 278, Ink, 5);
            s += Rect(176, 380, 48, 34, Shade(coat, 0.8), 4);
        }
        if (kind == "bandolier")
        {
            s += Path("M132 282 L150 276 L268 430 L250 436 Z", "leather");
            s += Path("M268 282 L250 276 L132 430 L150 436 Z", "leather");
            for (var i = 0; i < 6; i++)
            {
                // Runs from 0 to 1 in fifths; dividing by the double 5.0 keeps the fractions that
                // whole-number division would drop.
                var t = i / 5.0;
                // Spaces the cartridges evenly along both crossed straps. The offsets of 4 and 8
                // are half their size and centre them. At t = 0.6 the first strap's cartridge is
                // centred at x 207.2, y 368, and the second strap's at x 192.8.
                s += Rect(140 + 112 * t - 4, 290 + 130 * t - 8, 8, 16, "brass", null, kNoStroke);
                s += Rect(260 - 112 * t - 4, 290 + 130 * t - 8, 8, 16, "brass", null, kNoStroke);
            }
        }
        // FigureParts looks for these same two kinds to place the arms behind the cloth. A further
        // poncho kind would need both checks changed.
        if (kind is "poncho" or "poncho_striped")
        {
            // The stripes of the striped kind widen with the cloth. At y 330 the upper edge
            // reaches 68 * 0.9 = 61.2 to either side of x 200 and the lower edge, at y 340,
            // reaches 72, so the stripe spans x 138.8 to 261.2 above and 128 to 272 below.
            s += Path("M200 262 Q120 270 86 410 Q200 440 314 410 Q280 270 200 262 Z", coat);
            if (kind == "poncho_striped")
                foreach (var (y, c) in new[] { (330, "red"), (360, "yellow"), (390, "red") })
                    s += Path(
                        S(
                            $"M{200 - (y - 262) * 0.9} {y} L{200 + (y - 262) * 0.9} {y} L{200 + (y - 250) * 0.9} {y + 10} L{200 - (y - 250) * 0.9} {y + 10} Z"
                        ),
                        c,
                        kNoStroke
                    );
            else
            {
                // The plain poncho gets a darker fold line and a row of strands along its hem in
                // place of the stripes.
                s += Path("M110 360 Q200 386 290 360", "none", A("stroke", Shade(coat, 0.7)), A("stroke_width", 6));
                for (var x = 100; x < 310; x += 18)
                    s += Line(x, 414, x, 430, Shade(coat, 0.7), 4);
            }
        }
        // belt
        if (h.Extra.Contains("belt") || kind == "long")
        {
            // A long coat brings this belt with it even when the look does not list the extra. The
            // buckle is drawn second, and is 4 taller than the strap so that it stands out above
            // and below.
            s += Rect(134, 416, 132, 18, "leather", 3);
            s += Rect(190, 414, 20, 22, "brass", 3);
        }
        if (h.Extra.Contains("dynamite_belt"))
        {
            s += Rect(134, 416, 132, 16, "leather", 3);
            // Two sticks on each side, leaving the middle of the belt open between x 178 and 226.
            foreach (var x in new[] { 146, 166, 226, 246 })
                s += Rect(x, 396, 12, 36, "red", 2);
        }
        // Two chevrons drawn as bare strokes with no fill. The stroke colour goes in as a resolved
        // value through Col, unlike the fill arguments elsewhere, which take palette names.
        if (h.Extra.Contains("stripes"))
            s += Path(
                "M236 318 l16 -10 l16 10 M236 330 l16 -10 l16 10",
                "none",
                A("stroke", Col("yellow")),
                A("stroke_width", 6)
            );
        if (h.Extra.Contains("star_badge"))
            s += StarPath(160, 322, 16, "gold");
        return s;
    }

    /// <summary>What lies behind the body: a backpack.</summary>
    string Back(HeroLook h)
    {
        var s = "";
        if (h.Extra.Contains("backpack"))
        {
            // The pack is wider than the gap between the shoulder points, 120 to 280 against 134
            // to 266, so its edges remain visible once the torso is painted over it.
            s += Rect(120, 270, 160, 150, "brass", 16);
            s += Rect(134, 250, 20, 40, "steel_dark", 4) + Rect(246, 250, 20, 40, "steel_dark", 4);
            s += Circle(257, 240, 10, "steel");
        }
        return s;
    }

    /// <summary>
    /// Hair that lies behind the head. Head puts this string before the face, so whatever falls
    /// inside the face outline is hidden and only the outer parts show.
    /// </summary>
    string HairBack(HeroLook h)
    {
        var (kind, hair) = (h.Hair.Kind, h.Hair.Colour);
        var s = "";
        if (kind == "long") // two strands falling past the ears to the shoulders
        {
            s += Path(
                S($"M{HX - 66} {HY - 40} L{HX - 72} {HY + 110} L{HX - 36} {HY + 100} L{HX - 40} {HY - 20} Z"),
                hair
            );
            s += Path(
                S($"M{HX + 66} {HY - 40} L{HX + 72} {HY + 110} L{HX + 36} {HY + 100} L{HX + 40} {HY - 20} Z"),
                hair
            );
        }
        if (kind == "braid")
        {
            // A sheet of hair behind the head and neck, from which the braid below hangs on the
            // right of the picture.
            s += Path(
                S($"M{HX - 60} {HY - 30} L{HX - 66} {HY + 70} L{HX + 66} {HY + 70} L{HX + 60} {HY - 30} Z"),
                hair
            );
            // Four overlapping beads of hair, 24 apart, at y 260 to 332. Each is 28 tall, so
            // neighbours overlap by 4 and the braid has no gaps.
            for (var i = 0; i < 4; i++)
                s += Ellipse(HX + 64, HY + 60 + i * 24, 12, 14, hair);
        }
        if (kind == "curls")
            foreach (var (dx, dy) in new[] { (-64, 10), (-70, 50), (64, 10), (70, 50), (-60, 86), (60, 86) })
                s += Circle(HX + dx, HY + dy, 22, hair);
        // A bonnet covers the back of the head, so the bun is dropped with it; HeroModels.Model
        // applies the same rule.
        if (kind == "bun" && h.Hat.Kind != "bonnet")
            s += Circle(HX, HY - 70, 26, hair);
        return s;
    }

    /// <summary>
    /// Layers the head from the skin outwards: ears, neck and face block, hairline, features,
    /// beard, then glasses and small marks. A sack cuts this short and hides the features.
    /// </summary>
    string Face(HeroLook h)
    {
        // The face block, 142 to 258 across and 136 to 264 down. Measuring hair and beards from
        // these edges keeps them fitted to the face if its size changes.
        const int x0 = HX - 58,
            y0 = HY - 64,
            w = 116,
            hgt = 128;
        var skin = Col(h.Skin);
        var s = "";
        // Each ear reaches 6 into the face, and the face block painted afterwards hides that part.
        // The same holds for the top 10 of the neck.
        s += Rect(x0 - 10, HY - 8, 16, 32, Shade(skin, 0.9), 7); // ears
        s += Rect(x0 + w - 6, HY - 8, 16, 32, Shade(skin, 0.9), 7);
        s += Rect(HX - 16, HY + 54, 32, 22, Shade(skin, 0.85), 4); // neck
        s += Rect(x0, y0, w, hgt, skin, 34);
        var (hairKind, hair) = (h.Hair.Kind, h.Hair.Colour);
        // The hairline shared by each kind except none: it rises 8 above the face and comes down
        // to y 190 at the temples. It follows the skin so that it covers the forehead.
        if (hairKind is "short" or "long" or "braid" or "bun" or "curls" or "bob" or "wild")
            s += Path(
                S(
                    $"M{x0 + 2} {HY - 10} Q{x0} {y0 - 4} {HX} {y0 - 8} Q{x0 + w} {y0 - 4} {x0 + w - 2} {HY - 10} L{x0 + w - 10} {HY - 30} Q{HX} {HY - 46} {x0 + 10} {HY - 30} Z"
                ),
                hair
            );
        if (hairKind == "bob")
        {
            // The side locks of the bob, each 20 wide or a little more, lie over the edges of the
            // face and cover the ears down to y 230.
            s += Path(S($"M{x0 - 6} {HY - 30} L{x0 - 8} {HY + 30} L{x0 + 14} {HY + 30} L{x0 + 12} {HY - 30} Z"), hair);
            s += Path(
                S(
                    $"M{x0 + w + 6} {HY - 30} L{x0 + w + 8} {HY + 30} L{x0 + w - 14} {HY + 30} L{x0 + w - 12} {HY - 30} Z"
                ),
                hair
            );
        }
        if (hairKind == "wild")
            foreach (var dx in new[] { -54, -30, 30, 54 })
                s += Circle(HX + dx, HY - 52, 18, hair);
        // The sack is painted over the skin and hair already drawn, with its own eye holes, mouth
        // and cord. Returning here skips eyes, beard, glasses, cigar and the other marks, so a
        // look may still list them without their showing through.
        if (h.Neck.Kind == "sack")
        {
            s += Path(
                S(
                    $"M{x0 - 8} {HY - 46} Q{HX} {HY - 80} {x0 + w + 8} {HY - 46} L{x0 + w + 12} {HY + 78} Q{HX} {HY + 90} {x0 - 12} {HY + 78} Z"
                ),
                "sack"
            );
            s += Ellipse(HX - 24, HY - 2, 14, 12, "coal") + Ellipse(HX + 24, HY - 2, 14, 12, "coal");
            s += Path(S($"M{HX - 30} {HY + 40} q30 10 60 0"), "none");
            s += Path(
                S(
                    $"M{x0 - 8} {HY + 64} Q{HX} {HY + 84} {x0 + w + 8} {HY + 64} L{x0 + w + 8} {HY + 76} Q{HX} {HY + 96} {x0 - 8} {HY + 76} Z"
                ),
                "brown"
            );
            return s;
        }
        // eyes, brows, nose, mouth
        s += Rect(HX - 32, HY - 6, 14, 20, Ink, 6, kNoStroke);
        s += Rect(HX + 18, HY - 6, 14, 20, Ink, 6, kNoStroke);
        s += Rect(HX - 29, HY - 3, 5, 6, "white", 2, kNoStroke) + Rect(HX + 21, HY - 3, 5, 6, "white", 2, kNoStroke);
        // Lashes and blush are the only difference in the face for a female hero; eyes, nose and
        // mouth are common to all.
        if (h.Female)
        {
            s += Line(HX - 36, HY - 8, HX - 40, HY - 14, Ink, 3) + Line(HX + 36, HY - 8, HX + 40, HY - 14, Ink, 3);
            s += Ellipse(HX - 38, HY + 28, 10, 6, "rose", kNoStroke, A("opacity", "0.45"));
            s += Ellipse(HX + 38, HY + 28, 10, 6, "rose", kNoStroke, A("opacity", "0.45"));
        }
        s += Rect(HX - 7, HY + 10, 14, 20, Shade(skin, 0.82), 6, kNoStroke);
        s += Path(
            S($"M{HX - 14} {HY + 42} Q{HX} {HY + 50} {HX + 14} {HY + 42}"),
            "none",
            A("stroke", Ink),
            A("stroke_width", 3)
        );
        // The beard follows the mouth so that it can cover it. Most of the kinds are closed curves
        // measured from the face centre or the face edges, and a null beard leaves the mouth bare.
        if (h.Beard is { } beard)
        {
            var (kind, bc) = (beard.Kind, beard.Colour);
            // Both curves share their end points, so the moustache tapers to nothing at the tips.
            // In the middle the edges lie at HY + 32 and HY + 37, since a quadratic curve passes
            // halfway between its ends and its control point, which makes it 5 thick there.
            if (kind == "moustache")
                s += Path(
                    S(
                        $"M{HX - 26} {HY + 40} Q{HX} {HY + 24} {HX + 26} {HY + 40} Q{HX} {HY + 34} {HX - 26} {HY + 40} Z"
                    ),
                    bc
                );
            if (kind == "thin_moustache")
                s += Path(
                    S(
                        $"M{HX - 30} {HY + 30} Q{HX} {HY + 28} {HX + 30} {HY + 30} Q{HX} {HY + 36} {HX - 30} {HY + 30} Z"
                    ),
                    bc
                );
            if (kind == "full")
            {
                // Wraps the jaw from edge to edge down to y 284. The inner edge dips below the
                // mouth, and the moustache is added in a darker shade so that it stands apart from
                // the beard.
                s += Path(
                    S(
                        $"M{x0} {HY + 6} Q{x0 + 4} {HY + 80} {HX} {HY + 84} Q{x0 + w - 4} {HY + 80} {x0 + w} {HY + 6} L{x0 + w - 14} {HY + 10} Q{HX} {HY + 50} {x0 + 14} {HY + 10} Z"
                    ),
                    bc
                );
                s += Path(
                    S(
                        $"M{HX - 24} {HY + 38} Q{HX} {HY + 26} {HX + 24} {HY + 38} Q{HX} {HY + 34} {HX - 24} {HY + 38} Z"
                    ),
                    Shade(bc, 0.8)
                );
            }
            if (kind == "long")
            {
                // Reaches y 350, well onto the chest. Neckwear comes later in Head, so a bandana
                // or bow lies over this beard, not under it.
                s += Path(
                    S(
                        $"M{x0 + 2} {HY + 10} Q{x0 - 6} {HY + 140} {HX} {HY + 150} Q{x0 + w + 6} {HY + 140} {x0 + w - 2} {HY + 10} L{x0 + w - 16} {HY + 14} Q{HX} {HY + 54} {x0 + 16} {HY + 14} Z"
                    ),
                    bc
                );
                s += Path(
                    S(
                        $"M{HX - 30} {HY + 36} Q{HX} {HY + 22} {HX + 30} {HY + 36} Q{HX} {HY + 44} {HX - 30} {HY + 36} Z"
                    ),
                    bc
                );
            }
            if (kind == "mutton")
            {
                // Whiskers down one cheek; the next path mirrors it by measuring from the right
                // edge, x0 + w. Any change to one side has to be repeated on the other with the
                // signs reversed.
                s += Path(
                    S(
                        $"M{x0 + 2} {HY - 10} L{x0 + 4} {HY + 50} Q{x0 + 24} {HY + 52} {x0 + 26} {HY + 24} L{x0 + 18} {HY - 10} Z"
                    ),
                    bc
                );
                s += Path(
                    S(
                        $"M{x0 + w - 2} {HY - 10} L{x0 + w - 4} {HY + 50} Q{x0 + w - 24} {HY + 52} {x0 + w - 26} {HY + 24} L{x0 + w - 18} {HY - 10} Z"
                    ),
                    bc
                );
                s += Path(
                    S(
                        $"M{HX - 28} {HY + 40} Q{HX} {HY + 26} {HX + 28} {HY + 40} Q{HX} {HY + 34} {HX - 28} {HY + 40} Z"
                    ),
                    bc
                );
            }
            if (kind == "chin")
                s += Path(S($"M{HX - 20} {HY + 54} Q{HX} {HY + 90} {HX + 20} {HY + 54} Z"), bc);
            if (kind == "goatee")
            {
                s += Path(S($"M{HX - 14} {HY + 52} L{HX} {HY + 84} L{HX + 14} {HY + 52} Z"), bc);
                s += Path(
                    S(
                        $"M{HX - 24} {HY + 40} Q{HX} {HY + 28} {HX + 24} {HY + 40} Q{HX} {HY + 34} {HX - 24} {HY + 40} Z"
                    ),
                    bc
                );
            }
            // Eight faint dots along the jaw in the beard colour, without outlines.
            if (kind == "stubble")
                foreach (
                    var (dx, dy) in new[]
                    {
                        (-30, 40),
                        (-20, 52),
                        (-6, 58),
                        (8, 58),
                        (22, 52),
                        (32, 40),
                        (-36, 28),
                        (38, 28),
                    }
                )
                    s += Circle(HX + dx, HY + dy, 2.5, bc, kNoStroke, A("opacity", "0.7"));
            // The dots are hair_red whatever colour the beard slot carries.
            if (kind == "freckles")
                foreach (var (dx, dy) in new[] { (-40, 22), (-32, 28), (-44, 30), (40, 22), (32, 28), (44, 30) })
                    s += Circle(HX + dx, HY + dy, 2.5, "hair_red", kNoStroke);
        }
        if (h.Extra.Contains("glasses"))
        {
            // The group opened here is closed by the last of these three strings. They must stay
            // together, or the markup after them would end up inside the group. The lenses are
            // centred 25 to either side of the nose, on the eyes.
            s += $"<g fill=\"none\" stroke=\"{Col("brass")}\" stroke-width=\"3\">";
            s += S(
                $"<circle cx=\"{HX - 25}\" cy=\"{HY + 4}\" r=\"15\"/><circle cx=\"{HX + 25}\" cy=\"{HY + 4}\" r=\"15\"/>"
            );
            s += S($"<line x1=\"{HX - 10}\" y1=\"{HY + 2}\" x2=\"{HX + 10}\" y2=\"{HY + 2}\"/></g>");
        }
        if (h.Extra.Contains("beauty_mark"))
            s += Circle(HX + 30, HY + 40, 3, Ink, kNoStroke);
        // Drawn last, so that the cigar lies over a beard or moustache.
        if (h.Extra.Contains("cigar"))
            s += Rect(HX + 10, HY + 42, 30, 8, "wood", 3) + Circle(HX + 42, HY + 46, 4, "orange", kNoStroke);
        return s;
    }

    /// <summary>
    /// Drawn after the face and before the hat, so it covers the chin end of a beard. The collar
    /// uses fixed colours, and the brooch and choker use the look's colour for one of their two
    /// shapes.
    /// </summary>
    string Neckwear(HeroLook h)
    {
        var (kind, c) = (h.Neck.Kind, h.Neck.Colour);
        var s = "";
        if (kind == "bandana")
            s += Path(
                S(
                    $"M{HX - 48} {HY + 60} Q{HX} {HY + 78} {HX + 48} {HY + 60} L{HX + 10} {HY + 110} L{HX - 10} {HY + 110} Z"
                ),
                c
            );
        if (kind == "scarf")
        {
            s += Path(
                S(
                    $"M{HX - 50} {HY + 60} Q{HX} {HY + 82} {HX + 50} {HY + 60} L{HX + 46} {HY + 76} Q{HX} {HY + 96} {HX - 46} {HY + 76} Z"
                ),
                c
            );
            s += Path(S($"M{HX + 20} {HY + 80} L{HX + 44} {HY + 160} L{HX + 22} {HY + 164} L{HX + 6} {HY + 84} Z"), c);
        }
        if (kind == "collar")
        {
            s += Path(
                S($"M{HX - 30} {HY + 62} L{HX + 30} {HY + 62} L{HX + 24} {HY + 80} L{HX - 24} {HY + 80} Z"),
                "coal"
            );
            s += Rect(HX - 10, HY + 64, 20, 14, "white", 2);
        }
        if (kind == "beads")
            for (var i = 0; i < 7; i++)
            {
                // Seven beads, 12 apart, from x 164 to 236.
                var x = HX - 36 + i * 12;
                // The string sags towards the middle: the end beads sit at y 276 and the centre
                // one, with a distance of 0, at 285. Even positions are red and odd ones take the
                // neck colour, so both ends are red.
                s += Circle(x, HY + 76 + Math.Abs(i - 3) * -3 + 9, 6, i % 2 != 0 ? c : "red");
            }
        if (kind == "brooch")
        {
            s += Path(
                S(
                    $"M{HX - 26} {HY + 62} Q{HX} {HY + 74} {HX + 26} {HY + 62} L{HX + 22} {HY + 80} Q{HX} {HY + 90} {HX - 22} {HY + 80} Z"
                ),
                "cream"
            );
            s += Circle(HX, HY + 82, 9, c);
        }
        if (kind == "bow")
        {
            s += Path(S($"M{HX} {HY + 74} L{HX - 26} {HY + 62} L{HX - 26} {HY + 88} Z"), c);
            s += Path(S($"M{HX} {HY + 74} L{HX + 26} {HY + 62} L{HX + 26} {HY + 88} Z"), c);
            s += Circle(HX, HY + 74, 7, c);
        }
        if (kind == "bowtie")
        {
            // Smaller than the bow above, and without the round knot in the middle.
            s += Path(S($"M{HX} {HY + 70} L{HX - 22} {HY + 60} L{HX - 22} {HY + 82} Z"), c);
            s += Path(S($"M{HX} {HY + 70} L{HX + 22} {HY + 60} L{HX + 22} {HY + 82} Z"), c);
        }
        if (kind == "choker")
        {
            s += Rect(HX - 18, HY + 60, 36, 8, c, 3);
            s += Circle(HX, HY + 72, 6, "purple");
        }
        return s;
    }

    /// <summary>
    /// Draws the hat over the finished head. The peaks stay a little below the heights in kHatTop,
    /// so a hat made taller here needs its entry there raised too, or the head and icon crops may
    /// cut it off.
    /// </summary>
    string Hat(HeroLook h)
    {
        var (kind, c) = (h.Hat.Kind, h.Hat.Colour);
        const int top = HY - 58; // where a hat sits on the head
        var s = "";
        var dk = Shade(c, 0.75);
        switch (kind)
        {
            case "wide":
                s += Path(
                    S(
                        $"M{HX - 58} {top - 10} Q{HX - 50} {top - 92} {HX} {top - 84} Q{HX + 50} {top - 92} {HX + 58} {top - 10} Z"
                    ),
                    c
                );
                s += Path(
                    S($"M{HX - 20} {top - 84} Q{HX} {top - 64} {HX + 20} {top - 84}"),
                    "none",
                    A("stroke", dk),
                    A("stroke_width", 5)
                );
                // The band is silver with the extra; otherwise it is ink, or red on a coal hat.
                // The test compares the colour's key, so another dark colour still gets the ink
                // band.
                s += Rect(
                    HX - 58,
                    top - 30,
                    116,
                    16,
                    h.Extra.Contains("silver_band") ? "silver" : (c != "coal" ? "ink" : "red"),
                    4
                );
                // The brim comes last, so that it covers the lower edge of the crown. Its tips at
                // 112 to either side turn up to top - 26.
                s += Path(
                    S(
                        $"M{HX - 112} {top - 26} Q{HX - 100} {top + 2} {HX} {top + 2} Q{HX + 100} {top + 2} {HX + 112} {top - 26} Q{HX + 90} {top - 10} {HX} {top - 12} Q{HX - 90} {top - 10} {HX - 112} {top - 26} Z"
                    ),
                    c
                );
                break;
            case "flat":
                s += Path(
                    S($"M{HX - 52} {top - 6} L{HX - 48} {top - 60} L{HX + 48} {top - 60} L{HX + 52} {top - 6} Z"),
                    c
                );
                s += Rect(HX - 52, top - 24, 104, 12, "red", 3);
                s += Ellipse(HX, top - 4, 100, 14, c);
                break;
            case "preacher":
                s += Path(
                    S(
                        $"M{HX - 50} {top - 8} Q{HX - 48} {top - 62} {HX} {top - 62} Q{HX + 48} {top - 62} {HX + 50} {top - 8} Z"
                    ),
                    c
                );
                s += Ellipse(HX, top - 4, 114, 16, c);
                s += Rect(HX - 50, top - 22, 100, 10, "coal", 3);
                break;
            case "feather":
                // The headband sits on the forehead, lower than the crown of a hat. It alone takes
                // the hat colour; the feather that follows is white with a coal tip.
                s += Rect(HX - 60, top + 10, 120, 18, c, 6);
                foreach (var dx in new[] { -30, -6, 18, 42 })
                    s += Rect(HX + dx, top + 14, 10, 10, dx % 4 != 0 ? "turquoise" : "yellow", null, kNoStroke);
                s += Path(
                    S(
                        $"M{HX + 36} {top + 12} Q{HX + 76} {top - 60} {HX + 58} {top - 110} Q{HX + 42} {top - 50} {HX + 30} {top + 10} Z"
                    ),
                    "white"
                );
                s += Path(
                    S(
                        $"M{HX + 58} {top - 110} Q{HX + 60} {top - 90} {HX + 52} {top - 80} Q{HX + 50} {top - 96} {HX + 58} {top - 110} Z"
                    ),
                    "coal"
                );
                s += Line(HX + 34, top + 10, HX + 54, top - 90, "ink", 2);
                break;
            case "bowler":
                s += Path(
                    S(
                        $"M{HX - 52} {top - 4} Q{HX - 54} {top - 78} {HX} {top - 80} Q{HX + 54} {top - 78} {HX + 52} {top - 4} Z"
                    ),
                    c
                );
                s += Rect(HX - 52, top - 20, 104, 12, Shade(c, 0.6), 3);
                s += Path(
                    S(
                        $"M{HX - 76} {top - 8} Q{HX} {top + 10} {HX + 76} {top - 8} L{HX + 76} {top + 2} Q{HX} {top + 20} {HX - 76} {top + 2} Z"
                    ),
                    c
                );
                break;
            case "kepi":
                s += Path(S($"M{HX - 52} {top} L{HX - 44} {top - 64} L{HX + 40} {top - 74} L{HX + 52} {top} Z"), c);
                s += Rect(HX - 52, top - 16, 104, 14, "yellow", 3);
                s += Path(S($"M{HX - 54} {top} Q{HX} {top + 30} {HX + 54} {top} Z"), "coal");
                s += Circle(HX, top - 36, 9, "yellow");
                break;
            case "cap":
                s += Path(
                    S(
                        $"M{HX - 56} {top + 4} Q{HX - 60} {top - 56} {HX + 10} {top - 54} Q{HX + 66} {top - 50} {HX + 56} {top + 4} Z"
                    ),
                    c
                );
                s += Path(
                    S(
                        $"M{HX - 40} {top + 2} Q{HX + 20} {top - 6} {HX + 84} {top + 14} Q{HX + 20} {top + 22} {HX - 40} {top + 12} Z"
                    ),
                    dk
                );
                break;
            case "bonnet":
                // The bonnet frames the face, so its lower points are measured from the face
                // centre and not from top. The ties and bow are lilac whatever the hat colour.
                s += Path(
                    S(
                        $"M{HX - 78} {HY + 40} Q{HX - 90} {top - 60} {HX} {top - 62} Q{HX + 90} {top - 60} {HX + 78} {HY + 40} L{HX + 62} {HY + 30} Q{HX + 66} {top - 30} {HX} {top - 34} Q{HX - 66} {top - 30} {HX - 62} {HY + 30} Z"
                    ),
                    c
                );
                s += Path(
                    S($"M{HX - 60} {HY + 36} Q{HX} {HY + 74} {HX + 60} {HY + 36}"),
                    "none",
                    A("stroke", Col("lilac")),
                    A("stroke_width", 6)
                );
                s += Path(S($"M{HX + 60} {HY + 36} L{HX + 76} {HY + 90} L{HX + 56} {HY + 80} Z"), "lilac");
                break;
            case "top":
                s += Rect(HX - 40, top - 110, 80, 106, c, 6);
                s += Rect(HX - 40, top - 34, 80, 16, "coal", 2);
                s += Path(S($"M{HX + 30} {top - 34} q24 -30 8 -58 q-6 26 -14 34 Z"), "rose");
                s += Ellipse(HX, top - 4, 74, 12, c);
                break;
            case "battered":
                s += Path(
                    S(
                        $"M{HX - 52} {top - 6} L{HX - 44} {top - 74} L{HX - 4} {top - 60} L{HX + 40} {top - 80} L{HX + 52} {top - 6} Z"
                    ),
                    c
                );
                s += Rect(HX - 20, top - 56, 22, 18, Shade(c, 0.8), 2);
                // The brim is uneven on purpose of shape: its left tip is at top - 4 and its right
                // one at top - 16, which gives the hat its tilt.
                s += Path(
                    S(
                        $"M{HX - 106} {top - 4} Q{HX} {top + 14} {HX + 100} {top - 16} L{HX + 96} {top + 2} Q{HX} {top + 26} {HX - 100} {top + 10} Z"
                    ),
                    c
                );
                s +=
                    Line(HX - 14, top - 52, HX - 2, top - 42, Ink, 2)
                    + Line(HX - 2, top - 52, HX - 14, top - 42, Ink, 2);
                break;
            case "fur":
                s += Path(
                    S(
                        $"M{HX - 62} {top + 10} Q{HX - 70} {top - 80} {HX} {top - 82} Q{HX + 70} {top - 80} {HX + 62} {top + 10} Z"
                    ),
                    c
                );
                // Seven tufts along the lower edge, at offsets -54 to 54 in steps of 18. With a
                // radius of 12 they overlap into one fringe.
                for (var dx = -54; dx < 60; dx += 18)
                    s += Circle(HX + dx, top + 6, 12, Shade(c, 1.15));
                s += Path(
                    S(
                        $"M{HX + 56} {top - 20} Q{HX + 100} {top + 10} {HX + 84} {top + 80} Q{HX + 70} {top + 30} {HX + 50} {top} Z"
                    ),
                    Shade(c, 0.8)
                );
                s += Rect(HX + 76, top + 56, 14, 24, "ink", 6, kNoStroke);
                break;
            case "visor":
                s += Rect(HX - 58, top + 2, 116, 14, "grey_dark", 5);
                // Only the peak takes the hat colour, and at 0.85 opacity it lets a little of the
                // brow through. The strap above it is a fixed grey.
                s += Path(
                    S($"M{HX - 60} {top + 14} L{HX + 60} {top + 14} L{HX + 52} {top + 44} L{HX - 52} {top + 44} Z"),
                    c,
                    A("opacity", "0.85")
                );
                break;
            case "bald":
                // No hat at all, just a pale shine on the head. The hat colour is not used, and
                // hair is still drawn if the look asks for it.
                s += Ellipse(HX - 20, top + 12, 18, 8, "white", kNoStroke, A("opacity", "0.5"));
                break;
            case "goggles":
                // Strap, rims and lenses have fixed colours, so the hat colour changes nothing
                // here. They rest on the forehead, above the eyes.
                s += Rect(HX - 58, top + 14, 116, 12, "leather", 4);
                s += Circle(HX - 24, top + 18, 18, "brass") + Circle(HX + 24, top + 18, 18, "brass");
                s += Circle(HX - 24, top + 18, 11, "#7fc9d0") + Circle(HX + 24, top + 18, 11, "#7fc9d0");
                break;
            case "straw":
                s += Path(
                    S(
                        $"M{HX - 50} {top - 6} Q{HX - 46} {top - 66} {HX} {top - 66} Q{HX + 46} {top - 66} {HX + 50} {top - 6} Z"
                    ),
                    c
                );
                s += Rect(HX - 50, top - 26, 100, 10, "red", 3);
                s += Ellipse(HX, top - 2, 108, 18, c);
                // Four loose straws that stick out near the ends of the brim, two on each side.
                foreach (var dx in new[] { -100, -80, 84, 104 })
                    s += Line(HX + dx, top + 4, HX + dx + 6, top + 18, Shade(c, 0.7), 3);
                break;
            case "sombrero":
                s += Path(
                    S(
                        $"M{HX - 44} {top - 8} Q{HX - 36} {top - 120} {HX} {top - 124} Q{HX + 36} {top - 120} {HX + 44} {top - 8} Z"
                    ),
                    c
                );
                s += Rect(HX - 44, top - 36, 88, 14, "gold", 3);
                s += Path(
                    S(
                        $"M{HX - 140} {top - 10} Q{HX - 130} {top - 44} {HX - 110} {top - 30} Q{HX} {top + 6} {HX + 110} {top - 30} Q{HX + 130} {top - 44} {HX + 140} {top - 10} Q{HX} {top + 34} {HX - 140} {top - 10} Z"
                    ),
                    c
                );
                s += Path(
                    S($"M{HX - 126} {top - 12} Q{HX} {top + 22} {HX + 126} {top - 12}"),
                    "none",
                    A("stroke", Col("gold")),
                    A("stroke_width", 4)
                );
                break;
            case "small_sombrero":
                s += Path(
                    S(
                        $"M{HX - 32} {top - 10} Q{HX - 26} {top - 84} {HX} {top - 88} Q{HX + 26} {top - 84} {HX + 32} {top - 10} Z"
                    ),
                    c
                );
                s += Rect(HX - 32, top - 30, 64, 10, "red", 3);
                s += Path(
                    S(
                        $"M{HX - 96} {top - 14} Q{HX - 90} {top - 34} {HX - 74} {top - 24} Q{HX} {top + 2} {HX + 74} {top - 24} Q{HX + 90} {top - 34} {HX + 96} {top - 14} Q{HX} {top + 20} {HX - 96} {top - 14} Z"
                    ),
                    c
                );
                foreach (var dx in new[] { -80, -40, 40, 80 })
                    s += Circle(HX + dx, top - 6, 5, "red", kNoStroke);
                break;
            case "miner":
                s += Path(
                    S(
                        $"M{HX - 60} {top + 6} Q{HX - 62} {top - 74} {HX} {top - 76} Q{HX + 62} {top - 74} {HX + 60} {top + 6} Z"
                    ),
                    c
                );
                s += Ellipse(HX, top + 6, 76, 12, c);
                s += Rect(HX - 18, top - 46, 36, 30, "brass", 6);
                s += Circle(HX, top - 31, 10, "#fff3b0");
                break;
            case "slick":
                // Combed hair worn in place of a hat, so it takes the hat colour. It is measured
                // partly from the face centre because it has to meet the temples, and it lies over
                // any hairline painted by Face.
                s += Path(
                    S(
                        $"M{HX - 60} {HY - 4} Q{HX - 64} {top - 30} {HX - 10} {top - 28} Q{HX + 64} {top - 34} {HX + 60} {HY - 4} L{HX + 50} {HY - 30} Q{HX + 10} {top - 6} {HX - 4} {HY - 28} Q{HX - 30} {top - 4} {HX - 50} {HY - 30} Z"
                    ),
                    c
                );
                s += Path(
                    S($"M{HX - 10} {top - 28} q26 -6 40 8"),
                    "none",
                    A("stroke", "#6a5a52"),
                    A("stroke_width", 3)
                );
                break;
            case "stovepipe":
                // The tallest hat: its rim is at top - 160, which is 218 above the face centre and
                // within the 225 that kHatTop gives it.
                s += Path(
                    S($"M{HX - 38} {top - 4} L{HX - 42} {top - 160} L{HX + 42} {top - 160} L{HX + 38} {top - 4} Z"),
                    c
                );
                s += Rect(HX - 39, top - 34, 78, 14, "crimson", 2);
                s += Ellipse(HX, top - 2, 72, 12, c);
                break;
        }
        return s;
    }

    /// <summary>The soft shadow a brim casts on the brow.</summary>
    string BrimShadow(HeroLook h) =>
        !kBrimmed.Contains(h.Hat.Kind) || h.Neck.Kind == "sack"
            ? ""
            : Ellipse(HX, HY - 52, 56, 14, Ink, kNoStroke, A("opacity", "0.18"));

    /// <summary>The head and hat, hanging from the neck.</summary>
    public string Head(HeroLook h) => HairBack(h) + Face(h) + BrimShadow(h) + Neckwear(h) + Hat(h);

    /// <summary>Each part of the figure in draw order.</summary>
    public List<FigurePart> FigureParts(HeroLook h)
    {
        // Arms stay apart from legs and torso because a tall body treats them differently and a
        // poncho changes which group is painted first. The joints are whole numbers here, and the
        // cast further down depends on that.
        var arms = new List<FigurePart>
        {
            new("arm_l", Arm(h, 'l'), (kShoulderL.X, kShoulderL.Y)),
            new("arm_r", Arm(h, 'r'), (kShoulderR.X, kShoulderR.Y)),
        };
        var body = new List<FigurePart>
        {
            new("legs", Legs(h), (kHips.X, kHips.Y)),
            new("torso", Torso(h), (kHips.X, kHips.Y)),
        };
        if (h.Extra.Contains("tall")) // tall and thin: a narrower body under the same head
        {
            // Narrows about the line x = 200, not about the origin: the middle moves to 0, is
            // scaled, and moves back. A point at x 134 lands on 147.2, while heights and the hips
            // joint stay as they are.
            var narrow = S($"translate({HX} 0) scale(0.8 1) translate({-HX} 0)");
            body = body.Select(p => p with { Svg = G(p.Svg, narrow) }).ToList();
            arms = arms.Select(p =>
                {
                    // The joint is held as an object, so this cast works only on a boxed int. An
                    // arm that already had a fractional joint would throw here.
                    var x = (int)p.Joint.X;
                    // Arms are moved inwards and not squeezed, so hands and held things keep their
                    // shape. The left shoulder shifts by (200 - 134) * 0.2 = 13.2 to 147.2,
                    // exactly where the narrowed torso puts it; the right one shifts by -13.2 to
                    // 252.8.
                    var shift = (HX - x) * 0.2;
                    return p with { Svg = G(p.Svg, S($"translate({shift:g} 0)")), Joint = (x + shift, p.Joint.Y) };
                })
                .ToList();
        }
        var covered = h.Coat.Kind is "poncho" or "poncho_striped";
        // Under a poncho the arms, and what they hold, are painted before legs and torso so that
        // the cloth covers them. Otherwise they come after and lie over the coat.
        var middle = covered ? arms.Concat(body) : body.Concat(arms);
        return
        [
            new FigurePart("back", Back(h), (kNeck.X, kNeck.Y)),
            .. middle,
            new FigurePart("head", Head(h), (kNeck.X, kNeck.Y)),
        ];
    }

    /// <summary>
    /// Joins the drawings without using their joints, which works because the parts already share
    /// one space and come in paint order.
    /// </summary>
    public string Whole(HeroLook h) => string.Concat(FigureParts(h).Select(p => p.Svg));

    /// <summary>
    /// The view is the area of figure space to show and the size is that of the finished image, so
    /// a crop is made by passing a smaller view over the same content. The content must already be
    /// SVG markup.
    /// </summary>
    public static string Svg(string content, (object X, object Y, object W, object H) view, (int W, int H) size) =>
        S(
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{size.W}\" height=\"{size.H}\" viewBox=\"{G6(view.X)} {G6(view.Y)} {G6(view.W)} {G6(view.H)}\">{content}</svg>\n"
        );

    /// <summary>
    /// View numbers may be a boxed int or a boxed double; another type, such as a float, fails the
    /// cast. The invariant culture keeps the digits and sign independent of the machine's settings.
    /// </summary>
    static string G6(object v) =>
        v is int i ? i.ToString(System.Globalization.CultureInfo.InvariantCulture) : Num.General((double)v);
}
