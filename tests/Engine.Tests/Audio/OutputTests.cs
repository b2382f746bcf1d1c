/*
 * Checks how AudioSystem drives its mix in each output mode. With the null output, frames are
 * mixed inside Update, as many as the injected ManualClock has moved on, so these tests advance
 * the clock and then update. With a device, another thread pulls the frames, and Update is left to
 * deliver the callbacks. In both modes a direct call to Render is refused.
 */
using Dustwell.Engine.Audio;
using Dustwell.Engine.Core;
using static Dustwell.Engine.Tests.Audio.AudioFixture;

namespace Dustwell.Engine.Tests.Audio;

public sealed class OutputTests
{
    [Fact]
    public void The_null_output_mixes_as_far_as_the_clock_has_gone_at_each_update()
    {
        var clock = new ManualClock();
        using var system = AudioSystem.Create(new AudioSystemOptions { Output = AudioOutputMode.Null, Clock = clock });
        system.LoadBank(MasterBank(), out _);
        // Half a second of sound, which is 24000 frames: the asserts below put the sample rate at
        // 48000, as 0.25 s gives 12000.
        system.LoadBank(Bank("t", Flat("event:/t/half", 0.1f, AudioFormat.kSampleRate / 2)), out _);
        var instance = Play(system, "event:/t/half");
        var stopped = 0;
        instance.SetCallback((_, _) => stopped++);

        clock.Advance(0.25);
        // Moving the clock mixes nothing by itself; the frames appear only with the Update that
        // follows.
        Assert.Equal(0, system.RenderedFrames);
        system.Update();
        Assert.Equal(12000, system.RenderedFrames);
        Assert.Equal(PlaybackState.Playing, State(instance));

        // Stops 0.1 ms short of the end: 0.4999 s is about 23995 of the 24000 frames, so the stop
        // callback must not have run yet.
        clock.Advance(0.2499);
        system.Update();
        Assert.Equal(0, stopped);

        clock.Advance(0.0001);
        system.Update();
        Assert.Equal(24000, system.RenderedFrames);
        Assert.Equal(1, stopped);
        Assert.Throws<InvalidOperationException>(() => system.Render(new float[2]));
    }

    [Fact]
    public void The_null_output_catches_up_after_a_long_frame()
    {
        var clock = new ManualClock();
        using var system = AudioSystem.Create(new AudioSystemOptions { Output = AudioOutputMode.Null, Clock = clock });

        clock.Advance(10);
        system.Update();

        // A single Update mixes the whole 10 s, 480000 frames; a cap on the catch-up would fail
        // here.
        Assert.Equal(10 * AudioFormat.kSampleRate, system.RenderedFrames);
    }

    [Fact]
    public void Without_a_device_it_falls_back_to_the_null_output_and_says_why()
    {
        var clock = new ManualClock();
        using var system = AudioSystem.Create(
            new AudioSystemOptions { DeviceDriver = "no-such-driver", Clock = clock }
        );

        Assert.Equal(AudioOutputMode.Null, system.Output);
        Assert.Contains("no-such-driver", system.DeviceError);
        clock.Advance(1);
        system.Update();
        Assert.Equal(AudioFormat.kSampleRate, system.RenderedFrames);
    }

    [Fact]
    public void A_device_pulls_the_mix_on_its_own_thread()
    {
        using var system = AudioSystem.Create(new AudioSystemOptions { DeviceDriver = "dummy" });
        Assert.Equal(AudioOutputMode.Device, system.Output);
        Assert.Null(system.DeviceError);
        system.LoadBank(MasterBank(), out _);
        system.LoadBank(Bank("t", Flat("event:/t/tick", 0.1f, 480)), out _);
        var instance = Play(system, "event:/t/tick");
        var stopped = false;
        instance.SetCallback((_, _) => stopped = true);

        // Update is not called while waiting, so only the device's own thread can bring the
        // instance to its end.
        var ended = SpinWait.SpinUntil(
            () => instance.GetPlaybackState(out var state) == AudioResult.Ok && state == PlaybackState.Stopped,
            TimeSpan.FromSeconds(20)
        );

        Assert.True(ended, $"only {system.RenderedFrames} frames were pulled");
        // The instance has already stopped, but its callback is held back until the next Update
        // and has run by the time that returns.
        Assert.False(stopped);
        system.Update();
        Assert.True(stopped);
        Assert.Throws<InvalidOperationException>(() => system.Render(new float[2]));
    }
}
