/*
 * Lists adventure rewards that are not yet claimed and shows how far the player is from each.
 * Showing the panel runs UpdateView, which picks the ids, stores them in _showId and refreshes the
 * list; the list then calls UpdateItem, which turns a row index back into an id. Nothing is
 * requested from the server here: rewards and needed depths come from config tables, claims and
 * the reached depth from AdventureData.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Expedition;

/// <summary>The clear rewards still to claim, each with its items and the depth it needs against the depth reached.</summary>
public sealed class PnlAdventureRewardLogic : UIBase<PnlAdventureRewardView>
{
    public const string kTemplate = "Assets/Res/UI/Adventure/PnlAdventureReward";

    DynamicList? _rewardList;
    List<int> _showId = [];
    /// <summary>
    /// Read from the config in OnInit, so it must be set before the first UpdateView; left at 0 it
    /// would give an empty list.
    /// </summary>
    int _maxReward;
    readonly List<DynamicItemData> _rows = [];

    static AdventureData Data => AppContext.instance.dataMgr.GetData<AdventureData>();

    public override UIBase Init(Action<Node>? onLoaded) =>
        InitTemplate(kTemplate, onLoaded, UILayer.Normal, UIShowMode.Normal);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
    }

    public override void OnInit()
    {
        _rewardList = view.negoList;
        _rewardList.InitRendererList(UpdateItem, true);
        _showId = [];
        _maxReward = AdventureData.ConfigInt("maxReward");
    }

    public override void OnShow(bool show)
    {
        if (show)
            UpdateView();
    }

    /// <summary>The unclaimed ids in ascending order, at most "maxReward" of them.</summary>
    public static List<int> Unclaimed(AdventureData data, IEnumerable<int> ids, int max)
    {
        // Keeps the order in which the ids come and does no sorting of its own. With ids 1 to 5, 1
        // and 3 claimed and a max of 2, the result is 2 and 4.
        var list = new List<int>();
        foreach (var id in ids)
        {
            // Tested before adding, so a max of 0 or less gives an empty list.
            if (list.Count >= max)
                break;
            if (!data.IsClaimed(id))
                list.Add(id);
        }
        return list;
    }

    public void UpdateView()
    {
        if (!hasView)
            return;
        // Must precede the refresh, because UpdateItem reads the id for its row from this list.
        _showId = Unclaimed(Data, AdventureData.ClearRewardIds(), _maxReward);
        DynamicItemData.Fill(_rows, _showId.Count);
        _rewardList?.RefreshData(_rows, false);
    }

    void UpdateItem(DynamicItem item)
    {
        if (item.GetData() is not { index: var i } || i < 0 || i >= _showId.Count)
            return;
        int id = _showId[i];
        var table = AppContext.instance.configMgr.LoadConfig(AdventureData.kClearRewardTable);
        if (item.Node.Find("imgBg/negoReward") is { } slots)
            UpdataItemReward(table?.Item(id, "reward") as string, slots);
        int need = AdventureData.ClearRewardDepth(id);
        if (item.Node.Find("imgBg/Image")?.GetComponentInChildren<Text>() is { } text)
            text.Value = NeedText(need, Data.nowDepth);
    }

    /// <summary>
    /// The needed depth appears twice: in the localized sentence and after the slash. A need of 30
    /// at depth 12 ends in "(12/30)", the reached depth first.
    /// </summary>
    public static string NeedText(int need, int nowDepth) =>
        string.Format(CultureInfo.InvariantCulture, Localization.instance.GetValue("adventureRewardTip"), need)
        + string.Format(CultureInfo.InvariantCulture, "({0}/{1})", nowDepth, need);

    /// <summary>One slot per preview entry, copies of the first added as needed, the rest hidden.</summary>
    void UpdataItemReward(string? rewardKey, Node slots)
    {
        var preview = AdventureData.Preview(rewardKey);
        var ui = AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr;
        for (int i = 0; i < preview.Count; i++)
        {
            // Adds at most one slot per pass, which is enough because i also grows by one. With
            // one slot and three entries, the passes for i = 1 and i = 2 each add a copy.
            if (slots.ChildCount < i + 1 && slots.ChildCount > 0)
                Node.Instantiate(slots.GetChild(0), slots).LocalScale = System.Numerics.Vector3.One;
            // Reached when there is no first child to copy; the entries are then not drawn.
            if (i >= slots.ChildCount)
                break;
            var slot = slots.GetChild(i);
            // Needed for slots hidden by an earlier, shorter reward and for copies made from a
            // hidden first slot.
            slot.SetActive(true);
            ui.UpdateItemUI(LoadAssetAsync<Sprite>, slot, preview[i].Id, preview[i].Count, true, false, UIPanelID.None);
        }
        for (int i = preview.Count; i < slots.ChildCount; i++)
            slots.GetChild(i).SetActive(false);
    }
}
