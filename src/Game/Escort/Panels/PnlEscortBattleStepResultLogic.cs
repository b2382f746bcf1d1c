using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Buzhen;
using Dustwell.Game.Hero;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Escort;

/// <summary>
/// The outcome of one escort duel: won or lost, the hero who fought and the enemy rider, the statistics, and on
/// confirmation the way back: to the road after a played fight, or straight to the next rider after a skipped one.
/// </summary>
public sealed class PnlEscortBattleStepResultLogic : UIBase<PnlEscortBattleStepResultView>
{
    public const string kTemplate = "Assets/Res/UI/Battle/PnlEscortBattleStepResult";
    public const string kUiEffect = "Assets/Config/Common/uiEffect.asset";
    public const int kWinEffect = 104;
    public const int kLoseEffect = 105;
    const float kFadeSeconds = 0.5f;
    static readonly Color s_faded = new(0.001f, 0.001f, 0.001f, 0.001f);

    int _heroId;
    bool _isWin;
    int _grade;
    int _enemyId;
    Tween? _tweener;
    Effect? _effect;

    Action<string, Action<Sprite?>> loadSprite => SpriteLoader;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public bool isWin => _isWin;
    public int heroId => _heroId;
    public int enemyId => _enemyId;

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnData, OnClickData);
        SetOnClick(view.btnConfirm, OnClickConfirm);
    }

    public override void Release()
    {
        _effect?.Release();
        _effect = null;
        base.Release();
    }

    public void SetUpdateData(int heroId, int enemyId, bool isWin, int grade)
    {
        _heroId = heroId;
        _enemyId = enemyId;
        _isWin = isWin;
        _grade = grade;
        if (hasView)
            UpdatePnlView();
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (!show)
        {
            _tweener?.Kill();
            _tweener = null;
            return;
        }
        UpdatePnlView();
        var mask = view.imgMask;
        mask.NodeOrNull?.SetActive(true);
        _tweener?.Kill();
        _tweener = Tweens
            .To(() => mask.Color, c => mask.Color = c, s_faded, kFadeSeconds, mask)
            .SetUnscaled()
            .OnComplete(() =>
            {
                _tweener = null;
                if (mask.IsAlive())
                    mask.Node.SetActive(false);
            });
    }

    void UpdatePnlView()
    {
        if (_heroId == 0 || !hasView)
            return;
        var v = view;
        v.negoLeftWin.SetActive(_isWin);
        v.negoWinBg.SetActive(_isWin);
        v.negoLeftLose.SetActive(!_isWin);
        v.negoLoseBg.SetActive(!_isWin);
        var heroUi = AppContext.instance.dataMgr.GetData<HeroData>().heroUIMgr;
        if (AppContext.instance.dataMgr.GetData<EscortData>().GetSingleHeroInfo(_heroId) is { } hero)
            heroUi.UpdateHeroHeadUI(loadSprite, v.negoHero, hero.cfg_id, hero.grade, hero.star);
        var config = AppContext.instance.configMgr;
        var round = config.LoadConfig(EscortData.kInfoRound)?.Item(_grade);
        int star = round?.GetValueOrDefault("star") is int s ? s : 0;
        int grade = round?.GetValueOrDefault("grade") is int g ? g : 0;
        int enemyCfg = config.LoadConfig(EscortData.kInfoEnemyGroup)?.Item(_enemyId, "heroID") is int e ? e : 0;
        heroUi.UpdateHeroHeadUI(loadSprite, v.negoEnemy, enemyCfg, grade, star);
        PlayEffect();
    }

    void PlayEffect()
    {
        _effect?.Release();
        _effect = null;
        var row = _isWin ? kWinEffect : kLoseEffect;
        if (AppContext.instance.configMgr.LoadConfig(kUiEffect)?.Item(row, "path") is string path)
            _effect = UIUtil.CreateUIEffect(view.negoEffect, path, 1);
    }

    void OnClickData()
    {
        UIManager.instance.ShowPanel<pnlBattleStatisticsLogic>(UIPanelID.FightResult)?.SetEscortType(true);
    }

    void OnClickConfirm()
    {
        var sceneMgr = AppContext.instance.sceneMgr;
        var run = UIManager.instance.GetPanel<PnlEscortSceneLogic>(UIPanelID.EscortScene);
        // The result ends the battle it belongs to, never one still playing: its ticks would be dropped under it.
        if (
            sceneMgr.GetCurScene() is FightScene battle
            && battle.GetFightMgr() is not { finished: false, leaved: false }
        )
            AppContext.instance.dataMgr.GetData<FightData>().FinishFight();
        // A watched duel goes back to the road, whatever scene came before the battle and whether or not the run panel
        // is still kept: the battle may have been entered from another battle, and entering that again would wait for
        // ever for a script that never comes.
        if (sceneMgr.GetCurScene() is FightScene || run is { } watched && !watched.IsSkipFight())
            sceneMgr.EnterScene(SceneType.Escort);
        else if (run is null)
            sceneMgr.EnterLastScene();
        else if (_isWin && run.newGoods == 0)
        {
            if (sceneMgr.GetCurScene() is EscortScene scene)
            {
                scene.enemyMove = true;
                scene.escortManager?.EnemyMove();
            }
            run.PlaySpecialEffects();
        }
        if (run is not null && run.newGoods != 0)
            run.PlaySpecialEffects();
        Close();
        _heroId = 0;
        _isWin = false;
    }
}
