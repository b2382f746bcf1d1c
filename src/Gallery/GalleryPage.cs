using System.Reflection;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery;

/// <summary>
/// One picture of the gallery: a panel or scene shown with believable data, for looking at every screen at once. A
/// page opens what it shows in <see cref="Show"/>, yields until it is ready to be photographed, and puts things back in
/// <see cref="Hide"/>. Pages are found by type; a feature adds one class a screen.
/// </summary>
public abstract class GalleryPage
{
    /// <summary>File name of the picture, without extension; the panel or scene it shows.</summary>
    public abstract string Name { get; }

    /// <summary>Pages are photographed in ascending order, then by name.</summary>
    public virtual int Order => 0;

    public abstract IEnumerator<object?> Show();

    /// <summary>
    /// Runs a line on the console of the gallery's own server, for a page whose state the server owns (a player's
    /// progress): the client then learns it as from any server. False when the server refuses it.
    /// </summary>
    public static Func<string, bool> ServerCommand { get; set; } = _ => false;

    public virtual void Hide() { }

    /// <summary>
    /// A text of the page's own fixture (what townsfolk wrote, said or posted) in the language of the client it is
    /// photographed on, as the players of a host speaking that language would have written it.
    /// </summary>
    protected static string InClientLanguage(string en, string zh) =>
        Game.UI.Localization.instance.lang == "zh-cn" ? zh : en;

    /// <summary>How far the client's clock ran ahead of the wall clock before a page set a moment of its own.</summary>
    static int? s_serverLead;

    /// <summary>
    /// Sets the client's clock to a moment of the page's choosing (daylight on the map, a summer afternoon), until
    /// the page is put back: what the pages after it show runs on the server's time again, so that offers, events
    /// and count-downs that end within days are not taken for ended.
    /// </summary>
    public static void PinClock(int serverTime)
    {
        var time = Game.App.TimeMgr.instance;
        s_serverLead ??= time.GetServerTime() - time.GetLocalTime();
        time.InitTime(serverTime);
    }

    /// <summary>Puts the client's clock back on the server's time after a page that set a moment of its own.</summary>
    public static void ReleaseClock()
    {
        if (s_serverLead is not { } lead)
            return;
        s_serverLead = null;
        var time = Game.App.TimeMgr.instance;
        time.InitTime(time.GetLocalTime() + lead);
    }

    Action<object, SocketType>? _heldSend;

    /// <summary>
    /// Keeps what the page's panels send from the server until <see cref="ReleaseRequests"/>, for a page that answers
    /// its panels itself: the page's answers are then the only ones they get.
    /// </summary>
    protected void HoldRequests()
    {
        _heldSend ??= ClientServices.current.send;
        ClientServices.current.send = (_, _) => { };
    }

    /// <summary>Gives the panels their line to the server back after <see cref="HoldRequests"/>.</summary>
    protected void ReleaseRequests()
    {
        if (_heldSend is null)
            return;
        ClientServices.current.send = _heldSend;
        _heldSend = null;
    }

    /// <summary>Closes the panels a page may have opened; one that is not open is passed over.</summary>
    protected static void ClosePanels(params UIPanelID[] ids)
    {
        foreach (var id in ids)
            UIManager.instance.ClosePanel(id);
    }

    /// <summary>Leaves the page's own scene, when it is still the current one, for the one the gallery came from.</summary>
    protected static void LeaveScene<TScene>()
    {
        var scenes = AppContext.instance.sceneMgr;
        if (scenes.curScene is TScene)
            scenes.ReleaseCurScene();
    }

    /// <summary>Every page of the gallery, in photographing order.</summary>
    public static List<GalleryPage> All() =>
        [
            .. typeof(GalleryPage)
                .Assembly.GetTypes()
                .Where(t => t.IsSubclassOf(typeof(GalleryPage)) && !t.IsAbstract)
                .Select(t => (GalleryPage)Activator.CreateInstance(t)!)
                .OrderBy(p => p.Order)
                .ThenBy(p => p.Name, StringComparer.Ordinal),
        ];
}
