using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.Activity;
using Dustwell.Game.Item;
using Dustwell.Game.Reward;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Fishing;

/// <summary>
/// The catch: ten fish a page, each with its name in the colour of its quality, paged by a tap on the dark veil,
/// which closes the panel after the last page. While the newcomer event runs, the score the catch earned shows below.
/// </summary>
public sealed class PnlFishingResultLogic : UIBase<PnlFishingResultView>
{
    public const string kTemplate = "Assets/Res/UI/Fishing/PnlFishingResult";
    public const int kMaxRewardCnt = 10;
    public const string kScoreTable = "Assets/Config/Activity/InfoScore.asset";
    public const string kQualityTable = "Assets/Config/Items/Quality.asset";
    public const string kScoreReason = "score9";

    readonly Node?[] _arrRewardGo = new Node?[kMaxRewardCnt];
    List<RewardItem> _listRewardInfo = [];
    int _showOverCnt;
    int _ScoreTimes;
    LayoutTween? _layoutTween;
    readonly Action<string, Action<Sprite?>> _load;

    public PnlFishingResultLogic() => _load = (path, done) => LoadAssetAsync(path, done);

    /// <summary>The fish shown, in order.</summary>
    public IReadOnlyList<RewardItem> rewards => _listRewardInfo;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.imgBlack, OnClickBlack);
    }

    public override void OnInit()
    {
        base.OnInit();
        var list = view.negoItemList;
        _layoutTween = list.GetComponent<LayoutTween>();
        for (int i = 0; i < kMaxRewardCnt; i++)
            _arrRewardGo[i] = i < list.ChildCount ? list.GetChild(i) : null;
        if (_listRewardInfo.Count > 0)
            UpdateRewardList();
        RefreshScore();
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (!show)
            view.negoScore.SetActive(false);
    }

    /// <summary>The catch to show from its first page; the type names the deed and draws nothing.</summary>
    public void SetReward(List<RewardItem> list, string rewardType)
    {
        _listRewardInfo = list;
        _showOverCnt = 0;
        _ScoreTimes = list.Count;
        if (!hasView)
            return;
        UpdateRewardList();
        RefreshScore();
    }

    void UpdateRewardList()
    {
        foreach (var cell in _arrRewardGo)
            cell?.SetActive(false);
        if (_showOverCnt > 0)
            _layoutTween?.PlayTween();
        for (int i = 0; i < kMaxRewardCnt; i++)
        {
            if (_showOverCnt + i >= _listRewardInfo.Count || _arrRewardGo[i] is not { } cell)
                continue;
            cell.SetActive(true);
            if (cell.Find("goItem") is { } item)
                UpdateRewardUI(item, _listRewardInfo[_showOverCnt + i]);
        }
        _showOverCnt += kMaxRewardCnt;
    }

    void UpdateRewardUI(Node item, RewardItem info)
    {
        item.Find("imageHeroBg")?.SetActive(info.heroCfgId != 0);
        item.Find("imageIconBg")?.SetActive(info.heroCfgId == 0);
        if (info.itemCfgId.Length == 0)
            return;
        AppContext
            .instance.dataMgr.GetData<ItemData>()
            .itemUIMgr.UpdateItemUI(_load, item, info.itemCfgId, info.itemCnt, true, false, UIPanelID.None);
        if (item.Find("txtName")?.GetComponent<Text>() is { } name)
            name.Value = string.Format(
                CultureInfo.InvariantCulture,
                "<color=#{0}>{1}</color>",
                QualityColour(info.itemCfgId),
                AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr.GetItemName(info.itemCfgId)
            );
    }

    static string QualityColour(string cfgId)
    {
        var config = ItemData.GetItemConfig(cfgId);
        int quality = config?.Item(cfgId, "quality") is int q ? q : 0;
        return AppContext.instance.configMgr.LoadConfig(kQualityTable)?.Item(quality, "color") as string ?? "3A2416";
    }

    void OnClickBlack()
    {
        if (_showOverCnt < _listRewardInfo.Count)
        {
            UpdateRewardList();
            return;
        }
        Close();
    }

    /// <summary>The newcomer event's score for the catch: what is left of the fishing limit, or the fish times the score each.</summary>
    public void RefreshScore()
    {
        if (!hasView)
            return;
        view.negoScore.SetActive(false);
        var data = AppContext.instance.dataMgr;
        if (_ScoreTimes == 0 || data.GetData<ActivityData>().activityNewHandType != ActivityNewHandType.NewHand)
            return;
        var scores = data.GetData<ActivityScoreData>();
        scores.ResetLastScoreReason();
        int cur = scores.GetCurReasonScore(kScoreReason);
        var row = AppContext.instance.configMgr.LoadConfig(kScoreTable)?.Item(kScoreReason);
        int limit = row?.GetValueOrDefault("scoreLimit") as int? ?? 0;
        int add = row?.GetValueOrDefault("addScore") as int? ?? 0;
        if (cur >= limit)
            return;
        view.negoScore.SetActive(true);
        view.text.Value =
            "+" + Math.Min((long)limit - cur, (long)add * _ScoreTimes).ToString(CultureInfo.InvariantCulture);
    }
}
