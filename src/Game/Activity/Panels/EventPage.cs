using Dustwell.Engine.Core;
using Dustwell.Engine.UI;

namespace Dustwell.Game.Activity;

/// <summary>
/// One right-hand page of the event hub: a child of the hub's "negoRight", laid in from its own template, that draws
/// the running activities of the modules it serves. The hub hides every page, then asks the page of the chosen
/// activity's module to draw it, and writes the time left into the page's countdown each second.
/// </summary>
public abstract class EventPage
{
    PnlEventLogic? _hub;
    Node? _node;

    /// <summary>The page's node under the hub's "negoRight".</summary>
    public abstract string nodeName { get; }

    /// <summary>Whether the page draws activities of the module.</summary>
    public abstract bool Serves(string module);

    protected PnlEventLogic hub =>
        _hub ?? throw new InvalidOperationException($"{GetType().Name} is not bound to a hub");

    /// <summary>The page's node, found once the hub's template has loaded.</summary>
    public Node node => _node ?? throw new InvalidOperationException($"{GetType().Name} is not bound to a hub");

    /// <summary>Binds the page to the hub's loaded template; <see cref="OnBind"/> takes its view and buttons.</summary>
    public void Bind(PnlEventLogic owner, Node page)
    {
        _hub = owner;
        _node = page;
        OnBind();
    }

    protected virtual void OnBind() { }

    /// <summary>
    /// Readies what the page shares with others before it draws (the mission list below the mission headers);
    /// false when the activity's data is not there yet, and the page is then not drawn.
    /// </summary>
    public virtual bool Prepare(string activityId) => true;

    /// <summary>Shows the page and draws the activity; the hub has hidden every page before.</summary>
    public abstract void Refresh(string activityId);

    /// <summary>The text that shows the activity's time left, written each second; none for a page without one.</summary>
    public virtual Text? countdown => null;

    /// <summary>The activity list arrived or the player's new-player kind changed: rank buttons and the like.</summary>
    public virtual void RefreshRank() { }

    /// <summary>The hub is hidden: running loads and timers of the page stop.</summary>
    public virtual void OnHide() { }

    /// <summary>The hub is released: figures and other loaded objects of the page go back.</summary>
    public virtual void Release() { }
}

/// <summary>
/// Every page of the event hub, one line each; a module's page is its template laid into PnlEvent.yaml under
/// "negoRight" and its class added here.
/// </summary>
public static class EventPages
{
    public static List<EventPage> Create() =>
        [
            new EventMissionListPage(),
            new EventCardPage(),
            new EventSuperCardPage(),
            new EventGodTracePage(),
            new EventFishPage(),
            new EventHunshiPage(),
            new EventEquipPage(),
            new EventRefugePage(),
            new EventScorePage(),
            .. PnlEventLogic.GiftPages(),
        ];
}
