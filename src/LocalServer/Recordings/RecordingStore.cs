using Dustwell.LocalServer.Storage;
using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.Recordings;

/// <summary>Stored battles by fight id: each is the game-server frames of one battle, kept as they were sent.</summary>
public sealed class RecordingStore : IServerFeature
{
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

    public static byte[]? Load(Db db, string fid) =>
        db.Query("SELECT data FROM recordings WHERE fid = $fid", r => (byte[])r.GetValue(0), ("$fid", fid))
            .FirstOrDefault();
}
