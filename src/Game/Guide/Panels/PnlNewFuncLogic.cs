using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guide;

/// <summary>
/// Announces something newly opened: a world-map stage that has just unlocked, or a town function a building's
/// level-up has opened. Its one button closes it and tells the world map, which waits for it.
/// </summary>
public sealed class PnlNewFuncLogic : UIBase<PnlNewFuncView>
{
    public const string kTemplate = "Assets/Res/UI/Guide/PnlNewFunc";
    public const string kMapInfo = "Assets/Config/BigMap/MapInfo.asset";
    public const string kUnlockFunc = "Assets/Config/Building/BuildingUnlockFunc.asset";

    /// <summary>Where a stage's picture lies, by its "openImg": the world map's pictures of what stages open.</summary>
    public const string kFunctionPic = "Assets/Res/Art/BigMap/{0}";

    /// <summary>What a function's "imgPath" follows.</summary>
    public const string kArtRoot = "Assets/Res/Art/";

    int _nodeId;
    int _funcId;
    readonly string _imgEmptyPath = "Assets/Res/Art/Guide/img_empty01.png";

    public int nodeId => _nodeId;

    public int funcId => _funcId;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnOk, OnClickOk);
    }

    public override void OnInit()
    {
        if (_nodeId != 0 || _funcId != 0)
            UpdatePnl();
    }

    public void SetUnlockNodeId(int nodeId)
    {
        _nodeId = nodeId;
        _funcId = 0;
        if (hasView)
            UpdatePnl();
    }

    public void SetUnlockFuncId(int funcId)
    {
        _nodeId = 0;
        _funcId = funcId;
        if (hasView)
            UpdatePnl();
    }

    void OnClickOk()
    {
        Close();
        GFunc.FireEvent(EventDefines.CloseNewFuncPnl);
    }

    public void UpdatePnl()
    {
        if (_nodeId != 0)
            UpdateUnlockNode();
        else if (_funcId != 0)
            UpdateUnlockFunc();
    }

    static Localization Text => Localization.instance;

    /// <summary>A stage: "opened" with its name in the description, the name itself on the picture.</summary>
    void UpdateUnlockNode()
    {
        var row = AppContext.instance.configMgr.LoadConfig(kMapInfo)?.Item(_nodeId);
        var name = Text.GetValue(row?.GetValueOrDefault("openName") as string ?? "");
        view.textDexc.Value = UIUtil.FormatText(Text.GetValue("newOpenedStage"), name);
        view.textOpen.Value = name;
        LoadPicture(string.Format(CultureInfo.InvariantCulture, kFunctionPic, row?.GetValueOrDefault("openImg") ?? ""));
    }

    /// <summary>A function: "opened" with its name on the picture, its description below.</summary>
    void UpdateUnlockFunc()
    {
        var row = AppContext.instance.configMgr.LoadConfig(kUnlockFunc)?.Item(_funcId);
        var name = Text.GetValue(row?.GetValueOrDefault("nameKey") as string ?? "");
        view.textOpen.Value = UIUtil.FormatText(Text.GetValue("newOpenedStage"), name);
        view.textDexc.Value = Text.GetValue(row?.GetValueOrDefault("descKey") as string ?? "");
        LoadPicture(kArtRoot + (row?.GetValueOrDefault("imgPath") as string ?? ""));
    }

    void LoadPicture(string path) =>
        SpriteRequest.Load(LoadAssetAsync<Sprite>, view.imgOpen, path, hideUntilLoaded: false);

    public override void OnShow(bool show)
    {
        if (show || !hasView)
            return;
        view.textDexc.Value = "";
        view.textOpen.Value = "";
        SpriteRequest.Load(LoadAssetAsync<Sprite>, view.imgOpen, _imgEmptyPath, hideUntilLoaded: false);
    }
}
