using Dustwell.Engine.Core;
using Dustwell.Game.Mission;
using Dustwell.Game.UI;

namespace Dustwell.Game.Guide;

/// <summary>The tutorial guide over the game. Pending(guide overlay): its steps and template; until then no step shows and none is strong.</summary>
public sealed class PnlGuideLogic : UIBase
{
    public override UIBase Init(Action<Node>? onLoaded)
    {
        uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
        return this;
    }

    public override void InitView() { }

    public bool IsStrongGuide() => false;

    /// <summary>Offers a guide's current step.</summary>
    public void SetGuideInfo(GuideInfo guide) { }

    /// <summary>Takes a guide's step off the screen.</summary>
    public void CloseGuide(string guideId) { }
}
