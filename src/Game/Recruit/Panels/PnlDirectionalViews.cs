using System.Globalization;
using Dustwell.Engine.Core;

namespace Dustwell.Game.Recruit;

public sealed partial class PnlDirectionalPreviewView
{
    /// <summary>The camp button "bttnCamp1" to "bttnCamp5".</summary>
    public Node CampButton(int camp) =>
        FindNode("negocampList/bttnCamp" + camp.ToString(CultureInfo.InvariantCulture))
        ?? throw new InvalidOperationException(
            "PnlDirectionalPreview: no camp button " + camp.ToString(CultureInfo.InvariantCulture)
        );
}

public sealed partial class PnlDirectionalLogView
{
    public Node CampButton(int camp) =>
        FindNode("negocampList/bttnCamp" + camp.ToString(CultureInfo.InvariantCulture))
        ?? throw new InvalidOperationException(
            "PnlDirectionalLog: no camp button " + camp.ToString(CultureInfo.InvariantCulture)
        );
}
