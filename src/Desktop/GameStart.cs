using Dustwell.Desktop.Runtime;

namespace Dustwell.Desktop;

/// <summary>Puts the client into the world: its root object, main camera and start-up component.</summary>
public static class GameStart
{
    public static void Boot(GameRunner runner, Options options, string channelListUrl, string contentOutput)
    {
        // Pending(desktop): the client's start-up component is started here once the application core lands.
        _ = (runner, options, channelListUrl, contentOutput);
    }
}
