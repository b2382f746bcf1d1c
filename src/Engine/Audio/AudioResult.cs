namespace Dustwell.Engine.Audio;

/// <summary>What an audio call did, so that callers can tell a missing event from a stale handle.</summary>
public enum AudioResult
{
    Ok = 0,

    /// <summary>The handle names nothing: never created, already freed, or its system is gone.</summary>
    NotInitialized,

    /// <summary>No loaded bank holds an event of that path.</summary>
    EventNotFound,

    /// <summary>The bus path is not declared by any loaded bank.</summary>
    BusNotFound,

    /// <summary>No bank of that name is loaded.</summary>
    BankNotLoaded,
}
