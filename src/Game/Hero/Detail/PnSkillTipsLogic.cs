using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hero.Detail;

/// <summary>
/// A small box that explains one hero skill: icon, name, active or passive, level, what it does at that level and,
/// while it is locked, the stage that opens it. It sits by the hero or in the middle, as its opener asks.
/// </summary>
public sealed class PnSkillTipsLogic : UIBase<PnSkillTipsView>
{
    public const string kTemplate = "Assets/Res/UI/HeroDetail/PnSkillTips";

    string _skillId = "";
    int _skillGrade;
    SkillInfo? _skillInfo;
    bool _showGrade;
    int _unLockStage;
    bool _isHeroPos;

    /// <summary>The level the description is shown for, always 1 to 3.</summary>
    public int skillGrade => _skillGrade;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
    }

    public override void OnInit()
    {
        if (_skillInfo is not null)
            UpdatePnl();
    }

    /// <summary>
    /// A skill of the skill tables at a level. The level is held to 1-3, the levels that have a description, so a
    /// level outside them never leaves another skill's text on screen; the level line shows the level as given.
    /// </summary>
    public void SetSkillId(string skillId, int grade, int unLockStage, bool isHeroPos)
    {
        _skillId = skillId;
        _shownGrade = grade;
        _skillGrade = Math.Clamp(grade, 1, 3);
        _unLockStage = unLockStage;
        _isHeroPos = isHeroPos;
        _skillInfo = AppContext.instance.dataMgr.GetData<HeroData>().GetSkillInfo(skillId);
        _showGrade = true;
        if (hasView)
            UpdatePnl();
    }

    int _shownGrade;

    /// <summary>Tips of free values: level 1, no level line, no unlock line, in the middle.</summary>
    public void SetSkillInfo(string name, string desc, string pathIcon, string pathBg)
    {
        _skillId = "";
        _skillGrade = 1;
        _shownGrade = 1;
        _skillInfo = new SkillInfo
        {
            skillName = name,
            skillDecLvOne = desc,
            skillIcon = pathIcon,
            skillBg = pathBg,
        };
        _showGrade = false;
        _unLockStage = 0;
        _isHeroPos = false;
        if (hasView)
            UpdatePnl();
    }

    public void UpdatePnl()
    {
        if (_skillInfo is not { } info)
            return;
        var v = view;
        var texts = Localization.instance;
        v.negoActiveSkill?.SetActive(info.isActiveType);
        NatureText.Set(v.textType, texts.GetValue(info.isActiveType ? "ActiveSkill" : "PassiveSkill"));
        v.textGrade?.Node.SetActive(_showGrade);
        NatureText.Set(v.textGrade, _shownGrade.ToString(CultureInfo.InvariantCulture));
        NatureText.Set(v.textName, info.skillName);
        v.textUnLockTips?.Node.SetActive(_unLockStage != 0);
        NatureText.Set(v.textUnLockTips, UIUtil.FormatText(texts.GetValue("UnlockSkill"), _unLockStage));
        NatureText.Set(
            v.textDesc,
            _skillGrade switch
            {
                3 => info.skillDecLvThree,
                2 => info.skillDecLvTwo,
                _ => info.skillDecLvOne,
            }
        );
        if (info.skillBg.Length > 0)
            NatureText.LoadIcon(this, v.imgSkillBg, info.skillBg);
        NatureText.LoadIcon(this, v.imgSkillIcon, info.skillIcon);
        UIUtil.RebuildLayout(v.rtBg);
        if ((_isHeroPos ? v.negoHeroPos : v.negoCenterPos)?.Rect() is { } anchor && v.negoBg?.Rect() is { } box)
        {
            box.SizeDelta = anchor.SizeDelta;
            box.Pivot = anchor.Pivot;
            box.AnchorMin = anchor.AnchorMin;
            box.AnchorMax = anchor.AnchorMax;
            box.AnchoredPosition = anchor.AnchoredPosition;
        }
    }
}
