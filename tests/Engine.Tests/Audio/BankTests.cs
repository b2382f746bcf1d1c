/*
 * Checks the bank format from both ends and what loading a bank does to a running system.
 * BankWriter output goes through BankReader or AudioSystem.LoadBank, either intact or with chosen
 * bytes damaged by the patch helpers at the bottom, which rely on the binary layout. The load
 * tests follow one rule: a bank is counted by name, and its last unload invalidates the handles
 * made from it. Systems here are pulled by hand, so sound advances only when Render is called.
 */
using Dustwell.Engine.Audio;
using static Dustwell.Engine.Tests.Audio.AudioFixture;

namespace Dustwell.Engine.Tests.Audio;

public sealed class BankTests
{
    [Fact]
    public void A_bank_reads_back_as_written()
    {
        // Six samples in two channels make the three frames asserted below. The values include
        // both ends of the 16-bit range, so a lost sign or swapped bytes would show.
        var stereo = new BankEvent(
            "event:/ui/sub/wide",
            "bus:/UI",
            EventFlags.Loop | EventFlags.ThreeD,
            2f,
            30f,
            2,
            [1, -1, 32767, -32768, 0, 5]
        );
        var snapshot = new BankEvent("snapshot:/ui/duck", "bus:/", EventFlags.Snapshot, 1f, 1f, 1, []);
        var bytes = new BankWriter("ui")
            .AddBus("bus:/UI")
            .AddBus("bus:/UI/Clicks")
            .AddEvent(stereo)
            .AddEvent(snapshot)
            .AddPathIndex("event:/ui/sub/wide", "ui")
            .ToArray();

        var bank = BankReader.Read(bytes);

        Assert.Equal("ui", bank.Name);
        Assert.Equal(["bus:/UI", "bus:/UI/Clicks"], bank.Buses);
        Assert.Equal(2, bank.Events.Count);
        // An array inside a record compares by reference, so the samples are blanked on both sides
        // here and compared element by element on the next line.
        Assert.Equal(stereo with { Samples = [] }, bank.Events[0] with { Samples = [] });
        Assert.Equal(stereo.Samples, bank.Events[0].Samples);
        Assert.Equal(3, bank.Events[0].Frames);
        Assert.Equal(snapshot with { Samples = [] }, bank.Events[1] with { Samples = [] });
        Assert.Equal([new BankPathEntry("event:/ui/sub/wide", "ui")], bank.PathIndex);
        Assert.Equal("ui", BankReader.ReadName(bytes));
    }

    /// <summary>
    /// The scale is 32767: 0.5 gives 16383.5 and rounds to 16384, and -1 gives -32767. The value
    /// -32768 is reached only by clamping, as -1.5 shows.
    /// </summary>
    [Fact]
    public void Quantising_rounds_and_clamps()
    {
        Assert.Equal([0, 16384, 32767, -32768, 32767, -32767], BankEvent.Quantise([0f, 0.5f, 1f, -1.5f, 7f, -1f]));
    }

    /// <summary>
    /// Each row turns a valid bank into a broken one. The fixed offsets follow the layout: the
    /// version at 4, the sample rate at 8, a two-byte name length at 12 and the name itself from
    /// 14, where 0xFF can never be part of valid UTF-8. The frame count of 0x7FFFFFFF is the
    /// largest int, so its size in bytes no longer fits one. The name in each row serves only to
    /// tell the cases apart when one fails.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Corruptions =>
        new()
        {
            { "empty", _ => [] },
            { "bad magic", b => [.. "NOPE"u8, .. b[4..]] },
            { "other version", b => Patch(b, 4, 9) },
            { "other sample rate", b => Patch(b, 8, 0x44) },
            { "cut in the header", b => b[..10] },
            { "cut in the samples", b => b[..^30] },
            { "bytes after the end", b => [.. b, 0] },
            { "sample count beyond the data", b => PatchFrames(b, 0x7FFFFFFF) },
            { "three channels", b => PatchChannels(b, 3) },
            { "bad UTF-8 in the name", b => Patch(b, 14, 0xFF) },
        };

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void A_malformed_bank_is_refused_with_a_reason(string name, Func<byte[], byte[]> corrupt)
    {
        var bytes = corrupt(Bank("ui", Flat("event:/ui/a", 0.5f, 40)));

        var error = Assert.Throws<InvalidDataException>(() => BankReader.Read(bytes));
        Assert.False(string.IsNullOrEmpty(error.Message), name);

        using var system = AudioSystem.Create(new AudioSystemOptions { Output = AudioOutputMode.Manual });
        // Loading must fail the same way as reading and leave no trace: the count for the name
        // stays 0, so a refused bank never needs an unload.
        Assert.Throws<InvalidDataException>(() => system.LoadBank(bytes, out _));
        Assert.Equal(0, system.BankLoadCount("ui"));
    }

    /// <summary>
    /// The refusals in order: a path in another bank's folder, a path with no name below the
    /// folder, a snapshot path without the snapshot flag, a bus without its "bus:/" prefix, a
    /// minimum distance of zero, a child bus whose parent was not added, and a bank name with a
    /// slash. The valid event is then accepted although its path was refused twice before, so a
    /// failed add does not reserve the path. Only the second valid add counts as a duplicate.
    /// </summary>
    [Fact]
    public void The_writer_refuses_events_that_cannot_live_in_its_bank()
    {
        var writer = new BankWriter("ui");
        Assert.Throws<ArgumentException>(() => writer.AddEvent(Flat("event:/music/theme", 0.1f, 4)));
        Assert.Throws<ArgumentException>(() => writer.AddEvent(Flat("event:/ui", 0.1f, 4)));
        Assert.Throws<ArgumentException>(() => writer.AddEvent(Flat("snapshot:/ui/a", 0.1f, 4)));
        Assert.Throws<ArgumentException>(() => writer.AddEvent(Flat("event:/ui/a", 0.1f, 4, bus: "UI")));
        Assert.Throws<ArgumentException>(() => writer.AddEvent(Flat("event:/ui/a", 0.1f, 4, minDistance: 0f)));
        Assert.Throws<ArgumentException>(() => writer.AddBus("bus:/UI/Clicks"));
        Assert.Throws<ArgumentException>(() => new BankWriter("a/b"));
        writer.AddEvent(Flat("event:/ui/a", 0.1f, 4));
        Assert.Throws<ArgumentException>(() => writer.AddEvent(Flat("event:/ui/a", 0.1f, 4)));
    }

    [Fact]
    public void Loads_are_counted_per_name_and_the_last_unload_stops_and_frees_what_plays()
    {
        using var system = NewSystem();
        var bytes = Bank("ui", Flat("event:/ui/a", 0.25f, 48000, EventFlags.Loop));

        system.LoadBank(bytes, out var name);
        system.LoadBank(bytes, out _);
        Assert.Equal("ui", name);
        Assert.Equal(2, system.BankLoadCount("ui"));
        var instance = Play(system, "event:/ui/a");
        system.GetEvent("event:/ui/a", out var description);

        // The first unload merely takes the count from 2 to 1, so the instance keeps playing at
        // its level of 0.25.
        Assert.Equal(AudioResult.Ok, system.UnloadBank("ui"));
        Assert.Equal(1, system.BankLoadCount("ui"));
        Assert.Equal(PlaybackState.Playing, State(instance));
        Assert.Equal(0.25f, Render(system, 8)[0], 1e-6f);

        // This unload reaches zero: the playing instance and the description both die, the event
        // can no longer be found, and one more unload reports that the bank is not loaded.
        Assert.Equal(AudioResult.Ok, system.UnloadBank("ui"));
        Assert.Equal(0, system.BankLoadCount("ui"));
        Assert.False(instance.IsValid);
        Assert.False(description.IsValid);
        Assert.Equal(AudioResult.EventNotFound, system.CreateInstance("event:/ui/a", out _));
        Assert.Equal(AudioResult.BankNotLoaded, system.UnloadBank("ui"));
        // A voice cut off by the unload still fades over kDeclickFrames. That tail has to be
        // rendered away before silence can be asserted.
        Render(system, Mixer.kDeclickFrames);
        Assert.All(Render(system, 64), s => Assert.Equal(0f, s));

        system.LoadBank(bytes, out _);
        Assert.Equal(1, system.BankLoadCount("ui"));
        Assert.Equal(AudioResult.Ok, system.CreateInstance("event:/ui/a", out _));
    }

    [Fact]
    public void A_bank_loaded_again_after_its_last_unload_plays_the_bytes_given_then()
    {
        using var system = NewSystem();
        var quiet = Bank("ui", Flat("event:/ui/a", 0.25f, 48000, EventFlags.Loop));
        var loud = Bank("ui", Flat("event:/ui/a", 0.5f, 48000, EventFlags.Loop));

        // The same bytes again come back as they were; other bytes under the same name are read anew.
        foreach (var (bytes, level) in new[] { (quiet, 0.25f), (quiet, 0.25f), (loud, 0.5f), (quiet, 0.25f) })
        {
            system.LoadBank(bytes, out _);
            system.GetEvent("event:/ui/a", out var description);
            Assert.True(description.IsValid);
            var instance = Play(system, "event:/ui/a");
            Assert.Equal(level, Render(system, 8)[0], 1e-6f);
            Assert.Equal(AudioResult.Ok, system.UnloadBank("ui"));
            Assert.False(instance.IsValid);
            Assert.False(description.IsValid);
            // Lets the tail of the voice just cut run out. Otherwise it would add to the first
            // sample of the next round and spoil the exact level check.
            Render(system, Mixer.kDeclickFrames);
        }
    }

    [Fact]
    public void Descriptions_tell_how_an_event_plays()
    {
        using var system = NewSystem(
            Flat("event:/t/once", 0.1f, 4800),
            Flat("event:/t/loop3d", 0.1f, 480, EventFlags.Loop | EventFlags.ThreeD, minDistance: 2f, maxDistance: 9f)
        );
        // A bank of its own is needed because NewSystem puts its events into one bank named after
        // the first event's folder, and the writer refuses a path from another folder.
        system.LoadBank(
            Bank(
                "s",
                new BankEvent("snapshot:/s/quiet", kTestBus, EventFlags.Snapshot | EventFlags.Loop, 1f, 1f, 1, [])
            ),
            out _
        );

        system.GetEvent("event:/t/once", out var once);
        Assert.True(once.IsOneShot);
        Assert.False(once.Is3D);
        Assert.False(once.IsSnapshot);
        // 4800 frames at 48000 a second last 0.1 s.
        Assert.Equal(0.1, once.Length, 6);
        Assert.Equal(kTestBus, once.BusPath);

        var instance = Play(system, "event:/t/loop3d");
        Assert.Equal(AudioResult.Ok, instance.GetDescription(out var loop));
        Assert.Equal("event:/t/loop3d", loop.Path);
        Assert.False(loop.IsOneShot);
        Assert.True(loop.Is3D);
        Assert.Equal((2f, 9f), (loop.MinDistance, loop.MaxDistance));

        system.GetEvent("snapshot:/s/quiet", out var snapshot);
        Assert.True(snapshot.IsSnapshot);
        // A failed lookup still fills the out argument, with a handle that is not valid. Reading a
        // property through it throws instead of returning an empty value.
        Assert.Equal(AudioResult.EventNotFound, system.GetEvent("event:/t/none", out var missing));
        Assert.False(missing.IsValid);
        Assert.Throws<InvalidOperationException>(() => missing.Path);
    }

    /// <summary>
    /// Loading does not check that the buses named by events exist. The missing bus shows up only
    /// when an instance is created, and then as a result code with an invalid handle, not as an
    /// exception.
    /// </summary>
    [Fact]
    public void An_event_whose_bus_is_not_loaded_cannot_be_created()
    {
        using var system = NewSystem();
        system.LoadBank(Bank("lost", Flat("event:/lost/a", 0.1f, 10, bus: "bus:/Nowhere")), out _);

        Assert.Equal(AudioResult.BusNotFound, system.CreateInstance("event:/lost/a", out var lost));
        Assert.False(lost.IsValid);
        Assert.Equal(AudioResult.BusNotFound, system.GetBus("bus:/Nowhere", out var bus));
        Assert.False(bus.IsValid);
    }

    /// <summary>
    /// The index only maps a path to a bank name. The "ui" bank is not loaded here, yet the lookup
    /// answers; a path that was not indexed gives null.
    /// </summary>
    [Fact]
    public void The_strings_bank_tells_where_an_event_lives()
    {
        using var system = NewSystem();
        system.LoadBank(new BankWriter("Master.strings").AddPathIndex("event:/ui/ui_click", "ui").ToArray(), out _);

        Assert.Equal("ui", system.IndexedBankOf("event:/ui/ui_click"));
        Assert.Null(system.IndexedBankOf("event:/ui/other"));
    }

    /// <summary>
    /// Works on a copy, so the caller's bytes stay intact.
    /// </summary>
    private static byte[] Patch(byte[] bytes, int offset, byte value)
    {
        var copy = (byte[])bytes.Clone();
        copy[offset] = value;
        return copy;
    }

    /// <summary>Offset of the first event's channel byte in a bank named "ui" with no buses.</summary>
    private static int FirstEventFlagsOffset(byte[] bytes)
    {
        // Twelve header bytes, the two-byte name length, the two bytes of "ui" and four more bytes
        // lead to the first event at 20. Its path and bus follow, each behind a two-byte length.
        // For "event:/ui/a" on "bus:/UI" that is 20 + 2 + 11 = 33, then 33 + 2 + 7 = 42. A longer
        // bank name or any bus in the bank would shift these positions.
        var offset = 12 + 2 + 2 + 2 + 2;
        var pathLength = BitConverter.ToUInt16(bytes, offset);
        offset += 2 + pathLength;
        var busLength = BitConverter.ToUInt16(bytes, offset);
        return offset + 2 + busLength;
    }

    /// <summary>
    /// The channel count is the byte after the returned offset, so 43 in the bank used by the
    /// corruption cases.
    /// </summary>
    private static byte[] PatchChannels(byte[] bytes, byte channels) =>
        Patch(bytes, FirstEventFlagsOffset(bytes) + 1, channels);

    private static byte[] PatchFrames(byte[] bytes, int frames)
    {
        var copy = (byte[])bytes.Clone();
        // The frame count is a four-byte integer twelve bytes past the returned offset, at 54 in
        // that same bank.
        BitConverter.TryWriteBytes(copy.AsSpan(FirstEventFlagsOffset(bytes) + 12), frames);
        return copy;
    }
}
