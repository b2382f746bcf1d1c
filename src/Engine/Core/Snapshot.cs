using System.Buffers;

namespace Dustwell.Engine.Core;

/// <summary>
/// A copy of a list to walk while the walk may change the list (a component that adds or removes others as it goes
/// live), held in an array borrowed from the shared pool so that walking a tree allocates nothing. Dispose gives the
/// array back, cleared.
/// </summary>
public readonly ref struct Snapshot<T>
    where T : class
{
    readonly T[] _items;
    readonly int _count;

    public Snapshot(IReadOnlyList<T> list)
    {
        _count = list.Count;
        _items = _count == 0 ? [] : ArrayPool<T>.Shared.Rent(_count);
        for (int i = 0; i < _count; i++)
            _items[i] = list[i];
    }

    public ReadOnlySpan<T> Items => _items.AsSpan(0, _count);

    public void Dispose()
    {
        if (_count > 0)
            ArrayPool<T>.Shared.Return(_items, clearArray: true);
    }
}
