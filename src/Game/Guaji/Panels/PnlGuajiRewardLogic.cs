using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.Reward;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guaji;

/// <summary>
/// The idle rewards piled up at the depot: the time away, counted up to ten hours, the four idle rates, the rewards
/// as the server previews them (resources and items summed by id in order of first appearance), and the collect
/// button, which the backdrop answers too. Every show asks for a fresh preview; the gold and food rates and the drop
/// button open the pages of where the rewards come from.
/// </summary>
public sealed class PnlGuajiRewardLogic : UIBase<PnlGuajiRewardView>
{
    public const string kTemplate = "Assets/Res/UI/Guaji/PnlGuajiReward";
    public const int kMaxAwaySeconds = 36000;

    uint _timer;
    List<RewardItem> _listReward = [];
    DynamicList? _listRender;
    guaji.res_preview? _resPreview;
    bool _haveReward = true;
    readonly List<DynamicItemData> _rows = [];

    static GuajiData Data => AppContext.instance.dataMgr.GetData<GuajiData>();

    public IReadOnlyList<RewardItem> rewards => _listReward;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        view.negoImageNull.SetActive(false);
        view.textNoEvent.Value = Localization.instance.GetValue("nullBackpack");
    }

    public override void OnInit()
    {
        _listReward = [];
        _listRender = view.list;
        _listRender.InitRendererList(UpdateItem, true);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, OnClickBtnClose);
        AddClick(view.btnGet, OnClickBtnGet);
        SetOnClick(view.imgBlack, OnClickBtnGet);
        AddClick(view.gold, () => OpenInfo(GuajiType.Gold));
        AddClick(view.food, () => OpenInfo(GuajiType.Res));
        AddClick(view.btnItemInfo, () => OpenInfo(GuajiType.Item));
    }

    /// <summary>The preview the server sent; drawn at once when the view exists, else when the panel shows.</summary>
    public void UpdateShow(guaji.res_preview preview)
    {
        _resPreview = preview;
        if (hasView)
            Draw();
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (show)
        {
            Data.AskPreviewForPanel();
            Draw();
        }
        else
        {
            RemoveTimer(ref _timer);
            _resPreview = null;
        }
    }

    public override void Release()
    {
        if (_timer != 0)
            AppContext.instance.timerMgr.RemoveTimer(ref _timer);
        base.Release();
    }

    void Draw()
    {
        if (_resPreview is not { } preview)
            return;
        var data = Data;
        view.textFoodSpeed.Value = Rate(data, GuajiData.kFood);
        view.textGoodSpeed.Value = Rate(data, GuajiData.kGold);
        view.textGunoilSpeed.Value = Rate(data, GuajiData.kGunoil);
        view.textCertificateSpeed.Value = Rate(data, GuajiData.kPromotion);
        UpdateTiem();
        _listReward = Merge(preview);
        while (_rows.Count < _listReward.Count)
            _rows.Add(new DynamicItemData { index = _rows.Count });
        if (_rows.Count > _listReward.Count)
            _rows.RemoveRange(_listReward.Count, _rows.Count - _listReward.Count);
        _listRender?.RefreshData(_rows, false);
        _haveReward = _listReward.Count > 0;
        view.negoImageNull.SetActive(!_haveReward);
    }

    static string Rate(GuajiData data, string id) =>
        string.Format(
            System.Globalization.CultureInfo.InvariantCulture,
            Localization.instance.GetValue("stageProduct"),
            UIUtil.ConvertNum(data.GetGuajiResSpeed(id, 0, true))
        );

    /// <summary>Resources, then items, summed by id in order of first appearance, wherever the id came from.</summary>
    public static List<RewardItem> Merge(guaji.res_preview preview)
    {
        var sums = new OrderedDictionary<string, long>(StringComparer.Ordinal);
        foreach (var pair in preview.res)
            sums[pair.res] = sums.GetValueOrDefault(pair.res) + pair.cnt;
        foreach (var pair in preview.items)
            sums[pair.itype] = sums.GetValueOrDefault(pair.itype) + pair.cnt;
        var list = new List<RewardItem>(sums.Count);
        foreach (var (id, count) in sums)
            list.Add(new RewardItem { itemCfgId = id, itemCnt = (int)Math.Clamp(count, int.MinValue, int.MaxValue) });
        return list;
    }

    /// <summary>The time away, counted up each second to the ten-hour ceiling, where it stops.</summary>
    void UpdateTiem()
    {
        RemoveTimer(ref _timer);
        int counter = Math.Min(TimeMgr.instance.GetServerTime() - Data.beginTime, kMaxAwaySeconds);
        view.textAfkTime.Write($"{new ClockText(counter)}");
        _timer = AddTimer(
            1,
            () =>
            {
                if (counter < kMaxAwaySeconds)
                {
                    counter++;
                    view.textAfkTime.Write($"{new ClockText(counter)}");
                    return;
                }
                RemoveTimer(ref _timer);
                view.textAfkTime.Write($"{new ClockText(kMaxAwaySeconds)}");
            }
        );
    }

    void UpdateItem(DynamicItem item)
    {
        if (item.GetData() is not { } row || row.index < 0 || row.index >= _listReward.Count)
            return;
        var reward = _listReward[row.index];
        var cell = item.Node.Find("goItem") ?? item.Node;
        AppContext
            .instance.dataMgr.GetData<ItemData>()
            .itemUIMgr.UpdateItemUI(LoadAssetAsync<Sprite>, cell, reward.itemCfgId, reward.itemCnt, true, false);
    }

    void OnClickBtnClose() => Close();

    /// <summary>Collects when the last drawn preview held anything; closes either way.</summary>
    void OnClickBtnGet()
    {
        if (_haveReward)
        {
            Data.guajiGuide = false;
            ClientServices.current.AskRPC(new guaji.req_collect());
        }
        Close();
    }

    void OpenInfo(GuajiType page) =>
        UIManager.instance.ShowPanel<PnlGuajiInfoLogic>(UIPanelID.GuajiInfo)?.SetPage(page);
}
