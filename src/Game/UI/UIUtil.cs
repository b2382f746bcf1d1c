using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Input;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.UI;

/// <summary>
/// The interface helpers that panels of every feature share: floating prompts and confirmation dialogs (both queue),
/// short number text, greying, effects and followers on elements, list entries, colour tags, deferred layout, taps on
/// the player's behalf, player heads, stage names and the camp counts of a formation.
/// </summary>
public static partial class UIUtil
{
    public const long kKilo = 1000;
    public const long kMillion = 1000000;
    public const long kBillion = 1000000000;

    public const string kUserAvatarTable = "Assets/Config/User/UserAvatar.asset";
    public const string kHeroTable = "Assets/Config/Hero/Hero.asset";
    public const string kHeroCampTable = "Assets/Config/Hero/HeroCamp.asset";
    public const string kMapInfoTable = "Assets/Config/BigMap/MapInfo.asset";
    public const string kDefaultAvatar = "A01";

    /// <summary>The tint of a greyed element.</summary>
    public static readonly Color grayColor = new(0.5f, 0.5f, 0.5f, 1f);
    static readonly List<RaycastResult> s_hits = [];

    /// <summary>
    /// Shows what a player typed (a name, a guild's name, a line of theirs) as typed: its tags are not read as markup,
    /// so that nobody colours, enlarges or hides text on another player's screen.
    /// </summary>
    public static void SetTyped(Text? text, string value)
    {
        if (text is null)
            return;
        text.RichText = false;
        text.Value = value;
    }

    // ---- prompts --------------------------------------------------------------------------------------------------

    /// <summary>A floating prompt of one text; an empty text shows nothing.</summary>
    public static void NewPromptMsg(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return;
        AddMultiplePromptMsg(PromptMsg(text));
    }

    /// <summary>A floating prompt with the icon of a resource or item between two texts.</summary>
    public static void NewPromptMultiImgMsg(string baseRes, string text1, string text2) =>
        AddMultiplePromptMsg(PromptMultiImgMsg(baseRes, text1, text2));

    /// <summary>A floating prompt of an item gained, with its cell and name.</summary>
    public static void NewItemGainTips(string cfgId, int cnt) => AddMultiplePromptMsg(ItemGainTips(cfgId, cnt));

    public static PromptMsg PromptMsg(string text) => new() { promptType = PromptType.NormalText, firstText = text };

    public static PromptMsg PromptMultiImgMsg(string baseRes, string text1, string text2) =>
        new()
        {
            promptType = PromptType.MultiImgText,
            baseRes = baseRes,
            firstText = text1,
            secondText = text2,
        };

    public static PromptMsg ItemGainTips(string cfgId, int cnt) =>
        new()
        {
            promptType = PromptType.GainItem,
            itemCfgId = cfgId,
            itemCnt = cnt,
        };

    /// <summary>Up to four messages rising together as one batch; batches follow one another.</summary>
    public static void AddMultiplePromptMsg(
        PromptMsg? msg1,
        PromptMsg? msg2 = null,
        PromptMsg? msg3 = null,
        PromptMsg? msg4 = null
    )
    {
        var batch = new List<PromptMsg>(4);
        foreach (var msg in (ReadOnlySpan<PromptMsg?>)[msg1, msg2, msg3, msg4])
            if (msg is not null)
                batch.Add(msg);
        if (batch.Count == 0)
            return;
        UIManager.instance.ShowPanel<PnlMultiplePromptMsgLogic>(UIPanelID.MultiplePromptMsg)?.AddMsgs(batch);
    }

    // ---- dialogs --------------------------------------------------------------------------------------------------

    /// <summary>Queues a confirmation dialog; one is on screen at a time, the next when it is answered.</summary>
    public static void NewConfirmDlg(ConfirmDlg dlg) =>
        UIManager.instance.ShowPanel<PnlConfirmDlgLogic>(UIPanelID.ConfirmDlg)?.AddConfirmDlg(dlg);

    /// <summary>The dialog offered when diamonds are short: no, or yes to the diamond shop.</summary>
    public static void DiamondNotEnough()
    {
        var text = Localization.instance;
        NewConfirmDlg(
            new ConfirmDlg
            {
                contentStr = text.GetValue("diamondJumpTips"),
                leftBtnStr = text.GetValue("no"),
                rightBtnStr = text.GetValue("yes"),
                onRightBtn = static () =>
                    UIManager
                        .instance.ShowPanel<Shop.PnlRechargeDiamondLogic>(UIPanelID.RechargeDiamond)
                        ?.SetShowType(Shop.PnlRechargeDiamondLogic.kShopPage),
            }
        );
    }

    // ---- numbers and colours ----------------------------------------------------------------------------------------

    /// <summary>
    /// A short text of a number: unchanged below 100000, else thousands ("K") up to 9999999, millions ("M") up to
    /// 9999999999, and billions ("B") above, each cut towards zero.
    /// </summary>
    public static string ConvertNum(long num)
    {
        var inv = CultureInfo.InvariantCulture;
        if (num < 100000)
            return num.ToString(inv);
        if (num <= 9999999)
            return (num / kKilo).ToString(inv) + "K";
        if (num <= 9999999999)
            return (num / kMillion).ToString(inv) + "M";
        return (num / kBillion).ToString(inv) + "B";
    }

    [GeneratedRegex("<color.*?>", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex ColorTag();

    /// <summary>Every opening colour tag of the markup becomes one of the given colour.</summary>
    public static string ReplaceColor(string source, string color) =>
        ColorTag().Replace(source, "<color=" + color + ">");

    /// <summary>Every active image at or below a node goes grey or back to white; texts too unless ignored.</summary>
    public static void SwitchGrayEffect(Node? node, bool isShowGray, bool ignoreText)
    {
        if (!node.IsAlive())
            return;
        var color = isShowGray ? grayColor : Color.White;
        foreach (var image in node.GetComponentsInChildren<Image>())
            if (image.IsActiveAndEnabled)
                image.Color = color;
        if (ignoreText)
            return;
        foreach (var text in node.GetComponentsInChildren<Text>())
            if (text.IsActiveAndEnabled)
                text.Color = color;
    }

    // ---- elements ---------------------------------------------------------------------------------------------------

    /// <summary>
    /// Makes exactly <paramref name="showNum"/> entries visible, adding copies of the template under its parent as
    /// needed; entries past the count are hidden, never destroyed. Returns the list (a new one when none is given).
    /// </summary>
    public static List<Node> CreateShowItem(Node template, List<Node>? list, int showNum)
    {
        list ??= [];
        int n = list.Count;
        for (int i = 0; i < Math.Max(n, showNum); i++)
        {
            if (i >= n)
                list.Add(Node.Instantiate(template, template.Parent));
            list[i].SetActive(i < showNum);
        }
        return list;
    }

    /// <summary>Pins an interface element over a world node, in the main canvas, optionally scaled by the camera height.</summary>
    public static UIFollow FollowObject(Node target, Node followTran, bool followScale)
    {
        var follow = target.GetOrAddComponent<UIFollow>();
        follow.mainCanvas = UIManager.instance.GetMainCanvas()?.NodeOrNull;
        follow.mainCamera = AppContext.instance.mainCamera;
        follow.uiCamera = UIManager.instance.GetUICamera();
        follow.followTran = followTran;
        follow.followScale = followScale;
        return follow;
    }

    /// <summary>
    /// An effect on the interface layer under a node, started for <paramref name="times"/> plays (0: it stays until
    /// the caller releases it).
    /// </summary>
    public static Effect CreateUIEffect(Node parent, string path, int times)
    {
        var effect = new Effect(path);
        effect.SetLayer(Layers.UI);
        effect.SetParent(parent, worldPositionStays: false);
        effect.SetScale(Vector3.One);
        effect.rootObject.LocalPosition = Vector3.Zero;
        effect.Play(times);
        return effect;
    }

    /// <summary>
    /// Gives a frame the height its scrolled content needs, with what stands above and below that content, but never
    /// less than <paramref name="least"/> nor more than <paramref name="most"/>: a short text is not left in a tall,
    /// empty box, and a long one scrolls in the tallest.
    /// </summary>
    public static void FitToContent(RectTransform frame, RectTransform content, float around, float least, float most)
    {
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        FitToHeight(frame, content.Rect.Height, around, least, most);
    }

    /// <summary>As <see cref="FitToContent"/>, for content whose height is already known.</summary>
    public static void FitToHeight(RectTransform frame, float content, float around, float least, float most)
    {
        float height = Math.Clamp(content + around, least, Math.Max(least, most));
        frame.SizeDelta = frame.SizeDelta with { Y = height };
    }

    /// <summary>
    /// The height a frame's template gave it, taken the first time the panel fits the frame to what it holds: the
    /// most that fitting gives it afterwards.
    /// </summary>
    public struct TemplateHeight
    {
        float _height;

        public float Of(RectTransform frame) => _height != 0 ? _height : _height = frame.SizeDelta.Y;
    }

    /// <summary>Rebuilds a rectangle's layout at the end of this frame, if it still exists then.</summary>
    public static void RebuildLayout(RectTransform? rect)
    {
        if (!rect.IsAlive())
            return;
        EndOfFrameLayouts.Add(rect!);
    }

    /// <summary>
    /// The rectangles waiting for their layout at the end of the frame, in the order asked, each once: one pass of
    /// the frame loop's own, so that asking (a list cell does on every rebind) makes no garbage.
    /// </summary>
    sealed class EndOfFrameLayouts : IFrameSystem
    {
        static EndOfFrameLayouts? s_current;
        static World? s_world;

        readonly List<RectTransform> _pending = [];
        readonly List<RectTransform> _running = [];

        public int Order => 0;

        public static void Add(RectTransform rect)
        {
            var world = World.Current;
            if (s_current is null || !ReferenceEquals(s_world, world))
            {
                s_current = new EndOfFrameLayouts();
                s_world = world;
                world.AddSystem(s_current);
            }
            if (!s_current._pending.Contains(rect))
                s_current._pending.Add(rect);
        }

        public void Run(FramePoint point)
        {
            if (point != FramePoint.EndOfFrame || _pending.Count == 0)
                return;
            // Layouts asked for while these are rebuilt wait for the next frame's end, as a new wait would.
            _running.AddRange(_pending);
            _pending.Clear();
            foreach (var rect in _running)
                if (rect.IsAlive())
                    LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
            _running.Clear();
        }
    }

    /// <summary>
    /// Taps on the player's behalf at the pointer's position: the first interface element under it that is not
    /// <paramref name="ignore"/> gets its tap handler, press and release, button click, toggle click and press tween.
    /// A tap passed on by an element that passes taps on itself skips every element passing this tap on, so that two
    /// such layers over each other hand it down to what lies below them instead of back and forth without end.
    /// </summary>
    public static void ClickMousePos(Node? ignore = null)
    {
        var events = EventSystem.Current;
        var results = s_hits;
        results.Clear();
        if (events is null)
            return;
        var position =
            events.GetPointer(0)?.Position ?? World.Current.GetSystem<InputState>()?.PointerPosition ?? Vector2.Zero;
        events.RaycastAll(position, results);
        Node? picked = null;
        foreach (var hit in results)
            if (hit.Node != ignore && !s_passingOn.Contains(hit.Node))
            {
                picked = hit.Node;
                break;
            }
        if (!picked.IsAlive())
            return;
        if (ignore is not null)
            s_passingOn.Add(ignore);
        try
        {
            Press(picked);
        }
        finally
        {
            if (ignore is not null)
                s_passingOn.RemoveAt(s_passingOn.Count - 1);
        }
    }

    /// <summary>The elements passing the tap under way on, outermost first.</summary>
    static readonly List<Node> s_passingOn = [];

    static void Press(Node picked)
    {
        var data = new PointerEventData(0) { PointerPress = picked };
        if (picked.GetComponent<UIEventHandler>() is { } handler)
        {
            handler.InvokeOnClick();
            handler.InvokeOnPointerDown();
            handler.InvokeOnPointerUp();
        }
        picked.GetComponent<Button>()?.OnClick.Invoke();
        picked.GetComponent<Toggle>()?.OnPointerClick(data);
        foreach (var c in picked.Components)
            if (c is IPanelTween && c is IPointerDownHandler down && c is IPointerUpHandler up)
            {
                down.OnPointerDown(data);
                up.OnPointerUp(data);
                break;
            }
    }

    // ---- heads, stages, camps -------------------------------------------------------------------------------------------

    /// <summary>
    /// Shows a player's avatar in the image of <paramref name="head"/>: the hero icon of the avatar's row, avatar "A01"
    /// when the id is empty or unknown. The picture arrives through the calling panel's own loader.
    /// </summary>
    public static void UpdatePlayerHead(Action<string, Action<Sprite?>> loadAssetAsync, Node? head, string? headId)
    {
        if (PlayerHeadPath(headId) is not { } path)
            return;
        loadAssetAsync(
            path,
            sprite =>
            {
                if (head.IsAlive() && head.GetComponent<Image>() is { } image)
                    image.Sprite = sprite;
            }
        );
    }

    /// <summary>The picture of a player's avatar: the hero icon of the avatar's row ("A01" for an empty or unknown id).</summary>
    public static string? PlayerHeadPath(string? headId)
    {
        var config = AppContext.instance.configMgr;
        var avatars = config.LoadConfig(kUserAvatarTable);
        if (string.IsNullOrEmpty(headId) || avatars?.Item(headId) is null)
            headId = kDefaultAvatar;
        if (avatars?.Item(headId, "heroCfgId") is not int heroId)
            return null;
        return config.LoadConfig(kHeroTable)?.Item(heroId, "icon_path") is string path && path.Length > 0 ? path : null;
    }

    /// <summary>
    /// The name of a stage with its difficulty ("stage01" to "stage04" formatted with the node's name); -1 means the
    /// player's current place on the map.
    /// </summary>
    public static string GetStageName(int stage)
    {
        var map = AppContext.instance.dataMgr.GetData<WorldMap.BigMapData>();
        int difficulty = (int)(stage == -1 ? map.GetCurDifficultyType() : WorldMap.BigMapData.GetDifficultyType(stage));
        int node = stage == -1 ? map.GetPositionId() : stage;
        var nameKey = AppContext.instance.configMgr.LoadConfig(kMapInfoTable)?.Item(node, "nameKey") as string;
        var text = Localization.instance;
        string name = text.GetValue(nameKey);
        string key = difficulty switch
        {
            1 => "stage01",
            2 => "stage02",
            3 => "stage03",
            _ => "stage04",
        };
        return FormatText(text.GetValue(key), name);
    }

    /// <summary>A localized format text filled in; one whose placeholders do not fit is shown unfilled.</summary>
    public static string FormatText(string format, params object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            Log.Warning($"The text \"{format}\" does not fit its {args.Length} values");
            return format;
        }
    }

    /// <summary>
    /// The camp figures of a formation, one camp id a hero: [0] the largest count of a type-1 camp, [1] the type-2
    /// count, [2] the type-3 count, [3] 1 for a set of three plus a pair, [4] the mixed-camp bonus (4 or 5, else 0).
    /// </summary>
    public static int[] GetCampCount(IReadOnlyList<int>? campIds)
    {
        var r = new int[5];
        if (campIds is null || campIds.Count == 0)
            return r;
        var counts = new OrderedDictionary<int, int>();
        foreach (var id in campIds)
            counts[id] = counts.GetValueOrDefault(id) + 1;
        var camps = AppContext.instance.configMgr.LoadConfig(kHeroCampTable);
        int bestCamp = 0;
        bool hasBest = false;
        foreach (var (camp, count) in counts)
        {
            int type = camps?.Item(camp, "camp_type") is int t ? t : 0;
            switch (type)
            {
                case 1 when !hasBest || count > r[0]:
                    r[0] = count;
                    bestCamp = camp;
                    hasBest = true;
                    break;
                case 2:
                    r[1] = count;
                    break;
                case 3:
                    r[2] = count;
                    break;
            }
        }
        foreach (var (camp, count) in counts)
            if (
                camp != bestCamp
                && count == 2
                && (camps?.Item(camp, "camp_type") is int t && t == 1)
                && r[0] + r[1] == 3
            )
            {
                r[3] = 1;
                break;
            }
        int distinct = counts.Count;
        if (r[2] == 1 && r[1] == 0 && distinct == 5)
            r[4] = 5;
        else if (r[2] == 0 && r[1] == 1 && distinct == 5)
            r[4] = 4;
        else if (r[2] == 0 && r[1] == 0 && distinct == 4)
            r[4] = 4;
        return r;
    }

    /// <summary>
    /// Lights the five camp-buff slots under <paramref name="parent"/> for a formation and reports the new figures;
    /// the result says whether the display should play its change animation.
    /// </summary>
    public static bool UpdateBuffIcon(
        Node parent,
        IReadOnlyList<int>? campIds,
        int lastNormalCount,
        int lastDarkCount,
        int lastMultifyCount,
        ref int normalCount,
        ref int darkCount,
        ref int multifyCount
    )
    {
        var r = GetCampCount(campIds);
        normalCount = r[0] + r[1];
        darkCount = r[2];
        multifyCount = r[4];
        bool pair = r[3] == 1;
        const string kNormal = "imageNormal",
            kNormal2 = "imageNormal2",
            kBlack = "imageBlack";
        void Light(int slot, string child)
        {
            if (slot >= 0 && slot < parent.ChildCount && parent.GetChild(slot).Find(child) is { } n)
                n.SetActive(true);
        }
        for (int i = 0; i < parent.ChildCount && i < 5; i++)
        {
            var slot = parent.GetChild(i);
            slot.Find(kNormal)?.SetActive(false);
            slot.Find(kBlack)?.SetActive(false);
            slot.Find(kNormal2)?.SetActive(false);
        }
        bool lit;
        if (normalCount is 3 or 5)
        {
            for (int i = 0; i < normalCount; i++)
                Light(i, kNormal);
            for (int i = normalCount; i < normalCount + darkCount; i++)
                Light(i, kBlack);
            lit = true;
            if (pair)
            {
                Light(3, kNormal2);
                Light(4, kNormal2);
                return true;
            }
        }
        else if (normalCount == 4)
        {
            for (int i = 1; i <= 4; i++)
                Light(i, kNormal);
            if (darkCount == 1)
                Light(0, kBlack);
            lit = true;
        }
        else if (multifyCount > 3)
        {
            for (int i = 1; i <= 4; i++)
                Light(i, kNormal2);
            if (multifyCount == 5)
                Light(0, kBlack);
            lit = true;
        }
        else
        {
            lit = false;
            if (normalCount < 3)
            {
                if (darkCount is 1 or 3 or 5)
                {
                    for (int i = 0; i < darkCount; i++)
                        Light(i, kBlack);
                    lit = true;
                }
                else if (darkCount is 2 or 4)
                {
                    for (int i = 1; i <= darkCount; i++)
                        Light(i, kBlack);
                    lit = true;
                }
            }
        }
        if (multifyCount >= 4 && (lastMultifyCount < 4 || darkCount != lastDarkCount))
            return true;
        if (darkCount != lastDarkCount)
            return lit;
        if (normalCount == lastNormalCount)
            return false;
        if (lastNormalCount <= 2 && normalCount <= 2)
            return false;
        return lit;
    }
}

/// <summary>The platform's file dialog; a desktop build offers none to the game.</summary>
public static class SystemDialog
{
    public static string? ShowOpenFileDialog(string filter)
    {
        _ = filter;
        return null;
    }
}
