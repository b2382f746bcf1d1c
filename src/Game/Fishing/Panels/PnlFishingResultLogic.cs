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
    public const string kQualityTable = "Assets/Config/Items/Quality.asset";
    public const string kScoreReason = "score9";

    const int kMaxRewardCnt = RewardPages.kPageSize;

    // The cells of a page, the list's pop-in for the pages after the first, the fish shown and how many of them are
    // drawn.
    readonly Node?[] _arrRewardGo = new Node?[kMaxRewardCnt];
    LayoutTween? _layoutTween;
    List<RewardItem> _listRewardInfo = [];
    int _showOverCnt;
    int _ScoreTimes;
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
        _layoutTween = RewardPages.Bind(view.negoItemList, _arrRewardGo);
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

    /// <summary>Draws the next page of up to ten fish.</summary>
    void UpdateRewardList() =>
        RewardPages.ShowNext(_arrRewardGo, _layoutTween, _listRewardInfo, ref _showOverCnt, UpdateRewardUI);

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
        var gain = ScoreGainLine.Gain(kScoreReason, scores.GetCurReasonScore(kScoreReason), _ScoreTimes);
        ScoreGainLine.Show(view.negoScore, view.text, gain);
    }
}
