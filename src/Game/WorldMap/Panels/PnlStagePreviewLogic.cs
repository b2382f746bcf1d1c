/*
 * Fills and positions a preview card in one of two forms: a short one with the idle output only,
 * or a full one that adds the unlocked buildings. SetData stores the stage, the node to follow and
 * the form; OnShow starts a repeating timer that calls UpdatePos. Both call Refresh, which does
 * nothing until the view exists, so the two may come in either order. Refresh chooses
 * RefreshUnlock or RefreshLock, which read the config tables and share Amounts and UpdateProduct.
 * Hiding stops the timer.
 */
using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.WorldMap;

/// <summary>
/// The floating card of one round node: the idle output the stage yields and, while it is not passed, the buildings
/// and levels its rounds unlock. It follows its node on screen, 80 units above it; a tap on its background closes it.
/// </summary>
public sealed class PnlStagePreviewLogic : UIBase<PnlStagePreviewView>
{
    public const string kTemplate = "Assets/Res/UI/WorldMap/PnlStagePreview";
    public const string kGuajiRoundTable = "Assets/Config/Guaji/GuajiRound.asset";
    /// <summary>
    /// The interval given to the timer that runs UpdatePos.
    /// </summary>
    public const float kFollowRate = 0.01f;
    public const float kAbove = 80;

    int _stageId;
    /// <summary>
    /// The node the card follows; once it is null or destroyed, UpdatePos leaves the card where it
    /// is.
    /// </summary>
    Node? _stageTrans;
    /// <summary>
    /// Chooses the form: true for the short card, false for the full one. It is the caller's word
    /// and is not checked here.
    /// </summary>
    bool _passed;
    /// <summary>
    /// True when the node already lies in interface space, so its position is used without going
    /// through the main camera.
    /// </summary>
    bool _isUICamera;
    uint _updateTimer;

    public int stageId => _stageId;

    public bool passed => _passed;

    /// <summary>
    /// A timer id of 0 stands for no timer.
    /// </summary>
    public bool isFollowing => _updateTimer != 0;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.negoBg, Close);
    }

    /// <summary>May come before the template: stored, and the show fills the card. The difficulty changes nothing.</summary>
    public void SetData(int stageId, Node? trans, bool passed, DifficultyType difficultyType, bool isUICamera)
    {
        _stageId = stageId;
        _stageTrans = trans;
        _passed = passed;
        _isUICamera = isUICamera;
        Refresh();
    }

    public override void OnShow(bool show)
    {
        if (!show)
        {
            RemoveTimer(ref _updateTimer);
            return;
        }
        // Outside the map scene the card closes itself before a timer is started.
        if (AppContext.instance.sceneMgr.curScene is not BigMapScene)
        {
            Close();
            return;
        }
        // A second showing without a hide in between would otherwise leave the first timer running
        // with its id lost.
        RemoveTimer(ref _updateTimer);
        _updateTimer = AddTimer(kFollowRate, UpdatePos);
        Refresh();
    }

    public void Refresh()
    {
        if (!hasView)
            return;
        view.negoView.SetActive(!_passed);
        view.negoViewShort.SetActive(_passed);
        // The names follow the stage, not the card: RefreshUnlock fills the short card,
        // RefreshLock the full one.
        if (_passed)
            RefreshUnlock();
        else
            RefreshLock();
    }

    static ExcelConfigData? Table(string path) => AppContext.instance.configMgr.LoadConfig(path);

    /// <summary>The four idle amounts of the node's last round: food, gold, gun oil, promotion.</summary>
    public static int[] Amounts(int stageId)
    {
        // The path is stage, last round, guajiConstant, output row: with rounds 11, 12 and 13 only
        // round 13 counts. A missing row or column gives 0, so there are always four amounts, as
        // UpdateProduct needs.
        var rounds = Table(UIUtil.kMapInfoTable)?.Item(stageId, "rounds") as int[] ?? [];
        int last = rounds.Length > 0 ? rounds[^1] : 0;
        var g = Table(BigMapMgr.kRoundTable)?.Item(last, "guajiConstant");
        var row = g is null ? null : Table(kGuajiRoundTable)?.Item(g);
        return
        [
            .. new[]
            {
                "foodOutputPreview",
                "goldOutputPreview",
                "gunoilOutputPreview",
                "promotionOutputPreview",
            }.Select(c => row?.GetValueOrDefault(c) as int? ?? 0),
        ];
    }

    string Title() => UIUtil.FormatText(Localization.instance.GetValue("stage"), UIUtil.GetStageName(_stageId));

    void RefreshUnlock()
    {
        // A stage id missing from the table leaves the card's texts as they were.
        if (Table(UIUtil.kMapInfoTable)?.Item(_stageId) is null)
            return;
        UpdatePos();
        // The chart opens the short card for any open stage; only a stage really passed is called cleared.
        view.textTitleShort.Value = AppContext.instance.dataMgr.GetData<BigMapData>().IsCurNodePassed(_stageId)
            ? Title() + " (" + Localization.instance.GetValue("stagecleared") + ")"
            : Title();
        UpdateProduct(Amounts(_stageId));
        // Comes last, because the title and the lines switched on or off change the size of the
        // card.
        UIUtil.RebuildLayout(view.negoViewShort.GetComponent<RectTransform>());
    }

    void RefreshLock()
    {
        if (Table(UIUtil.kMapInfoTable)?.Item(_stageId) is not { } row)
            return;
        UpdatePos();
        view.textTitle.Value = Title();
        // A row without rounds gives an empty list, and UpdatePics then hides the unlock section.
        UpdatePics(UnlockIds(row.GetValueOrDefault("rounds") as int[] ?? []));
        UpdateProduct(Amounts(_stageId));
        UIUtil.RebuildLayout(view.negoView.GetComponent<RectTransform>());
    }

    /// <summary>What the rounds unlock, in order of first appearance, each upgrade id once.</summary>
    public static List<int> UnlockIds(int[] rounds)
    {
        var buildings = AppContext.instance.dataMgr.GetData<BuildingData>();
        // If one round unlocks 101 and 201 and the next 201 and 302, the result is 101, 201, 302.
        var ids = new List<int>();
        foreach (int round in rounds)
        foreach (int id in buildings.GetSortUnlockBuilds(round))
            if (!ids.Contains(id))
                ids.Add(id);
        return ids;
    }

    void UpdateProduct(int[] amounts)
    {
        var v = view;
        // The four arrays must keep the order of Amounts, since one index picks the amount, its
        // line and its text. Both cards are filled, whichever is showing.
        Node?[] full = [v.negoFood, v.negoGold, v.negoGunoil, v.negoPromotion];
        Node?[] brief = [v.negoFoodShort, v.negoGoldShort, v.negoGunoilShort, v.negoPromotionShort];
        Text?[] fullText = [v.textFood, v.textGold, v.textGunoil, v.textPromotion];
        Text?[] briefText = [v.textFoodShort, v.textGoldShort, v.textGunoilShort, v.textPromotionShort];
        string format = Localization.instance.GetValue("stageProduct");
        for (int i = 0; i < 4; i++)
        {
            // An output of 0 hides its line.
            bool on = amounts[i] != 0;
            full[i]?.SetActive(on);
            brief[i]?.SetActive(on);
            string text = UIUtil.FormatText(format, UIUtil.ConvertNum(amounts[i]));
            if (fullText[i] is { } a)
                a.Value = text;
            if (briefText[i] is { } b)
                b.Value = text;
        }
    }

    /// <summary>One slot an unlock, as many as the card holds.</summary>
    void UpdatePics(List<int> ids)
    {
        var v = view;
        if (ids.Count == 0 || _passed || v.negounlockeds is not { } slots)
        {
            v.nego_Unlocked?.SetActive(false);
            return;
        }
        v.nego_Unlocked?.SetActive(true);
        // The stage shown before may have lit more slots, so all go dark before the needed ones
        // are lit.
        for (int i = 0; i < slots.ChildCount; i++)
            slots.GetChild(i).SetActive(false);
        var upgrades = Table(BuildingData.kBuildingUpgrade);
        var info = Table(BigMapMgr.kBuildingInfoTable);
        var text = Localization.instance;
        // Ids beyond the number of slots are not drawn.
        for (int i = 0; i < ids.Count && i < slots.ChildCount; i++)
        {
            int id = ids[i];
            var slot = slots.GetChild(i);
            slot.SetActive(true);
            // An upgrade id holds the building and, in its last two digits, the level: 1203 is
            // building 12 at level 3. Level 1 is shown as new instead of by number.
            int level = id % 100;
            if (upgrades?.Item(id, "img") is string[] { Length: > 0 } img)
            {
                var image = slot.Find("imageUnlocked")?.GetComponent<Image>();
                LoadAssetAsync<Sprite>(
                    BuildingPanels.BuildingPanelUtil.ArtPath(
                        BuildingPanels.BuildingPanelUtil.kBuildingPicFolder + img[0]
                    ),
                    sprite =>
                    {
                        // The slot's image may be missing, or gone by the time the sprite is
                        // loaded.
                        if (image.IsAlive())
                            image.Sprite = sprite;
                    }
                );
            }
            if (slot.Find("level")?.GetComponent<Text>() is { } lv)
            {
                lv.NodeOrNull?.SetActive(true);
                lv.Value = level == 1 ? text.GetValue("new") : "Lv." + level.ToString(CultureInfo.InvariantCulture);
            }
            if (slot.Find("name")?.GetComponent<Text>() is { } name)
                name.Value = text.GetValue(info?.Item(id / 100, "nameKey") as string ?? "");
        }
    }

    /// <summary>A card near the screen's edge is pushed back inside it, so that it is never cut off.</summary>
    static Vector2 KeepOnScreen(RectTransform card, Vector2 at)
    {
        if (card.Node.Parent?.GetComponent<RectTransform>() is not { } parent)
            return at;
        var area = parent.Size;
        var size = card.Size;
        // The position is measured from the parent's centre. With a parent 1000 wide and a card
        // 200 wide with pivot 0.5, x stays between -400 and 400, so 450 becomes 400. The card must
        // not be larger than its parent, because Math.Clamp throws when the lower limit exceeds
        // the upper.
        float x = Math.Clamp(at.X, -area.X / 2 + size.X * card.Pivot.X, area.X / 2 - size.X * (1 - card.Pivot.X));
        float y = Math.Clamp(at.Y, -area.Y / 2 + size.Y * card.Pivot.Y, area.Y / 2 - size.Y * (1 - card.Pivot.Y));
        return new Vector2(x, y);
    }

    /// <summary>Puts the card over its node, 80 units up; a node in the scene is projected through both cameras.</summary>
    public void UpdatePos()
    {
        if (!hasView || !_stageTrans.IsAlive())
            return;
        var card = view.negoView;
        Vector3 p;
        if (_isUICamera)
            p = _stageTrans.Position;
        else
        {
            if (AppContext.instance.mainCamera is not { } main || UIManager.instance.GetMainCanvas() is not { } canvas)
                return;
            // Interface space is screen pixels over the canvas scale.
            var screen = main.WorldToScreenPoint(_stageTrans.Position);
            // With a canvas scale of 2, the screen point (1000, 600) becomes (500, 300).
            float scale = Canvas.ScaleFactorOf(canvas.Node);
            p = new Vector3(screen.X / scale, screen.Y / scale, 0);
        }
        // Placed over the node first, keeping its own depth; the anchored position read below is
        // the result of this step, so the order matters.
        card.Position = new Vector3(p.X, p.Y, card.Position.Z);
        if (card.GetComponent<RectTransform>() is not { } rect)
            return;
        var at = rect.AnchoredPosition + new Vector2(0, kAbove);
        // Both cards start from the full card's raised position, but each is clamped by its own
        // size and pivot, so near an edge they may end up in different places.
        rect.AnchoredPosition = KeepOnScreen(rect, at);
        if (view.negoViewShort.GetComponent<RectTransform>() is { } brief)
            brief.AnchoredPosition = KeepOnScreen(brief, at);
    }
}
