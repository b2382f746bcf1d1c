using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Item;
using Dustwell.Game.Town;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Assign;

/// <summary>
/// The relations the server offers to pairs of heroes, asked for every time the panel shows: both heroes, what the
/// relation means and gives, its cost against the bag, and the button that holds the ceremony. The counts follow the
/// bag while the panel shows.
/// </summary>
public sealed class PnlCeremonyLogic : UIBase<PnlCeremonyView>
{
    public const string kTemplate = "Assets/Res/UI/Assign/PnlCeremony";

    /// <summary>The wedding, whose button and card differ from every other relation's.</summary>
    public const int kWeddingRelation = 1;

    List<assign.manual_event>? _listCerInfo;
    readonly List<DynamicItemData> _rows = [];
    DynamicList? _listRender;
    bool _listStarted;

    public IReadOnlyList<assign.manual_event>? listCerInfo => _listCerInfo;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        view.textTitle.Value = L("performCeremony");
        view.textNoCer.Value = L("noCeremony");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, OnClickBtnClose);
        AddEvtListener(
            EventDefines.ItemChange,
            _ =>
            {
                if (isShow && _listCerInfo is { } list)
                    UpdatePnl(list);
            }
        );
    }

    public override void OnInit() => _listRender = view.negoContent;

    public override void OnShow(bool show)
    {
        if (!show)
            return;
        if (!_listStarted)
        {
            _listStarted = true;
            _listRender?.InitRendererList(UpdateCerItem, true);
        }
        ClientServices.current.AskRPC(new assign.req_manual_event());
    }

    void OnClickBtnClose()
    {
        Close();
        if (AppContext.instance.sceneMgr.curScene is IndoorScene indoor)
            indoor.openOnPinch = true;
    }

    public void UpdatePnl(List<assign.manual_event> listCerInfo)
    {
        _listCerInfo = listCerInfo;
        if (!hasView)
            return;
        view.negoNoCer.SetActive(listCerInfo.Count == 0);
        DynamicItemData.Fill(_rows, listCerInfo.Count);
        _listRender?.RefreshData(_rows, false);
        FitFrame(listCerInfo.Count);
    }

    /// <summary>What the frame takes around its list: the ribbon, the well's edges.</summary>
    const float kAroundList = 128;

    /// <summary>The frame is never shorter than this: the place of the line that says no ceremony waits.</summary>
    const float kLeastHeight = 320;

    UIUtil.TemplateHeight _mostHeight;

    /// <summary>The frame takes the height of the ceremonies, up to the template's, where the list scrolls.</summary>
    void FitFrame(int rows)
    {
        if (_listRender is null)
            return;
        var frame = view.imageBg.Rect();
        UIUtil.FitToHeight(frame, rows * _listRender.GetBlockSizeY(), kAroundList, kLeastHeight, _mostHeight.Of(frame));
    }

    /// <summary>The owned and needed counts, the owned one in red when it falls short.</summary>
    public static string CostText(int owned, int needed) =>
        owned >= needed
            ? UIUtil.FormatText("{0}/{1}", owned, needed)
            : UIUtil.FormatText("<color=#FF0000>{0}</color>/{1}", owned, needed);

    void UpdateCerItem(DynamicItem item)
    {
        if (_listCerInfo is not { } list || item.GetData() is not { } row || row.index < 0 || row.index >= list.Count)
            return;
        var offer = list[row.index];
        var cell = item.Node;
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>().heroUIMgr;
        foreach (var (path, hid) in (ReadOnlySpan<(string, int)>)[("goHero1", offer.h1), ("goHero2", offer.h2)])
        {
            var head = cell.Find(path);
            heroes.UpdateHeroHeadUI(LoadAssetAsync<Sprite>, head, hid);
            SetText(head?.Find("txtName"), heroes.GetRandomNameById(hid));
        }
        var relation = AppContext.instance.configMgr.LoadConfig(AssignProto.kRelations)?.Item(offer.relation);
        string Col(string name) => relation?.GetValueOrDefault(name) as string ?? "";
        int needed = relation?.GetValueOrDefault("costCnt") is int c ? c : 0;
        var costItem = Col("costItem");
        SetText(cell.Find("txtDesc"), L(Col("confirmDescKey")));
        SetText(cell.Find("txtEffect"), L(Col("confirmEffectKey")));
        var itemUi = AppContext.instance.dataMgr.GetData<ItemData>();
        int owned = itemUi.GetItemTotalNum(costItem);
        itemUi.itemUIMgr.UpdateItemUI(LoadAssetAsync<Sprite>, cell.Find("needResList/goItem"), costItem, 0, true);
        SetText(cell.Find("needResList/txtNum"), CostText(owned, needed));
        SetText(
            cell.Find("buttonHold/txtHold"),
            L(offer.relation == kWeddingRelation ? "holdWedding" : "swornBrother")
        );
        if (cell.Find("buttonHold")?.GetComponent<Button>() is not { } hold)
            return;
        hold.OnClick.RemoveAllListeners();
        hold.OnClick.AddListener(() => OnClickHold(offer, costItem, needed));
    }

    static void OnClickHold(assign.manual_event offer, string costItem, int needed)
    {
        if (AppContext.instance.dataMgr.GetData<ItemData>().GetItemTotalNum(costItem) < needed)
        {
            UIUtil.NewPromptMsg(L("pvp003"));
            return;
        }
        // Kept before the request goes, so that the ceremony the answer opens is always this one.
        AppContext.instance.dataMgr.GetData<AssignData>().ceremonyInfo = offer;
        ClientServices.current.AskRPC(new assign.req_agree_event { eid = offer.eid });
    }
}
