/*
 * Stages a recruited hero's entrance in two steps. Showing the panel hides the figure and name
 * groups and enables the next button; the RecruitShowHeroFigure event then runs UpdateView, which
 * spawns the effect and the figure asynchronously and fills in the texts for the id held in _hId.
 * SetData therefore has to come before that event. Spawned nodes live in _effectGo and
 * _figureModel and are given back through ReleaseFigure, on a redraw and in ReleaseEvent.
 */
using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Platform;
using Dustwell.Game.Res;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Recruit;

/// <summary>
/// A rare hero's entrance: the next button at once, and when the scene says the walk-in is over, the hero's figure,
/// camp, names, combat power and stars.
/// </summary>
public sealed class PnlRecruitHeroLogic : UIBase<PnlRecruitHeroView>
{
    public const string kTemplate = "Assets/Res/UI/Recruit/PnlRecruitHero";
    public const string kEffectPath = "Assets/Res/Effects/Ui/ui_kapai/ui_chouka_tx";

    /// <summary>
    /// Null means there is nothing to give back. A spawn still in flight is not tracked here; its
    /// callback decides whether the node is kept.
    /// </summary>
    Node? _effectGo;
    Node? _figureModel;
    int _hId;

    static HeroData Heroes => AppContext.instance.dataMgr.GetData<HeroData>();

    public int hId => _hId;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    /// <summary>The hero's instance id; may come before the template has loaded, and draws nothing by itself.</summary>
    public void SetData(int hId) => _hId = hId;

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnNextHero, OnClickBtnNextHero);
        AddEvtListener(
            EventDefines.RecruitShowHeroFigure,
            _ =>
            {
                if (hasView && isShow)
                    UpdateView();
            }
        );
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (!show || !hasView)
            return;
        // The effect is dropped on each show, while an earlier figure stays under the hidden group
        // until UpdateView replaces it.
        ReleaseFigure(ref _effectGo);
        view.negoFigure.SetActive(false);
        view.negoName.SetActive(false);
        view.btnNextHero.Node.SetActive(true);
    }

    void OnClickBtnNextHero()
    {
        Close();
        GFunc.FireEvent(EventDefines.RecruitHeroShowFinish);
    }

    public override void ReleaseEvent()
    {
        ReleaseFigure(ref _figureModel);
        ReleaseFigure(ref _effectGo);
        base.ReleaseEvent();
    }

    /// <summary>Returns a spawned object once and forgets it.</summary>
    static void ReleaseFigure(ref Node? spawned)
    {
        if (spawned is null)
            return;
        var node = spawned;
        // Cleared before the despawn, so a second call finds null and cannot return the same node
        // twice.
        spawned = null;
        if (node.IsAlive())
            AppContext.instance.resLoader.DespawnObject(node, 0);
    }

    void UpdateView()
    {
        var v = view;
        ReleaseFigure(ref _effectGo);
        AudioManager.instance.Play2DAudio("recruit_hero_show");
        SpawnObjectAsync(
            kEffectPath,
            effect =>
            {
                if (!hasView)
                {
                    AppContext.instance.resLoader.DespawnObject(effect, 0);
                    return;
                }
                // Two redraws can each have an effect in flight, which the release at the top of
                // UpdateView cannot see; the later arrival replaces the earlier one.
                ReleaseFigure(ref _effectGo);
                effect.SetParent(mod, worldPositionStays: false);
                _effectGo = effect;
            }
        );
        v.negoFigure.SetActive(true);
        v.negoName.SetActive(true);
        ReleaseFigure(ref _figureModel);
        var info = Heroes.GetBaseInfo(_hId);
        int cfgId = info?.conf_id ?? 0;
        string figure = HeroConfig.Str(HeroConfig.kHero, cfgId, "show_path");
        // Remembers whose figure was asked for, because SetData can change _hId before the model
        // arrives.
        int shown = _hId;
        if (figure.Length > 0)
            SpawnObjectAsync(
                string.Format(CultureInfo.InvariantCulture, AppConst.KFigurePath, figure),
                model =>
                {
                    // The first model for the current hero wins. One for an earlier id, or a
                    // second one from a repeated event, goes straight back.
                    if (!hasView || shown != _hId || _figureModel is not null)
                    {
                        AppContext.instance.resLoader.DespawnObject(model, 0);
                        return;
                    }
                    _figureModel = model;
                    model.SetParent(view.negoFigure, worldPositionStays: false);
                    model.LocalScale = new Vector3(0.8f, 0.8f, 1);
                    model.LocalPosition = Vector3.Zero;
                }
            );
        var ui = Heroes.heroUIMgr;
        Action<string, Action<Sprite?>> load = LoadAssetAsync<Sprite>;
        ui.UpdateCampById(load, v.imgCamp.Node, _hId, false);
        v.textName.Value = ui.GetTitleNameById(_hId);
        v.textRandomName.Value = ui.GetRandomNameById(_hId);
        // N0 groups thousands and drops decimals: 12345 reads "12,345" after the label. A hero
        // without base info shows 0.
        v.textPower.Value = string.Format(
            CultureInfo.InvariantCulture,
            "{0}  {1:N0}",
            Localization.instance.GetValue("combat_power"),
            info?.combat_power ?? 0
        );
        ui.UpdateStarByNum(load, v.negoStarList, info?.star ?? 0);
    }
}
