/*
 * Draws interfaces with the real renderer and checks the pixels, and checks that the shortcuts of
 * the canvas and the renderer change none of them. BuildPanel makes the fixed panel whose node
 * names and drawing order the tests rely on. Work that draws runs inside OnGlThread and hands
 * plain data back, to be asserted on the test's own thread. The comparisons share one pattern:
 * render with a shortcut on, read pixels and counters, render the same state with it off, and
 * count the bytes that differ. Two tests need no pixels and look only at the canvas's draw list,
 * rebuilds and allocations.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Platform;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Rendering.Post;
using Dustwell.Engine.Tests.Rendering;
using Dustwell.Engine.Text;
using Dustwell.Engine.UI;

namespace Dustwell.Engine.Tests.UI;

using Text = Dustwell.Engine.UI.Text;

/// <summary>
/// A sample panel drawn by the real renderer on a headless GL surface: frame, texts (Chinese too), colour tags,
/// buttons, a masked portrait, a clipped list, a slider, a toggle and a text field. The picture is written to the
/// temporary folder as "dustwell-ui-sample.png" to be looked at.
/// </summary>
[Collection("World")]
public sealed class PanelPictureTests
{
    static readonly Color32 Wood = new(0x6B, 0x4A, 0x2E);
    static readonly Color32 DarkWood = new(0x3E, 0x28, 0x18);
    static readonly Color32 Brass = new(0xC9, 0xA2, 0x4A);
    static readonly Color32 Parchment = new(0xEA, 0xD9, 0xB0);
    static readonly Color32 Turquoise = new(0x2A, 0x9D, 0x8F);

    /// <summary>
    /// Paints a square frame whose bands depend on the distance to the nearest edge. The bands end
    /// at 12 pixels, the same as the border BuildPanel gives the sprite, so the sliced middle is
    /// plain parchment. If one changes, the other must follow.
    /// </summary>
    static Texture FrameTexture()
    {
        const int n = 48;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // d is 0 on the outermost ring. The pixel (4, 20) has d = 4 and is brass; (20, 11) has
            // d = 11 and belongs to the dark inner line.
            int d = Math.Min(Math.Min(x, y), Math.Min(n - 1 - x, n - 1 - y));
            var c =
                d < 3 ? DarkWood
                : d < 5 ? Brass
                : d < 11 ? Wood
                : d < 12 ? DarkWood
                : Parchment;
            int i = (y * n + x) * 4;
            px[i] = c.R;
            px[i + 1] = c.G;
            px[i + 2] = c.B;
            px[i + 3] = 255;
        }
        return new Texture(n, n, px, "frame");
    }

    static Texture CircleTexture()
    {
        const int n = 64;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // Distances run from pixel centres to the middle of the picture. The corner pixel is
            // at (-31.5, -31.5), whose squared length 1984.5 is over 32 * 32 = 1024, so it is
            // clear. Colour is white throughout, and only alpha tells inside from outside.
            float dx = x + 0.5f - n / 2f,
                dy = y + 0.5f - n / 2f;
            int i = (y * n + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = dx * dx + dy * dy <= n * n / 4f ? (byte)255 : (byte)0;
        }
        return new Texture(n, n, px, "circle");
    }

    /// <summary>
    /// Makes a text placed from the parent's top-left corner: anchors and pivot all sit there, so a
    /// pos of (24, -20) means 24 to the right and 20 down. y counts up, hence the negative offsets
    /// throughout.
    /// </summary>
    static Text Label(Node parent, string name, string value, Vector2 pos, Vector2 size, int fontSize, Color color)
    {
        var n = UINode.Create(name, parent);
        var rt = n.Rect();
        rt.AnchorMin = rt.AnchorMax = new(0, 1);
        rt.Pivot = new(0, 1);
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        var t = n.AddComponent<Text>();
        t.FontSize = fontSize;
        t.Color = color;
        t.Value = value;
        return t;
    }

    /// <summary>
    /// Places an image the same way as Label does. A sprite with a border passed in here is drawn
    /// sliced; a caller that sets Sprite on the returned image later does not pass through that
    /// choice.
    /// </summary>
    static Image Box(Node parent, string name, Vector2 pos, Vector2 size, Color color, Sprite? sprite = null)
    {
        var n = UINode.Create(name, parent);
        var rt = n.Rect();
        rt.AnchorMin = rt.AnchorMax = new(0, 1);
        rt.Pivot = new(0, 1);
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        var img = n.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        if (sprite?.HasBorder == true)
            img.Type = ImageType.Sliced;
        return img;
    }

    /// <summary>
    /// Builds the sample panel and returns its window node. Tests look up scRect, inputName,
    /// imgCooldown, imgHead/imgFace and bg by name and sample pixels at fixed places, so names,
    /// positions and the order of creation all matter: a sibling made later is drawn over the
    /// earlier ones.
    /// </summary>
    internal static Node BuildPanel(UIWorld w)
    {
        var frame = new Sprite(FrameTexture(), null, new BorderF(12, 12, 12, 12), "frame");
        var circle = new Sprite(CircleTexture(), null, default, "circle");
        // The backdrop is opaque and covers the whole 1280 by 720 reference size, so nothing
        // behind it shows until a test switches it off.
        var bg = w.Box("bg", 640, 360, 1280, 720).AddComponent<Image>();
        bg.Color = new Color(0.16f, 0.42f, 0.45f);

        var window = w.Box("PnlSheriff", 640, 360, 760, 500);
        var wimg = window.AddComponent<Image>();
        wimg.Sprite = frame;
        wimg.Type = ImageType.Sliced;

        var ink = new Color(0.23f, 0.16f, 0.1f);
        var title = Label(window, "textTitle", "Sheriff's Office", new(24, -20), new(420, 40), 30, Brass.ToColor());
        title.FontStyle = FontStyle.Bold;
        title.Node.AddComponent<Outline>().EffectColor = DarkWood.ToColor();
        Label(window, "textSub", "边境小镇 · 治安官办公室", new(24, -62), new(420, 28), 20, ink);
        Label(
            window,
            "textGain",
            "Today: <color=#2E7D32>+120</color> wood, <color=red>-5</color> food, <b>3</b> heroes",
            new(24, -96),
            new(460, 28),
            18,
            ink
        );
        var fit = Label(
            window,
            "textFit",
            "A very long notice that has to shrink to fit its small box",
            new(24, -128),
            new(300, 36),
            22,
            ink
        );
        fit.BestFit = true;
        fit.MinSize = 12;
        fit.MaxSize = 22;

        // A round portrait: the circle masks a square picture.
        var portrait = Box(window, "imgHead", new(600, -24), new(120, 120), Color.White, circle);
        portrait.Node.AddComponent<Mask>().ShowMaskGraphic = false;
        // The face reaches 20 past the 120 by 120 portrait on each side, so the circle, and not
        // the picture's own edge, decides what is seen.
        Box(portrait.Node, "imgFace", new(-20, 20), new(160, 160), new Color(0.85f, 0.45f, 0.25f));
        Box(portrait.Node, "imgHat", new(10, -10), new(100, 40), new Color(0.3f, 0.2f, 0.12f));

        // A clipped list of rows, scrolled a little.
        var view = Box(window, "scRect", new(24, -170), new(340, 200), new Color(0, 0, 0, 0.08f));
        view.Node.AddComponent<RectMask>();
        var scroll = view.Node.AddComponent<ScrollRect>();
        var content = UINode.Create("negoContent", view.Node).Rect();
        // Anchored along the view's top edge and as wide as the view (a width delta of 0), with
        // the pivot at the top. The height is set by hand to 6 * 56 = 336, which leaves 336 - 200
        // = 136 to scroll.
        content.AnchorMin = new(0, 1);
        content.AnchorMax = new(1, 1);
        content.Pivot = new(0.5f, 1);
        content.SizeDelta = new(0, 6 * 56);
        var vlg = content.Node.AddComponent<VerticalLayoutGroup>();
        vlg.Spacing = 6;
        vlg.Padding = new Padding(6, 6, 6, 6);
        // The group sets the row widths, which is why the rows are made 0 wide below, but leaves
        // their heights of 50 alone.
        vlg.ChildControlWidth = true;
        vlg.ChildControlHeight = false;
        vlg.ChildForceExpandHeight = false;
        string[] names = ["Wells", "Marigold", "Two-Gun Tao", "Calla", "Brakeman", "Dusty"];
        for (int i = 0; i < names.Length; i++)
        {
            var row = Box(content.Node, $"row{i}", default, new(0, 50), Color.White, frame);
            var icon = Box(
                row.Node,
                "imgIcon",
                new(8, -8),
                new(34, 34),
                new Color(0.2f + i * 0.12f, 0.5f, 0.6f - i * 0.08f)
            );
            _ = icon;
            Label(row.Node, "txtName", names[i], new(52, -12), new(180, 26), 20, ink);
            Label(
                row.Node,
                "txtLevel",
                $"Lv.{10 + i * 3}",
                new(226, -12),
                new(80, 26),
                18,
                new Color(0.4f, 0.3f, 0.2f)
            ).Alignment = TextAnchor.UpperRight;
        }
        scroll.Content = content;
        scroll.Horizontal = false;

        // Buttons: the primary one, and a locked one.
        var primary = Box(window, "btnRecruit", new(400, -300), new(170, 56), Turquoise.ToColor(), frame);
        primary.Color = Turquoise.ToColor();
        primary.Node.AddComponent<Button>();
        var plabel = Label(primary.Node, "txtLabel", "Recruit", new(0, 0), new(170, 56), 24, Color.White);
        plabel.RectTransform.Stretch();
        plabel.Alignment = TextAnchor.MiddleCenter;
        plabel.FontStyle = FontStyle.Bold;
        plabel.Node.AddComponent<Shadow>();
        var locked = Box(window, "btnLocked", new(580, -300), new(150, 56), new Color(0.9f, 0.6f, 0.2f), frame);
        var lbtn = locked.Node.AddComponent<Button>();
        lbtn.Interactable = false;
        var llabel = Label(locked.Node, "txtLabel", "Upgrade", default, default, 22, ink);
        llabel.RectTransform.Stretch();
        llabel.Alignment = TextAnchor.MiddleCenter;

        // Slider, toggle, text field, cooldown clock.
        var track = Box(window, "progressSlider", new(400, -390), new(200, 14), new Color(0.3f, 0.22f, 0.15f));
        var fillArea = UINode.Create("fillArea", track.Node);
        fillArea.Rect().Stretch();
        var fill = Box(fillArea, "fill", default, default, Brass.ToColor());
        fill.RectTransform.AnchoredPosition = Vector2.Zero;
        fill.RectTransform.SizeDelta = Vector2.Zero;
        fill.RectTransform.Pivot = new(0.5f, 0.5f);
        var slider = track.Node.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.Value = 0.6f;

        var tog = Box(window, "togAuto", new(620, -384), new(26, 26), Color.White, frame);
        var check = Box(tog.Node, "imgCheck", new(6, -6), new(14, 14), Turquoise.ToColor());
        var toggle = tog.Node.AddComponent<Toggle>();
        toggle.Graphic = check;
        toggle.IsOn = true;
        Label(window, "txtAuto", "Auto", new(652, -386), new(80, 26), 18, ink);

        var field = Box(window, "inputName", new(400, -420), new(330, 40), Color.White, frame);
        field.Node.AddComponent<RectMask>();
        var ftext = Label(field.Node, "Text", "", default, default, 20, ink);
        // Stretch comes first because the insets after it, 16 at the sides and 6 at top and
        // bottom, are meant against the stretched anchors.
        ftext.RectTransform.Stretch();
        ftext.RectTransform.OffsetMin = new(16, 6);
        ftext.RectTransform.OffsetMax = new(-16, -6);
        ftext.Alignment = TextAnchor.MiddleLeft;
        var input = field.Node.AddComponent<InputField>();
        input.TextComponent = ftext;
        // Keeps blinking out of the picture: a caret that came and went with time would make two
        // renders of the same state differ.
        input.CaretBlinkRate = 0;

        var clock = Box(window, "imgCooldown", new(24, -390), new(80, 80), new Color(0.2f, 0.15f, 0.1f, 0.8f));
        // Shows 0.7 of a full turn. The clock is created after the list and so drawn after it; the
        // test with standing draws behind a scrolling list turns it for that reason.
        clock.Type = ImageType.Filled;
        clock.FillMethod = FillMethod.Radial360;
        clock.FillOrigin = 2;
        clock.FillAmount = 0.7f;
        Label(window, "txtTimer", "00:42", new(116, -416), new(120, 30), 22, ink);
        return window;
    }

    /// <summary>
    /// Draws the panel scrolled by 40 and with a name typed into its field, then checks a few
    /// pixels that tell whether slicing, masking and clipping gave the expected colours. Whatever
    /// needs the GL thread happens in the delegate.
    /// </summary>
    [Fact]
    public void A_sample_panel_renders_with_its_clips_masks_and_texts()
    {
        var result = OnGlThread(() =>
        {
            using var host = OffScreenHost();
            using var renderer = new Renderer(host);
            var w = new UIWorld();
            var panel = BuildPanel(w);
            var scroll = panel.Find<ScrollRect>("scRect")!;
            // Lays the panel out first: the field's rectangle, read below to aim the tap, has to
            // be settled by then.
            w.Frame();
            scroll.ContentPosition = new Vector2(0, 40);
            // Type into the field through real events.
            var field = panel.Find<InputField>("inputName")!;
            var at = field.Node.Rect().ScreenRect.Center;
            // The tap gives the field the focus, so that the typed text reaches it. The frames
            // after it let the text and its picture catch up before the render.
            w.Tap(at.X, at.Y);
            w.Type("Wells 治安官");
            w.Frame();
            w.Frame();
            renderer.Render(RenderScene.Of(w.World));
            var path = Path.Combine(Path.GetTempPath(), "dustwell-ui-sample.png");
            renderer.Screenshot(path);
            var px = renderer.ReadPixels();
            return (path, px, w.Canvas.GetDrawList().Commands.Count, field.Text);
        });
        var (file, pixels, commands, typed) = result;
        Assert.True(File.Exists(file));
        Assert.Equal("Wells 治安官", typed);
        // Reads one pixel of four bytes, with row 0 at the bottom, so the places below can be
        // worked out in the interface's own y-up coordinates. (640, 330), for one, falls in the
        // gap between the list, which ends at x = 624, and the recruit button, which starts at
        // 660.
        Color32 At(int x, int y)
        {
            int i = (y * 1280 + x) * 4;
            return new Color32(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }
        // Window at (260..1020, 110..610); the parchment inside its frame.
        Assert.True(Near(At(640, 330), Parchment), $"parchment {At(640, 330)}");
        // The portrait's square picture is cut round: its corner shows the parchment, its centre the face.
        var face = At(260 + 600 + 60, 610 - 24 - 60 - 30);
        // The point is 30 below the portrait's centre to keep clear of the hat: it lies 90 below
        // the portrait's top, and the hat ends at 50. The face's 0.85, 0.45 and 0.25 of 255 round
        // to 217, 115 and 64.
        Assert.True(Near(face, new Color32(217, 115, 64)), $"face {face}");
        var corner = At(260 + 600 + 3, 610 - 24 - 3);
        // Three pixels in from the square's corner is 57 off the centre both ways, about 81 away,
        // well outside the circle's radius of 60.
        Assert.True(Near(corner, Parchment), $"corner {corner}");
        // The list is clipped to its viewport: nothing of it below its bottom edge (y = 610 - 170 - 200 = 240).
        var below = At(260 + 24 + 170, 236);
        // The point is 4 below the view's bottom edge and still above the cooldown clock, whose
        // top is at 610 - 390 = 220.
        Assert.True(Near(below, Parchment), $"below the list {below}");
        Assert.InRange(commands, 1, 40);
    }

    static Texture Plain(Color32 c, int n = 8)
    {
        var px = new byte[n * n * 4];
        for (int i = 0; i < px.Length; i += 4)
            (px[i], px[i + 1], px[i + 2], px[i + 3]) = (c.R, c.G, c.B, c.A);
        return new Texture(n, n, px, $"plain {c}");
    }

    /// <summary>
    /// Compares the canvas's choice of a cheaper material for each quad, QuadsByPicture, with the
    /// default drawing of the same scene. The cheaper materials leave out the texel read, the blend
    /// or both, so they may be used only where the outcome is the same to the byte.
    /// </summary>
    [Fact]
    public void Quads_drawn_by_what_their_pictures_hold_leave_every_pixel_as_the_default_draws_it()
    {
        var (byPicture, plain, materials) = OnGlThread(() =>
        {
            using var host = OffScreenHost();
            using var renderer = new Renderer(host);
            var w = new UIWorld();
            var panel = BuildPanel(w);
            panel.Find<ScrollRect>("scRect")!.ContentPosition = new Vector2(0, 40);
            // An opaque picture of many colours laid at a fraction of a pixel; over it and the panel, a veil of one
            // translucent colour; a picture of one opaque colour, one tinted and one faded by its group (these two
            // stay plain), and one that is clear throughout.
            var grain = new byte[32 * 32 * 4];
            // A fixed seed gives the same noise on each run. Every fourth byte from index 3 is
            // then set to 255, so the picture is opaque but of many colours: it can do without the
            // blend but not without the texel read.
            new Random(3).NextBytes(grain);
            for (int i = 3; i < grain.Length; i += 4)
                grain[i] = 255;
            Box(w.Root, "grain", new(700.3f, -300.6f), new(333.3f, 210.7f), Color.White).Sprite = new Sprite(
                new Texture(32, 32, grain, "grain"),
                null,
                default,
                "grain"
            );
            Box(w.Root, "veil", new(200, -80), new(700, 420), Color.White).Sprite = new Sprite(
                Plain(new Color32(27, 17, 10, 153)),
                null,
                default,
                "veil"
            );
            var clay = Plain(new Color32(200, 90, 40, 255));
            Box(w.Root, "one", new(1040.5f, -430.25f), new(150, 150), Color.White).Sprite = new Sprite(clay);
            Box(w.Root, "tinted", new(900, -60), new(200, 120), new Color(0.5f, 0.9f, 0.3f, 0.7f)).Sprite = new Sprite(
                clay
            );
            // Picture and tint are both opaque here, and only the group's alpha of 0.6 makes the
            // quad see-through, so the choice of material has to take groups into account.
            var faded = Box(w.Root, "faded", new(900, -200), new(200, 120), Color.White);
            faded.Sprite = new Sprite(Plain(new Color32(40, 90, 200, 255)));
            faded.Node.AddComponent<CanvasGroup>().Alpha = 0.6f;
            Box(w.Root, "clear", new(100, -500), new(900, 150), Color.White).Sprite = new Sprite(
                Plain(new Color32(255, 0, 0, 0))
            );
            w.Frames(2);
            Pixels Draw(bool byPicture)
            {
                w.Canvas.QuadsByPicture = byPicture;
                renderer.Render(RenderScene.Of(w.World));
                return new Pixels(1280, 720, renderer.ReadPixels());
            }
            var drawn = Draw(true);
            // ToHashSet reads the names at once, while the canvas still holds the list made with
            // the switch on. Read after Draw(false), they would come from the other list.
            var names = w.Canvas.GetDrawList().Commands.Select(c => c.Material?.Shader.Name ?? "").ToHashSet();
            return (drawn, Draw(false), names);
        });
        // The one-colour and opaque forms were drawn, and none of them changed a pixel.
        Assert.Superset(
            new HashSet<string> { ShaderLibrary.UIOpaque, ShaderLibrary.UISolid, ShaderLibrary.UISolidOpaque },
            materials
        );
        // Counts bytes, not pixels: a pixel that is off in three channels counts three. Alpha is
        // compared too, and there is no tolerance.
        int differing = 0;
        for (int i = 0; i < plain.Rgba.Length; i++)
            if (plain.Rgba[i] != byPicture.Rgba[i])
                differing++;
        Assert.Equal(0, differing);
    }

    /// <summary>
    /// Checks the choice of material alone, one quad at a time and without a renderer. An expected
    /// name of null stands for the canvas's default drawing, with both texel read and blend.
    /// </summary>
    [Fact]
    public void A_quad_leaves_out_the_texel_read_or_the_blend_only_where_its_picture_and_corners_allow()
    {
        var w = new UIWorld();
        var one = new Sprite(Plain(new Color32(200, 90, 40, 255)), null, default, "one");
        // Alpha 254 is one step from opaque: enough to require the blend, while the single colour
        // still lets the texel read go.
        var clearer = new Sprite(Plain(new Color32(200, 90, 40, 254)), null, default, "clearer");
        Image Add(string name, Vector2 size, Color color, Sprite? sprite) =>
            Box(w.Root, name, new(10, -10), size, color, sprite);
        // (quad, the material it is drawn with)
        var cases = new (Func<Image> Make, string? Shader)[]
        {
            (() => Add("one", new(150, 150), Color.White, one), ShaderLibrary.UISolidOpaque),
            (() => Add("clearer", new(150, 150), Color.White, clearer), ShaderLibrary.UISolid),
            (() => Add("tinted", new(150, 150), new Color(1, 0.5f, 1), one), ShaderLibrary.UIOpaque),
            (() => Add("white tinted", new(150, 150), new Color(1, 0.5f, 1, 0.5f), null), ShaderLibrary.UISolid),
            (() => Add("small", new(120, 120), Color.White, one), null),
            (() => Add("see-through", new(150, 150), new Color(1, 1, 1, 0.9f), one), null),
        };
        // The same opaque one-colour picture ends up differently by its use. Untinted and large,
        // it needs neither read nor blend; under an opaque tint it keeps the read; under a tint of
        // alpha 0.9, or at 120 by 120, it gets the default. The sizes show only that the limit
        // lies somewhere between 120 and 150 square.
        foreach (var (make, shader) in cases)
        {
            // Each quad is made in its own turn and destroyed, with a frame for that to take
            // effect, before the next one: Assert.Single needs it to be the only command in the
            // list.
            var img = make();
            w.Frame();
            var commands = w.Canvas.GetDrawList().Commands;
            Assert.Equal(shader, Assert.Single(commands).Material?.Shader.Name);
            Node.Destroy(img.Node);
            w.Frame();
        }
    }

    /// <summary>
    /// Compares veils that are cut away beneath the opaque quads over them with veils drawn whole.
    /// What an opaque quad covers cannot be seen, so leaving that part of the veil out must not
    /// alter a byte.
    /// </summary>
    [Fact]
    public void A_veil_cut_around_the_opaque_panels_over_it_leaves_every_pixel_as_drawn_whole()
    {
        // The triangle counts come back beside the pixels to prove that cutting took place: a
        // rectangle with a hole in it takes more than two triangles. Without that check, equal
        // pixels could also mean that nothing was cut.
        var (cut, whole, triangles) = OnGlThread(() =>
        {
            using var host = OffScreenHost();
            using var renderer = new Renderer(host);
            var w = new UIWorld();
            var panel = BuildPanel(w);
            panel.Find<ScrollRect>("scRect")!.ContentPosition = new Vector2(0, 40);
            var veilPicture = Plain(new Color32(27, 17, 10, 153));
            var clay = Plain(new Color32(200, 90, 40, 255));
            var grain = new byte[32 * 32 * 4];
            new Random(5).NextBytes(grain);
            for (int i = 3; i < grain.Length; i += 4)
                grain[i] = 255;
            var opaqueGrain = new Sprite(new Texture(32, 32, grain, "opaque grain"), null, default, "opaque grain");
            // A veil over the panel and the screen, at a fraction of a pixel; over it, opaque panels of one colour and
            // of many, at whole and fractional pixels, one clipped by a scrolled view, one in a mask (left whole), one
            // faded (blended, so left whole) and translucent ones between; a second veil over the lot.
            Box(w.Root, "veil", new(0.3f, -0.6f), new(1279.4f, 719.2f), Color.White).Sprite = new Sprite(veilPicture);
            Box(w.Root, "between", new(180, -150), new(300, 300), new Color(0.2f, 0.6f, 0.9f, 0.5f));
            Box(w.Root, "clay", new(200.5f, -170.25f), new(260.3f, 240.6f), Color.White).Sprite = new Sprite(clay);
            Box(w.Root, "grain", new(600, -100), new(333, 211), Color.White).Sprite = opaqueGrain;
            var view = Box(w.Root, "view", new(700.4f, -380.7f), new(300, 200), new Color(0, 0, 0, 0.1f));
            view.Node.AddComponent<RectMask>();
            // Reaches out of the view on the left, at the top and at the bottom, so only the part
            // that the clip leaves may count as hiding the veil.
            Box(view.Node, "clipped", new(-50.2f, 40), new(260, 300), Color.White).Sprite = new Sprite(clay);
            var masker = Box(w.Root, "masker", new(100, -420), new(200, 200), Color.White);
            masker.Sprite = new Sprite(CircleTexture());
            masker.Node.AddComponent<Mask>().ShowMaskGraphic = false;
            Box(masker.Node, "masked", new(0, 0), new(200, 200), Color.White).Sprite = new Sprite(clay);
            var faded = Box(w.Root, "faded", new(350, -450), new(200, 200), Color.White);
            faded.Sprite = new Sprite(clay);
            faded.Node.AddComponent<CanvasGroup>().Alpha = 0.7f;
            Box(w.Root, "over", new(220, -190), new(130, 130), new Color(0.9f, 0.9f, 0.2f, 0.4f));
            Box(w.Root, "veil2", new(150, -50), new(900, 500), Color.White).Sprite = new Sprite(veilPicture);
            Box(w.Root, "top", new(500, -200), new(200, 200), Color.White).Sprite = new Sprite(clay);
            w.Frames(2);
            (Pixels, int) Draw(bool cuts)
            {
                w.Canvas.CutsUnderOpaque = cuts;
                renderer.Render(RenderScene.Of(w.World));
                return (new Pixels(1280, 720, renderer.ReadPixels()), w.Canvas.GetDrawList().IndexCount / 3);
            }
            var (drawnCut, cutTriangles) = Draw(true);
            var (drawnWhole, wholeTriangles) = Draw(false);
            return (drawnCut, drawnWhole, (cutTriangles, wholeTriangles));
        });
        // The veils were cut, and no pixel changed.
        Assert.True(triangles.cutTriangles > triangles.wholeTriangles, $"{triangles}");
        int differing = 0;
        for (int i = 0; i < whole.Rgba.Length; i++)
            if (whole.Rgba[i] != cut.Rgba[i])
                differing++;
        Assert.Equal(0, differing);
    }

    // With the stencil copied, as under the off-screen host, and not, as in a window whose formats may differ.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_panel_stack_drawn_over_its_kept_still_draws_leaves_every_pixel_as_drawn_whole(bool stencilCopies)
    {
        // Goes through phases of rest and change and draws each frame twice, once with the
        // renderer keeping what stands still and once whole. The pixels must agree on every frame,
        // while the number of kept draws is judged on the last frame of a phase, after the
        // renderer has had some frames in which to see what stands.
        var frames = OnGlThread(() =>
        {
            using var host = OffScreenHost();
            using var renderer = new Renderer(host) { StencilCopies = stencilCopies };
            var w = new UIWorld();
            var panel = BuildPanel(w);
            var scroll = panel.Find<ScrollRect>("scRect")!;
            var window = panel.GetComponent<Image>()!;
            // A translucent panel over part of the list, drawn after it, and a masked portrait of its own over that.
            Box(w.Root, "over", new(200, -300), new(300, 160), new Color(0.9f, 0.8f, 0.3f, 0.45f));
            var masker = Box(w.Root, "masker", new(420, -330), new(120, 120), Color.White);
            masker.Sprite = new Sprite(CircleTexture());
            masker.Node.AddComponent<Mask>().ShowMaskGraphic = false;
            Box(masker.Node, "masked", new(-10, 10), new(140, 140), new Color(0.7f, 0.3f, 0.5f));
            // A camera that draws nothing but its clear, seen once the backdrop goes.
            var camera = new Node(w.World, "cam").AddComponent<Camera>();
            camera.CullingMask = 0;
            camera.BackgroundColor = new Color(0.3f, 0.2f, 0.1f, 1);
            w.Frames(2);
            var scene = RenderScene.Of(w.World);
            var seen = new List<(string Phase, int Differing, int Kept, int Draws, int WholeDraws)>();
            void Compare(string phase)
            {
                // One w.Frame() serves both renders, so they draw the same state. The counters are
                // read between the two because the second render brings its own; the DrawCalls
                // taken last is that of the whole drawing.
                w.Frame();
                renderer.KeepsStillInterface = true;
                renderer.Render(scene);
                var kept = renderer.ReadPixels();
                int keptDraws = renderer.StillInterfaceDraws,
                    draws = renderer.Stats.DrawCalls;
                renderer.KeepsStillInterface = false;
                renderer.Render(scene);
                var whole = renderer.ReadPixels();
                int differing = 0;
                for (int i = 0; i < whole.Length; i++)
                    if (whole[i] != kept[i])
                        differing++;
                seen.Add((phase, differing, keptDraws, draws, renderer.Stats.DrawCalls));
            }
            for (int i = 0; i < 5; i++)
                Compare("at rest");
            for (int i = 0; i < 6; i++)
            {
                // The offset goes from 12 to 12 + 5 * 7.3 = 48.5 and differs each time, so the
                // list changes on every frame of this phase.
                scroll.ContentPosition = new Vector2(0, 12 + i * 7.3f);
                Compare("scrolling");
            }
            for (int i = 0; i < 5; i++)
                Compare("stopped");
            window.Color = new Color(0.95f, 0.9f, 0.85f);
            for (int i = 0; i < 5; i++)
                Compare("the panel under the list changed");
            scroll.ContentPosition = new Vector2(0, 30);
            window.Color = Color.White;
            for (int i = 0; i < 5; i++)
                Compare("both changed");
            // The first draw that changes lies inside a mask drawn before it: the kept picture ends inside the mask.
            var face = panel.Find<Image>("imgHead/imgFace")!.RectTransform;
            for (int i = 0; i < 5; i++)
            {
                face.AnchoredPosition += new Vector2(3.5f, -2);
                Compare("a masked picture moving");
            }
            // From here the interface no longer covers the screen by itself and the camera's clear
            // shows through. A picture kept over the old clear colour would give wrong pixels once
            // that colour changes below.
            w.Root.Find<Image>("bg")!.Node.SetActive(false);
            for (int i = 0; i < 5; i++)
                Compare("over the camera's clear");
            camera.BackgroundColor = new Color(0.1f, 0.3f, 0.2f, 1);
            for (int i = 0; i < 5; i++)
                Compare("over another clear");
            return seen;
        });
        // Every frame has the pixels of the frame drawn whole, and by the end of each phase the draws under what
        // changes come from the kept picture.
        Assert.All(frames, f => Assert.True(f.Differing == 0, $"{f}"));
        foreach (var phase in frames.GroupBy(f => f.Phase))
        {
            var last = phase.Last();
            // Without the backdrop and the stencil, what lies before the first mask is too little to keep.
            bool worth = stencilCopies || !phase.Key.StartsWith("over", StringComparison.Ordinal);
            // Where keeping is worth it, the last frame must have kept draws and fewer draws than
            // the whole one; otherwise it must have kept none at all. The two phases whose names
            // begin with "over" fall in the second case when the stencil is not copied.
            Assert.True(worth ? last.Kept > 0 && last.Draws < last.WholeDraws : last.Kept == 0, $"{last}");
        }
        // While the list scrolls the kept draws stop before it; once it stands they take it in. Without the stencil
        // copied they stop before the first mask, the portrait above the list, either way.
        int scrolling = frames.Where(f => f.Phase == "scrolling").Last().Kept;
        int stopped = frames.Where(f => f.Phase == "stopped").Last().Kept;
        Assert.True(stencilCopies ? stopped > scrolling : stopped == scrolling, $"{scrolling}, {stopped}");
        // Some frame must also have kept nothing, so the count follows the state and is not simply
        // above zero throughout.
        Assert.Contains(frames, f => f.Kept == 0);
    }

    // The panel's header, a pane of glass and a caption drawn after its list, over the list's edge and beyond it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Standing_draws_after_a_scrolling_list_kept_around_it_leave_every_pixel_as_drawn_whole(
        bool stencilCopies
    )
    {
        // Here the list changes between things that stand. Kept counts the draws before it that
        // come from a kept picture and Tail those after it. Frames are drawn twice and compared as
        // in the test above, so each phase checks both the pixels and what was saved.
        var frames = OnGlThread(() =>
        {
            using var host = OffScreenHost();
            using var renderer = new Renderer(host) { StencilCopies = stencilCopies };
            var w = new UIWorld();
            var panel = BuildPanel(w);
            var scroll = panel.Find<ScrollRect>("scRect")!;
            // The list covers x 284 to 624 and y 240 to 440. The header crosses its top edge and
            // both sides, the glass its right edge, and the caption lies over its lower part, so
            // each of them has pixels above the changing list.
            var header = Box(w.Root, "header", new(250.5f, -262.25f), new(420, 40), Wood.ToColor());
            var glass = Box(w.Root, "glass", new(560, -330.5f), new(220, 110), new Color(0.2f, 0.4f, 0.9f, 0.4f));
            Label(w.Root, "caption", "Wanted: Two-Gun Tao", new(300.25f, -420), new(300, 30), 22, Color.White);
            var clock = panel.Find<Image>("imgCooldown")!;
            var window = panel.GetComponent<Image>()!;
            w.Frames(2);
            var scene = RenderScene.Of(w.World);
            var seen = new List<(string Phase, int Differing, int Kept, int Tail, int Draws, int WholeDraws)>();
            void Compare(string phase)
            {
                w.Frame();
                renderer.KeepsStillInterface = true;
                renderer.Render(scene);
                var kept = renderer.ReadPixels();
                int keptDraws = renderer.StillInterfaceDraws,
                    tail = renderer.StillInterfaceTailDraws,
                    draws = renderer.Stats.DrawCalls;
                renderer.KeepsStillInterface = false;
                renderer.Render(scene);
                var whole = renderer.ReadPixels();
                int differing = 0;
                for (int i = 0; i < whole.Length; i++)
                    if (whole[i] != kept[i])
                        differing++;
                seen.Add((phase, differing, keptDraws, tail, draws, renderer.Stats.DrawCalls));
            }
            // Runs on from one phase to the next, so that no two scrolled frames in a row share an
            // offset. The remainder keeps it under 130, within the 136 that the content can
            // scroll: on the 28th scrolled frame 131.6 becomes 1.6.
            float at = 0;
            void Scrolled(string phase, int frames)
            {
                for (int i = 0; i < frames; i++)
                {
                    at += 4.7f;
                    scroll.ContentPosition = new Vector2(0, at % 130);
                    Compare(phase);
                }
            }
            for (int i = 0; i < 4; i++)
                Compare("at rest");
            Scrolled("scrolling", 7);
            for (int i = 0; i < 5; i++)
                Compare("stopped");
            Scrolled("scrolling again", 6);
            // What stands after the list changes while it scrolls, and then stands again.
            for (int i = 0; i < 6; i++)
            {
                // Each call scrolls a single frame, so the glass and the list change together. The
                // first colour equals the one the glass already has; its change begins with the
                // second.
                glass.Color = new Color(0.2f, 0.4f + i * 0.05f, 0.9f, 0.4f);
                Scrolled("the glass over the list changing", 1);
            }
            Scrolled("the glass standing again", 6);
            header.RectTransform.AnchoredPosition += new Vector2(0, -3.5f);
            Scrolled("the header moved", 6);
            // Something drawn after the list changes, and then something under it: while the panel under the list
            // changes nothing is kept, and once it stands again both pictures are drawn anew.
            for (int i = 0; i < 6; i++)
            {
                clock.FillAmount = 0.3f + i * 0.1f;
                Scrolled("the clock after the list turning", 1);
            }
            Scrolled("the clock stopped", 6);
            for (int i = 0; i < 5; i++)
            {
                window.Color = new Color(0.95f, 0.9f - i * 0.02f, 0.85f);
                Scrolled("the panel under the list changing", 1);
            }
            Scrolled("the panel standing again", 6);
            return seen;
        });
        Assert.All(frames, f => Assert.True(f.Differing == 0, $"{f}"));
        // Judges only the phases in which the list scrolls while everything else has stood for
        // some frames.
        foreach (
            var phase in new[]
            {
                "scrolling",
                "scrolling again",
                "the glass standing again",
                "the header moved",
                "the clock stopped",
                "the panel standing again",
            }
        )
        {
            var last = frames.Where(f => f.Phase == phase).Last();
            Assert.True(last.Kept > 0 && last.Tail >= 3 && last.Draws < last.WholeDraws, $"{last}");
        }
        // Nothing after the list is kept while the list stands (the kept start takes it all in, unless it stops at the
        // portrait's mask) or while what lies after it changes every frame; while the panel under the list changes,
        // the kept start is the backdrop alone and the changing rectangle the panel's.
        Assert.Equal(stencilCopies, frames.Where(f => f.Phase == "stopped").Last().Tail == 0);
        Assert.Equal(0, frames.Where(f => f.Phase == "the glass over the list changing").Last().Tail);
        var changing = frames.Where(f => f.Phase == "the panel under the list changing").Last();
        Assert.True(changing.Kept == 1 && changing.Tail >= 3, $"{changing}");
    }

    // The panel over a world drawn through image effects that keep their picture: a card standing, one moving, one
    // coming and going, and a vignette.
    [Fact]
    public void An_interface_kept_over_a_world_whose_effects_keep_their_picture_leaves_every_pixel_as_drawn_whole()
    {
        // Puts a changing world behind the panel, seen through image effects. Each frame is drawn
        // with keeping on and then whole, and InterfaceKeptOverWorld, read between the two
        // renders, says whether the first of them used a kept interface.
        var frames = OnGlThread(() =>
        {
            using var host = OffScreenHost();
            using var renderer = new Renderer(host);
            var w = new UIWorld();
            var panel = BuildPanel(w);
            w.Root.Find<Image>("bg")!.Node.SetActive(false);
            var scroll = panel.Find<ScrollRect>("scRect")!;
            var window = panel.GetComponent<Image>()!;
            // A pane of glass beside the panel, over where the cards move.
            Box(w.Root, "glass", new(30, -250.5f), new(220, 160), new Color(0.2f, 0.4f, 0.9f, 0.4f));
            // This node carries the effect layer and the volume as well as the camera. Its Layer
            // has to agree with volumeLayer below, a bit mask of the layers in which volumes are
            // looked for.
            var node = new Node(w.World, "cam") { Layer = Layers.PostProcess };
            var camera = node.AddComponent<Camera>();
            camera.BackgroundColor = new Color(0.3f, 0.2f, 0.1f, 1);
            camera.NearClipPlane = 0.5f;
            Node Card(Vector3 at, float size, Color color)
            {
                var card = new Node(w.World, "card") { Position = at, EulerAngles = new Vector3(-90, 0, 0) };
                var r = card.AddComponent<MeshRenderer>();
                r.Mesh = Primitives.Plane(size, size, Color32.White);
                var m = ShaderLibrary.CreateMaterial(ShaderLibrary.Unlit);
                m.Color = color;
                r.SharedMaterial = m;
                return card;
            }
            Card(new Vector3(0, 0, 10), 40, new Color(0.5f, 0.6f, 0.4f));
            Card(new Vector3(6.5f, 2, 9), 1.5f, new Color(0.9f, 0.2f, 0.1f));
            var moving = Card(new Vector3(-7.5f, -1, 8), 0.8f, new Color(0.2f, 0.9f, 0.3f));
            var blinker = Card(new Vector3(-6, 3, 8.5f), 1.1f, new Color(0.95f, 0.95f, 0.2f));
            var layer = node.AddComponent<PostProcessLayer>();
            layer.volumeLayer = 1 << Layers.PostProcess;
            layer.Init(PostProcessResources.Builtin());
            var vignette = new Vignette { intensity = 0.3f, smoothness = 0.4f };
            var profile = new PostProcessProfile("test");
            profile.AddSettings(vignette);
            node.AddComponent<PostProcessVolume>().profile = profile;
            // A camera after it that clears the depth alone and draws nothing, as a scene's second camera may.
            var after = new Node(w.World, "cam after").AddComponent<Camera>();
            after.ClearFlags = CameraClearFlags.Depth;
            after.CullingMask = 0;
            // The higher Depth puts this camera after the first one, whose colours have to stay
            // because only the depth is cleared.
            after.Depth = 1;
            w.Frames(2);
            var scene = RenderScene.Of(w.World);
            var seen = new List<(string Phase, int Differing, bool Kept, int Draws, int WholeDraws)>();
            void Compare(string phase)
            {
                w.Frame();
                renderer.KeepsStillInterface = true;
                renderer.Render(scene);
                var kept = renderer.ReadPixels();
                bool overWorld = renderer.InterfaceKeptOverWorld;
                int draws = renderer.Stats.DrawCalls;
                renderer.KeepsStillInterface = false;
                renderer.Render(scene);
                var whole = renderer.ReadPixels();
                int differing = 0;
                for (int i = 0; i < whole.Length; i++)
                    if (whole[i] != kept[i])
                        differing++;
                seen.Add((phase, differing, overWorld, draws, renderer.Stats.DrawCalls));
            }
            for (int i = 0; i < 5; i++)
                Compare("at rest");
            for (int i = 0; i < 8; i++)
            {
                // The moving card goes from x = -7.5 to -3.3, and the blinker is hidden at i = 1,
                // 4 and 7. The phase's last frame, the one judged below, is thus one in which a
                // card has just gone.
                moving.Position = new Vector3(-7.5f + i * 0.6f, -1 + i * 0.25f, 8);
                blinker.SetActive(i % 3 != 1);
                Compare("cards moving beside the panel");
            }
            for (int i = 0; i < 4; i++)
            {
                // The first step already differs from white and green then falls from 0.9 to 0.84,
                // so every frame of this phase is a change. The assertion that none of them is
                // kept depends on that.
                window.Color = new Color(0.95f, 0.9f - i * 0.02f, 0.85f);
                Compare("the panel changing");
            }
            for (int i = 0; i < 5; i++)
            {
                moving.Position += new Vector3(-0.6f, 0.1f, 0);
                Compare("the panel standing again");
            }
            for (int i = 0; i < 4; i++)
            {
                scroll.ContentPosition = new Vector2(0, 12 + i * 7.3f);
                Compare("the list scrolling");
            }
            for (int i = 0; i < 4; i++)
                Compare("the list stopped");
            // Changed once and judged as a phase of a single frame; the four frames after it show
            // that keeping comes back.
            vignette.intensity = 0.45f;
            Compare("the vignette changed");
            for (int i = 0; i < 4; i++)
                Compare("after the vignette");
            return seen;
        });
        Assert.All(frames, f => Assert.True(f.Differing == 0, $"{f}"));
        foreach (
            var phase in new[]
            {
                "at rest",
                "cards moving beside the panel",
                "the panel standing again",
                "the list stopped",
                "after the vignette",
            }
        )
        {
            var last = frames.Where(f => f.Phase == phase).Last();
            Assert.True(last.Kept, $"{last}");
        }
        // What changes in the interface is drawn whole, as is the frame whose effects ran over all of the picture.
        foreach (var phase in new[] { "the panel changing", "the list scrolling", "the vignette changed" })
            Assert.All(frames.Where(f => f.Phase == phase), f => Assert.False(f.Kept, $"{f}"));
        var resting = frames.Where(f => f.Phase == "at rest").Last();
        Assert.True(resting.Draws < resting.WholeDraws / 2, $"{resting}");
    }

    /// <summary>
    /// Measures what an unchanged panel costs per frame without a renderer: the rebuild count may
    /// not move, and the memory allocated must stay under a small average.
    /// </summary>
    [Fact]
    public void A_still_panel_costs_no_rebuilds_and_almost_no_garbage_per_frame()
    {
        var w = new UIWorld();
        BuildPanel(w);
        w.Move(700, 300); // a pointer resting over the panel keeps hovering
        w.Frames(5);
        w.Canvas.GetDrawList();
        int rebuilds = w.Canvas.RebuildCount;
        var list = new DrawList();
        w.Canvas.Fill(list, 1280, 720); // the list grows once
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            w.Frame();
            // Emptied before each Fill, so that the list needs no more room than its first filling
            // gave it and its growth stays out of the measure.
            list.Clear();
            w.Canvas.Fill(list, 1280, 720);
        }
        // An average over 60 frames with the fraction dropped, so the limit of 160 below means a
        // total under 9600 bytes.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 60;
        Assert.Equal(rebuilds, w.Canvas.RebuildCount);
        Assert.True(perFrame < 160, $"{perFrame} bytes a frame");
    }

    /// <summary>
    /// Allows each of red, green and blue to be off by the tolerance and ignores alpha. It serves
    /// the single sampled pixels; whole frames are compared byte for byte.
    /// </summary>
    static bool Near(Color32 a, Color32 b, int tolerance = 12) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>An off-screen host at the reference size.</summary>
    static SdlHost OffScreenHost() =>
        new(
            new HostOptions
            {
                Headless = true,
                Width = 1280,
                Height = 720,
            }
        );

    /// <summary>
    /// Runs work on a new thread and waits for it, so that the host, its GL context and the
    /// renderer are created, used and disposed on one thread. What work returns must therefore be
    /// plain data that no longer needs the context.
    /// </summary>
    static T OnGlThread<T>(Func<T> work)
    {
        T result = default!;
        Exception? error = null;
        var t = new Thread(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                // An exception that left the thread's delegate would end the whole test process,
                // so it is held here and thrown again, wrapped, on the calling thread.
                error = e;
            }
        });
        t.Start();
        // Has to come before error and result are read: once the thread has ended, both have their
        // final values.
        t.Join();
        if (error is not null)
            throw new AggregateException(error);
        return result;
    }
}
