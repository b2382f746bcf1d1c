using System.Runtime.InteropServices;

namespace Dustwell.Desktop.Runtime;

/// <summary>
/// How the C heap serves large blocks, set once before the renderer starts, and its free pages given back as scenes
/// load. The software rasteriser keeps its pictures, render targets and scenes on the C heap. By default the C
/// library serves a block of 128 KB or more from a mapping of its own only until the first such block is freed; it
/// then raises that bound to the freed block's size (up to 32 MB), so that later pictures and targets come from the
/// heap's arenas, which keep the room they once held as blocks of other sizes come and go. A fixed bound keeps every
/// large block in a mapping of its own, given back to the system whole when it is freed.
/// </summary>
public static class NativeHeap
{
    /// <summary>Blocks from this size on get a mapping of their own: a 512 x 512 picture's pixels and up.</summary>
    public const int kOwnMappingBytes = 1 << 20;

    const int kMmapThreshold = -3;

    static bool s_set;

    public static void Configure()
    {
        if (s_set || !OperatingSystem.IsLinux())
            return;
        s_set = true;
        // The user's own setting for the C library wins.
        if (Environment.GetEnvironmentVariable("MALLOC_MMAP_THRESHOLD_") is not null)
            return;
        try
        {
            _ = MallOpt(kMmapThreshold, kOwnMappingBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: it keeps its own rule.
        }
    }

    /// <summary>
    /// Gives the free pages inside the C heap's arenas back to the system. A scene that has just loaded has let go of
    /// the last one's pictures and shaders; smaller blocks freed among blocks still in use otherwise keep their pages.
    /// </summary>
    public static void GiveBackFreePages()
    {
        if (!s_set || !OperatingSystem.IsLinux())
            return;
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);

    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int MallOpt(int parameter, int value);
}
