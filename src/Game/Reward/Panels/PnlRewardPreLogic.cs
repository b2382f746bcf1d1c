using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Reward;

/// <summary>
/// A confirmation that lists rewards on offer or about to be granted, with a title and one confirm button: a single
/// reward in its own layout, two or more in a scrolling list. Confirming runs the opener's action once, then closes.
/// </summary>
public sealed class PnlRewardPreLogic : UIBase<PnlRewardPreView>
{
    public const string kTemplate = "Assets/Res/UI/Reward/PnlRewardPre";

    List<RewardItem>? _listReward;
    List<Node> _listItemGo = [];
    string _strTitle = "";
    Action? _action;
    readonly Action<string, Action<Sprite?>> _load;

    public PnlRewardPreLogic() => _load = (path, done) => LoadAssetAsync(path, done);

    public IReadOnlyList<RewardItem> rewards => _listReward ?? [];

    /// <summary>The rows of the list layout made so far; hidden rows stay until the panel is released.</summary>
    public IReadOnlyList<Node> rows => _listItemGo;

    public string title => _strTitle;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var ok = Localization.instance.GetValue("confirm");
        view.textOkSingle.Value = ok;
        view.textOkMulti.Value = ok;
        view.negoRewardItem.SetActive(false);
        SetOnClick(view.negoBgBlack, OnClickBtnOk);
        SetOnClick(view.btnOKMulti, OnClickBtnOk);
        SetOnClick(view.btnOKSingle, OnClickBtnOk);
    }

    public override void OnInit()
    {
        _listItemGo = [];
        if (_listReward is not null)
            UpdatePnl();
    }

    public override void OnShow(bool show)
    {
        // Shown again from the cache, it still draws over the panels opened on its layer meanwhile.
        if (show)
            rootObject.SetAsLastSibling();
    }

    public void SetReward(List<RewardItem> listReward, Action? action, string strTitle)
    {
        _listReward = listReward;
        _action = action;
        _strTitle = strTitle ?? "";
        if (hasView)
            UpdatePnl();
    }

    public void SetReward(RewardItem reward, Action? action, string strTitle) => SetReward([reward], action, strTitle);

    public void SetReward(reward.result result, Action? action, string strTitle) =>
        SetReward(RewardItem.FromResult(result), action, strTitle);

    public void UpdatePnl()
    {
        var list = _listReward ?? [];
        int count = list.Count;
        view.negoMulti.SetActive(count > 1);
        view.negoSingle.SetActive(count < 2);
        if (_strTitle.Length == 0)
            _strTitle = Localization.instance.GetValue("getItem");
        if (count < 2)
        {
            view.textTitleSingle.Value = _strTitle;
            if (count == 0)
                return;
            var cell = view.negoReward;
            UpdateRewardUI(cell, list[0]);
            return;
        }
        view.textTitleMulti.Value = _strTitle;
        var template = view.negoRewardItem;
        _listItemGo = UIUtil.CreateShowItem(template, _listItemGo, count);
        for (int i = 0; i < count; i++)
            UpdateRewardUI(_listItemGo[i], list[i]);
    }

    void UpdateRewardUI(Node cell, RewardItem info) => RewardCells.Draw(_load, cell, info, cell.Find("imageIconBg"));

    /// <summary>The opener's action, once, then the close.</summary>
    public void OnClickBtnOk()
    {
        var action = _action;
        _action = null;
        action?.Invoke();
        Close();
    }

    public override void Release()
    {
        foreach (var row in _listItemGo)
            if (row.IsAlive())
                Node.Destroy(row);
        _listItemGo = [];
        base.Release();
    }
}
