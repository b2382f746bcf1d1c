using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;

namespace Dustwell.Game.Hero.Display;

/// <summary>
/// Puts a picture into an image element so that the latest request wins: a recycled cell or a paged panel may ask
/// for a second picture before the first has arrived, and the earlier arrival must not overwrite the later choice.
/// A request for the picture the element already shows from its last arrival asks the loader for nothing: a list
/// scrolled row by row rebinds its cells with mostly the same pictures.
/// </summary>
public sealed class SpriteRequest : Component
{
    int _version;
    bool _pending;
    string _shownPath = "";
    Sprite? _shown;

    /// <summary>The path last asked for on this element.</summary>
    public string path { get; private set; } = "";

    /// <summary>The picture last asked for has not arrived yet.</summary>
    public bool pending => _pending;

    /// <summary>
    /// Requests <paramref name="assetPath"/> through <paramref name="load"/> for the image of <paramref name="target"/>.
    /// With <paramref name="hideUntilLoaded"/> the element is hidden first and shown again when its picture arrives.
    /// An arrival for an element that is gone, or for a request that a later one replaced, is dropped.
    /// </summary>
    public static void Load(
        Action<string, Action<Sprite?>> load,
        Image? target,
        string? assetPath,
        bool hideUntilLoaded
    )
    {
        if (!target.IsAlive())
            return;
        var request = target.Node.GetOrAddComponent<SpriteRequest>();
        int version = ++request._version;
        request.path = assetPath ?? "";
        if (
            !request._pending
            && request._shown is not null
            && ReferenceEquals(target.Sprite, request._shown)
            && string.Equals(assetPath, request._shownPath, StringComparison.Ordinal)
        )
        {
            if (hideUntilLoaded)
                target.Node.SetActive(true);
            return;
        }
        if (hideUntilLoaded)
            target.Node.SetActive(false);
        // No picture is named: nothing is asked for, and an element hidden until its picture comes stays hidden.
        if (string.IsNullOrEmpty(assetPath))
            return;
        request._pending = true;
        var arrival = request._spare ?? new Arrival(request);
        request._spare = null;
        arrival.Expect(target, assetPath, version, hideUntilLoaded);
        load(assetPath, arrival.onArrived);
    }

    /// <summary>What the last request kept for the next: an arrival that has answered, with its callback.</summary>
    Arrival? _spare;

    /// <summary>
    /// A copied cell starts with no request of its own: the copied fields would be the original's, and an arrival
    /// kept from the original answers for the original only, so the copy's pictures would never come.
    /// </summary>
    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        _version = 0;
        _pending = false;
        _shownPath = "";
        _shown = null;
        _spare = null;
        path = "";
    }

    /// <summary>
    /// One request's answer: the element, the path and the version it was asked for. Once it has answered it serves
    /// the element's next request, so that a list rebinding its cells with pictures the loader holds, which answers
    /// at once, makes no garbage.
    /// </summary>
    sealed class Arrival
    {
        readonly SpriteRequest _request;
        Image? _target;
        string _path = "";
        int _version;
        bool _hide;

        public readonly Action<Sprite?> onArrived;

        public Arrival(SpriteRequest request)
        {
            _request = request;
            onArrived = Arrived;
        }

        public void Expect(Image target, string path, int version, bool hide) =>
            (_target, _path, _version, _hide) = (target, path, version, hide);

        void Arrived(Sprite? sprite)
        {
            var (request, target) = (_request, _target);
            _target = null;
            request._spare = this;
            if (!target.IsAlive() || !request.IsAlive() || request._version != _version)
                return;
            request._pending = false;
            request._shown = sprite;
            request._shownPath = _path;
            target.Sprite = sprite;
            // A picture that could not be read would draw as a blank box: its element stays hidden.
            if (_hide)
                target.Node.SetActive(sprite is not null);
        }
    }

    /// <summary>Forgets what is pending on the element, so that a picture still on its way lands nowhere.</summary>
    public static void Cancel(Image? target)
    {
        if (target.IsAlive() && target.Node.GetComponent<SpriteRequest>() is { } request)
        {
            request._version++;
            request.path = "";
            request._pending = false;
            request._shown = null;
        }
    }
}
