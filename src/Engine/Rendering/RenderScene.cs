using System.Numerics;
using System.Runtime.CompilerServices;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.Rendering;

/// <summary>
/// What one world draws: its live cameras and renderers, the overlay sources drawn over them, and its light settings.
/// Components join the scene of their node's world when they go live and leave it when they stop.
/// </summary>
public sealed class RenderScene
{
    static readonly ConditionalWeakTable<World, RenderScene> s_scenes = new();

    readonly List<Camera> _cameras = [];
    readonly List<MeshRenderer> _renderers = [];
    readonly List<IOverlaySource> _overlays = [];
    readonly List<IOverlaySource> _sortedOverlays = [];
    readonly List<InstancedSubmission> _submissions = [];
    readonly List<CullingGroup> _cullingGroups = [];
    bool _overlaysDirty;

    /// <summary>The scene of a world, made on first use.</summary>
    public static RenderScene Of(World world) => s_scenes.GetValue(world, _ => new RenderScene());

    public RenderSettings Settings { get; } = new();

    /// <summary>
    /// Size of the screen in pixels: the host's, as it last told (<see cref="SetScreenSize"/>) or as last drawn
    /// (1280x720 before either), so that cameras map points to the window's size in frames that are not drawn too.
    /// </summary>
    public int ScreenWidth { get; internal set; } = 1280;

    public int ScreenHeight { get; internal set; } = 720;

    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            return;
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <summary>Frames drawn so far; renderers drawn in the latest one count as visible.</summary>
    public int FrameIndex { get; internal set; }

    /// <summary>
    /// While above 0, covered cameras are not drawn ahead (<see cref="Camera.DrawingAhead"/>): something that changes
    /// how the scene draws (its environment's keywords) is on its way, and what was drawn ahead before it came would be
    /// drawn for nothing. The frame it goes back to 0 is left out too, so that what arrived in it starts first.
    /// </summary>
    public int DrawAheadHolds { get; set; }

    /// <summary>The renderer drawing this scene, once one is attached.</summary>
    public Renderer? Renderer { get; internal set; }

    public IReadOnlyList<Camera> Cameras => _cameras;

    internal List<MeshRenderer> RendererList => _renderers;

    /// <summary>
    /// Draws copies of a mesh, one per matrix, in one instanced draw in this frame's cameras (only
    /// <paramref name="camera"/> when given) whose mask holds <paramref name="layer"/>. The list is read when the
    /// cameras draw, so it must stay as it is until then; at most <see cref="Renderer.kMaxInstances"/> matrices.
    /// </summary>
    public void DrawMeshInstanced(
        Mesh mesh,
        int submesh,
        Material material,
        List<Matrix4x4> matrices,
        MaterialProperties? properties = null,
        int layer = 0,
        Camera? camera = null
    )
    {
        if (matrices.Count > Renderer.kMaxInstances)
            throw new ArgumentException(
                $"An instanced draw takes at most {Renderer.kMaxInstances} instances, not {matrices.Count}."
            );
        // A frame that was not drawn (off screen, or between two drawn frames of a window) leaves its draws here:
        // they go when a later frame hands in its own, so that a picture holds one frame's draws and not every
        // frame's since the last picture.
        if (_submissionFrame != Time.FrameCount)
        {
            _submissions.Clear();
            _submissionFrame = Time.FrameCount;
        }
        _submissions.Add(
            new InstancedSubmission(mesh, submesh, material, matrices, matrices.Count, properties, layer, camera)
        );
    }

    int _submissionFrame;

    /// <summary>The instanced draws handed in for this frame, in order; emptied when the frame has been drawn.</summary>
    public IReadOnlyList<InstancedSubmission> Submissions => _submissions;

    internal List<InstancedSubmission> SubmissionList => _submissions;

    /// <summary>Drops this frame's instanced draws; the renderer does so once it has drawn the frame.</summary>
    public void ClearSubmissions() => _submissions.Clear();

    internal void Add(CullingGroup group)
    {
        if (!_cullingGroups.Contains(group))
            _cullingGroups.Add(group);
    }

    internal void Remove(CullingGroup group) => _cullingGroups.Remove(group);

    internal void EvaluateCullingGroups(Camera camera, in Frustum frustum)
    {
        for (int i = 0; i < _cullingGroups.Count; i++)
        {
            var group = _cullingGroups[i];
            if (ReferenceEquals(group.TargetCamera, camera))
                group.Evaluate(frustum);
        }
    }

    internal void Add(Camera c) => _cameras.Add(c);

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(MeshRenderer r)
    {
        r.SceneIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r.SceneIndex;
        if ((uint)i >= (uint)_renderers.Count || !ReferenceEquals(_renderers[i], r))
            return;
        // Swap with the last one: removal stays cheap with thousands of renderers; draw order comes from sorting.
        var last = _renderers[^1];
        _renderers[i] = last;
        last.SceneIndex = i;
        _renderers.RemoveAt(_renderers.Count - 1);
        r.SceneIndex = -1;
    }

    /// <summary>Adds an overlay source; it is drawn after every camera, in ascending sorting order.</summary>
    public void AddOverlay(IOverlaySource source)
    {
        if (_overlays.Contains(source))
            return;
        _overlays.Add(source);
        _overlaysDirty = true;
    }

    public void RemoveOverlay(IOverlaySource source)
    {
        if (_overlays.Remove(source))
            _overlaysDirty = true;
    }

    /// <summary>Overlays in drawing order: ascending sorting order, registration order among equals.</summary>
    internal List<IOverlaySource> SortedOverlays()
    {
        // Orders may change without notice, so check cheaply every frame.
        if (!_overlaysDirty)
            for (int i = 1; i < _sortedOverlays.Count; i++)
                if (_sortedOverlays[i - 1].SortingOrder > _sortedOverlays[i].SortingOrder)
                {
                    _overlaysDirty = true;
                    break;
                }
        if (_overlaysDirty)
        {
            _sortedOverlays.Clear();
            _sortedOverlays.AddRange(_overlays);
            InsertionSort(_sortedOverlays);
            _overlaysDirty = false;
        }
        return _sortedOverlays;
    }

    static void InsertionSort(List<IOverlaySource> list)
    {
        // Stable, and sources are few.
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int order = item.SortingOrder;
            int j = i - 1;
            while (j >= 0 && list[j].SortingOrder > order)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}

/// <summary>One instanced draw handed in for the current frame.</summary>
public readonly record struct InstancedSubmission(
    Mesh Mesh,
    int Submesh,
    Material Material,
    List<Matrix4x4> Matrices,
    int Count,
    MaterialProperties? Properties,
    int Layer,
    Camera? Camera
);
