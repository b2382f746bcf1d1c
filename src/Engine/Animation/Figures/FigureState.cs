using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Color = Dustwell.Engine.Graphics.Color;

namespace Dustwell.Engine.Animation;

/// <summary>An animation playing on a track of a figure: its time, speed, looping and the mix from the one before.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(FigureAnimation animation, bool loop)
    {
        Animation = animation;
        Loop = loop;
    }

    public FigureAnimation Animation { get; }

    public bool Loop { get; set; }

    /// <summary>Seconds since the entry started (past the duration when looping).</summary>
    public float TrackTime { get; set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds over which this entry blends in over the one it replaced.</summary>
    public float MixDuration { get; set; }

    public float MixTime { get; internal set; }

    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>The time inside the animation: wrapped when looping, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            float d = Animation.Duration;
            if (d <= 0f)
                return 0f;
            return Loop ? TrackTime - MathF.Floor(TrackTime / d) * d : MathF.Min(TrackTime, d);
        }
    }

    /// <summary>Raised at the end of each pass (once for an entry that does not loop).</summary>
    public event Action<TrackEntry>? Complete;

    internal void Advance(float seconds)
    {
        float d = Animation.Duration;
        float before = TrackTime;
        TrackTime += seconds * TimeScale;
        if (Complete is null || seconds <= 0f)
            return;
        if (d <= 0f)
        {
            if (before <= 0f)
                Complete(this);
            return;
        }
        if (!Loop)
        {
            if (before < d && TrackTime >= d)
                Complete(this);
            return;
        }
        for (long pass = (long)MathF.Floor(before / d) + 1; pass * d <= TrackTime; pass++)
            Complete(this);
    }
}

/// <summary>
/// The animations a figure plays: one entry per track (higher tracks drawn over lower ones), set at once and
/// mixed over the pair's mix time so that changes do not snap.
/// </summary>
public sealed class FigureState
{
    readonly List<TrackEntry?> _tracks = [];

    public FigureState(SkeletonData data) => Data = data;

    public SkeletonData Data { get; }

    public float TimeScale { get; set; } = 1f;

    public TrackEntry? GetCurrent(int track) => track < _tracks.Count ? _tracks[track] : null;

    /// <summary>Plays an animation on a track now, mixing from what played there.</summary>
    public TrackEntry SetAnimation(int track, string name, bool loop)
    {
        var animation =
            Data.FindAnimation(name) ?? throw new ArgumentException($"Figure '{Data.Name}' has no animation '{name}'.");
        var entry = new TrackEntry(animation, loop);
        var current = GetCurrent(track);
        if (current is not null)
        {
            entry.MixDuration = Data.GetMix(current.Animation.Name, name);
            if (entry.MixDuration > 0f)
            {
                current.MixingFrom = null;
                entry.MixingFrom = current;
            }
        }
        SetTrack(track, entry);
        return entry;
    }

    public void ClearTracks() => _tracks.Clear();

    void SetTrack(int track, TrackEntry entry)
    {
        while (_tracks.Count <= track)
            _tracks.Add(null);
        _tracks[track] = entry;
    }

    /// <summary>Advances every track by some seconds (times the time scales) and ends mixes that are done.</summary>
    public void Update(float seconds)
    {
        float dt = seconds * TimeScale;
        for (int i = 0; i < _tracks.Count; i++)
        {
            var entry = _tracks[i];
            if (entry is null)
                continue;
            entry.Advance(dt);
            if (entry.MixingFrom is { } from)
            {
                from.Advance(dt);
                entry.MixTime += dt;
                if (entry.MixTime >= entry.MixDuration)
                    entry.MixingFrom = null;
            }
        }
    }

    /// <summary>Poses the skeleton from the tracks (bones start from the setup pose) and updates its world transforms.</summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.SetBonesToSetupPose();
        for (int i = 0; i < _tracks.Count; i++)
        {
            var entry = _tracks[i];
            if (entry is null)
                continue;
            if (entry.MixingFrom is { } from && entry.MixDuration > 0f)
            {
                float alpha = Math.Clamp(entry.MixTime / entry.MixDuration, 0f, 1f);
                from.Animation.Apply(skeleton, from.AnimationTime, i == 0 ? 1f - alpha : 1f);
                entry.Animation.Apply(skeleton, entry.AnimationTime, alpha);
            }
            else
                entry.Animation.Apply(skeleton, entry.AnimationTime, 1f);
        }
        skeleton.UpdateWorldTransform();
    }
}

/// <summary>
/// A 2D jointed figure on an interface node: it plays its animations (by default the starting one, looping), and the
/// interface draws its attachments as textured quads in the node's plane. <see cref="TimeScale"/> 0 freezes it on its
/// pose; a tint colours every slot; a negative skeleton scale mirrors it.
/// </summary>
public sealed class SkeletonFigure : Component
{
    SkeletonData? _data;

    public SkeletonData? Data
    {
        get => _data;
        set
        {
            _data = value;
            Skeleton = value is null ? null : new Skeleton(value);
            State = value is null ? null : new FigureState(value);
            if (value is not null && IsActiveAndEnabled)
                StartAnimation();
        }
    }

    public Skeleton? Skeleton { get; private set; }

    public FigureState? State { get; private set; }

    /// <summary>The animation that plays when the figure starts; empty plays none.</summary>
    public string StartingAnimation { get; set; } = "";

    public float TimeScale { get; set; } = 1f;

    public Material? Material { get; set; }

    /// <summary>The colour multiplied into the whole figure.</summary>
    public Color Color
    {
        get => Skeleton?.Color ?? Color.White;
        set
        {
            if (Skeleton is not null)
                Skeleton.Color = value;
        }
    }

    /// <summary>Height of the figure's setup pose, by which panels place it.</summary>
    public float SkeletonHeight => _data?.Height ?? 0f;

    bool _started;

    protected override void OnStart()
    {
        _started = true;
        StartAnimation();
    }

    void StartAnimation()
    {
        if (Skeleton is null || State is null)
            return;
        if (StartingAnimation.Length > 0 && State.GetCurrent(0) is null)
            State.SetAnimation(0, StartingAnimation, loop: true);
        UpdatePose();
    }

    protected override void OnEnable()
    {
        if (_started)
            UpdatePose();
    }

    // A copy gets its own pose and tracks, with the tint and mirroring of the original.
    protected internal override void OnCloned(CloneMap map)
    {
        var original = Skeleton;
        _started = false;
        Skeleton = _data is null ? null : new Skeleton(_data);
        State = _data is null ? null : new FigureState(_data);
        if (original is not null && Skeleton is not null)
        {
            Skeleton.Color = original.Color;
            Skeleton.ScaleX = original.ScaleX;
            Skeleton.ScaleY = original.ScaleY;
            Skeleton.X = original.X;
            Skeleton.Y = original.Y;
            if (original.Skin is { } skin)
                Skeleton.SetSkin(skin.Name);
        }
    }

    protected override void OnUpdate()
    {
        if (State is null || Skeleton is null)
            return;
        float dt = Time.DeltaTime;
        State.Update(dt * TimeScale);
        State.Apply(Skeleton);
    }

    /// <summary>Poses the skeleton from its tracks now, without advancing time (after setting a track's time).</summary>
    public void UpdatePose()
    {
        if (State is not null && Skeleton is not null)
            State.Apply(Skeleton);
    }

    /// <summary>
    /// Adds a quad per shown attachment, in draw order, to <paramref name="list"/>; <paramref name="localToScreen"/> maps
    /// the node's local x, y (the figure's space) to screen pixels. Returns the number of quads.
    /// </summary>
    public int Fill(DrawList list, Matrix3x2 localToScreen)
    {
        var skeleton = Skeleton;
        if (skeleton is null || _data is null)
            return 0;
        var texture = _data.Texture ?? Texture.White;
        float tw = texture.Width,
            th = texture.Height;
        Span<Vector2> corners = stackalloc Vector2[4];
        Span<UIVertex> quad = stackalloc UIVertex[4];
        int n = 0;
        foreach (var slot in skeleton.DrawOrder)
        {
            if (slot.Attachment is not { } a)
                continue;
            var colour = (skeleton.Color * slot.Color * a.Color).ToColor32();
            var uv = _data.Texture is null
                ? new RectF(0, 0, 1, 1)
                : new RectF(a.Region.X / tw, a.Region.Y / th, a.Region.Width / tw, a.Region.Height / th);
            a.LocalCorners(corners);
            for (int i = 0; i < 4; i++)
                corners[i] = Vector2.Transform(slot.Bone.LocalToWorld(corners[i]), localToScreen);
            quad[0] = new UIVertex(corners[0], new Vector2(uv.X, uv.Y), colour);
            quad[1] = new UIVertex(corners[1], new Vector2(uv.X, uv.YMax), colour);
            quad[2] = new UIVertex(corners[2], new Vector2(uv.XMax, uv.YMax), colour);
            quad[3] = new UIVertex(corners[3], new Vector2(uv.XMax, uv.Y), colour);
            list.AddQuad(texture, Material, quad);
            n++;
        }
        return n;
    }
}
