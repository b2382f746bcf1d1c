using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.Activity;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Reward;

/// <summary>
/// What a grant gave: up to ten cells a page, paged by a tap on the dark background, which closes the panel after the
/// last page and then runs the opener's action. The new-player direct-recruit activity adds its score line.
/// </summary>
public sealed class PnlRewardResultLogic : UIBase<PnlRewardResultView>
{
    public const string kTemplate = "Assets/Res/UI/Reward/PnlRewardResult";
    public const string kScoreReason = "score8";

    const int kMaxRewardCnt = RewardPages.kPageSize;

    // The cells of a page, the list's pop-in for the pages after the first, the entries shown and how many of them
    // are drawn: 0 before the first page, then 10, 20 ...
    readonly Node?[] _arrRewardGo = new Node?[kMaxRewardCnt];
    LayoutTween? _layoutTween;
    List<RewardItem> _listRewardInfo = [];
    int _showOverCnt;
    Action? _callBack;
    int _ScoreTimes;
    string? _rewardType;
    readonly Action<string, Action<Sprite?>> _load;

    public PnlRewardResultLogic() => _load = (path, done) => LoadAssetAsync(path, done);

    /// <summary>The entries shown, in order.</summary>
    public IReadOnlyList<RewardItem> rewards => _listRewardInfo;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.imgBlack, OnClickBtnBgBlack);
    }

    public override void OnInit()
    {
        _layoutTween = RewardPages.Bind(view.negoItemList, _arrRewardGo);
        if (_listRewardInfo.Count > 0)
            UpdateRewardList();
    }

    public override void OnShow(bool show)
    {
        if (show)
            RefreshScore();
        else
        {
            _rewardType = null;
            view.negoScore.SetActive(false);
        }
    }

    /// <summary>One entry alone; the action runs once after the panel closes.</summary>
    public void SetReward(RewardItem itemInfo, Action? callBack)
    {
        _listRewardInfo = [itemInfo];
        _showOverCnt = 0;
        _callBack = callBack;
        if (hasView)
            UpdateRewardList();
    }

    /// <summary>The caller's own list; with a module name the activity score line may count it.</summary>
    public void SetReward(List<RewardItem> list, string? rewardType, Action? callBack)
    {
        _listRewardInfo = list;
        _showOverCnt = 0;
        _callBack = callBack;
        _rewardType = rewardType;
        _ScoreTimes = list.Count;
        if (hasView)
        {
            UpdateRewardList();
            RefreshScore();
        }
    }

    /// <summary>
    /// Shows gains that arrive together with others: while the panel is up or on its way, they join what it shows,
    /// from its first page again, so that each is seen rather than replacing the one before it; else the panel opens
    /// with them alone.
    /// </summary>
    public static void ShowOrAdd(List<RewardItem> gained)
    {
        var ui = UIManager.instance;
        if (ui.IsOpening(UIPanelID.RewardResult) && ui.GetPanel<PnlRewardResultLogic>(UIPanelID.RewardResult) is { } up)
        {
            up._listRewardInfo = [.. up._listRewardInfo, .. gained];
            up._showOverCnt = 0;
            if (up.hasView)
                up.UpdateRewardList();
            return;
        }
        ui.ShowPanel<PnlRewardResultLogic>(UIPanelID.RewardResult)?.SetReward(gained, null, null);
    }

    /// <summary>A grant as the server sent it: resources and items summed by id, then each hero and star once.</summary>
    public void SetReward(reward.result result, Action? callBack)
    {
        _listRewardInfo = RewardItem.FromResult(result);
        _showOverCnt = 0;
        _callBack = callBack;
        if (hasView)
            UpdateRewardList();
    }

    /// <summary>Draws the next page of up to ten cells.</summary>
    public void UpdateRewardList() =>
        RewardPages.ShowNext(_arrRewardGo, _layoutTween, _listRewardInfo, ref _showOverCnt, UpdateRewardUI);

    void UpdateRewardUI(Node item, RewardItem info)
    {
        var kind = RewardCells.KindOf(info);
        if (kind == RewardKind.None)
            return;
        var heroBg = item.Find(RewardCells.kHeroBg);
        // The hero's frame lies under the icon, camp and stars that the cell draws over it.
        heroBg?.SetAsFirstSibling();
        heroBg?.SetActive(info.heroCfgId != 0);
        item.Find("imageIconBg")?.SetActive(info.heroCfgId == 0);
        RewardCells.Draw(_load, item, info, heroBg);
    }

    /// <summary>The next page, or after the last one the close and then the opener's action, once.</summary>
    public void OnClickBtnBgBlack()
    {
        if (_showOverCnt < _listRewardInfo.Count)
        {
            UpdateRewardList();
            return;
        }
        Close();
        var callBack = _callBack;
        _callBack = null;
        callBack?.Invoke();
    }

    /// <summary>The score the new-player direct-recruit activity gains, up to what is left of its limit.</summary>
    public void RefreshScore()
    {
        if (!hasView)
            return;
        view.negoScore.SetActive(false);
        if (_ScoreTimes <= 0 || _rewardType is not (RewardEnum.kActivityFishing or RewardEnum.kActivityCard))
            return;
        var data = AppContext.instance.dataMgr;
        if (data.GetData<ActivityData>().activityNewHandType != ActivityNewHandType.NewHand)
            return;
        if (_rewardType != RewardEnum.kActivityCard)
            return;
        var scores = data.GetData<ActivityScoreData>();
        var gain = ScoreGainLine.Gain(kScoreReason, scores.GetCurReasonScore(kScoreReason), _ScoreTimes);
        scores.ResetLastScoreReason();
        ScoreGainLine.Show(view.negoScore, view.textScore, gain);
    }
}
