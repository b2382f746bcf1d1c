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

    // The hub's tick redraws the tabs' dots every second, so their paths are built once.
    static readonly string[] s_selectedPaths = TabPaths("/imageSelected");
    static readonly string[] s_redPaths = TabPaths("/imageRedPoint");

    static string[] TabPaths(string child) =>
        [
            TabPath(ActivityTab.Event) + child,
            TabPath(ActivityTab.ActivityMonth) + child,
            TabPath(ActivityTab.Gift) + child,
        ];

    /// <summary>The highlight of a tab.</summary>
    public Node Selected(ActivityTab tab) =>
        FindNode(s_selectedPaths[(int)tab])
        ?? throw new InvalidOperationException("PnlEvent: a tab has no imageSelected");

    /// <summary>The red dot of a tab.</summary>
    public Node Red(ActivityTab tab) =>
        FindNode(s_redPaths[(int)tab]) ?? throw new InvalidOperationException("PnlEvent: a tab has no imageRedPoint");
}
