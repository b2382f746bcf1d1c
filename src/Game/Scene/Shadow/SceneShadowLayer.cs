using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.Scene.Render;

namespace Dustwell.Game.Scene.Shadow;

/// <summary>What a shadow layer carries: buildings are rebuilt on a change of their set, characters every frame.</summary>
public enum ShadowLayerType
{
    Default = 0,
    Building = 1,
    Chars = 2,
}

/// <summary>
/// One merged quad mesh of the baked ground shadow and footprint decoration of every town building, cut from the one
/// 1024 x 1024 atlas and drawn as a static object of the scene's quad tree. It holds its models weakly: a model
/// that has gone stops contributing quads. The mesh is rebuilt only when its set of sources changes.
/// </summary>
public sealed class SceneShadowLayer : CustomMesh
{
    public const string kMaterialPath = "Assets/Res/Scenes/Common/BuildingShadow/BuildingShadowLayer.mat";
    public const int kTextureWidth = 1024;
    public const int kTextureHeight = 1024;
    public const int kShadowUnitWidth = 64;
    public const int kShadowUnitHeight = 64;
    public const int kShadowUnitPerRow = kTextureWidth / kShadowUnitWidth;
    public const float kShadowUUnit = (float)kShadowUnitWidth / kTextureWidth;
    public const float kShadowVUnit = (float)kShadowUnitHeight / kTextureHeight;

    /// <summary>Decoration cells are 128 x 128 texels, 8 a row, rows counted from the bottom edge.</summary>
    public const int kDecorationUnitPerRow = 8;
    public const float kDecorationUnit = 128f / kTextureWidth;

    Dictionary<string, WeakReference<Model>> _loadingSources = null!;
    Dictionary<string, WeakReference<Model>> _shadowSources = null!;
    readonly Dictionary<string, WeakReference<ModelShadow>> _staticSources = [];
    ShadowLayerType _slType;
    bool _dirty;
    Material? _material;
    public SceneQuadTree? quadTree;
    public QuadTreeRenderObject? quadTreeObject;

    public SceneShadowLayer(string name)
        : base(name) { }

    /// <summary>A layer of that kind at once: the name, then <see cref="SetLayerType"/>.</summary>
    public SceneShadowLayer(string name, ShadowLayerType type)
        : base(name) => SetLayerType(type);

    public bool isDirty => _dirty;

    public int loadingCount => _loadingSources.Count;

    public int sourceCount => _shadowSources.Count;

    public override void Init(string name)
    {
        _loadingSources = new(StringComparer.Ordinal);
        _shadowSources = new(StringComparer.Ordinal);
        base.Init(name);
        InitPosition();
    }

    void InitPosition()
    {
        if (_go is null)
            return;
        _go.Position = System.Numerics.Vector3.Zero;
        _go.Rotation = System.Numerics.Quaternion.Identity;
        _go.LocalPosition = System.Numerics.Vector3.Zero;
    }

    /// <summary>The texture rectangle of shadow cell <paramref name="index"/>: (u min, v min, u max, v max), rows from the top.</summary>
    public static System.Numerics.Vector4 ShadowCell(int index)
    {
        int column = index % kShadowUnitPerRow,
            row = index / kShadowUnitPerRow;
        return new(
            column * kShadowUUnit,
            1 - (row + 1) * kShadowVUnit,
            (column + 1) * kShadowUUnit,
            1 - row * kShadowVUnit
        );
    }

    /// <summary>The texture rectangle of decoration cell <paramref name="index"/>: (u min, v min, u max, v max), rows from the bottom.</summary>
    public static System.Numerics.Vector4 DecorationCell(int index)
    {
        int column = index % kDecorationUnitPerRow,
            row = index / kDecorationUnitPerRow;
        return new(
            column * kDecorationUnit,
            row * kDecorationUnit,
            (column + 1) * kDecorationUnit,
            (row + 1) * kDecorationUnit
        );
    }

    public void SetLayerType(ShadowLayerType type)
    {
        _slType = type;
        if (type != ShadowLayerType.Building)
            return;
        SetMaterial(kMaterialPath);
        quadTree = FindQuadTree();
        if (quadTree is not null && _renderer is not null)
            quadTreeObject = quadTree.AddRenderer(_renderer);
    }

    static SceneQuadTree? FindQuadTree()
    {
        foreach (var root in World.Current.ActiveScene.Roots)
            if (root.GetComponentInChildren<SceneQuadTree>(includeInactive: true) is { } tree)
                return tree;
        return null;
    }

    public override void OnMtlLoaded(Material mtl)
    {
        base.OnMtlLoaded(mtl);
        _material = mtl;
        if (quadTreeObject is not null)
            quadTreeObject.mat = mtl;
    }

    public void AddShadowSource(Model? model)
    {
        if (model is null)
            return;
        var key = model.fullID;
        if (_loadingSources.ContainsKey(key) || _shadowSources.ContainsKey(key))
            return;
        _loadingSources[key] = new WeakReference<Model>(model);
        _dirty = true;
    }

    /// <summary>A static object of the scene that answers its own quads (a copy of a building standing as scenery).</summary>
    public void AddShadowSource(string key, ModelShadow? source)
    {
        if (source is null || _staticSources.ContainsKey(key))
            return;
        _staticSources[key] = new WeakReference<ModelShadow>(source);
        _dirty = true;
    }

    public void RemoveShadowSource(string key)
    {
        if (_shadowSources.Remove(key))
            _dirty = true;
        if (_staticSources.Remove(key))
            _dirty = true;
        if (_loadingSources.Remove(key))
            _dirty = true;
    }

    /// <summary>Moves loaded sources with shadow data into the live set and rebuilds the mesh when the set changed.</summary>
    public void OnLateUpdate()
    {
        if (!_isLoaded || _released)
            return;
        bool changed = _dirty;
        if (_loadingSources.Count > 0)
        {
            bool allLoaded = true;
            foreach (var (key, weak) in _loadingSources)
            {
                if (!weak.TryGetTarget(out var model))
                    continue;
                if (model.isLoaded && model.HasShadowData() && !_shadowSources.ContainsKey(key))
                {
                    _shadowSources[key] = weak;
                    changed = true;
                }
                allLoaded = allLoaded && model.isLoaded;
            }
            if (allLoaded)
                _loadingSources.Clear();
        }
        if (changed || _slType == ShadowLayerType.Chars)
        {
            Refresh();
            _dirty = false;
        }
    }

    /// <summary>
    /// Rebuilds the mesh from the live sources. An empty set clears the mesh, so that the shadows of removed buildings
    /// do not stay drawn. The quad-tree entry takes the new bounds and is inserted again, so that the tree sorts it
    /// where it now lies.
    /// </summary>
    public void Refresh()
    {
        Reset();
        foreach (var (_, weak) in _shadowSources)
        {
            if (!weak.TryGetTarget(out var model) || model.GetShadowData() is not { } quads)
                continue;
            foreach (var quad in quads)
                if (quad is not null)
                    AddQuad(quad);
        }
        foreach (var (_, weak) in _staticSources)
        {
            if (!weak.TryGetTarget(out var source) || !source.IsAlive() || source.GetShadowData() is not { } quads)
                continue;
            foreach (var quad in quads)
                if (quad is not null)
                    AddQuad(quad);
        }
        if (_vertices.Count == 0)
            ClearMesh();
        else
            UpdateMesh();
        if (quadTreeObject is not null && _renderer is not null)
        {
            ReinsertIntoQuadTree();
            QuadTreeRenderer.RefeshStaticObject();
        }
    }

    void ClearMesh()
    {
        if (_isLoaded && !_released)
            _filter?.Clear();
    }

    void ReinsertIntoQuadTree()
    {
        bool hidden = quadTreeObject!.isHide;
        if (quadTree.IsAlive())
        {
            quadTree.RemoveRenderer(_renderer!);
            quadTreeObject = quadTree.AddRenderer(_renderer!) ?? quadTreeObject;
        }
        quadTreeObject.bounds = _renderer!.Bounds;
        quadTreeObject.isHide = hidden;
        if (_material is not null)
            quadTreeObject.mat = _material;
    }

    /// <summary>Shows or hides the layer by its node's layer and its quad-tree entry; the node itself stays active.</summary>
    public override void Activate(bool active)
    {
        if (_go is not null)
            _go.Layer = active ? 0 : 1;
        if (quadTreeObject is not null)
        {
            quadTreeObject.isHide = !active;
            QuadTreeRenderer.RefeshStaticObject();
        }
        else if (_renderer.IsAlive())
            _renderer.Enabled = active; // drawn by its own renderer, which the hidden layer alone would not stop
    }

    public override void Release()
    {
        if (quadTree.IsAlive() && quadTreeObject is not null && _renderer is not null)
        {
            quadTree.RemoveRenderer(_renderer);
            QuadTreeRenderer.RefeshStaticObject();
        }
        base.Release();
    }
}
