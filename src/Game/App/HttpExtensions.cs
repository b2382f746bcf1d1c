namespace Dustwell.Game.App;

/// <summary>The classification of one HTTP request's outcome, shared by the channel list and the patch updater.</summary>
public enum HttpError
{
    None = 0,
    FileNotFound = 1,
    RangeNotSatisfiable = 2,
    Timeout = 3,
    ConnectFailure = 4,
    KeepAliveFailure = 5,
    UnknownError = 6,
}

/// <summary>Turns a finished request into an <see cref="HttpError"/>: by its error text when the network failed, else by its response code.</summary>
public static class HttpExtensions
{
    public const string kReceiveFailed = "Failed to receive data";
    public const string kConnectFailed = "Cannot connect to destination host";
    public const string kTimedOut = "Request timeout";

    public static HttpError GetHttpError(this WebGet request) =>
        request.isNetworkError ? GetHttpError(request.error, networkFailed: true) : GetHttpError(request.responseCode);

    /// <summary>
    /// By error text. A request that failed on the network with no text at all is still a failure; only a text-less
    /// outcome of a request that did not fail counts as none.
    /// </summary>
    public static HttpError GetHttpError(string? error, bool networkFailed = false) =>
        error switch
        {
            null or "" => networkFailed ? HttpError.UnknownError : HttpError.None,
            kReceiveFailed or kConnectFailed => HttpError.ConnectFailure,
            kTimedOut => HttpError.Timeout,
            _ => HttpError.UnknownError,
        };

    /// <summary>By response code; 0 is what a file address answers and counts as none.</summary>
    public static HttpError GetHttpError(long responseCode) =>
        responseCode switch
        {
            200 or 206 => HttpError.None,
            404 => HttpError.FileNotFound,
            416 => HttpError.RangeNotSatisfiable,
            > 0 => HttpError.UnknownError,
            0 => HttpError.None,
            -1001 => HttpError.Timeout,
            -1004 => HttpError.ConnectFailure,
            -1005 or -1009 => HttpError.KeepAliveFailure,
            _ => HttpError.UnknownError,
        };

    /// <summary>
    /// The error text of a request that failed on the way, in the words <see cref="GetHttpError(string?, bool)"/>
    /// reads; none for an exception that is not a request's failure (a cancellation is told by its owner).
    /// </summary>
    public static string? FailureText(Exception e) =>
        e switch
        {
            HttpRequestException h => h.HttpRequestError switch
            {
                HttpRequestError.NameResolutionError or HttpRequestError.ConnectionError => kConnectFailed,
                HttpRequestError.ResponseEnded or HttpRequestError.InvalidResponse => kReceiveFailed,
                _ => h.Message,
            },
            IOException => kReceiveFailed,
            InvalidOperationException or UriFormatException or NotSupportedException or UnauthorizedAccessException =>
                e.Message,
            _ => null,
        };
}
