using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Color = Dustwell.Engine.Graphics.Color;

namespace Dustwell.Engine.Animation;

/// <summary>A bone of a posed skeleton: its local pose and, after an update, its world (figure-space) transform.</summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
    }

    public BoneData Data { get; }

    public Bone? Parent { get; }

    public float X { get; set; }

    public float Y { get; set; }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }

    public float ScaleX { get; set; } = 1f;

    public float ScaleY { get; set; } = 1f;

    /// <summary>The world transform: a point (x, y) of the bone maps to (A x + B y + WorldX, C x + D y + WorldY).</summary>
    public float A { get; private set; } = 1f;

    public float B { get; private set; }

    public float C { get; private set; }

    public float D { get; private set; } = 1f;

    public float WorldX { get; private set; }

    public float WorldY { get; private set; }

    public float WorldRotation => MathF.Atan2(C, A) * Mathx.Rad2Deg;

    public Vector2 WorldPosition => new(WorldX, WorldY);

    /// <summary>The end of the bone: its length along its own x axis.</summary>
    public Vector2 Tip => LocalToWorld(new Vector2(Data.Length, 0));

    public Vector2 LocalToWorld(Vector2 p) => new(A * p.X + B * p.Y + WorldX, C * p.X + D * p.Y + WorldY);

    internal void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    internal void UpdateWorld(Skeleton skeleton)
    {
        float r = Rotation * Mathx.Deg2Rad;
        float cos = MathF.Cos(r),
            sin = MathF.Sin(r);
        float la = cos * ScaleX,
            lb = -sin * ScaleY,
            lc = sin * ScaleX,
            ld = cos * ScaleY;
        var p = Parent;
        if (p is null)
        {
            float sx = skeleton.ScaleX,
                sy = skeleton.ScaleY;
            A = la * sx;
            B = lb * sx;
            C = lc * sy;
            D = ld * sy;
            WorldX = X * sx + skeleton.X;
            WorldY = Y * sy + skeleton.Y;
            return;
        }
        A = p.A * la + p.B * lc;
        B = p.A * lb + p.B * ld;
        C = p.C * la + p.D * lc;
        D = p.C * lb + p.D * ld;
        WorldX = p.A * X + p.B * Y + p.WorldX;
        WorldY = p.C * X + p.D * Y + p.WorldY;
    }
}

/// <summary>A slot of a posed skeleton: its bone, colour and the attachment it shows now (none when empty).</summary>
public sealed class Slot
{
    readonly Skeleton _skeleton;

    internal Slot(SlotData data, Bone bone, Skeleton skeleton)
    {
        Data = data;
        Bone = bone;
        _skeleton = skeleton;
    }

    public SlotData Data { get; }

    public Bone Bone { get; }

    public Color Color { get; set; } = Color.White;

    public RegionAttachment? Attachment { get; private set; }

    /// <summary>Shows the attachment of that name from the skeleton's skin (or the default skin); null empties the slot.</summary>
    public void SetAttachment(string? name) =>
        Attachment = name is null ? null : _skeleton.GetAttachment(Data.Index, name);

    internal void SetToSetupPose()
    {
        Color = Data.Color;
        SetAttachment(Data.Attachment);
    }
}

/// <summary>
/// One pose of a figure: bones, slots and draw order with a skin, a position, a scale (negative flips) and a tint.
/// Animations set the local poses; <see cref="UpdateWorldTransform"/> turns them into figure-space transforms.
/// </summary>
public sealed class Skeleton
{
    public Skeleton(SkeletonData data)
    {
        Data = data;
        var bones = _bones = new Bone[data.Bones.Count];
        for (int i = 0; i < bones.Length; i++)
        {
            var bd = data.Bones[i];
            bones[i] = new Bone(bd, bd.Parent is null ? null : bones[bd.Parent.Index]);
        }
        Bones = bones;
        Slots = _slots = [.. data.Slots.Select(s => new Slot(s, bones[s.Bone.Index], this))];
        DrawOrder = [.. _slots];
        SetToSetupPose();
        UpdateWorldTransform();
    }

    readonly Bone[] _bones;
    readonly Slot[] _slots;

    public SkeletonData Data { get; }

    public IReadOnlyList<Bone> Bones { get; }

    public IReadOnlyList<Slot> Slots { get; }

    /// <summary>Slots in the order they are drawn, first beneath.</summary>
    public List<Slot> DrawOrder { get; }

    public Skin? Skin { get; private set; }

    public float X { get; set; }

    public float Y { get; set; }

    public float ScaleX { get; set; } = 1f;

    public float ScaleY { get; set; } = 1f;

    /// <summary>Multiplies every slot's colour.</summary>
    public Color Color { get; set; } = Color.White;

    public Bone? FindBone(string name)
    {
        foreach (var b in Bones)
            if (b.Data.Name == name)
                return b;
        return null;
    }

    public Slot? FindSlot(string name)
    {
        foreach (var s in Slots)
            if (s.Data.Name == name)
                return s;
        return null;
    }

    /// <summary>Switches skin; slots showing an attachment take the new skin's one of the same name.</summary>
    public void SetSkin(string? name)
    {
        Skin = name is null
            ? null
            : Data.FindSkin(name) ?? throw new ArgumentException($"Figure '{Data.Name}' has no skin '{name}'.");
        foreach (var s in Slots)
            if (s.Attachment is { } a)
                s.SetAttachment(a.Name);
    }

    public RegionAttachment? GetAttachment(int slot, string name) =>
        Skin?.Get(slot, name) ?? Data.DefaultSkin.Get(slot, name);

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        foreach (var s in Slots)
            s.SetToSetupPose();
        DrawOrder.Clear();
        DrawOrder.AddRange(Slots);
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in _bones)
            b.SetToSetupPose();
    }

    public void UpdateWorldTransform()
    {
        foreach (var b in _bones)
            b.UpdateWorld(this);
    }

    /// <summary>The figure-space bounds of the attachments shown now.</summary>
    public RectF GetBounds()
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        float x0 = float.MaxValue,
            y0 = float.MaxValue,
            x1 = float.MinValue,
            y1 = float.MinValue;
        foreach (var slot in DrawOrder)
        {
            if (slot.Attachment is not { } a)
                continue;
            a.LocalCorners(corners);
            foreach (var c in corners)
            {
                var p = slot.Bone.LocalToWorld(c);
                x0 = MathF.Min(x0, p.X);
                y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X);
                y1 = MathF.Max(y1, p.Y);
            }
        }
        return x0 > x1 ? default : RectF.FromMinMax(x0, y0, x1, y1);
    }
}
