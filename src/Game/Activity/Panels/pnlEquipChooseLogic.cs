/*
 * Shows a suit's pieces in the panel's prepared cells and, in choice mode, returns the position of
 * the highlighted one through a callback. SetId stores the suit, the mode and the receiver and
 * draws if the panel is already showing; otherwise OnShow draws from the stored suit. Cell clicks
 * set _selectIndex, which the confirm button passes on before closing. Hiding the panel forgets
 * suit and selection, so each opening needs its own SetId.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>
/// The choice of a suit's first piece among its candidates, one highlighted at a time and only among those the bag
/// holds; or, opened from the right, a look at the first pieces a build may yield, which offers no choice.
/// </summary>
public sealed class pnlEquipChooseLogic : UIBase<pnlEquipChooseView>
{
    public const string kTemplate = "Assets/Res/UI/Event/pnlEquipChoose";

    Action<int>? _choosed;
    string? _taskId;
    /// <summary>
    /// True lists the "from1" pieces and makes the cells clickable; false lists "to1" with no click
    /// handlers.
    /// </summary>
    bool _isCallBack;
    /// <summary>
    /// Position in the piece list, which is also the cell's child index; -1 means nothing is
    /// chosen.
    /// </summary>
    int _selectIndex = -1;

    public int selectIndex => _selectIndex;

    Action<string, Action<Sprite?>> loadSprite => SpriteLoader;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnCollect, OnClickConfirm);
        SetOnClick(view.imgClose, Close);
        SetOnClick(view.imgBlack, Close);
    }

    public override void OnShow(bool show)
    {
        if (show)
        {
            HideHighlights(-1);
            Refresh(_taskId);
        }
        else
        {
            _taskId = null;
            _selectIndex = -1;
        }
    }

    /// <summary>The suit, the mode and the answer's receiver; the panel has just been opened.</summary>
    public void SetId(string id, bool isCallBack, Action<int>? choosed)
    {
        _taskId = id;
        _isCallBack = isCallBack;
        _choosed = choosed;
        if (hasView && isShow)
            Refresh(id);
    }

    /// <summary>
    /// The cell at except keeps its highlight, because OnClickCell still has to read it to decide
    /// between on and off. Passing -1 matches no cell and clears them all.
    /// </summary>
    void HideHighlights(int except)
    {
        var list = view.negoEquipList;
        for (int i = 0; i < list.ChildCount; i++)
            if (i != except)
                list.GetChild(i).Find("imageSelectBg")?.SetActive(false);
    }

    public void Refresh(string? id)
    {
        if (string.IsNullOrEmpty(id) || !hasView)
            return;
        var list = view.negoEquipList;
        for (int i = 0; i < list.ChildCount; i++)
            list.GetChild(i).SetActive(false);
        var row = ActivityEquipItem.SuitRow(id);
        var pieces = ActivityEquipItem.List(row, _isCallBack ? "from1" : "to1");
        var items = AppContext.instance.dataMgr.GetData<ItemData>();
        for (int k = 0; k < pieces.Length && k < list.ChildCount; k++)
        {
            var cell = list.GetChild(k);
            cell.SetActive(true);
            items.itemUIMgr.UpdateItemUI(loadSprite, cell, pieces[k], 0, false, false, UIPanelID.None);
            bool held = items.GetItemTotalNum(pieces[k]) > 0;
            // Shows whether one is held, not how many: five in the bag still read 1/1. Only choice
            // mode turns a missing piece's 0 red.
            if (cell.Find("txtNum")?.GetComponent<Text>() is { } num)
                num.Value = _isCallBack && !held ? "<color=red>0</color>/1" : (held ? "1" : "0") + "/1";
            var handler = UIEventHandler.Get(cell);
            // The same cells serve every suit and both modes, so the handler of an earlier draw
            // must go before a new one is set.
            handler.ClearDelegates();
            if (_isCallBack)
            {
                int index = k;
                // The handler keeps held as it was at this draw; a change in the bag counts only
                // after the next Refresh.
                handler.SetOnClick(() => OnClickCell(index, held));
            }
        }
    }

    void OnClickCell(int index, bool held)
    {
        if (!held)
        {
            ActivityEquipItem.Prompt("lessNum");
            return;
        }
        HideHighlights(index);
        var mark = view.negoEquipList.GetChild(index).Find("imageSelectBg");
        if (mark is null)
            return;
        // A second click on the chosen cell undoes the choice. With cell 2 chosen, clicking 0
        // gives index 0, and clicking 0 again gives -1.
        bool on = !mark.ActiveSelf;
        mark.SetActive(on);
        _selectIndex = on ? index : -1;
    }

    void OnClickConfirm()
    {
        if (!string.IsNullOrEmpty(_taskId) && _choosed is { } choosed && _selectIndex != -1)
        {
            choosed(_selectIndex);
            Close();
        }
        else
            ActivityEquipItem.Prompt("choosePle");
    }
}
