using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.App;
using Dustwell.Game.Guide;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.Shadow;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;
using Phase = Dustwell.Game.App.UserInputProxy.ContinuousGestureEventPhase;

namespace Dustwell.Game.Town;

/// <summary>
/// The town's answer to the player's fingers: picking buildings, dragging the picked one cell by cell, dropping and
/// turning it, panning and pinching the camera. It moves the building object at once and reports every pick, drop
/// and unpick as a building event; the building interface turns those into move requests or puts the building back.
/// </summary>
public partial class MainScene
{
    public const uint kUnclickRoadId = 20000000;
    public const string kGuajiBox = "guaji_box";
    const float kCloseFov = 18;

    public override void OnFingerDown(Vector2 pos, Node? selection)
    {
        if (isLoaded)
            _camCtrl?.Stop();
    }

    public override void OnTap(Vector2 pos, Node? selection)
    {
        if (_dragBID != 0 || _operStatus == UserOperStatus.Create || selection is null)
            return;
        if (selection.Tag == kLandTag)
        {
            UIManager.instance.ClosePanel(UIPanelID.GuajiBoxPopup);
            GFunc.FireEvent(EventDefines.GuajiArrowDisappear);
            PickBuilding(0);
            return;
        }
        switch (GetObjectByInstanceID(selection.InstanceId))
        {
            case Building building:
                _guajiMgr?.ShowArrow(false);
                PickBuilding(building.id);
                return;
            case AICharacter villager:
                villager.OnClick();
                return;
        }
        if (selection.Name == kGuajiBox)
        {
            PickBuilding(0);
            if (_guajiMgr is { } guaji)
            {
                guaji.ShowSelectEffect();
                guaji.ShowArrow(!guaji.GetArrowStau());
            }
        }
    }

    public override void OnLongPress(Vector2 pos, Node? selection) => OnTap(pos, selection);

    /// <summary>
    /// Picks a building, first unpicking the one picked before (which reports where it stands); picking the picked
    /// building again only unpicks it, and within 0.3 s counts as a double pick. Ids 0 and from 20,000,000 only unpick.
    /// </summary>
    public virtual void PickBuilding(uint bid)
    {
        uint old = _pickBID;
        if (old != 0)
        {
            var previous = GetBuilding(old);
            previous?.SetActive(false);
            previous?.SetMoving(false);
            ShowAreaGrid(false);
            ShowIndoorBuilding(false, 0);
            _moveBID = 0;
            _operStatus = UserOperStatus.None;
            _pickBID = 0;
            if (previous is not null)
                CheckBuildingPosition(previous);
            else
                _isChangeDirection = false;
        }
        if (bid is > 0 and < kUnclickRoadId && bid != old && GetBuilding(bid) is { } building)
        {
            _pickBID = bid;
            // The building being placed keeps (or, after the unpick above, takes back) Create, so that taps stay
            // off while it is placed.
            _operStatus = building.IsStatus(BuildingStatus.Temp) ? UserOperStatus.Create : UserOperStatus.Pick;
            building.SetActive(true);
            ShowIndoorBuilding(true, bid);
            AppContext.instance.dataMgr.GetData<BuildingData>().PlaySelectAudio(bid);
            GFunc.FireEvent(EventDefines.BuildingPick, new BuildingArgs(bid, 0, 0));
        }
        float now = (float)Time.RealtimeSinceStartup;
        if (old != 0 && bid == old && now - _lastPickTime < kDoublePickTime)
            GFunc.FireEvent(EventDefines.BuildingDoublePick, new BuildingArgs(bid, 0, 0));
        _lastPickTime = now;
    }

    /// <summary>Reports an unpicked building's cell, facing and whether it was turned.</summary>
    public void CheckBuildingPosition(Building building)
    {
        var cell = GridPosOf(building);
        GFunc.FireEvent(
            EventDefines.BuildingUnPick,
            new BuildingPosArgs(building.id, cell, building.dir, _isChangeDirection)
        );
        if (_isChangeDirection)
            building.LoadMtl();
        _isChangeDirection = false;
    }

    public override void OnFirstFingerDrag(Vector2 pos, Node? selection, Vector2 deltaMove, Phase phase)
    {
        if (!isLoaded)
            return;
        switch (phase)
        {
            case Phase.Started:
                _camCtrl?.OnFirstFingerDrag(pos, deltaMove, 1);
                CheckBeginDrag(pos, selection);
                break;
            case Phase.Updated:
                if (deltaMove == Vector2.Zero)
                    return;
                if (!OnDragging(pos, selection, deltaMove, (int)phase))
                    _camCtrl?.OnFirstFingerDrag(pos, deltaMove, 2);
                break;
            case Phase.Ended:
                _camCtrl?.OnFirstFingerDrag(pos, deltaMove, 3);
                EndDrag();
                break;
        }
    }

    /// <summary>A drag that starts on the picked, movable building lifts it off the grid; any movable building holds taps.</summary>
    public void CheckBeginDrag(Vector2 point, Node? go)
    {
        if (go is null || GetObjectByInstanceID(go.InstanceId) is not Building building || !building.movable)
            return;
        if (building.id == _pickBID)
        {
            if (_moveBID == 0)
            {
                if (!_isChangeDirection)
                    RemoveMapDataForBuilding(building);
                _moveBID = building.id;
            }
            _preDragPoint = point;
            building.SetMoving(true);
            ShowAreaGrid(true);
            _buildingShadowLayer?.Activate(false);
            GFunc.FireEvent(EventDefines.BuildingDragBegin, new BuildingArgs(building.id, 0, 0));
        }
        _dragBID = building.id;
    }

    /// <summary>Moves the dragged, picked building by whole cells under the finger; true when the building took the step.</summary>
    public bool OnDragging(Vector2 point, Node? go, Vector2 deltaMove, int phase)
    {
        if (go is null || GetBuilding(_dragBID) is not { } building || building.id != _pickBID || !building.movable)
            return false;
        var a = ScreenPoint2WorldPoint(_preDragPoint, Vector2.One);
        var b = ScreenPoint2WorldPoint(point, Vector2.One);
        if (MathF.Abs(b.X - a.X) < 0.5f && MathF.Abs(b.Z - a.Z) < 0.5f)
            return true;
        var size = building.GetGridSize();
        var (tx, ty) = WorldPos2GridPos(b, size);
        var target = ClampToBuildingArea(new Vector2(tx, ty), size);
        if (target == GridPosOf(building))
            return true;
        PlayMoveAudio();
        _preDragPoint = point;
        building.SetPosition(GridPos2WorldPos(target, size));
        building.SetPositionValid(IsRegionValid(target, size, building.besideRoad));
        return true;
    }

    /// <summary>A drop on a free place counts the building there and reports it; on a blocked place it stays lifted.</summary>
    public void EndDrag()
    {
        if (GetBuilding(_dragBID) is { } building && building.id == _pickBID)
        {
            _preDragPoint = Vector2.Zero;
            var p = building.GetPosition();
            var size = building.GetGridSize();
            var (cx, cy) = WorldPos2GridPos(p, size);
            var cell = ClampToBuildingArea(new Vector2(cx, cy), size);
            if (IsRegionValid(cell, size, building.besideRoad))
            {
                _moveBID = 0;
                AddMapDataForBuilding(building);
                _isChangeDirection = false;
                ShowAreaGrid(building.IsStatus(BuildingStatus.Temp));
                ShowShadowLayer(true);
                building.SetMoving(false);
                building.LoadMtl();
                building.ShowSelectEffect(true, false);
                PlayDropEffect((uint)building.modelId, p, building.GetRotation());
                AppContext.instance.dataMgr.GetData<BuildingData>().PlayPutDownAudio(building.id);
                GFunc.FireEvent(
                    EventDefines.BuildingPosChange,
                    new BuildingPosArgs(building.id, cell, building.dir, false)
                );
                GFunc.FireEvent(EventDefines.BuildingDragEnd, new BuildingArgs(building.id, 0, 0));
                if (building.typeId == (int)BuildingType.Road)
                    RefreshRoadMesh();
            }
            else
                Platform.AudioManager.instance.Play2DAudio(BuildingAssets.kSoundBan);
        }
        _dragBID = 0;
    }

    public override void OnPinch(Vector2 pos, Node? selection, float delta, float gap, Phase phase)
    {
        if (!isLoaded)
            return;
        if (UIManager.instance.GetPanel<PnlGuideLogic>(UIPanelID.Guide) is { } guide && guide.IsStrongGuide())
            return;
        _camCtrl?.OnPinch(pos, delta, gap, (int)phase);
        bool close = sceneCamera is { } camera && camera.FieldOfView < kCloseFov;
        if (close && !shaderDetail)
        {
            Shader.EnableKeyword(kCameraClose);
            shaderDetail = true;
        }
        else if (!close && shaderDetail)
        {
            Shader.DisableKeyword(kCameraClose);
            shaderDetail = false;
        }
    }

    /// <summary>
    /// Turns the picked building a quarter to the next direction; a non-square footprint shifts so that it keeps its
    /// corner. A building that is not being placed leaves the grid at its first turn; the new facing is reported when
    /// it is dropped or unpicked.
    /// </summary>
    public void ChangeBuildingDirection()
    {
        if (GetBuilding(_pickBID) is not { } building)
            return;
        if (!_isChangeDirection && !building.IsStatus(BuildingStatus.Temp))
        {
            // A building already lifted by a drag is off the grid: taking its footprint away again would drop
            // another building's count.
            if (_moveBID != building.id)
                RemoveMapDataForBuilding(building);
            _isChangeDirection = true;
        }
        var old = building.dir;
        var next = (BuildingDirection)(((int)old + 1) % 4);
        building.SetDirection(next, false);
        var p = building.GetPosition();
        var size = building.GetGridSize();
        if (size.X != size.Y && ((int)old & 1) != ((int)next & 1))
        {
            var shift = (BuildingDirToVector2(old) - BuildingDirToVector2(next)) * MathF.Abs(size.X - size.Y) / 2;
            p += new Vector3(shift.X, 0, shift.Y);
            building.SetPosition(p);
            size = building.GetGridSize();
        }
        var (cx, cy) = WorldPos2GridPos(p, size);
        building.SetMoving(true);
        building.SetPositionValid(IsRegionValid(new Vector2(cx, cy), size, building.besideRoad));
        ShowAreaGrid(true);
        _buildingShadowLayer?.Activate(false);
    }
}
