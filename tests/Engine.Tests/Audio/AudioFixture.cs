using Dustwell.Engine.Audio;

namespace Dustwell.Engine.Tests.Audio;

/// <summary>Small banks of flat or stepped signals whose mix can be told exactly, and a system pulled by hand.</summary>
internal static class AudioFixture
{
    public const string kTestBus = "bus:/UI";

    public static byte[] MasterBank(params string[] buses)
    {
        var writer = new BankWriter("Master");
        foreach (var bus in buses.Length == 0 ? ["bus:/BGM", "bus:/Ani", "bus:/Buildings", "bus:/UI"] : buses)
            writer.AddBus(bus);
        return writer.ToArray();
    }

    /// <summary>A mono event holding one level throughout.</summary>
    public static BankEvent Flat(
        string path,
        float level,
        int frames,
        EventFlags flags = EventFlags.None,
        string bus = kTestBus,
        float minDistance = 1f,
        float maxDistance = 100f
    ) =>
        new(
            path,
            bus,
            flags,
            minDistance,
            maxDistance,
            1,
            BankEvent.Quantise(Enumerable.Repeat(level, frames).ToArray())
        );

    /// <summary>A mono event whose sample i is i/32768, so that a frame tells where the voice is in it.</summary>
    public static BankEvent Ramp(string path, int frames, EventFlags flags = EventFlags.None) =>
        new(path, kTestBus, flags, 1f, 100f, 1, [.. Enumerable.Range(0, frames).Select(i => (short)i)]);

    public static byte[] Bank(string name, params BankEvent[] events)
    {
        var writer = new BankWriter(name);
        foreach (var ev in events)
            writer.AddEvent(ev);
        return writer.ToArray();
    }

    /// <summary>A manual system with the master bank and the given bank loaded.</summary>
    public static AudioSystem NewSystem(params BankEvent[] events)
    {
        var system = AudioSystem.Create(new AudioSystemOptions { Output = AudioOutputMode.Manual });
        system.LoadBank(MasterBank(), out _);
        if (events.Length > 0)
            system.LoadBank(Bank(BankOf(events[0].Path), events), out _);
        return system;
    }

    public static EventInstance Play(AudioSystem system, string path)
    {
        Assert.Equal(AudioResult.Ok, system.CreateInstance(path, out var instance));
        Assert.Equal(AudioResult.Ok, instance.Start());
        return instance;
    }

    public static float[] Render(AudioSystem system, int frames)
    {
        var output = new float[frames * 2];
        system.Render(output);
        return output;
    }

    public static PlaybackState State(EventInstance instance)
    {
        Assert.Equal(AudioResult.Ok, instance.GetPlaybackState(out var state));
        return state;
    }

    private static string BankOf(string path) => path.Split('/')[1];
}
