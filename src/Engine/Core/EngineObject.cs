namespace Dustwell.Engine.Core;

/// <summary>
/// The base of everything the engine owns: nodes, components and assets. A destroyed object compares equal to null,
/// so that code holding a stale reference reads it as gone instead of touching a dead object.
/// </summary>
public abstract class EngineObject
{
    static int s_nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>Unique for the life of the process; never reused.</summary>
    public int InstanceId { get; }

    public string Name { get; set; } = "";

    bool _destroyed;

    /// <summary>True once the object has been destroyed (or detached for destruction at the end of the frame).</summary>
    public virtual bool IsDestroyed => _destroyed;

    /// <summary>Destroyed in its own right, not only through what it belongs to.</summary>
    internal bool DestroyedSelf => _destroyed;

    internal void MarkDestroyed() => _destroyed = true;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNone = a is null || a.IsDestroyed;
        bool bNone = b is null || b.IsDestroyed;
        if (aNone || bNone)
            return aNone && bNone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>
    /// Identity, and a destroyed object equals null. Two different destroyed objects are not equal here (unlike with
    /// <c>==</c>), so that lists and dictionaries of engine objects never mistake one dead entry for another.
    /// </summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj) || (obj is null && IsDestroyed);

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{GetType().Name}({Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>Whether a reference points at a live object; the pattern `x is null` does not see destruction.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? o) =>
        o is not null && !o.IsDestroyed;
}
