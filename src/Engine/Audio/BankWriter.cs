/*
 * Collects the parts of a bank in memory and serialises them to a little-endian binary layout.
 * AddBus, AddEvent and AddPathIndex check an item as it arrives, throw ArgumentException if it
 * fails, and otherwise append it and return the writer so that calls chain. Write then emits
 * header, buses, events and path index in the order they were added. BankReader.Read follows that
 * layout field by field, so a change to one must be matched in the other; the static path and
 * event checks serve both.
 */
using System.Buffers.Binary;
using System.Text;

namespace Dustwell.Engine.Audio;

/// <summary>
/// Writes bank files for the content pipeline. A bank names itself, may declare buses, holds events whose paths
/// start with the bank's name, and may carry an index of event paths (the master's strings bank does).
/// </summary>
public sealed class BankWriter(string name)
{
    internal static readonly byte[] kMagic = "DWAB"u8.ToArray();
    /// <summary>
    /// The reader compares this for equality, so raising it makes existing banks unreadable until
    /// they are rebuilt.
    /// </summary>
    internal const ushort kVersion = 1;
    internal const string kBusPrefix = "bus:/";
    internal const string kEventPrefix = "event:/";
    internal const string kSnapshotPrefix = "snapshot:/";

    private readonly List<string> _buses = [];
    private readonly List<BankEvent> _events = [];
    private readonly List<BankPathEntry> _pathIndex = [];

    public string Name { get; } =
        IsValidBankName(name) ? name : throw new ArgumentException($"bad bank name '{name}'", nameof(name));

    /// <summary>A bank name is one path segment: not empty, no '/', no surrounding space.</summary>
    public static bool IsValidBankName(string name) =>
        name.Length > 0 && !name.Contains('/') && name.Trim() == name && name.Length <= 200;

    /// <summary>A bus below the master "bus:/"; its parent (if any) must be declared before it.</summary>
    public BankWriter AddBus(string path)
    {
        // The bare prefix passes IsValidBusPath because an event may play straight into the
        // master, but the master is implicit and cannot be declared.
        if (!IsValidBusPath(path) || path == kBusPrefix)
            throw new ArgumentException($"bad bus path '{path}'", nameof(path));
        var parent = ParentBus(path);
        if (parent != kBusPrefix && !_buses.Contains(parent))
            throw new ArgumentException($"bus '{path}' is declared before its parent '{parent}'", nameof(path));
        if (_buses.Contains(path))
            throw new ArgumentException($"bus '{path}' is declared twice", nameof(path));
        _buses.Add(path);
        return this;
    }

    /// <summary>
    /// The event's bus path is checked for form only, not looked up among the declared buses. The
    /// event is held by reference, so changing its Samples array before Write changes the output.
    /// </summary>
    public BankWriter AddEvent(BankEvent ev)
    {
        var error = CheckEvent(ev, Name);
        if (error is not null)
            throw new ArgumentException(error, nameof(ev));
        if (_events.Exists(e => e.Path == ev.Path))
            throw new ArgumentException($"event '{ev.Path}' is added twice", nameof(ev));
        _events.Add(ev);
        return this;
    }

    /// <summary>
    /// The bank must be the path's own first folder: 'event:/ui/click' goes only with 'ui'. The
    /// event itself need not have been added to this writer.
    /// </summary>
    public BankWriter AddPathIndex(string eventPath, string bank)
    {
        if (!IsValidBankName(bank) || EventBankName(eventPath) != bank)
            throw new ArgumentException($"'{eventPath}' cannot live in bank '{bank}'", nameof(eventPath));
        _pathIndex.Add(new BankPathEntry(eventPath, bank));
        return this;
    }

    public byte[] ToArray()
    {
        using var stream = new MemoryStream();
        Write(stream);
        return stream.ToArray();
    }

    /// <summary>
    /// Starts at the stream's current position and leaves the stream open. More than 65,535 buses
    /// or events throws OverflowException after part of the bank has gone out, so the output of a
    /// failed call is incomplete.
    /// </summary>
    public void Write(Stream stream)
    {
        using var output = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        output.Write(kMagic);
        output.Write(kVersion);
        output.Write((ushort)0);
        output.Write(AudioFormat.kSampleRate);
        WriteString(output, Name);
        output.Write(checked((ushort)_buses.Count));
        foreach (var bus in _buses)
            WriteString(output, bus);
        output.Write(checked((ushort)_events.Count));
        foreach (var ev in _events)
        {
            WriteString(output, ev.Path);
            WriteString(output, ev.BusPath);
            output.Write((byte)ev.Flags);
            output.Write((byte)ev.Channels);
            output.Write((ushort)0);
            output.Write(ev.MinDistance);
            output.Write(ev.MaxDistance);
            // Stored as frames, not samples: 96 stereo samples are written as 48, and the reader
            // multiplies by the channels again. CheckEvent has ensured that the division leaves no
            // remainder.
            output.Write(ev.Frames);
            var bytes = new byte[ev.Samples.Length * 2];
            for (var i = 0; i < ev.Samples.Length; i++)
                BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), ev.Samples[i]);
            output.Write(bytes);
        }
        // A 32-bit count, unlike the two above, so the index may exceed 65,535 entries.
        output.Write(_pathIndex.Count);
        foreach (var entry in _pathIndex)
        {
            WriteString(output, entry.Path);
            WriteString(output, entry.Bank);
        }
        output.Flush();
    }

    /// <summary>
    /// The prefix is the length in UTF-8 bytes, so 'é' counts as two. A longer text than 16 bits
    /// can describe throws, since a wrapped length would misalign everything after it.
    /// </summary>
    private static void WriteString(BinaryWriter output, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        output.Write(checked((ushort)bytes.Length));
        output.Write(bytes);
    }

    internal static bool IsValidBusPath(string path)
    {
        if (!path.StartsWith(kBusPrefix, StringComparison.Ordinal))
            return false;
        // Splitting the empty rest would give one empty segment, which the loop refuses, so the
        // master has to be accepted first.
        if (path == kBusPrefix)
            return true;
        foreach (var segment in path[kBusPrefix.Length..].Split('/'))
            if (segment.Length == 0 || segment.Trim() != segment)
                return false;
        return true;
    }

    /// <summary>
    /// Expects a valid path. In 'bus:/sfx' the last slash is at 4, inside the five-character
    /// prefix, so the parent is the master; in 'bus:/sfx/steps' it is at 8, which gives 'bus:/sfx'.
    /// </summary>
    internal static string ParentBus(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < kBusPrefix.Length ? kBusPrefix : path[..slash];
    }

    /// <summary>The bank an event path must live in: its first folder after "event:/" or "snapshot:/".</summary>
    internal static string? EventBankName(string path)
    {
        string rest;
        if (path.StartsWith(kEventPrefix, StringComparison.Ordinal))
            rest = path[kEventPrefix.Length..];
        else if (path.StartsWith(kSnapshotPrefix, StringComparison.Ordinal))
            rest = path[kSnapshotPrefix.Length..];
        else
            return null;
        // 'ui/click' gives 'ui'. 'click' has no folder, '/click' an empty one and 'ui/' no event
        // name, so those give null.
        var slash = rest.IndexOf('/');
        return slash <= 0 || slash == rest.Length - 1 ? null : rest[..slash];
    }

    /// <summary>Why an event cannot be in the named bank, or null when it can.</summary>
    internal static string? CheckEvent(BankEvent ev, string bank)
    {
        // A null from EventBankName equals no bank name, so malformed paths are refused here as
        // well.
        if (EventBankName(ev.Path) != bank)
            return $"event '{ev.Path}' must be named 'event:/{bank}/...' to live in bank '{bank}'";
        var isSnapshotPath = ev.Path.StartsWith(kSnapshotPrefix, StringComparison.Ordinal);
        // The prefix and the flag must agree both ways, so either one without the other is an
        // error.
        if (isSnapshotPath != ev.Flags.HasFlag(EventFlags.Snapshot))
            return $"event '{ev.Path}': only snapshots, and all of them, have 'snapshot:/' paths";
        if (!IsValidBusPath(ev.BusPath))
            return $"event '{ev.Path}': bad bus path '{ev.BusPath}'";
        if ((ev.Flags & ~(EventFlags.Loop | EventFlags.ThreeD | EventFlags.Snapshot)) != 0)
            return $"event '{ev.Path}': unknown flags {(byte)ev.Flags}";
        // The channel test short-circuits, so the remainder is never taken with zero channels.
        // Zero samples pass and make an event of no frames.
        if (ev.Channels is not (1 or 2) || ev.Samples.Length % ev.Channels != 0)
            return $"event '{ev.Path}': {ev.Samples.Length} samples do not make frames of {ev.Channels} channels";
        // NaN compares false with everything and would pass the last two tests, hence the
        // finiteness checks. A minimum above zero also lets Mixer.Spatialise divide by it.
        if (
            !float.IsFinite(ev.MinDistance)
            || !float.IsFinite(ev.MaxDistance)
            || ev.MinDistance <= 0
            || ev.MaxDistance < ev.MinDistance
        )
            return $"event '{ev.Path}': distances {ev.MinDistance}..{ev.MaxDistance} are not 0 < min <= max";
        return null;
    }
}
