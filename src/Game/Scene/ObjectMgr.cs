using Dustwell.Game.App;

namespace Dustwell.Game.Scene;

/// <summary>
/// The registry of world objects by full id. It holds weak references only, so it never keeps an object alive and
/// needs no removal when a scene deletes one: a lookup answers none for an absent, collected, released or differently
/// typed object. The scene that added an object owns it.
/// </summary>
public sealed class ObjectMgr : Singleton<ObjectMgr>
{
    readonly Dictionary<string, WeakReference<ObjectBase>> _container = new(StringComparer.Ordinal);

    /// <summary>Entries held, live or not.</summary>
    public int count => _container.Count;

    /// <summary>Registers an object under its full id, replacing any older entry; an object without one is ignored.</summary>
    public void MarkObject(ObjectBase obj)
    {
        if (string.IsNullOrEmpty(obj.fullID))
            return;
        _container[obj.fullID] = new WeakReference<ObjectBase>(obj);
    }

    public T? TryGetObject<T>(string fullID)
        where T : ObjectBase => Live<T>(_container.TryGetValue(fullID, out var weak) ? weak : null);

    /// <summary>The object of a numeric id, looked up by its full id written in place: walkers ask every frame.</summary>
    public T? TryGetObject<T>(uint id)
        where T : ObjectBase
    {
        Span<char> text = stackalloc char[ObjectType.kMaxLength];
        var lookup = _container.GetAlternateLookup<ReadOnlySpan<char>>();
        return Live<T>(lookup.TryGetValue(ObjectType.WriteFullID<T>(id, text), out var weak) ? weak : null);
    }

    static T? Live<T>(WeakReference<ObjectBase>? weak)
        where T : ObjectBase =>
        weak is not null && weak.TryGetTarget(out var obj) && obj is T typed && !typed.isReleased ? typed : null;

    /// <summary>Empties the registry when a scene is torn down.</summary>
    public void Clear()
    {
        _container.Clear();
        ReleaseBuildingMoveGuide();
    }

    Town.Buildings.BuildingMoveArrow? _moveArrow;
    Town.Buildings.BuildingMoveGrid? _movingGrid;

    /// <summary>The one move arrow every selected building borrows, made on first request.</summary>
    public Town.Buildings.BuildingMoveArrow GetMoveArrow() => _moveArrow ??= new Town.Buildings.BuildingMoveArrow();

    /// <summary>The one move grid every dragged building borrows, made on first request.</summary>
    public Town.Buildings.BuildingMoveGrid GetMovingGrid() => _movingGrid ??= new Town.Buildings.BuildingMoveGrid();

    /// <summary>Releases the town's shared building move grid and arrow.</summary>
    public void ReleaseBuildingMoveGuide()
    {
        _moveArrow?.Release();
        _moveArrow = null;
        _movingGrid?.Release();
        _movingGrid = null;
    }
}
