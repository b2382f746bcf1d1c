using Dustwell.Engine.Core;
using Dustwell.Game.UI;

namespace Dustwell.Game.Town;

/// <summary>The frame over the showcase town: it shows its template and does nothing else.</summary>
public sealed class PnlFullBuildLogic : UIBase<PnlFullBuildView>
{
    public const string kTemplate = "Assets/Res/UI/Town/PnlFullBuild";

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);
}
