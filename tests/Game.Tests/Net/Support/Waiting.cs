namespace Dustwell.Game.Tests.Net.Support;

/// <summary>
/// Waits on conditions that socket I/O fulfils, bounded in real time so that a missing answer fails the test. The bound
/// is generous: a machine loaded by parallel builds answers late, and a passing wait returns as soon as it holds.
/// </summary>
static class Waiting
{
    public static readonly TimeSpan kIoTimeout = TimeSpan.FromSeconds(30);

    /// <summary>Runs <paramref name="step"/> and tests the condition until it holds; between tries waits for a signal of new I/O.</summary>
    public static void Until(
        Func<bool> condition,
        Action step,
        WaitHandle signal,
        string what,
        TimeSpan? timeout = null
    )
    {
        var deadline = DateTime.UtcNow + (timeout ?? kIoTimeout);
        while (true)
        {
            step();
            if (condition())
                return;
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero)
                Assert.Fail("timed out waiting for " + what);
            signal.WaitOne(left < TimeSpan.FromMilliseconds(10) ? left : TimeSpan.FromMilliseconds(10));
        }
    }
}
