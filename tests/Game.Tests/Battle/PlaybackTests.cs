/*
 * Exercises FightPlaybackMgr against a recording server run by the test itself. Handlers
 * registered in the constructor write one line per dispatched message, so a test can see what was
 * played and in which order. A typical test stores a recording, names it in waitPlayFid, calls
 * DownFightData and pumps frames with Settle until the download is over, then looks at the
 * dispatched lines and the cache folder. waitPlayFid decides whether a finished download is played
 * or only cached.
 */
using Dustwell.Game.Arena;
using Dustwell.Game.Battle;
using Dustwell.Game.Net;
using Dustwell.Game.Tests.Net.Support;
using Dustwell.Game.Tests.UI;
using Dustwell.LocalServer.Recordings;
using Dustwell.Protocol.Messages;
using Dustwell.Protocol.Net;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Battle;

/// <summary>Replays fetched from the local recording host, cached, played again from the cache, and trimmed.</summary>
[Collection("UI")]
public sealed class PlaybackTests : IDisposable
{
    readonly UIWorld _w = new();
    readonly StandIn _server = new();
    readonly List<string> _dispatched = [];

    public PlaybackTests()
    {
        AppContext.instance.AddManager<NetManager>();
        var net = NetManager.self!;
        net.RegRpcClientFunc(
            typeof(fight.res_play_fight),
            m => _dispatched.Add("start " + ((fight.res_play_fight)m).mod_name)
        );
        net.RegRpcClientFunc(
            typeof(fight.res_play_fight_rounds),
            m => _dispatched.Add("rounds " + ((fight.res_play_fight_rounds)m).rounds.Count)
        );
        // The recording opens with a brief_info; this handler makes it show up in the list if it
        // is ever dispatched.
        net.RegRpcClientFunc(typeof(user.brief_info), _ => _dispatched.Add("brief"));
        _server.UseForRecordings();
    }

    public void Dispose()
    {
        _w.Dispose();
        _server.Dispose();
    }

    static FightPlaybackMgr Playback => FightPlaybackMgr.instance;

    string CacheFolder => Path.Combine(AppContext.launch.dataFolder, FightPlaybackMgr.kFolder);

    /// <summary>A battle of two rounds messages, a message that is not the battle's, and a tail cut short.</summary>
    static byte[] Recording()
    {
        var frames = new List<byte>();
        frames.AddRange(ProtocolProxy.EncodeFrame(new user.brief_info()));
        frames.AddRange(
            ProtocolProxy.EncodeFrame(new fight.res_play_fight { mod_name = "pvp_base", round_proto_cnt = 2 })
        );
        frames.AddRange(
            ProtocolProxy.EncodeFrame(
                new fight.res_play_fight_rounds { rounds = { new fight.round_list { round = 0 } } }
            )
        );
        frames.AddRange(
            ProtocolProxy.EncodeFrame(
                new fight.res_play_fight_rounds
                {
                    rounds =
                    {
                        new fight.round_list { round = 1 },
                        new fight.round_list { round = 2 },
                    },
                }
            )
        );
        frames.AddRange([0, 40, 1, 2, 3]);
        return [.. frames];
    }

    string Store(byte[] body) => _server.Host.World.Run(tx => RecordingStore.Record(tx, "arena", body));

    /// <summary>
    /// Pumps frames against a 20 second wall clock, with a short sleep so that work off this thread
    /// can go on. The three extra frames let an unwanted later message arrive before the asserts.
    /// </summary>
    void Settle(Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed.TotalSeconds < 20, "the replay did not settle in time");
            _w.Frame();
            Thread.Sleep(2);
        }
        _w.Frames(3);
    }

    [Fact]
    public void AReplayIsDownloadedOncePlayedAsTheBattleScriptAloneCachedAndPlayedAgainFromTheCache()
    {
        var body = Recording();
        var fid = Store(body);
        Playback.waitPlayFid = fid;
        Playback.DownFightData(fid);
        // The second request comes while the first is under way and must not start another
        // download.
        Playback.DownFightData(fid);
        Assert.Single(Playback.downloading);
        Settle(() => _dispatched.Count == 3 && Playback.downloading.Count == 0);
        Assert.Equal(["start pvp_base", "rounds 1", "rounds 2"], _dispatched);
        var cached = Path.Combine(CacheFolder, Path.GetFileNameWithoutExtension(fid.Split('/')[^1]) + ".txt");
        // Awaited on its own, as the file may appear after the battle was dispatched. It holds the
        // body byte for byte, with the foreign message and the cut tail.
        Settle(() => File.Exists(cached));
        Assert.Equal(body, File.ReadAllBytes(cached));

        _dispatched.Clear();
        // With the recording server down, the cache is the one place left to play from.
        _server.Run("down recordings");
        Playback.DownFightData(fid);
        Settle(() => _dispatched.Count == 3);
        Assert.Equal(["start pvp_base", "rounds 1", "rounds 2"], _dispatched);
    }

    [Fact]
    public void AReplayFinishedAfterThePlayerLeftIsOnlyCached()
    {
        var fid = Store(Recording());
        Playback.waitPlayFid = fid;
        Playback.DownFightData(fid);
        // Cleared after the download has begun, as when the player leaves while it runs.
        Playback.waitPlayFid = "";
        Settle(() => Playback.downloading.Count == 0);
        Assert.Empty(_dispatched);
        Assert.Single(Directory.GetFiles(CacheFolder));
    }

    [Theory]
    [InlineData(RecordingStore.kExpiredFid, false)]
    [InlineData("arena/20250301/r99999999.rec", false)]
    [InlineData("", true)]
    public void AnExpiredOrBrokenReplayPromptsAndClearsTheReplayFlagsSoTheNextBattleIsALiveOne(string fid, bool broken)
    {
        // An id is not known before storing, so this case swaps its own for that of a body that
        // holds no whole battle.
        if (broken)
            fid = Store([0, 3, 1, 2, 3]);
        AppContext.instance.dataMgr.GetData<ArenaData>().isPlayback = true;
        Playback.waitPlayFid = fid;
        Playback.DownFightData(fid);
        Settle(() => Playback.downloading.Count == 0);
        Assert.Empty(_dispatched);
        Assert.False(AppContext.instance.dataMgr.GetData<ArenaData>().isPlayback);
        // GetFiles throws for a missing folder, and these replays may not have created it.
        Assert.Empty(Directory.Exists(CacheFolder) ? Directory.GetFiles(CacheFolder) : []);
    }

    [Fact]
    public void ARecordingPastItsWeekIsGone()
    {
        var fid = Store(Recording());
        // The recording is stored first and the clock then moved eight days, one past the week.
        _server.Run("clock +8d");
        Playback.waitPlayFid = fid;
        Playback.DownFightData(fid);
        Settle(() => Playback.downloading.Count == 0);
        Assert.Empty(_dispatched);
    }

    [Fact]
    public void ACacheFileWithoutAWholeBattleIsDroppedInsteadOfPlayed()
    {
        Directory.CreateDirectory(CacheFolder);
        var path = Path.Combine(CacheFolder, "r00000042.txt");
        // The head promises two rounds messages and none follows. The file name matches the id
        // asked for below, so the cache is what answers.
        File.WriteAllBytes(path, ProtocolProxy.EncodeFrame(new fight.res_play_fight { round_proto_cnt = 2 }));
        Playback.DownFightData("arena/x/r00000042.rec");
        Settle(() => !File.Exists(path));
        Assert.Empty(_dispatched);
    }

    /// <summary>
    /// The name is what lies between the last slash and the first dot, so "x/a.b.c" gives "a.txt".
    /// An empty name, or one with a backslash or colon, gives null.
    /// </summary>
    [Theory]
    [InlineData("x/y/name.ext", "name.txt")]
    [InlineData("abc", "abc.txt")]
    [InlineData("x/a.b.c", "a.txt")]
    [InlineData("x/", null)]
    [InlineData(".hidden", null)]
    [InlineData("x/..\\..\\evil", null)]
    [InlineData("C:evil", null)]
    [InlineData("x/a\\b.rec", null)]
    public void AFightIdIsCachedUnderItsBaseNameAndNoNameLeadsOutOfTheCache(string fid, string? name)
    {
        Assert.Equal(name, FightPlaybackMgr.CacheName(fid));
    }

    /// <summary>
    /// With 31 files one pass removes ten, f00 to f09, and f10 comes first of the 21 left; 30 files
    /// are within the limit and stay. The expired id adds no file of its own, and two-digit names
    /// sort in the order of their numbers.
    /// </summary>
    [Theory]
    [InlineData(31, 21)]
    [InlineData(30, 30)]
    public void EveryReplayTrimsTheCacheByNameTenFilesASecond(int files, int left)
    {
        Directory.CreateDirectory(CacheFolder);
        for (int i = 0; i < files; i++)
            File.WriteAllBytes(Path.Combine(CacheFolder, $"f{i:D2}.txt"), [1]);
        Playback.DownFightData(RecordingStore.kExpiredFid);
        Settle(() => !Playback.isClearing && Playback.downloading.Count == 0);
        _w.Frames(30);
        var names = Directory.GetFiles(CacheFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(left, names.Count);
        if (left < files)
            Assert.Equal("f10.txt", names[0]);
    }
}
