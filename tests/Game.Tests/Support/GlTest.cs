using Dustwell.Engine.Graphics;
using Dustwell.Engine.Platform;

namespace Dustwell.Game.Tests.Support;

/// <summary>
/// What the tests that draw with the real renderer share: a thread that owns the GL context, pixel reads of a
/// captured frame, and where the repository and the written pictures are.
/// </summary>
internal static class GlTest
{
    /// <summary>GL belongs to the thread that made its context current: the whole test runs on a thread of its own.</summary>
    public static void OnGlThread(Action body) =>
        OnGlThread(() =>
        {
            body();
            return true;
        });

    /// <inheritdoc cref="OnGlThread(Action)"/>
    public static T OnGlThread<T>(Func<T> work)
    {
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        if (failure is not null)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        return result;
    }

    /// <summary>A host with no window whose frames are drawn off screen at the given size.</summary>
    public static SdlHost HeadlessHost(int width, int height) =>
        new(
            new HostOptions
            {
                Headless = true,
                Width = width,
                Height = height,
            }
        );

    /// <summary>The pixel at (x, y) of a frame read back as RGBA rows of <paramref name="width"/> pixels.</summary>
    public static Color32 At(byte[] rgba, int width, int x, int y)
    {
        int i = (y * width + x) * 4;
        return new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>Whether each colour channel lies within <paramref name="tolerance"/> of the expected one.</summary>
    public static bool Near(Color32 c, Color32 expected, int tolerance = 40) =>
        Math.Abs(c.R - expected.R) <= tolerance
        && Math.Abs(c.G - expected.G) <= tolerance
        && Math.Abs(c.B - expected.B) <= tolerance;

    /// <summary>How many pixels of the frame pass <paramref name="test"/>.</summary>
    public static int Count(byte[] rgba, Func<Color32, bool> test)
    {
        int n = 0;
        for (int i = 0; i < rgba.Length; i += 4)
            if (test(new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3])))
                n++;
        return n;
    }

    /// <summary>The checkout above the test binaries.</summary>
    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(System.AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Dustwell.sln")))
                return dir.FullName;
        throw new DirectoryNotFoundException("no repository above the test binaries");
    }

    public static string RepoFile(string relative) => Path.Combine(RepoRoot(), relative);

    /// <summary>Where the pictures of these tests go, beside the test binaries; made when missing.</summary>
    public static string PictureFolder()
    {
        var folder = Path.Combine(System.AppContext.BaseDirectory, "pictures");
        Directory.CreateDirectory(folder);
        return folder;
    }
}
