using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Guaji;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.Platform;
using Dustwell.Game.Shop;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hud;

/// <summary>
/// The bar of the player's food, gold and diamonds over the town: a tap on food or gold explains its hourly output,
/// a tap on diamonds opens the diamond shop, and collected resources fly into its icons.
/// </summary>
public sealed class PnlCurrencyLogic : UIBase<PnlCurrencyView>
{
    public const string kTemplate = "Assets/Res/UI/Main/PnlCurrency";

    /// <summary>The maximum of a bar without a storage limit.</summary>
    public const float kUnlimited = 2147483648f;

    CollectionType _curClickType = CollectionType.food;
    bool _showSpeedInfo;

    /// <summary>The view, for the flights that land on its icons; none before the template has loaded.</summary>
    public PnlCurrencyView? currencyView => hasView ? view : null;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        view.negoCurrencyTips.SetActive(false);
        var text = Localization.instance;
        view.textGuaji.Value = text.GetValue("GuajiOutput");
        view.textBuilding.Value = text.GetValue("BuildingOutput");
        view.textTotal.Value = text.GetValue("TotalOutput");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnCloseTips, OnClickBtnCloseTips);
        SetOnClick(view.btnBuy, OnClickBtnBuy);
        SetOnClick(view.negoDiamond, OnClickBtnBuy);
        SetOnClick(view.negoFood, OnClickFood);
        SetOnClick(view.negoGold, OnClickMoney);
        AddEvtListener(EventDefines.CurrencyChanged, _ => UpdateValues());
    }

    public override void OnInit()
    {
        base.OnInit();
        view.progressFood.isClampValue = false;
        view.progressGold.isClampValue = false;
        UpdateValues();
    }

    /// <summary>The three bars from the player's values; a bar without a limit runs to 2^31.</summary>
    public void UpdateValues()
    {
        if (!hasView)
            return;
        var user = AppContext.instance.dataMgr.GetData<UserData>();
        SetBar(view.progressFood, user.food, user.GetUserLimitData(UserEnum.kFood));
        SetBar(view.progressGold, user.gold, user.GetUserLimitData(UserEnum.kGold));
        SetBar(view.progressDiamond, user.diamond, 0);
    }

    static void SetBar(ProgressBar? bar, int value, int limit)
    {
        if (bar is null)
            return;
        bar.maxValue = limit == 0 ? kUnlimited : limit;
        bar.value = value;
    }

    public void OnClickFood()
    {
        _curClickType = CollectionType.food;
        _showSpeedInfo = true;
        UpdateTips();
    }

    public void OnClickMoney()
    {
        _curClickType = CollectionType.gold;
        _showSpeedInfo = true;
        UpdateTips();
    }

    /// <summary>Opens the output bubble of the resource asked for, under its group: idle, building and total output.</summary>
    public void UpdateTips()
    {
        if (!_showSpeedInfo || !hasView)
            return;
        view.negoCurrencyTips.SetActive(true);
        AudioManager.instance.Play2DAudio("ui_common_tips");
        var text = Localization.instance;
        var data = AppContext.instance.dataMgr;
        bool gold = _curClickType == CollectionType.gold;
        // Every element of the bubble is found before its first move, while it still sits at its template path.
        var bubble = view.negoBubble;
        var resName = view.textResName;
        var resImage = view.imgResource;
        var guaji = view.textGuajiNumber;
        var building = view.textBuildingNumber;
        var total = view.textTotalNumber;
        resName?.Value = text.GetValue(gold ? "goldName" : "foodName");
        data.GetData<ItemData>()
            .itemUIMgr.UpdateIcon(LoadAssetAsync, resImage?.NodeOrNull, gold ? "gold" : "food", true);
        var guajiData = data.GetData<GuajiData>();
        var buildingData = data.GetData<BuildingData>();
        long idle = gold ? guajiData.GetGuajiGoldSpeed(0, true) : guajiData.GetGuajiFoodSpeed(0, true);
        long built = gold ? buildingData.GetBuildingGoldSpeed(true) : buildingData.GetBuildingFoodSpeed(true);
        if (bubble is not null && (gold ? view.negoGoldTipsRoot : view.negoFoodTipsRoot) is { } root)
            bubble.SetParent(root, worldPositionStays: false);
        string format = text.GetValue("stageProduct");
        guaji?.Value = UIUtil.FormatText(format, UIUtil.ConvertNum(idle));
        building?.Value = UIUtil.FormatText(format, UIUtil.ConvertNum(built));
        total?.Value = UIUtil.FormatText(format, UIUtil.ConvertNum(idle + built));
        if (bubble is not null)
        {
            bubble.LocalPosition = System.Numerics.Vector3.Zero;
            bubble.LocalScale = System.Numerics.Vector3.One;
        }
        _showSpeedInfo = false;
    }

    /// <summary>Closes the bubble; the tap also reaches what lies under it.</summary>
    public void OnClickBtnCloseTips()
    {
        view.negoCurrencyTips.SetActive(false);
        UIUtil.ClickMousePos(view.btnCloseTips.NodeOrNull);
    }

    public void OnClickBtnBuy() =>
        UIManager.instance.ShowPanel<PnlRechargeDiamondLogic>(UIPanelID.RechargeDiamond)?.SetShowType(1);
}
