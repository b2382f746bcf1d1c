namespace Dustwell.LocalServer.Patch;

/// <summary>One request the patch host answered (the version file, or a file of a package folder): what was asked, with its byte range if any, and how many body bytes left.</summary>
public sealed record PatchRequest(string Version, string Path, string? Range, int Status, long Bytes);

/// <summary>
/// Cuts one package's downloads at a byte offset, as a lost network would: the host sends the bytes before
/// <see cref="AtByte"/> and then holds the connection open without sending more, until the client gives up or
/// <see cref="PatchCatalog.DropStalled"/> drops it.
/// </summary>
public sealed record PatchInterruption(string Package, long AtByte);

/// <summary>What the patch host served, kept so that a test can tell which bytes a client fetched again.</summary>
public sealed class PatchTraffic
{
    readonly Lock _lock = new();
    readonly List<PatchRequest> _requests = [];

    public IReadOnlyList<PatchRequest> Requests
    {
        get
        {
            lock (_lock)
                return [.. _requests];
        }
    }

    /// <summary>The requests of one package, oldest first.</summary>
    public IReadOnlyList<PatchRequest> Of(string path) => [.. Requests.Where(r => r.Path == path)];

    public void Clear()
    {
        lock (_lock)
            _requests.Clear();
    }

    internal void Add(PatchRequest request)
    {
        lock (_lock)
            _requests.Add(request);
    }
}
