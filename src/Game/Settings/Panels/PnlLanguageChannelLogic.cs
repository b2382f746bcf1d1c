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

    public override UIBase Init(Action<Node>? onLoaded)
    {
        uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
        LoadTemplate(kTemplate, onLoaded);
        return this;
    }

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

    public override void Release()
    {
        foreach (var node in _channelGo)
            if (node.IsAlive())
                Node.Destroy(node);
        _channelGo.Clear();
        base.Release();
    }

    void InitChannelList()
    {
        if (view.negoChannelType is not { } template)
            return;
        template.SetActive(false);
        var table = AppContext.instance.configMgr.LoadConfig(kFrequencyTable);
        if (table is null)
        {
            Log.Warning($"settings: {kFrequencyTable} is missing; the channel list stays empty");
            return;
        }
        foreach (var (key, row) in table.data)
        {
            if (key is not int id)
                continue;
            var copy = Node.Instantiate(template, template.Parent);
            copy.SetActive(true);
            if (copy.Find("txtChannelType")?.GetComponent<Text>() is { } label)
                label.Value = Localization.instance.GetValue(row.GetValueOrDefault("frequencyKey") as string);
            copy.GetComponent<Button>()?.OnClick.AddListener(() => SettingProto.ReqSetLanguageChannel(id));
            _channelGo.Add(copy);
        }
    }
}

public sealed class PnlLanguageChannelView : UIView
{
    public Button? btnCloseLanguage => Find<Button>("imageBg/btnCloseLanguage");
    public Node? negoChannelType => FindNode("imageBg/ChannelList/Channels/negoChannelType");
    public Text? textLanguageTitle => Find<Text>("imageBg/textLanguageTitle");
}
