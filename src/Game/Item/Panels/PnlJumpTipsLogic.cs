using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Jump;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Item;

/// <summary>
/// Where to get what the player is short of: the places that yield the item, each a button that jumps there. A panel
/// short of several things offers each; the most basic one is shown. A jump closes the panel that asked.
/// </summary>
public sealed class PnlJumpTipsLogic : UIBase<PnlJumpTipsView>
{
    public const string kTemplate = "Assets/Res/UI/Item/PnlJumpTips";

    DynamicList? _listItem;
    List<int> _jumpId = [];
    int[]? _focusId;
    string _cfgId = "";
    UIPanelID _comingUi = UIPanelID.None;
    bool _listStarted;
    readonly List<DynamicItemData> _rows = [];

    /// <summary>The item on show.</summary>
    public string cfgId => _cfgId;

    public UIPanelID comingUi => _comingUi;

    Action<string, Action<Sprite?>> loadSprite => SpriteLoader;

    /// <summary>The order in which shortages are shown: the first short item stays unless a more basic one comes.</summary>
    public static int ItemJumpType(string cfgId) =>
        cfgId switch
        {
            "wood" => 1,
            "food" => 2,
            "gold" => 3,
            "EX1033" => 4,
            "EX1036" => 5,
            "ganggold" => 6,
            "EX1040" => 7,
            "EX1041" => 8,
            "EX1042" => 9,
            "EX1043" => 10,
            "EX1023" => 11,
            "EX1011" => 12,
            _ => 100,
        };

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnClose, Close);
    }

    public override void OnInit()
    {
        _jumpId = [];
        _listItem = view.negoList;
    }

    public override void OnShow(bool show)
    {
        if (!show)
        {
            _comingUi = UIPanelID.None;
            _cfgId = "";
            return;
        }
        rootObject.SetAsLastSibling();
        // The list measures its view, so it starts once the panel stands on its layer.
        if (!_listStarted)
        {
            _listStarted = true;
            _listItem?.InitRendererList(UpdateJumpBtn, true);
        }
        if (_cfgId.Length > 0)
            UpdateJumpPnl();
    }

    /// <summary>Offers the sources of an item that a panel is short of; a more basic shortage replaces the shown one.</summary>
    public void SetData(string id, UIPanelID comingUi)
    {
        if (_cfgId.Length == 0 || ItemJumpType(id) < ItemJumpType(_cfgId))
        {
            _cfgId = id;
            _comingUi = comingUi;
        }
        if (hasView && isShow)
            UpdateJumpPnl();
    }

    void UpdateJumpPnl()
    {
        if (_cfgId.Length == 0)
            return;
        var data = AppContext.instance.dataMgr.GetData<ItemData>();
        view.textTitle.Value = UIUtil.FormatText(
            Localization.instance.GetValue("get"),
            data.itemUIMgr.GetItemName(_cfgId)
        );
        data.itemUIMgr.UpdateIcon(loadSprite, view.imgJumpIcon, _cfgId, false);
        var row = ItemData.GetItemRow(_cfgId);
        _jumpId.Clear();
        _jumpId.AddRange(row?.GetValueOrDefault("item_jumpId") as int[] ?? []);
        _focusId = row?.GetValueOrDefault("impJumpId") as int[];
        _listItem?.RefreshData([.. DynamicItemData.Resize(_rows, _jumpId.Count)], false);
    }

    void UpdateJumpBtn(DynamicItem cell)
    {
        if (cell.GetData() is not { } data || data.index < 0 || data.index >= _jumpId.Count)
            return;
        int id = _jumpId[data.index];
        var source = AppContext.instance.configMgr.LoadConfig(PnlItemTipsLogic.kItemJumpTable)?.Item(id);
        var steps = source?.GetValueOrDefault("jumpParam") as OrderedDictionary<string, string>;
        if (cell.Node.Find("buttonJump")?.GetComponent<Button>() is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => OnClickSource(steps));
        }
        if (cell.Node.Find("txtDec")?.GetComponent<Text>() is { } text)
            text.Value = Localization.instance.GetValue(source?.GetValueOrDefault("jump_name_key") as string);
        bool recommended = _focusId is not null && Array.IndexOf(_focusId, id) >= 0;
        cell.Node.Find("negoFocus")?.SetActive(recommended);
        cell.Node.Find("Image")?.SetActive(!recommended);
    }

    void OnClickSource(OrderedDictionary<string, string>? steps)
    {
        if (steps is null || !ClientServices.current.jump(steps))
            return;
        var from = _comingUi;
        UIManager.instance.ClosePanel(from);
        if (from is UIPanelID.HeroStageUp or UIPanelID.EquipUpGrade or UIPanelID.EquipTransform)
        {
            UIManager.instance.ClosePanel(UIPanelID.HeroDetail);
            Close();
        }
        else if (from == UIPanelID.EscortShop)
        {
            UIManager.instance.ClosePanel(UIPanelID.EscortScene);
            SetTimeOut(2 * Time.FixedDeltaTime, Close);
        }
        else
            Close();
    }
}
