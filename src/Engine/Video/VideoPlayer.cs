using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;

namespace Dustwell.Engine.Video;

/// <summary>
/// Plays a <see cref="Film"/> into the raw image of its node, in game time. The owner names the file
/// (<see cref="Url"/>), says where each shot's picture comes from (<see cref="PictureOf"/>; a picture still on its
/// way shows black), and learns of the end from <see cref="LoopPointReached"/>. A film that cannot be found or read
/// counts as one that has ended: playing it reports the end on the next frame.
/// </summary>
public sealed class VideoPlayer : Component
{
    string _url = "";
    Film? _film;
    bool _prepared;
    bool _playing;
    bool _endPending;
    float _time;

    /// <summary>The film's file; setting it drops the film read before.</summary>
    public string Url
    {
        get => _url;
        set
        {
            if (_url == value)
                return;
            _url = value;
            _prepared = false;
            _film = null;
        }
    }

    /// <summary>The picture of a shot by its name; none while it loads.</summary>
    public Func<string, Sprite?>? PictureOf { get; set; }

    /// <summary>Runs once each time the film reaches its end (or, for a missing film, as soon as it is played).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    public bool IsPlaying => _playing;

    /// <summary>Seconds into the film.</summary>
    public float Time => _time;

    /// <summary>The film read from <see cref="Url"/>; none before <see cref="Prepare"/> or when it could not be read.</summary>
    public Film? Film
    {
        get
        {
            Prepare();
            return _film;
        }
    }

    /// <summary>Reads the film once; a missing or broken file is logged as a warning and leaves no film.</summary>
    public void Prepare()
    {
        if (_prepared)
            return;
        _prepared = true;
        _film = null;
        if (_url.Length == 0 || !File.Exists(_url))
        {
            Log.Warning($"film \"{_url}\" is missing; it counts as ended");
            return;
        }
        try
        {
            _film = Film.Parse(File.ReadAllText(_url));
        }
        catch (FormatException e)
        {
            Log.Warning($"film \"{_url}\" cannot be read ({e.Message}); it counts as ended");
        }
    }

    /// <summary>Plays from the start.</summary>
    public void Play()
    {
        Prepare();
        _time = 0;
        _playing = _film is { Shots.Count: > 0 };
        _endPending = !_playing;
        Draw();
    }

    public void Stop()
    {
        _playing = false;
        _endPending = false;
    }

    protected override void OnUpdate()
    {
        if (_endPending)
        {
            _endPending = false;
            LoopPointReached?.Invoke(this);
            return;
        }
        if (!_playing || _film is null)
            return;
        _time += Core.Time.DeltaTime;
        if (_time >= _film.Length)
        {
            _time = _film.Length;
            Draw();
            _playing = false;
            LoopPointReached?.Invoke(this);
            return;
        }
        Draw();
    }

    void Draw()
    {
        if (NodeOrNull?.GetComponent<RawImage>() is not { } image)
            return;
        if (_film is not { Shots.Count: > 0 } film)
        {
            image.Texture = null;
            image.Color = Color.Black;
            return;
        }
        var (index, into) = film.ShotAt(_time);
        var shot = film.Shots[index];
        var picture = PictureOf?.Invoke(shot.Picture);
        float fade = Math.Clamp(MathF.Min(into, shot.Seconds - into) / Film.kFadeSeconds, 0, 1);
        image.Texture = picture?.Texture;
        image.Color = picture is null ? Color.Black : new Color(fade, fade, fade, 1);
        if (picture is null)
            return;
        float zoom = shot.ZoomFrom + (shot.ZoomTo - shot.ZoomFrom) * Math.Clamp(into / shot.Seconds, 0, 1);
        // The middle of the picture's own region, 1 / zoom of it on each axis.
        var t = picture.Texture;
        var r = picture.Region;
        float w = r.Width / t.Width / zoom,
            h = r.Height / t.Height / zoom;
        float x = r.X / t.Width + (r.Width / t.Width - w) / 2,
            y = r.Y / t.Height + (r.Height / t.Height - h) / 2;
        image.UvRect = new RectF(x, y, w, h);
    }
}
