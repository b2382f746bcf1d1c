using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Login;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Settings;

/// <summary>
/// The rename panel: the first change of name is free, every later one costs the diamonds of the rename price. The
/// server decides; the panel closes when it accepts.
/// </summary>
public sealed class PnlReNameLogic : UIBase<PnlReNameView>
{
    public const string kTemplate = "Assets/Res/UI/Settings/PnlReName";
    public const string kOtherTable = "Assets/Config/User/UserOther.asset";

    UserData? _userData;
    bool _isFirst;
    bool _canReName;

    public bool isFirst => _isFirst;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnClose, Close);
        SetOnClick(view.btnReName, OnClickBtnReName);
        AddEvtListener(EventDefines.CurrencyChanged, OnCurrencyChanged);
    }

    public override void OnInit() => _userData = AppContext.instance.dataMgr.GetData<UserData>();

    public override void OnShow(bool show)
    {
        if (show)
            UpdatePnl();
    }

    UserData user => _userData ??= AppContext.instance.dataMgr.GetData<UserData>();

    /// <summary>Free or priced, and whether the player can pay.</summary>
    void UpdatePnl()
    {
        _isFirst = !user.isChangeName;
        view.negoDiamond.SetActive(!_isFirst);
        view.textReName1.NodeOrNull?.SetActive(_isFirst);
        UpadateDiamond();
    }

    void UpadateDiamond()
    {
        int price = _isFirst ? 0 : Price();
        _canReName = user.diamond >= price;
        var count = view.textDiamondCnt;
        var text = price.ToString(CultureInfo.InvariantCulture);
        count.RichText = true;
        count.Value = _canReName ? text : "<color=#FF0000>" + text + "</color>";
    }

    /// <summary>The diamonds a rename after the first costs.</summary>
    public static int Price()
    {
        var table = AppContext.instance.configMgr.LoadConfig(kOtherTable);
        if (table?.Item(1, "ChangeNameConsume") is int price)
            return price;
        Log.Warning($"settings: {kOtherTable} has no rename price in row 1");
        return 0;
    }

    void OnCurrencyChanged(LogicEventArgs? args)
    {
        if (args is CurrencyChangedEventArgs { type: UserEnum.kDiamond } && isShow)
            UpadateDiamond();
    }

    void OnClickBtnReName() => SettingProto.ReqSetName(view.inputNewName.Text ?? "", _canReName);

    /// <summary>The server accepted the name (the player's record already holds it): the panel closes.</summary>
    public void ReNameSuccess() => Close();
}
