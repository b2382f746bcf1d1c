/*
 * Runs a hero trade as a set of steps kept in _state. SetCamp empties the panel, SetData puts a
 * hero in the slot, and OnClickBtnExchange sends the request. The offer comes back as an event:
 * UpdateExchangeHero fills the hidden back card while an effect plays, then OnEffectEnd turns the
 * cards and brings up Save and Cancel. Save asks the server to confirm, and the event that follows
 * empties the panel again; Cancel turns the cards back without asking. Handlers check _state
 * first, so an event or tap that comes at the wrong step is ignored.
 */
using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;
using Color = Dustwell.Engine.Graphics.Color;

namespace Dustwell.Game.Recruit;

/// <summary>
/// The hero exchange: the player puts one of their 4- or 5-star heroes in the slot, pays gold dust, and sees the hero
/// the server offers in return revealed by an effect and a card flip; Save takes the offer, Cancel drops it.
/// </summary>
public sealed class PnlRecruitExchageLogic : UIBase<PnlRecruitExchageView>
{
    public const string kTemplate = "Assets/Res/UI/Recruit/PnlRecruitExchage";

    /// <summary>
    /// Seconds for half a flip. A whole one takes two, so Save and Cancel appear about 1.8 + 0.5 +
    /// 0.5 = 2.8 seconds after the offer.
    /// </summary>
    const float kFlipTime = 0.5f;
    const float kEffectTime = 1.8f;
    /// <summary>
    /// Used both as the length of one fade and as the timer's interval, so each fade ends as the
    /// next begins.
    /// </summary>
    const float kPulseTime = 1f;
    const float kPulseAlpha = 100f / 255f;

    /// <summary>Where the panel stands in a trade.</summary>
    public enum State
    {
        /// <summary>
        /// No hero in the slot; _hId is 0.
        /// </summary>
        Empty,
        /// <summary>
        /// A hero is in the slot and may still be changed or exchanged.
        /// </summary>
        Chosen,
        /// <summary>
        /// The request is out. An offer leads to Offered, a server tip back to Chosen.
        /// </summary>
        Waiting,
        /// <summary>
        /// An offer has arrived. This begins before the effect and the flip, so Save and Cancel may
        /// not be visible yet.
        /// </summary>
        Offered,
        /// <summary>
        /// The confirmation is out. It ends with the ExchangeSave event, or goes back to Offered on
        /// a server tip.
        /// </summary>
        Saving,
    }

    uint _timerId;
    uint _effectTimerId;
    /// <summary>
    /// Direction of the next fade of the empty slot: true goes to full, false to the pale value.
    /// </summary>
    bool _fade;
    /// <summary>
    /// 0 until SetCamp is called, which tells OnInit whether there is anything to show.
    /// </summary>
    int _camp;
    int _bid;
    int _hId;
    /// <summary>
    /// The id that came with the offer; Save sends it back to name the trade being confirmed.
    /// </summary>
    int _exchangeId;
    Node? _effectGo;
    /// <summary>
    /// Raised by each DropEffect, so that an effect still loading can tell that it is no longer
    /// wanted.
    /// </summary>
    int _effectSerial;
    State _state = State.Empty;

    public int hId => _hId;

    public State state => _state;

    static RecruitData Data => AppContext.instance.dataMgr.GetData<RecruitData>();

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        UIEventHandler.Clear(view.negoFront1);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        SetOnClick(v.btnClose, Close);
        SetOnClick(
            v.btnTips,
            () =>
                UIManager
                    .instance.ShowPanel<PnlInstructionLogic>(UIPanelID.Instruction)
                    ?.SetParam(new IntrustionArgs(L("heroExchangeHelpTitle"), L("heroExchangeHelpText")))
        );
        SetOnClick(v.btnExchange, OnClickBtnExchange);
        SetOnClick(v.btnSave, OnClickBtnSave);
        SetOnClick(v.btnCancel, OnClickBtnCancel);
        SetOnClick(v.negoFront1, ShowHeroSelectView);
        AddEvtListener(EventDefines.ExchangeResult, _ => UpdateExchangeHero());
        AddEvtListener(EventDefines.ExchangeSave, _ => UpdateView());
        // The tip's content is not looked at; _state alone decides which request it is taken to
        // refuse.
        AddEvtListener(EventDefines.ServerTips, _ => OnServerTips());
    }

    public override void OnInit()
    {
        if (_camp > 0)
            UpdateView();
    }

    /// <summary>
    /// The timers go before the base release because their callbacks use the view. DropEffect also
    /// turns away an effect that is still loading.
    /// </summary>
    public override void ReleaseEvent()
    {
        RemoveTimer(ref _timerId);
        RemoveTimer(ref _effectTimerId);
        DropEffect();
        base.ReleaseEvent();
    }

    /// <summary>Opened from a building with camp 1; the building's interior is the background.</summary>
    public void SetCamp(int camp, int bid)
    {
        _camp = camp;
        _bid = bid;
        if (hasView)
            UpdateView();
    }

    /// <summary>The hero chosen in the picker.</summary>
    public void SetData(int id)
    {
        // A trade under way keeps its hero: the one the server was asked about is the one given up.
        if (_state is State.Waiting or State.Offered or State.Saving)
            return;
        _hId = id;
        if (hasView)
            UpdateSelectHero();
    }

    static string GoldDust() => PnlDirectionalRecruitLogic.GoldDustId();

    static int Owned() =>
        GoldDust() is { Length: > 0 } id ? AppContext.instance.dataMgr.GetData<ItemData>().GetItemTotalNum(id) : 0;

    /// <summary>What giving up the hero costs: "star5Cost" for a 5-star hero, "star4Cost" for any other.</summary>
    public static int Cost(int hid)
    {
        // A hero without base info is charged "star4Cost", because a missing star is not equal to
        // 5.
        var info = AppContext.instance.dataMgr.GetData<HeroData>().GetBaseInfo(hid);
        return HeroConfig.Int(RecruitEnum.kInfoDirectConfig, 1, info?.star == 5 ? "star5Cost" : "star4Cost");
    }

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Puts the panel back to an empty slot, whatever step it was in. It serves the first opening,
    /// a new building and a confirmed trade.
    /// </summary>
    void UpdateView()
    {
        var v = view;
        _state = State.Empty;
        _hId = 0;
        PnlDirectionalRecruitLogic.LoadIndoorBg(v.imgIndoorBg, _bid, LoadAssetAsync<Sprite>);
        v.negoFront1.SetActive(true);
        v.negoHeroItem1.SetActive(false);
        // Removes the earlier pulse timer first; two running together would both flip _fade and
        // upset the rhythm.
        RemoveTimer(ref _timerId);
        // Starts the first fade at once, as the timer has yet to run. With _fade false the slot
        // goes down to about 0.39, and the next tick brings it back to 1.
        Fade(_fade ? 1f : kPulseAlpha);
        _fade = !_fade;
        _timerId = AddTimer(
            kPulseTime,
            () =>
            {
                Fade(_fade ? 1f : kPulseAlpha);
                _fade = !_fade;
            }
        );
        // The starting pose for the flip: the front faces the player and the back stands edge-on,
        // so it can be filled unseen.
        v.negoFront2.LocalEulerAngles = Vector3.Zero;
        v.negoHeroItem2.LocalEulerAngles = new Vector3(0, 90, 0);
        v.negoSave.SetActive(false);
        v.btnExchange.SetActive(true);
        v.btnClose.SetActive(true);
        v.textExchange.SetActive(true);
        v.negoItem.SetActive(false);
        // Grey is a look and no lock: a tap with an empty slot still answers with the request to
        // choose a hero.
        ChangeImg(v.btnExchange.GetComponent<Image>(), RecruitEnum.btnGrayPath);
        v.textAmount.Value = Num(Owned());
    }

    void Fade(float alpha)
    {
        var image = view.imgBg1;
        Tweens.Kill(image);
        Tweens.ToAlpha(() => image.Color, c => image.Color = c, alpha, kPulseTime, image);
    }

    void UpdateSelectHero()
    {
        var v = view;
        _state = State.Chosen;
        // A filled slot no longer needs the pulse that invites a tap.
        RemoveTimer(ref _timerId);
        v.negoFront1.SetActive(false);
        v.negoHeroItem1.SetActive(true);
        if (v.btnExchange.GetComponent<Image>() is { } image)
            image.Color = Color.White;
        AppContext
            .instance.dataMgr.GetData<HeroData>()
            .heroUIMgr.UpdateHeroCardById(LoadAssetAsync, v.negoHeroItem1, _hId);
        BindChosenCard();
        v.textExchange.SetActive(false);
        v.negoItem.SetActive(true);
        int cost = Cost(_hId);
        v.textItemNum.Value = Num(cost);
        SetTextColor(cost, Owned());
    }

    /// <summary>
    /// Lets a tap on the chosen card reopen the picker. Used when a hero is chosen and whenever a
    /// trade falls back to Chosen, because sending the request clears the card's handlers.
    /// </summary>
    void BindChosenCard()
    {
        var card = view.negoHeroItem1;
        UIEventHandler.Clear(card);
        SetOnClick(card, ShowHeroSelectView);
    }

    /// <summary>
    /// Changes the looks and nothing else; OnClickBtnExchange compares cost and stock again. Owning
    /// exactly the cost is enough.
    /// </summary>
    void SetTextColor(int cost, int owned)
    {
        var v = view;
        bool enough = owned >= cost;
        v.textItemNum.Color = enough ? Color.White : new Color(1, 0, 0, 1);
        ChangeImg(v.btnExchange.GetComponent<Image>(), enough ? RecruitEnum.btnNormalPath : RecruitEnum.btnGrayPath);
    }

    void ChangeImg(Image? image, string path) =>
        LoadAssetAsync<Sprite>(
            path,
            sprite =>
            {
                if (image.IsAlive() && sprite is not null)
                    image.Sprite = sprite;
            }
        );

    void ShowHeroSelectView() => UIManager.instance.ShowPanel<PnlRecruitHeroSelectLogic>(UIPanelID.RecruitSelectHero);

    void OnClickBtnExchange()
    {
        // An empty slot asks for a hero first; a trade under way has hidden the button.
        if (_state is not (State.Empty or State.Chosen))
            return;
        if (_hId == 0)
        {
            UIUtil.NewPromptMsg(L("selectHeroFirst"));
            return;
        }
        if (Owned() < Cost(_hId))
        {
            UIManager
                .instance.ShowPanel<PnlJumpTipsLogic>(UIPanelID.JumpTips)
                ?.SetData(GoldDust(), UIPanelID.RecruitExchange);
            return;
        }
        // Both buttons go away while the server is asked. A server tip brings both back; otherwise
        // Save or Cancel returns the close button, and Cancel the exchange button.
        var v = view;
        v.btnExchange.SetActive(false);
        v.btnClose.SetActive(false);
        // The hero asked about can no longer be changed, or the panel could show one hero and give up another.
        UIEventHandler.Clear(v.negoHeroItem1);
        // Set before the request is sent, since UpdateExchangeHero accepts an offer in this state
        // and no other.
        _state = State.Waiting;
        ClientServices.current.AskRPC(new recruit.req_exchange_hero { hid = _hId });
    }

    void UpdateExchangeHero()
    {
        if (!hasView || _state != State.Waiting || Data.GetExchangeHero() is not { } res)
            return;
        var v = view;
        _state = State.Offered;
        ShowEffect();
        _exchangeId = res.hid;
        var heroUi = AppContext.instance.dataMgr.GetData<HeroData>().heroUIMgr;
        // The back card is still edge-on here, so the player does not see it being filled.
        heroUi.UpdateHeroCardByCfgid(LoadAssetAsync, v.negoHeroItem2, res.config_id, res.star);
        if (v.negoHeroItem2.Find("txtLevel") is { } level)
        {
            if (level.GetComponent<Text>() is { } text)
                text.Value = UIUtil.FormatText("Lv.{0}", res.level);
            level.SetActive(true);
        }
        v.textAmount.Value = Num(Owned());
    }

    /// <summary>
    /// The flip is timed from this call and not from the effect's arrival, so it comes after 1.8
    /// seconds even if the effect never loads. The serial must be read after DropEffect has raised
    /// it.
    /// </summary>
    void ShowEffect()
    {
        DropEffect();
        int serial = _effectSerial;
        SpawnObjectAsync(
            RecruitEnum.exchangeEffectPath,
            effect =>
            {
                // An effect that comes after its time is over goes straight back.
                if (serial != _effectSerial || !hasView)
                {
                    loader.DespawnObject(effect);
                    return;
                }
                effect.SetParent(view.negoEffect, false);
                _effectGo = effect;
            }
        );
        RemoveTimer(ref _effectTimerId);
        _effectTimerId = SetTimeOut(kEffectTime, OnEffectEnd);
    }

    void DropEffect()
    {
        _effectSerial++;
        if (_effectGo.IsAlive())
            loader.DespawnObject(_effectGo);
        _effectGo = null;
    }

    void OnEffectEnd()
    {
        // The timer has fired, so its id is forgotten and is not removed later.
        _effectTimerId = 0;
        DropEffect();
        var v = view;
        ShowRotateAnim(
            v.negoFront2,
            v.negoHeroItem2,
            () =>
            {
                // The flip takes a second, in which SetCamp can empty the panel. Save and Cancel
                // must not appear for a trade that is gone.
                if (_state != State.Offered)
                    return;
                v.negoSave.SetActive(true);
                v.btnExchange.SetActive(false);
                UIEventHandler.Clear(v.negoHeroItem1);
            }
        );
    }

    /// <summary>The front turns edge-on, then the back turns face-on, then the action runs.</summary>
    static void ShowRotateAnim(Node front, Node back, Action action)
    {
        // The back must already stand edge-on, or it would show beside the front. Stopping both
        // cards first keeps an earlier flip from turning them during this one. Cancel uses the
        // same method with the cards swapped.
        front.KillTweens();
        back.KillTweens();
        front
            .TweenLocalRotate(new Vector3(0, 90, 0), kFlipTime)
            .OnComplete(() => back.TweenLocalRotate(Vector3.Zero, kFlipTime).OnComplete(action));
    }

    void OnClickBtnSave()
    {
        // Offered alone is not enough, because it begins before the cards have turned; the buttons
        // must be showing as well.
        if (_state != State.Offered || !view.negoSave.ActiveSelf)
            return;
        // Also blocks a second press of Save, and of Cancel, while the confirmation is out.
        _state = State.Saving;
        view.btnClose.SetActive(true);
        ClientServices.current.AskRPC(new recruit.req_confirm_exchange { hid = _exchangeId, ok = true });
    }

    /// <summary>
    /// Sends nothing to the server. The chosen hero stays in the slot, so another exchange can be
    /// asked for, but its button returns only after the cards have turned back, about a second
    /// later.
    /// </summary>
    void OnClickBtnCancel()
    {
        if (_state != State.Offered || !view.negoSave.ActiveSelf)
            return;
        var v = view;
        _state = State.Chosen;
        ShowRotateAnim(v.negoHeroItem2, v.negoFront2, () => v.btnExchange.SetActive(true));
        v.btnClose.SetActive(true);
        v.negoSave.SetActive(false);
        BindChosenCard();
        // Cost and stock are compared afresh, since the dust owned may have changed since the hero
        // was chosen.
        if (_hId != 0)
            SetTextColor(Cost(_hId), Owned());
    }

    /// <summary>A refusal of the request under way puts the panel back where it was before it.</summary>
    void OnServerTips()
    {
        if (!hasView)
            return;
        var v = view;
        // A tip in any other state belongs to no request of this panel and changes nothing.
        switch (_state)
        {
            case State.Waiting:
                _state = State.Chosen;
                v.btnExchange.SetActive(true);
                v.btnClose.SetActive(true);
                BindChosenCard();
                SetTextColor(Cost(_hId), Owned());
                break;
            case State.Saving:
                // Save left its buttons showing, so going back to Offered is enough to let the
                // player press Save or Cancel again.
                _state = State.Offered;
                break;
        }
    }
}
