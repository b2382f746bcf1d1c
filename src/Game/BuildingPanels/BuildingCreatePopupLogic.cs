/*
 * Runs the popup that floats over a building while it is being placed. The building's id and the
 * view can arrive in either order, so both SetData and OnInit lead to UpdatePnl, which ties the
 * popup to the building and sets its controls. Confirm checks the building's present cell and
 * hands it to CreateBuilding, which sends the request built by CreateRequest. Confirm and cancel
 * both end by firing BuildingCreateDone and dropping the temporary record in BuildingData, which
 * the other steps read.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Platform;
using Dustwell.Game.Scene;
using Dustwell.Game.Town;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using static Dustwell.Game.BuildingPanels.BuildingPanelUtil;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.BuildingPanels;

/// <summary>
/// Confirm, turn and cancel over the building being placed. Confirm sends the creation for the cell the building
/// stands on now, or says the cell will not do; for a road it also counts the roads laid against those allowed.
/// </summary>
public sealed class BuildingCreatePopupLogic : UIBase<BuildingCreatePopupView>
{
    public const string kTemplate = "Assets/Res/UI/BuildingPanels/BuildingCreatePopup";
    public const string kTextBadCell = "b001";

    /// <summary>The temporary building's id; -1 until one is set.</summary>
    public int bid = -1;

    static BuildingData Data => AppContext.instance.dataMgr.GetData<BuildingData>();

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnCancel, OnClickBtnCancel);
        SetOnClick(view.btnChange, OnClickBtnChange);
        SetOnClick(view.btnConfirm, OnClickBtnConfirm);
        // A general cancel of building operations takes the same path as the cancel button, sound
        // included.
        AddShownListener(EventDefines.BuildingCancelAllOperation, OnClickBtnCancel);
    }

    public override void OnInit()
    {
        // Covers an id that was set before the panel was ready; with -1 there is no building to
        // follow yet.
        if (bid != -1)
            UpdatePnl();
    }

    public void SetData(int id)
    {
        bid = id;
        if (isValid)
            UpdatePnl();
    }

    public void UpdatePnl()
    {
        if (!hasView)
            return;
        AppContext.instance.buildingUIMgr.FollowBuilding(bid, rootObject);
        // Outside the main scene the turn button keeps the state it has. Inside it, a building
        // that is not found fails the pattern and hides the button.
        if (AppContext.instance.sceneMgr.curScene is MainScene)
            view.btnChange.NodeOrNull?.SetActive(
                ObjectMgr.instance.TryGetObject<Building>((uint)bid) is { movable: true, isRedirect: true }
            );
        // With no temporary record the comparison is false, so the road count is hidden.
        bool road = Data.GetTempBuildInfo()?.typeID == (int)BuildingType.Road;
        view.textRoadCnt.NodeOrNull?.SetActive(road);
        if (road)
            view.textRoadCnt.Value = F("{0} / {1}", Data.GetCreatRoadNum(), Data.GetBuildingRoadNum(0));
    }

    void OnClickBtnConfirm()
    {
        var temp = Data.GetTempBuildInfo();
        var scene = AppContext.instance.sceneMgr.curScene;
        if (
            temp is null
            || scene?.GetObjectByID(ObjectType.GetFullID<Building>((uint)bid)) is not Building building
            || building.id != (uint)bid
            || scene is not MainScene town
        )
            return;
        var size = building.GetGridSize();
        // The cell comes from the UI manager's position for the building, not from the temporary
        // record, which supplies only the id.
        var p = AppContext.instance.buildingUIMgr.GetBuildingPos(building.fullID);
        if (town.IsRegionValid(p, size, building.besideRoad))
            CreateBuilding((int)temp.bid, p.X, p.Y, (int)building.dir);
        else
            UIUtil.NewPromptMsg(T(kTextBadCell));
    }

    /// <summary>Sends the creation for a grid cell (cut toward zero) and ends the placement.</summary>
    public void CreateBuilding(int bId, float x, float y, int dir)
    {
        var data = Data;
        // Without a temporary record nothing is sent, so a second call after DelTempCreate does
        // nothing.
        if (data.GetTempBuildInfo() is not { } temp)
            return;
        GFunc.AskRPC(
            CreateRequest(temp.typeID, x, y, dir, data.GetBuildingInfoByType((int)BuildingType.FarmerHouse).Count)
        );
        GFunc.FireEvent(EventDefines.BuildingCreateDone, new BuildingArgs((uint)bId, 0, 0));
        data.DelTempCreate();
        Close();
    }

    /// <summary>A road asks for its cell only; a farmhouse also takes the next look variant.</summary>
    public static object CreateRequest(int type, float x, float y, int dir, int farmerHouses)
    {
        // The cast drops the fraction: 12.7 becomes 12 and -0.5 becomes 0. The direction is not
        // sent for a road.
        if (type == (int)BuildingType.Road)
            return new build.req_create_road { x = (int)x, y = (int)y };
        var req = new build.req_create
        {
            type = type,
            x = (int)x,
            y = (int)y,
            dir = dir,
        };
        // The counter starts at 1: with two farmhouses standing the new one gets 3, which
        // LookIndex turns into variant 2 of four.
        if (type == (int)BuildingType.FarmerHouse)
            req.client_data = farmerHouses + 1;
        return req;
    }

    void OnClickBtnCancel()
    {
        Close();
        UIManager.instance.TweenInMainPnl();
        GFunc.FireEvent(EventDefines.BuildingCreateDone, new BuildingArgs((uint)bid, 0, 0));
        Data.DelTempCreate();
        AudioManager.instance.Play2DAudio("building_cancel");
    }

    /// <summary>
    /// Only announces the turn; confirm later reads the direction from the building itself.
    /// </summary>
    void OnClickBtnChange() => GFunc.FireEvent(EventDefines.BuildingChangeDirection);
}
