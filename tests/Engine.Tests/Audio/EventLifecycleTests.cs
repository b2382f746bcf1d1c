/*
 * Pins down how long an event handle stays usable and when its stopped callback runs. Mixing ends
 * a sound, but the callback waits for the next AudioSystem.Update and runs on the thread that
 * calls it. Releasing a playing instance only marks it to be freed after that callback, while
 * releasing a stopped one frees it at once. The tests therefore alternate Render, which moves the
 * sound on, with Update, which delivers callbacks and frees instances.
 */
using Dustwell.Engine.Audio;
using static Dustwell.Engine.Tests.Audio.AudioFixture;

namespace Dustwell.Engine.Tests.Audio;

public sealed class EventLifecycleTests
{
    [Fact]
    public async Task The_stopped_callback_waits_for_the_main_thread_update()
    {
        using var system = NewSystem(Flat("event:/t/once", 0.1f, 480));
        var instance = Play(system, "event:/t/once");
        var calls = new List<(EventCallbackType Type, EventInstance Instance, int Thread)>();
        instance.SetCallback((type, inst) => calls.Add((type, inst, Environment.CurrentManagedThreadId)));

        // Rendering on a pool thread stands for an audio thread. A thousand frames outlast the 480
        // of the event, so the state is already Stopped here although the callback has not run.
        await Task.Run(() => Render(system, 1000));
        Assert.Equal(PlaybackState.Stopped, State(instance));
        Assert.Empty(calls);

        system.Update();

        var call = Assert.Single(calls);
        Assert.Equal(EventCallbackType.Stopped, call.Type);
        Assert.Equal(instance, call.Instance);
        // No await lies between Update and this line, so the current thread is still the one that
        // called Update, even if the test resumed on another thread after the render.
        Assert.Equal(Environment.CurrentManagedThreadId, call.Thread);
        system.Update();
        Assert.Single(calls);
    }

    [Fact]
    public void A_released_one_shot_stays_usable_until_its_sound_has_ended_and_been_told()
    {
        using var system = NewSystem(Flat("event:/t/once", 0.1f, 480));
        var instance = Play(system, "event:/t/once");
        var validInCallback = false;
        instance.SetCallback(
            (type, inst) => validInCallback = inst.IsValid && inst.GetDescription(out _) == AudioResult.Ok
        );
        // The sound is still playing, so this release leaves the handle working: it can still be
        // placed and asked for its description until the end has been told.
        Assert.Equal(AudioResult.Ok, instance.Release());

        Render(system, 100);
        system.Update();
        Assert.True(instance.IsValid);
        Assert.Equal(AudioResult.Ok, instance.Set3DAttributes(Attributes3D.Origin));

        // The sound has run out by now, but the handle lives on until Update. The callback inside
        // that Update still sees it valid, and only afterwards is it freed.
        Render(system, 1000);
        Assert.True(instance.IsValid);
        system.Update();

        Assert.True(validInCallback);
        Assert.False(instance.IsValid);
        Assert.Equal(AudioResult.NotInitialized, instance.Start());
        Assert.Equal(AudioResult.NotInitialized, instance.GetDescription(out var description));
        Assert.False(description.IsValid);
    }

    [Fact]
    public void Stopping_and_releasing_frees_at_once_and_the_late_callback_sees_it_gone()
    {
        using var system = NewSystem(Flat("event:/t/loop", 0.1f, 480, EventFlags.Loop));
        var instance = Play(system, "event:/t/loop");
        var seen = new List<bool>();
        instance.SetCallback((_, inst) => seen.Add(inst.IsValid));
        Render(system, 100);

        // Once stopped, the instance has nothing left to wait for, so Release frees it right away.
        // The callback is still owed and comes with the next Update, carrying a handle that is no
        // longer valid; a callback must not count on reaching its instance.
        instance.Stop(StopMode.Immediate);
        instance.Release();

        Assert.False(instance.IsValid);
        system.Update();
        Assert.Equal([false], seen);
    }

    [Fact]
    public void A_callback_that_stops_and_releases_its_finished_instance_frees_it_once()
    {
        using var system = NewSystem(Flat("event:/t/once", 0.1f, 48));
        var releases = new List<AudioResult>();
        var instance = Play(system, "event:/t/once");
        instance.Release();
        instance.SetCallback(
            (_, inst) =>
            {
                // The instance was released earlier, so stopping it here succeeds and frees it,
                // and the release that follows finds a dead handle. The second Update below shows
                // that the callback is not called twice: the list would then hold four results.
                releases.Add(inst.Stop(StopMode.Immediate));
                releases.Add(inst.Release());
            }
        );

        Render(system, 100);
        system.Update();
        system.Update();

        Assert.Equal([AudioResult.Ok, AudioResult.NotInitialized], releases);
        Assert.False(instance.IsValid);
    }

    [Fact]
    public void Freed_slots_are_reused_without_reviving_old_handles()
    {
        using var system = NewSystem(Flat("event:/t/a", 0.1f, 48));
        system.CreateInstance("event:/t/a", out var first);
        // This instance was never started, so releasing it frees it at once and the next one can
        // take its place. The old handle must stay dead even so, or its owner could stop a sound
        // that belongs to someone else.
        first.Release();

        system.CreateInstance("event:/t/a", out var second);

        Assert.False(first.IsValid);
        Assert.True(second.IsValid);
        Assert.NotEqual(first, second);
        Assert.Equal(AudioResult.NotInitialized, first.Stop(StopMode.Immediate));
        // A default handle, as in a field never assigned, answers with a result code instead of
        // throwing.
        Assert.Equal(AudioResult.NotInitialized, default(EventInstance).Start());
        Assert.False(default(EventInstance).IsValid);
    }

    [Fact]
    public void An_instance_kept_by_its_owner_can_be_stopped_and_started_again()
    {
        using var system = NewSystem(Flat("event:/t/loop", 0.2f, 480, EventFlags.Loop));
        var instance = Play(system, "event:/t/loop");
        var stops = 0;
        instance.SetCallback((_, _) => stops++);

        Render(system, 100);
        instance.Stop(StopMode.Immediate);
        system.Update();
        Assert.True(instance.IsValid);
        Assert.Equal(PlaybackState.Stopped, State(instance));

        // The immediate stop leaves a short fading tail. Rendering it away first makes the next
        // sample the restarted voice alone, at 0.2. The tolerance of 1e-4 covers the rounding of
        // 0.2 to 16 bits, 6553 / 32768.
        Render(system, Mixer.kDeclickFrames);
        instance.Start();
        Assert.Equal(0.2f, Render(system, 4)[0], 1e-4f);
        // Stopping was told once, and starting again does not call back.
        Assert.Equal(1, stops);
        Assert.Equal(1, system.PlayingCount);
    }

    [Fact]
    public void A_3D_placement_must_be_finite()
    {
        using var system = NewSystem(Flat("event:/t/a", 0.1f, 48, EventFlags.ThreeD));
        var instance = Play(system, "event:/t/a");

        Assert.Throws<ArgumentException>(() => instance.Set3DAttributes(Attributes3D.At(new(float.NaN, 0, 0))));
        Assert.Throws<ArgumentException>(() =>
        {
            system.Listener = Attributes3D.At(new(0, float.PositiveInfinity, 0));
        });
        // Finite output shows that neither refused placement was kept, since a NaN position would
        // otherwise spread into the gains and the mix.
        Assert.All(Render(system, 16), s => Assert.True(float.IsFinite(s)));
    }

    [Fact]
    public void Nothing_stays_valid_once_the_system_is_disposed()
    {
        // Declared without using, because the disposal itself is under test. Afterwards handles
        // answer with invalid or NotInitialized, while a call on the system itself throws.
        var system = NewSystem(Flat("event:/t/a", 0.1f, 48, EventFlags.Loop));
        var instance = Play(system, "event:/t/a");
        system.GetEvent("event:/t/a", out var description);
        system.GetBus(kTestBus, out var bus);

        system.Dispose();

        Assert.False(instance.IsValid);
        Assert.False(description.IsValid);
        Assert.False(bus.IsValid);
        Assert.Equal(AudioResult.NotInitialized, instance.Stop(StopMode.Immediate));
        Assert.Throws<ObjectDisposedException>(system.Update);
    }
}
