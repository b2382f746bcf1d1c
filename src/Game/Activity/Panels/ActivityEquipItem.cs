using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>One suit row: the suit as the server keeps it, and the first piece the player has chosen for it.</summary>
public sealed class ActivityEquipData : DynamicItemData
{
    public activity_legend_equip.suit_info _suitInfo = new();
    public bool _isLeftSelected;
    public int _leftSelectIndex = -1;
}

/// <summary>
/// A suit of the legendary equipment activity: the pieces a build takes and yields, its costs and the builds left.
/// The first piece on the left is the player's choice among candidates, and it decides the first piece on the right.
/// </summary>
public sealed class ActivityEquipItem : DynamicItem
{
    public const string kSuitTable = "Assets/Config/Activity/InfoLegendEquip.asset";
    public const string kArgsTable = "Assets/Config/Activity/ActivityArgs.asset";
    public const string kNeutralFrame = "Assets/Res/Art/Theme/item_cell_white.png";

    ActivityEquipItemView? _view;

    ActivityEquipData? Row => _data as ActivityEquipData;

    static ItemData Items => AppContext.instance.dataMgr.GetData<ItemData>();

    public static OrderedDictionary<string, object?>? SuitRow(string suitId) =>
        AppContext.instance.configMgr.LoadConfig(kSuitTable)?.Item(suitId);

    static string Dec(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static string[] List(OrderedDictionary<string, object?>? row, string column) =>
        row?.GetValueOrDefault(column) as string[] ?? [];

    static string Str(OrderedDictionary<string, object?>? row, string column) =>
        row?.GetValueOrDefault(column) as string ?? "";

    static int Int(OrderedDictionary<string, object?>? row, string column) =>
        row?.GetValueOrDefault(column) as int? ?? 0;

    static string At(string[] list, int index) => index >= 0 && index < list.Length ? list[index] : "";

    /// <summary>"1/1" when one is held, else a red zero.</summary>
    public static string HeldText(string itemId) =>
        Items.GetItemTotalNum(itemId) > 0 ? "1/1" : "<color=red>0</color>/1";

    /// <summary>The builds line: the builds left (a red 0 when none) over the suit's number of builds.</summary>
    public static string CountText(int count, int total) =>
        (count <= 0 ? "<color=red>0</color>" : Dec(count)) + "/" + Dec(total);

    /// <summary>The prompt key of the arguments table that a build is refused with; empty when it may be sent, none to stop silently.</summary>
    public static string? BuildRefusal(ActivityEquipData data)
    {
        var row = SuitRow(data._suitInfo.suit_id);
        if (!data._isLeftSelected)
            return "noEquip";
        var items = Items;
        if (items.GetItemTotalNum(Str(row, "from2")) <= 0 || items.GetItemTotalNum(Str(row, "from3")) <= 0)
            return "noOtherEquip";
        var user = AppContext.instance.dataMgr.GetData<UserData>();
        if (user.GetUserData("diamond") < Int(row, "diamond") || user.GetUserData("gold") < Int(row, "gold"))
            return "noRes";
        return data._suitInfo.count < 1 ? null : "";
    }

    public static void Prompt(string column) =>
        UIUtil.NewPromptMsg(
            Localization.instance.GetValue(
                AppContext.instance.configMgr.LoadConfig(kArgsTable)?.Item(1, column) as string ?? ""
            )
        );

    public override void Init()
    {
        _view = Node.GetOrAddComponent<ActivityEquipItemView>();
        _view.btnCollect.OnClick.AddListener(OnClick);
    }

    public override void Refresh(DynamicItemData? data)
    {
        base.Refresh(data);
        if (_view is not { } v || Row is not { } d)
            return;
        var row = SuitRow(d._suitInfo.suit_id);
        var ui = Items.itemUIMgr;
        var from1 = List(row, "from1");
        var to1 = List(row, "to1");

        var left1 = v.negoLeft1;
        var right1 = v.negoRight1;
        var leftHandler = UIEventHandler.Get(left1);
        var rightHandler = UIEventHandler.Get(right1);
        leftHandler.onClick = null;
        rightHandler.onClick = null;
        if (d._isLeftSelected)
        {
            var piece = At(from1, d._leftSelectIndex);
            ui.UpdateItemUI(loadSprite, left1, piece, 0, false, false, UIPanelID.None);
            left1.Find("imageIcon")?.SetActive(true);
            left1.Find("txtNum")?.SetActive(true);
            left1.Find("imageChoose")?.SetActive(false);
            SetText(left1, HeldText(piece));

            right1.Find("imageIcon")?.SetActive(true);
            right1.Find("imageQuestion")?.SetActive(false);
            ui.UpdateItemUI(loadSprite, right1, At(to1, d._leftSelectIndex), 0, true, false, UIPanelID.None);
        }
        else
        {
            ClearButton(left1);
            left1.Find("imageIcon")?.SetActive(false);
            left1.Find("txtNum")?.SetActive(false);
            left1.Find("imageChoose")?.SetActive(true);
            ui.UpdateStar(loadSprite, left1.Find("starList"), At(from1, 0));
            NeutralFrame(left1);
            leftHandler.SetOnClick(OnClickLeftIcon);

            ClearButton(right1);
            right1.Find("imageIcon")?.SetActive(false);
            right1.Find("imageQuestion")?.SetActive(true);
            ui.UpdateStar(loadSprite, right1.Find("starList"), At(to1, 0));
            NeutralFrame(right1);
            rightHandler.SetOnClick(OnClickRightIcon);
        }

        foreach (var (cell, column) in new[] { (v.negoLeft2, "from2"), (v.negoLeft3, "from3") })
        {
            var id = Str(row, column);
            ui.UpdateItemUI(loadSprite, cell, id, 0, true, false, UIPanelID.None);
            SetText(cell, HeldText(id));
        }
        ui.UpdateItemUI(loadSprite, v.negoRight2, Str(row, "to2"), 0, true, false, UIPanelID.None);
        ui.UpdateItemUI(loadSprite, v.negoRight3, Str(row, "to3"), 0, true, false, UIPanelID.None);

        v.textGoldNumber.Value = Dec(Int(row, "gold"));
        v.textDiamondNumber.Value = Dec(Int(row, "diamond"));
        v.textCount.Value = CountText(d._suitInfo.count, Int(row, "count"));
        var tint = d._suitInfo.count < 1 ? Color.Grey : Color.White;
        if (v.btnCollect.GetComponent<Image>() is { } image)
            image.Color = tint;
        v.textCollect.Color = tint;
    }

    Action<string, Action<Sprite?>> loadSprite => SpriteLoader;

    static void ClearButton(Node cell) => cell.GetComponent<Button>()?.OnClick.RemoveAllListeners();

    static void SetText(Node cell, string text)
    {
        if (cell.Find("txtNum")?.GetComponent<Text>() is { } t)
            t.Value = text;
    }

    /// <summary>The neutral frame of an undecided slot, put on by the cell's own load so a recycled cell keeps the latest.</summary>
    void NeutralFrame(Node cell)
    {
        var bg = cell.Find("imageIconBg")?.GetComponent<Image>();
        var bound = Row;
        LoadAssetAsync<Sprite>(
            kNeutralFrame,
            sprite =>
            {
                if (bg.IsAlive() && sprite is not null && Row == bound && bound is { _isLeftSelected: false })
                    bg.Sprite = sprite;
            }
        );
    }

    public void OnClick()
    {
        if (Row is not { } d)
            return;
        var refusal = BuildRefusal(d);
        if (refusal is null)
            return;
        if (refusal.Length > 0)
        {
            Prompt(refusal);
            return;
        }
        AppContext.instance.dataMgr.GetData<ActivityData>().ReqBuildSuit(d._suitInfo.suit_id, d._leftSelectIndex);
    }

    public void OnClickLeftIcon()
    {
        if (Row is not { } d)
            return;
        UIManager
            .instance.ShowPanel<pnlEquipChooseLogic>(UIPanelID.ActivityEquipChoose)
            ?.SetId(d._suitInfo.suit_id, true, index => UpdateIcon(d, index));
    }

    public void OnClickRightIcon()
    {
        if (Row is not { } d)
            return;
        UIManager
            .instance.ShowPanel<pnlEquipChooseLogic>(UIPanelID.ActivityEquipChoose)
            ?.SetId(d._suitInfo.suit_id, false, null);
    }

    /// <summary>
    /// The choice panel's answer: the row it was opened for takes the chosen first piece, and is drawn again when
    /// this cell still shows it.
    /// </summary>
    public void UpdateIcon(ActivityEquipData d, int index)
    {
        d._leftSelectIndex = index;
        d._isLeftSelected = index != -1;
        if (Row == d)
            Refresh(d);
    }
}
