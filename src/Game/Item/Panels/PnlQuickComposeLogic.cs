/*
 * Previews a worn piece beside its successor and requests the merge. SetEquip supplies the hero,
 * slot and piece; whichever comes last, SetEquip or OnInit, triggers the drawing through
 * UpdatePnl. UpdateResource then compares gold with cost and leaves the answer in _canCompose,
 * which the compose button reads when clicked. Currency events rerun only that last part, so the
 * answer follows the gold held without redrawing the pieces.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Item;

/// <summary>
/// Forges a worn piece into the next piece of its line in one step: the two pieces, the gold it costs against the
/// gold held, and a button that sends the merge for the hero's slot. Only the gold is checked here.
/// </summary>
public sealed class PnlQuickComposeLogic : UIBase<PnlQuickComposeView>
{
    public const string kTemplate = "Assets/Res/UI/Equip/PnlQuickCompose";

    ItemData? _itemData;
    /// <summary>
    /// -1 means SetEquip has not run yet, and OnInit then draws nothing.
    /// </summary>
    int _heroId = -1;
    equip.pos_type _locate = equip.pos_type.CLOTHES;
    string _equipCfgId = "";
    /// <summary>
    /// Result of the latest UpdateResource; false until the first one, so a click before then only
    /// prompts.
    /// </summary>
    bool _canCompose;

    Action<string, Action<Sprite?>> loadSprite => SpriteLoader;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        view.textTitle.Value = Localization.instance.GetValue("quickCompose");
        view.textCompose.Value = Localization.instance.GetValue("compound");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnClose, Close);
        SetOnClick(view.btnCompose, OnClickBtnCompose);
        AddEvtListener(EventDefines.CurrencyChanged, OnCurrencyChanged);
    }

    /// <summary>
    /// Covers a SetEquip that came before the view existed. A later call finds hasView true and
    /// draws by itself.
    /// </summary>
    public override void OnInit()
    {
        _itemData = AppContext.instance.dataMgr.GetData<ItemData>();
        if (_heroId != -1)
            UpdatePnl();
    }

    /// <summary>The hero, the slot and the worn piece; may be called before the template has loaded.</summary>
    public void SetEquip(int heroId, equip.pos_type locate, string equipCfgId)
    {
        _heroId = heroId;
        _locate = locate;
        _equipCfgId = equipCfgId;
        if (hasView)
            UpdatePnl();
    }

    /// <summary>
    /// An empty string when the table, the row or its next_equip is missing, so callers never
    /// receive null.
    /// </summary>
    static string NextEquip(string cfgId) =>
        AppContext.instance.configMgr.LoadConfig(ItemData.kEquipTable)?.Item(cfgId, "next_equip") as string ?? "";

    void UpdatePnl()
    {
        var v = view;
        // Falls back to the data manager so that drawing does not depend on OnInit having filled
        // _itemData.
        var ui = (_itemData ?? AppContext.instance.dataMgr.GetData<ItemData>()).itemUIMgr;
        DrawPiece(ui, v.imgEquipBg1, v.imgEquipIcon1, v.negoStarList1, _equipCfgId);
        DrawPiece(ui, v.imgEquipBg2, v.imgEquipIcon2, v.negoStarList2, NextEquip(_equipCfgId));
        UpdateResource();
    }

    /// <summary>
    /// Called once per piece; the click handler captures this call's cfgId, so each background
    /// opens the tips for its own piece.
    /// </summary>
    void DrawPiece(ItemUIMgr ui, Image? bg, Image? icon, Node? stars, string cfgId)
    {
        ui.UpdateBg(loadSprite, bg, ui.GetQuality(cfgId));
        ui.UpdateIcon(loadSprite, icon, cfgId, false);
        ui.UpdateStar(loadSprite, stars, cfgId);
        if (bg is not null)
            SetOnClick(
                bg,
                () =>
                    UIManager.instance.ShowPanel<PnlItemTipsLogic>(UIPanelID.ItemTips)?.SetCfgId(cfgId, UIPanelID.None)
            );
    }

    void UpdateResource()
    {
        // The cost stands in the row of the piece being made, not the worn one. If A leads to B,
        // B's merge_need_gold is read. A missing value counts as 0.
        int need =
            AppContext
                .instance.configMgr.LoadConfig(ItemData.kEquipTable)
                ?.Item(NextEquip(_equipCfgId), "merge_need_gold") as int?
            ?? 0;
        int gold = AppContext.instance.dataMgr.GetData<UserData>().gold;
        // Exactly enough gold passes. With 500 held and 800 needed this is false and the held
        // amount is shown in red; with 800 held the text has no colour tag.
        _canCompose = gold >= need;
        view.textGold.Value = string.Format(
            CultureInfo.InvariantCulture,
            _canCompose ? "{0}/{1}" : "<color=#FF0000>{0}</color>/{1}",
            UIUtil.ConvertNum(gold),
            UIUtil.ConvertNum(need)
        );
    }

    void OnCurrencyChanged(LogicEventArgs? args)
    {
        if (!hasView)
            return;
        // While shown, a change of any currency refreshes the line; while hidden, only a change of
        // gold does.
        if (isShow || (args as CurrencyChangedEventArgs)?.type == "gold")
            UpdateResource();
    }

    void OnClickBtnCompose()
    {
        if (!_canCompose)
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue("noEnoughMoney"));
            return;
        }
        // The panel closes without waiting for a reply. The request names only the hero and the
        // slot, not the piece or its successor.
        Close();
        ClientServices.current.AskRPC(new equip.req_quick_merge { hid = _heroId, pos = _locate });
    }
}
