namespace Dustwell.Pipeline.Build;

/// <summary>
/// One command at a time writes an output folder: two packs at once would move each other's files away. The lock is
/// a file held open without sharing, so it is let go when the process ends, however it ends.
/// </summary>
public static class OutputLock
{
    public const string kFileName = ".pack.lock";

    /// <summary>How long a command waits for another one on the same folder before it gives up.</summary>
    public static readonly TimeSpan kLongestWait = TimeSpan.FromMinutes(10);

    /// <summary>Takes the folder's lock, waiting while another command holds it.</summary>
    public static IDisposable Take(string outputRoot)
    {
        Directory.CreateDirectory(outputRoot);
        var path = Path.Combine(outputRoot, kFileName);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        bool told = false;
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (waited.Elapsed < kLongestWait)
            {
                if (!told)
                    Console.Error.WriteLine($"waiting for another command that writes {outputRoot}");
                told = true;
                Task.Delay(50).GetAwaiter().GetResult();
            }
        }
    }
}
