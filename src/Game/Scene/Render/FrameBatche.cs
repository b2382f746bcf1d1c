using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;

namespace Dustwell.Game.Scene.Render;

/// <summary>What entries must share to be drawn in one batch: mesh, material and light-map flag (and the submesh drawn).</summary>
public readonly record struct RenderKey(int mesh, int mat, bool lightmap, int submesh = 0);

/// <summary>
/// The batcher of one scene registry: per collection it groups the entries that share mesh, material and light-map
/// flag into instanced batches and hands them out sorted by drawing order.
/// </summary>
public sealed class FrameBatche
{
    public OrderComparer? comparer;
    public readonly Dictionary<RenderKey, List<SingleBatche>> batcheDic = [];
    public readonly List<SingleBatche> orderBatcheList;
    public bool sortResult;
    public int eachCombineCount = 200;

    public FrameBatche(int maxBatchesCount, bool sort, int eachCombineCount)
    {
        orderBatcheList = new List<SingleBatche>(maxBatchesCount);
        sortResult = sort;
        this.eachCombineCount = eachCombineCount;
    }

    /// <summary>Starts a new collection: every batch of the last one goes back to the pool.</summary>
    public void Refresh()
    {
        orderBatcheList.Clear();
        foreach (var list in batcheDic.Values)
        {
            foreach (var batche in list)
                GPUDrawPool.ReCycleBatche(batche);
            list.Clear();
        }
    }

    public void AddRender(QuadTreeRenderObject obj, int batchCombineCount)
    {
        if (!ValidData(obj.mesh, obj.mat))
            return;
        var list = GetBatcheList(GetRenderHash(obj.mesh, obj.mat, obj.useLightmap) with { submesh = obj.submesh });
        AddBatcheList(list, obj.mesh!, obj.mat!, obj.local2World, obj, batchCombineCount);
    }

    public List<SingleBatche> GetSortBatches()
    {
        if (!sortResult)
            return orderBatcheList;
        comparer ??= new OrderComparer();
        // Insertion sort: stable, in place, and a collection holds few batches.
        var list = orderBatcheList;
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && comparer.Compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
        return list;
    }

    public static bool ValidData(Mesh? mesh, Material? mat) => mesh.IsAlive() && mat.IsAlive();

    /// <summary>
    /// The key of mesh, material and light-map flag as one triple. Adding identity numbers up would let two
    /// different pairs with equal sums share a batch and draw one mesh in place of the other.
    /// </summary>
    public static RenderKey GetRenderHash(Mesh? mesh, Material? mat, bool lightmap) =>
        new(mesh?.InstanceId ?? 0, mat?.InstanceId ?? 0, lightmap);

    public List<SingleBatche> GetBatcheList(RenderKey hash)
    {
        if (!batcheDic.TryGetValue(hash, out var list))
            batcheDic[hash] = list = [];
        return list;
    }

    public void AddBatcheList(
        List<SingleBatche> list,
        Mesh mesh,
        Material mat,
        Matrix4x4 world,
        QuadTreeRenderObject obj,
        int batchCombineCount
    )
    {
        foreach (var batche in list)
            if (batche.AddMatrix(world))
            {
                SetBatcheProp(batche, obj);
                return;
            }
        var opened = GPUDrawPool.GetBatche(batchCombineCount);
        opened.mat = mat;
        opened.mesh = mesh;
        opened.order = mat.RenderQueue;
        opened.submesh = obj.submesh;
        opened.AddMatrix(world);
        SetBatcheProp(opened, obj);
        list.Add(opened);
        orderBatcheList.Add(opened);
    }

    public static void SetBatcheProp(SingleBatche batche, QuadTreeRenderObject obj)
    {
        if (obj.useLightmap)
            batche.AddProp(GPUDrawHelper._LightmapST, obj.lightmapUVOffset);
        if (obj.prop is { } prop)
        {
            var keys = prop.keys;
            var values = prop.values;
            for (int i = 0; i < keys.Count && i < values.Count; i++)
                batche.AddProp(Shader.PropertyToID(keys[i]), values[i]);
        }
        else if (obj.renderer?.PropertyBlockView is { Count: > 0 } own)
        {
            // read as the batch is made, so that a value set after the renderer was taken over still counts
            foreach (var (name, value) in own)
                if (value.Kind is ShaderValueKind.Vector or ShaderValueKind.Color)
                    batche.AddProp(Shader.PropertyToID(name), value.Vector);
        }
    }

    /// <summary>Ascending drawing order.</summary>
    public sealed class OrderComparer : IComparer<SingleBatche>
    {
        public int Compare(SingleBatche? x, SingleBatche? y)
        {
            int a = x?.order ?? 0,
                b = y?.order ?? 0;
            return a > b ? 1
                : a < b ? -1
                : 0;
        }
    }
}

/// <summary>
/// One instanced draw of one mesh and material: the matrices of its instances and their per-instance values. A batch of
/// n slots holds at most n - 1 instances.
/// </summary>
public sealed class SingleBatche
{
    public readonly Matrix4x4[] mats;
    public Mesh? mesh;
    public Material? mat;
    public MaterialProperties? block;
    public int order;
    public int submesh;
    public int curIndex;
    public Dictionary<int, Vector4[]>? propDic;

    public SingleBatche(int maxCombineCount) => mats = new Matrix4x4[maxCombineCount];

    public bool AddMatrix(Matrix4x4 matrix)
    {
        if (IsFull())
            return false;
        mats[curIndex++] = matrix;
        return true;
    }

    public bool IsFull() => curIndex + 1 >= mats.Length;

    /// <summary>Writes the value of the instance just added; the array of a property comes from the pool when new.</summary>
    public void AddProp(int id, Vector4 propValue)
    {
        propDic ??= [];
        if (!propDic.TryGetValue(id, out var array))
        {
            array = GPUDrawPool.GetPropArryV4(mats.Length);
            propDic[id] = array;
        }
        array[curIndex - 1] = propValue;
    }

    /// <summary>The batch's per-instance values as a property set, none when it carries none; refilled on each call.</summary>
    public MaterialProperties? GetBlock()
    {
        if (propDic is null || propDic.Count == 0)
            return null;
        block ??= GPUDrawPool.GetBlock();
        foreach (var (id, array) in propDic)
            block.SetVectorArray(id, array);
        return block;
    }

    public int GetCurCount() => curIndex;

    public int GetMaxCombineCount() => mats?.Length ?? 0;

    /// <summary>
    /// Empties the batch for reuse. Its value arrays go back zeroed, so that an instance without a property reads zero
    /// and never a value left by an entry of an earlier collection.
    /// </summary>
    public void Clear()
    {
        order = 0;
        submesh = 0;
        curIndex = 0;
        mesh = null;
        mat = null;
        if (propDic is not null)
        {
            foreach (var array in propDic.Values)
                GPUDrawPool.ReCyclePropArryV4(array, true);
            propDic.Clear();
        }
        GPUDrawPool.ReCycleBlock(block);
        block = null;
    }
}
