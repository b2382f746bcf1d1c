using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.Shop;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Expedition;

/// <summary>
/// The board's overlay: the floor the team stands on and the time until the expedition closes, with the ways to
/// the buffs, the heroes' health, the expedition shop, the rules and back to the world map. When the time is up it
/// asks for the expedition's state again and leaves for the world map.
/// </summary>
public sealed class PnlExpeditionLogic : UIBase<PnlExpeditionView>
{
    public const string kTemplate = "Assets/Res/UI/Expedition/PnlExpedition";
    public const string kShopId = "EXPEDITION";

    CoTask? _countDownCo;

    static ExpeditionData Data => AppContext.instance.dataMgr.GetData<ExpeditionData>();

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void OnInit()
    {
        base.OnInit();
        ClientServices.current.AskRPC(new expedition.req_view_hero());
        ClientServices.current.AskRPC(new expedition.req_get_atk_team());
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnClose, OnClickBtnClose);
        SetOnClick(view.btnSkill, OnClickBtnSkill);
        SetOnClick(view.btnHero, OnClickBtnHero);
        SetOnClick(view.btnShop, OnClickBtnShop);
        SetOnClick(view.btnTips, OnClickBtnTips);
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (!show)
        {
            _countDownCo?.Stop();
            _countDownCo = null;
            return;
        }
        UpdataShow();
        var red = AppContext.instance.dataMgr.GetData<RedData>();
        red.ReqRefreshTimeRed(RedData.kExpedition);
        red.SetSwitchRed(RedData.kExpedition, false);
        GFunc.FireEvent(EventDefines.RedExpedition);
    }

    /// <summary>Starts the countdown afresh and writes the floor; nothing before the template has loaded.</summary>
    public void UpdataShow()
    {
        if (!hasView)
            return;
        _countDownCo?.Stop();
        _countDownCo = StartTask(CountDownCo(Data.endTime));
        int floor = ExpeditionData.PointLevel(Data.curArrow);
        view.textFloor.Value = string.Format(
            CultureInfo.InvariantCulture,
            Localization.instance.GetValue("floorIndex"),
            floor
        );
    }

    /// <summary>
    /// The time left, rewritten each time its second changes; at the end the state is asked for again and the board
    /// is left.
    /// </summary>
    IEnumerator<object?> CountDownCo(int endTime)
    {
        var end = DateTime.UnixEpoch.AddSeconds(endTime);
        yield return Engine.Core.Wait.EndOfFrame;
        long shown = long.MinValue;
        while (true)
        {
            var remaining = end - TimeMgr.instance.GetServerDateTime();
            if (remaining <= TimeSpan.Zero)
            {
                ClientServices.current.AskRPC(new expedition.req_expedition());
                OnClickBtnClose();
                yield break;
            }
            long seconds = (long)Math.Floor(remaining.TotalSeconds);
            if (seconds != shown)
            {
                shown = seconds;
                WriteRemain(view.textRemainTime, remaining);
            }
            yield return Engine.Core.Wait.EndOfFrame;
        }
    }

    /// <summary>"Expires in 01:02:05": whole hours of at least two digits, then minutes and seconds.</summary>
    public static string RemainText(TimeSpan remaining)
    {
        var label = new Engine.UI.Text();
        WriteRemain(label, remaining);
        return label.Value;
    }

    /// <summary>Shows <see cref="RemainText"/> on a label without a new string: it is written every second.</summary>
    public static void WriteRemain(Engine.UI.Text label, TimeSpan remaining) =>
        label.Write(
            $"{Localization.instance.GetValue("remainTime")} {(long)Math.Floor(remaining.TotalHours):00}:{remaining.Minutes:00}:{remaining.Seconds:00}"
        );

    /// <summary>Closes the expedition's panels and goes back to the world map.</summary>
    public void OnClickBtnClose()
    {
        var ui = UIManager.instance;
        Close();
        ui.ClosePanel(UIPanelID.ExpeditionBuff);
        ui.ClosePanel(UIPanelID.BuZhen);
        ui.ClosePanel(UIPanelID.ExpeditionCure);
        ui.ClosePanel(UIPanelID.ExpeditionPattern);
        ui.ClosePanel(UIPanelID.ExpeditionPreview);
        ui.ClosePanel(UIPanelID.ExpeditionRecover);
        AppContext.instance.sceneMgr.EnterScene(Scene.SceneType.BigMap);
    }

    void OnClickBtnSkill() => UIManager.instance.ShowPanel<PnlExpeditionBuffLogic>(UIPanelID.ExpeditionBuff);

    void OnClickBtnHero() => UIManager.instance.ShowPanel<PnlExpeditionCureLogic>(UIPanelID.ExpeditionCure);

    void OnClickBtnShop()
    {
        UIManager.instance.ShowPanel<PnlShopLogic>(UIPanelID.Shop)?.SetShopId(kShopId);
        Close();
    }

    void OnClickBtnTips()
    {
        var text = Localization.instance;
        UIManager
            .instance.ShowPanel<PnlInstructionLogic>(UIPanelID.Instruction)
            ?.SetParam(
                new IntrustionArgs(text.GetValue("expeditionExplainTitle"), text.GetValue("expeditionExplainContent"))
            );
    }
}

/// <summary>The tap target over a cleared floor's door; the scene makes it and keeps it over the door.</summary>
public sealed class PnlExpeditionDoorLogic : UIBase<PnlExpeditionDoorView>
{
    public const string kTemplate = "Assets/Res/UI/Expedition/PnlExpeditionDoor";

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.negoClick, OnClickDoor);
    }

    /// <summary>On to the next floor: straight to a normal one, or through the choice when the abyss is offered.</summary>
    public void OnClickDoor()
    {
        if (AppContext.instance.dataMgr.GetData<ExpeditionData>().isChoiceNextFloor)
        {
            UIManager.instance.ShowPanel<PnlExpeditionPatternLogic>(UIPanelID.ExpeditionPattern);
            return;
        }
        ClientServices.current.AskRPC(new expedition.req_next_level { hard = false });
    }
}

/// <summary>The choice of the next floor: a normal one or the abyss.</summary>
public sealed class PnlExpeditionPatternLogic : UIBase<PnlExpeditionPatternView>
{
    public const string kTemplate = "Assets/Res/UI/Expedition/PnlExpeditionPattern";

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        view.textDesc.Value = Localization.instance.GetValue("expeditionPatternDesc");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnNormal, OnClickBtnNormal);
        SetOnClick(view.btnAbyss, OnClickBtnAbyss);
        SetOnClick(view.btnClose, Close);
    }

    /// <summary>The next floor of the normal road.</summary>
    public void OnClickBtnNormal() => Choose(false);

    /// <summary>The next floor in the abyss.</summary>
    public void OnClickBtnAbyss() => Choose(true);

    void Choose(bool hard)
    {
        ClientServices.current.AskRPC(new expedition.req_next_level { hard = hard });
        Close();
    }
}

/// <summary>The power of a camp's enemies floating over its pillar; the scene makes one for each camp of the next step.</summary>
public sealed class ExpeditionTipsLogic(int power) : UIBase<ExpeditionTipsView>
{
    public const string kTemplate = "Assets/Res/UI/Expedition/ExpeditionTips";

    int _power = power;

    public int power => _power;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        view.textPower.Value = _power.ToString(CultureInfo.InvariantCulture);
    }

    public void SetData(int value)
    {
        _power = value;
        if (hasView)
            view.textPower.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
