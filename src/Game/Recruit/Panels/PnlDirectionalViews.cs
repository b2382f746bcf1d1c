using System.Globalization;
using Dustwell.Engine.Core;

namespace Dustwell.Game.Recruit;

/// <summary>The five camp buttons "bttnCamp1" to "bttnCamp5" that the directional panels switch their camp with.</summary>
static class DirectionalCamps
{
    public const int kCount = 5;

    public static Node Button(Func<string, Node?> find, string panel, int camp) =>
        find("negocampList/bttnCamp" + camp.ToString(CultureInfo.InvariantCulture))
        ?? throw new InvalidOperationException(
            panel + ": no camp button " + camp.ToString(CultureInfo.InvariantCulture)
        );

    /// <summary>Marks the chosen camp's button, and no other.</summary>
    public static void Mark(Func<int, Node> button, int camp)
    {
        for (int i = 1; i <= kCount; i++)
            button(i).Find("imageSelected")?.SetActive(i == camp);
    }
}

public sealed partial class PnlDirectionalPreviewView
{
    public Node CampButton(int camp) => DirectionalCamps.Button(FindNode, "PnlDirectionalPreview", camp);
}

public sealed partial class PnlDirectionalLogView
{
    public Node CampButton(int camp) => DirectionalCamps.Button(FindNode, "PnlDirectionalLog", camp);
}
