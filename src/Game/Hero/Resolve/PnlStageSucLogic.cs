/*
 * Fills and animates the popup for a hero whose stage has gone up, on top of ResolveSucPanel,
 * which handles loading, the glow, the closing taps and the clearing of the looks on hide. The
 * base runs PlayOpenAnim on every showing and calls UpdatePnl from OnInit when a hero id was set
 * earlier. UpdatePnl puts the hero's record in _baseInfo first, because UpdateSkill and
 * UpdateModelOrFigure draw from that field. UpdateSkill leaves its result in _skillId, which the
 * base reads when the skill is tapped.
 */
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hero.Resolve;

/// <summary>
/// Celebrates a break-through: the popup grows in over a glow and shows the hero, its new pips, the four values
/// before and after, and the skill the new stage unlocked (or that none was).
/// </summary>
public sealed class PnlStageSucLogic : ResolveSucPanel<PnlStageSucView>
{
    public const string kTemplate = "Assets/Res/UI/HeroResolve/PnlStageSuc";
    public const string kPathEffectBg = "Assets/Res/Effects/HeroResolve/ui_jiemian/ui_shengjie";
    const float kTimeBig = 0.2f;
    const float kTimeRecover = 0.1f;
    static readonly Vector3 s_posStar = new(0.5f, 0.5f, 1);
    static readonly Vector3 s_posBig = new(1.2f, 1.2f, 1);

    protected override string sucTemplate => kTemplate;
    protected override string glowPath => kPathEffectBg;
    protected override string labelSuffix => "";
    protected override int skillTipsLevel => 1;

    protected override void PlayOpenAnim()
    {
        var anim = view.negoAnim;
        // Set again on each showing, since the last run ended at full size: 0.5 to 1.2 in 0.2,
        // then back to 1 in 0.1.
        anim.LocalScale = s_posStar;
        anim.TweenScale(s_posBig, kTimeBig).OnComplete(() => anim.TweenScale(Vector3.One, kTimeRecover));
    }

    public override void UpdatePnl(int heroId)
    {
        // Stored ahead of the guard: a call made before the view is there draws nothing, and
        // OnInit repeats it with this id.
        _heroId = heroId;
        if (!hasView || _heroData is not { } heroes)
            return;
        _baseInfo = heroes.GetBaseInfo(heroId);
        if (_baseInfo is not { } info)
            return;
        var before = heroes.lastBaseAttr;
        var after = heroes.GetHeroAttr(heroId);
        var list = view.negoAttrList;
        // Rows pair with kNames by position; the shorter of the two ends the loop.
        for (var i = 0; i < HeroAttrRows.kNames.Length && i < list.ChildCount; i++)
        {
            var name = HeroAttrRows.kNames[i];
            HeroAttrRows.SetText(list.GetChild(i), "txtLastValue", HeroAttrRows.Text(HeroAttrRows.Value(before, name)));
            HeroAttrRows.SetText(list.GetChild(i), "txtNowValue", HeroAttrRows.Text(HeroAttrRows.Value(after, name)));
        }
        heroes.heroUIMgr.UpdateStageById(view.negoStageList, info.id);
        UpdateSkill();
        UpdateModelOrFigure();
    }

    void UpdateSkill()
    {
        if (_baseInfo is not { } info)
            return;
        // The record holds the new stage by now, so its own row is read: after going from 3 to 4
        // that is row 4, which the stage-up panel previewed as stage + 1.
        var slot = HeroConfig.Int(HeroConfig.kHeroUpstage, info.stage, "sk_pos");
        _skillId = HeroAttrRows.SkillOfSlot(info.conf_id, slot);
        var v = view;
        v.negoUnlockSkill?.SetActive(_skillId.Length > 0);
        v.negoNoSkill?.SetActive(_skillId.Length == 0);
        if (_skillId.Length > 0)
            HeroAttrRows.DrawSkill(
                loadSprite,
                _skillId,
                v.imgSkill,
                v.negoActiveSkill,
                v.textSkillName,
                v.textSkillDesc
            );
    }

    void UpdateModelOrFigure()
    {
        showcase.Clear(view.rawImg);
        if (_baseInfo is { } info)
            showcase.Show(info.conf_id, view.rawImg, view.negoFigure, kFigureScale);
    }
}

public sealed partial class PnlStageSucView : IResolveSucView;
