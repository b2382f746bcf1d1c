/*
 * Checks how events reach their listeners. GFunc takes an EventDefines value and passes its name
 * to the EventDispatcher, which keeps the handlers under that name and gives each subscription an
 * id for removing it. A firing calls its handlers in the order they were added, over the list as
 * it stood at the start, and skips those removed meanwhile. The handlers write to _calls, so a
 * test reads from that list which ran and in what order.
 */
using Dustwell.Game.App;

namespace Dustwell.Game.Tests.App;

[Collection("App")]
public sealed class EventTests : IDisposable
{
    readonly AppWorld _app = new();
    readonly List<string> _calls = [];

    public void Dispose() => _app.Dispose();

    [Fact]
    public void EventNamesKeepTheirValuesAndTheDispatchKeyIsTheName()
    {
        // The 172 events keep the values 0 to 171, one after the other; events added since come after them.
        var values = Enum.GetValues<EventDefines>();
        // Comparing with the run from 0 upwards catches gaps and doubled values together: a
        // doubled value would push those after it out of step.
        Assert.Equal(Enumerable.Range(0, values.Length), values.Select(v => (int)v));
        Assert.True(values.Length >= 172);
        Assert.Equal(0, (int)EventDefines.LoginUnauthorized);
        Assert.Equal(9, (int)EventDefines.StartError);
        Assert.Equal(170, (int)EventDefines.QualityChange);
        Assert.Equal(171, (int)EventDefines.HeroGuideCollectReward);
        Assert.Equal(98, (int)EventDefines.RedActivityItemChange);
        Assert.Equal(141, (int)EventDefines.EnterActivity);
        Assert.Equal(142, (int)EventDefines.ActivityFirstRecv);
        Assert.Equal(144, (int)EventDefines.ActivityReward);
        Assert.Equal("StartError", GFunc.EventName(EventDefines.StartError));

        LogicEventArgs? seen = null;
        // Subscribes by plain text and fires by enum value, so the call arrives only if the key is
        // exactly the member's name.
        EventDispatcher.instance.AddListener("StartError", a => seen = a);
        var args = new StringArgs("ServerInfoError");
        GFunc.FireEvent(EventDefines.StartError, args);
        Assert.Same(args, seen);
    }

    [Fact]
    public void HandlersRunInSubscriptionOrderAndTheSameHandlerTwiceRunsTwice()
    {
        EventHandleFunc b = _ => _calls.Add("b");
        GFunc.AddEvtListener(EventDefines.ItemChange, _ => _calls.Add("a"));
        GFunc.AddEvtListener(EventDefines.ItemChange, b);
        // The same delegate is added twice and gets two subscriptions, so "b" is expected twice.
        GFunc.AddEvtListener(EventDefines.ItemChange, b);
        GFunc.AddEvtListener(EventDefines.ItemChange, a => _calls.Add(a is null ? "c(none)" : "c"));

        GFunc.FireEvent(EventDefines.ItemChange);

        Assert.Equal(["a", "b", "b", "c(none)"], _calls);
    }

    [Fact]
    public void AFiringWalksTheSubscriptionsItStartedWith()
    {
        // Declared ahead of the handlers that capture them. The ids are filled in by the
        // subscriptions below, before the first firing reads them.
        uint second = 0;
        uint self = 0;
        GFunc.AddEvtListener(
            EventDefines.GetReward,
            _ =>
            {
                _calls.Add("first");
                GFunc.RemoveListener(EventDefines.GetReward, second); // a later listener: skipped now
                GFunc.AddEvtListener(EventDefines.GetReward, _ => _calls.Add("added")); // not called by this firing
            }
        );
        second = GFunc.AddEvtListener(EventDefines.GetReward, _ => _calls.Add("second"));
        self = GFunc.AddEvtListener(
            EventDefines.GetReward,
            _ =>
            {
                _calls.Add("self");
                // A handler may remove itself while it runs; "last", which comes after it, must
                // still be called.
                GFunc.RemoveListener(EventDefines.GetReward, self);
            }
        );
        GFunc.AddEvtListener(EventDefines.GetReward, _ => _calls.Add("last"));

        GFunc.FireEvent(EventDefines.GetReward);
        Assert.Equal(["first", "self", "last"], _calls);

        _calls.Clear();
        // "second" and "self" are gone, and the "added" from the first firing now takes part. This
        // firing adds another one, which again has to wait.
        GFunc.FireEvent(EventDefines.GetReward);
        Assert.Equal(["first", "last", "added"], _calls);
    }

    [Fact]
    public void IdsStartAtOneAndKeepRisingAcrossClear()
    {
        var dispatcher = EventDispatcher.instance;
        Assert.Equal(1u, dispatcher.AddListener("a", _ => { }));
        Assert.Equal(2u, dispatcher.AddListener("b", _ => { }));
        dispatcher.Clear();
        // Clear drops the listeners but not the counter. An id from before Clear therefore cannot
        // match a newer subscription and remove it by mistake.
        Assert.Equal(3u, dispatcher.AddListener("a", _ => { }));
        // GenerateID draws from the same counter as AddListener.
        Assert.Equal(4u, dispatcher.GenerateID());
    }

    [Fact]
    public void RemovingUnderAnotherNameStillSilencesTheListener()
    {
        var id = GFunc.AddEvtListener(EventDefines.BuySuccess, _ => _calls.Add("buy"));
        // The id alone decides what is silenced, although TaskAdd is not the event it was issued
        // for.
        GFunc.RemoveListener(EventDefines.TaskAdd, id);
        GFunc.RemoveListener(EventDefines.TaskAdd, 999); // never issued: nothing happens
        GFunc.FireEvent(EventDefines.BuySuccess);
        Assert.Empty(_calls);
    }

    [Fact]
    public void ClearListenersDropsOnlyThatEvent()
    {
        GFunc.AddEvtListener(EventDefines.BPReceive, _ => _calls.Add("bp"));
        GFunc.AddEvtListener(EventDefines.BPMission, _ => _calls.Add("mission"));
        EventDispatcher.instance.ClearListeners("BPReceive");
        GFunc.FireEvent(EventDefines.BPReceive);
        GFunc.FireEvent(EventDefines.BPMission);
        Assert.Equal(["mission"], _calls);
    }

    [Fact]
    public void AHandlerErrorEndsTheFiringAndReachesTheFirer()
    {
        GFunc.AddEvtListener(EventDefines.Drops, _ => throw new InvalidOperationException("bad handler"));
        GFunc.AddEvtListener(EventDefines.Drops, _ => _calls.Add("later"));
        // The exception passes through FireEvent to the caller, and the handlers behind the
        // failing one are not run.
        Assert.Throws<InvalidOperationException>(() => GFunc.FireEvent(EventDefines.Drops));
        Assert.Empty(_calls);
    }

    [Fact]
    public void NestedFiringsOfTheSameEventEachWalkTheirOwnSnapshot()
    {
        int depth = 0;
        GFunc.AddEvtListener(
            EventDefines.MonthRefresh,
            _ =>
            {
                _calls.Add("outer" + depth);
                // Fires again on the first pass only, or the handler would call itself without
                // end. The outer call writes outer0 and raises depth to 1; the inner firing writes
                // outer1 and its own tail; then the outer one goes on to its tail.
                if (depth++ == 0)
                    GFunc.FireEvent(EventDefines.MonthRefresh);
            }
        );
        GFunc.AddEvtListener(EventDefines.MonthRefresh, _ => _calls.Add("tail"));
        GFunc.FireEvent(EventDefines.MonthRefresh);
        Assert.Equal(["outer0", "outer1", "tail", "tail"], _calls);
    }
}
