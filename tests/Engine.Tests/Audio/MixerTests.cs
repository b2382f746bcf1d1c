/*
 * Checks the numbers that come out of the mixer: sums, bus gains, distance and panning, loop ends
 * and fades. Most tests play flat signals, so a sample equals the level times the gains, or ramps,
 * whose value tells which frame is playing. Output is interleaved stereo, so frame f has its left
 * sample at f * 2, and a frame count is doubled to index the mix. Gain changes on a bus glide over
 * kRampFrames and stopped voices fade out, so tests render past those stretches before expecting
 * exact values.
 */
using System.Numerics;
using Dustwell.Engine.Audio;
using Dustwell.Engine.Core;
using static Dustwell.Engine.Tests.Audio.AudioFixture;

namespace Dustwell.Engine.Tests.Audio;

public sealed class MixerTests
{
    [Fact]
    public void Two_voices_sum_on_both_sides()
    {
        using var system = NewSystem(Flat("event:/t/a", 0.25f, 4800), Flat("event:/t/b", 0.125f, 4800));
        Play(system, "event:/t/a");
        Play(system, "event:/t/b");

        var mix = Render(system, 256);

        Assert.All(mix, s => Assert.Equal(0.375f, s, 1e-6f));
    }

    [Fact]
    public void Mix_is_clamped_to_full_scale()
    {
        using var system = NewSystem(Flat("event:/t/a", 0.75f, 4800), Flat("event:/t/b", 0.75f, 4800));
        Play(system, "event:/t/a");
        Play(system, "event:/t/b");

        // The levels add up to about 1.5, which must be cut to exactly 1.
        Assert.All(Render(system, 64), s => Assert.Equal(1f, s));
    }

    /// <summary>
    /// The expected levels start from a voice at 0.25 on the UI bus: half volume gives 0.125, and a
    /// volume of 3 counts as 1 and leaves 0.25. Master settings act in the same way, while muting a
    /// sibling bus changes nothing.
    /// </summary>
    public static TheoryData<string, string, Action<Bus>, float> BusCases =>
        new()
        {
            { "volume", kTestBus, bus => bus.Volume = 0.5f, 0.125f },
            { "volume above 1 is clamped", kTestBus, bus => bus.Volume = 3f, 0.25f },
            { "mute", kTestBus, bus => bus.Muted = true, 0f },
            { "master volume", AudioSystem.kMasterBusPath, bus => bus.Volume = 0.5f, 0.125f },
            { "master mute", AudioSystem.kMasterBusPath, bus => bus.Muted = true, 0f },
            { "another bus", "bus:/BGM", bus => bus.Muted = true, 0.25f },
        };

    [Theory]
    [MemberData(nameof(BusCases))]
    public void Bus_settings_scale_what_plays_below_them(
        string name,
        string busPath,
        Action<Bus> change,
        float expected
    )
    {
        using var system = NewSystem(Flat("event:/t/a", 0.25f, 48000));
        Assert.Equal(AudioResult.Ok, system.GetBus(busPath, out var bus));
        Play(system, "event:/t/a");
        // Starts the voice at the old setting, so that the change below happens in the middle of a
        // sound.
        Render(system, 512);

        change(bus);
        var mix = Render(system, 1024);

        // The first kRampFrames frames glide from the old gain to the new one and are skipped; the
        // factor 2 turns frames into interleaved samples.
        Assert.True(mix[(Mixer.kRampFrames * 2)..].All(s => MathF.Abs(s - expected) < 1e-6f), name);
    }

    [Fact]
    public void A_volume_change_glides_instead_of_jumping()
    {
        using var system = NewSystem(Flat("event:/t/a", 0.25f, 48000));
        system.GetBus(kTestBus, out var bus);
        Play(system, "event:/t/a");
        Render(system, 512);

        bus.Volume = 0f;
        var mix = Render(system, 512);

        var left = Enumerable.Range(0, 512).Select(f => mix[f * 2]).ToArray();
        // The level must never rise, and no step may reach 0.0025. A fall of 0.25 thus has to
        // spread over more than 100 frames, yet it must be complete by frame kRampFrames - 1.
        for (var f = 1; f < left.Length; f++)
            Assert.True(left[f] <= left[f - 1] && left[f - 1] - left[f] < 0.25f / 100f, $"frame {f} jumps");
        Assert.Equal(0f, left[Mixer.kRampFrames - 1], 1e-6f);
    }

    [Fact]
    public void Volume_and_mute_pass_down_the_bus_tree()
    {
        // Built by hand, since NewSystem's master bank has no nested bus. The parent is listed
        // before its child because the writer refuses a bus whose parent is absent.
        using var system = AudioSystem.Create(new AudioSystemOptions { Output = AudioOutputMode.Manual });
        system.LoadBank(MasterBank("bus:/UI", "bus:/UI/Clicks"), out _);
        system.LoadBank(Bank("t", Flat("event:/t/a", 0.25f, 48000, bus: "bus:/UI/Clicks")), out _);
        system.GetBus(AudioSystem.kMasterBusPath, out var master);
        system.GetBus("bus:/UI", out var ui);
        master.Volume = 0.5f;
        ui.Volume = 0.5f;
        Play(system, "event:/t/a");

        // 0.25 * 0.5 * 0.5 = 0.0625, and from the very first frame: volumes set before the voice
        // starts are not glided to.
        Assert.All(Render(system, 64), s => Assert.Equal(0.0625f, s, 1e-6f));

        ui.Muted = true;
        Assert.All(Render(system, 512)[(Mixer.kRampFrames * 2)..], s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_paused_bus_holds_its_voices_where_they_are_and_a_muted_one_lets_them_run()
    {
        using var system = NewSystem(Ramp("event:/t/paused", 30000), Ramp("event:/t/muted", 30000));
        var paused = Play(system, "event:/t/paused");
        Render(system, 100);
        system.GetBus(kTestBus, out var bus);

        // Pausing silences the bus at once, without a glide, and keeps the voice at frame 100.
        // After 1000 silent frames the next sample is therefore still 100 / 32768, at full level.
        bus.Paused = true;
        Assert.All(Render(system, 1000), s => Assert.Equal(0f, s));
        Assert.Equal(PlaybackState.Playing, State(paused));
        bus.Paused = false;
        var resumed = Render(system, 1);
        Assert.Equal(100 / 32768f, resumed[0], 1e-6f);

        // Clears the first voice and its fading tail, so that the samples read below come from the
        // second ramp alone.
        paused.Stop(StopMode.Immediate);
        Render(system, 200);
        Play(system, "event:/t/muted");
        Render(system, 100);
        bus.Muted = true;
        Render(system, 1000);
        bus.Muted = false;
        // Unmuting glides back up, and the voice moves on during the glide too. Its position is
        // then 100 + 1000 + kRampFrames, well inside the 30000 frames of the event.
        Render(system, Mixer.kRampFrames);
        Assert.Equal((100 + 1000 + Mixer.kRampFrames) / 32768f, Render(system, 1)[0], 1e-6f);
    }

    /// <summary>
    /// A centred sound gives each side cos 45°, about 0.707, so that its power stays constant
    /// across the pan. Gain is the minimum distance over the distance: 1/2 at 2 and 1/4 at 4.
    /// Closer than the minimum it stays 1, and past the maximum of 100 it holds at 1/100, as the
    /// case at 500 shows. A sound straight to one side leaves the other silent.
    /// </summary>
    public static TheoryData<Vector3, float, float> PlacementCases()
    {
        var centre = MathF.Cos(MathF.PI / 4f);
        return new()
        {
            { new Vector3(0, 0, -0.5f), centre, centre },
            { new Vector3(0, 0, -1f), centre, centre },
            { new Vector3(0, 0, -2f), centre / 2f, centre / 2f },
            { new Vector3(0, 0, 4f), centre / 4f, centre / 4f },
            { new Vector3(5, 0, 0), 0f, 0.2f },
            { new Vector3(-5, 0, 0), 0.2f, 0f },
            { new Vector3(0, 0, -500f), centre / 100f, centre / 100f },
        };
    }

    [Theory]
    [MemberData(nameof(PlacementCases))]
    public void A_3D_sound_falls_off_with_distance_and_pans_to_its_side(Vector3 at, float left, float right)
    {
        using var system = NewSystem(
            Flat("event:/t/a", 0.25f, 48000, EventFlags.ThreeD, minDistance: 1f, maxDistance: 100f)
        );
        var instance = Play(system, "event:/t/a");
        instance.Set3DAttributes(Attributes3D.At(at));

        var mix = Render(system, 64);

        Assert.Equal(0.25f * left, mix[0], 1e-5f);
        Assert.Equal(0.25f * right, mix[1], 1e-5f);
    }

    [Fact]
    public void Panning_follows_where_the_listener_faces()
    {
        using var system = NewSystem(Flat("event:/t/a", 0.25f, 48000, EventFlags.ThreeD));
        var instance = Play(system, "event:/t/a");
        // Facing +X in the engine's left-handed frame, +Z is on the listener's left.
        instance.Set3DAttributes(Attributes3D.At(new Vector3(0, 0, 5)));
        system.Listener = new Attributes3D(Vector3.Zero, Vector3.UnitX, Vector3.UnitY);

        var mix = Render(system, 64);

        // At distance 5 the gain is 1/5, and the sound lies fully to the left, so 0.25 * 0.2 =
        // 0.05 there and nothing on the right.
        Assert.Equal(0.25f * 0.2f, mix[0], 1e-5f);
        Assert.Equal(0f, mix[1], 1e-5f);
    }

    [Fact]
    public void A_loop_wraps_without_a_gap_and_a_one_shot_ends_on_its_last_frame()
    {
        using var system = NewSystem(Ramp("event:/t/loop", 100, EventFlags.Loop), Ramp("event:/t/once", 100));
        var loop = Play(system, "event:/t/loop");

        var mix = Render(system, 250);
        // Scaling by 32768 turns samples back into frame numbers: 0 to 99 twice, then 0 to 49. A
        // gap or a repeated frame at the wrap would break the sequence.
        var left = Enumerable.Range(0, 250).Select(f => mix[f * 2] * 32768f).ToArray();
        Assert.Equal(Enumerable.Range(0, 250).Select(f => (float)(f % 100)), left);

        loop.Stop(StopMode.Immediate);
        Render(system, Mixer.kDeclickFrames);
        var once = Play(system, "event:/t/once");
        // After 99 of its 100 frames the event still plays; mixing the hundredth stops it at once,
        // not a call later.
        Render(system, 99);
        Assert.Equal(PlaybackState.Playing, State(once));
        Render(system, 1);
        Assert.Equal(PlaybackState.Stopped, State(once));
        Assert.All(Render(system, 10), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Stops_end_without_a_click()
    {
        using var system = NewSystem(Flat("event:/t/a", 0.5f, 96000, EventFlags.Loop));
        var immediate = Play(system, "event:/t/a");
        Render(system, 100);

        immediate.Stop(StopMode.Immediate);
        // An immediate stop reports Stopped straight away, although the voice still sounds for
        // kDeclickFrames while it fades.
        Assert.Equal(PlaybackState.Stopped, State(immediate));
        var tail = Render(system, Mixer.kDeclickFrames + 10);
        // Steps sees only differences within one buffer. This line covers the join with the buffer
        // before, where the level was 0.5.
        Assert.InRange(tail[0], 0.45f, 0.5f);
        // An even fade from 0.5 over kDeclickFrames takes 0.5 / kDeclickFrames a frame; the extra
        // one percent allows for rounding.
        Assert.True(Steps(tail).Max() < 0.5f / Mixer.kDeclickFrames * 1.01f);
        Assert.Equal(0f, tail[^1]);

        var fading = Play(system, "event:/t/a");
        Render(system, 100);
        fading.Stop(StopMode.AllowFadeOut);
        // A stop with fade-out stays in Stopping until the mixer has played the whole fade, and
        // only then becomes Stopped.
        Assert.Equal(PlaybackState.Stopping, State(fading));
        var fade = Render(system, Mixer.kFadeOutFrames + 10);
        Assert.True(Steps(fade).Max() < 0.5f / Mixer.kFadeOutFrames * 1.01f);
        Assert.Equal(PlaybackState.Stopped, State(fading));
        Assert.Equal(0f, fade[^1]);
    }

    [Fact]
    public void Mixing_and_updating_allocate_nothing_once_warm()
    {
        var clock = new ManualClock();
        using var system = AudioSystem.Create(new AudioSystemOptions { Output = AudioOutputMode.Null, Clock = clock });
        system.LoadBank(MasterBank(), out _);
        system.LoadBank(
            Bank(
                "t",
                Flat("event:/t/loop", 0.1f, 4800, EventFlags.Loop),
                Flat("event:/t/3d", 0.1f, 480, EventFlags.ThreeD)
            ),
            out _
        );
        Play(system, "event:/t/loop");
        // One game frame with a fire-and-forget shot. Its 480 frames last 10 ms, less than the 16
        // ms step, so shots end as fast as they are made and do not pile up.
        void Frame()
        {
            clock.Advance(0.016);
            system.CreateInstance("event:/t/3d", out var shot);
            shot.Set3DAttributes(Attributes3D.At(new Vector3(3, 0, -2)));
            shot.Start();
            shot.Release();
            system.Update();
        }
        // The first 200 frames let buffers and pools grow to their working size. Only the next 200
        // are measured, and the counter covers the calling thread alone.
        for (var i = 0; i < 200; i++)
            Frame();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
            Frame();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Yields the change of the left channel from frame to frame, one value fewer than there are
    /// frames. The right channel is not looked at.
    /// </summary>
    private static IEnumerable<float> Steps(float[] stereo)
    {
        for (var f = 1; f < stereo.Length / 2; f++)
            yield return MathF.Abs(stereo[f * 2] - stereo[(f - 1) * 2]);
    }
}
