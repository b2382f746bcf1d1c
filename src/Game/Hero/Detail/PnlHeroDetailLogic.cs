using Dustwell.Engine.Core;
using Dustwell.Game.UI;

namespace Dustwell.Game.Hero.Detail;

/// <summary>The tabs of the hero detail, in bar order; the names are also the captions' text keys.</summary>
public enum HeroDetailTab
{
    info = 0,
    equip = 1,
    star = 2,
    skin = 3,
    nature = 4,
}

/// <summary>
/// One owned hero, full screen: its figure or model, stars, lock and assignment at the left, and five tabbed pages
/// that show and change it. The panel shows what the server holds and sends requests; only the long-press level-up
/// predicts locally.
/// </summary>
public sealed partial class PnlHeroDetailLogic : UIBase<PnlHeroDetailView>
{
    public const string kTemplate = "Assets/Res/UI/HeroDetail/PnlHeroDetail";

    int _hid;
    List<int> _listHid = [];
    int _lastTap;

    public override UIBase Init(Action<Node>? onLoaded)
    {
        uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Fullscreen);
        LoadTemplate(kTemplate, onLoaded);
        return this;
    }

    /// <summary>The hero to show, the ids the previous and next buttons walk, and the tab to open.</summary>
    public void SetHeroId(int hid, List<int> listHid, int selectTap)
    {
        _hid = hid;
        _listHid = listHid;
        _lastTap = selectTap;
    }
}
