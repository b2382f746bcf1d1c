using Dustwell.Game.App;

namespace Dustwell.Game.Res;

/// <summary>The version text shown on the start panel, "1.2.3.45" (application version and the patch number).</summary>
public sealed class UpdaterVerArgs(string appVer, string resVer) : LogicEventArgs
{
    public string appVer { get; } = appVer;
    public string resVer { get; } = resVer;
}

/// <summary>The updater's new state, by the name of its <see cref="ResUpdater.UpdaterState"/> value.</summary>
public sealed class UpdaterStateArgs(string state) : LogicEventArgs
{
    public string state { get; } = state;
}

/// <summary>Download progress: bytes of the packages completed so far, of all bytes to download.</summary>
public sealed class UpdaterDownloadArgs(ulong current, ulong total) : LogicEventArgs
{
    public ulong current { get; } = current;
    public ulong total { get; } = total;
}
