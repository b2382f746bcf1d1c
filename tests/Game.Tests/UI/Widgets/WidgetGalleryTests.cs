/*
 * Builds five sample screens' worth of widgets on four pages and saves each page as a PNG for
 * people to look at; there are no assertions, so a page fails only by throwing. A test hands Page
 * a build action, which receives a Kit and places elements in pixels from the parent's top-left
 * corner. Page then steps frames so that lists fill and motions settle, runs an optional last
 * action, steps once more and takes the screenshot. List cells are made by factories registered
 * with the world's loader and filled through Refresh whenever a row is assigned to them.
 */
using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Text;
using Dustwell.Engine.UI;
using Dustwell.Game.UI.Widgets;
using Color = Dustwell.Engine.Graphics.Color;
using Text = Dustwell.Engine.UI.Text;

namespace Dustwell.Game.Tests.UI.Widgets;

/// <summary>
/// The widgets drawn by the real renderer in the theme's art, one picture a page, into build/gallery/widgets: lists,
/// texts, tabs and bars, effects, and the tutorial cover. The pictures need the built content (its theme package);
/// without it nothing is drawn.
/// </summary>
[Collection("Widgets")]
public sealed class WidgetGalleryTests
{
    static readonly Color TextDark = Hex("#3a2416");
    static readonly Color TextLight = Hex("#fff8e8");
    static readonly Color Ink = Hex("#2e1c12");
    static readonly Color Brass = Hex("#c08a35");

    /// <summary>
    /// Falls back to white when the text does not parse, so a mistyped colour shows up in the
    /// picture instead of stopping the test.
    /// </summary>
    static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    static string? Folder()
    {
        // Climbs two levels from the content folder: with content in root/a/b this gives root. The
        // output lands in build/gallery/widgets below it, and CreateDirectory accepts a folder
        // that already exists.
        var root = Directory.GetParent(WidgetShaders.ContentFolder)!.Parent!.FullName;
        var folder = Path.Combine(root, "build", "gallery", "widgets");
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Interface pieces placed from their parent's top-left corner, on the theme's art.</summary>
    sealed class Kit(WidgetWorld w, ThemeArt art)
    {
        public readonly WidgetWorld W = w;
        public readonly ThemeArt Art = art;

        /// <summary>
        /// Anchors and pivot all sit at the top-left corner, and y is negated because interface
        /// coordinates grow upwards. Callers therefore count y downwards: 40 means 40 below the
        /// parent's top, and a negative y sticks out above it, as the window ribbon does at -20.
        /// </summary>
        public static Node At(string name, Node parent, float x, float y, float width, float height)
        {
            var n = UINode.Create(name, parent);
            var rt = n.Rect();
            rt.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
            rt.Pivot = new Vector2(0, 1);
            rt.SizeDelta = new Vector2(width, height);
            rt.AnchoredPosition = new Vector2(x, -y);
            return n;
        }

        public static Node Centred(string name, Node parent, float cx, float cy, float width, float height)
        {
            // The pivot is changed after placement and the anchored position stays as set, so the
            // same cx, cy that placed the corner now place the centre.
            var n = At(name, parent, cx, cy, width, height);
            n.Rect().Pivot = new Vector2(0.5f, 0.5f);
            return n;
        }

        /// <summary>
        /// A sprite with a border is drawn sliced, which keeps its corners undistorted at sizes
        /// other than its own; others are simply stretched. Pictures ignore the pointer by default,
        /// so a caller that needs clicks must switch RaycastTarget back on.
        /// </summary>
        public Image Picture(Node parent, string name, string sprite, float x, float y, float width, float height)
        {
            var image = At(name, parent, x, y, width, height).AddComponent<Image>();
            image.Sprite = Art[sprite];
            image.Type = Art[sprite].HasBorder ? ImageType.Sliced : ImageType.Simple;
            image.RaycastTarget = false;
            return image;
        }

        /// <summary>
        /// Takes no pointer input, so a label lying over a button or tab does not swallow the click
        /// meant for it.
        /// </summary>
        public static Text Label(
            Node parent,
            string name,
            string value,
            float x,
            float y,
            float width,
            float height,
            int size,
            Color color,
            TextAnchor align = TextAnchor.MiddleLeft,
            FontStyle style = FontStyle.Normal
        )
        {
            var text = At(name, parent, x, y, width, height).AddComponent<Text>();
            text.FontSize = size;
            text.Color = color;
            text.Alignment = align;
            text.FontStyle = style;
            text.Value = value;
            text.RaycastTarget = false;
            return text;
        }

        /// <summary>
        /// The base colour is fixed to TextDark; other colours come from the markup inside the
        /// value.
        /// </summary>
        public static RichText Rich(
            Node parent,
            string name,
            string value,
            float x,
            float y,
            float width,
            float height,
            int size
        )
        {
            var rich = At(name, parent, x, y, width, height).AddComponent<RichText>();
            rich.fontSize = size;
            rich.color = TextDark;
            rich.text = value;
            return rich;
        }

        /// <summary>A window: wood frame, parchment inside, a ribbon with its title; returns the window.</summary>
        public Node Window(Node parent, string title, float x, float y, float width, float height)
        {
            var frame = Picture(parent, "window", "panel_frame", x, y, width, height).Node;
            // Sixteen pixels a letter plus 128 for the ribbon's ends, at least 240, and never
            // closer than 48 to either side of the window. "Daily rewards" gives 13 x 16 + 128 =
            // 336; "Mail" gives 192 and is raised to 240.
            float rw = Math.Min(width - 96, Math.Max(240, title.Length * 16 + 128));
            var ribbon = Picture(frame, "ribbon", "title_ribbon", (width - rw) / 2, -20, rw, 64).Node;
            Label(ribbon, "title", title, 0, 8, rw, 38, 22, TextLight, TextAnchor.MiddleCenter, FontStyle.Bold);
            return frame;
        }

        /// <summary>The screen's backdrop: the start picture under a warm veil.</summary>
        public void Backdrop(float dim = 0.35f)
        {
            // Has to be the first thing a page builds, since later siblings are drawn over earlier
            // ones. The veil follows the picture for the same reason.
            Picture(W.Root, "backdrop", "start_bg", 0, 0, 1280, 720);
            var veil = At("veil", W.Root, 0, 0, 1280, 720).AddComponent<Image>();
            veil.Color = Ink.WithAlpha(dim);
            veil.RaycastTarget = false;
        }

        /// <summary>A scroll view in a well, with a recycling list on its content.</summary>
        public DynamicList List(Node parent, float x, float y, float width, float height, DynamicList.Movement movement)
        {
            // Nests well, view and content. The view is inset by 8 on each side, clips what leaves
            // it and carries a fully transparent image. The returned list is not ready yet: the
            // caller still sets the item path and sizes, calls InitRendererList and supplies the
            // data.
            var well = Picture(parent, "well", "panel_inset", x, y, width, height).Node;
            var view = At("view", well, 8, 8, width - 16, height - 16);
            view.AddComponent<Image>().Color = Color.Clear;
            view.AddComponent<RectMask>();
            view.AddComponent<ScrollRect>();
            var content = UINode.Create("content", view);
            var rt = content.Rect();
            bool vertical = movement == DynamicList.Movement.Vertical;
            // A vertical list's content is stretched across the view's width and starts with no
            // height; a horizontal one gets the view's height and starts with no width. The
            // scrolling dimension is left for the list to grow.
            rt.SetAnchors(new Vector2(0, 1), vertical ? new Vector2(1, 1) : new Vector2(0, 1));
            rt.Pivot = new Vector2(0, 1);
            rt.SizeDelta = vertical ? Vector2.Zero : new Vector2(0, height - 16);
            var list = content.AddComponent<DynamicList>();
            list.moveType = movement;
            return list;
        }
    }

    /// <summary>Draws one page and writes it; nothing happens without the built theme.</summary>
    static void Page(string name, Action<Kit> build, int frames = 3, Action<Kit>? afterFrames = null)
    {
        // Null without the built theme package. Leaving here, before a world or renderer exists,
        // lets the test pass with nothing drawn. The using declarations dispose in reverse order:
        // renderer, world, then the art they draw with.
        using var art = ThemeArt.Open();
        if (art is null)
            return;
        using var w = new WidgetWorld();
        using var render = new WidgetRender(w);
        var kit = new Kit(w, art);
        build(kit);
        // Each frame is 1/30 s, so 60 frames plus the one below cover about 2 s of motion, and the
        // default of 3 is just enough for layout and list filling.
        for (int i = 0; i < frames; i++)
            w.Frame(1f / 30);
        afterFrames?.Invoke(kit);
        // One more frame, so that what afterFrames changed is laid out before the screenshot.
        w.Frame(1f / 30);
        render.Renderer.Screenshot(Path.Combine(Folder()!, name + ".png"));
    }

    // ---- lists -------------------------------------------------------------------------------------------------

    static readonly string[] s_senders =
    [
        "Quartermaster Ines",
        "Guild Hall",
        "Caravan Post",
        "Sheriff Boone",
        "Town Crier",
    ];
    static readonly string[] s_subjects =
    [
        "#C(a86a1aFF)Supplies#C() for the week",
        "Your #c(guild:7)#C(168078FF)#u()guild#n#c() needs iron",
        "Caravan reward: #C(4a8f32FF)300 wood#C()",
        "Wanted: #C(c0392bFF)bandits#C() near the mine",
        "Festival at the #c(map:2)#C(168078FF)#u()square#n#c()",
    ];
    /// <summary>
    /// Indexed together with s_subjects by the same number, so the two arrays must stay equally
    /// long and in matching order: the gift icon belongs to the caravan reward.
    /// </summary>
    static readonly string[] s_icons = ["icon_mail", "icon_guild", "icon_gift_code", "icon_battle", "icon_event"];

    sealed class MailRow : DynamicItemData
    {
        /// <summary>
        /// Counted from 1 and shown on the cell; the row's id is built from the index counted from
        /// 0.
        /// </summary>
        public int number;
    }

    /// <summary>A mail cell: row picture, icon, rich-text subject, sender and number.</summary>
    sealed class MailCell : DynamicItem
    {
        /// <summary>
        /// These references are filled in by the cell factory right after AddComponent, hence
        /// nullable here and used with ! once a row arrives.
        /// </summary>
        public Image? back;
        public Image? icon;
        public RichText? subject;
        public Text? sender;
        public Text? number;
        public ThemeArt? art;
        /// <summary>
        /// Belongs to the cell, not to the row. Cells are reused for other rows while scrolling, so
        /// Paint does not rely on it alone.
        /// </summary>
        bool _selected;

        /// <summary>
        /// Derives the whole look from the row number, so a reused cell keeps nothing of its
        /// previous letter. Letter 4217: 4217 % 5 = 2 picks the caravan reward and its gift icon,
        /// 4217 / 3 = 1405 and 1405 % 5 = 0 picks Quartermaster Ines, and the number reads #4,217.
        /// Null or another kind of row leaves the pictures and texts untouched.
        /// </summary>
        public override void Refresh(DynamicItemData? data)
        {
            base.Refresh(data);
            if (data is not MailRow row || art is null)
                return;
            int k = row.number % s_subjects.Length;
            icon!.Sprite = art[s_icons[k]];
            subject!.text = s_subjects[k];
            sender!.Value = "from " + s_senders[(row.number / 3) % s_senders.Length];
            number!.Value = "#" + row.number.ToString("N0", CultureInfo.InvariantCulture);
            Paint(row);
        }

        /// <summary>
        /// The selected picture needs both the cell's flag and a match with the list's selected
        /// index. A cell that was selected and then reused for another row still has the flag, and
        /// the index keeps it from lighting up. Otherwise even numbers take row_a and odd ones
        /// row_b.
        /// </summary>
        void Paint(MailRow row) =>
            back!.Sprite = art![
                _selected && list?.selectedIndex == row.index ? "row_selected"
                : row.number % 2 == 0 ? "row_a"
                : "row_b"
            ];

        public override void OnSelected(bool isInterract)
        {
            base.OnSelected(isInterract);
            // Must be set before Paint, which reads it.
            _selected = true;
            if (GetData() is MailRow row)
                Paint(row);
        }

        /// <summary>
        /// Clears the flag first, then repaints back to the striped picture. The check on back lets
        /// the call pass on a cell whose pictures are not assigned yet.
        /// </summary>
        public override void OnUnSelected()
        {
            _selected = false;
            if (GetData() is MailRow row && back is not null)
                Paint(row);
        }
    }

    sealed class ChatRow : DynamicItemData
    {
        public string who = "";
        public string message = "";

        /// <summary>
        /// Measures the message in a sample label and stores the row height, so it must run before
        /// the rows are handed to the list. The 44 covers what ChatCell takes away again: with a
        /// preferred height of 60 the row is 104, the bubble 96 and the message box 66. Messages up
        /// to 28 high keep the minimum of 72.
        /// </summary>
        public override void InitDynamicContent(Text text)
        {
            text.Value = message;
            height = MathF.Max(72, text.PreferredHeight + 44);
        }
    }

    sealed class ChatCell : DynamicItem
    {
        public Image? bubble;
        public Text? who;
        public RichText? message;

        /// <summary>
        /// Resizes the cell's parts to the row, widths unchanged. The 8 taken off the row height is
        /// the gap between bubbles, because this list has no spacing of its own. A minimum row of
        /// 72 gives a bubble of 64 and a message box of 34.
        /// </summary>
        public override void Refresh(DynamicItemData? data)
        {
            base.Refresh(data);
            if (data is not ChatRow row)
                return;
            who!.Value = row.who;
            message!.text = row.message;
            float h = MathF.Max(72, row.height) - 8;
            bubble!.RectTransform.SizeDelta = new Vector2(bubble.RectTransform.SizeDelta.X, h);
            message.RectTransform.SizeDelta = new Vector2(message.RectTransform.SizeDelta.X, h - 30);
        }
    }

    sealed class HeroRow : DynamicItemData
    {
        public string name = "";
        /// <summary>
        /// Used as the end of a sprite name, item_cell_ plus this word, so it must be one of the
        /// qualities the theme has a cell for.
        /// </summary>
        public string quality = "";
        public string icon = "";
    }

    sealed class HeroCell : DynamicItem
    {
        public Image? frame;
        public Image? icon;
        public Text? label;
        public ThemeArt? art;

        /// <summary>
        /// Like the mail cell, sets every visible part from the row, since the same cell serves
        /// different heroes as the carousel moves.
        /// </summary>
        public override void Refresh(DynamicItemData? data)
        {
            base.Refresh(data);
            if (data is not HeroRow row || art is null)
                return;
            frame!.Sprite = art["item_cell_" + row.quality];
            icon!.Sprite = art[row.icon];
            label!.Value = row.name;
        }
    }

    /// <summary>
    /// Shows the recycling list in three forms: a long vertical list with a selection, a horizontal
    /// one bent along an arc, and one with rows of different heights. All three follow the same
    /// order: register the cell factory, set the sizes, call InitRendererList, run a frame, then
    /// pass the data and move to a row.
    /// </summary>
    [Fact]
    public void Lists()
    {
        Page(
            "widgets_lists",
            kit =>
            {
                kit.Backdrop();
                var art = kit.Art;
                // Mail: ten thousand letters through eight cells.
                var mail = kit.Window(kit.W.Root, "Mail", 40, 48, 600, 632);
                var mailList = kit.List(mail, 32, 64, 536, 504, DynamicList.Movement.Vertical);
                // Registers the factory under the path that itemPath names below; the list asks
                // for cells by that path, so the two strings must agree and the registration must
                // come first.
                kit.W.Loader.Add(
                    "gallery/mail",
                    () =>
                    {
                        var cell = UINode.Create("mailCell");
                        cell.Rect().SizeDelta = new Vector2(512, 72);
                        var c = cell.AddComponent<MailCell>();
                        c.art = art;
                        c.back = kit.Picture(cell, "back", "row_a", 0, 0, 512, 72);
                        // Picture switches this off; the back is the one part of the cell that
                        // takes the pointer, and the button on the cell depends on it.
                        c.back.RaycastTarget = true;
                        cell.AddComponent<Button>();
                        c.icon = kit.Picture(cell, "icon", "icon_mail", 12, 8, 56, 56);
                        c.subject = Kit.Rich(cell, "subject", "", 80, 10, 330, 30, 20);
                        // Keeps the subject on one line: a long one runs on to the right instead
                        // of wrapping into the sender below.
                        c.subject.horizontalOverflow = HorizontalWrapMode.Overflow;
                        c.sender = Kit.Label(cell, "sender", "", 80, 40, 300, 24, 16, TextDark.WithAlpha(0.75f));
                        c.number = Kit.Label(
                            cell,
                            "number",
                            "",
                            372,
                            8,
                            124,
                            56,
                            18,
                            Brass,
                            TextAnchor.MiddleRight,
                            FontStyle.Bold
                        );
                        return cell;
                    }
                );
                mailList.itemPath = "gallery/mail";
                // With the spacing of 8 a row takes 80, so the view, 504 - 16 = 488 high, shows
                // about six rows at once. The width of 512 with an offset of 4 leaves 4 free on
                // each side of the 520 wide view.
                mailList.cellSize = new Vector2(512, 72);
                mailList.spacingSize = new Vector2(0, 8);
                mailList.offset = new Vector2(4, 4);
                mailList.InitRendererList(null, true);
                kit.W.Frame();
                // The id carries the index and the number is one higher: the row with id mail4216
                // is letter 4217, which JumpChoose below selects by id.
                var rows = Enumerable
                    .Range(0, 10_000)
                    .Select(i => (DynamicItemData)new MailRow { number = i + 1, id = "mail" + i })
                    .ToList();
                mailList.RefreshData(rows, false);
                mailList.JumpChoose("mail4216");
                // Left empty for now. Which letters are on screen is known only after frames have
                // run, so afterFrames finds this label by its name and fills it in.
                var status = Kit.Label(mail, "status", "", 40, 576, 520, 28, 16, TextDark, TextAnchor.MiddleCenter);
                status.Node.Name = "status";

                // Heroes on a carousel.
                var heroes = kit.Window(kit.W.Root, "Heroes", 672, 48, 568, 296);
                var carousel = kit.List(heroes, 32, 56, 504, 208, DynamicList.Movement.Horizontal);
                // Climbs from the content through the view to the well, and makes the well's
                // picture partly transparent.
                carousel.Node.Parent!.Parent!.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0.55f);
                kit.W.Loader.Add(
                    "gallery/hero",
                    () =>
                    {
                        var cell = UINode.Create("heroCell");
                        cell.Rect().SizeDelta = new Vector2(88, 120);
                        var c = cell.AddComponent<HeroCell>();
                        c.art = art;
                        c.frame = kit.Picture(cell, "frame", "item_cell_blue", 0, 0, 88, 88);
                        c.icon = kit.Picture(cell, "icon", "icon_hero", 14, 12, 60, 60);
                        // Starts 12 left of the cell and is 24 wider than it, so the name stays
                        // centred under the 88 wide frame with room for longer names.
                        c.label = Kit.Label(
                            cell,
                            "name",
                            "",
                            -12,
                            88,
                            112,
                            28,
                            16,
                            TextDark,
                            TextAnchor.MiddleCenter,
                            FontStyle.Bold
                        );
                        return cell;
                    }
                );
                carousel.itemPath = "gallery/hero";
                carousel.cellSize = new Vector2(88, 120);
                carousel.spacingSize = new Vector2(16, 0);
                carousel.sectorAlign = true;
                // The view hangs from its top-left corner: the arc is centred on the view, peaking near its middle.
                carousel.basePoint = new Vector2(252, -456);
                carousel.ellipseA = 520;
                // Measured up from the base point, the top of the arc is at -456 + 360 = -96, half
                // way down the view, which is 208 - 16 = 192 high. Changing the height of the view
                // or either number means working out the other again.
                carousel.ellipseB = 360;
                carousel.rotateDegree = 22;
                carousel.InitRendererList(null, false);
                kit.W.Frame();
                string[] names =
                [
                    "Ines",
                    "Boone",
                    "Marta",
                    "Cole",
                    "Ada",
                    "Rook",
                    "Hale",
                    "Juno",
                    "Vic",
                    "Sol",
                    "Wren",
                    "Tam",
                ];
                string[] qualities = ["green", "blue", "purple", "orange", "red", "white"];
                string[] icons =
                [
                    "icon_hero",
                    "icon_power",
                    "icon_honour",
                    "icon_recruit",
                    "icon_arena",
                    "icon_stamina",
                ];
                // Twelve names run over six qualities and six icons by remainder, so the seventh
                // hero, Hale, looks like the first, Ines.
                carousel.RefreshData(
                    [
                        .. names.Select(
                            (n, i) =>
                                (DynamicItemData)
                                    new HeroRow
                                    {
                                        name = n,
                                        quality = qualities[i % qualities.Length],
                                        icon = icons[i % icons.Length],
                                    }
                        ),
                    ],
                    false
                );
                carousel.LocateItemAtIndex(3, 0);

                // Chat: rows as tall as their messages.
                var chat = kit.Window(kit.W.Root, "Chat", 672, 384, 568, 296);
                var chatList = kit.List(chat, 32, 56, 504, 216, DynamicList.Movement.Vertical);
                // Lets each row use its own measured height; the 72 in cellSize is then the same
                // minimum that ChatRow applies.
                chatList.isDynamicRect = true;
                kit.W.Loader.Add(
                    "gallery/chat",
                    () =>
                    {
                        var cell = UINode.Create("chatCell");
                        cell.Rect().SizeDelta = new Vector2(488, 72);
                        var c = cell.AddComponent<ChatCell>();
                        c.bubble = kit.Picture(cell, "bubble", "bubble", 0, 0, 480, 64);
                        c.who = Kit.Label(
                            cell,
                            "who",
                            "",
                            16,
                            6,
                            300,
                            22,
                            16,
                            Brass,
                            TextAnchor.MiddleLeft,
                            FontStyle.Bold
                        );
                        c.message = Kit.Rich(cell, "message", "", 16, 28, 448, 36, 18);
                        return cell;
                    }
                );
                chatList.itemPath = "gallery/chat";
                chatList.cellSize = new Vector2(488, 72);
                chatList.spacingSize = new Vector2(0, 0);
                chatList.InitRendererList(null, false);
                kit.W.Frame();
                // The measuring label must match the message text of the chat cell in width (448)
                // and font size (18), or the rows come out too tall or too short for their text.
                // It is never shown: its colour is clear and its node is switched off.
                var sample = Kit.Label(chat, "sample", "", 0, 0, 448, 10, 18, Color.Clear);
                sample.HorizontalOverflow = HorizontalWrapMode.Wrap;
                sample.Node.SetActive(false);
                (string, string)[] lines =
                [
                    ("Ada", "Anyone selling #C(4a8f32FF)iron#C()?"),
                    (
                        "Boone",
                        "The caravan leaves at dawn. Bring water, bring rope, and whatever you do, do not feed the mule."
                    ),
                    ("Marta", "On my way!"),
                    (
                        "Cole",
                        "Guild boss tonight at nine. #C(c0392bFF)Do not be late#C(), we need every hand on the wall."
                    ),
                    ("Juno", "gg"),
                ];
                var chatRows = new List<DynamicItemData>();
                for (int i = 0; i < 40; i++)
                {
                    var (who, message) = lines[i % lines.Length];
                    var row = new ChatRow { who = who, message = message };
                    // The height has to be in the row before RefreshData, because the list lays
                    // the rows out from it.
                    row.InitDynamicContent(sample);
                    chatRows.Add(row);
                }
                chatList.RefreshData(chatRows, false);
                // Jumps to the newest message, index 39. As 39 % 5 = 4, the page ends on Juno's
                // line.
                chatList.LocateItemAtIndex(chatRows.Count - 1, 0);
            },
            afterFrames: kit =>
            {
                // Relies on the mail window having been built first: all three windows are named
                // "window", and the search has to meet the one whose rows are MailRow, or the cast
                // below throws.
                var list = kit.W.Root.FindDeep("window")!.FindDeep("content")!.GetComponent<DynamicList>()!;
                var shown = Enumerable
                    .Range(0, list.GetItemCount())
                    .Select(list.GetItem)
                    .Where(c => c!.Node.ActiveSelf)
                    .Select(c => ((MailRow)c!.GetData()!).number)
                    .ToList();
                // Cells switched off are left out above, since they may still hold an old row. Min
                // and Max throw on an empty sequence, so at least one cell must be showing.
                kit.W.Root.FindDeep("status")!.GetComponent<Text>()!.Value =
                    $"letters {shown.Min():N0}-{shown.Max():N0} of 10,000, drawn by {list.GetItemCount()} cells";
            }
        );
    }

    // ---- texts, tabs, bars -----------------------------------------------------------------------------------------

    const string kLetter =
        "Dear Warden,#rThe caravan from #C(4a8f32FF)Dustwell Crossing#C() reached the east gate at dusk. "
        + "Unload the crates before the #C(c0392bFF)sandstorm#C() rolls in from the flats.#r#r"
        + "Iron this week: #d()120#n #C(a86a1aFF)96 gold#C() a crate, for members only. "
        + "Read the #u()full report#n at the post, or #c(shop:12)#C(168078FF)#u()visit the shop#n#c() to spend "
        + "your reward.#r#rRide safe,#r#C(8a5a36FF)Quartermaster Ines#C()";

    /// <summary>
    /// Two windows: a letter page behind tabs, with rich text and attached items, and a column of
    /// progress bars and switches. Twenty frames are run before the picture.
    /// </summary>
    [Fact]
    public void Texts_tabs_and_bars()
    {
        Page(
            "widgets_text",
            kit =>
            {
                kit.Backdrop();
                var letter = kit.Window(kit.W.Root, "Letters", 40, 48, 760, 632);
                // Tabs: each toggle shows its selected picture while on.
                var bar = Kit.At("tabs", letter, 40, 44, 600, 56);
                string[] tabs = ["Letter", "Rewards", "History"];
                var control = UITabsControl.Get(bar);
                var pages = new List<Node>();
                for (int i = 0; i < tabs.Length; i++)
                {
                    // A step of 168 leaves a gap of 8 between tabs. The two pictures share one
                    // place, and UITogControl decides which is active, so the tab keeps its size
                    // when switched.
                    var tab = Kit.At("tab" + i, bar, i * 168, 0, 160, 56);
                    var off = kit.Picture(tab, "off", "tab", 0, 0, 160, 56);
                    var on = kit.Picture(tab, "on", "tab_selected", 0, 0, 160, 56);
                    off.RaycastTarget = true;
                    var toggle = tab.AddComponent<Toggle>();
                    var swap = tab.AddComponent<UITogControl>();
                    swap.onGo = on.Node;
                    swap.offGo = off.Node;
                    Kit.Label(
                        tab,
                        "label",
                        tabs[i],
                        0,
                        4,
                        160,
                        48,
                        20,
                        i == 0 ? TextDark : TextDark.WithAlpha(0.6f),
                        TextAnchor.MiddleCenter,
                        FontStyle.Bold
                    );
                    var page = Kit.At("page" + i, letter, 40, 100, 680, 492);
                    pages.Add(page);
                    // Ties a tab to its page. Init is called only after the loop and after the
                    // first page is filled, when every entry is known.
                    control.AddEntry(tab, page);
                    _ = toggle;
                }
                // Only the first page gets content, since it is the one in the picture; the other
                // two exist so that their tabs have something to switch to.
                var paper = kit.Picture(pages[0], "paper", "panel_card", 0, 0, 680, 492);
                var title = Kit.Rich(
                    paper.Node,
                    "title",
                    "#C(f6d77aFFc08a35FF)Supplies for the Frontier",
                    32,
                    24,
                    616,
                    48,
                    34
                );
                title.isNeedOutLine = true;
                title.outLineColor = Hex("#4a2c1a");
                title.alignment = TextAnchor.MiddleCenter;
                kit.Picture(paper.Node, "divider", "divider_ornament", 240, 76, 200, 24);
                var body = Kit.Rich(paper.Node, "body", kLetter, 40, 112, 600, 360, 21);
                body.lineSpacing = 6;
                body.CheckLinkDataExist(true);
                Kit.Label(
                    paper.Node,
                    "attached",
                    "Attached",
                    40,
                    388,
                    200,
                    28,
                    18,
                    TextDark,
                    TextAnchor.MiddleLeft,
                    FontStyle.Bold
                );
                string[] gifts = ["icon_iron", "icon_gold", "icon_exp"];
                string[] frames = ["item_cell_blue", "item_cell_orange", "item_cell_green"];
                string[] counts = ["x12", "x960", "x250"];
                for (int i = 0; i < gifts.Length; i++)
                {
                    // Cells of 72 at a step of 88 stand at 40, 128 and 216. The three arrays are
                    // read with one index and must stay equally long.
                    var cell = kit.Picture(paper.Node, "gift", frames[i], 40 + i * 88, 416, 72, 72);
                    kit.Picture(cell.Node, "icon", gifts[i], 12, 10, 48, 48);
                    var count = Kit.Label(
                        cell.Node,
                        "count",
                        counts[i],
                        4,
                        44,
                        64,
                        24,
                        16,
                        TextLight,
                        TextAnchor.MiddleRight,
                        FontStyle.Bold
                    );
                    // A dark outline keeps the light digits readable where they lie over the icon.
                    count.Node.AddComponent<Outline>().EffectColor = Ink;
                }
                control.Init();

                // Progress and switches.
                var side = kit.Window(kit.W.Root, "Town", 832, 48, 408, 632);
                // Builds a caption with a bar 32 below it, 64 in all, so the calls step y by 96
                // and leave 32 between bars. It adds to side, the window captured from the
                // enclosing code.
                void Bar(
                    string caption,
                    float y,
                    string fill,
                    float max,
                    float value,
                    ProgressBar.ValueStyle style,
                    ProgressBar.TextMode mode
                )
                {
                    Kit.Label(
                        side,
                        "caption",
                        caption,
                        40,
                        y,
                        328,
                        28,
                        18,
                        TextDark,
                        TextAnchor.MiddleLeft,
                        FontStyle.Bold
                    );
                    var frame = kit.Picture(side, "bar", "progress_frame", 40, y + 32, 328, 32);
                    // The inner area is the frame less 4 on each side: 328 - 8 = 320 by 32 - 8 =
                    // 24. The fill is measured against this area, so a full bar stops at the
                    // inside of the frame.
                    var area = Kit.At("area", frame.Node, 4, 4, 320, 24);
                    var fillImage = kit.Picture(area, "fill", fill, 0, 0, 320, 24);
                    fillImage.RectTransform.Stretch();
                    var text = Kit.Label(
                        frame.Node,
                        "value",
                        "",
                        0,
                        0,
                        328,
                        32,
                        18,
                        TextLight,
                        TextAnchor.MiddleCenter,
                        FontStyle.Bold
                    );
                    text.Node.AddComponent<Outline>().EffectColor = Ink.WithAlpha(0.8f);
                    var pb = frame.Node.AddComponent<ProgressBar>();
                    pb.textRect = text.RectTransform;
                    pb.fillRect = fillImage.RectTransform;
                    pb.textMode = mode;
                    pb.valueStyle = style;
                    pb.maxValue = max;
                    // Assigned last, when both rectangles, the mode, the style and the maximum are
                    // in place. 7350 of 10000 is 73.5 %, for example.
                    pb.value = value;
                }
                Bar(
                    "Town hall upgrade",
                    56,
                    "progress_fill_gold",
                    10000,
                    7350,
                    ProgressBar.ValueStyle.MaxValue,
                    ProgressBar.TextMode.Number
                );
                Bar(
                    "Hero experience",
                    152,
                    "progress_fill_green",
                    100,
                    64.5f,
                    ProgressBar.ValueStyle.Value,
                    ProgressBar.TextMode.Number
                );
                Bar(
                    "Caravan arrives in",
                    248,
                    "progress_fill_blue",
                    300,
                    210,
                    ProgressBar.ValueStyle.Value,
                    ProgressBar.TextMode.Timeout
                );
                kit.Picture(side, "divider", "divider", 40, 340, 328, 16);
                string[] switches = ["Music", "Sound effects", "Night alerts"];
                for (int i = 0; i < switches.Length; i++)
                {
                    float y = 372 + i * 52;
                    Kit.Label(side, "name", switches[i], 40, y, 220, 40, 20, TextDark);
                    var sw = Kit.At("switch", side, 288, y, 80, 40);
                    var off = kit.Picture(sw, "off", "switch", 0, 0, 80, 40);
                    var on = kit.Picture(sw, "on", "switch_on", 0, 0, 80, 40);
                    off.RaycastTarget = true;
                    var toggle = sw.AddComponent<Toggle>();
                    // On, off, on, so that the picture shows both states.
                    toggle.IsOn = i != 1;
                    var swap = sw.AddComponent<UITogControl>();
                    swap.onGo = on.Node;
                    swap.offGo = off.Node;
                    // The components were added to an active node, before the two pictures and the
                    // state were assigned. Switching the node off and on makes them start again
                    // with everything set, so the right picture shows.
                    sw.SetActive(false);
                    sw.SetActive(true);
                }
                var button = kit.Picture(side, "claim", "btn_primary", 124, 540, 160, 64);
                Kit.Label(
                    button.Node,
                    "label",
                    "Collect",
                    0,
                    0,
                    160,
                    58,
                    22,
                    TextLight,
                    TextAnchor.MiddleCenter,
                    FontStyle.Bold
                );
            },
            frames: 20
        );
    }

    // ---- effects -----------------------------------------------------------------------------------------------

    static readonly Vector3 s_lookAt = new(-2.3f, 0, 13.8f);

    /// <summary>The town camera: high, looking down over the roofs at the square.</summary>
    static Camera Town(World world, RenderTexture? target)
    {
        // Two cameras share this pose, one for the screen and one for the texture behind the
        // frosted panel; a difference between them would shift the blurred town against the sharp
        // one. The pose aims at s_lookAt: from height 47 at a pitch of 48 degrees the ground is
        // met about 42.3 away, and at a yaw of 135.5 that is x -2.3, z 13.8. Moving the camera
        // means moving that point as well.
        var node = new Node(world, target is null ? "MainCamera" : "GrabCamera")
        {
            Position = new Vector3(-32, 47, 44),
            EulerAngles = new Vector3(48, 135.5f, 0),
        };
        var camera = node.AddComponent<Camera>();
        camera.FieldOfView = 25;
        camera.NearClipPlane = 1;
        camera.FarClipPlane = 400;
        camera.BackgroundColor = new Color(0.62f, 0.78f, 0.86f);
        // Null draws to the screen; otherwise the camera renders into the given texture.
        camera.TargetTexture = target;
        return camera;
    }

    /// <summary>Sand, a road and a few dozen houses in the theme's earth colours around the square.</summary>
    static void Buildings(World world)
    {
        // One material for the whole town; the differing colours are baked into each box's mesh.
        var lit = ShaderLibrary.CreateMaterial(ShaderLibrary.Lit, "Town");
        lit.EnableKeyword("FLAT_SHADING");
        void Box(Vector3 at, Vector3 size, Color32 c, float yaw = 0)
        {
            var n = new Node(world, "box") { Position = at, EulerAngles = new Vector3(0, yaw, 0) };
            var r = n.AddComponent<MeshRenderer>();
            // With the base at the origin, the position is the middle of the underside, so a house
            // stands on the ground at y 0 and its roof can be placed at exactly its height.
            r.Mesh = Primitives.Box(size, c, baseAtOrigin: true);
            r.SharedMaterial = lit;
        }
        // Lowered by its own thickness, so its top lies at y 0. The road is laid on it and rises
        // 0.05, which keeps the two surfaces from sharing one plane.
        Box(s_lookAt - new Vector3(0, 0.2f, 0), new Vector3(160, 0.2f, 160), new Color32(222, 196, 148));
        Box(s_lookAt, new Vector3(2.2f, 0.05f, 80), new Color32(196, 160, 112), 45);
        // A fixed seed gives the same town in every run. The draws below depend on their order, so
        // adding, removing or moving one changes all the houses after it.
        var rand = new Random(5);
        Color32[] walls =
        [
            new(190, 110, 80),
            new(150, 170, 120),
            new(214, 176, 120),
            new(64, 180, 175),
            new(168, 120, 84),
        ];
        Color32[] roofs = [new(120, 60, 40), new(90, 110, 80), new(140, 90, 60), new(30, 120, 115), new(100, 70, 50)];
        // Blocks of houses on a grid turned like the camera, a main street through the middle.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 45 * MathF.PI / 180);
        for (int gx = -9; gx <= 9; gx++)
        for (int gz = -9; gz <= 9; gz++)
        {
            // The middle column stays free for the street and makes no draw. Of the other 18 x 19
            // = 342 places, each is left empty five times in ten.
            if (gx == 0 || rand.Next(10) < 5)
                continue;
            var at = s_lookAt + Vector3.Transform(new Vector3(gx * 3.4f, 0, gz * 3.4f), turn);
            // The upper bound of Next is exclusive: width and depth run from 1.5 to 2.5, height
            // from 0.9 to 2.1. With the roof's extra 0.3 the widest house is 2.8, less than the
            // grid step of 3.4, so neighbours do not touch.
            float w = rand.Next(15, 26) / 10f,
                d = rand.Next(15, 26) / 10f,
                h = rand.Next(9, 22) / 10f;
            // One index for wall and roof, so the colours are matched pairs and roofs needs at
            // least as many entries as walls.
            int k = rand.Next(walls.Length);
            Box(at, new Vector3(w, h, d), walls[k], 45);
            Box(at + new Vector3(0, h, 0), new Vector3(w + 0.3f, 0.4f, d + 0.3f), roofs[k], 45);
        }
    }

    /// <summary>
    /// The one page without a backdrop: the three-dimensional town is what shows behind the
    /// interface. It puts blur, greying, the card look and particles side by side.
    /// </summary>
    [Fact]
    public void Effects()
    {
        Page(
            "widgets_effects",
            kit =>
            {
                var world = kit.W.World;
                Buildings(world);
                Town(world, null);
                var grab = new RenderTexture(1280, 720, true, "behind the panel");
                // Draws the same view a second time into a texture, without which the panel would
                // have nothing to blur.
                var grabCamera = Town(world, grab);
                Shader.SetGlobalTexture(UIBlur.kSourceTexture, grab);

                // A frosted panel over the left of the town.
                var frost = Kit.At("frost", kit.W.Root, 40, 48, 560, 624);
                var raw = frost.AddComponent<RawImage>();
                // The panel's own rectangle as a fraction of the screen, so the blurred picture
                // lines up with the town around it: 40 / 1280 = 0.03125 across and 560 / 1280 =
                // 0.4375 wide. Above and below the panel the margin is 48 alike, so the start in v
                // is the same from either edge. Moving or resizing the panel means changing these
                // too.
                raw.UvRect = new RectF(40 / 1280f, 48 / 720f, 560 / 1280f, 624 / 720f);
                var blur = frost.AddComponent<UIBlur>();
                blur.mUICamera = grabCamera;
                blur.iterations = 4;
                blur.blurSpread = 1.2f;
                var rim = kit.Picture(frost, "rim", "panel_inset", 0, 0, 560, 624);
                // Mostly transparent, so the inset picture gives the panel an edge without hiding
                // the blur.
                rim.Color = new Color(1, 1, 1, 0.35f);
                var ribbon = kit.Picture(frost, "ribbon", "title_ribbon", 120, -20, 320, 64);
                Kit.Label(
                    ribbon.Node,
                    "title",
                    "Rewards",
                    0,
                    8,
                    320,
                    38,
                    22,
                    TextLight,
                    TextAnchor.MiddleCenter,
                    FontStyle.Bold
                );

                string[] items = ["icon_gold", "icon_wood", "icon_food", "icon_iron"];
                string[] qualities = ["green", "blue", "purple", "orange"];
                Kit.Label(
                    frost,
                    "ready",
                    "Ready to collect",
                    40,
                    64,
                    480,
                    28,
                    20,
                    TextDark,
                    TextAnchor.MiddleLeft,
                    FontStyle.Bold
                );
                Kit.Label(
                    frost,
                    "locked",
                    "Unlocks at town level 8",
                    40,
                    212,
                    480,
                    28,
                    20,
                    TextDark,
                    TextAnchor.MiddleLeft,
                    FontStyle.Bold
                );
                // Cells stand at y 100 and 248, each row 36 below its caption. The first row is
                // left normal and the second is shown locked.
                for (int row = 0; row < 2; row++)
                for (int i = 0; i < 4; i++)
                {
                    var cell = kit.Picture(
                        frost,
                        "cell",
                        "item_cell_" + qualities[i],
                        40 + i * 120,
                        100 + row * 148,
                        96,
                        96
                    );
                    var icon = kit.Picture(cell.Node, "icon", items[i], 16, 14, 64, 64);
                    var count = Kit.Label(
                        cell.Node,
                        "count",
                        "x" + (i + 1) * 25,
                        8,
                        64,
                        80,
                        26,
                        18,
                        TextLight,
                        TextAnchor.MiddleRight,
                        FontStyle.Bold
                    );
                    count.Node.AddComponent<Outline>().EffectColor = Ink;
                    if (row == 1)
                    {
                        // The cell and its icon are separate pictures and each gets its own
                        // UIGray. The count is left as it is, and the lock is added last to lie on
                        // top in full colour.
                        cell.Node.AddComponent<UIGray>();
                        icon.Node.AddComponent<UIGray>();
                        kit.Picture(cell.Node, "lock", "lock_badge", 60, -8, 40, 40);
                    }
                }

                // Cards: the same picture plain and in the printed-card look.
                Kit.Label(
                    frost,
                    "cards",
                    "Hero cards",
                    40,
                    360,
                    480,
                    28,
                    20,
                    TextDark,
                    TextAnchor.MiddleLeft,
                    FontStyle.Bold
                );
                for (int i = 0; i < 2; i++)
                {
                    var card = kit.Picture(frost, "card", "panel_card", 72 + i * 224, 396, 192, 208);
                    var picture = Kit.At("picture", card.Node, 12, 12, 168, 148).AddComponent<RawImage>();
                    picture.Texture = kit.Art["start_bg"].Texture;
                    // Shows a crop of the start picture's texture, from 0.32 to 0.68 across and
                    // 0.22 to 0.62 in height. Both cards use the same crop, so only the effect on
                    // the second differs.
                    picture.UvRect = new RectF(0.32f, 0.22f, 0.36f, 0.4f);
                    if (i == 1)
                        picture.Node.AddComponent<UIStylizeCard>();
                    Kit.Label(
                        card.Node,
                        "name",
                        i == 0 ? "Plain" : "Stylised",
                        0,
                        164,
                        192,
                        32,
                        20,
                        TextDark,
                        TextAnchor.MiddleCenter,
                        FontStyle.Bold
                    );
                }

                // Sparks over a reward, drawn among the interface elements.
                var chest = kit.Window(kit.W.Root, "Chest", 760, 300, 400, 340);
                var glow = kit.Picture(chest, "glow", "soft_glow", 72, 40, 256, 256);
                glow.Color = new Color(1, 0.9f, 0.6f, 0.9f);
                kit.Picture(chest, "gift", "icon_gift_code", 136, 104, 128, 128);
                // Shares its centre with the pictures beneath it: the glow gives 72 + 128 = 200
                // and 40 + 128 = 168, the gift 136 + 64 and 104 + 64. The button is created
                // afterwards and so lies over the sparks.
                var sparks = Kit.Centred("sparks", chest, 200, 168, 10, 10);
                var system = sparks.AddComponent<ParticleSystem>();
                // Sizes and speeds are in interface units, hence the large numbers. At 36 a second
                // and a mean life of 1.6 s about 58 sparks are alive, just under the limit of 60.
                // The fixed seed makes each run draw the same sparks, and the page's 61 frames
                // last 2 s, the longest life, so the cloud has filled by the time of the picture.
                system.Settings = new ParticleSettings
                {
                    Looping = true,
                    Duration = 2,
                    StartLifetime = new MinMaxFloat(1.2f, 2f),
                    StartSpeed = new MinMaxFloat(40, 110),
                    StartSize = new MinMaxFloat(10, 26),
                    StartRotation = new MinMaxFloat(0, 360),
                    StartColor = new Color(1, 0.86f, 0.45f),
                    RateOverTime = 36,
                    Shape = EmitterShape.Sphere,
                    Radius = 40,
                    MaxParticles = 60,
                    AutoRandomSeed = false,
                    Seed = 11,
                    ColorOverLifetime = null,
                };
                system.Texture = kit.Art["soft_glow"].Texture;
                sparks.AddComponent<UIParticleSystem>();
                var button = kit.Picture(chest, "open", "btn_primary", 120, 256, 160, 64);
                Kit.Label(
                    button.Node,
                    "label",
                    "Open",
                    0,
                    0,
                    160,
                    58,
                    22,
                    TextLight,
                    TextAnchor.MiddleCenter,
                    FontStyle.Bold
                );
            },
            frames: 60
        );
        // Global shader textures outlive the page. They are cleared so that later drawing does not
        // reach for a texture that belonged to this one.
        Shader.SetGlobalTexture(UIBlur.kSourceTexture, null);
        Shader.SetGlobalTexture(UIBlur.kResultTexture, null);
    }

    // ---- the tutorial cover and a pop-in --------------------------------------------------------------------------

    [Fact]
    public void Guide()
    {
        Page(
            "widgets_guide",
            kit =>
            {
                // A lighter veil than on the other pages, because the guide's cover darkens the
                // whole screen once more.
                kit.Backdrop(0.1f);
                var window = kit.Window(kit.W.Root, "Daily rewards", 240, 120, 800, 440);
                var row = Kit.At("rewards", window, 72, 96, 656, 120);
                string[] icons = ["icon_gold", "icon_diamond", "icon_exp", "icon_food", "icon_stamina"];
                string[] qualities = ["white", "purple", "blue", "green", "orange"];
                for (int i = 0; i < icons.Length; i++)
                {
                    // Five slots of 112 at a step of 136 fill the row exactly: 4 x 136 + 112 =
                    // 656.
                    var slot = Kit.At("slot" + i, row, i * 136, 0, 112, 112);
                    // LayoutTween shows and hides the first child of each slot, so the cell, icon
                    // and day label are gathered under a single node to appear together.
                    var content = Kit.At("content", slot, 0, 0, 112, 112);
                    kit.Picture(content, "cell", "item_cell_" + qualities[i], 8, 8, 96, 96);
                    kit.Picture(content, "icon", icons[i], 24, 22, 64, 64);
                    Kit.Label(
                        content,
                        "day",
                        "Day " + (i + 1),
                        0,
                        104,
                        112,
                        24,
                        16,
                        TextDark,
                        TextAnchor.MiddleCenter,
                        FontStyle.Bold
                    );
                }
                // Added after the slots, so that it finds all five. The last one starts at about 4
                // x 0.3 = 1.2 s, and the page runs for 2 s, so the row is complete in the picture.
                var pop = row.AddComponent<LayoutTween>();
                pop.isPlayAudio = false;
                var button = kit.Picture(window, "claim", "btn_primary", 320, 312, 160, 64);
                Kit.Label(
                    button.Node,
                    "label",
                    "Claim",
                    0,
                    0,
                    160,
                    58,
                    22,
                    TextLight,
                    TextAnchor.MiddleCenter,
                    FontStyle.Bold
                );

                Kit.Label(
                    window,
                    "hint",
                    "Log in each day of the week for a bigger chest.",
                    72,
                    64,
                    656,
                    28,
                    18,
                    TextDark,
                    TextAnchor.MiddleCenter
                );
                Kit.Label(
                    window,
                    "week",
                    "Day 3 of 7",
                    176,
                    248,
                    120,
                    32,
                    18,
                    TextDark,
                    TextAnchor.MiddleLeft,
                    FontStyle.Bold
                );
                var frame = kit.Picture(window, "bar", "progress_frame", 304, 248, 320, 32);
                var area = Kit.At("area", frame.Node, 4, 4, 312, 24);
                var fill = kit.Picture(area, "fill", "progress_fill_green", 0, 0, 312, 24);
                fill.RectTransform.Stretch();
                var week = frame.Node.AddComponent<ProgressBar>();
                // No text rectangle is given: the label beside the bar says "Day 3 of 7", and its
                // numbers have to be kept in step with the two values below by hand.
                week.fillRect = fill.RectTransform;
                week.maxValue = 7;
                week.value = 3;

                // The guide: a dark cover with a hole over the button, its soft frame and a hint.
                var shade = Ink.WithAlpha(0.72f);
                // Built after the window so that it covers it, and centred so that hole positions
                // count from the middle of the screen.
                var cover = Kit.Centred("guide", kit.W.Root, 640, 360, 1280, 720);
                // The cover component is never handed these two pictures, so their names and their
                // place directly under the cover matter. They are moved by their centre, hence the
                // pivot, and share the cover's shade so that the soft edge blends into the dark.
                var round = kit.Picture(cover, "maskRound", "hole_round", 0, 0, 96, 96);
                round.Color = shade;
                round.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
                var square = kit.Picture(cover, "maskRectangle", "hole_rect", 0, 0, 96, 96);
                // Undoes the slicing Picture may have chosen, so the soft frame scales as a whole
                // with the hole.
                square.Type = ImageType.Simple;
                square.Color = shade;
                square.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
                var hole = cover.AddComponent<ImageWithHole>();
                hole.Color = shade;
                // The button's centre in the cover's space, whose origin is the screen's centre.
                var centre = new Vector2(0, 360 - (120 + 312 + 32));
                // The button is 160 by 64, so this leaves 4 around it. Its middle is at screen x
                // 240 + 320 + 80 = 640, the centre, and at y 120 + 312 + 32 = 464 from the top,
                // which gives (0, -104).
                hole.SetMaskRectangle(centre, new Vector2(168, 72));
                var tip = kit.Picture(cover, "tip", "tooltip", 712, 520, 400, 88);
                tip.RectTransform.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
                // Replaces the place passed to Picture, now counted from the cover's centre to the
                // tip's top-left corner. That corner is at x 736 and 360 + 150 = 510 from the top,
                // 14 below the button, which ends at 496.
                tip.RectTransform.AnchoredPosition = new Vector2(96, -150);
                Kit.Label(
                    tip.Node,
                    "hint",
                    "Tap Claim to collect today's reward.",
                    24,
                    8,
                    360,
                    56,
                    18,
                    TextDark,
                    TextAnchor.MiddleLeft
                );
            },
            frames: 60
        );
    }
}
