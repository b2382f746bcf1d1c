/*
 * Exercises the audio manager, the audio component and the shipped audio content against a real
 * AudioSystem whose output the test pulls by hand. AudioRig is the shared fixture: it diverts the
 * client's byte loads into Pending, and the test delivers them in the order it wants, which makes
 * races between loads repeatable. A typical test calls Started, asks for a sound, lets its bank
 * arrive, and then looks at instance handles, bank load counts or rendered samples. Loads and
 * sounds advance by separate calls, so a sound can be caught before its bank comes, while it
 * plays, or after it has ended.
 */
using Dustwell.Engine.Audio;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Platform;
using Dustwell.Game.Tests.App;
using static Dustwell.Game.Platform.AudioManager;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Platform;

/// <summary>
/// A client after its first login with the engine's audio pulled by hand: banks built in memory, the audio table,
/// and a resource loader whose arrivals the test hands out one by one.
/// </summary>
public sealed class AudioRig : IDisposable
{
    /// <summary>
    /// Length of the click in sample frames. Tests advance the mix by 480 + 512 = 992 frames to be
    /// well past its end.
    /// </summary>
    public const int kClickFrames = 480;
    public const string kBanks = "Assets/Res/Audio/";

    public readonly AppWorld App = new();
    public readonly AudioSystem System = AudioSystem.Create(new AudioSystemOptions { Output = AudioOutputMode.Manual });
    /// <summary>
    /// Loads in the order they were asked for. Done passes the bytes to whoever asked; until a test
    /// calls it, the request stays open. Tests may reorder the list to change which load arrives
    /// first.
    /// </summary>
    public readonly List<(string Path, Action<byte[]> Done)> Pending = [];
    /// <summary>
    /// Bytes by full asset path. A load of a path that has no entry here throws when it is handed
    /// out.
    /// </summary>
    readonly Dictionary<string, byte[]> _assets = new(StringComparer.Ordinal);
    public IEnumerable<string> Assets => _assets.Keys;

    public AudioRig(bool shipped = false)
    {
        _ = App.Timers;
        AudioManager.hostSystem = System;
        // Takes the place of the resource loader: it notes the request and returns at once, so no
        // bytes arrive inside the play call itself.
        ClientServices.current.audioBytes = (path, done) => Pending.Add((path, done));
        if (shipped)
        {
            // The shipped variant reads the table from the repository and packs the sound folder
            // in memory, so it tests the present content and needs no built banks.
            var root = Repository();
            App.LoadTables(
                AppWorld.Table(
                    "Audio",
                    File.ReadAllLines(Path.Combine(root, "content", "platform", "tables", "Audio.tsv"))
                )
            );
            foreach (var bank in AudioPacker.Pack(Path.Combine(root, "content", "audio", "sounds")).Banks)
                _assets[kBanks + bank.FileName] = bank.Bytes;
            return;
        }
        // The first two lines give column names and types. In a path the first segment names the
        // bank and the rest the event: "music/music/bgm_town" is event:/music/bgm_town in
        // music.bytes.
        App.LoadTables(
            AppWorld.Table(
                "Audio",
                "id\tpath",
                "str\tstr",
                "ui_click\tui/ui/ui_click",
                "ui_award_show\tui/ui/ui_award_show",
                "bgm_town\tmusic/music/bgm_town",
                "bgm_battle\tmusic/music/bgm_battle",
                "building_go_out\tbuilding/building/building_go_out"
            )
        );
        // The master bank holds the buses and no events. The events below name their bus by path,
        // so a bus left out here would leave them without one.
        var master = new BankWriter("Master");
        foreach (var bus in new[] { "bus:/BGM", "bus:/Ani", "bus:/Buildings", "bus:/UI" })
            master.AddBus(bus);
        _assets[kBanks + "Master.bytes"] = master.ToArray();
        _assets[kBanks + "Master.strings.bytes"] = new BankWriter("Master.strings")
            .AddPathIndex("event:/ui/ui_click", "ui")
            .ToArray();
        // The award sound is a hundred times as long as the click, so it still plays when a test
        // has advanced past the click's end.
        _assets[kBanks + "ui.bytes"] = new BankWriter("ui")
            .AddEvent(Flat("event:/ui/ui_click", "bus:/UI", kClickFrames, EventFlags.None))
            .AddEvent(Flat("event:/ui/ui_award_show", "bus:/UI", 48_000, EventFlags.None))
            .ToArray();
        // Both pieces loop, so music stops because something stopped it, not because it ran out.
        _assets[kBanks + "music.bytes"] = new BankWriter("music")
            .AddEvent(Flat("event:/music/bgm_town", "bus:/BGM", 4800, EventFlags.Loop))
            .AddEvent(Flat("event:/music/bgm_battle", "bus:/BGM", 4800, EventFlags.Loop))
            .ToArray();
        _assets[kBanks + "building.bytes"] = new BankWriter("building")
            .AddEvent(Flat("event:/building/building_go_out", "bus:/Buildings", 4800, EventFlags.ThreeD))
            .ToArray();
    }

    /// <summary>
    /// Walks up from the test binaries to the folder that holds the solution file, and throws when
    /// it reaches the drive's root without finding it.
    /// </summary>
    internal static string Repository()
    {
        // The System field hides the namespace of that name inside this class, and AppContext is
        // an alias for the game's type, hence the global:: prefix.
        for (var dir = new DirectoryInfo(global::System.AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Dustwell.sln")))
                return dir.FullName;
        throw new DirectoryNotFoundException("no repository above the tests");
    }

    /// <summary>
    /// Each sample has the same level, 0.5, so the peak of any block of the mix shows the gain
    /// directly, whichever part of the sound it falls on.
    /// </summary>
    static BankEvent Flat(string path, string bus, int frames, EventFlags flags) =>
        new(path, bus, flags, 1f, 40f, 1, BankEvent.Quantise(Enumerable.Repeat(0.5f, frames).ToArray()));

    public AudioManager Audio => AudioManager.instance;

    /// <summary>A frame of the client, and the engine's audio step that the host runs after it.</summary>
    public void Frame()
    {
        App.Frame();
        System.Update();
    }

    /// <summary>Hands out the oldest load of that asset path (of any path when none is named).</summary>
    public void Arrive(string? path = null)
    {
        // FindIndex gives -1 for a path that is not waiting, and index 0 is out of range when the
        // list is empty; the assertion catches both and names the path.
        int i = path is null ? 0 : Pending.FindIndex(p => p.Path == path);
        Assert.True(i >= 0 && i < Pending.Count, $"no load of {path ?? "anything"} is waiting");
        var (asset, done) = Pending[i];
        // Taken off the list before its callback runs, because the callback may ask for another
        // load and so change the list.
        Pending.RemoveAt(i);
        done(_assets[asset]);
    }

    /// <summary>
    /// Checks the count anew after each arrival, so loads that a callback asks for are delivered as
    /// well.
    /// </summary>
    public void ArriveAll()
    {
        while (Pending.Count > 0)
            Arrive();
    }

    /// <summary>Initialised as after the first login: both master files have arrived.</summary>
    public AudioManager Started()
    {
        Audio.Init();
        ArriveAll();
        Assert.True(Audio.isInit);
        return Audio;
    }

    /// <summary>The peak level of the next block of the mix.</summary>
    public float Peak(int frames = 256)
    {
        // Two interleaved channels, so 256 frames fill 512 samples. Rendering moves the mix on, so
        // each call measures a later block.
        var block = new float[frames * 2];
        System.Render(block);
        return block.Max(Math.Abs);
    }

    /// <summary>
    /// Gives a readable text for a dead handle, so that a failed comparison shows what was found
    /// instead of throwing.
    /// </summary>
    public string PathOf(EventInstance instance) =>
        instance.GetDescription(out var d) == AudioResult.Ok ? d.Path : "(invalid)";

    public void Dispose()
    {
        // Clears the static slot before the system is disposed, so it does not go on pointing at a
        // disposed system.
        AudioManager.hostSystem = null;
        System.Dispose();
        App.Dispose();
    }
}

/// <summary>
/// Joins the "App" collection because the rig fills static slots, and xUnit does not run tests of
/// one collection in parallel. xUnit also creates the class anew for each test, so each starts with
/// a fresh rig.
/// </summary>
[Collection("App")]
public sealed class AudioManagerTests : IDisposable
{
    readonly AudioRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Plays_before_initialisation_are_dropped_and_audio_starts_when_both_master_files_have_come()
    {
        var audio = _rig.Audio;
        int delivered = 0;
        audio.Play2DAudio("ui_click", _ => delivered++);
        audio.PlayBGAudio("bgm_town");
        // Neither call asked for a bank, so an early play is dropped rather than queued.
        Assert.Empty(_rig.Pending);
        Assert.Equal(1f, audio.GetAudioVolume(AudioType.BGMusic));
        Assert.False(audio.GetAudioMute(AudioType.UI));

        audio.Init();
        Assert.Equal(
            [AudioRig.kBanks + "Master.strings.bytes", AudioRig.kBanks + "Master.bytes"],
            _rig.Pending.Select(p => p.Path)
        );
        // Delivers the oldest load, the strings file; Master.bytes is still to come.
        _rig.Arrive();
        Assert.False(audio.isInit);
        audio.Play2DAudio("ui_click", _ => delivered++);
        // The one load waiting is Master.bytes: the play made halfway through the start was
        // dropped too.
        Assert.Single(_rig.Pending);
        _rig.Arrive();
        Assert.True(audio.isInit);

        audio.Play2DAudio("ui_click", _ => delivered++);
        _rig.ArriveAll();
        // Of the three click requests just the one made after the start calls back. The music
        // count below shows that the early music request was not kept for later either.
        Assert.Equal(1, delivered);
        Assert.Equal(0, _rig.System.BankLoadCount("music"));
    }

    [Fact]
    public void The_towns_answer_to_a_completed_login_starts_the_audio_once()
    {
        var neighbours = new Dustwell.Game.Town.TownSessionNeighbours();
        neighbours.InitAudio();
        Assert.Equal(2, _rig.Pending.Count); // the master bank and its strings
        _rig.ArriveAll();
        Assert.True(_rig.Audio.isInit);
        neighbours.InitAudio(); // a relogin's login finish
        Assert.Empty(_rig.Pending);
        Assert.True(_rig.Audio.isInit);
    }

    [Fact]
    public void The_cameras_own_listener_carries_the_host_audio_until_the_audio_manager_starts_and_moves_it_itself()
    {
        var camera = _rig.App.MainCamera;
        var listener = camera.AddComponent<AudioListener>();
        // A static slot, hence the finally block: left set, it would carry this rig's system into
        // later tests.
        AudioListener.hostAudio = _rig.System;
        try
        {
            camera.Position = new System.Numerics.Vector3(3, 4, 5);
            _rig.Frame();
            Assert.Equal(camera.Position, _rig.System.Listener.Position);

            _rig.Audio.Init();
            // The start switches the component off, which leaves the manager as the one that moves
            // the listener.
            Assert.False(listener.Enabled);
            camera.Position = new System.Numerics.Vector3(-7, 1, 2);
            _rig.Frame();
            Assert.Equal(camera.Position, _rig.System.Listener.Position); // the manager's pump follows the camera
        }
        finally
        {
            AudioListener.hostAudio = null;
        }
    }

    [Fact]
    public void Stored_volumes_and_mutes_come_back_on_the_four_buses()
    {
        // Written before the start, as an earlier session would have left them. Battle, building
        // and UI sounds share the AudioVolume key, music has its own, and the System type has
        // none, so it reads 1.
        var stored = AppSettings.instance;
        stored.Set(AppSettings.SettingKey.MusicVolume, 0.5f);
        stored.Set(AppSettings.SettingKey.AudioVolume, 0.2f);
        stored.Set(AppSettings.SettingKey.MusicMute, 1);
        var audio = _rig.Started();

        Assert.Equal(0.5f, audio.GetAudioVolume(AudioType.BGMusic));
        foreach (var type in new[] { AudioType.Battle, AudioType.Building, AudioType.UI })
        {
            Assert.Equal(0.2f, audio.GetAudioVolume(type));
            Assert.False(audio.GetAudioMute(type));
        }
        Assert.True(audio.GetAudioMute(AudioType.BGMusic));
        Assert.Equal(1f, audio.GetAudioVolume(AudioType.System));
    }

    [Fact]
    public void Changing_a_sound_volume_stores_the_shared_key_and_the_master_bus_is_never_stored()
    {
        var audio = _rig.Started();
        audio.SetAudioVolume(AudioType.UI, 0.3f);
        audio.SetAudioMute(AudioType.Building, true);
        // The last two calls go to the System type, with values that would show if they were
        // stored: AudioVolume would become 0.25 instead of 0.3, and AudioMute would lose the 1
        // that the Building mute wrote.
        audio.SetAudioVolume(AudioType.System, 0.25f);
        audio.SetAudioMute(AudioType.System, false);

        // A second Prefs on the same file reads what was really written to disk, not what the
        // running settings hold in memory.
        var stored = new Prefs(AppContext.launch.prefs!.FilePath);
        Assert.Equal("0.3", stored.GetString("AudioVolume"));
        Assert.Equal("1", stored.GetString("AudioMute"));
        Assert.Equal(0.25f, audio.GetAudioVolume(AudioType.System));
        Assert.Equal(0.3f, AppSettings.instance.GetFloat(AppSettings.SettingKey.AudioVolume));
    }

    [Fact]
    public void Bus_volume_and_mute_are_heard_in_the_mix()
    {
        var audio = _rig.Started();
        audio.Play2DAudio("ui_award_show");
        _rig.ArriveAll();
        // Five blocks of 256 frames are rendered in this test, 1280 in all, so the 48,000-frame
        // sound lasts through each measurement.
        float full = _rig.Peak();
        audio.SetAudioVolume(AudioType.UI, 0.25f);
        _rig.Peak(); // the gain glides over 5 ms
        Assert.InRange(_rig.Peak() / full, 0.24f, 0.26f);
        audio.SetAudioMute(AudioType.UI, true);
        // This block is thrown away as well: the mute needs time to take effect before silence can
        // be measured.
        _rig.Peak();
        Assert.Equal(0f, _rig.Peak());
        // Guards the checks above: had the sound been inaudible from the start, the silence after
        // the mute would prove nothing.
        Assert.True(full > 0.1f);
    }

    [Fact]
    public void Of_two_quick_music_requests_the_latest_wins_whichever_bank_arrives_first()
    {
        var audio = _rig.Started();
        foreach (var reversed in new[] { false, true })
        {
            // Ends the music of the first round, so the second starts with nothing playing and no
            // load held.
            audio.ReleaseCurBgAudio();
            var started = new List<string>();
            audio.PlayBGAudio("bgm_town", i => started.Add(_rig.PathOf(i)));
            audio.PlayBGAudio("bgm_battle", i => started.Add(_rig.PathOf(i)));
            // Both pieces live in music.bytes, so the two waiting loads differ in their callbacks
            // alone. Reversing the list lets the later request be answered first.
            Assert.Equal(2, _rig.Pending.Count);
            if (reversed)
                _rig.Pending.Reverse();
            _rig.ArriveAll();

            Assert.Equal(["event:/music/bgm_battle"], started);
            Assert.Equal("event:/music/bgm_battle", _rig.PathOf(audio.bgAudio));
            Assert.Equal(1, _rig.System.PlayingCount);
            // One load, not two: the request that lost does not keep the bank loaded.
            Assert.Equal(1, _rig.System.BankLoadCount("music"));
        }
    }

    [Fact]
    public void A_new_music_stops_the_old_at_once_and_stopping_drops_a_request_still_loading()
    {
        var audio = _rig.Started();
        audio.PlayBGAudio("bgm_town");
        _rig.ArriveAll();
        var town = audio.bgAudio;
        Assert.True(town.IsValid);

        audio.PlayBGAudio("bgm_battle");
        // Checked before the new bank arrives: the old piece ends when the new one is asked for,
        // and its bank load is given back with it, leaving silence in between.
        Assert.False(town.IsValid);
        Assert.Equal(0, _rig.System.BankLoadCount("music"));
        _rig.ArriveAll();
        Assert.Equal("event:/music/bgm_battle", _rig.PathOf(audio.bgAudio));

        audio.PlayBGAudio("bgm_town");
        // The load is still waiting here. Its bytes arrive afterwards all the same, and must
        // neither start the music nor leave the bank loaded.
        audio.ReleaseCurBgAudio();
        _rig.ArriveAll();
        Assert.False(audio.bgAudio.IsValid);
        Assert.Equal(0, _rig.System.PlayingCount);
        Assert.Equal(0, _rig.System.BankLoadCount("music"));
    }

    [Fact]
    public void A_delayed_play_waits_for_the_timer_and_a_zero_delay_plays_in_the_same_call()
    {
        var audio = _rig.Started();
        audio.Play2DAudio(0f, "ui_click");
        // The load is asked for inside the call, with no frame run in between.
        Assert.Single(_rig.Pending);
        _rig.ArriveAll();
        // Once the click has ended its bank is unloaded, so the next play shows as a load asked for.
        _rig.System.Advance(AudioRig.kClickFrames + 512);
        _rig.Frame();

        audio.Play2DAudio(0.5f, "ui_click");
        _rig.App.Frame(0.25);
        Assert.Empty(_rig.Pending);
        _rig.App.Frame(0.25);
        // The two quarter-second frames add up to exactly the delay. This short one takes the
        // clock to 0.51 s, so the test does not depend on whether the timer fires on the boundary
        // or just after it.
        _rig.App.Frame(0.01);
        Assert.Single(_rig.Pending);
    }

    [Fact]
    public void A_one_shot_gives_its_bank_load_back_when_it_ends_and_a_released_sound_gives_it_back_once()
    {
        var audio = _rig.Started();
        EventInstance click = default;
        audio.Play2DAudio("ui_click", i => click = i);
        _rig.ArriveAll();
        Assert.Equal(1, _rig.System.BankLoadCount("ui"));
        // Goes 992 frames on, past the click's 480; the frame after it gives the client the chance
        // to notice the end and return the bank.
        _rig.System.Advance(AudioRig.kClickFrames + 512);
        _rig.Frame();
        Assert.Equal(0, _rig.System.BankLoadCount("ui"));
        // The click ended by itself, so its handle is stale: releasing it reports an error and
        // gives back nothing a second time.
        Assert.Equal(AudioResult.NotInitialized, audio.ReleaseAudio(ref click));

        EventInstance award = default;
        audio.Play2DAudio("ui_award_show", i => award = i);
        audio.Play2DAudio("ui_click");
        _rig.ArriveAll();
        // Each playing sound holds its own load of the shared bank. Releasing the award takes the
        // count to 1, and the click's end takes it to 0.
        Assert.Equal(2, _rig.System.BankLoadCount("ui"));
        Assert.Equal(AudioResult.Ok, audio.ReleaseAudio(ref award));
        Assert.False(award.IsValid);
        _rig.System.Advance(AudioRig.kClickFrames + 512);
        _rig.Frame();
        Assert.Equal(0, _rig.System.BankLoadCount("ui"));
    }

    [Fact]
    public void A_held_bank_plays_at_once_without_its_bytes_and_stays_loaded_until_it_is_given_back()
    {
        var audio = _rig.Started();
        audio.HoldBank("ui");
        audio.HoldBank("ui");
        _rig.ArriveAll();
        // Two holds of one bank count as a single load.
        Assert.Equal(1, _rig.System.BankLoadCount("ui"));

        EventInstance click = default;
        audio.Play2DAudio("ui_click", i => click = i);
        // No load waits and the handle is already set, so the callback ran inside the play call.
        Assert.Empty(_rig.Pending);
        Assert.True(click.IsValid);
        // One load for the hold and one for the playing click; when the click ends, the hold's
        // remains.
        Assert.Equal(2, _rig.System.BankLoadCount("ui"));
        _rig.System.Advance(AudioRig.kClickFrames + 512);
        _rig.Frame();
        Assert.Equal(1, _rig.System.BankLoadCount("ui"));

        // A single call gives back what both holds asked for. The next play has to request the
        // bytes again.
        audio.ReleaseHeldBanks();
        Assert.Equal(0, _rig.System.BankLoadCount("ui"));
        audio.Play2DAudio("ui_click");
        Assert.Single(_rig.Pending);
    }

    [Fact]
    public void A_3d_sound_at_an_object_takes_its_place_when_it_starts_and_stays_there()
    {
        var audio = _rig.Started();
        // The cart stands in three places: far left when the sound is asked for, far right when
        // its bank arrives, and right by the listener afterwards. What is heard tells which of
        // them the sound took.
        var cart = new Node(_rig.App.World, "cart") { Position = new(-30, 0, 0) };
        EventInstance sound = default;
        audio.Play3DFollowAudio("building_go_out", cart, i => sound = i);
        cart.Position = new(30, 0, 0);
        _rig.ArriveAll();
        cart.Position = new(0, 0, 1);
        Assert.True(audio.Is3DAudio(sound));
        Assert.False(audio.IsLoopAudio(sound));

        var block = new float[512];
        _rig.System.Render(block);
        // Samples alternate between the channels: even indices are left, odd ones right.
        float left = block.Where((_, i) => i % 2 == 0).Max(Math.Abs);
        float right = block.Where((_, i) => i % 2 == 1).Max(Math.Abs);
        Assert.True(right > left * 10, $"placed where the cart was at the start: left {left}, right {right}");
        // The upper bound rules out a sound that followed the cart to its last place, where the
        // one played below peaks above 0.3.
        Assert.InRange(right, 0.01f, 0.05f);

        audio.Play3DAudio("building_go_out", new(0, 0, 1));
        _rig.ArriveAll();
        Assert.True(_rig.Peak() > 0.3f);
    }

    [Fact]
    public void An_unknown_event_id_raises_to_the_caller()
    {
        var audio = _rig.Started();
        Assert.Throws<KeyNotFoundException>(() => audio.Play2DAudio("no_such_sound"));
        Assert.Throws<KeyNotFoundException>(() => audio.PlayBGAudio("no_such_music"));
    }

    [Fact]
    public void With_one_master_file_missing_audio_never_starts()
    {
        var audio = _rig.Audio;
        audio.Init();
        _rig.Arrive(AudioRig.kBanks + "Master.bytes");
        // A second start while one file is outstanding does not ask for the files again: the
        // strings file is still the one load waiting.
        audio.Init();
        Assert.Single(_rig.Pending);
        Assert.False(audio.isInit);
    }
}

/// <summary>
/// Uses the rig's shipped variant, so a failure here points to the content or its packing: a table
/// row, a bank or an event that does not match the others.
/// </summary>
[Collection("App")]
public sealed class ShippedAudioTests : IDisposable
{
    readonly AudioRig _rig = new(shipped: true);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Every_event_of_the_shipped_audio_table_plays_from_the_banks_the_content_packs()
    {
        Assert.Contains(AudioRig.kBanks + "Master.bytes", _rig.Assets);
        Assert.Contains(AudioRig.kBanks + "Master.strings.bytes", _rig.Assets);
        var audio = _rig.Started();
        // The day-night cycle's ambience included: a name the table lacks throws at the turn of the day.
        var ids = new[]
        {
            "ui_click",
            "ui_cloud_gather",
            "ui_cloud_break",
            "ui_award_show",
            "building_go_out",
            "ambient_bird",
            "ambient_dog",
            "ambient_frog",
        };
        foreach (var id in ids)
        {
            // Reset for each id, so a handle left from the previous sound cannot pass for this
            // one.
            EventInstance sound = default;
            audio.Play2DAudio(id, i => sound = i);
            _rig.ArriveAll();
            Assert.True(sound.IsValid, id);
        }
        audio.PlayBGAudio("bgm_town");
        _rig.ArriveAll();
        Assert.True(audio.bgAudio.IsValid);
        Assert.True(audio.IsLoopAudio(audio.bgAudio));
        Assert.True(_rig.Peak(4800) > 0.01f);
    }

    [Fact]
    public void Every_voice_line_the_hero_table_names_is_an_event_of_the_shipped_audio_table()
    {
        var root = AudioRig.Repository();
        // Skips the lines with column names and types, then maps each event id to its path. A
        // repeated id would throw here.
        var events = File.ReadAllLines(Path.Combine(root, "content", "platform", "tables", "Audio.tsv"))
            .Skip(2)
            .Select(l => l.Split('\t'))
            .ToDictionary(c => c[0], c => c[1]);
        var lines = File.ReadAllLines(Path.Combine(root, "content", "hero", "tables", "Hero.tsv"));
        // Finds the column by its heading, so the hero table's columns may be moved or added to.
        int column = Array.IndexOf(lines[0].Split('\t'), "voice");
        Assert.True(column >= 0, "the hero table has a voice column");
        // A cell may list several voices separated by commas, each checked by itself. Rows that
        // end before the column or leave it empty are passed over, as a hero may have no voice.
        var voices = lines
            .Skip(2)
            .Select(l => l.Split('\t'))
            .Where(c => c.Length > column && c[column].Length > 0)
            .SelectMany(c => c[column].Split(','))
            .ToList();
        // Without this, an empty list would let the loop below pass with nothing checked.
        Assert.NotEmpty(voices);
        // A voice the table lacks throws when a hero is picked in the formation.
        foreach (var id in voices)
            Assert.True(events.TryGetValue(id, out var path) && path == "hero/hero/" + id, id);
    }
}

[Collection("App")]
public sealed class AudioCompTests : IDisposable
{
    readonly AudioRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Fills in the component while its node is inactive, because a Show sound is triggered by
    /// activation: the play type and event id have to be in place before the node is switched on.
    /// </summary>
    AudioComp Shown(Node node)
    {
        node.SetActive(false);
        var comp = node.AddComponent<AudioComp>();
        comp.audioPlayType = AudioComp.AudioPlayType.Show;
        comp.eventId = "ui_award_show";
        node.SetActive(true);
        return comp;
    }

    [Fact]
    public void A_shown_object_plays_and_hiding_it_stops_the_sound_at_once()
    {
        _rig.Started();
        var panel = new Node(_rig.App.World, "panel");
        var comp = Shown(panel);
        _rig.ArriveAll();
        Assert.True(comp.audio.IsValid);
        Assert.Equal(1, _rig.System.PlayingCount);

        panel.SetActive(false);
        Assert.False(comp.audio.IsValid);
        Assert.Equal(0, _rig.System.PlayingCount);
        Assert.Equal(0, _rig.System.BankLoadCount("ui"));
    }

    [Fact]
    public void An_object_hidden_before_its_sound_arrives_does_not_start_it()
    {
        _rig.Started();
        var panel = new Node(_rig.App.World, "panel");
        var comp = Shown(panel);
        // Hidden while the bank is still loading. The bytes arrive afterwards, and the late answer
        // must neither start the sound nor keep the bank.
        panel.SetActive(false);
        _rig.ArriveAll();
        Assert.False(comp.audio.IsValid);
        Assert.Equal(0, _rig.System.PlayingCount);
        Assert.Equal(0, _rig.System.BankLoadCount("ui"));

        // The same race with destruction in place of hiding: showing the panel asks for the sound
        // again, and the node is gone when the bytes come.
        panel.SetActive(true);
        Node.DestroyImmediate(panel);
        _rig.ArriveAll();
        Assert.Equal(0, _rig.System.PlayingCount);
    }

    [Fact]
    public void A_click_plays_in_2d_whatever_the_sound_type_and_keeps_playing_when_its_panel_closes()
    {
        _rig.Started();
        var button = new Node(_rig.App.World, "btnClose");
        var comp = button.AddComponent<AudioComp>();
        comp.audioPlayType = AudioComp.AudioPlayType.Click;
        comp.audioType = AudioComp.AudioType.ThreeD;
        comp.eventId = "ui_click";
        comp.OnPointerClick();
        // Hidden before the bank arrives, as in the test above, but a click's sound still starts:
        // the button that closes a panel is hidden along with it and should be heard.
        button.SetActive(false);
        _rig.ArriveAll();
        Assert.True(comp.audio.IsValid);
        Assert.False(_rig.Audio.Is3DAudio(comp.audio));
        Assert.Equal(1, _rig.System.PlayingCount);
    }
}
