/*
 * Turns the hero sources into generated files: SVG pictures with YAML side files, figure and model
 * YAML, sound texts and the animation controller. Run reads the sources, hands them to Write and
 * then adds the controller, which HeroAnimations derives from the townsfolk's. Write goes over the
 * heroes once for each kind of output and passes its local Art function to Pictures and Figure as
 * an ArtWriter, so both store a picture in the same way.
 */
using Dustwell.Content;
using static Dustwell.Pipeline.Generate.T;

namespace Dustwell.Pipeline.Generate;

/// <summary>
/// Draws everything of a hero from content/hero_art/gen: the head, icon and body pictures, the jointed figure, the
/// model, the voice lines, the hero panels' pictures and skill tiles, and the heroes' animation controller.
/// </summary>
sealed class HeroArt : IGenerator
{
    public const string kFeature = "hero_art";
    const string kTownsfolkController = "roleai/effects/anim/figure.controller";

    /// <summary>
    /// Names the townsfolk's controller too, because Run builds the hero controller from its text.
    /// A further file read directly in Run belongs in this list.
    /// </summary>
    public IEnumerable<string> Inputs(string contentRoot) =>
        [
            Path.Combine(contentRoot, kFeature, GeneratedContent.kSourceFolder, HeroSources.kHeroes),
            Path.Combine(contentRoot, kFeature, GeneratedContent.kSourceFolder, HeroSources.kColours),
            Path.Combine(contentRoot, kTownsfolkController),
        ];

    /// <summary>
    /// The heroes' source alone decides; the colours and the townsfolk's controller are not looked
    /// at here.
    /// </summary>
    public bool Applies(string contentRoot) =>
        File.Exists(Path.Combine(contentRoot, kFeature, GeneratedContent.kSourceFolder, HeroSources.kHeroes));

    public void Run(string contentRoot, GeneratedFiles output, List<ContentError> errors)
    {
        var folder = Path.Combine(contentRoot, kFeature, GeneratedContent.kSourceFolder);
        var display = $"content/{kFeature}/{GeneratedContent.kSourceFolder}";
        // When Read returns null nothing at all is written, not even the controller, which needs
        // no hero data.
        if (HeroSources.Read(folder, display, errors) is not { } sources)
            return;
        Write(sources, output);
        var townsfolk = Path.Combine(contentRoot, kTownsfolkController);
        // Without the townsfolk's file the pictures, models and sounds are still written; only
        // hero.controller is left out, and no error is added.
        if (File.Exists(townsfolk))
            output.Write(
                $"{kFeature}/effects/anim/hero.controller",
                HeroAnimations.Controller(File.ReadAllText(townsfolk))
            );
    }

    /// <summary>Every file drawn from the sources, by its path in the generated content.</summary>
    public static void Write(HeroSources sources, GeneratedFiles output)
    {
        var parts = new HeroParts(sources);
        // Writes each picture as a pair under one name: the SVG and a YAML with its note and size.
        // The border line appears only when a border is given.
        void Art(string name, string svg, (int W, int H) size, string note, int[]? border = null)
        {
            output.Write($"{kFeature}/art/{name}.svg", svg);
            var side = S($"# {note}\nsize: [{size.W}, {size.H}]\n");
            if (border != null)
                side += $"border: [{string.Join(", ", border)}]\n";
            output.Write($"{kFeature}/art/{name}.yaml", side);
        }

        foreach (var h in sources.Heroes)
            Pictures(h, parts, Art);
        // The 10 is put before the id as text, so id 3 gives 103.yaml.
        foreach (var h in sources.Heroes)
            output.Write($"{kFeature}/models/10{h.Id}.yaml", HeroModels.Model(h, sources));
        foreach (var h in sources.Heroes.Where(h => h.Figure))
            Figure(h, $"fig_{h.Id}", parts, Art, output, kFeature, "HeroArt");
        foreach (var picture in new HeroPictures(sources, parts).All(sources.Heroes))
            Art(picture.Name, picture.Svg, picture.Size, picture.Note, picture.Border);
        foreach (var h in sources.Heroes)
            if (h.Voice is { } voice)
            {
                output.Write($"audio/sounds/hero/vo_{h.Id}_1.sound", Voice(h, voice.Tempo, voice.First, 0));
                output.Write($"audio/sounds/hero/vo_{h.Id}_2.sound", Voice(h, voice.Tempo, voice.Second, 1));
            }
    }

    internal delegate void ArtWriter(string name, string svg, (int W, int H) size, string note, int[]? border = null);

    /// <summary>The head (face and hat, square), the icon (head and shoulders) and the standing body.</summary>
    static void Pictures(HeroLook h, HeroParts parts, ArtWriter art)
    {
        const int hx = HeroParts.kHX,
            hy = HeroParts.kHY;
        var whole = parts.Whole(h);
        // Six units above the top of the hat, with y growing downwards as in SVG.
        var top = hy - HeroParts.kHatTop[h.Hat.Kind] - 6;
        // The square's lower edge stays at hy + 96 and a tall hat makes it grow upwards and to
        // both sides. A hat top of 100 needs 202 and gets the least side of 250; one of 160 gets
        // 262.
        var side = Math.Max(250, hy + 96 - top);
        art(
            $"head_{h.Id}",
            HeroParts.Svg(parts.Head(h), (hx - side / 2.0, hy + 96 - side, side, side), (128, 128)),
            (128, 128),
            $"{h.Name}: head"
        );
        side = Math.Max(300, hy + 150 - top);
        art(
            $"icon_{h.Id}",
            HeroParts.Svg(whole, (hx - side / 2.0, hy + 150 - side, side, side), (128, 128)),
            (128, 128),
            $"{h.Name}: icon"
        );
        // The view starts at -10 or higher up for a tall hat, and ends at 596. Its width is two
        // thirds of its height, the same shape as the 256 by 384 picture, so a top of -10 gives
        // 404 by 606.
        top = Math.Min(-10, top);
        var height = 596 - top;
        art(
            $"body_{h.Id}",
            HeroParts.Svg(whole, (hx - height / 3.0, top, height * 2 / 3.0, height), (256, 384)),
            (256, 384),
            $"{h.Name}: standing"
        );
    }

    /// <summary>
    /// Turns a joint on the 400 by 600 drawing into a share of its size, with y flipped because a
    /// pivot counts from the bottom: (100, 150) gives [0.2500, 0.7500].
    /// </summary>
    static string Pivot((object X, object Y) joint) =>
        S($"[{ToDouble(joint.X) / 400:.4f}, {1 - ToDouble(joint.Y) / 600:.4f}]");

    /// <summary>
    /// Accepts only a boxed int or double; another number type fails at the unboxing cast.
    /// </summary>
    static double ToDouble(object v) => v is int i ? i : (double)v;

    /// <summary>A jointed figure that breathes and sways while it stands: one picture a part, each on its joint.</summary>
    internal static void Figure(
        HeroLook h,
        string name,
        HeroParts parts,
        ArtWriter art,
        GeneratedFiles output,
        string feature,
        string artFolder
    )
    {
        // Each piece is drawn on the full 400 by 600 canvas, so the pieces fit together when
        // stretched over one another and only their pivots differ.
        var pieces = parts.FigureParts(h);
        foreach (var part in pieces)
            art(
                $"{name}_{part.Name}",
                HeroParts.Svg(part.Svg, (0, 0, 400, 600), (400, 600)),
                (400, 600),
                $"{h.Name}: the {part.Name.Replace('_', ' ')} of the figure"
            );
        var lines = new List<string>
        {
            $"# {h.Name}: a jointed figure that breathes and sways while it stands, made by the pipeline from {feature}/gen.",
            "layer: UI",
            "size: [400, 600]",
            "pivot: [0.5, 0.025]",
            "ClipPlayer: { Clip: Assets/Res/Figures/hero_idle/idle.anim }",
            "children:",
        };
        // The sprite path uses artFolder while the art writer chooses where the file goes, so a
        // caller must pass a pair that belongs together, as Write does with "HeroArt" and
        // kFeature.
        string Image(FigurePart part, string indent) =>
            $"{indent}- {part.Name}: {{ anchors: stretch, pivot: {Pivot(part.Joint)}, Image: {{ Sprite: Assets/Res/Art/{artFolder}/{name}_{part.Name}.png, RaycastTarget: false }} }}";
        // The legs sit directly under the root, and the other pieces go into "upper", which pivots
        // at the hips, so the upper body can sway while the legs stand still. A figure with no
        // piece called "legs" throws here.
        lines.Add(Image(pieces.First(p => p.Name == "legs"), "  "));
        lines.Add(
            $"  - upper:\n      anchors: stretch\n      pivot: {Pivot((HeroParts.kHips.X, HeroParts.kHips.Y))}\n      children:"
        );
        foreach (var part in pieces.Where(p => p.Name != "legs"))
            lines.Add(Image(part, "        "));
        output.Write($"{feature}/figures/{name}/{name}.yaml", string.Join("\n", lines) + "\n");
    }

    /// <summary>A voice line: a few sung syllables of a small synthesised voice, low or high, in the hero's own tune.</summary>
    static string Voice(HeroLook h, int tempo, string notes, int line)
    {
        // The filter sweeps from low to high and back in each syllable; the noise layer sits at
        // 1.6 times high, which is 3680 or 2080.
        var (low, high) = h.Female ? (950, 2300) : (600, 1300);
        // The seed is the id plus the zero-based line, so it is the same on each run and differs
        // between a hero's two lines.
        return S(
            $"""
            # Hero {h.Id}: voice line {line + 1}, a few sung syllables of a {(h.Female ? "high" : "low")} voice.
            bus: bus:/UI
            peak: 0.6
            tempo: {tempo}
            steps_per_beat: 2
            reverb: 0.15
            room: 0.35
            seed: {h.Id + line}

            [patch syllable]
            [layer]
            wave: saw
            pitch: note > note*0.9
            vibrato: 6 0.25
            filter: bandpass
            cutoff: {low} > {high} > {low}
            resonance: 2.4
            attack: 0.012
            decay: 0.09
            sustain: 0.55
            release: 0.05
            gain: 0.85
            [layer]
            wave: triangle
            pitch: note*2 > note*1.8
            attack: 0.01
            decay: 0.12
            sustain: 0
            gain: 0.2
            [layer]
            wave: noise
            filter: bandpass
            cutoff: {high * 1.6:g}
            resonance: 1.2
            attack: 0.003
            decay: 0.04
            sustain: 0
            gain: 0.12

            [track]
            patch: syllable
            gate: 1
            notes: {notes}

            """
        );
    }
}
