using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.Login;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Settings;

/// <summary>The chat channels by language; a tap asks the server to move the player there, which keeps the choice.</summary>
public sealed class PnlLanguageChannelLogic : UIBase<PnlLanguageChannelView>
{
    public const string kTemplate = "Assets/Res/UI/Settings/PnlLanguageChannel";
    public const string kFrequencyTable = "Assets/Config/User/UserFrequency.asset";

    List<Node> _channelGo = [];

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnCloseLanguage, Close);
    }

    public override void OnInit()
    {
        _channelGo = [];
        InitChannelList();
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (!show || !hasView)
            return;
        // The frame takes the height of the channels, up to the template's own, where the list scrolls.
        var frame = view.imageBg.Rect();
        if (_mostHeight == 0)
            _mostHeight = frame.SizeDelta.Y;
        UIUtil.FitToContent(frame, view.Channels.Rect(), kAroundList, kLeastHeight, _mostHeight);
    }

    float _mostHeight;

    /// <summary>The frame is never shorter than this, so that a single channel still reads as a list.</summary>
    const float kLeastHeight = 272;

    /// <summary>What the frame takes around the list of channels: the ribbon, and the well's margins and borders.</summary>
    const float kAroundList = 144;

    public override void Release()
    {
        TableRowCells.Clear(_channelGo);
        base.Release();
    }

    void InitChannelList() =>
        TableRowCells.Fill(
            _channelGo,
            view.negoChannelType,
            kFrequencyTable,
            "txtChannelType",
            "frequencyKey",
            "channel list",
            SettingProto.ReqSetLanguageChannel
        );
}
