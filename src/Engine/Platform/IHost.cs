using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.Platform;

/// <summary>
/// What the game's process offers the engine: a surface to draw on, input, clipboard and the outside world. A
/// windowed host shows a native window; a headless host draws off screen for tests and scripted journeys.
/// </summary>
public interface IHost : IDisposable
{
    /// <summary>Drawable size in pixels.</summary>
    (int Width, int Height) Size { get; }

    bool IsHeadless { get; }

    /// <summary>Moves queued platform events into <paramref name="input"/>; false once the user asked to quit.</summary>
    bool PollEvents(InputQueue input);

    /// <summary>Shows the frame that was drawn.</summary>
    void Present();

    string GetClipboardText();

    void SetClipboardText(string text);

    /// <summary>Starts or stops text entry (IME) with the caret rectangle in screen pixels, origin bottom-left.</summary>
    void SetTextInput(bool active, RectF caret);

    /// <summary>Opens a web address in the user's browser (http and https only).</summary>
    void OpenUrl(string url);

    /// <summary>Ends the program at the end of the frame.</summary>
    void RequestQuit();

    /// <summary>Keeps the display from dimming or locking while the program runs; a host without a display ignores it.</summary>
    bool KeepScreenAwake
    {
        get => false;
        set { }
    }
}
