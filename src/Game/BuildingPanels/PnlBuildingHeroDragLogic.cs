/*
 * Runs a hero drag as a per-frame loop: UpdatePnl starts FollowMouse, which classifies what lies
 * under the pointer, then drives the highlights and the edge scroll from that result. The result
 * stays in _responseType and _responseBid, which OnDragEnd reads, so a drop acts on the last scan
 * and not on a fresh one. SetIdOnly or SetId must supply building and hero before anything is
 * drawn. OnShow(false) stops the loop and undoes the flashes, the effect and the camera drag, but
 * keeps the ids and the result. BuildingPanelEffects maps effect paths to the feature's own asset
 * folders.
 */
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Input;
using Dustwell.Engine.Physics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Assign;
using Dustwell.Game.Guide;
using Dustwell.Game.Hero;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.Cameras;
using Dustwell.Game.Town;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using static Dustwell.Game.BuildingPanels.BuildingPanelUtil;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.BuildingPanels;

/// <summary>
/// A dispatched hero's head under the finger while it is dragged from its building: over a slot or a building that
/// takes heroes it offers a move or a swap, over the recall area a recall, at a screen edge it scrolls the town.
/// Lifting the finger sends the one request that the target means.
/// </summary>
public sealed class PnlBuildingHeroDragLogic : UIBase<PnlBuildingHeroDragView>
{
    public const string kTemplate = "Assets/Res/UI/BuildingPanels/PnlBuildingHeroDrag";
    public const string kBuildFx = "Assets/Res/Effects/Ui/ui_sence/jz_paiqian/jz_paiqian_{0:00}";

    /// <summary>Screen units the camera travels per second at an edge.</summary>
    public const float kEdgeSpeed = 500f;

    int _bid;
    int _hid;
    CoTask? _followMouseCo;
    /// <summary>
    /// Rewritten by each scan together with _responseBid. Trash and None from the interface scan go
    /// with building 0; the slot and place types go with the building that would receive the hero.
    /// </summary>
    DragResponseType _responseType = DragResponseType.None;
    int _responseBid;
    Effect? _effectBuild;
    /// <summary>
    /// Building that _effectBuild was requested for, 0 for none. ShowBuildEffect compares against
    /// it so that the per-frame call does not restart the effect.
    /// </summary>
    int _effectBid;
    Sequence? _sequenceTrash;
    /// <summary>
    /// Position of the simulated finger that scrolls the town. It starts at the real pointer and
    /// then moves on its own while the pointer rests at the edge.
    /// </summary>
    Vector2 _cameraPos;
    /// <summary>
    /// Last phase sent with MoveSceneCamera. 3 also means idle, which is why it is the starting
    /// value.
    /// </summary>
    int _lastPhase = 3;
    readonly List<RaycastResult> _hits = [];

    public int bid => _bid;

    public int hid => _hid;

    public DragResponseType responseType => _responseType;

    public int lastPhase => _lastPhase;

    static AssignData Assign => AppContext.instance.dataMgr.GetData<AssignData>();

    static InputState? Input => World.Current.GetSystem<InputState>();

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void OnInit()
    {
        // A non-zero hero means the ids were set before the template was loaded, so the drawing
        // that was held back then happens here.
        if (_hid != 0)
            UpdatePnl();
    }

    /// <summary>The building and hero of the drag, without drawing (the caller draws once the template is there).</summary>
    public void SetIdOnly(int bid, int hid)
    {
        _bid = bid;
        _hid = hid;
    }

    public void SetId(int bid, int hid)
    {
        SetIdOnly(bid, hid);
        if (hasView)
            UpdatePnl();
    }

    public void UpdatePnl()
    {
        // Without a view there is nothing to draw on; OnInit calls this again once the template is
        // loaded.
        if (!hasView)
            return;
        AppContext
            .instance.dataMgr.GetData<HeroData>()
            .heroUIMgr.UpdateHeroHeadUI(LoadAssetAsync<Sprite>, view.negoHero, _hid);
        // A second call during a drag replaces the running loop, so two loops do not move the head
        // and the camera at once.
        _followMouseCo?.Stop();
        _followMouseCo = StartTask(FollowMouse());
    }

    public override void OnShow(bool show)
    {
        if (show)
        {
            // The finger may already be up by the time the panel appears, in which case there is
            // no drag left to follow.
            if (!TownTakesTouches() || !FingerDown())
                Close();
            return;
        }
        _followMouseCo?.Stop();
        // From here on the hide path undoes what the loop switched on. It works through
        // null-tolerant lookups, because either building may be gone by now.
        _followMouseCo = null;
        StopTrashFlash();
        BubbleOf(_responseBid)?.CloseAssignGoFlash();
        BubbleOf(_bid)?.RestDragGoAlpha();
        // A drop while the camera scrolls never ends the camera's drag: end it here.
        if (_lastPhase != 3)
        {
            _lastPhase = 3;
            // Sent directly, because MoveSceneCamera returns early while the guide is shown and
            // would leave the camera's drag open.
            GFunc.FireEvent(EventDefines.MoveSceneCamera, new MoveSceneCameraArgs(_cameraPos, Vector2.Zero, 3));
        }
        ReleaseBuildEffect();
    }

    static bool TownTakesTouches() => AppContext.instance.sceneMgr.curScene is MainScene { IsTouchEnabled: true };

    /// <summary>
    /// No input system counts as a lifted finger. A true result therefore also proves that Input is
    /// not null, which FollowMouse relies on.
    /// </summary>
    static bool FingerDown() => Input is { } input && (input.PointerCount > 0 || input.IsPointerHeld(0));

    /// <summary>
    /// Null for id 0 and for a building that no longer exists, so callers can chain with ?. and
    /// need no check of their own.
    /// </summary>
    static PnlBuildingBubbleLogic? BubbleOf(int bid) =>
        bid != 0 && ObjectMgr.instance.TryGetObject<Building>((uint)bid) is { } b ? b.bubbleLogic : null;

    IEnumerator<object?> FollowMouse()
    {
        while (true)
        {
            // Checked anew on every pass, since the building can vanish or its bubble can change
            // during the drag. Any one failure closes the panel and ends the loop before the
            // target is scanned again, so the previous result stays for OnDragEnd.
            if (
                !TownTakesTouches()
                || ObjectMgr.instance.TryGetObject<Building>((uint)_bid) is not { } from
                || from.GetCurBubble() != BuildingBubble.AssignQuick
                || !FingerDown()
            )
            {
                Close();
                yield break;
            }
            // The null-forgiving access holds because FingerDown has just succeeded and no yield
            // lies between. Keep it that way when adding steps.
            var pointer = Input!.PointerPosition;
            // The pointer is in screen units, so it is converted into the parent's local space
            // before the head is placed. If the conversion fails, the head stays where it was.
            if (
                view.negoHero.Parent?.GetComponent<RectTransform>() is { } parent
                && parent.ScreenToLocal(pointer, out var local)
                && view.negoHero.GetComponent<RectTransform>() is { } head
            )
                head.AnchoredPosition = local;
            // Must be read before ScanInterface, which resets _responseBid to 0; otherwise the
            // change of target below could not be detected.
            int previous = _responseBid;
            var direction = ScanInterface(pointer, out bool ownSlot);
            // The interface wins over the town behind it. A slot of the hero's own building also
            // blocks the town scan, so dropping there sends nothing.
            if (_responseType == DragResponseType.None && !ownSlot)
                ScanTown(pointer);
            if (_responseType == DragResponseType.Trash)
                StartTrashFlash();
            else
                StopTrashFlash();
            MoveSceneCamera(direction, (float)Time.DeltaTime);
            // Moving from building 12 to building 15, or to none, clears the flash and effect of
            // 12 before the new target is lit. A change of slot within one building skips this and
            // is passed on through ShowAssignGoFlash below.
            if (_responseBid != previous)
            {
                BubbleOf(previous)?.CloseAssignGoFlash();
                ReleaseBuildEffect();
            }
            if (
                _responseType
                is DragResponseType.Empty1
                    or DragResponseType.Empty2
                    or DragResponseType.Hero1
                    or DragResponseType.Hero2
            )
            {
                BubbleOf(_responseBid)?.ShowAssignGoFlash(_responseType);
                ShowBuildEffect(_responseBid);
            }
            yield return null;
        }
    }

    /// <summary>The interface under the pointer, front first: the recall area, the edge zones, another building's slots.</summary>
    Vector2 ScanInterface(Vector2 pointer, out bool ownSlot)
    {
        _responseType = DragResponseType.None;
        _responseBid = 0;
        ownSlot = false;
        var direction = Vector2.Zero;
        _hits.Clear();
        EventSystem.Current?.RaycastAll(pointer, _hits);
        var v = view;
        foreach (var hit in _hits)
        {
            var node = hit.Node;
            // The dragged head and the panel's background lie under the pointer themselves and
            // would hide the real target.
            if (ReferenceEquals(node, v.negoHero) || ReferenceEquals(node, v.negoBg))
                continue;
            // The first target found ends the scan. An edge zone does not, so a slot behind it is
            // still found and the town scrolls while the slot is offered. Where two edge zones
            // overlap, the later hit sets the direction.
            if (_responseType != DragResponseType.None || ownSlot)
                break;
            if (ReferenceEquals(node, v.negoTrash))
                _responseType = DragResponseType.Trash;
            else if (ReferenceEquals(node, v.negoScreenTop))
                direction = new Vector2(0, -1);
            else if (ReferenceEquals(node, v.negoScreenRight))
                direction = new Vector2(-1, 0);
            else if (ReferenceEquals(node, v.negoScreenBottom))
                direction = new Vector2(0, 1);
            else if (ReferenceEquals(node, v.negoScreenLeft))
                direction = new Vector2(1, 0);
            ownSlot = false;
            if (node.Name.StartsWith("btnHeroEmpty", StringComparison.Ordinal))
                TakeSlot(node, DragResponseType.Empty1, DragResponseType.Empty2, ref ownSlot);
            else if (node.Name.StartsWith("negoHeroAssign", StringComparison.Ordinal))
                TakeSlot(node, DragResponseType.Hero1, DragResponseType.Hero2, ref ownSlot);
        }
        return direction;
    }

    void TakeSlot(Node node, DragResponseType first, DragResponseType second, ref bool ownSlot)
    {
        // A node with a matching name that belongs to no dispatch building is passed over, and the
        // scan goes on behind it.
        int owner = GetBidByAssignGo(node);
        if (owner == 0)
            return;
        if (owner == _bid)
        {
            ownSlot = true;
            return;
        }
        // The slot number is read from the node name: a trailing 1 means the first slot, any other
        // ending the second.
        _responseType = node.Name.EndsWith('1') ? first : second;
        _responseBid = owner;
    }

    /// <summary>The building of the dispatch group whose bubble owns the slot node; 0 when none does.</summary>
    static int GetBidByAssignGo(Node node)
    {
        var assign = Assign;
        foreach (int group in assign.GetCanAssignId())
        {
            int b = assign.GetBidByAssignId(group);
            if (BubbleOf(b) is { } bubble && bubble.IsMyAssignGo(node))
                return b;
        }
        return 0;
    }

    /// <summary>A building under the pointer that takes heroes: its free place, or the weaker of its two heroes.</summary>
    void ScanTown(Vector2 pointer)
    {
        if (
            AppContext.instance.mainCamera is not { } camera
            || AppContext.instance.sceneMgr.curScene is not MainScene scene
        )
            return;
        if (
            !Physics.Raycast(
                camera.ScreenPointToRay(pointer),
                out var hit,
                float.PositiveInfinity,
                1 << Layers.Building
            )
        )
            return;
        // Ground tagged as land and nodes that do not map to a building give no target, so the
        // result of ScanInterface stands.
        if (hit.Node.Tag == "land" || scene.GetObjectByInstanceID(hit.Node.InstanceId) is not Building building)
            return;
        int b = (int)building.id;
        if (b == _bid || !Assign.IsBidCanAssign(b))
            return;
        // The number of heroes already there decides the offer: 0 gives the first place, 1 the
        // second, 2 a swap. With more than two the building is remembered but the type stays None,
        // so nothing is lit or sent.
        var heroes = Assign.GetAssignHids(Assign.GetAssignIdByBid(b));
        _responseBid = b;
        _responseType = heroes.Count switch
        {
            0 => DragResponseType.Empty1,
            1 => DragResponseType.Empty2,
            2 => WeakerSlot(heroes[0], heroes[1]),
            _ => DragResponseType.None,
        };
    }

    /// <summary>The slot of the lower grade; on equal grade the lower power, the first slot on a full tie.</summary>
    public static DragResponseType WeakerSlot(hero.baseInfo? first, hero.baseInfo? second)
    {
        // A missing hero counts as grade 0 and power 0 and so tends to be picked. Grades 3 and 5
        // give Hero1; equal grades with powers 900 and 700 give Hero2.
        int g1 = first?.grade ?? 0,
            g2 = second?.grade ?? 0;
        if (g1 != g2)
            return g1 < g2 ? DragResponseType.Hero1 : DragResponseType.Hero2;
        return (first?.combat_power ?? 0) > (second?.combat_power ?? 0)
            ? DragResponseType.Hero2
            : DragResponseType.Hero1;
    }

    static DragResponseType WeakerSlot(int hid1, int hid2)
    {
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>();
        return WeakerSlot(heroes.GetBaseInfo(hid1), heroes.GetBaseInfo(hid2));
    }

    // ---- edge scrolling ----------------------------------------------------------------------------------------

    /// <summary>Scrolls the town like a one-finger drag: phase 1 begins, 2 continues, 3 ends.</summary>
    public void MoveSceneCamera(Vector2 direction, float deltaTime)
    {
        // The phase is kept while the guide is shown, so a scroll already begun resumes or ends
        // once the guide is gone.
        if (UIManager.instance.GetPanel<PnlGuideLogic>(UIPanelID.Guide) is { isShow: true })
            return;
        switch (_lastPhase)
        {
            case 3:
                if (direction == Vector2.Zero)
                    return;
                _lastPhase = 1;
                _cameraPos = Input?.PointerPosition ?? Vector2.Zero;
                GFunc.FireEvent(EventDefines.MoveSceneCamera, new MoveSceneCameraArgs(_cameraPos, direction, 1));
                return;
            case 1:
                // Leaving the edge right after the begin goes straight from 1 to 3, so a drag that
                // was begun still gets its end event.
                _lastPhase = direction == Vector2.Zero ? 3 : 2;
                break;
            case 2:
                if (direction == Vector2.Zero)
                    _lastPhase = 3;
                break;
        }
        // Scaling by the frame time keeps the speed independent of the frame rate: a frame of 0.02
        // s moves 10 units. With a zero direction the position stays, and the end event carries
        // the last one.
        _cameraPos += direction * deltaTime * kEdgeSpeed;
        GFunc.FireEvent(EventDefines.MoveSceneCamera, new MoveSceneCameraArgs(_cameraPos, direction, _lastPhase));
    }

    // ---- highlights --------------------------------------------------------------------------------------------

    void StartTrashFlash()
    {
        // Called on each frame over the recall area; a running sequence is left alone, or the fade
        // would restart constantly.
        if (_sequenceTrash is not null || view.negoTrash.GetComponent<Image>() is not { } image)
            return;
        var seq = Tweens.Sequence(image);
        // Half a second down to half alpha and half a second back, repeated until StopTrashFlash
        // kills the sequence.
        seq.Append(Tweens.ToAlpha(() => image.Color, c => image.Color = c, 0.5f, 0.5f));
        seq.Append(Tweens.ToAlpha(() => image.Color, c => image.Color = c, 1f, 0.5f));
        seq.SetLoops(-1);
        _sequenceTrash = seq;
    }

    void StopTrashFlash()
    {
        if (_sequenceTrash is null)
            return;
        _sequenceTrash.Kill();
        _sequenceTrash = null;
        // Killing the sequence leaves the alpha wherever the fade stood, so it is set back to
        // full.
        if (hasView && view.negoTrash.GetComponent<Image>() is { } image)
            image.Color = image.Color with { A = 1f };
    }

    void ShowBuildEffect(int bid)
    {
        if (bid == _effectBid)
            return;
        ReleaseBuildEffect();
        // Noted before the lookup, so a building that cannot be found is not looked up again on
        // each frame while it stays the target.
        _effectBid = bid;
        if (
            AppContext.instance.sceneMgr.curScene is MainScene scene
            && ObjectMgr.instance.TryGetObject<Building>((uint)bid) is { } building
        )
        {
            // The building type's row picks the effect number, padded to two digits: 3 gives a
            // path ending in jz_paiqian_03, which Own then turns into a model path.
            var path = F(kBuildFx, Int(InfoRow(building.typeId), "buildFx"));
            _effectBuild = scene.PlayEffect(BuildingPanelEffects.Own(path), building.GetPosition(true), 1);
            _effectBuild.SetRotation(building.GetRotation());
        }
    }

    void ReleaseBuildEffect()
    {
        _effectBuild?.Release();
        _effectBuild = null;
        _effectBid = 0;
    }

    // ---- the drop ------------------------------------------------------------------------------------------------

    /// <summary>Recall over the recall area; a move into a free place or a swap with a slot's hero of another building.</summary>
    public void OnDragEnd()
    {
        var assign = Assign;
        int oldGroup = assign.GetAssignIdByBid(_bid);
        // Copied to locals for the callbacks, so a request that runs later still names the hero
        // and groups of this drop even if the fields have changed.
        int hid = _hid;
        if (_responseType == DragResponseType.Trash)
            assign.DealHeroEvent(hid, () => GFunc.AskRPC(new assign.req_callin { id = oldGroup, heroid = hid }), 0);
        // A recall ends here too, because the scan leaves the building at 0 for it.
        if (_responseBid == 0 || _responseBid == _bid)
            return;
        int newGroup = assign.GetAssignIdByBid(_responseBid);
        var heroes = assign.GetAssignHids(newGroup);
        switch (_responseType)
        {
            case DragResponseType.Empty1 or DragResponseType.Empty2:
                assign.DealHeroEvent(hid, () => GFunc.AskRPC(new assign.req_assign { id = newGroup, heroid = hid }), 0);
                break;
            case DragResponseType.Hero1 or DragResponseType.Hero2:
                int slot = _responseType == DragResponseType.Hero1 ? 0 : 1;
                // The list is read at the drop and may be shorter than at the scan. If the second
                // slot was chosen but one hero remains, no swap is sent.
                if (heroes.Count <= slot)
                    return;
                int other = heroes[slot];
                assign.DealHeroEvent(
                    hid,
                    () =>
                        GFunc.AskRPC(
                            new assign.req_replace
                            {
                                from_id = oldGroup,
                                from_hid = hid,
                                to_id = newGroup,
                                to_hid = other,
                            }
                        ),
                    other
                );
                break;
        }
    }
}

/// <summary>
/// The effects the building panels name by their interface-effect path live with this feature: the interface ones
/// as effect templates, the ones played in the town as models.
/// </summary>
public static class BuildingPanelEffects
{
    const string kEffectFolder = "Assets/Res/Effects/Ui/";
    const string kSceneFolder = "Assets/Res/Effects/Ui/ui_sence/";
    const string kOwnFolder = "Assets/Res/Effects/BuildingPanels/";
    const string kOwnModels = "Assets/Res/Models/BuildingPanels/";

    public static string Own(string path)
    {
        // Must be tested first, since the scene folder lies inside the general effect folder.
        // Subfolders are dropped here, so ui_sence/jz_paiqian/jz_paiqian_03 becomes
        // jz_paiqian_03.model directly under the models folder, and file names have to be unique
        // across those subfolders.
        if (path.StartsWith(kSceneFolder, StringComparison.Ordinal))
            return kOwnModels + Path.GetFileName(path) + ".model";
        // Here the subfolders are kept: Ui/a/b becomes BuildingPanels/a/b. A path outside the
        // effect folder is returned unchanged.
        return path.StartsWith(kEffectFolder, StringComparison.Ordinal)
            ? kOwnFolder + path[kEffectFolder.Length..]
            : path;
    }
}
