using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Text;
using Dustwell.Engine.UI;

namespace Dustwell.Desktop.Gallery;

/// <summary>What the gallery found wrong on one picture: the kind, the node's path, its box on screen and a note.</summary>
public sealed record GalleryFlag(string Kind, string Path, RectF ScreenRect, string Detail);

/// <summary>
/// Looks over the interface as it is photographed for what a player would see as broken: text that does not fit its
/// box (drawn outside it, or cut off), text drawn too small to read, and buttons that cannot be pressed because they
/// lie off screen or under another element. Whatever a scroll view or mask hides, and whatever sits under a screen-wide shade of an open
/// dialog, is left alone: that is meant.
/// </summary>
public static class GalleryChecks
{
    public const string kOverflow = "text-overflow";
    public const string kCutOff = "text-cut-off";
    public const string kTooSmall = "text-too-small";
    public const string kOffScreen = "button-off-screen";
    public const string kCovered = "button-covered";
    public const string kLabelsOverlap = "world-labels-overlap";
    public const string kLabelCovered = "world-label-covered";

    /// <summary>The interface layer whose nodes hang over things of the 3D scene.</summary>
    const string kSceneLayer = "UIRoot/SceneNode/";

    /// <summary>
    /// Drawn outside its box by more than this many pixels counts as overflowing: a glyph's quad carries its bearing
    /// and a little padding, so a "J" or a "T" at the very edge reaches a few pixels past it.
    /// </summary>
    const float kSlack = 4;

    /// <summary>
    /// Letters drawn smaller than this many pixels of the 1280x720 layout cannot be read: a label shrunk by its own
    /// small box, or by a bubble over the scene drawn small with distance.
    /// </summary>
    const float kSmallest = 12;

    /// <summary>A cover that spans this share of the screen each way is a dialog's shade, not a fault.</summary>
    const float kShadeShare = 0.9f;

    /// <summary>Two world-anchored pieces that share less than this many pixels each way only touch.</summary>
    const float kTouch = 3;

    /// <summary>
    /// Some picture asked for is still on its way: a load the resource loader has under way, or an element waiting
    /// for its latest picture (shown blank, or as the picture it held before). A photograph taken then shows a grey
    /// stand-in where a hero or a medal belongs.
    /// </summary>
    public static bool PicturesPending(World world)
    {
        if (
            Game.App.AppContext.instance.TryGetManager<Game.Res.ResLoader>() is { } loader
            && loader.GetLoadingAssetsCount() > 0
        )
            return true;
        foreach (var root in world.AllRoots())
        foreach (var request in root.GetComponentsInChildren<Game.Hero.Display.SpriteRequest>(includeInactive: true))
            if (request.pending)
                return true;
        return false;
    }

    public static List<GalleryFlag> Check(World world, EventSystem events, int width, int height)
    {
        var flags = new List<GalleryFlag>();
        var screen = new RectF(0, 0, width, height);
        foreach (var root in world.AllRoots())
        {
            foreach (var text in root.GetComponentsInChildren<Text>())
                CheckText(text, screen, flags);
            foreach (var button in root.GetComponentsInChildren<Button>())
                CheckButton(button, events, screen, flags);
        }
        flags.AddRange(CheckWorldLabels(world, events, width, height));
        return flags;
    }

    /// <summary>
    /// The interface that hangs over the scene (names, levels, bubbles, bars and numbers that follow a building, a
    /// stage or a fighter) as the camera puts it: a piece of one follower drawn over a piece of another, so that one
    /// hides the other, and a label, icon or bubble that the screen's own interface covers. The layout of a panel cannot see these,
    /// since where each follower stands comes from the world.
    /// </summary>
    /// <param name="only">When given, only labels of the followers it accepts (by name) are looked at.</param>
    public static List<GalleryFlag> CheckWorldLabels(
        World world,
        EventSystem events,
        int width,
        int height,
        Func<string, bool>? only = null
    )
    {
        var flags = new List<GalleryFlag>();
        var screen = new RectF(0, 0, width, height);
        var pieces = new List<(Graphic Graphic, string Follower, string Panel, RectF Rect, Node? Risen)>();
        foreach (var root in world.AllRoots())
        foreach (var graphic in root.GetComponentsInChildren<Graphic>())
        {
            var path = graphic.Node.Path;
            if (!path.StartsWith(kSceneLayer, StringComparison.Ordinal))
                continue;
            if (graphic is not (Text or Image) || graphic.Node.GetComponent<RectTransform>() is not { } rt)
                continue;
            if (graphic is Text { Value.Length: 0 })
                continue;
            var rect = rt.ScreenRect;
            if (!Shown(graphic, rect, screen))
                continue;
            // A label takes the room its letters take, not its whole box.
            if (graphic is Text text)
            {
                if (text.DrawnScreenRect() is not { } drawn)
                    continue;
                rect = drawn;
            }
            pieces.Add((graphic, FollowerOf(graphic.Node, path), PanelOf(path), rect, RisenOf(graphic.Node)));
        }
        // A follower's own pieces lie on one another by design; pieces of two followers must keep apart, and so must
        // two elements that rise from one follower (two numbers of one combatant). Each pair is told once, by its text
        // where one is a text.
        var told = new HashSet<(object, object)>();
        for (int i = 0; i < pieces.Count; i++)
        for (int j = i + 1; j < pieces.Count; j++)
        {
            var (a, b) = (pieces[i], pieces[j]);
            if (
                string.Equals(a.Follower, b.Follower, StringComparison.Ordinal)
                && (a.Risen is null || b.Risen is null || a.Risen == b.Risen)
            )
                continue;
            if (a.Graphic is not Text && b.Graphic is not Text)
                continue;
            float w = MathF.Min(a.Rect.XMax, b.Rect.XMax) - MathF.Max(a.Rect.X, b.Rect.X);
            float h = MathF.Min(a.Rect.YMax, b.Rect.YMax) - MathF.Max(a.Rect.Y, b.Rect.Y);
            if (w <= kTouch || h <= kTouch)
                continue;
            var (label, other) = a.Graphic is Text ? (a, b) : (b, a);
            if (!Looked(label))
                (label, other) = (other, label);
            if (label.Graphic is not Text || !Looked(label))
                continue;
            if (!told.Add((Told(label), Told(other))))
                continue;
            flags.Add(
                new GalleryFlag(
                    kLabelsOverlap,
                    label.Graphic.Node.Path,
                    label.Rect,
                    string.Create(
                        CultureInfo.InvariantCulture,
                        $"{Sample(label.Graphic)} lies {w:0}x{h:0} px over {other.Graphic.Node.Path}"
                    )
                )
            );
        }
        // A label, an icon or a bubble's back that the main screen's own bars and buttons cover: a bubble under a bar
        // cannot be read or tapped. A window or dialog opened over the town hides the town on purpose, and what lies
        // under it is not looked at.
        foreach (var piece in pieces)
        {
            var (graphic, _, _, rect, _) = piece;
            if (!Looked(piece))
                continue;
            var hits = events.RaycastAll(rect.Center);
            if (hits.Count == 0 || hits[0].Node.Path.StartsWith(kSceneLayer, StringComparison.Ordinal))
                continue;
            var top = hits[0].Node;
            if (!OfMainScreen(top))
                continue;
            if (
                top.GetComponent<RectTransform>() is { } cover
                && cover.ScreenRect.Width >= screen.Width * kShadeShare
                && cover.ScreenRect.Height >= screen.Height * kShadeShare
            )
                continue;
            flags.Add(new GalleryFlag(kLabelCovered, graphic.Node.Path, rect, $"{Sample(graphic)} under {top.Path}"));
        }
        return flags;

        // A piece is looked at when the name asked for is that of its own element or of the follower it goes with.
        bool Looked((Graphic Graphic, string Follower, string Panel, RectF Rect, Node? Risen) piece) =>
            only is null || only(FollowerName(piece.Panel)) || only(FollowerName(piece.Follower));

        // A pair is told by its followers, or by its two elements where both rise from one follower.
        static object Told((Graphic Graphic, string Follower, string Panel, RectF Rect, Node? Risen) piece) =>
            piece.Risen ?? (object)piece.Follower;
    }

    /// <summary>The element put at a follower's place that a piece belongs to (a number rising from a combatant), if any.</summary>
    static Node? RisenOf(Node node)
    {
        for (Node? n = node; n is not null; n = n.Parent)
            if (n.GetComponent<Game.UI.RisesFrom>() is not null)
                return n;
        return null;
    }

    /// <summary>
    /// The follower a piece belongs with: the one it hangs under, or, for an element put at a follower's place that
    /// stays where it was put (a number rising from a combatant), that follower.
    /// </summary>
    static string FollowerOf(Node node, string path)
    {
        for (Node? n = node; n is not null; n = n.Parent)
            if (n.GetComponent<Game.UI.RisesFrom>()?.follower is { } follower && follower.IsAlive())
                return PanelOf(follower.Path);
        return PanelOf(path);
    }

    /// <summary>The panels that stand beside the town while the player plays it: the main screen and its currency bar.</summary>
    static readonly string[] kMainScreenPanels = ["PnlMain", "PnlCurrency"];

    /// <summary>Whether a node belongs to one of the main screen's own panels, by the name of the panel it hangs in.</summary>
    static bool OfMainScreen(Node node)
    {
        for (Node? n = node; n is not null; n = n.Parent)
        {
            var name = n.Name;
            if (name.StartsWith("ui_", StringComparison.Ordinal))
                name = name[3..];
            if (name.EndsWith("(Clone)", StringComparison.Ordinal))
                name = name[..^"(Clone)".Length];
            if (Array.IndexOf(kMainScreenPanels, name) >= 0)
                return true;
        }
        return false;
    }

    static string FollowerName(string follower) => follower[(follower.LastIndexOf('/') + 1)..];

    static string Sample(Graphic graphic) =>
        graphic is Text t
            ? "\"" + (t.Value.Length > 30 ? t.Value[..30] + "..." : t.Value).Replace('\n', ' ') + "\""
            : "its picture";

    static bool Shown(Graphic graphic, RectF screenRect, RectF screen)
    {
        if (!graphic.IsActiveAndEnabled || graphic.Color.A <= 0.01f || screenRect.Width < 1 || screenRect.Height < 1)
            return false;
        for (var n = graphic.Node; n is not null; n = n.Parent)
            if (n.GetComponent<CanvasGroup>() is { Alpha: <= 0.01f })
                return false;
        return Visible(graphic.Node, screenRect.Center, screen);
    }

    /// <summary>Inside the screen and inside every mask above it: what a scroll view hides is not looked at.</summary>
    static bool Visible(Node node, Vector2 point, RectF screen)
    {
        if (!screen.Contains(point))
            return false;
        for (var n = node.Parent; n is not null; n = n.Parent)
            if (
                (
                    n.GetComponent<RectMask>() is { IsActiveAndEnabled: true }
                    || n.GetComponent<Mask>() is { IsActiveAndEnabled: true }
                )
                && n.GetComponent<RectTransform>() is { } mask
                && !mask.ScreenRect.Contains(point)
            )
                return false;
        return true;
    }

    static void CheckText(Text text, RectF screen, List<GalleryFlag> flags)
    {
        if (text.Value.Length == 0 || text.Node.GetComponent<RectTransform>() is not { } rt)
            return;
        var screenRect = rt.ScreenRect;
        if (!Shown(text, screenRect, screen))
            return;
        var box = rt.Rect;
        var layout = text.Layout;
        float x0 = float.MaxValue,
            y0 = float.MaxValue,
            x1 = float.MinValue,
            y1 = float.MinValue;
        var verts = layout.Vertices;
        for (int i = 0; i < verts.Count; i++)
        {
            var p = verts[i].Position + text.ContentOffset;
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        string sample = text.Value.Length > 40 ? text.Value[..40] + "..." : text.Value;
        sample = sample.Replace('\n', ' ');
        float left = box.X - x0,
            right = x1 - box.XMax,
            below = box.Y - y0,
            above = y1 - box.YMax;
        if (verts.Count > 0 && MathF.Max(MathF.Max(left, right), MathF.Max(below, above)) > kSlack)
        {
            var spills = new List<string>(4);
            if (left > kSlack)
                spills.Add(string.Create(CultureInfo.InvariantCulture, $"{left:0} px left"));
            if (right > kSlack)
                spills.Add(string.Create(CultureInfo.InvariantCulture, $"{right:0} px right"));
            if (above > kSlack)
                spills.Add(string.Create(CultureInfo.InvariantCulture, $"{above:0} px above"));
            if (below > kSlack)
                spills.Add(string.Create(CultureInfo.InvariantCulture, $"{below:0} px below"));
            flags.Add(
                new GalleryFlag(
                    kOverflow,
                    text.Node.Path,
                    screenRect,
                    string.Create(
                        CultureInfo.InvariantCulture,
                        $"\"{sample}\" ({x1 - x0:0}x{y1 - y0:0}) spills {string.Join(", ", spills)} of its {box.Width:0}x{box.Height:0} box"
                    )
                )
            );
            return;
        }
        if (verts.Count > 0 && text.FontSizeUsed * LayoutScale(text.Node, rt) is var shown && shown < kSmallest)
        {
            flags.Add(
                new GalleryFlag(
                    kTooSmall,
                    text.Node.Path,
                    screenRect,
                    string.Create(
                        CultureInfo.InvariantCulture,
                        $"\"{sample}\" is drawn {shown:0.#} px high (size {text.FontSizeUsed}, below {kSmallest:0})"
                    )
                )
            );
            return;
        }
        if (!text.Fits && text.VerticalOverflow == VerticalWrapMode.Truncate)
            flags.Add(
                new GalleryFlag(
                    kCutOff,
                    text.Node.Path,
                    screenRect,
                    string.Create(
                        CultureInfo.InvariantCulture,
                        $"\"{sample}\" loses lines in a {box.Width:0}x{box.Height:0} box at {text.FontSizeUsed} px"
                    )
                )
            );
    }

    /// <summary>
    /// How much larger than the layout the node is drawn, against the interface as a whole: 1 for a panel at any
    /// window size, less for a node scaled down itself or under a scaled parent.
    /// </summary>
    static float LayoutScale(Node node, RectTransform rt)
    {
        RectTransform? root = null;
        for (var n = node; n is not null; n = n.Parent)
            if (n.GetComponent<Canvas>() is not null && n.GetComponent<RectTransform>() is { } r)
                root = r;
        if (root is null || rt.Rect.Height <= 0 || root.Rect.Height <= 0)
            return 1;
        float screen = root.ScreenRect.Height / root.Rect.Height;
        return screen <= 0 ? 1 : rt.ScreenRect.Height / rt.Rect.Height / screen;
    }

    static void CheckButton(Button button, EventSystem events, RectF screen, List<GalleryFlag> flags)
    {
        if (!button.IsActiveAndEnabled || !button.IsInteractable())
            return;
        if (button.Node.GetComponent<RectTransform>() is not { } rt)
            return;
        var r = rt.ScreenRect;
        if (r.Width < 1 || r.Height < 1)
            return;
        for (var n = button.Node; n is not null; n = n.Parent)
            if (n.GetComponent<CanvasGroup>() is { Alpha: <= 0.01f })
                return;
        var centre = r.Center;
        // Rows a scroll view has moved out of its window are not on screen for a reason, and so is a button wholly
        // outside: a screen slid away under another panel, a bubble over a building out of view. Cut by the edge is
        // a fault.
        if (r.XMax <= 0 || r.YMax <= 0 || r.X >= screen.Width || r.Y >= screen.Height)
            return;
        // A row of a scroll view is cut by the view's window, and a bubble over the scene follows what it hangs over
        // to the edge of the view; neither is placed by a layout that could keep it on screen.
        if (
            !InScrollView(button.Node)
            && !button.Node.Path.StartsWith(kSceneLayer, StringComparison.Ordinal)
            && (r.X < -kSlack || r.Y < -kSlack || r.XMax > screen.Width + kSlack || r.YMax > screen.Height + kSlack)
        )
        {
            flags.Add(
                new GalleryFlag(
                    kOffScreen,
                    button.Node.Path,
                    r,
                    string.Create(
                        CultureInfo.InvariantCulture,
                        $"at {r.X:0},{r.Y:0} size {r.Width:0}x{r.Height:0} on a {screen.Width:0}x{screen.Height:0} screen"
                    )
                )
            );
            return;
        }
        if (!Visible(button.Node, centre, screen))
            return;
        var hits = events.RaycastAll(centre);
        if (hits.Count == 0)
            return;
        var top = hits[0].Node;
        for (var n = top; n is not null; n = n.Parent)
            if (n == button.Node)
                return;
        // A tap that lands on a group holding the button reaches the same control.
        for (var n = button.Node.Parent; n is not null; n = n.Parent)
            if (n == top)
                return;
        // A pop-up a panel opens over itself stands on a screen-wide layer of its own.
        for (var n = top; n is not null && !IsAncestor(n, button.Node); n = n.Parent)
            if (
                n.GetComponent<RectTransform>() is { } layer
                && layer.ScreenRect.Width >= screen.Width * kShadeShare
                && layer.ScreenRect.Height >= screen.Height * kShadeShare
            )
                return;
        // A panel opened over another covers it on purpose; a button hidden by its own panel's parts is a fault.
        if (!string.Equals(PanelOf(top.Path), PanelOf(button.Node.Path), StringComparison.Ordinal))
            return;
        if (top.GetComponent<RectTransform>() is { } cover)
        {
            var c = cover.ScreenRect;
            if (c.Width >= screen.Width * kShadeShare && c.Height >= screen.Height * kShadeShare)
                return;
        }
        flags.Add(new GalleryFlag(kCovered, button.Node.Path, r, $"under {top.Path}"));
    }

    /// <summary>The panel a node belongs to: the first three steps of its path (interface root, layer, panel).</summary>
    static string PanelOf(string path)
    {
        int cut = -1;
        for (int i = 0; i < 3; i++)
        {
            cut = path.IndexOf('/', cut + 1);
            if (cut < 0)
                return path;
        }
        return path[..cut];
    }

    static bool IsAncestor(Node candidate, Node node)
    {
        for (var n = node.Parent; n is not null; n = n.Parent)
            if (n == candidate)
                return true;
        return false;
    }

    static bool InScrollView(Node node)
    {
        for (var n = node.Parent; n is not null; n = n.Parent)
            if (
                n.GetComponent<RectMask>() is { IsActiveAndEnabled: true }
                || n.GetComponent<Mask>() is { IsActiveAndEnabled: true }
            )
                return true;
        return false;
    }
}
