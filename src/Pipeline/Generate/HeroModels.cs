/*
 * Turns one hero's look into the text of a 3D model description: a fixed header, then one line per
 * node. Model starts from a base body whose colours are repainted, then appends nodes for the
 * coat, the extras, the neck, the hair and beard, the hat, and last the things in the hands. The
 * three tables translate kind names into pieces, sizes and placements, and a kind with no entry
 * gets no node from its table. Colours are looked up through the HeroSources passed in. Nothing is
 * kept between calls, and the text is returned, not written to disk.
 */
namespace Dustwell.Pipeline.Generate;

/// <summary>
/// The 3D heroes: each is the shared body on the shared rig, repainted, with a hat, a coat and what the hands hold
/// from the pieces of content/hero_art/models. A model is named 10&lt;cfgid&gt;, so the character of that id is the hero.
/// </summary>
static class HeroModels
{
    /// <summary>Hat kind to its piece and the piece's own colour, which the hero's hat colour repaints.</summary>
    static readonly Dictionary<string, (string Piece, string? Own)> kHat = new(StringComparer.Ordinal)
    {
        ["wide"] = ("hat_wide", "felt_tan"),
        ["flat"] = ("hat_flat", "felt_tan"),
        ["preacher"] = ("hat_preacher", "coal"),
        ["bowler"] = ("hat_bowler", "felt_tan"),
        ["top"] = ("hat_top", "felt_tan"),
        ["stovepipe"] = ("hat_stovepipe", "coal"),
        ["kepi"] = ("hat_kepi", "cavalry_blue"),
        ["cap"] = ("hat_cap", "felt_tan"),
        ["straw"] = ("hat_straw", "straw"),
        ["sombrero"] = ("hat_sombrero", "felt_tan"),
        ["small_sombrero"] = ("hat_sombrero", "felt_tan"),
        ["miner"] = ("hat_miner", "felt_tan"),
        ["fur"] = ("hat_fur", "fur_cap"),
        ["bonnet"] = ("hat_bonnet", "apron"),
        ["feather"] = ("headband", "bandana_red"),
        ["visor"] = ("visor", null),
        ["goggles"] = ("goggles", null),
        ["battered"] = ("hat_wide", "felt_tan"),
    };

    /// <summary>Held thing to its piece and its placement on the hand.</summary>
    static readonly Dictionary<string, (string Piece, string Place)> kHeld = new(StringComparer.Ordinal)
    {
        ["revolver"] = ("revolver", "at: [0, -0.06, 0.02], scale: 1.3"),
        ["silver_revolver"] = (
            "revolver",
            "at: [0, -0.06, 0.02], scale: 1.45, colors: { steel_dark: silver, steel: hero_white }"
        ),
        ["derringer"] = ("derringer", "at: [0, -0.06, 0.02], scale: 1.6"),
        ["lever_rifle"] = ("rifle", "at: [0, -0.06, 0.02], turn: [-60, 0, 0], colors: { wood: wood_light }"),
        ["rifle"] = ("rifle", "at: [0, -0.06, 0.02], turn: [-60, 0, 0]"),
        ["long_rifle"] = (
            "rifle",
            "at: [0, -0.06, 0.02], turn: [-75, 0, 0], scale: [1, 1, 1.35], colors: { wood: wood_light }"
        ),
        ["shotgun"] = ("shotgun", "at: [0, -0.06, 0.02], turn: [-45, 0, 0]"),
        ["coach_gun"] = ("shotgun", "at: [0, -0.06, 0.02], turn: [-30, 0, 0], scale: [1, 1, 0.75]"),
        ["sabre"] = ("sabre", "at: [0, -0.06, 0.02], turn: [-70, 0, 0]"),
        ["pickaxe"] = ("pickaxe", "at: [0, -0.06, 0.02], turn: [-80, 0, 0]"),
        ["hatchet"] = ("hatchet", "at: [0, -0.06, 0.02], turn: [-50, 0, 0]"),
        ["hammer"] = ("hammer", "at: [0, -0.06, 0.02], turn: [-70, 0, 0]"),
        ["wrench"] = ("wrench", "at: [0, -0.06, 0.02], turn: [-50, 0, 0]"),
        ["whip"] = ("whip", "at: [0, -0.06, 0.02]"),
        ["slingshot"] = ("slingshot", "at: [0, -0.06, 0.04]"),
        ["knife"] = ("knife", "at: [0, -0.06, 0.02], turn: [20, 0, 0], scale: 1.6"),
        ["dynamite"] = ("dynamite", "at: [0, -0.06, 0.04], scale: 1.4"),
        ["firecracker"] = ("firecrackers", "at: [0, -0.06, 0.04], scale: 1.4"),
        ["tonic"] = ("tonic", "at: [0, -0.06, 0.04], scale: 1.3"),
        ["tonic_blue"] = ("tonic", "at: [0, -0.06, 0.04], scale: 1.3, colors: { tonic_green: tonic_blue }"),
        ["lasso"] = ("lasso", "at: [0, -0.06, 0.02]"),
        ["bible"] = ("bible", "at: [0, -0.04, 0.02]"),
        ["doctor_bag"] = ("doctor_bag", "at: [0, -0.06, 0.02]"),
        ["slate"] = ("slate", "at: [0, -0.04, 0.04]"),
        ["spark_key"] = ("spark_key", "at: [0, -0.06, 0.06], scale: 1.3"),
    };

    /// <summary>
    /// Beard kind to the size of its box and its height on the head bone, both held as text because
    /// they are pasted straight into the node line. Model draws the two moustaches itself, while
    /// stubble and freckles, which HeroParts can draw, find no entry here and leave no node.
    /// </summary>
    static readonly Dictionary<string, (string Size, string Y)> kBeard = new(StringComparer.Ordinal)
    {
        ["full"] = ("[0.38, 0.16, 0.08]", "0.04"),
        ["long"] = ("[0.34, 0.36, 0.08]", "-0.08"),
        ["mutton"] = ("[0.4, 0.1, 0.06]", "0.08"),
        ["chin"] = ("[0.12, 0.08, 0.06]", "-0.02"),
        ["goatee"] = ("[0.1, 0.1, 0.06]", "-0.02"),
    };

    /// <summary>
    /// Returns the whole model text. In a colors pair the name on the left is the colour found in
    /// the piece and the one on the right takes its place. Spaces and braces in the literals are
    /// output: in the interpolated strings a doubled brace comes out as one. An empty hand gets no
    /// node, and neither does a held thing that kHeld lacks, such as the syringe, the chalk or the
    /// cards.
    /// </summary>
    public static string Model(HeroLook h, HeroSources sources)
    {
        // Colours are compared and written by palette name, so the look's keys pass through here
        // first. The skin is the exception: it is compared below as the raw key.
        string P(string key) => sources.PaletteName(key);
        var id = h.Id;
        var (kind, coat) = (h.Coat.Kind, h.Coat.Colour);
        var shirt = P(h.Shirt);
        var legs = P(h.Legs);
        // A list keeps the pairs in the order they were first set, so the same look gives the same
        // text on each run.
        var bodyColours = new List<(string, string)>();
        void Set(string key, string value)
        {
            // A second write to a key replaces the value where it stands. With a uniform,
            // parchment may first map to the shirt colour and then to the coat colour, yet it
            // appears only once in the output.
            var at = bodyColours.FindIndex(p => p.Item1 == key);
            if (at >= 0)
                bodyColours[at] = (key, value);
            else
                bodyColours.Add((key, value));
        }
        // Mapping parchment to parchment would change nothing, so a shirt of that colour writes no
        // pair. The denim check on the legs works the same way.
        if (shirt != "parchment")
            Set("parchment", shirt);
        if (legs != "denim")
            Set("denim", legs);
        // Only the tan and brown skins repaint the body; with other values it keeps the skin
        // colours of its piece. The shade is set along with the skin, or the shaded areas would
        // stay in the old tone.
        if (h.Skin == "skin_tan")
        {
            Set("skin", "skin_tan");
            Set("skin_shade", "skin_tan_shade");
        }
        if (h.Skin == "skin_brown")
        {
            Set("skin", "skin_brown");
            Set("skin_shade", "skin_brown_shade");
        }
        // These two coats are the shirt area repainted, not a separate piece. This must run after
        // the shirt has been set, because the last write to parchment wins.
        if (kind is "uniform" or "fringe")
            Set("parchment", P(coat));
        // Gives text such as "parchment: coal, denim: buckskin". When no pair was set it is empty,
        // and the body line then leaves out colors altogether and closes right after the piece
        // name.
        var colours = string.Join(", ", bodyColours.Select(p => $"{p.Item1}: {p.Item2}"));
        var lines = new List<string>
        {
            $"# {h.Name}: the hero of id 10{id}, made by the pipeline from the hero's line in gen/heroes.tsv.",
            "rig: figure_rig",
            "layer: DynamicObject",
            "collider: { box: [0.8, 2.2, 0.6] }",
            "nodes:",
            "  - links: { piece: villager_links }",
            "  - body: { piece: body_base" + (colours.Length > 0 ? $", colors: {{ {colours} }}" : "") + " }",
        };
        void Add(string line) => lines.Add(line);
        // Used by the coat nodes that take a colour. The suspenders, pelt, apron, bandolier and
        // patched branches ignore it, so the coat colour makes no difference to those models. A
        // kind without a branch adds no coat node.
        var c = P(coat);
        switch (kind)
        {
            case "long":
                Add($"  - coat: {{ piece: coat_duster, colors: {{ duster: {c} }} }}");
                break;
            case "tailcoat":
                // A tailcoat is built of two pieces that name their cloth differently, so the same
                // coat colour replaces vest_brown in one and duster in the other.
                Add($"  - coat: {{ piece: vest_open, colors: {{ vest_brown: {c} }} }}");
                Add($"  - tails: {{ piece: tails, colors: {{ duster: {c} }} }}");
                break;
            case "vest" or "striped" or "cowhide":
                // All three kinds share the open vest in the coat colour; striped and cowhide then
                // add their own boxes on the chest bone in fixed colours.
                Add($"  - vest: {{ piece: vest_open, colors: {{ vest_brown: {c} }} }}");
                if (kind == "striped")
                    Add(
                        "  - stripes: { bone: chest, box: [0.04, 0.44, 0.36], at: [-0.2, -0.04, 0.01], color: parchment }"
                    );
                if (kind == "cowhide")
                {
                    Add("  - spot_a: { bone: chest, box: [0.1, 0.12, 0.36], at: [-0.2, 0.04, 0.01], color: coal }");
                    Add("  - spot_b: { bone: chest, box: [0.12, 0.1, 0.36], at: [0.2, -0.12, 0.01], color: coal }");
                }
                break;
            case "dress":
                Add($"  - skirt: {{ piece: dress_skirt, colors: {{ gingham: {c} }} }}");
                break;
            case "poncho":
                // The piece is poncho_grey to begin with, so that colour needs no pair. The
                // striped variant below writes the pair regardless, which is harmless when both
                // names are equal.
                Add(
                    "  - poncho: { piece: poncho"
                        + (c != "poncho_grey" ? $", colors: {{ poncho_grey: {c} }}" : "")
                        + " }"
                );
                break;
            case "poncho_striped":
                Add($"  - poncho: {{ piece: poncho, colors: {{ poncho_grey: {c} }} }}");
                Add(
                    "  - stripe: { bone: chest, cylinder: [0.47, 0.08, 0.46], sides: 8, at: [0, 0.1, 0], color: bandana_red }"
                );
                break;
            case "corset":
                Add($"  - corset: {{ bone: spine, box: [0.46, 0.5, 0.28], at: [0, -0.04, 0], color: {c} }}");
                Add($"  - skirt: {{ piece: dress_skirt, colors: {{ gingham: {c} }} }}");
                break;
            case "suspenders":
                Add("  - straps: { piece: suspenders }");
                break;
            case "pelt":
                Add("  - pelt: { piece: bear_pelt }");
                break;
            case "apron":
                Add("  - apron: { piece: apron_smith }");
                break;
            case "bandolier":
                Add("  - bandoliers: { piece: bandoliers }");
                break;
            case "fringe":
                // Only the hem is added here, since the coat colour already reached the body
                // through the parchment pair.
                Add("  - fringe: { bone: spine, box: [0.46, 0.08, 0.28], at: [0, -0.2, 0], color: wood_pale }");
                break;
            case "uniform":
                Add(
                    "  - stripe_l: { bone: leg_l, box: [0.04, 0.46, 0.21], origin: top, at: [-0.07, 0.02, 0], color: stripe_yellow }"
                );
                Add(
                    "  - stripe_r: { bone: leg_r, box: [0.04, 0.46, 0.21], origin: top, at: [0.07, 0.02, 0], color: stripe_yellow }"
                );
                break;
            case "patched":
                Add("  - patch: { bone: chest, box: [0.12, 0.12, 0.32], at: [0.14, 0.0, 0.0], color: buckskin }");
                break;
        }
        // The belt is dropped with a dress, a corset or a long coat. The extras glasses, cigar,
        // beauty_mark, armband, tall and spurs are not looked at in this method, so they change
        // the 2D drawings but not the model.
        if (h.Extra.Contains("belt") && kind is not ("dress" or "corset" or "long"))
            Add("  - belt: { piece: gun_belt }");
        if (h.Extra.Contains("star_badge"))
            Add(
                "  - badge: { bone: chest, box: [0.09, 0.09, 0.03], turn: [0, 0, 45], at: [-0.16, 0.08, 0.2], color: brass_light }"
            );
        if (h.Extra.Contains("stripes"))
            Add(
                "  - chevron: { bone: arm_l, box: [0.17, 0.04, 0.18], origin: top, at: [0, -0.1, 0], color: stripe_yellow }"
            );
        if (h.Extra.Contains("dynamite_belt"))
            Add("  - sticks: { bone: hips, box: [0.5, 0.14, 0.35], at: [0, -0.04, 0], color: dynamite_red }");
        if (h.Extra.Contains("backpack"))
        {
            Add("  - pack: { bone: chest, bevel: [0.46, 0.5, 0.22], edge: 0.05, at: [0, -0.06, -0.27], color: brass }");
            Add("  - pipe: { bone: chest, cylinder: [0.04, 0.3], sides: 5, at: [0.17, 0.3, -0.3], color: steel_dark }");
        }
        // neck
        var (nk, nc) = (h.Neck.Kind, h.Neck.Colour);
        // Bandana and scarf share one wedge, as bow and bowtie share one box, though HeroParts
        // draws all four differently. These are the only neck nodes that use the neck colour; the
        // others have fixed ones.
        if (nk is "bandana" or "scarf")
            Add(
                $"  - bandana: {{ bone: chest, wedge: [0.36, 0.14, 0.1], turn: [180, 0, 0], at: [0, 0.46, 0.19], color: {P(nc)} }}"
            );
        if (nk == "collar")
            Add("  - collar: { bone: chest, box: [0.1, 0.06, 0.03], at: [0, 0.4, 0.16], color: hero_white }");
        if (nk is "bow" or "bowtie")
            Add($"  - bow: {{ bone: chest, box: [0.16, 0.07, 0.04], at: [0, 0.4, 0.17], color: {P(nc)} }}");
        if (nk == "beads")
            Add("  - beads: { bone: chest, box: [0.3, 0.05, 0.03], at: [0, 0.3, 0.165], color: turquoise }");
        if (nk == "brooch")
            Add("  - brooch: { bone: chest, box: [0.08, 0.08, 0.03], at: [0, 0.34, 0.165], color: brass_light }");
        if (nk == "choker")
            Add("  - choker: { bone: head, cylinder: [0.09, 0.04], sides: 6, at: [0, -0.02, 0], color: coal }");
        if (nk == "sack")
        {
            // A sack over the head affects two later steps: the lips are left out, and the hat is
            // raised to make room for it.
            Add("  - sack: { bone: head, box: [0.42, 0.44, 0.39], at: [0, 0.03, 0], color: flour_sack }");
            Add("  - hole_l: { bone: head, box: [0.08, 0.06, 0.02], at: [-0.08, 0.25, 0.2], color: coal }");
            Add("  - hole_r: { bone: head, box: [0.08, 0.06, 0.02], at: [0.08, 0.25, 0.2], color: coal }");
            Add("  - tie: { bone: head, cylinder: [0.16, 0.04], sides: 6, at: [0, 0.02, 0], color: leather }");
        }
        // hair and beard
        var (hk, hc) = (h.Hair.Kind, h.Hair.Colour);
        var hatKind = h.Hat.Kind;
        if (hk == "long")
            Add($"  - hair: {{ bone: head, box: [0.4, 0.46, 0.1], at: [0, -0.04, -0.16], color: {P(hc)} }}");
        if (hk == "braid")
            Add($"  - braid: {{ bone: head, box: [0.08, 0.4, 0.08], at: [0.16, -0.24, -0.14], color: {P(hc)} }}");
        if (hk == "bun" && hatKind != "bonnet")
            Add($"  - bun: {{ bone: head, sphere: 0.1, segments: 6, rings: 3, at: [0, 0.3, -0.17], color: {P(hc)} }}");
        if (hk is "curls" or "bob" or "wild")
            Add($"  - hair: {{ bone: head, box: [0.44, 0.3, 0.3], at: [0, 0.12, -0.05], color: {P(hc)} }}");
        // Visor, goggles and headband leave the crown open, so the hair needs a block on top.
        // Curls, bob and wild already got a larger hair box above. A braid with goggles therefore
        // has both braid and hair_top, while curls with goggles have just hair.
        if (hk is not ("none" or "wild" or "curls" or "bob") && hatKind is "visor" or "goggles" or "feather")
            Add($"  - hair_top: {{ bone: head, box: [0.4, 0.1, 0.37], at: [0, 0.38, 0], color: {P(hc)} }}");
        // Slick is listed as a hat kind but is combed hair: it takes the hat's colour, not the
        // hair's, and has no kHat entry, so no hat node follows.
        if (hatKind == "slick")
            Add(
                $"  - hair: {{ bone: head, bevel: [0.4, 0.1, 0.38], edge: 0.03, at: [0, 0.4, -0.01], color: {P(h.Hat.Colour)} }}"
            );
        if (h.Female && nk != "sack")
            Add("  - lips: { bone: head, box: [0.09, 0.03, 0.02], at: [0, 0.12, 0.18], color: blossom }");
        if (h.Beard is { } beard)
        {
            var (bk, bc) = (beard.Kind, beard.Colour);
            if (bk is "moustache" or "thin_moustache")
            {
                // In this model the two moustaches differ only in width, the thin one being the
                // wider.
                var w = bk == "moustache" ? "0.2" : "0.24";
                Add($"  - moustache: {{ bone: head, box: [{w}, 0.04, 0.03], at: [0, 0.11, 0.19], color: {P(bc)} }}");
            }
            if (kBeard.TryGetValue(bk, out var shape))
                Add($"  - beard: {{ bone: head, box: {shape.Size}, at: [0, {shape.Y}, 0.17], color: {P(bc)} }}");
        }
        // hat
        if (kHat.TryGetValue(hatKind, out var hat))
        {
            var hatColour = P(h.Hat.Colour);
            // A piece without an own colour, the visor or the goggles, is not repainted, and a hat
            // already in the wanted colour needs no pair. A cap whose palette name is coal gives
            // "colors: { felt_tan: coal }".
            var repaint = hat.Own != null && hat.Own != hatColour ? $", colors: {{ {hat.Own}: {hatColour} }}" : "";
            // The checks below overwrite each other, so their order sets the priority: a sack
            // lifts even goggles from 0.36 to 0.46, and a bonnet ends at 0.22 whatever came
            // before. Turn and scale depend on the hat kind alone, so they cannot clash.
            var at = "[0, 0.39, 0]";
            var extra = "";
            if (hatKind is "visor" or "goggles" or "feather")
            {
                at = "[0, 0.36, 0]";
                extra = ", scale: 1.08";
            }
            if (nk == "sack")
                at = "[0, 0.46, 0]";
            if (hatKind == "bonnet")
                at = "[0, 0.22, 0]";
            if (hatKind == "battered")
                extra = ", turn: [-10, 0, 8]";
            if (hatKind == "wide")
                extra = ", turn: [-6, 0, 4]";
            if (hatKind == "small_sombrero")
                extra = ", scale: 0.72";
            // The silver band replaces the whole repaint, so such a hat becomes felt_black
            // whatever hat colour the look asks for.
            if (hatKind == "wide" && h.Extra.Contains("silver_band"))
                repaint = ", colors: { felt_tan: felt_black, ink: silver }";
            Add($"  - hat: {{ bone: head, piece: {hat.Piece}, at: {at}{extra}{repaint} }}");
        }
        // hands
        foreach (var side in new[] { 'r', 'l' })
            if (h.Held(side) is { } held && kHeld.TryGetValue(held, out var thing))
                Add($"  - held_{side}: {{ bone: hand_{side}, piece: {thing.Piece}, {thing.Place} }}");
        // A plain line feed, not the platform's own line ending, keeps the output identical on
        // each system.
        return string.Join("\n", lines) + "\n";
    }
}
