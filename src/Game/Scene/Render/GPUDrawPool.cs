using System.Numerics;
using Dustwell.Engine.Graphics;

namespace Dustwell.Game.Scene.Render;

/// <summary>
/// Class-wide pools of what the static renderer and the instanced tiles rebuild often (matrix lists, batches,
/// property sets, value arrays): nothing is freed during a run, everything goes back and is handed out again by size.
/// </summary>
public static class GPUDrawPool
{
    static Stack<List<Matrix4x4>>? s_drawList;
    static Dictionary<int, Stack<SingleBatche>>? s_batchePool;
    static Stack<MaterialProperties>? s_blockPool;
    static Dictionary<int, Stack<Vector4[]>>? s_propPool;

    /// <summary>A free matrix list (whatever its capacity), else a new one of <paramref name="capacity"/>.</summary>
    public static List<Matrix4x4> GetDrawList(int capacity)
    {
        s_drawList ??= new Stack<List<Matrix4x4>>();
        return s_drawList.TryPop(out var list) ? list : new List<Matrix4x4>(capacity);
    }

    /// <summary>Takes the list back as it is: callers clear it first.</summary>
    public static void ReCycleDrawList(List<Matrix4x4> list)
    {
        s_drawList ??= new Stack<List<Matrix4x4>>();
        s_drawList.Push(list);
    }

    public static SingleBatche GetBatche(int length)
    {
        s_batchePool ??= [];
        if (s_batchePool.TryGetValue(length, out var stack) && stack.TryPop(out var batche))
            return batche;
        return new SingleBatche(length);
    }

    public static void ReCycleBatche(SingleBatche? batche)
    {
        if (batche is null)
            return;
        batche.Clear();
        s_batchePool ??= [];
        int length = batche.GetMaxCombineCount();
        if (!s_batchePool.TryGetValue(length, out var stack))
            s_batchePool[length] = stack = new Stack<SingleBatche>();
        stack.Push(batche);
    }

    public static MaterialProperties GetBlock()
    {
        s_blockPool ??= new Stack<MaterialProperties>();
        return s_blockPool.TryPop(out var block) ? block : new MaterialProperties();
    }

    public static void ReCycleBlock(MaterialProperties? block)
    {
        if (block is null)
            return;
        block.Clear();
        s_blockPool ??= new Stack<MaterialProperties>();
        s_blockPool.Push(block);
    }

    /// <summary>A free array of that length (as it was given back), else a new zero-filled one.</summary>
    public static Vector4[] GetPropArryV4(int length)
    {
        s_propPool ??= [];
        if (s_propPool.TryGetValue(length, out var stack) && stack.TryPop(out var array))
            return array;
        return new Vector4[length];
    }

    public static void ReCyclePropArryV4(Vector4[]? array, bool clear)
    {
        if (array is null)
            return;
        if (clear)
            Array.Clear(array);
        s_propPool ??= [];
        if (!s_propPool.TryGetValue(array.Length, out var stack))
            s_propPool[array.Length] = stack = new Stack<Vector4[]>();
        stack.Push(array);
    }
}
