using System.Runtime.InteropServices;

namespace Dustwell.Engine.Platform;

/// <summary>
/// The C heap under the process, where the drivers, the picture decoder and the database keep their memory. The
/// GNU C library gives each thread that meets contention an arena of its own (up to eight per core) and hands little
/// of a freed arena back; the software rasteriser's many threads leave tens of megabytes each so. Two arenas hold
/// everything at little cost, since those threads seldom allocate once a frame is under way.
/// </summary>
public static unsafe class NativeHeap
{
    const int kArenaMax = -8; // M_ARENA_MAX
    const int kArenas = 2;

    /// <summary>
    /// Limits the arenas; call first thing, before threads start. Elsewhere than the GNU C library, or where the
    /// user has set the library's own variable, nothing.
    /// </summary>
    public static void LimitArenas()
    {
        if (
            !OperatingSystem.IsLinux()
            || Environment.GetEnvironmentVariable("MALLOC_ARENA_MAX") is not null
            || !NativeLibrary.TryLoad("libc.so.6", out var libc)
        )
            return;
        if (NativeLibrary.TryGetExport(libc, "mallopt", out var mallopt))
            ((delegate* unmanaged<int, int, int>)mallopt)(kArenaMax, kArenas);
    }
}
