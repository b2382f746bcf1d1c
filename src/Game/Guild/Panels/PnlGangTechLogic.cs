/*
 * Shows one technology and starts its training. SetTechId or the arrows choose the id, UpdatePnl
 * redraws title and heroes, UpdateAttrPnl the attributes, and UpdateCostRes compares the costs
 * with what the player owns. That last step leaves _canTrain and _notEnoughResId for the train
 * button, and runs alone when items or currency change. The id may be set before the view exists:
 * it is then only stored, and OnInit or OnShow draws it.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guild;

/// <summary>
/// One technology: the heroes it improves, the attributes of the next level against the current ones with the
/// guild gold and items it costs (short amounts in red), and the train button, which sends the training or leads to
/// where the missing costs come from; at the top level, the attributes reached. The arrows step through the
/// technologies; closing returns to the workshop.
/// </summary>
public sealed class PnlGangTechLogic : UIBase<PnlGangTechView>
{
    public const string kTemplate = "Assets/Res/UI/Gang/PnlGangTech";
    public const string kGangGold = "ganggold";
    const string kRed = "<color=#FF0000>{0}</color>";

    GangData? _gangData;
    string _techId = "";
    List<string> _listTechId = [];
    /// <summary>
    /// Position of _techId in _listTechId, from which the arrows step.
    /// </summary>
    int _techIndex;
    /// <summary>
    /// These three lists hold cells made from templates. Redraws pass them back to CreateShowItem,
    /// and Release destroys them.
    /// </summary>
    List<Node> _listAttrGo = [];
    List<Node> _listFullAttrGo = [];
    List<Node> _listCostGo = [];
    /// <summary>
    /// Set by UpdateAttrPnl and read by UpdateCostRes, which therefore relies on the attributes
    /// having been drawn first for the current id.
    /// </summary>
    bool _isFullLv;
    bool _canTrain;
    /// <summary>
    /// Ids of the costs the player cannot meet, gold first and then the items in cost order;
    /// rebuilt on each cost update.
    /// </summary>
    readonly List<string> _notEnoughResId = [];
    int[] _arrHeroCfgId = [];
    DynamicList? _listRender;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        var v = view;
        v.textTitle.Value = ManorUi.L("techTrain");
        v.textTrain.Value = ManorUi.L("train");
        v.textFullTrain.Value = ManorUi.L("techTrainFinish");
        v.negoAttrItem.SetActive(false);
        v.negoFullAttrItem.SetActive(false);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        AddClick(v.btnClose, () => CloseTo<PnlGangTechListLogic>(UIPanelID.GangTechList));
        AddClick(v.btnLast, OnClickBtnLast);
        AddClick(v.btnNext, OnClickBtnNext);
        AddClick(v.btnTrain, OnClickBtnTrain);
        AddShownListener(EventDefines.ItemChange, UpdateCostRes);
        AddShownListener(EventDefines.CurrencyChanged, UpdateCostRes);
    }

    public override void OnInit()
    {
        _gangData = AppContext.instance.dataMgr.GetData<GangData>();
        // The gold cell gets its picture once here and its amounts in UpdateCostRes. The same node
        // is the template for the item cost cells.
        ManorUi.Item(LoadAssetAsync, view.negoCostItem, kGangGold, 0);
        _listRender = view.negoContent;
        _listTechId = PnlGangTechListLogic.TechOrder();
        if (_techId.Length > 0)
            UpdatePnl();
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (!show)
        {
            UIManager.instance.TweenInMainPnl();
            return;
        }
        UIManager.instance.TweenOutMainPnl();
        // Showing this panel switches off the red dots of the technology list, whichever
        // technology was opened.
        AppContext.instance.dataMgr.GetData<GangData>().CanShowTechRed = false;
        // The drawer has to be registered before UpdatePnl refreshes the hero rows.
        _listRender?.InitRendererList(UpdateHeroItem, true);
        if (hasView && _techId.Length > 0)
            UpdatePnl();
    }

    public void SetTechId(string techId)
    {
        _techId = techId;
        if (hasView)
            UpdatePnl();
    }

    /// <summary>
    /// Switches to the trained technology and redraws all of it, so the new level, attributes and
    /// costs appear together.
    /// </summary>
    public void TrainSuccess(string techId) => SetTechId(techId);

    /// <summary>
    /// Without an entry in GangData a new object carrying only the id stands in, so an untrained
    /// technology can still be drawn. It is made on each read and is not stored.
    /// </summary>
    GangTechnology Tech =>
        _gangData?.dicTechInfo?.GetValueOrDefault(_techId) ?? new GangTechnology { techId = _techId };

    public void UpdatePnl()
    {
        if (!hasView)
            return;
        var v = view;
        var g = Tech;
        int index = _listTechId.IndexOf(_techId);
        // An id missing from the list leaves the old position, so the arrows go on from there.
        if (index >= 0)
            _techIndex = index;
        string name = ManorUi.L(ManorUi.Str(ManorUi.Cell(GangData.kTechnology, _techId, "techNameKey")));
        v.textTrainTitle.Value = name + " Lv." + ManorUi.Num(g.lv);
        _arrHeroCfgId = ManorUi.Ints(ManorUi.Cell(GangData.kTechnology, _techId, "ids"));
        var rows = DynamicItemData.Rows(_arrHeroCfgId.Length);
        _listRender?.RefreshData(rows, false);
        UpdateAttrPnl();
    }

    void UpdateHeroItem(DynamicItem item)
    {
        if (item.GetData() is not { } row || row.index < 0 || row.index >= _arrHeroCfgId.Length)
            return;
        DrawHero(item, _arrHeroCfgId[row.index]);
    }

    /// <summary>A hero kind's portrait, camp and quality ground, without level or stars.</summary>
    internal static void DrawHero(DynamicItem item, int cfgId)
    {
        var cell = item.Node;
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>().heroUIMgr;
        Action<string, Action<Sprite?>> load = (p, done) => item.LoadAssetAsync<Sprite>(p, done);
        heroes.UpdateIconByCfgId(load, cell.Find("imageIcon"), cfgId);
        heroes.UpdateCampByCfgId(load, cell.Find("imageCamp"), cfgId, false);
        heroes.UpdataHeroHeadBgByCfdId(load, cell.Find("imageBg"), cfgId);
        // The cell layout has nodes for level and stars, which a hero kind does not have; a
        // missing node is passed over.
        foreach (var hidden in new[] { "txtLevel", "starList01", "starList02", "starList03" })
            cell.Find(hidden)?.SetActive(false);
    }

    void UpdateAttrPnl()
    {
        var v = view;
        var g = Tech;
        _isFullLv = g.isFullLv;
        v.negoTrain.SetActive(!_isFullLv);
        v.negoFullTrain.SetActive(_isFullLv);
        // Level 0 has no attributes yet, so current stays null and the left column falls back to
        // 0.
        var current =
            g.lv != 0
                ? ManorUi.Cell(GangData.kTechnologyLevel, g.effectId, "attrDesc") as OrderedDictionary<string, string>
                : null;
        // At the top level only the reached attributes are listed. Returning here keeps the code
        // below from asking for a next level.
        if (_isFullLv)
        {
            var entries = current?.ToList() ?? [];
            _listFullAttrGo = UIUtil.CreateShowItem(v.negoFullAttrItem, _listFullAttrGo, entries.Count);
            for (int i = 0; i < entries.Count; i++)
            {
                ManorUi.SetText(_listFullAttrGo[i].Find("txtAttrDesc"), ManorUi.L(entries[i].Key));
                ManorUi.SetText(_listFullAttrGo[i].Find("txtAttrLeft"), entries[i].Value);
            }
            return;
        }
        string next = g.GetNextEffectId();
        var nextAttrs =
            (ManorUi.Cell(GangData.kTechnologyLevel, next, "attrDesc") as OrderedDictionary<string, string>)?.ToList()
            ?? [];
        _listAttrGo = UIUtil.CreateShowItem(v.negoAttrItem, _listAttrGo, nextAttrs.Count);
        for (int i = 0; i < nextAttrs.Count; i++)
        {
            var cell = _listAttrGo[i];
            var (key, right) = nextAttrs[i];
            // If the next level has attack 10 and health 5 and the current one only attack 10,
            // attack shows 10 alone, and health shows 0, the arrow and 5.
            string left = current?.GetValueOrDefault(key) ?? "0";
            ManorUi.SetText(cell.Find("txtAttrDesc"), ManorUi.L(key));
            ManorUi.SetText(cell.Find("txtAttrLeft"), left);
            ManorUi.SetText(cell.Find("txtAttrRight"), right);
            // Compared as text, so 10 and 10.0 would count as different.
            bool differs = !string.Equals(left, right, StringComparison.Ordinal);
            ManorUi.Show(cell.Find("imageIcon"), differs);
            ManorUi.Show(cell.Find("txtAttrRight"), differs);
        }
        var items = Pairs(next);
        _listCostGo = UIUtil.CreateShowItem(v.negoCostItem, _listCostGo, items.Count);
        // The cells get their pictures with a count of 0; UpdateCostRes below then writes the
        // owned and needed amounts, so it has to run after the cells exist.
        for (int i = 0; i < items.Count; i++)
            ManorUi.Item(LoadAssetAsync, _listCostGo[i], items[i].Id, 0);
        UpdateCostRes();
    }

    /// <summary>The item pairs of a level's cost, in their order.</summary>
    static List<(string Id, int Count)> Pairs(string levelId)
    {
        // The array alternates id and count: a, 2, b, 1 becomes (a, 2) and (b, 1). The loop needs
        // a full pair, so a lone last id is dropped, and a missing cell gives no costs.
        var cost = ManorUi.Cell(GangData.kTechnologyLevel, levelId, "consumeItems") as string[] ?? [];
        var list = new List<(string, int)>();
        for (int i = 0; i + 1 < cost.Length; i += 2)
            list.Add((cost[i], ManorUi.Int(cost[i + 1])));
        return list;
    }

    /// <summary>
    /// Only the owned amount turns red: owning 3 of 5 gives a red 3 followed by /5. Owning exactly
    /// the needed amount counts as enough.
    /// </summary>
    static string Owned(long own, long need) =>
        (
            own < need
                ? string.Format(System.Globalization.CultureInfo.InvariantCulture, kRed, UIUtil.ConvertNum(own))
                : UIUtil.ConvertNum(own)
        )
        + "/"
        + UIUtil.ConvertNum(need);

    /// <summary>What the next level costs against what the player owns; nothing at the top level.</summary>
    void UpdateCostRes()
    {
        if (!hasView || _isFullLv)
            return;
        // The method runs again on every item or currency change, so both results start afresh;
        // otherwise a cost met since then would still block training.
        _notEnoughResId.Clear();
        _canTrain = true;
        string next = Tech.GetNextEffectId();
        int cost = ManorUi.Int(ManorUi.Cell(GangData.kTechnologyLevel, next, "consumeGangGold"));
        var goldCell = view.negoCostItem;
        // A level without a gold cost hides the cell; the comparison below then passes for any
        // amount from 0 up.
        goldCell.SetActive(cost > 0);
        long own = AppContext.instance.dataMgr.GetData<UserData>().gangGold;
        ManorUi.SetText(goldCell.Find("txtOwnNum"), Owned(own, cost));
        if (own < cost)
        {
            _notEnoughResId.Add(kGangGold);
            _canTrain = false;
        }
        var items = Pairs(next);
        var bag = AppContext.instance.dataMgr.GetData<ItemData>();
        // Bounded by the cells as well, since a change event can bring this method in apart from
        // the redraw that made them.
        for (int i = 0; i < items.Count && i < _listCostGo.Count; i++)
        {
            long owned = bag.GetItemTotalNum(items[i].Id);
            ManorUi.SetText(_listCostGo[i].Find("txtOwnNum"), Owned(owned, items[i].Count));
            if (owned < items[i].Count)
            {
                _notEnoughResId.Add(items[i].Id);
                _canTrain = false;
            }
        }
    }

    void OnClickBtnTrain()
    {
        if (_canTrain)
        {
            // The id sent is that of the next level's effect, not _techId.
            ClientServices.current.AskRPC(new gang.req_tech_train { tech_id = Tech.GetNextEffectId() });
            return;
        }
        // Missing costs lead to the jump tips instead of a request; the current panel id goes
        // along with each cost id.
        foreach (var id in _notEnoughResId)
            UIManager.instance.ShowPanel<PnlJumpTipsLogic>(UIPanelID.JumpTips)?.SetData(id, UIPanelID.GangTech);
    }

    void OnClickBtnLast() => Step(-1);

    void OnClickBtnNext() => Step(1);

    void Step(int by)
    {
        if (_listTechId.Count == 0)
            return;
        // The remainder keeps its sign in C#, so the length is added before the second one. With 5
        // technologies, stepping back from 0 gives (-1 + 5) % 5 = 4, and stepping on from 4 gives
        // 0.
        _techIndex = ((_techIndex + by) % _listTechId.Count + _listTechId.Count) % _listTechId.Count;
        _techId = _listTechId[_techIndex];
        UpdatePnl();
    }

    public override void Release()
    {
        // The cells are destroyed before the base release, and the lists are then emptied so that
        // no later redraw reuses a destroyed node.
        foreach (var go in _listAttrGo.Concat(_listFullAttrGo).Concat(_listCostGo))
            Node.Destroy(go);
        _listAttrGo = [];
        _listFullAttrGo = [];
        _listCostGo = [];
        base.Release();
    }
}
