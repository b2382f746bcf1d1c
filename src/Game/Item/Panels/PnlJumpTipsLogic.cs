using Dustwell.Engine.Core;
using Dustwell.Game.UI;

namespace Dustwell.Game.Item;

/// <summary>
/// Where to get an item the player is short of. Pending(bag): the list of ways to get it; until it is built the
/// panel says in a prompt which item is short, and loads nothing.
/// </summary>
public sealed class PnlJumpTipsLogic : UIBase
{
    /// <summary>The order in which shortages are shown: the first short item stays unless a more basic one comes.</summary>
    public static int ItemJumpType(string cfgId) =>
        cfgId switch
        {
            "wood" => 1,
            "food" => 2,
            "gold" => 3,
            "EX1033" => 4,
            "EX1036" => 5,
            "ganggold" => 6,
            "EX1040" => 7,
            "EX1041" => 8,
            "EX1042" => 9,
            "EX1043" => 10,
            "EX1023" => 11,
            "EX1011" => 12,
            _ => 100,
        };

    public override UIBase Init(Action<Node>? onLoaded)
    {
        uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
        return this;
    }

    public override void InitView() { }

    /// <summary>Names the item that is short.</summary>
    public void SetData(string cfgId, UIPanelID comingUi)
    {
        var name = App.AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr.GetItemName(cfgId);
        UIUtil.NewPromptMsg(UIUtil.FormatText(Localization.instance.GetValue("item_not_enough"), name));
        UIManager.instance.ClosePanel(uiID);
    }
}
