/*
 * Lists the items of one score tier's reward in the panel's prepared cells. SetData resolves the
 * tier to a reward id, stores it with the claimed flag and draws; OnShow draws again from these
 * fields, so the data may be set before the view exists. Refresh fills one cell per entry of the
 * reward's preview, which maps item id to count.
 */
using Dustwell.Content.Tables;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>What a tier of the score track gives; each item is marked when the tier has been claimed.</summary>
public sealed class pnlScorePreviewLogic : UIBase<pnlScorePreviewView>
{
    public const string kTemplate = "Assets/Res/UI/Event/pnlScorePreview";
    public const string kRewardTable = "Assets/Config/Reward/Reward.asset";

    string _rewardId = "";
    bool _isGet;

    Action<string, Action<Sprite?>> loadSprite => SpriteLoader;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.imgBlack, Close);
        SetOnClick(view.imgClose, Close);
    }

    public override void OnShow(bool show)
    {
        if (show)
            Refresh();
    }

    public void SetData(int scoreId, bool isGet)
    {
        // A tier without a reward falls back to an empty id, at which Refresh returns before
        // touching any cell.
        _rewardId =
            AppContext.instance.configMgr.LoadConfig(ActivityScoreData.kScoreRewardTable)?.Item(scoreId, "reward")
                as string
            ?? "";
        _isGet = isGet;
        Refresh();
    }

    public void Refresh()
    {
        if (!hasView || _rewardId.Length == 0)
            return;
        var list = view.negoList;
        // Cells are hidden first, so a tier with fewer items shows none left over from the
        // previous one.
        for (int i = 0; i < list.ChildCount; i++)
            list.GetChild(i).SetActive(false);
        var preview =
            AppContext.instance.configMgr.LoadConfig(kRewardTable)?.Item(_rewardId, "preview")
            as OrderedDictionary<string, string>;
        var ui = AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr;
        int k = 0;
        foreach (var (id, count) in preview ?? [])
        {
            // Entries beyond the last cell are dropped: six items on four cells show the first
            // four.
            if (k >= list.ChildCount)
                break;
            var cell = list.GetChild(k++);
            cell.SetActive(true);
            ui.UpdateItemUI(loadSprite, cell, id, CellValues.Int(count), true, false, UIPanelID.None);
            // Set in both cases, since a reused cell may still carry a claimed tier's mark.
            cell.Find("imageSelectBg")?.SetActive(_isGet);
        }
    }
}
