/*
 * Shows hero art on one page under the UI root so it can be checked by eye. Show creates the page
 * node and calls Fill, which derived pages steer by supplying Heroes or by replacing Fill. Filling
 * only starts asynchronous loads; each one raises _pending and its callback lowers it, and Show
 * waits for zero before a last pause. Hide gives back the model views and figures collected on the
 * way, then destroys the page and resets the shared fields.
 */
using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Text;
using Dustwell.Engine.UI;
using Dustwell.Game.Hero;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;

namespace Dustwell.Gallery.Hero;

/// <summary>
/// Every hero's looks side by side, eight heroes a page: head, icon and standing picture, the live model view and the
/// jointed figure (or a dash for heroes without one), so that a hero who is not known at a glance shows at once.
/// </summary>
public abstract class HeroArtGalleryPage : GalleryPage
{
    protected const string kArt = "Assets/Res/Art/HeroArt/";
    /// <summary>
    /// The one argument fills both places: fig_1101 gives Assets/Res/Figures/fig_1101/fig_1101.
    /// </summary>
    const string kFigures = "Assets/Res/Figures/{0}/{0}";
    /// <summary>
    /// Distance between column centres and also the width of a label, so neighbouring labels meet
    /// without overlapping.
    /// </summary>
    const float kColumn = 156;

    static readonly Color s_backdrop = new(0.93f, 0.86f, 0.72f);
    static readonly Color s_ink = new(0.18f, 0.11f, 0.07f);

    /// <summary>
    /// Handles from NewModelTexture, kept because DestroyModelTexture needs them in Hide.
    /// </summary>
    readonly List<uint> _modelViews = [];
    readonly List<Node> _figures = [];
    Node? _page;
    /// <summary>
    /// Loads begun but not yet answered. It is raised before each request, so a callback that runs
    /// at once is still counted correctly.
    /// </summary>
    int _pending;

    /// <summary>The eight heroes of the page, by config id.</summary>
    protected virtual int[] Heroes => [];

    /// <summary>Heroes that have a jointed figure; the others are shown by their model alone.</summary>
    static readonly HashSet<int> s_withFigure =
    [
        1101,
        1102,
        1103,
        1104,
        1105,
        1106,
        1201,
        1202,
        1203,
        1204,
        1301,
        1302,
        1303,
        1304,
        1306,
        1401,
        1402,
        1403,
        1404,
        1407,
    ];

    public override int Order => 40;

    public override IEnumerator<object?> Show()
    {
        yield return Wait.Until(() => UIManager.instance.GetUIRoot()?.Find("TipsNode") is not null);
        UIManager.instance.ClosePanel(UIPanelID.ReloginDlg);
        var root = UIManager.instance.GetUIRoot()!.Find("TipsNode")!;
        _page = UINode.Create("HeroArtGallery", root);
        _page.Rect().Stretch();
        _page.AddComponent<Image>().Color = s_backdrop;
        Fill();
        // A failed sprite or figure load also lowers the count, so a missing asset leaves a gap
        // instead of holding the page here. A new kind of load must do the same, or this wait does
        // not end.
        yield return Wait.Until(() => _pending == 0);
        // The model views draw on the frame after their characters arrive; the figures start their idle clip.
        yield return Wait.Seconds(1.5f);
        // Siblings added under TipsNode during the waits would otherwise come after the page.
        _page.SetAsLastSibling();
    }

    /// <summary>Lays out what the page shows: a column a hero.</summary>
    protected virtual void Fill()
    {
        // Heroes builds a new array on each read, so it is read once.
        var heroes = Heroes;
        // Columns are centred on zero: eight heroes run from -3.5 * 156 = -546 to 546, four from
        // -234 to 234. Dividing by 2f keeps the half that integer division would drop.
        for (int i = 0; i < heroes.Length; i++)
            Column(heroes[i], (i - (heroes.Length - 1) / 2f) * kColumn);
    }

    void Column(int cfgId, float x)
    {
        var id = cfgId.ToString(CultureInfo.InvariantCulture);
        Label(id, new Vector2(x, 340));
        Picture(kArt + "head_" + id + ".png", new Vector2(x - 38, 268), new Vector2(72, 72));
        Picture(kArt + "icon_" + id + ".png", new Vector2(x + 38, 268), new Vector2(72, 72));
        Picture(kArt + "body_" + id + ".png", new Vector2(x, 130), new Vector2(128, 192));
        var model = Cell("model_" + id, new Vector2(x, -70), new Vector2(160, 160));
        var raw = model.AddComponent<RawImage>();
        // Stays off until the model view reports back, so no empty texture shows meanwhile.
        raw.Enabled = false;
        _pending++;
        // The model id is the hero id with "10" in front: 1101 becomes 101101.
        _modelViews.Add(
            UIManager.instance.NewModelTexture(
                raw,
                int.Parse("10" + id, CultureInfo.InvariantCulture),
                _ =>
                {
                    raw.Enabled = true;
                    _pending--;
                }
            )
        );
        // Heroes outside the set, such as 1107, return here before a figure load is counted.
        if (!s_withFigure.Contains(cfgId))
        {
            Label("-", new Vector2(x, -260));
            return;
        }
        // A holder of no size serves as a bare anchor point: the figure sits at its local origin.
        var holder = Cell("figure_" + id, new Vector2(x, -350), new Vector2(0, 0));
        _pending++;
        ObjectBase.loader.SpawnObjectAsync(
            string.Format(CultureInfo.InvariantCulture, kFigures, "fig_" + id),
            figure =>
            {
                // Lowered before the checks, so that a failed or late figure counts as answered
                // too.
                _pending--;
                // The holder may have been destroyed while the figure was loading; only a figure
                // that found its holder returns true and is recorded for Hide.
                if (figure is null || !holder.IsAlive())
                    return false;
                figure.SetParent(holder, worldPositionStays: false);
                figure.LocalScale = new Vector3(0.3f, 0.3f, 1);
                figure.LocalPosition = Vector3.Zero;
                _figures.Add(figure);
                return true;
            },
            usePool: false
        );
    }

    Node Cell(string name, Vector2 at, Vector2 size)
    {
        // The parent is _page, so cells can be made only after Show has created it.
        var node = UINode.Create(name, _page);
        var rect = node.Rect();
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
        return node;
    }

    protected void Picture(string path, Vector2 at, Vector2 size)
    {
        var node = Cell(Path.GetFileNameWithoutExtension(path), at, size);
        var image = node.AddComponent<Image>();
        // Enabled only once a sprite has arrived; a missing file leaves an empty place, not a
        // blank box.
        image.Enabled = false;
        _pending++;
        ObjectBase.loader.LoadAssetAsync<Sprite>(
            path,
            sprite =>
            {
                _pending--;
                if (sprite is null || !image.IsAlive())
                    return;
                image.Sprite = sprite;
                image.Enabled = true;
            }
        );
    }

    protected void Label(string value, Vector2 at)
    {
        var node = Cell("label", at, new Vector2(kColumn, 28));
        var text = node.AddComponent<Text>();
        text.Value = value;
        text.FontSize = 20;
        text.Color = s_ink;
        text.Alignment = TextAnchor.MiddleCenter;
    }

    public override void Hide()
    {
        foreach (var id in _modelViews)
            UIManager.instance.DestroyModelTexture(id);
        _modelViews.Clear();
        // Figures go back to the loader before the page is destroyed, because they hang below it
        // and would be destroyed with it.
        foreach (var figure in _figures)
            if (figure.IsAlive())
                ObjectBase.loader.DespawnObject(figure);
        _figures.Clear();
        if (_page.IsAlive())
            Node.Destroy(_page);
        _page = null;
        _pending = 0;
    }
}

/// <summary>The Lawful heroes.</summary>
public sealed class HeroArtLawfulGalleryPage : HeroArtGalleryPage
{
    public override string Name => "HeroArt_1_Lawful";

    protected override int[] Heroes => [1101, 1102, 1103, 1104, 1105, 1106, 1107, 1108];
}

/// <summary>The Pioneer heroes.</summary>
public sealed class HeroArtPioneerGalleryPage : HeroArtGalleryPage
{
    public override string Name => "HeroArt_2_Pioneer";

    protected override int[] Heroes => [1201, 1202, 1203, 1204];
}

/// <summary>The Neutral heroes.</summary>
public sealed class HeroArtNeutralGalleryPage : HeroArtGalleryPage
{
    public override string Name => "HeroArt_3_Neutral";

    /// <summary>
    /// 1305, 1307 and 1308 have no entry in s_withFigure and get a dash.
    /// </summary>
    protected override int[] Heroes => [1301, 1302, 1303, 1304, 1305, 1306, 1307, 1308];
}

/// <summary>The Chaotic heroes.</summary>
public sealed class HeroArtChaoticGalleryPage : HeroArtGalleryPage
{
    public override string Name => "HeroArt_4_Chaotic";

    protected override int[] Heroes => [1401, 1402, 1403, 1404, 1405, 1406, 1407, 1408];
}

/// <summary>The pictures of the hero panels: card frames and backgrounds, head and guide backgrounds, stars and icons.</summary>
public sealed class HeroArtPicturesGalleryPage : HeroArtGalleryPage
{
    public override string Name => "HeroArt_pictures";

    static readonly string[] s_frames =
    [
        "green03",
        "blue04",
        "blue05",
        "blue06",
        "purple04",
        "purple05",
        "purple06",
        "purple10",
        "gold05",
        "gold06",
        "gold10",
    ];

    /// <summary>
    /// Replaces the hero columns entirely, so Heroes stays empty here; Picture still counts each
    /// load for Show.
    /// </summary>
    protected override void Fill()
    {
        Row(s_frames.Select(f => "img_card_frame_" + f), 290, new Vector2(88, 120), 100);
        Row(
            [
                .. Enumerable.Range(1, 4).Select(q => $"bg_card{q:00}"),
                .. Enumerable.Range(1, 4).Select(q => $"bg_hero_guide{q:00}"),
                .. Enumerable.Range(1, 4).Select(q => $"img_hero_guide{q:00}"),
            ],
            150,
            new Vector2(80, 116),
            92
        );
        // 22 names at a step of 54 reach from -567 to 567.
        Row(
            [
                .. Enumerable.Range(1, 5).Select(q => $"bg_hero_frame{q:00}"),
                "img_hero_headNormal01",
                .. Enumerable.Range(1, 3).Select(n => $"img_hero_star{n:00}"),
                .. Enumerable.Range(1, 4).Select(c => $"camp_{c}"),
                .. Enumerable.Range(1, 4).Select(c => $"camp_circle_{c}"),
                .. Enumerable.Range(1, 5).Select(j => $"job_{j}"),
            ],
            30,
            new Vector2(48, 48),
            54
        );
        Row(
            [
                .. Enumerable.Range(1, 6).Select(r => $"role_{r}"),
                .. Enumerable.Range(1, 3).Select(r => $"range_{r}"),
                .. Enumerable.Range(1, 8).Select(n => $"nature_nt{n:00}"),
                .. Enumerable.Range(1, 4).Select(n => $"skill_at{n:00}"),
            ],
            -40,
            new Vector2(48, 48),
            54
        );
        Row(Enumerable.Range(1, 12).Select(n => $"skill_ps{n:00}"), -110, new Vector2(56, 56), 62);
        // Prefixes of the skill names, one row each: 11 gives skill_sk1101 to skill_sk1108. The
        // rows lie at -180, -242 and -304. The lambda captures i, which is sound because Row runs
        // the query before i moves on.
        int[] camps = [11, 13, 14];
        for (int i = 0; i < camps.Length; i++)
            Row(
                Enumerable.Range(1, 8).Select(n => $"skill_sk{camps[i]}{n:00}"),
                -180 - i * 62,
                new Vector2(56, 56),
                62
            );
    }

    void Row(IEnumerable<string> names, float y, Vector2 size, float step)
    {
        // Runs the query once, as both the count and the items are needed.
        var list = names.ToList();
        // Centres the row: twelve names at a step of 92 start at -506, a single name at zero.
        float x0 = -(list.Count - 1) * step / 2;
        for (int i = 0; i < list.Count; i++)
            Picture(kArt + list[i] + ".png", new Vector2(x0 + i * step, y), size);
    }
}
