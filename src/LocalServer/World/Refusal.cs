namespace Dustwell.LocalServer.World;

/// <summary>A rule said no: the request's changes are rolled back and the player is told by a system tip with this text key.</summary>
public sealed class Refusal : Exception
{
    public Refusal(string key, string rawText, params object[] args)
        : base($"{key}: {rawText}")
    {
        Key = key;
        RawText = rawText;
        Args = args;
    }

    /// <summary>The localisation key of the tip.</summary>
    public string Key { get; }

    /// <summary>The text shown when the key has none.</summary>
    public string RawText { get; }

    /// <summary>The tip's arguments: integers travel as numbers, everything else as text.</summary>
    public IReadOnlyList<object> Args { get; }
}
