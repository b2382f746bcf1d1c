using Dustwell.LocalServer.World;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Dustwell.LocalServer.Recordings;

/// <summary>
/// The recording host: a stored battle is fetched from the group's recording address followed by its fight id; an
/// unknown or expired one is not found.
/// </summary>
static class RecordingEndpoints
{
    public const string kRoot = "/fight/";

    public static void Map(WebApplication app, GameWorld world) =>
        app.MapGet(
            kRoot + "{**fid}",
            (string fid) =>
            {
                var frames = world.Run(tx => RecordingStore.Serve(tx, fid));
                return frames is null ? Results.NotFound() : Results.Bytes(frames, "application/octet-stream");
            }
        );
}
