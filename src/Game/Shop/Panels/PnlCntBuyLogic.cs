using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Shop;

/// <summary>
/// The count purchase dialog: a reward bought for a currency the caller names, at a unit price, within what the
/// player can afford and the caller's limit; the chosen count goes back to the caller, who sends the request.
/// </summary>
public sealed class PnlCntBuyLogic : UIBase<PnlCntBuyView>
{
    public const string kTemplate = "Assets/Res/UI/Tips/PnlCntBuy";

    int _curCount = 1;
    int _singlePrice;
    int _ownCount;
    string _rewardCfgId = "";
    int _rewardCount = 1;
    Action<int>? _reqBuy;
    string _moneyPicturePath = "";
    int _maxCanBuy;
    int _maxLimitBuy;

    public int curCount => _curCount;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        AddClick(v.btnDown, () => SetCount(Math.Max(_curCount - 1, 1)));
        AddClick(v.btnDownTen, () => SetCount(Math.Max(_curCount - 10, 1)));
        AddClick(v.btnUp, OnClickUp);
        AddClick(v.btnMax, () => SetCount(Limit));
        AddClick(v.btnConfirm, OnClickConfirm);
        AddClick(v.btnClose, Close);
    }

    public override void OnShow(bool show)
    {
        if (!show)
            return;
        _curCount = 1;
        Refresh();
    }

    /// <summary>Stores what is bought and for what, and redraws.</summary>
    public void SetParams(
        int singlePrice,
        int ownCount,
        string rewardCfgId,
        int showRewardCount,
        int maxLimitBuy,
        Action<int>? reqBuy,
        string itemPicPath
    )
    {
        _singlePrice = singlePrice;
        _ownCount = ownCount;
        _rewardCfgId = rewardCfgId;
        _rewardCount = showRewardCount;
        _maxLimitBuy = maxLimitBuy;
        _reqBuy = reqBuy;
        _moneyPicturePath = itemPicPath;
        Refresh();
    }

    /// <summary>The caller's limit when it is tighter than what the player can afford.</summary>
    int Limit => _maxLimitBuy != 0 && _maxLimitBuy < _maxCanBuy ? _maxLimitBuy : _maxCanBuy;

    void Refresh()
    {
        if (!hasView || _rewardCfgId.Length == 0)
            return;
        var v = view;
        AppContext
            .instance.dataMgr.GetData<ItemData>()
            .itemUIMgr.UpdateItemUI(LoadAssetAsync<Sprite>, v.negoRewardItem, _rewardCfgId, _rewardCount);
        if (_moneyPicturePath.Length > 0)
            LoadAssetAsync<Sprite>(
                _moneyPicturePath,
                sprite =>
                {
                    if (sprite is null || !hasView)
                        return;
                    view.imgNowMoney.Sprite = sprite;
                    view.imgPayMoney.Sprite = sprite;
                }
            );
        // A free reward has no count the currency allows: nothing can be chosen.
        _maxCanBuy = _singlePrice > 0 ? _ownCount / _singlePrice : 0;
        RefreshCount();
    }

    void RefreshCount()
    {
        var v = view;
        v.textNowCount.Value = _curCount.ToString(CultureInfo.InvariantCulture);
        v.textNowMoney.Value = _ownCount.ToString(CultureInfo.InvariantCulture);
        v.textPayMoney.Value = ((long)_curCount * _singlePrice).ToString(CultureInfo.InvariantCulture);
    }

    void SetCount(int count)
    {
        _curCount = count;
        if (hasView)
            RefreshCount();
    }

    void OnClickUp()
    {
        if (_curCount + 1 > Limit)
        {
            SetCount(Limit);
            UIUtil.NewPromptMsg(Localization.instance.GetValue("NoTokens"));
            return;
        }
        SetCount(_curCount + 1);
    }

    /// <summary>The count goes to the caller; a count below 1 buys nothing and leaves the dialog open.</summary>
    void OnClickConfirm()
    {
        if (_reqBuy is null)
            return;
        if (_curCount < 1)
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue("NoTokens"));
            return;
        }
        _reqBuy(_curCount);
        Close();
    }
}
