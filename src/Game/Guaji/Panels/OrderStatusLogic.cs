using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guaji;

/// <summary>What a status bubble shows; the idle rewards are its one status with content.</summary>
public enum OrderStatus
{
    None = 0,
    Guaji = 1,
}

/// <summary>Carries a car and a task in an order event.</summary>
public sealed class OrderArgs(int carId, int taskId) : LogicEventArgs
{
    public int carId { get; } = carId;
    public int taskId { get; } = taskId;
}

/// <summary>
/// The status bubble over the depot's idle-reward box: the box icon on a bubble that turns gold once ten hours have
/// piled up; a tap asks for the preview, whose answer opens the collect panel. The town makes, places and releases
/// it; it is no panel of the panel manager.
/// </summary>
public sealed class OrderStatusLogic : UIBase<OrderStatusView>
{
    public const string kTemplate = "Assets/Res/UI/Guaji/OrderStatus";
    public const string kBoxIcon = "Assets/Res/Art/Guaji/icon_main_box01.png";

    OrderStatus _status;

    public OrderStatus status => _status;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.negoHead, OnClickImgBg);
        SetOnClick(view.negoRes, OnClickImgBg);
        SetOnClick(view.negoCD, OnClickImgBg);
        AddEvtListener(
            EventDefines.GuajiMaxTime,
            _ =>
            {
                if (_status == OrderStatus.Guaji)
                    UpdataGuajiView();
            }
        );
    }

    public override void OnInit() => UpdateView();

    /// <summary>May come before the template: kept, and drawn once the view exists.</summary>
    public void SetData(OrderStatus status)
    {
        _status = status;
        if (hasView && status == OrderStatus.Guaji)
            UpdateView();
    }

    public void UpdateView()
    {
        if (_status == OrderStatus.Guaji)
            UpdataGuajiView();
    }

    /// <summary>The bubble's resource node, at which the tutorial points; none before the template has loaded.</summary>
    public Node? GetResGo() => hasView ? view.negoRes : null;

    void UpdataGuajiView()
    {
        view.negoStatus.SetActive(true);
        view.negoRes.SetActive(true);
        view.negoCD.SetActive(false);
        view.negoHead.SetActive(false);
        SetSprite(view.imgIcon, kBoxIcon);
        int elapsed = TimeMgr.instance.GetServerTime() - AppContext.instance.dataMgr.GetData<GuajiData>().beginTime;
        SetSprite(
            view.imgBg,
            elapsed > BigMapEnum.kGuajiMaxTime - 1 ? BigMapEnum.kGuajiMaxBg : BigMapEnum.kGuajiNormalBg
        );
    }

    void SetSprite(Image image, string path) => SpriteRequest.Load(LoadAssetAsync<Sprite>, image, path, false);

    void OnClickImgBg()
    {
        if (_status == OrderStatus.Guaji)
            ClientServices.current.AskRPC(new Protocol.Messages.guaji.req_preview());
    }
}
