// Stand-ins for classes of other features that have not arrived yet: each carries only what the hero roster and
// its message handlers call, and goes away when its owner's class comes.
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hero
{
    /// <summary>A panel that is not built yet: opening it says so and shows nothing.</summary>
    public abstract class StandInPanel : UIBase
    {
        public override UIBase Init(Action<Node>? onLoaded)
        {
            uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
            UIUtil.NewPromptMsg(Localization.instance.GetValue("hero_panel_pending"));
            return this;
        }

        public override void InitView() { }
    }
}

namespace Dustwell.Game.Assign
{
    /// <summary>Pending(assign).</summary>
    public sealed class PnlAssignInfoLogic : Hero.StandInPanel
    {
        public void UpdatePnl() { }
    }

    /// <summary>Pending(assign).</summary>
    public sealed class PnlAssignHeroLogic : Hero.StandInPanel
    {
        public void UpdatePnl() { }
    }
}

namespace Dustwell.Game.Hero.Display
{
    /// <summary>One hero cell row. Pending(herolist).</summary>
    public sealed class HeroItemData
    {
        public int confId;
        public int star;
        public int camp;
        public int quality;
    }
}

namespace Dustwell.Game.Hero.List
{
    /// <summary>Pending(herolist).</summary>
    public sealed class PnlHeroLogic : StandInPanel
    {
        public void UpdateBagCount(bool animate) { }
    }
}

namespace Dustwell.Game.Hero.Detail
{
    /// <summary>Pending(herodetail).</summary>
    public sealed class PnlHeroDetailLogic : StandInPanel
    {
        public void UpdateInfoAttr(hero.base_attr attr) { }

        public void ShowAttrChangeTips(int hid) { }

        public void UpdateFirAttrDeta(hero.res_detail_attr attr) { }

        public void HeroUpSuccess(int hid) { }

        public void UpdateLock(int hid) { }

        public void UpdateNature() { }

        public void UpdateNextStarAttr(hero.res_next_star_attr attr) { }
    }

    /// <summary>Pending(herodetail).</summary>
    public sealed class PnlHeroRecordLogic : StandInPanel
    {
        public void UpdateRelationList(hero.res_hero_relation message) { }

        public void UpdateRecordList(hero.res_history message) { }
    }

    /// <summary>Pending(herodetail).</summary>
    public sealed class PnlHeroNatureChangeLogic : StandInPanel
    {
        public void SetChangeNature(hero.res_change_nature message) { }
    }
}

namespace Dustwell.Game.Hero.Resolve
{
    /// <summary>Pending(settings).</summary>
    public sealed class PnlStageUpLogic : StandInPanel
    {
        public void UpdateAttr(hero.res_next_stage_attr attr) { }
    }

    /// <summary>Pending(settings).</summary>
    public sealed class PnlStageSucLogic : StandInPanel
    {
        public void UpdatePnl(int hid) { }
    }

    /// <summary>Pending(settings).</summary>
    public sealed class PnlStarSucLogic : StandInPanel
    {
        public void UpdatePnl(int hid) { }
    }

    /// <summary>Pending(settings).</summary>
    public sealed class PnlHeroResolveLogic : StandInPanel
    {
        public void RemixSuccess() { }

        public void ResolveSuccess() { }

        public void ResetSuccess() { }
    }
}
