using Dustwell.Engine.Core;

namespace Dustwell.Game.Activity;

public sealed partial class PnlEventView
{
    static string TabPath(ActivityTab tab) =>
        tab switch
        {
            ActivityTab.Event => "up/negoEvent",
            ActivityTab.ActivityMonth => "up/negoActivityMonth",
            _ => "up/negoGift",
        };

    /// <summary>The highlight of a tab.</summary>
    public Node Selected(ActivityTab tab) =>
        FindNode(TabPath(tab) + "/imageSelected")
        ?? throw new InvalidOperationException("PnlEvent: a tab has no imageSelected");

    /// <summary>The red dot of a tab.</summary>
    public Node Red(ActivityTab tab) =>
        FindNode(TabPath(tab) + "/imageRedPoint")
        ?? throw new InvalidOperationException("PnlEvent: a tab has no imageRedPoint");
}
