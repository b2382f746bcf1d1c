/*
 * Fills and animates the popup for a hero that has gained a star, on top of ResolveSucPanel, which
 * runs PlayOpenAnim on every showing and UpdatePnl from OnInit when an id was set earlier.
 * UpdatePnl reads the hero's record into _baseInfo, draws the card, stars and values, then starts
 * the star's own motion through a timer. UpdateSkill sets _skillId and _skillLevel together, and
 * the base reads both when the skill is tapped.
 */
using System.Globalization;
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
/// Celebrates a star-up to 7 stars or more: the popup shrinks in over a glow, the newest star pops in, and it shows
/// the hero's card and looks, the four values before and after and the skill the new star raised.
/// </summary>
public sealed class PnlStarSucLogic : ResolveSucPanel<PnlStarSucView>
{
    public const string kTemplate = "Assets/Res/UI/HeroResolve/PnlStarSuc";
    public const string kPathEffectBg = "Assets/Res/Effects/HeroResolve/ui_jiemian/ui_shengxing";
    const float kTimeOpen = 0.25f;
    const float kTimeWait = 0.2f;
    const float kTimeStar = 0.2f;
    const float kTimeRecover = 0.4f;
    static readonly Vector3 s_posFrame = new(2, 2, 2);
    static readonly Vector3 s_posStar = new(1.2f, 1.2f, 1);

    int _skillLevel;
    /// <summary>
    /// Handle of the pending star motion, 0 once it has fired.
    /// </summary>
    uint _starTimer;

    protected override string sucTemplate => kTemplate;
    protected override string glowPath => kPathEffectBg;
    protected override string labelSuffix => " :";
    /// <summary>
    /// Read at the moment of the tap, so it gives the level UpdateSkill stored last.
    /// </summary>
    protected override int skillTipsLevel => _skillLevel;

    protected override void PlayOpenAnim()
    {
        var anim = view.negoAnim;
        // Starts at double size on each showing and shrinks to 1 in 0.25; PlayStarAnim adds that
        // time to its wait.
        anim.LocalScale = s_posFrame;
        anim.TweenScale(Vector3.One, kTimeOpen);
    }

    /// <summary>
    /// The level caps before and after come from the star table and are shown only: the cached records keep what
    /// the server and the roster gave them.
    /// </summary>
    public override void UpdatePnl(int heroId)
    {
        _heroId = heroId;
        if (!hasView || _heroData is not { } heroes)
            return;
        _baseInfo = heroes.GetBaseInfo(heroId);
        if (_baseInfo is not { } info)
            return;
        var v = view;
        var ui = heroes.heroUIMgr;
        ui.UpdataHeroHeadBgById(loadSprite, v.imgBg?.Node, heroId);
        ui.UpdateCampById(loadSprite, v.imgCamp?.Node, heroId, false);
        ui.UpdateIconById(loadSprite, v.imgHead?.Node, heroId);
        if (v.textLevel is { } level)
            level.Value = info.grade.ToString(CultureInfo.InvariantCulture);
        // The count of marks drawn is used rather than the star number, because the newest star's
        // place in the list is the last mark: 3 marks give index 2.
        var marks = ui.UpdateStarByNum(loadSprite, v.negoStarList, info.star);
        var before = heroes.lastBaseAttr;
        var after = heroes.GetHeroAttr(heroId);
        // The record already has the new star, so the old cap is one row back: at 8 stars, row 7
        // gives the old cap and row 8 the new one.
        var capBefore = HeroConfig.Int(HeroConfig.kHeroUpstar, info.star - 1, "break_grade");
        var capAfter = HeroConfig.Int(HeroConfig.kHeroUpstar, info.star, "break_grade");
        if (v.negoAttrList is { } list)
            for (var i = 0; i < HeroAttrRows.kNames.Length && i < list.ChildCount; i++)
            {
                var name = HeroAttrRows.kNames[i];
                // This one row takes its numbers from the table; the other names are looked up in
                // the two value records.
                var old = name == "lvLimit" ? capBefore : HeroAttrRows.Value(before, name);
                var now = name == "lvLimit" ? capAfter : HeroAttrRows.Value(after, name);
                HeroAttrRows.SetText(list.GetChild(i), "txtOldValue", HeroAttrRows.Text(old));
                HeroAttrRows.SetText(list.GetChild(i), "txtNewValue", HeroAttrRows.Text(now));
            }
        PlayStarAnim(marks - 1);
        UpdateSkill();
        showcase.Clear(v.rawImg);
        showcase.Show(info.conf_id, v.rawImg, v.negoFigure, kFigureScale);
    }

    void PlayStarAnim(int indexStar)
    {
        var list = view.negoStarList;
        // No marks drawn gives -1, and there is no star to animate.
        if (indexStar < 0)
            return;
        if (indexStar >= list.ChildCount)
            return;
        var star = list.GetChild(indexStar);
        // Hidden at once, so the star is not seen before its turn. The timer fires 0.25 + 0.2 =
        // 0.45 later, and the star then grows to 1.2 and settles at 1.
        star.LocalScale = Vector3.Zero;
        // A second UpdatePnl within the wait would otherwise leave two timers running their
        // motions over each other.
        RemoveTimer(ref _starTimer);
        _starTimer = SetTimeOut(
            kTimeOpen + kTimeWait,
            () =>
            {
                _starTimer = 0;
                // The list's nodes may have been destroyed during the wait.
                if (star.IsAlive())
                    star.TweenScale(s_posStar, kTimeStar).OnComplete(() => star.TweenScale(Vector3.One, kTimeRecover));
            }
        );
    }

    /// <summary>The first skill the new star raises, with its old and new level; no block when the star raises none.</summary>
    void UpdateSkill()
    {
        if (_baseInfo is not { } info)
            return;
        // The cell maps a skill slot to the level it reaches at this star; an empty cell hides the
        // block.
        var cell = HeroConfig.Dict(HeroConfig.kHeroUpstar, info.star, "sk_up_lv");
        var v = view;
        v.negoSkill?.SetActive(cell.Count > 0);
        if (cell.Count == 0)
            return;
        var (slotText, levelText) = cell.First();
        var slot = Content.Tables.CellValues.Int(slotText);
        _skillLevel = Content.Tables.CellValues.Int(levelText);
        _skillId = HeroAttrRows.SkillOfSlot(info.conf_id, slot);
        // No description node is passed; the level texts below take its place.
        HeroAttrRows.DrawSkill(loadSprite, _skillId, v.imgSkill, v.negoActiveSkill, v.textSkillName, null);
        var inv = CultureInfo.InvariantCulture;
        if (v.textSkillLv is { } lv)
            lv.Value = _skillLevel.ToString(inv);
        // The table holds just the new level, so the old one is taken as one less: 3 shows as
        // "Lv.2" and "Lv.3".
        if (v.textLvOld is { } old)
            old.Value = "Lv." + (_skillLevel - 1).ToString(inv);
        if (v.textLvNew is { } now)
            now.Value = "Lv." + _skillLevel.ToString(inv);
    }
}

public sealed partial class PnlStarSucView : IResolveSucView;
