/*
 * Passes login event names to NetPlatform and holds a callback that does nothing until replaced.
 */
namespace Dustwell.Game.Net;

static class GFuncSeam
{
    public static Action FireLoginUnauthorized = () => { };

    public static void TrackLoginEvent(string name) => NetPlatform.TrackLoginEvent(name);
}
