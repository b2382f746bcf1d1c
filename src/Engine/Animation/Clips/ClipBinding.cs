using System.Numerics;
using Dustwell.Engine.Core;

namespace Dustwell.Engine.Animation;

/// <summary>The rest value of the transform axes (a mask of x, y, z) of one part of a node that clips move.</summary>
internal readonly record struct RestPose(Node Node, int Part, Vector3 Value, int Axes);

/// <summary>
/// A clip's channels resolved against one node tree: the nodes and components each curve drives, grouped per
/// transform part so that a sample sets each node's position, rotation and scale once.
/// </summary>
internal sealed class ClipBinding
{
    enum Part
    {
        Position,
        Euler,
        Scale,
    }

    struct TransformGroup
    {
        public Node Node;
        public Part Part;
        public Curve? X,
            Y,
            Z;
    }

    readonly TransformGroup[] _transforms;
    readonly (Node Node, Curve Curve)[] _actives;
    readonly (Component Component, Action<Component, float> Setter, Curve Curve)[] _floats;

    public ClipBinding(Clip clip, Node root)
    {
        var transforms = new List<TransformGroup>();
        var actives = new List<(Node, Curve)>();
        var floats = new List<(Component, Action<Component, float>, Curve)>();
        foreach (var channel in clip.Channels)
        {
            var node = channel.Path.Length == 0 ? root : root.Find(channel.Path);
            if (node is null)
            {
                Log.Warning($"Clip '{clip.Name}' on '{root.Path}': no node '{channel.Path}' for {channel.Property}.");
                continue;
            }
            string property = channel.Property;
            int dot = property.LastIndexOf('.');
            string head = dot < 0 ? property : property[..dot];
            string axis = dot < 0 ? "" : property[(dot + 1)..];
            Part? part = head switch
            {
                "position" => Part.Position,
                "euler" => Part.Euler,
                "scale" => Part.Scale,
                _ => null,
            };
            if (part is { } p && axis is "x" or "y" or "z")
            {
                int i = transforms.FindIndex(g => g.Node == node && g.Part == p);
                var group = i >= 0 ? transforms[i] : new TransformGroup { Node = node, Part = p };
                switch (axis)
                {
                    case "x":
                        group.X = channel.Curve;
                        break;
                    case "y":
                        group.Y = channel.Curve;
                        break;
                    default:
                        group.Z = channel.Curve;
                        break;
                }
                if (i >= 0)
                    transforms[i] = group;
                else
                    transforms.Add(group);
            }
            else if (property == "active")
                actives.Add((node, channel.Curve));
            else if (ClipChannels.TryGet(property, out var type, out var setter))
            {
                var component = node.Components.FirstOrDefault(c => type.IsInstanceOfType(c) && !c.IsDestroyed);
                if (component is null)
                    Log.Warning($"Clip '{clip.Name}': '{node.Path}' has no {type.Name} for {property}.");
                else
                    floats.Add((component, setter, channel.Curve));
            }
            else
                Log.Warning($"Clip '{clip.Name}': unknown property '{property}'.");
        }
        _transforms = [.. transforms];
        _actives = [.. actives];
        _floats = [.. floats];
    }

    /// <summary>
    /// Adds the transform axes this clip moves to the rest pose, each with the value it has now, unless the rest pose
    /// holds it already (an axis is taken before the first clip of its animator moves it).
    /// </summary>
    public void AddToRest(List<RestPose> rest)
    {
        foreach (var g in _transforms)
        {
            int mask = (g.X is null ? 0 : 1) | (g.Y is null ? 0 : 2) | (g.Z is null ? 0 : 4);
            int i = IndexOf(rest, g.Node, (int)g.Part);
            var entry = i >= 0 ? rest[i] : new RestPose(g.Node, (int)g.Part, Read(g.Node, g.Part), 0);
            var now = Read(g.Node, g.Part);
            int added = mask & ~entry.Axes;
            var value = new Vector3(
                (added & 1) != 0 ? now.X : entry.Value.X,
                (added & 2) != 0 ? now.Y : entry.Value.Y,
                (added & 4) != 0 ? now.Z : entry.Value.Z
            );
            entry = entry with { Value = value, Axes = entry.Axes | mask };
            if (i >= 0)
                rest[i] = entry;
            else
                rest.Add(entry);
        }
    }

    static int IndexOf(List<RestPose> rest, Node node, int part)
    {
        for (int i = 0; i < rest.Count; i++)
            if (rest[i].Node == node && rest[i].Part == part)
                return i;
        return -1;
    }

    /// <summary>Puts every axis of the rest pose back to its rest value; axes no clip moves keep what they have.</summary>
    public static void Restore(List<RestPose> rest)
    {
        foreach (var r in rest)
        {
            if (r.Node.IsDestroyed)
                continue;
            var part = (Part)r.Part;
            var now = Read(r.Node, part);
            var value = new Vector3(
                (r.Axes & 1) != 0 ? r.Value.X : now.X,
                (r.Axes & 2) != 0 ? r.Value.Y : now.Y,
                (r.Axes & 4) != 0 ? r.Value.Z : now.Z
            );
            switch (part)
            {
                case Part.Position:
                    r.Node.LocalPosition = value;
                    break;
                case Part.Scale:
                    r.Node.LocalScale = value;
                    break;
                default:
                    r.Node.LocalEulerAngles = value;
                    break;
            }
        }
    }

    static Vector3 Read(Node node, Part part) =>
        part switch
        {
            Part.Position => node.LocalPosition,
            Part.Scale => node.LocalScale,
            _ => node.LocalEulerAngles,
        };

    /// <summary>Sets every bound property to its value at a time of the clip.</summary>
    public void Sample(float time)
    {
        for (int i = 0; i < _transforms.Length; i++)
        {
            ref readonly var g = ref _transforms[i];
            var node = g.Node;
            if (node.IsDestroyed)
                continue;
            switch (g.Part)
            {
                case Part.Position:
                    node.LocalPosition = Merge(node.LocalPosition, in g, time);
                    break;
                case Part.Scale:
                    node.LocalScale = Merge(node.LocalScale, in g, time);
                    break;
                default:
                    var euler =
                        g.X is not null && g.Y is not null && g.Z is not null ? Vector3.Zero : node.LocalEulerAngles;
                    node.LocalEulerAngles = Merge(euler, in g, time);
                    break;
            }
        }
        for (int i = 0; i < _actives.Length; i++)
        {
            var (node, curve) = _actives[i];
            if (!node.IsDestroyed)
                node.SetActive(Held(curve, time) > 0.5f);
        }
        for (int i = 0; i < _floats.Length; i++)
        {
            var (component, setter, curve) = _floats[i];
            if (!component.IsDestroyed)
                setter(component, curve.Evaluate(time));
        }
    }

    /// <summary>The value of the last key at or before the time: flags switch at their keys, never in between.</summary>
    static float Held(Curve curve, float time)
    {
        var keys = curve.Keys;
        if (keys.Length == 0)
            return 0f;
        float value = keys[0].Value;
        for (int i = 0; i < keys.Length && keys[i].Time <= time; i++)
            value = keys[i].Value;
        return value;
    }

    static Vector3 Merge(Vector3 current, in TransformGroup g, float time) =>
        new(g.X?.Evaluate(time) ?? current.X, g.Y?.Evaluate(time) ?? current.Y, g.Z?.Evaluate(time) ?? current.Z);
}

/// <summary>Finds the events a clip passes as its running time moves forward, once per pass.</summary>
internal static class ClipEvents
{
    /// <summary>
    /// Calls <paramref name="fire"/> for each event between two running times (after <paramref name="from"/>, up to
    /// and including <paramref name="to"/>). A looping clip fires an event in every pass it crosses, ping-pong passes
    /// backward on odd passes; a clip that does not loop fires each event once. A negative start marks the first pass.
    /// </summary>
    public static void Fire<TSink>(Clip clip, ClipWrap wrap, double from, double to, TSink sink)
        where TSink : IClipEventSink
    {
        var events = clip.Events;
        if (events.Count == 0 || to <= from)
            return;
        float length = clip.Length;
        bool looping = wrap is ClipWrap.Loop or ClipWrap.PingPong;
        if (!looping || length <= 0f)
        {
            double hi = length <= 0f ? 0 : Math.Min(to, length);
            for (int i = 0; i < events.Count && sink.Alive; i++)
                if (from < events[i].Time && events[i].Time <= hi || (from < 0 && length <= 0f))
                    sink.Dispatch(events[i]);
            return;
        }
        long first = from < 0 ? 0 : (long)Math.Floor(from / length);
        long last = (long)Math.Floor(to / length);
        for (long pass = first; pass <= last && sink.Alive; pass++)
        {
            double start = pass * (double)length;
            double lo = pass == first ? from - start : (wrap == ClipWrap.PingPong ? 0 : -1);
            double hi = Math.Min(to - start, length);
            bool backward = wrap == ClipWrap.PingPong && (pass & 1) == 1;
            for (int k = 0; k < events.Count && sink.Alive; k++)
            {
                var e = events[backward ? events.Count - 1 - k : k];
                double u = backward ? length - e.Time : e.Time;
                if (lo < u && u <= hi)
                    sink.Dispatch(e);
            }
        }
    }
}

/// <summary>Where fired clip events go: the player's listeners and the receivers on its node.</summary>
internal interface IClipEventSink
{
    bool Alive { get; }

    void Dispatch(in ClipEvent clipEvent);
}

/// <summary>Hands a clip event to the listeners of a player and to the receiving components on its node.</summary>
internal readonly struct EventDispatch(Component owner, Action<ClipEvent>? listeners) : IClipEventSink
{
    public bool Alive => owner.IsActiveAndEnabled;

    public void Dispatch(in ClipEvent clipEvent)
    {
        try
        {
            listeners?.Invoke(clipEvent);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Clip event {clipEvent.Function} on '{owner.NodeOrNull?.Path}'");
        }
        var node = owner.NodeOrNull;
        if (node is null)
            return;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not IClipEventReceiver receiver || components[i].IsDestroyed)
                continue;
            try
            {
                receiver.OnClipEvent(clipEvent);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Clip event {clipEvent.Function} on '{node.Path}'");
            }
        }
    }
}
