/*
 * Shows one worn piece and leads on to the panels that change it. SetEquip stores the hero, slot,
 * piece and worn ids, and UpdatePnl draws everything from those fields. The two may come in either
 * order with loading: SetEquip draws when the view exists, and otherwise OnInit draws once the
 * view is ready. The slot decides which buttons and red points show, and the click handlers pass
 * the same stored fields on. The panel does not write the worn list itself.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Equip;

/// <summary>
/// One piece a hero wears: its look, its attribute, suit and camp lines, and the doors its slot opens: compound and
/// replace for gear, upgrade and transform for accessories, star-up for amulets, take-off for gear and amulets. Every
/// button closes the panel first.
/// </summary>
public sealed class PnlEquipDetailLogic : UIBase<PnlEquipDetailView>
{
    public const string kTemplate = "Assets/Res/UI/Equip/PnlEquipDetail";

    /// <summary>
    /// -1 means SetEquip has not been called yet, and OnInit then draws nothing.
    /// </summary>
    int _heroId = -1;
    equip.pos_type _locate = equip.pos_type.CLOTHES;
    string[] _arrEquipCfgId = ["", "", "", "", "", ""];
    string _equipCfgId = "";
    /// <summary>
    /// Handles from OnInit, used by UpdatePnl to switch the marks and by Release to destroy them.
    /// </summary>
    uint _upGradeRedId;
    uint _upStarRedId;

    public int heroId => _heroId;
    public equip.pos_type locate => _locate;
    public string equipCfgId => _equipCfgId;

    static ItemUIMgr itemUI => AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr;

    static EquipData equipData => AppContext.instance.dataMgr.GetData<EquipData>();

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        EquipPanel.Set(view.textFullGrade, "fullGrade");
        EquipPanel.Set(view.textAttrTitle, "attribute");
        EquipPanel.Set(view.textUpgrade, "lvUp");
        EquipPanel.Set(view.textUninstall, "uninstall");
        EquipPanel.Set(view.textReplace, "replace");
        EquipPanel.Set(view.textTransform, "transform");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.negoBlackBg, Close);
        AddClick(view.btnCompound, OnClickCompound);
        AddClick(view.btnUpgrade, OnClickUpgrade);
        AddClick(view.btnUpStar, OnClickUpStar);
        AddClick(view.btnUninstall, OnClickUninstall);
        AddClick(view.btnReplace, OnClickReplace);
        AddClick(view.btnTransform, OnClickTransform);
    }

    /// <summary>
    /// The red points are created before the first draw, because UpdatePnl sets them by these ids.
    /// </summary>
    public override void OnInit()
    {
        var red = AppContext.instance.redPointMgr;
        _upGradeRedId = red.CreateRedPoint(view.btnUpgrade.Node);
        _upStarRedId = red.CreateRedPoint(view.btnUpStar.Node);
        if (_heroId != -1)
            UpdatePnl();
    }

    /// <summary>
    /// The layout is rebuilt on showing as well as after drawing; hasView guards a show that comes
    /// before the view is loaded.
    /// </summary>
    public override void OnShow(bool show)
    {
        if (show && hasView)
            UIUtil.RebuildLayout(view.rtContent);
    }

    /// <summary>
    /// Undoes OnInit: both red points are destroyed before the base class releases the panel.
    /// </summary>
    public override void Release()
    {
        var red = AppContext.instance.redPointMgr;
        red.DestroyRedPoint(_upGradeRedId);
        red.DestroyRedPoint(_upStarRedId);
        base.Release();
    }

    /// <summary>The hero, the slot, the piece and the hero's six worn ids (for the suit count); drawn at once when the view exists.</summary>
    public void SetEquip(int heroId, equip.pos_type locate, string equipCfgId, IReadOnlyList<string>? arrEquipCfgId)
    {
        _heroId = heroId;
        _locate = locate;
        _equipCfgId = equipCfgId;
        // Copied, so later changes to the caller's list do not alter the suit count here. Null
        // becomes six empty ids, one for each slot.
        _arrEquipCfgId = arrEquipCfgId is null ? ["", "", "", "", "", ""] : [.. arrEquipCfgId];
        if (hasView)
            UpdatePnl();
    }

    void UpdatePnl()
    {
        var v = view;
        var id = _equipCfgId;
        var ui = itemUI;
        ui.UpdateBg(LoadAssetAsync, v.imgEquipBg, id);
        ui.UpdateIcon(LoadAssetAsync, v.imgEquipIcon, id);
        ui.UpdateCamp(LoadAssetAsync, v.imgEquipCamp, id);
        ui.UpdateStar(LoadAssetAsync, v.negoStarList, id);
        v.textEquipName?.Value = ui.GetItemNameWithColor(id);
        v.textEquipJob?.Value = ui.GetJobName(id);
        v.textEquipDesc?.Value = ui.GetItemDesc(id);

        var data = equipData;
        data.UpdateBaseAttr(v.negoAttrList, id);
        data.UpdateSuitAttr(v.negoSuitAttrList, v.textSuitTitle, id, _arrEquipCfgId);
        data.UpdateCampAttr(v.negoCampAttrList, v.textCampTitle, id, HeroCamp());
        // The suit and camp frames follow the active state of their inner lists, so this must come
        // after the two update calls above. A missing list node hides its frame as well.
        EquipPanel.Show(v.negoSuitAttr, v.negoSuitAttrList?.ActiveSelf == true);
        EquipPanel.Show(v.negoCampAttr, v.negoCampAttrList?.ActiveSelf == true);

        // The three kinds of slot decide every button. An accessory at its top grade shows the
        // full-grade mark and transform, but no upgrade, take-off or replace; an amulet below its
        // top star shows star-up, take-off and replace.
        bool gear = _locate is equip.pos_type.CLOTHES or equip.pos_type.BOOTS or equip.pos_type.GUN;
        bool accessory = EquipData.IsAccessorySlot(_locate);
        bool amulet = _locate == equip.pos_type.AMULET;
        bool partMax = accessory && EquipData.IsPeijianGradeMax(id);
        EquipPanel.Show(v.btnCompound?.Node, gear && !EquipData.IsCompoundMax(id));
        EquipPanel.Show(v.negoFullgrade, partMax);
        EquipPanel.Show(v.btnUpStar?.Node, amulet && !EquipData.IsAmuletStarMax(id));
        EquipPanel.Show(v.btnUninstall?.Node, !accessory);
        EquipPanel.Show(v.btnReplace?.Node, !accessory);
        EquipPanel.Show(v.btnUpgrade?.Node, accessory && !partMax);
        EquipPanel.Show(v.btnTransform?.Node, accessory);
        var red = AppContext.instance.redPointMgr;
        // The slot is tested first, so each EquipData check runs only for its own kind of piece.
        // False is passed for other slots, which turns off a mark left by the piece drawn before.
        red.SetRedPointShow(_upStarRedId, amulet && data.IsAmuletCanUpStar(id));
        red.SetRedPointShow(_upGradeRedId, accessory && data.IsPeijianCanUpGrade(id));
        // An amulet's text does not scroll, so the content is also moved back to Y 0; otherwise an
        // offset left from an earlier piece would stay with no way to drag it back.
        if (v.ScrollView is { } scroll)
        {
            scroll.Vertical = !amulet;
            if (amulet && v.rtContent is { } content)
                content.AnchoredPosition = new System.Numerics.Vector2(content.AnchoredPosition.X, 0);
        }
        // Comes last, since the blocks shown and hidden above change the content's height.
        UIUtil.RebuildLayout(v.rtContent);
    }

    /// <summary>
    /// The camp comes from the hero table through the hero's conf_id. An unknown hero, a missing
    /// row or a value that is not an int gives 0.
    /// </summary>
    int HeroCamp()
    {
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>().dicBaseInfo;
        if (!heroes.TryGetValue(_heroId, out var hero))
            return 0;
        return AppContext.instance.configMgr.LoadConfig(UIUtil.kHeroTable)?.Item(hero.conf_id, "camp") as int? ?? 0;
    }

    /// <summary>
    /// The fields are read after Close, here and in the other click handlers, so closing must leave
    /// them as they are.
    /// </summary>
    void OnClickCompound()
    {
        Close();
        UIManager
            .instance.ShowPanel<PnlQuickComposeLogic>(UIPanelID.QuickCompose)
            ?.SetEquip(_heroId, _locate, _equipCfgId);
    }

    void OnClickUpgrade()
    {
        Close();
        UIManager
            .instance.ShowPanel<PnlEquipUpGradeLogic>(UIPanelID.EquipUpGrade)
            ?.SetEquip(_heroId, _locate, _equipCfgId);
    }

    void OnClickUpStar()
    {
        Close();
        UIManager
            .instance.ShowPanel<PnlEquipUpStarLogic>(UIPanelID.EquipUpStar)
            ?.SetEquip(_heroId, _locate, _equipCfgId);
    }

    /// <summary>
    /// Only asks the server; the slot is emptied when EquipProto.ResUnload handles the reply.
    /// </summary>
    void OnClickUninstall()
    {
        Close();
        EquipPanel.Send(new equip.req_unload { hid = _heroId, pos = _locate });
    }

    /// <summary>
    /// The selection panel gets the hero and slot but not the current piece.
    /// </summary>
    void OnClickReplace()
    {
        Close();
        UIManager.instance.ShowPanel<PnlEquipSelectLogic>(UIPanelID.EquipSelect)?.SetLocate(_heroId, _locate);
    }

    void OnClickTransform()
    {
        Close();
        UIManager
            .instance.ShowPanel<PnlEquipTransformLogic>(UIPanelID.EquipTransform)
            ?.SetEquip(_heroId, _locate, _equipCfgId);
    }
}
