using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.Net;
using Dustwell.Game.Platform;

namespace Dustwell.Game.App;

/// <summary>
/// The global helpers every feature calls: events by their <see cref="EventDefines"/> value, sending a message, the
/// grid cell of a world position, shaders by name, and leaving for the store or quitting.
/// </summary>
public static class GFunc
{
    static readonly string[] _eventNames = Enum.GetNames<EventDefines>();

    /// <summary>The dispatch key of an event: its value's name.</summary>
    public static string EventName(EventDefines evt) => _eventNames[(int)evt];

    public static void FireEvent(EventDefines evt, LogicEventArgs? args = null) =>
        EventDispatcher.instance.FireEvent(EventName(evt), args);

    public static uint AddEvtListener(EventDefines evt, EventHandleFunc func) =>
        EventDispatcher.instance.AddListener(EventName(evt), func);

    public static void RemoveListener(EventDefines evt, uint id) =>
        EventDispatcher.instance.RemoveListener(EventName(evt), id);

    /// <summary>Removes a listener if the id holds one, and clears the id.</summary>
    public static void RemoveListener(EventDefines evt, ref uint id)
    {
        if (id != 0)
            RemoveListener(evt, id);
        id = 0;
    }

    public static void AskRPC(object message, SocketType socketType = SocketType.Normal) =>
        AppContext.instance.netMgr.CallRpcServer(message, socketType);

    /// <summary>The grid cell of a world position in the current scene, (0, 0) while no scene is loaded.</summary>
    public static (int X, int Y) WorldPos2GridPos(Vector3 worldPos, Vector2 size)
    {
        var scene = AppContext.instance.sceneMgr.curScene;
        return scene is not null && scene.isLoaded ? scene.WorldPos2GridPos(worldPos, size) : (0, 0);
    }

    public static Shader? FindShader(string name) => AppContext.instance.resLoader.FindShader(name);

    /// <summary>
    /// The store page of the application, as the launch settings name it; a desktop has none by default, so nothing
    /// opens and the page is only named in the log.
    /// </summary>
    public static void OpenAppStore()
    {
        var page = AppContext.launch.storePageUrl;
        if (page.Length == 0)
        {
            Log.Info("No store page is set for " + AppConst.AppID);
            return;
        }
        ClientServices.current.openUrl(page);
    }

    public static void QuitApp() => SDKManager.GetInstance()?.CallActivity("exitGame");
}
