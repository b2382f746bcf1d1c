using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Hero;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Escort;

/// <summary>
/// The run over the escort's road: round, time left, the heroes with health and rage and the mark of the next fighter,
/// medicines, buffs, the goods on the cart, the skip switch; fight, change the fighter, use a medicine, look at the
/// enemy, the rank, answer a merchant, leave. A full-panel mask holds every control while the road moves and while a
/// fight is asked for.
/// </summary>
public sealed class PnlEscortSceneLogic : UIBase<PnlEscortSceneView>
{
    public const string kTemplate = "Assets/Res/UI/Escort/PnlEscortScene";
    public const string kBuffEffect = "Assets/Res/Effects/Ui/ui_zhandou/ui_dutiao";
    public const string kDrugEffect = "Assets/Res/Effects/Ui/ui_jiemian/ui_yaoshui";
    public const string kBaseRes = "Assets/Config/Reward/BaseRes.asset";

    /// <summary>A fight, once asked for, gives the mask back this long after when nothing has answered.</summary>
    public const float kFightTimeout = 10;

    static readonly Color s_red = Color.FromBytes(255, 0, 0);
    static readonly Color s_white = Color.White;

    CoTask? _coTaskCountDown;
    readonly int _maxHeroNum = 5;
    readonly Dictionary<int, Node> _heroDic = [];
    readonly Dictionary<string, Node> _drugDic = new(StringComparer.Ordinal);
    readonly Dictionary<string, (Node Cell, string Icon, string Name, string Desc)> _buffDic = new(
        StringComparer.Ordinal
    );
    readonly Dictionary<string, string> _drugDesc = new(StringComparer.Ordinal);
    string _selecDrug = "";
    bool _isUseDrug;
    readonly List<Node> _rankItem = [];
    readonly List<Node> _enemyInfoItem = [];
    int _goodsNum;
    int _nowSelectHreo = -1;
    int _newGoodsBuyType = 1;
    int _newGoodsBuyPrice;
    Node? _figureModel;
    uint _fightTimer;

    static EscortData Data => AppContext.instance.dataMgr.GetData<EscortData>();
    static ConfigDataManager Config => AppContext.instance.configMgr;
    static UserData User => AppContext.instance.dataMgr.GetData<UserData>();

    Action<string, Action<Sprite?>> loadSprite => SpriteLoader;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    // What arrived and has not been presented: a buff, a medicine, a merchant's goods. The run's data holds them, so
    // that a released panel loses none.
    static string _newBuff
    {
        get => Data.pendingBuff;
        set => Data.pendingBuff = value;
    }

    static string _newDrug
    {
        get => Data.pendingDrug;
        set => Data.pendingDrug = value;
    }

    static int _newGoods
    {
        get => Data.pendingGoods;
        set => Data.pendingGoods = value;
    }

    public string newBuff
    {
        set => _newBuff = value;
    }

    public string newDrug
    {
        set => _newDrug = value;
    }

    public int newGoods
    {
        get => _newGoods;
        set => _newGoods = value;
    }

    public bool isMasked => hasView && view.negoMask.ActiveSelf;

    public override void InitView()
    {
        base.InitView();
        var v = view;
        v.negoBuffDec.SetActive(false);
        v.negoUseDrug.SetActive(false);
        v.negoRankItem.SetActive(false);
        v.negoHeroItem.SetActive(false);
        v.negoEnemyInfo.SetActive(false);
        v.negoBuyNewGoods.SetActive(false);
        v.negoRank.SetActive(false);
        v.negoFlyEffect.SetActive(false);
        v.imgEffectIcon.SetActive(false);
        v.negoMask.SetActive(true);
        v.textCancel.Value = L("cancel");
        v.textBuy.Value = L("buy");
        v.togSkipBattle.SetIsOnWithoutNotify(Data.isSkip);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        SetOnClick(v.btnClose, OnClickClose);
        SetOnClick(
            v.btnTips,
            () =>
                UIManager
                    .instance.ShowPanel<PnlInstructionLogic>(UIPanelID.Instruction)
                    ?.SetParam(new IntrustionArgs(L("escort"), L("escortHelp")))
        );
        SetOnClick(v.btnRanking, OnClickRank);
        SetOnClick(v.btnFight, OnClickFight);
        v.togSkipBattle.OnValueChanged.AddListener(OnSkipChanged);
        SetOnClick(v.btnCloseUseDrug, () => v.negoUseDrug.SetActive(false));
        SetOnClick(v.btnCancelUse, () => v.negoUseDrug.SetActive(false));
        SetOnClick(v.btnComfirmUse, UseDrug);
        SetOnClick(v.btnCloseRank, () => v.negoRank.SetActive(false));
        SetOnClick(
            v.negoShop,
            () =>
            {
                UIManager.instance.ShowPanel<PnlEscortShopLogic>(UIPanelID.EscortShop);
                ClientServices.current.AskRPC(new escort.req_shop_info());
            }
        );
        if (v.negoBuffDec.Find("imageBlack") is { } black)
            SetOnClick(black, () => v.negoBuffDec.SetActive(false));
        SetOnClick(v.negoMask, () => UIUtil.NewPromptMsg(L("ActivityInProgress")));
        SetOnClick(v.negoEnemyInfoBlack, CloseEnemyInfo);
        SetOnClick(v.btnInfoClose, CloseEnemyInfo);
        SetOnClick(v.btnCloseBuyNewGoods, DeclineNewGoods);
        SetOnClick(v.btnComfirmBuy, BuyNewGoods);
        AddEvtListener(EventDefines.OnResPlayFight, _ => OnResPlayFight());
        AddEvtListener(EventDefines.ServerTips, _ => OnRefused());
    }

    public override void ReleaseEvent()
    {
        if (hasView)
            view.togSkipBattle.OnValueChanged.RemoveListener(OnSkipChanged);
        base.ReleaseEvent();
    }

    void OnSkipChanged(bool on) => Data.isSkip = on;

    /// <summary>
    /// The duel's script has come and its battle is being entered. The run panel goes first, and its wait for an
    /// answer with it: a reply that came after the wait had given the panel back would otherwise leave the road's
    /// controls, and a second duel, over the battle.
    /// </summary>
    void OnResPlayFight()
    {
        if (AppContext.instance.dataMgr.GetData<FightData>()._modName != FightData.kEscortFight)
            return;
        RemoveTimer(ref _fightTimer);
        HideWindows();
        if (isShow)
            Close();
    }

    public override void OnInit()
    {
        base.OnInit();
        BuildDrugCells();
        BuildBuffCells();
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (!show)
        {
            ClearCountDown();
            return;
        }
        UpdateHero();
        PlaySpecialEffects();
        if (_nowSelectHreo < 1)
            _nowSelectHreo = Data.GetNowHeroId();
        UpdateView(_goodsNum, _nowSelectHreo);
    }

    public override void Release()
    {
        foreach (var row in _rankItem.Concat(_enemyInfoItem))
            Node.Destroy(row);
        _rankItem.Clear();
        _enemyInfoItem.Clear();
        DespawnFigure();
        base.Release();
    }

    // ---- the view ---------------------------------------------------------------------------------------------------

    public void UpdateView(int goodsNum, int nowHeroId)
    {
        _goodsNum = goodsNum;
        _nowSelectHreo = nowHeroId;
        if (!hasView)
            return;
        var data = Data;
        int round = data.IsPastLastRound() ? data.nowGrade - 1 : data.nowGrade;
        view.textLevel.Value = RoundLabel(round);
        ClearCountDown();
        // Until the run's begin reply has come there is no end time to count down to.
        if (!data.beginPending)
            _coTaskCountDown = StartTask(CountDown(data.endTime));
        UpdateShopNum();
        UpdateHero();
        UpdateBuff();
        UpdateDrug();
        if (data.GetNowHeroId() == 0 && !data.beginPending)
            CloseMask();
    }

    IEnumerator<object?> CountDown(int endTime)
    {
        // The text is written again only when the second shown changes.
        int shown = int.MinValue;
        while (true)
        {
            int left = endTime - (int)TimeMgr.instance.GetServerTime();
            if (left != shown)
            {
                shown = left;
                view.textTime.Write($"{L("activityLaveTime")}{new ClockText(Math.Max(0, left))}");
            }
            yield return Wait.EndOfFrame;
            if (left <= 0)
            {
                var ui = UIManager.instance;
                Close();
                ui.ClosePanel(UIPanelID.EscortShop);
                ui.ClosePanel(UIPanelID.EscortFightResult);
                AppContext.instance.sceneMgr.EnterScene(SceneType.BigMap);
                yield break;
            }
        }
    }

    public void ClearCountDown()
    {
        _coTaskCountDown?.Stop();
        _coTaskCountDown = null;
    }

    Node? HeroCell(int n) => view.negoheroList.Find("HeroItem" + n.ToString(CultureInfo.InvariantCulture));

    public void UpdateHero()
    {
        if (!hasView)
            return;
        _heroDic.Clear();
        if (Data.GetAllHeroInfo() is not { } heroes)
            return;
        var heroUi = AppContext.instance.dataMgr.GetData<HeroData>().heroUIMgr;
        for (int i = 1; i <= heroes.Count && i <= _maxHeroNum; i++)
        {
            var hero = heroes[i - 1];
            if (HeroCell(i) is not { } cell)
                continue;
            cell.SetActive(true);
            heroUi.UpdateHeroHeadUI(loadSprite, cell, hero.cfg_id, hero.grade, hero.star);
            cell.Find("imageSelect")?.SetActive(hero.idx == _nowSelectHreo);
            cell.Find("imageDeath")?.SetActive(hero.hp < 1);
            SetBar(cell.Find("progHp" + i.ToString(CultureInfo.InvariantCulture)), hero.max_hp, hero.hp);
            SetBar(cell.Find("progMp" + i.ToString(CultureInfo.InvariantCulture)), hero.max_mp, hero.mp);
            _heroDic[hero.idx] = cell;
            int idx = hero.idx;
            SetOnClick(cell, () => ChangeFighter(idx));
        }
        for (int i = heroes.Count + 1; i <= _maxHeroNum; i++)
            HeroCell(i)?.SetActive(false);
    }

    static void SetBar(Node? bar, int max, int value)
    {
        if (bar?.GetComponent<ProgressBar>() is not { } progress)
            return;
        progress.maxValue = Math.Max(1, max);
        progress.value = value;
    }

    void ChangeFighter(int idx)
    {
        if (Data.IsPastLastRound())
        {
            UIUtil.NewPromptMsg(L("theLastPass"));
            return;
        }
        if (idx != _nowSelectHreo && Data.GetSingleHeroInfo(idx) is { hp: >= 1 })
            ClientServices.current.AskRPC(new escort.req_change_hero { idx = idx });
    }

    public void UpdateFightHero(int heroId)
    {
        if (!hasView)
        {
            if (heroId != 0)
                _nowSelectHreo = heroId;
            return;
        }
        if (heroId != 0)
        {
            _nowSelectHreo = heroId;
            int count = Data.GetAllHeroInfo()?.Count ?? 0;
            for (int i = 1; i <= count; i++)
                HeroCell(i)?.Find("imageSelect")?.SetActive(false);
            if (_heroDic.TryGetValue(heroId, out var cell))
                cell.Find("imageSelect")?.SetActive(true);
            return;
        }
        if (_heroDic.TryGetValue(_nowSelectHreo, out var marked))
            marked.Find("imageSelect")?.SetActive(false);
        CloseMask();
    }

    void OnClickFight()
    {
        // A duel is asked for on the road only, never from over a battle or a switch into one.
        var scenes = AppContext.instance.sceneMgr;
        if (scenes.GetCurScene() is not EscortScene || scenes.loadingScene is not null)
            return;
        // Nor while the last duel's result still waits for its confirmation, which would end the next one's battle.
        if (
            UIManager.instance.GetPanel<PnlEscortBattleStepResultLogic>(UIPanelID.EscortFightResult) is { isShow: true }
        )
            return;
        var data = Data;
        if (data.IsPastLastRound())
        {
            UIUtil.NewPromptMsg(L("theLastPass"));
            return;
        }
        if (data.GetSingleHeroInfo(_nowSelectHreo) is not { hp: > 0 })
        {
            UIUtil.NewPromptMsg(L("selectHeroFirst"));
            return;
        }
        data.fightHero = _nowSelectHreo;
        bool skip = view.togSkipBattle.IsOn;
        data.isSkip = skip;
        data.fightPending = true;
        if (!skip)
            Close();
        ClientServices.current.AskRPC(new escort.req_escort_fight { skip = skip });
        OpenMask();
        RemoveTimer(ref _fightTimer);
        _fightTimer = SetTimeOut(kFightTimeout, OnFightTimeout);
    }

    void OnFightTimeout()
    {
        _fightTimer = 0;
        if (Data.fightPending)
            RestoreAfterRefusal();
    }

    /// <summary>A refusal: a fight asked for gets the panel and its controls back, a run asked for is called off.</summary>
    void OnRefused()
    {
        var data = Data;
        if (data.beginPending)
        {
            data.beginPending = false;
            Close();
            return;
        }
        if (data.fightPending)
            RestoreAfterRefusal();
    }

    void RestoreAfterRefusal()
    {
        Data.fightPending = false;
        RemoveTimer(ref _fightTimer);
        var scenes = AppContext.instance.sceneMgr;
        if (!isShow && scenes.GetCurScene() is EscortScene && scenes.loadingScene is null)
            UIManager.instance.ShowPanel<PnlEscortSceneLogic>(UIPanelID.EscortScene);
        CloseMask();
    }

    public void UpDateGrade()
    {
        var data = Data;
        int shown;
        if (data.IsPastLastRound())
        {
            GFunc.FireEvent(EventDefines.EscortLastPass);
            data.isEnd = true;
            shown = data.nowGrade - 1;
        }
        else
        {
            GFunc.FireEvent(EventDefines.EscortFightWin);
            shown = data.nowGrade;
        }
        if (hasView)
            view.textLevel.Value = RoundLabel(shown);
    }

    /// <summary>
    /// The round label: the word and the number one blank apart, whether or not the word's text ends in a blank, so
    /// that the label reads the same when the run starts and after each win.
    /// </summary>
    public static string RoundLabel(int round) =>
        L("round").TrimEnd() + " " + round.ToString(CultureInfo.InvariantCulture);

    // ---- medicines and buffs ----------------------------------------------------------------------------------------

    void BuildDrugCells()
    {
        var table = Config.LoadConfig(EscortData.kInfoMedicine);
        int n = 0;
        foreach (var (key, row) in table?.data ?? [])
        {
            n++;
            if (view.negoDrugList.Find("negoDrug" + n.ToString(CultureInfo.InvariantCulture)) is not { } cell)
                continue;
            var id = Convert.ToString(key, CultureInfo.InvariantCulture) ?? "";
            if (row.GetValueOrDefault("icon") is string icon && cell.Find("imageIcon") is { } image)
                EscortSprites.Set(loadSprite, image, icon);
            _drugDesc[id] = row.GetValueOrDefault("effectKey") is string desc ? L(desc) : "";
            SetOnClick(cell, () => OnClickDrug(id));
            cell.SetActive(true);
            _drugDic[id] = cell;
        }
        UIUtil.RebuildLayout(view.negoDrugList.Parent?.GetComponent<RectTransform>());
    }

    void BuildBuffCells()
    {
        var table = Config.LoadConfig(EscortData.kInfoBuff);
        int n = 0;
        foreach (var (key, row) in table?.data ?? [])
        {
            n++;
            var name = "buff" + n.ToString(CultureInfo.InvariantCulture);
            if (view.negoBuffList.Find(name) is not { } cell)
                continue;
            var id = Convert.ToString(key, CultureInfo.InvariantCulture) ?? "";
            var icon = row.GetValueOrDefault("icon") as string ?? "";
            var title = row.GetValueOrDefault("nameKey") is string nk ? L(nk) : "";
            var desc = row.GetValueOrDefault("effectKey") is string ek ? L(ek) : "";
            int limit = row.GetValueOrDefault("amount_limit") is int l ? l : 0;
            if (cell.Find("prog" + n.ToString(CultureInfo.InvariantCulture))?.GetComponent<ProgressBar>() is { } bar)
            {
                bar.maxValue = Math.Max(1, limit);
                bar.value = 0;
            }
            if (cell.Find("picIconBg") is { } pic)
                EscortSprites.Set(loadSprite, pic, icon);
            _buffDic[id] = (cell, icon, title, desc);
            SetOnClick(cell, () => ShowBuffDec(id));
        }
    }

    void ShowBuffDec(string id)
    {
        if (!_buffDic.TryGetValue(id, out var buff))
            return;
        view.negoBuffDec.SetActive(true);
        view.textDec.Value = buff.Desc;
        view.textName.Value = buff.Name;
        EscortSprites.Set(loadSprite, view.imgIcon.Node, buff.Icon);
    }

    public void UpdateDrug()
    {
        if (!hasView)
            return;
        foreach (var cell in _drugDic.Values)
            if (cell.Find("txtNum")?.GetComponent<Text>() is { } text)
                text.Value = "0";
        foreach (var drug in Data.GetAllDrugInfo() ?? [])
            if (_drugDic.TryGetValue(drug.id, out var cell) && cell.Find("txtNum")?.GetComponent<Text>() is { } text)
                text.Value = drug.amount.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateBuff()
    {
        if (!hasView)
            return;
        foreach (var buff in Data.GetAllBuffInfo() ?? [])
            if (
                _buffDic.TryGetValue(buff.id, out var cell)
                && cell.Cell.GetComponentInChildren<ProgressBar>() is { } bar
            )
                bar.value = buff.amount;
    }

    void OnClickDrug(string id)
    {
        _selecDrug = id;
        var data = Data;
        _isUseDrug = false;
        if (data.IsPastLastRound())
            UIUtil.NewPromptMsg(L("theLastPass"));
        else if (data.GetDrug(id) is not { amount: > 0 })
            UIUtil.NewPromptMsg(L("drugNumNotEnough"));
        else if (data.GetSingleHeroInfo(_nowSelectHreo) is not { hp: > 0 })
            UIUtil.NewPromptMsg(L("escortHeroNullTips"));
        else
        {
            view.textConfirmUse.Value = _drugDesc.GetValueOrDefault(id, "");
            _isUseDrug = true;
            view.negoUseDrug.SetActive(true);
        }
    }

    void UseDrug()
    {
        if (_isUseDrug)
            ClientServices.current.AskRPC(new escort.req_use_medicine { id = _selecDrug });
        _isUseDrug = false;
        view.negoUseDrug.SetActive(false);
    }

    /// <summary>
    /// Presents what the round brought, each in turn: a buff's and a medicine's glow at once, then a merchant's offer,
    /// which holds the next rider until it is answered.
    /// </summary>
    public void PlaySpecialEffects()
    {
        if (!hasView)
            return;
        if (_newBuff.Length > 0)
        {
            UpdateBuff();
            if (_buffDic.TryGetValue(_newBuff, out var buff))
                UIUtil.CreateUIEffect(buff.Cell, kBuffEffect, 1);
            _newBuff = "";
        }
        if (_newDrug.Length > 0)
        {
            UpdateDrug();
            if (_drugDic.TryGetValue(_newDrug, out var cell))
                UIUtil.CreateUIEffect(cell, kDrugEffect, 1);
            _newDrug = "";
        }
        if (_newGoods != 0)
            ShowNewGoods(_newGoods);
    }

    // ---- the merchant's offer ---------------------------------------------------------------------------------------

    void ShowNewGoods(int goodsId)
    {
        UpdateShopNum();
        var v = view;
        v.negoBuyNewGoods.SetActive(true);
        if (Config.LoadConfig(EscortData.kInfoGoods)?.Item(goodsId) is not { } row)
            return;
        var item = row.GetValueOrDefault("goods_name") as string ?? "";
        int merchant = row.GetValueOrDefault("merchant_type") is int m ? m : 0;
        int amount = row.GetValueOrDefault("goods_amount") is int a ? a : 0;
        _newGoodsBuyType = row.GetValueOrDefault("price_type") is int t ? t : 0;
        _newGoodsBuyPrice = row.GetValueOrDefault("price") is int p ? p : 0;
        int discount = row.GetValueOrDefault("discount") is int d ? d : 0;
        bool diamond = _newGoodsBuyType == 1;
        var icon = Config.LoadConfig(kBaseRes)?.Item(diamond ? "diamond" : "gold", "img") as string ?? "";
        if (v.negoBuyNewGoods.Find("imageBg/imageDiamond/imageIcon") is { } currency)
            EscortSprites.Set(loadSprite, currency, icon);
        int held = diamond ? User.diamond : User.gold;
        v.textNeedDiamond.Value = _newGoodsBuyPrice.ToString(CultureInfo.InvariantCulture);
        v.textNeedDiamond.Color = held < _newGoodsBuyPrice ? s_red : s_white;
        if (v.negoBuyNewGoods.Find("imageBg/imageDiscount") is { } mark)
        {
            mark.SetActive(discount != 0);
            if (discount != 0 && mark.Find("txtDiscount")?.GetComponent<Text>() is { } txt)
                txt.Value = DiscountText(discount);
        }
        var items = AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr;
        items.UpdateItemUI(loadSprite, v.imgItemBg.Node, item, amount, true, false, UIPanelID.None);
        v.textGoodsName.Value = items.GetItemName(item);
        if (Config.LoadConfig(EscortData.kInfoMerchant)?.Item(merchant, "show_path") is string figure)
            LoadFigure(figure, v.negoFigure, f => _figureModel = f, () => _figureModel);
    }

    /// <summary>"-20%" for a price of which 80 percent is paid.</summary>
    public static string DiscountText(int discount) =>
        "-" + (100 - discount).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>Spawns a merchant's figure under a node; each arrival replaces the one held before it.</summary>
    internal void LoadFigure(string name, Node parent, Action<Node?> keep, Func<Node?> held)
    {
        var path = string.Format(CultureInfo.InvariantCulture, AppConst.KFigurePath, name);
        SpawnObjectAsync(
            path,
            figure =>
            {
                if (held() is { } old && old.IsAlive())
                    AppContext.instance.resLoader.DespawnObject(old);
                if (!parent.IsAlive())
                {
                    AppContext.instance.resLoader.DespawnObject(figure);
                    keep(null);
                    return;
                }
                figure.SetParent(parent, worldPositionStays: false);
                figure.LocalScale = new Vector3(0.8f, 0.8f, 1);
                figure.LocalPosition = Vector3.Zero;
                keep(figure);
            }
        );
    }

    void DespawnFigure()
    {
        if (_figureModel.IsAlive())
            AppContext.instance.resLoader.DespawnObject(_figureModel);
        _figureModel = null;
    }

    void BuyNewGoods()
    {
        bool enough =
            (_newGoodsBuyType == 1 && User.diamond >= _newGoodsBuyPrice)
            || (_newGoodsBuyType == 2 && User.gold >= _newGoodsBuyPrice);
        if (!enough)
        {
            UIUtil.NewPromptMsg(L("noEnough"));
            return;
        }
        ClientServices.current.AskRPC(new escort.req_shop_buy { goods = newGoods });
        view.negoBuyNewGoods.SetActive(false);
        newGoods = 0;
        SceneBiginMove();
    }

    void DeclineNewGoods()
    {
        view.negoBuyNewGoods.SetActive(false);
        DespawnFigure();
        newGoods = 0;
        SceneBiginMove();
    }

    public void SceneBiginMove()
    {
        if (newGoods != 0)
            return;
        if (AppContext.instance.sceneMgr.GetCurScene() is EscortScene scene)
        {
            scene.enemyMove = true;
            scene.escortManager?.EnemyMove();
        }
    }

    // ---- the mask, the enemy, the rank and the goods count ----------------------------------------------------------

    public void OpenMask()
    {
        if (hasView)
            view.negoMask.SetActive(true);
    }

    public void CloseMask()
    {
        if (hasView)
            view.negoMask.SetActive(false);
    }

    public bool IsSkipFight() => hasView ? view.togSkipBattle.IsOn : Data.isSkip;

    public void UpdateShopNum()
    {
        if (hasView && view.negoShop.Find("txtNum")?.GetComponent<Text>() is { } text)
            text.Value = Data.goodsNum.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateEnemy() => ClientServices.current.AskRPC(new escort.req_enemy_info());

    void CloseEnemyInfo()
    {
        if (!Data.IsPastLastRound())
            view.negoEnemyInfo.SetActive(false);
    }

    /// <summary>The i-th row of a list, reused or cloned from its hidden template beside it.</summary>
    static Node Row(List<Node> rows, Node template, int i)
    {
        if (i < rows.Count)
            return rows[i];
        var row = Node.Instantiate(template, template.Parent);
        rows.Add(row);
        return row;
    }

    public void OpenEnemyInfo(IList<escort.enemy_info> enemies)
    {
        if (!hasView)
            return;
        var v = view;
        v.negoEnemyInfo.SetActive(true);
        var heroUi = AppContext.instance.dataMgr.GetData<HeroData>().heroUIMgr;
        var round = Config.LoadConfig(EscortData.kInfoRound)?.Item(Data.nowGrade);
        int star = round?.GetValueOrDefault("star") is int s ? s : 0;
        int grade = round?.GetValueOrDefault("grade") is int g ? g : 0;
        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            var row = Row(_enemyInfoItem, v.negoHeroItem, i);
            row.SetActive(true);
            heroUi.UpdateCampByCfgId(loadSprite, row.Find("imageCamp"), enemy.cfg_id, true);
            heroUi.UpdateIconByCfgId(loadSprite, row.Find("imageHead"), enemy.cfg_id);
            heroUi.UpdateStarByNum(loadSprite, row.Find("starList"), star);
            if (row.Find("txtLevel")?.GetComponent<Text>() is { } level)
                level.Value = "Lv." + grade.ToString(CultureInfo.InvariantCulture);
            SetBar(row.Find("Hp"), enemy.max_hp, enemy.hp);
            SetBar(row.Find("Mp"), enemy.max_mp, enemy.mp);
        }
        for (int i = enemies.Count; i < _enemyInfoItem.Count; i++)
            _enemyInfoItem[i].SetActive(false);
    }

    void OnClickRank()
    {
        ShowRankWindow();
        ClientServices.current.AskRPC(new escort.req_escort_rank { start_rank = 1, end_rank = 20 });
    }

    /// <summary>The rank window, its rows as the last reply left them.</summary>
    internal void ShowRankWindow() => view.negoRank.SetActive(true);

    public void UpdateRank(IList<escort.rank_info> ranks)
    {
        if (!hasView)
            return;
        var v = view;
        v.textNoHero?.NodeOrNull?.SetActive(ranks.Count == 0);
        var ordered = ranks.OrderBy(r => r.rank).ToList();
        for (int i = 0; i < ordered.Count; i++)
        {
            var rank = ordered[i];
            var row = Row(_rankItem, v.negoRankItem, i);
            row.SetActive(true);
            // A name is shown as its player typed it, tags and all.
            UIUtil.SetTyped(row.Find("txtName")?.GetComponent<Text>(), rank.name);
            SetText(row, "txtRank", rank.rank.ToString(CultureInfo.InvariantCulture));
            SetText(row, "txtDepth", rank.round.ToString(CultureInfo.InvariantCulture));
            if (rank.avatar.Length > 0)
                UIUtil.UpdatePlayerHead(loadSprite, row.Find("imageHead"), rank.avatar);
        }
        for (int i = ordered.Count; i < _rankItem.Count; i++)
            _rankItem[i].SetActive(false);
        FitRankWindow(ordered.Count);
    }

    /// <summary>A rank row and the gap under it.</summary>
    const float kRankRow = 60;

    /// <summary>The window's height above its list (the title) and below it.</summary>
    const float kRankAbove = 88,
        kRankBelow = 40;

    /// <summary>The list's least height: the place of the line that says there is no rank yet.</summary>
    const float kRankLeast = 120;

    UIUtil.TemplateHeight _rankMost;

    /// <summary>
    /// The rank window takes the height of its rows, up to the template's, where the list scrolls: a short day's
    /// rank does not stand over an empty well. The title and the close button keep to the window's top.
    /// </summary>
    void FitRankWindow(int rows)
    {
        var v = view;
        var list = v.negoRankList.Rect();
        float well = Math.Clamp(rows * kRankRow - 4 + 16, kRankLeast, _rankMost.Of(list));
        float top = (kRankAbove + well + kRankBelow) / 2;
        var frame = v.rankPanel.Rect();
        frame.SizeDelta = frame.SizeDelta with { Y = top * 2 };
        list.SizeDelta = list.SizeDelta with { Y = well };
        list.AnchoredPosition = list.AnchoredPosition with { Y = top - kRankAbove - well / 2 };
        var title = v.textRankTitle.Node.Rect();
        title.AnchoredPosition = title.AnchoredPosition with { Y = top - 44 };
        var close = v.btnCloseRank.Node.Rect();
        close.AnchoredPosition = close.AnchoredPosition with { Y = top - 24 };
    }

    static void SetText(Node row, string path, string value)
    {
        if (row.Find(path)?.GetComponent<Text>() is { } text)
            text.Value = value;
    }

    /// <summary>Hides the windows over the road: a buff's description, a medicine's confirmation, the rank, the rider.</summary>
    internal void HideWindows()
    {
        if (!hasView)
            return;
        var v = view;
        v.negoBuffDec.SetActive(false);
        v.negoUseDrug.SetActive(false);
        v.negoRank.SetActive(false);
        v.negoEnemyInfo.SetActive(false);
    }

    void OnClickClose()
    {
        ClearCountDown();
        HideWindows();
        Close();
        AppContext.instance.sceneMgr.EnterScene(SceneType.BigMap);
    }
}
