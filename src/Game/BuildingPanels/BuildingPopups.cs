using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;

namespace Dustwell.Game.BuildingPanels;

/// <summary>
/// The base of the building panels that are not built yet: opening one says so in a prompt and loads nothing.
/// </summary>
// Pending(buildingpanels): the panels' templates and buttons.
public abstract class PendingBuildingPanel : UIBase
{
    public const string kPendingText = "building_panel_pending";

    public override UIBase Init(Action<Node>? onLoaded)
    {
        uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
        UIUtil.NewPromptMsg(Localization.instance.GetValue(kPendingText));
        return this;
    }

    public override void InitView() { }
}

/// <summary>The buttons over the picked building.</summary>
public sealed class BuildingSelectPopupLogic : PendingBuildingPanel
{
    public int bid { get; private set; }

    public void SetBid(int id)
    {
        bid = id;
        GFunc.FireEvent(EventDefines.BuildingSelect, new BuildingArgs((uint)id, 0, 0));
    }
}

/// <summary>The confirm and cancel buttons over the building being placed.</summary>
public sealed class BuildingCreatePopupLogic : PendingBuildingPanel
{
    public int bid;

    public void UpdatePnl() { }
}

/// <summary>The bubbles over one building.</summary>
// Pending(buildingpanels): the bubble template, its sorting, icons and taps.
public sealed class PnlBuildingBubbleLogic
{
    readonly List<BuildingBubble> _bubbles = [];

    public int bid { get; private set; }

    public bool isReleased { get; private set; }

    public IReadOnlyList<BuildingBubble> bubbles => _bubbles;

    public void SetBid(int id) => bid = id;

    public void Init(Action<Node>? onLoaded) { }

    public void Release()
    {
        isReleased = true;
        _bubbles.Clear();
    }

    public BuildingBubble GetCurBubble() => _bubbles.Count == 0 ? BuildingBubble.None : _bubbles[0];

    public void AddBubble(BuildingBubble bubble, bool refresh)
    {
        if (_bubbles.Contains(bubble))
            return;
        _bubbles.Add(bubble);
        _bubbles.Sort((a, b) => ((int)b).CompareTo((int)a));
    }

    public void RemoveBubble(BuildingBubble bubble) => _bubbles.Remove(bubble);

    /// <summary>The yield waiting to be shown over the building, and the seconds it grew.</summary>
    public List<Protocol.Messages.build.res_collect.item> rewards { get; } = [];

    public int passTime { get; private set; }

    public void SetReward(List<Protocol.Messages.build.res_collect.item> rewardList, int passTime)
    {
        rewards.Clear();
        rewards.AddRange(rewardList);
        this.passTime = passTime;
        AddBubble(BuildingBubble.Reward, false);
    }

    public void OnClickCollect() { }

    public void OnClickAssignEvent() { }
}
