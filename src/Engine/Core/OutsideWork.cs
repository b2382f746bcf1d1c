namespace Dustwell.Engine.Core;

/// <summary>
/// What the frame loop is waiting on that runs outside it: reads and decodes on pool threads, and messages written to a
/// server whose answer has not come. A driver that steps the clock faster than real time (a journey) reads it to keep
/// pace with real time while something is on its way, so that a load or a reply takes no more game time than it would
/// for a player. It only counts: what to make of the counts is the driver's.
/// </summary>
public static class OutsideWork
{
    static int s_running;
    static long s_sent;
    static long s_answered;

    /// <summary>Pool-thread work started and not yet finished.</summary>
    public static int Running => Volatile.Read(ref s_running);

    /// <summary>Messages (and connection attempts) written to a server so far.</summary>
    public static long Sent => Interlocked.Read(ref s_sent);

    /// <summary>Of <see cref="Sent"/>, how many were written before the last arrival from a server.</summary>
    public static long Answered => Interlocked.Read(ref s_answered);

    /// <summary>True while something written to a server has had nothing back since.</summary>
    public static bool Unanswered => Answered < Sent;

    public static void OnSent() => Interlocked.Increment(ref s_sent);

    /// <summary>Something came from a server: it counts as the answer to everything written before it.</summary>
    public static void OnReceived()
    {
        long sent = Interlocked.Read(ref s_sent);
        long seen = Interlocked.Read(ref s_answered);
        while (seen < sent)
        {
            long was = Interlocked.CompareExchange(ref s_answered, sent, seen);
            if (was == seen)
                return;
            seen = was;
        }
    }

    /// <summary>Runs the work on a pool thread, counted while it runs.</summary>
    public static Task<T> Run<T>(Func<T> work)
    {
        Interlocked.Increment(ref s_running);
        return Task.Run(() =>
        {
            try
            {
                return work();
            }
            finally
            {
                Interlocked.Decrement(ref s_running);
            }
        });
    }

    /// <summary>Runs the asynchronous work from a pool thread, counted until it has finished.</summary>
    public static Task Run(Func<Task> work)
    {
        Interlocked.Increment(ref s_running);
        return Task.Run(async () =>
        {
            try
            {
                await work().ConfigureAwait(false);
            }
            finally
            {
                Interlocked.Decrement(ref s_running);
            }
        });
    }

    /// <summary>Runs the asynchronous work from a pool thread, counted until it has finished.</summary>
    public static Task<T> Run<T>(Func<Task<T>> work)
    {
        Interlocked.Increment(ref s_running);
        return Task.Run(async () =>
        {
            try
            {
                return await work().ConfigureAwait(false);
            }
            finally
            {
                Interlocked.Decrement(ref s_running);
            }
        });
    }

    /// <summary>Runs the action on a pool thread, counted while it runs.</summary>
    public static Task Run(Action work) =>
        Run<bool>(() =>
        {
            work();
            return true;
        });

    /// <summary>Runs the action on a pool thread, counted while it runs; nothing waits for it but its own flags.</summary>
    public static void Queue(Action work)
    {
        Interlocked.Increment(ref s_running);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try
            {
                work();
            }
            finally
            {
                Interlocked.Decrement(ref s_running);
            }
        });
    }
}
