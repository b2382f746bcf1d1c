using Dustwell.Engine.Core;

namespace Dustwell.Game.App;

/// <summary>
/// Runs one blocking action on a pool thread; a routine that yields this waits until the action has finished and can
/// then read the action's error. Only the flag and the error cross back to the main thread.
/// </summary>
public sealed class WaitForAction : IWait
{
    Exception? _error;
    volatile bool _finished;

    public WaitForAction(Action action)
    {
        OutsideWork.Queue(() =>
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                _error = e;
            }
            finally
            {
                _finished = true;
            }
        });
    }

    /// <summary>The error the action raised, none when it returned normally; read it after the wait.</summary>
    public Exception? error => _finished ? _error : null;

    public bool finished => _finished;

    public bool KeepWaiting => !_finished;
}
