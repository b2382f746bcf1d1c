/*
 * Shows a pack's rewards in the cells the template already contains and lets the player pick one.
 * SetRewardId stores the pack and draws it if the view exists; otherwise InitView draws it once
 * the template has loaded. Cell i stands for entry i of the configured selection, and _selectIndex
 * relies on that shared order from the tap through to the confirm. The mark on a cell and
 * _selectIndex describe the same choice, so Toggle changes both together.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Item;

/// <summary>
/// A choose-one pack: each reward of the pack's selection as a cell; a tap marks one (a second tap unmarks it), and
/// confirm sends the choice for the pack's stack. What the pack grants comes from the server.
/// </summary>
public sealed class PnlOptionalPackLogic : UIBase<PnlOptionalPackView>
{
    public const string kTemplate = "Assets/Res/UI/Tips/PnlOptionalPack";
    public const string kChoosed = "choosed";

    int _dId;
    string _rewardPackageId = "";
    /// <summary>
    /// -1 means nothing is chosen; otherwise the position of both the cell and the selection entry.
    /// </summary>
    int _selectIndex = -1;

    public int selectIndex => _selectIndex;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        RefreshReward();
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnConfirm, OnClickBtnConfirm);
        SetOnClick(view.btnClose, Close);
    }

    /// <summary>
    /// Resets only the index; the marks on the cells are cleared by RefreshReward.
    /// </summary>
    public override void OnShow(bool show)
    {
        if (show)
            _selectIndex = -1;
    }

    /// <summary>The pack's stack id and item id; may be called before the template has loaded.</summary>
    public void SetRewardId(int dId, string id)
    {
        _dId = dId;
        _rewardPackageId = id;
        if (hasView)
            RefreshReward();
    }

    /// <summary>
    /// Looked up anew from the configuration on each call. Null when the table or the pack's entry
    /// is missing or the value has another type, so both callers test for it.
    /// </summary>
    OrderedDictionary<string, string>? Selection() =>
        AppContext.instance.configMgr.LoadConfig(ItemData.kExpendableTable)?.Item(_rewardPackageId, "selection")
        as OrderedDictionary<string, string>;

    void RefreshReward()
    {
        if (_rewardPackageId.Length == 0)
            return;
        var list = view.negoRewardList;
        DisSelectRewards();
        var selection = Selection();
        int n = selection?.Count ?? 0;
        // The number of cells is fixed by the template. With three rewards and five cells, 0 to 2
        // are shown and 3 and 4 hidden. This runs before the null return below, so a pack without
        // a selection shows no cells.
        for (int i = 0; i < list.ChildCount; i++)
            list.GetChild(i).SetActive(i < n);
        if (selection is null)
            return;
        var ui = AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr;
        // The cells' pictures come through the resource loader, not the panel's own.
        Action<string, Action<Sprite?>> load = (path, done) => WidgetLoader.current.LoadAssetAsync(path, done);
        int index = 0;
        foreach (var (id, count) in selection)
        {
            // Rewards beyond the last cell are not drawn and so can't be picked.
            if (index >= list.ChildCount)
                break;
            var cell = list.GetChild(index);
            // The configuration holds counts as text; one that can't be parsed leaves num at 0.
            _ = int.TryParse(
                count,
                System.Globalization.NumberStyles.Integer,
                System.Globalization.CultureInfo.InvariantCulture,
                out var num
            );
            ui.UpdateItemUI(load, cell, id, num, false, false, UIPanelID.None);
            // The handler needs its own copy: index is one variable shared by the whole loop, so
            // every cell would otherwise toggle the final value.
            int at = index;
            // Cells are reused on each refresh, so the handler for the previous reward is cleared
            // first.
            UIEventHandler.Clear(cell);
            SetOnClick(cell, () => Toggle(at));
            index++;
        }
    }

    void DisSelectRewards()
    {
        var list = view.negoRewardList;
        for (int i = 0; i < list.ChildCount; i++)
            list.GetChild(i).Find(kChoosed)?.SetActive(false);
    }

    void Toggle(int index)
    {
        var list = view.negoRewardList;
        if (index >= list.ChildCount)
            return;
        // Must be read before DisSelectRewards, which clears the mark that tells a second tap from
        // a first.
        bool marked = list.GetChild(index).Find(kChoosed)?.ActiveSelf == true;
        DisSelectRewards();
        if (marked)
        {
            _selectIndex = -1;
            return;
        }
        list.GetChild(index).Find(kChoosed)?.SetActive(true);
        _selectIndex = index;
    }

    void OnClickBtnConfirm()
    {
        // Checks the index against the selection as well, since GetAt below needs an existing
        // entry. On failure the panel stays open for another try.
        if (_selectIndex < 0 || Selection() is not { } selection || _selectIndex >= selection.Count)
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue("selectReward"));
            return;
        }
        // Sends the item id of the chosen entry with the stack id; the count is not sent.
        ClientServices.current.choosePackItem(_dId, selection.GetAt(_selectIndex).Key);
        Close();
    }
}
