using Dustwell.Game.App;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.BuildingPanels;

/// <summary>Tells the player that the town hall reached a new level.</summary>
public static class BuildingUpSucPanel
{
    public const string kTextKey = "building_town_up";

    /// <summary>Pending(buildingpanels): the BuildingUpSuc panel (UIPanelID.BuildingUpSuc); until then a prompt says it.</summary>
    public static void Show(int bid)
    {
        var lv = AppContext.instance.dataMgr.GetData<BuildingData>().GetBuildingInfoById(bid)?.lv ?? 0;
        var text = Localization.instance.GetValue(kTextKey);
        UIUtil.NewPromptMsg(string.Format(System.Globalization.CultureInfo.InvariantCulture, text, lv));
    }
}
