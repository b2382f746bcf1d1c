/*
 * Packs the repository's real sound sources and checks the result, so a change to the content can
 * fail these tests without any change to code. The pack is made once, on first use, and shared by
 * the tests that read it. They look at the bank list and event paths, then at measured levels and
 * lengths, and finally load the banks into a system driven by a manual clock. The settings parser
 * is tested apart, on small texts that need no content.
 */
using Dustwell.Engine.Audio;
using Dustwell.Engine.Core;

namespace Dustwell.Engine.Tests.Audio;

/// <summary>The game's own sounds: they pack, load, play on the buses the game binds, and sit at sane levels.</summary>
public sealed class ContentTests
{
    /// <summary>
    /// Packing reads the whole sound folder, so it is put off until a test asks for it and done
    /// once. The tests only read the shared result.
    /// </summary>
    private static readonly Lazy<AudioPack> s_pack = new(() => AudioPacker.Pack(ContentFolder()));

    [Fact]
    public void The_sources_pack_into_a_master_pair_and_one_bank_a_folder()
    {
        var pack = s_pack.Value;

        Assert.Equal("Audio", pack.Settings.BankFolder);
        Assert.Equal(["Master"], pack.Settings.MasterBanks);
        Assert.Equal(BankImportMode.AssetPackages, pack.Settings.ImportMode);
        // The master pair, then one bank for each folder of sounds, by name.
        var folders = Directory
            .EnumerateDirectories(ContentFolder())
            .Select(d => Path.GetFileName(d) + ".bytes")
            .Order(StringComparer.Ordinal);
        // The order matters: the master pair comes first and the folder banks follow in ordinal
        // order, so the folders on disk are sorted the same way before comparing. A new sound
        // folder needs no change here.
        Assert.Equal(["Master.bytes", "Master.strings.bytes", .. folders], pack.Banks.Select(b => b.FileName));
        Assert.Contains("ui.bytes", pack.Banks.Select(b => b.FileName));
        foreach (
            var path in new[]
            {
                "ui/ui_click",
                "ui/ui_cloud_gather",
                "ui/ui_cloud_break",
                "ui/ui_award_show",
                "building/building_go_out",
                "music/bgm_town",
                "ambient/ambient_bird",
                "ambient/ambient_dog",
                "ambient/ambient_frog",
            }
        )
            Assert.Contains("event:/" + path, pack.Sounds.Keys);
    }

    /// <summary>
    /// The peak range leaves headroom below full scale, and the rms floor catches a sound that has
    /// one loud spike but is otherwise almost silent. Loops may last up to 60 s and one-shots up to
    /// 3 s; the playing test below depends on that second limit.
    /// </summary>
    [Fact]
    public void Every_sound_is_audible_and_unclipped()
    {
        foreach (var (path, sound) in s_pack.Value.Sounds)
        {
            Assert.InRange(sound.Peak, 0.3f, 0.9f);
            Assert.True(sound.Rms > 0.02f, $"{path} is nearly silent: rms {sound.Rms}");
            Assert.True(sound.Seconds < (sound.Loop ? 60 : 3), $"{path} lasts {sound.Seconds} s");
        }
        Assert.True(s_pack.Value.Sounds["event:/music/bgm_town"].Loop);
        Assert.False(s_pack.Value.Sounds["event:/ui/ui_click"].Loop);
        Assert.True(s_pack.Value.Sounds["event:/ui/ui_click"].Seconds < 0.2);
    }

    [Fact]
    public void The_packed_banks_load_and_play_on_the_buses_the_game_binds()
    {
        var clock = new ManualClock();
        using var system = AudioSystem.Create(new AudioSystemOptions { Output = AudioOutputMode.Null, Clock = clock });
        foreach (var bank in s_pack.Value.Banks)
            system.LoadBank(bank.Bytes, out _);
        foreach (var bus in new[] { "bus:/BGM", "bus:/Ani", "bus:/Buildings", "bus:/UI", "bus:/" })
            Assert.Equal(AudioResult.Ok, system.GetBus(bus, out _));
        Assert.Equal("ui", system.IndexedBankOf("event:/ui/ui_click"));

        // ToList matters: Select is lazy, and without it the instances would not be created and
        // started until the loop below, after the clock had moved.
        var instances = s_pack
            .Value.Sounds.Keys.Select(path =>
            {
                Assert.Equal(AudioResult.Ok, system.CreateInstance(path, out var instance));
                instance.Start();
                return (path, instance);
            })
            .ToList();
        // Five seconds is more than the three allowed to a one-shot, so after this single update
        // one-shots must have stopped while loops still play.
        clock.Advance(5);
        system.Update();

        foreach (var (path, instance) in instances)
        {
            instance.GetDescription(out var description);
            instance.GetPlaybackState(out var state);
            Assert.Equal(description.IsOneShot ? PlaybackState.Stopped : PlaybackState.Playing, state);
        }
    }

    /// <summary>
    /// The line is the one to be shown to whoever edits the settings. A missing key has no line of
    /// its own and is reported just after the text: the second case has one line of text and
    /// expects 2. In the last case master_banks is missing too, but the unknown key is reported
    /// first.
    /// </summary>
    [Theory]
    [InlineData("bank_folder: Audio\nmaster_banks: Master\nimport_mode: by_post\n", 3, "import_mode")]
    [InlineData("master_banks: Master\n", 2, "bank_folder is missing")]
    [InlineData("bank_folder: ../secrets\nmaster_banks: Master\n", 1, "bad bank folder")]
    [InlineData("bank_folder: Audio\nmaster_banks: Ma/ster\n", 2, "bad bank name")]
    [InlineData("bank_folder: Audio\nvolume: 3\n", 2, "unknown key")]
    public void Faulty_settings_name_the_line(string text, int line, string reason)
    {
        var error = Assert.Throws<AudioSourceException>(() => AudioSettings.Parse(text, "settings.txt"));

        Assert.Equal(line, error.Line);
        Assert.Contains(reason, error.Reason);
    }

    private static string ContentFolder()
    {
        // Climbs from the test binaries to the folder that holds the solution, so the tests do not
        // depend on the working directory or the depth of the build output. If no parent holds it,
        // the loop ends on null and the method throws.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Dustwell.sln")))
                return Path.Combine(dir.FullName, "content", "audio", "sounds");
        throw new DirectoryNotFoundException("no Dustwell.sln above " + AppContext.BaseDirectory);
    }
}
