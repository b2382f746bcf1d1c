/*
 * Shows a cure camp and sends the request to rest there. The caller passes the camp and its
 * reachability through SetNodeId, with or without a view: both values are kept in fields, and
 * OnShow applies the button state again. The keeper's figure loads asynchronously, so the load
 * callback and Release together decide who gives it back.
 */
using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Expedition;

/// <summary>
/// A cure camp: its keeper tells how much health resting restores, and, when the camp can be reached from where the
/// team stands, offers the button that moves the team there.
/// </summary>
public sealed class PnlExpeditionRecoverLogic : UIBase<PnlExpeditionRecoverView>
{
    public const string kTemplate = "Assets/Res/UI/Expedition/PnlExpeditionRecover";
    public const string kFigure = "1106";

    Node? _modelFigure;
    int _nodeId;
    bool _showBtn;

    public int nodeId => _nodeId;

    public bool showBtn => _showBtn;

    internal Node? modelFigure => _modelFigure;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        view.textRecover.Value = Localization.instance.GetValue("selectAndRestore");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnClose, Close);
        SetOnClick(view.btnRecover, OnClickBtnRecover);
    }

    public override void OnInit()
    {
        base.OnInit();
        // A missing or non-integer config value counts as 0. The division below is whole-number:
        // 300 and 305 both show 30.
        int cure = ExpeditionData.Config("buildCureNum") as int? ?? 0;
        view.textDesc.Value = string.Format(
            CultureInfo.InvariantCulture,
            Localization.instance.GetValue("restRestoreHealth"),
            cure / 10
        );
        InitFigure();
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        // Catches up on a SetNodeId call that came before the view existed and could only store
        // its values.
        if (show && hasView)
            SetBtnShow(_showBtn);
    }

    /// <summary>The camp tapped, and whether it can be reached.</summary>
    public void SetNodeId(int nodeId, bool showBtn)
    {
        _nodeId = nodeId;
        _showBtn = showBtn;
        if (hasView)
            SetBtnShow(showBtn);
    }

    public void SetBtnShow(bool show) => view.btnRecover.Node.SetActive(show);

    void OnClickBtnRecover()
    {
        // Sends the id last given to SetNodeId; the panel closes without waiting for the answer.
        ClientServices.current.AskRPC(new expedition.req_cure { id = _nodeId });
        Close();
    }

    /// <summary>The camp keeper, hung from its marker by its own height.</summary>
    void InitFigure() =>
        SpawnObjectAsync(
            string.Format(CultureInfo.InvariantCulture, AppConst.KFigurePath, kFigure),
            figure =>
            {
                // The load can finish after the panel is gone. Release has then already run
                // without knowing this figure, so it is given back here.
                if (!hasView || isReleased)
                {
                    AppContext.instance.resLoader.DespawnObject(figure, 0);
                    return;
                }
                _modelFigure = figure;
                figure.SetParent(view.negoFigureLeft, worldPositionStays: false);
                var rect = figure.Rect();
                // X stays as it was; a figure 400 high ends up at Y -400.
                rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, -figure.SkeletonHeight());
            }
        );

    public override void Release()
    {
        if (_modelFigure.IsAlive())
            AppContext.instance.resLoader.DespawnObject(_modelFigure, 0);
        _modelFigure = null;
        base.Release();
    }
}
