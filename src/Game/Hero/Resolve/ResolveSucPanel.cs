using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hero.Resolve;

/// <summary>The parts of a celebration popup that both kinds find at the same names.</summary>
public interface IResolveSucView
{
    Image imgBlackBg { get; }
    Node negoAnim { get; }
    Image imgFrame { get; }
    Node negoAttrList { get; }
    Image imgSkill { get; }
    RawImage rawImg { get; }
}

/// <summary>
/// What the break-through and star-up celebrations share: a glow behind the frame, the opening motion on every
/// showing, the hero's looks that leave with the popup, the value rows' labels, and a tap anywhere closing it (on the
/// background or on the frame, as its line says), but on the skill showing its tips.
/// </summary>
public abstract class ResolveSucPanel<TView> : UIBase<TView>
    where TView : UIView, IResolveSucView, new()
{
    protected const float kFigureScale = 0.6f;

    protected HeroData? _heroData;
    protected int _heroId = -1;
    protected hero.baseInfo? _baseInfo;
    Effect? _effectBg;
    protected string _skillId = "";
    HeroShowcase? _showcase;

    protected Action<string, Action<Sprite?>> loadSprite => SpriteLoader;

    protected HeroShowcase showcase => _showcase ??= new HeroShowcase(this);

    public int heroId => _heroId;

    protected abstract string sucTemplate { get; }

    /// <summary>The glow that stands behind the frame.</summary>
    protected abstract string glowPath { get; }

    /// <summary>What follows each value row's name.</summary>
    protected abstract string labelSuffix { get; }

    /// <summary>The level the skill tips show.</summary>
    protected abstract int skillTipsLevel { get; }

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(sucTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.imgBlackBg, Close);
        SetOnClick(view.imgFrame, Close);
        SetOnClick(view.imgSkill, () => HeroAttrRows.OpenSkillTips(_skillId, skillTipsLevel));
    }

    public override void OnInit()
    {
        _heroData = AppContext.instance.dataMgr.GetData<HeroData>();
        HeroAttrRows.Labels(view.negoAttrList, "txtName", labelSuffix);
        var anim = view.negoAnim;
        // The glow stands behind the frame and shows around it.
        _effectBg = UIUtil.CreateUIEffect(anim, glowPath, 0);
        _effectBg.rootObject.SetAsFirstSibling();
        if (_heroId != -1)
            UpdatePnl(_heroId);
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (show)
            PlayOpenAnim();
        else
            showcase.Clear(view.rawImg);
    }

    public override void Release()
    {
        _effectBg?.Release();
        _effectBg = null;
        base.Release();
    }

    protected abstract void PlayOpenAnim();

    public abstract void UpdatePnl(int heroId);
}
