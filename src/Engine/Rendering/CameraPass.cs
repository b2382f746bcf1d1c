using System.Numerics;
using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.Rendering;

/// <summary>One draw of one submesh: what to draw, where, with which material and values, and its sort keys.</summary>
internal struct DrawItem
{
    public MeshRenderer? Renderer;
    public Mesh Mesh;
    public Matrix4x4 Matrix;
    public Material Material;
    public MaterialProperties? Block;
    public int Submesh;
    public int Pass;
    public int Queue;
    public float Depth;
    public int Sequence;

    // Instanced draws (InstanceCount > 0): the matrices are a slice of one of these.
    public Matrix4x4[]? InstanceArray;
    public List<Matrix4x4>? InstanceList;
    public int InstanceOffset;
    public int InstanceCount;
}

/// <summary>Sorted draws of one kind that go out as one instanced draw, chained through <see cref="CameraPass.NextInGroup"/>.</summary>
internal struct InstanceGroup
{
    /// <summary>The sorted position the group is drawn at.</summary>
    public int First;

    /// <summary>The first member of the chain (the same as <see cref="First"/> but for merged parts).</summary>
    public int Head;
    public int Last;
    public int Count;

    /// <summary>The most members; negative for merged parts, which other draws never join.</summary>
    public int Capacity;
}

/// <summary>
/// The draws one camera collected this frame, sorted by render queue, then opaque ones front to back and transparent
/// ones back to front; collection order breaks ties, so the order never depends on the sort's inner workings. The
/// buffers are kept between frames.
/// </summary>
internal sealed class CameraPass
{
    // Room for a busy scene's draws (the town in the rain has some 300), so that more in view than ever grows nothing.
    internal const int kRoom = 512;

    DrawItem[] _items = new DrawItem[kRoom];
    int[] _order = new int[kRoom];
    readonly Comparer _comparer = new();
    readonly Comparison<int> _comparison;
    public readonly List<MeshRenderer> Hooks = [];

    // Instanced groups by sorted position: the group of each draw (-1 alone) and the next draw of the same group.
    // The groups have room for as many as the draws: a frame with more kinds in view than ever grows nothing.
    public int[] GroupOf = new int[kRoom];
    public int[] NextInGroup = new int[kRoom];
    public readonly List<InstanceGroup> Groups = new(kRoom);

    public CameraPass() => _comparison = _comparer.Compare;

    public int Count { get; private set; }

    /// <summary>Index (in sorted order) of the first transparent draw.</summary>
    public int FirstTransparent { get; private set; }

    public void Clear()
    {
        // Drop references so that a destroyed mesh or material is not kept alive by last frame's list.
        Array.Clear(_items, 0, Count);
        Count = 0;
        FirstTransparent = 0;
        Hooks.Clear();
    }

    public void Add(in DrawItem item)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, Count * 2);
            Array.Resize(ref _order, Count * 2);
        }
        _items[Count] = item;
        _items[Count].Sequence = Count;
        Count++;
    }

    public ref readonly DrawItem Sorted(int i) => ref _items[_order[i]];

    public void EnsureGroupCapacity()
    {
        if (GroupOf.Length >= Count)
            return;
        GroupOf = new int[_items.Length];
        NextInGroup = new int[_items.Length];
    }

    public void Sort(int transparentQueue)
    {
        for (int i = 0; i < Count; i++)
            _order[i] = i;
        _comparer.Items = _items;
        _comparer.TransparentQueue = transparentQueue;
        _order.AsSpan(0, Count).Sort(_comparison); // a kept delegate: sorting through an IComparer makes one each time
        _comparer.Items = null!;
        int first = Count;
        for (int i = 0; i < Count; i++)
            if (_items[_order[i]].Queue >= transparentQueue)
            {
                first = i;
                break;
            }
        FirstTransparent = first;
    }

    sealed class Comparer : IComparer<int>
    {
        public DrawItem[] Items = null!;
        public int TransparentQueue;

        public int Compare(int x, int y)
        {
            ref readonly var a = ref Items[x];
            ref readonly var b = ref Items[y];
            if (a.Queue != b.Queue)
                return a.Queue < b.Queue ? -1 : 1;
            if (a.Depth != b.Depth)
            {
                bool nearFirst = a.Queue < TransparentQueue;
                return (a.Depth < b.Depth) == nearFirst ? -1 : 1;
            }
            return a.Sequence.CompareTo(b.Sequence);
        }
    }
}
