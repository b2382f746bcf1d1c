namespace Dustwell.Engine.Core;

/// <summary>
/// The application's own life, for the client to follow: sent to the background and back (on the desktop, the window
/// losing and regaining focus), and quitting. The host raises them between frames; a listener's fault reaches the log
/// and does not keep the others from hearing.
/// </summary>
public sealed class ApplicationEvents
{
    /// <summary>Whether the application is in the background now.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Whether the application has begun to quit.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>True when the application goes to the background, false when it comes back; only on a real change.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Raised once, when the application begins to quit.</summary>
    public event Action? Quitting;

    public void SetPaused(bool paused)
    {
        if (paused == IsPaused || IsQuitting)
            return;
        IsPaused = paused;
        if (PauseChanged is not { } handlers)
            return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<bool>)d)(paused);
            }
            catch (Exception e)
            {
                Log.Exception(e, paused ? "Pausing the application" : "Resuming the application");
            }
        }
    }

    public void Quit()
    {
        if (IsQuitting)
            return;
        IsQuitting = true;
        if (Quitting is not { } handlers)
            return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action)d)();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Quitting the application");
            }
        }
    }
}
