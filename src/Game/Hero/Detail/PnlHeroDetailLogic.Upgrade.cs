using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Hero.Resolve;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.Platform;
using Dustwell.Game.Shop;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Hero.Detail;

/// <summary>
/// The level-up area of the information page: the cost of the next level or stage and the way on when the hero is
/// at its cap. Holding the level-up button predicts one level after another (at once, 0.4 s later, then every
/// 0.1 s) and one request carries the grade reached, however the press ends.
/// </summary>
public sealed partial class PnlHeroDetailLogic
{
    const string kUpgradeSound = "ui_hero_upgrade";
    const float kFirstPause = 0.3f;
    const int kFuseBuilding = 117;

    CoTask? _longPressLvUpCo;
    bool _isLvUpCo;
    bool _isMaxLv;
    bool _canLVUp;
    bool _noEnoughGold;
    bool _noEnoughFood;
    int _continuousLVUp;
    float _lastLVUpTime = float.NegativeInfinity;
    readonly float _continuousTime = 0.3f;
    readonly int _continuousTimes = 3;
    int _lastLv;

    // The hero the running press raises, and its record: a switch of hero must not move the request to another.
    int _lvUpHid;
    hero.baseInfo? _lvUpInfo;

    /// <summary>The press is predicting levels.</summary>
    public bool isLevelling => _isLvUpCo;

    /// <summary>Redraws the level-up area from the current grade and balances.</summary>
    void UpdeteUpgrade()
    {
        var v = view;
        Show(v.negoUpgradeRes, false);
        Show(v.btnUpgrade, false);
        Show(v.btnBreak, false);
        Show(v.negoGoFuse, false);
        Show(v.negoGoStar, false);
        Show(v.negoUpMax, false);
        v.btnUpgrade?.Node.Find("imageArrows")?.SetActive(false);
        v.negoGroupItem1?.Find("imageArrows")?.SetActive(false);
        var info = _baseInfo!;
        bool inFormation = Data<FightData>().GetBuzhenHeroIds().Contains(_hid);
        int cap = _heroData.GetLvLimit(info.stage, info.star);
        _isMaxLv = info.grade >= cap;
        Button? arrowButton;
        if (!_isMaxLv)
        {
            Show(v.negoUpgradeRes, true);
            Show(v.btnUpgrade, true);
            UpdateUpgradeRes(HeroConfig.Dict(HeroConfig.kHeroUpgrade, info.grade + 1, "consume"));
            arrowButton = v.btnUpgrade;
        }
        else if (info.stage >= HeroConfig.Int(HeroConfig.kHeroUpstar, info.star, "stage_limit"))
        {
            _canLVUp = false;
            if (info.star >= HeroRow.Int("max_star"))
                Show(v.negoUpMax, true);
            else if (info.star is 4 or 5)
                Show(v.negoGoFuse, true);
            else
                Show(v.negoGoStar, true);
            return;
        }
        else
        {
            Show(v.negoUpgradeRes, true);
            Show(v.btnBreak, true);
            UpdateUpgradeRes(HeroConfig.Dict(HeroConfig.kHeroUpstage, info.stage + 1, "upstage_consume"));
            arrowButton = v.btnBreak;
        }
        arrowButton?.Node.Find("imageArrows")?.SetActive(_canLVUp);
        v.negoGroupItem1?.Find("imageArrows")?.SetActive(_canLVUp && inFormation);
    }

    /// <summary>
    /// Fills the cost cells in the map's order and checks every entry against the stock, the ones without a cell
    /// too: what is paid is what is checked.
    /// </summary>
    void UpdateUpgradeRes(OrderedDictionary<string, string> costs)
    {
        _noEnoughFood = false;
        _canLVUp = true;
        _noEnoughGold = false;
        var cells = view.negoUpgradeRes;
        int cellCount = cells?.ChildCount ?? 0;
        int i = 0;
        foreach (var (id, amount) in costs)
        {
            int need = Content.Tables.CellValues.Int(amount);
            long have = _itemData.GetItemTotalNum(id);
            if (i < cellCount)
            {
                var cell = cells!.GetChild(i);
                cell.SetActive(true);
                _itemData.itemUIMgr.UpdateIcon(LoadAssetAsync, cell.Find("imageIcon"), id, false);
                var haveText = UIUtil.ConvertNum(have);
                if (have < need)
                    haveText = "<color=#FF0000>" + haveText + "</color>";
                SetText(cell.Find("txtConsume"), haveText + "/" + UIUtil.ConvertNum(need));
                var costId = id;
                UIEventHandler
                    .Get(cell)
                    .SetOnClick(() =>
                        UIManager
                            .instance.ShowPanel<PnlItemTipsLogic>(UIPanelID.ItemTips)
                            ?.SetCfgId(costId, UIPanelID.HeroDetail)
                    );
            }
            if (have < need)
            {
                _noEnoughGold = id == UserEnum.kGold;
                _noEnoughFood = id == UserEnum.kFood;
                _canLVUp = false;
            }
            i++;
        }
        for (; i < cellCount; i++)
            cells!.GetChild(i).SetActive(false);
    }

    // ---- the long press -----------------------------------------------------------------------------------------

    void PointerDownLvUpButton()
    {
        EndLongPress();
        if (_baseInfo is null)
            return;
        // Costs are worked out again at the press: balances may have changed since the area was drawn.
        UpdeteUpgrade();
        _lvUpHid = _hid;
        _lvUpInfo = _baseInfo;
        _longPressLvUpCo = StartTask(LongPressLvUpCo());
    }

    void PointerUpLvUpButton()
    {
        if (_isLvUpCo)
            EndLongPress();
        float now = (float)Time.RealtimeSinceStartup;
        if (now - _lastLVUpTime <= _continuousTime)
        {
            _continuousLVUp++;
            if (_continuousLVUp >= _continuousTimes)
                UIUtil.NewPromptMsg(L("hero_upgrade_holdtips"));
        }
        else
            _continuousLVUp = 0;
        _lastLVUpTime = now;
    }

    IEnumerator<object?> LongPressLvUpCo()
    {
        var user = Data<UserData>();
        _isLvUpCo = true;
        _lastLv = _lvUpInfo!.grade;
        bool firstPause = true;
        while (!_isMaxLv && _canLVUp)
        {
            PlayLvUpEffect();
            AudioManager.instance.Play2DAudio(kUpgradeSound);
            var info = _lvUpInfo;
            info.grade++;
            foreach (var (name, amount) in HeroConfig.Dict(HeroConfig.kHeroUpgrade, info.grade, "consume"))
                user.SetUserData(name, user.GetUserData(name) - Content.Tables.CellValues.Int(amount));
            SetText(view.textLV, LevelText(info.grade));
            UpdeteUpgrade();
            yield return Wait.Seconds(kLvUpIntervals);
            if (firstPause)
            {
                yield return Wait.Seconds(kFirstPause);
                firstPause = false;
            }
        }
        if (!_canLVUp)
        {
            if (_noEnoughFood)
                OpenJumpTips(UserEnum.kFood);
            if (_noEnoughGold)
                OpenJumpTips(UserEnum.kGold);
        }
        _isLvUpCo = false;
        SendUpgrade();
    }

    static void OpenJumpTips(string resId)
    {
        UIManager.instance.ShowPanel<PnlJumpTipsLogic>(UIPanelID.JumpTips)?.SetData(resId, UIPanelID.HeroDetail);
        TimePackageMgr.NotEnoughResId(resId);
    }

    /// <summary>
    /// Ends a press however it ends (release, a second press, another hero, hiding or releasing the panel): the task
    /// stops and the levels it predicted go to the server in one request for the hero that was pressed.
    /// </summary>
    void EndLongPress()
    {
        if (_longPressLvUpCo is { isRunning: true } task)
            task.Stop();
        _longPressLvUpCo = null;
        if (_isLvUpCo)
        {
            _isLvUpCo = false;
            SendUpgrade();
        }
    }

    void SendUpgrade()
    {
        if (_lvUpInfo is { } info && _lastLv < info.grade)
            Send(new hero.req_upgrade { id = _lvUpHid, grade = info.grade });
        _lvUpInfo = null;
    }

    /// <summary>Stops a held press without a request; the panel's own exits go through <see cref="EndLongPress"/>.</summary>
    public void ClearLongPressLvUpCo()
    {
        if (_longPressLvUpCo is { isRunning: true } task)
            task.Stop();
        _longPressLvUpCo = null;
        _isLvUpCo = false;
    }

    void PlayLvUpEffect()
    {
        if (_effectLvUp is { } effect && effect.rootObject.IsAlive())
        {
            effect.rootObject.SetActive(true);
            foreach (var particles in effect.rootObject.GetComponentsInChildren<Engine.Animation.ParticleSystem>())
            {
                if (particles.IsPlaying)
                    particles.Stop(clear: true);
                particles.Play();
            }
            foreach (var clips in effect.rootObject.GetComponentsInChildren<Engine.Animation.ClipPlayer>())
            {
                clips.Stop();
                clips.Play();
            }
            return;
        }
        _effectLvUp = UIUtil.CreateUIEffect(view.negoLvUpEffect, kPathLevelUpEffect, 0);
    }

    // ---- the other buttons of the area ----------------------------------------------------------------------------

    void OnClickBtnStageUp() => UIManager.instance.ShowPanel<PnlStageUpLogic>(UIPanelID.HeroStageUp)?.SetHeroId(_hid);

    void OnClickBtnGoFuse()
    {
        var buildings = Data<BuildingData>();
        if (buildings.GetBuildingInfoByType(kFuseBuilding).Count > 0)
        {
            UIManager
                .instance.ShowPanel<PnlHeroResolveLogic>(UIPanelID.HeroResolve)
                ?.SetRemixHeroCfgId(_baseInfo?.conf_id ?? 0);
            Close();
            return;
        }
        UIUtil.NewPromptMsg(Format("jumpbuildingfail", buildings.GetBuildingName(kFuseBuilding)));
    }

    void OnClickBtnGoStar() => OnClickTap(2, false);
}
