using System.Numerics;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;

namespace Dustwell.Game.Scene.Render;

/// <summary>A quad tree over the ground plane that finds the static entries inside a camera's frustum.</summary>
public sealed class RenderQuadTree
{
    public int capacity = 4;
    public SceneQuadTreeNode rootNode;
    public List<QuadTreeRenderObject>? queryList;
    public Plane[]? planes;

    public RenderQuadTree(Bounds rootBounds, int capacity)
    {
        this.capacity = capacity;
        rootNode = new SceneQuadTreeNode(rootBounds, capacity);
    }

    /// <summary>The entries in the camera's view, once each; the list is the tree's own and the next query refills it.</summary>
    public List<QuadTreeRenderObject> Query(Camera camera)
    {
        if (queryList is null)
            queryList = new List<QuadTreeRenderObject>(10);
        else
            queryList.Clear();
        planes ??= new Plane[6];
        FrustumPlanes.Calculate(camera, planes);
        rootNode.Query(planes, queryList);
        return queryList;
    }

    public void Insert(QuadTreeRenderObject item) => rootNode.Insert(item);

    public void Remove(QuadTreeRenderObject item) => rootNode.Remove(item);

    public void Remove(int id) => rootNode.Remove(id);

    public void Clear() => rootNode.Clear();
}

/// <summary>
/// One square of the quad tree: it keeps up to its capacity of entries and passes later ones to each of its four
/// children whose box they touch. Children by ground quadrant: 0 (-x, -z), 1 (+x, -z), 2 (-x, +z), 3 (+x, +z).
/// </summary>
public sealed class SceneQuadTreeNode
{
    public List<QuadTreeRenderObject>? contentList;
    public SceneQuadTreeNode[]? childs;
    public Bounds bounds;
    public int capacity;

    public SceneQuadTreeNode(Bounds bounds, int capacity)
    {
        this.bounds = bounds;
        this.capacity = capacity;
    }

    public void Insert(QuadTreeRenderObject item)
    {
        if (!item.CheckInBounds(bounds))
            return;
        contentList ??= new List<QuadTreeRenderObject>(capacity);
        if (contentList.Count < capacity)
        {
            contentList.Add(item);
            return;
        }
        SubDivide();
        foreach (var child in childs!)
            child.Insert(item);
    }

    public void SubDivide()
    {
        if (childs is not null)
            return;
        var size = bounds.Size;
        var half = new Vector3(size.X * 0.25f, size.Y * 0.5f, size.Z * 0.25f);
        float qx = size.X * 0.25f,
            qz = size.Z * 0.25f;
        var c = bounds.Center;
        childs =
        [
            new SceneQuadTreeNode(new Bounds(c + new Vector3(-qx, 0, -qz), half), capacity),
            new SceneQuadTreeNode(new Bounds(c + new Vector3(qx, 0, -qz), half), capacity),
            new SceneQuadTreeNode(new Bounds(c + new Vector3(-qx, 0, qz), half), capacity),
            new SceneQuadTreeNode(new Bounds(c + new Vector3(qx, 0, qz), half), capacity),
        ];
    }

    public void Query(Plane[] planes, List<QuadTreeRenderObject> results)
    {
        if (!FrustumPlanes.TestBox(planes, bounds))
            return;
        if (contentList is not null)
            foreach (var item in contentList)
                if (item.canDraw && FrustumPlanes.TestBox(planes, item.GetBounds()) && !results.Contains(item))
                    results.Add(item);
        if (childs is not null)
            foreach (var child in childs)
                child.Query(planes, results);
    }

    public void Remove(QuadTreeRenderObject item)
    {
        contentList?.Remove(item);
        if (childs is not null)
            foreach (var child in childs)
                child.Remove(item);
    }

    public void Remove(int id)
    {
        if (contentList is not null)
            for (int i = 0; i < contentList.Count; i++)
                if (contentList[i] is { } entry && entry.id == id)
                {
                    contentList.RemoveAt(i);
                    break;
                }
        if (childs is not null)
            foreach (var child in childs)
                child.Remove(id);
    }

    public void Clear()
    {
        childs = null;
        contentList?.Clear();
    }
}
