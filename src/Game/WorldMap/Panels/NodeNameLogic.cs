/*
 * Runs the name bar of a single map node, whose id is fixed at construction. UpdatePnl reads the
 * node's row in the map info table and shows one of three layouts: round, town or instance. For an
 * instance it also loads the icon and calls UpdateInstanceRed, which the red dot events call again
 * while the bar is shown. The red point is created on first need and given back in Release.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Arena;
using Dustwell.Game.Escort;
using Dustwell.Game.Expedition;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.WorldMap;

/// <summary>
/// The floating name bar of a node: a round's name, or the town's or an instance's name with its feature icon and
/// red dot. A tap on it selects the node.
/// </summary>
public sealed class NodeNameLogic(int nodeId) : UIBase<NodeNameView>
{
    public const string kTemplate = "Assets/Res/UI/BigMap/NodeName";
    public const string kFunctionPicFolder = "Assets/Res/Art/BigMap/";

    readonly int _nId = nodeId;
    /// <summary>
    /// Zero means no red point exists yet; UpdateInstanceRed creates one and Release resets the id.
    /// </summary>
    uint _redIdInstance;

    public int nodeId => _nId;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        // Only one of the two name objects is active at a time, depending on the node type, so
        // both get the same handler.
        SetOnClick(view.negoName, OnClickSelectNode);
        SetOnClick(view.negoRoundName, OnClickSelectNode);
        // Every bar listens to all four events, and the handler rechecks only its own node:
        // RedArena reaching the kEscort bar just reads EscortData again.
        foreach (
            var evt in new[]
            {
                EventDefines.RedAdventure,
                EventDefines.RedArena,
                EventDefines.RedExpedition,
                EventDefines.RedEscort,
            }
        )
            AddShownListener(evt, UpdateInstanceRed);
    }

    public override void OnInit() => UpdatePnl();

    /// <summary>
    /// Leaves the selection itself to the listeners of SelectAStage and passes only the node id.
    /// </summary>
    public void OnClickSelectNode() => GFunc.FireEvent(EventDefines.SelectAStage, new BigMapArgs(_nId));

    public void UpdatePnl()
    {
        var row = AppContext.instance.configMgr.LoadConfig(UIUtil.kMapInfoTable)?.Item(_nId);
        string type = row?.GetValueOrDefault("type") as string ?? "";
        string name = Localization.instance.GetValue(row?.GetValueOrDefault("nameKey") as string ?? "");
        var v = view;
        if (type == BigMapEnum.kTypeRound)
        {
            v.negoRoundName?.SetActive(true);
            v.negoName?.SetActive(false);
            if (v.textRoundName is { } round)
                round.Value = name;
            return;
        }
        v.negoRoundName?.SetActive(false);
        v.negoName?.SetActive(true);
        // Both backgrounds go off first and the matching one comes back on, so a repeated call
        // starts clean. A type that is none of the three leaves both hidden.
        v.negoTownBg?.SetActive(false);
        v.negoInstanceBg?.SetActive(false);
        if (type == BigMapEnum.kTypeTown)
        {
            v.negoTownBg?.SetActive(true);
            if (v.textTownName is { } town)
                town.Value = name;
            // Has to follow the text change, since the layout is measured from the new name.
            UIUtil.RebuildLayout(v.negoTownBg?.GetComponent<RectTransform>());
        }
        else if (type == BigMapEnum.kTypeInstance)
        {
            v.negoInstanceBg?.SetActive(true);
            if (v.textInstanceName is { } instance)
                instance.Value = name;
            UIUtil.RebuildLayout(v.negoInstanceBg?.GetComponent<RectTransform>());
            if (row?.GetValueOrDefault("UIIme") is string icon && icon.Length > 0)
                LoadAssetAsync<Sprite>(
                    kFunctionPicFolder + icon,
                    sprite =>
                    {
                        // The sprite can arrive after the bar has lost its view, in which case it
                        // is dropped.
                        if (hasView)
                            view.imgInstance.Sprite = sprite;
                    }
                );
            UpdateInstanceRed();
        }
    }

    /// <summary>The feature's red dot on an instance bar; nodes other than the four instances never show one.</summary>
    public void UpdateInstanceRed()
    {
        // Reads the type again because the red dot events come here directly, without passing
        // through UpdatePnl.
        var type = AppContext.instance.configMgr.LoadConfig(UIUtil.kMapInfoTable)?.Item(_nId, "type") as string;
        if (type != BigMapEnum.kTypeInstance || !hasView)
            return;
        var reds = AppContext.instance.redPointMgr;
        if (_redIdInstance == 0)
            _redIdInstance = reds.CreateRedPoint(view.negoInstanceRed);
        reds.SetRedPointShow(_redIdInstance, IsInstanceRed(_nId));
    }

    /// <summary>
    /// An instance node with no arm here falls to false, so its red point is created but stays off.
    /// </summary>
    public static bool IsInstanceRed(int nodeId)
    {
        var data = AppContext.instance.dataMgr;
        return nodeId switch
        {
            BigMapEnum.kAdventure => data.GetData<AdventureData>().IsRedShow(),
            BigMapEnum.kArena => data.GetData<ArenaData>().IsRedShow(),
            BigMapEnum.kEscort => data.GetData<EscortData>().IsRedShow(),
            BigMapEnum.kExpedition => data.GetData<ExpeditionData>().IsRedShow(),
            _ => false,
        };
    }

    /// <summary>
    /// Zeroing the id keeps a second Release from destroying the same red point twice and lets a
    /// later update create a fresh one.
    /// </summary>
    public override void Release()
    {
        if (_redIdInstance != 0)
            AppContext.instance.redPointMgr.DestroyRedPoint(_redIdInstance);
        _redIdInstance = 0;
        base.Release();
    }
}
