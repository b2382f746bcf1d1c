namespace Dustwell.Game.App;

/// <summary>A handler of one event; the argument may be none.</summary>
public delegate void EventHandleFunc(LogicEventArgs? args);

/// <summary>The base of every event argument, so that one handler type serves all events.</summary>
public abstract class LogicEventArgs;

/// <summary>An event argument of one integer.</summary>
public sealed class IntArgs(int value) : LogicEventArgs
{
    public int value { get; set; } = value;
}

/// <summary>An event argument of one flag.</summary>
public sealed class BoolArgs(bool value) : LogicEventArgs
{
    public bool value { get; set; } = value;
}

/// <summary>An event argument of one text.</summary>
public sealed class StringArgs(string str) : LogicEventArgs
{
    public string str { get; set; } = str;
}

/// <summary>Something that events can be fired through by name.</summary>
public interface IEventSource
{
    void FireEvent(string name, LogicEventArgs? args);
}

/// <summary>One subscription: the id handed to the subscriber and its handler.</summary>
public sealed class EventListener(uint id, EventHandleFunc func)
{
    readonly uint _id = id;
    readonly EventHandleFunc _func = func;

    public uint id => _id;

    public void Call(LogicEventArgs? args) => _func(args);
}
