using System.Globalization;
using Dustwell.LocalServer.Storage;
using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.Recordings;

/// <summary>
/// Stored battles by fight id: each is the game-server frames of one battle, kept as they were sent. A recording is
/// kept for a week of server time; after that, and for the one fight id kept to show it, the host answers that it is
/// gone. Fight ids made here have base names (the part after the last "/", before the first ".") that no other
/// recording shares, since the client caches replays under that name.
/// </summary>
public sealed class RecordingStore : IServerFeature
{
    /// <summary>Seconds of server time a recording is served.</summary>
    public const long kKeepSeconds = 7 * 24 * 3600;

    /// <summary>A fight id that names a recording long gone.</summary>
    public const string kExpiredFid = "replays/expired/r00000000.rec";

    public void Register(FeatureRegistry registry) =>
        registry.Schema(
            """
            CREATE TABLE IF NOT EXISTS recordings (
                fid TEXT PRIMARY KEY,
                data BLOB NOT NULL,
                created INTEGER NOT NULL
            );
            """
        );

    /// <summary>Stores the frames under the fight id, replacing an older recording of that id.</summary>
    public static void Save(WorldTransaction tx, string fid, byte[] frames) =>
        tx.Db.Execute(
            "INSERT OR REPLACE INTO recordings (fid, data, created) VALUES ($fid, $data, $now)",
            ("$fid", fid),
            ("$data", frames),
            ("$now", tx.Clock.UnixSeconds)
        );

    /// <summary>Stores a new recording of a mode and returns its fresh fight id, "mode/day/r&lt;number&gt;.rec".</summary>
    public static string Record(WorldTransaction tx, string mode, byte[] frames)
    {
        long next = (tx.Db.Scalar<long?>("SELECT MAX(rowid) FROM recordings") ?? 0) + 1;
        var day = tx.Clock.Now.UtcDateTime.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        var fid = string.Create(CultureInfo.InvariantCulture, $"{mode}/{day}/r{next:D8}.rec");
        Save(tx, fid, frames);
        return fid;
    }

    /// <summary>The recording of a fight id while it is still served: none when unknown, gone or past its week.</summary>
    public static byte[]? Serve(WorldTransaction tx, string fid)
    {
        if (fid == kExpiredFid)
            return null;
        var row = tx
            .Db.Query(
                "SELECT data, created FROM recordings WHERE fid = $fid",
                r => ((byte[])r.GetValue(0), r.GetInt64(1)),
                ("$fid", fid)
            )
            .FirstOrDefault();
        if (row.Item1 is null || tx.Clock.UnixSeconds - row.Item2 > kKeepSeconds)
            return null;
        return row.Item1;
    }
}
