using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using SDL;
using Silk.NET.OpenGL;
using static SDL.SDL3;

namespace Dustwell.Engine.Platform;

/// <summary>
/// The desktop host: an SDL window with a GL 3.3 core context, or, headless, the same context on SDL's off-screen video
/// driver drawing into an off-screen framebuffer, so that tests and scripted runs draw the very frames a player sees.
/// While polling it tells the running world's <see cref="ApplicationEvents"/> when the window loses or regains focus
/// (pause) and when the program is to end (quit). The context belongs to a render thread that plays the calls made
/// through <see cref="Gl"/>; presenting hands a frame to it.
/// </summary>
public sealed unsafe class SdlHost : IGraphicsHost
{
    readonly SDL_Window* _window;
    readonly SDL_GLContextState* _context;
    readonly SDL_WindowID _windowId;
    readonly FramePacer _pacer;
    readonly GL _gl;
    readonly Action<GL> _show;
    readonly List<string> _openedUrls = [];
    uint _offscreenFbo,
        _offscreenColor,
        _offscreenDepth;
    int _width,
        _height;
    bool _quit;
    bool _quitAnnounced;
    bool _keepScreenAwake = true;
    bool _disposed;
    string _headlessClipboard = "";

    public SdlHost(HostOptions options)
    {
        if (options.Width <= 0 || options.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(options), $"Window size {options.Width}x{options.Height}.");
        IsHeadless = options.Headless;
        _pacer = new FramePacer(options.TargetFrameRate);
        SdlRuntime.Acquire(IsHeadless);
        try
        {
            lock (SdlRuntime.Sync)
            {
                SDL_GL_ResetAttributes();
                SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
                SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
                SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, SDL_GL_CONTEXT_PROFILE_CORE);
                SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_FLAGS, SDL_GL_CONTEXT_FORWARD_COMPATIBLE_FLAG);
                SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
                SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_RED_SIZE, 8);
                SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_GREEN_SIZE, 8);
                SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_BLUE_SIZE, 8);
                SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 24);
                SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, 8);
                var flags = SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
                if (options.Resizable && !IsHeadless)
                    flags |= SDL_WindowFlags.SDL_WINDOW_RESIZABLE;
                if (IsHeadless)
                    flags |= SDL_WindowFlags.SDL_WINDOW_HIDDEN;
                _window = SDL_CreateWindow(options.Title, options.Width, options.Height, flags);
                if (_window is null)
                    throw new InvalidOperationException($"SDL could not open a window: {SdlRuntime.LastError()}");
                _windowId = SDL_GetWindowID(_window);
                _context = SDL_GL_CreateContext(_window);
                if (_context is null)
                {
                    SDL_DestroyWindow(_window);
                    throw new InvalidOperationException(
                        $"SDL could not create a GL 3.3 context: {SdlRuntime.LastError()}"
                    );
                }
                SDL_GL_MakeCurrent(_window, _context);
                if (!IsHeadless)
                    SDL_SetWindowMinimumSize(_window, 320, 180);
            }
            if (!IsHeadless)
                lock (SdlRuntime.Sync)
                    SDL_DisableScreenSaver();
            _gl = GL.GetApi(name => SDL_GL_GetProcAddress(name));
            if (options.RenderThread)
            {
                // The render thread takes the context over; this thread only records.
                lock (SdlRuntime.Sync)
                    SDL_GL_MakeCurrent(_window, null);
                Gl = new GlQueue(_gl, threaded: true, acquire: Acquire, release: Release);
            }
            else
                Gl = new GlQueue(_gl, threaded: false);
            // Showing a window's picture waits for the rasteriser to finish it. Headless nothing did, and the driver
            // began a new scene of its own for every target drawn while the earlier ones were still being drawn, and
            // kept every scene it made: tens of megabytes when frames come faster than it draws them. So a headless
            // frame ends by waiting until the frame before it has been drawn, which leaves the rasteriser one frame
            // to work on while the next is played.
            _show = IsHeadless ? WaitForFrameBefore : _ => Swap();
            ApplySwapInterval();
            if (IsHeadless)
                Gl.Invoke(gl => ResizeOffscreen(gl, options.Width, options.Height));
            else
                RefreshWindowSize();
            var (renderer, version) = Gl.Invoke(gl =>
                (gl.GetStringS(StringName.Renderer), gl.GetStringS(StringName.Version))
            );
            Log.Info($"Graphics: {renderer}, GL {version}{(Gl.Threaded ? ", drawn on a render thread" : "")}.");
        }
        catch
        {
            SdlRuntime.Release();
            throw;
        }
    }

    public bool IsHeadless { get; }

    nint _frameBefore;

    // On the render thread, at the end of a headless frame.
    void WaitForFrameBefore(GL gl)
    {
        var drawn = gl.FenceSync(SyncCondition.SyncGpuCommandsComplete, SyncBehaviorFlags.None);
        gl.Flush();
        if (_frameBefore != 0)
        {
            gl.ClientWaitSync(_frameBefore, SyncObjectMask.Bit, ulong.MaxValue);
            gl.DeleteSync(_frameBefore);
        }
        _frameBefore = drawn;
    }

    public GlQueue Gl { get; }

    public (int Width, int Height) Size => (_width, _height);

    public uint Framebuffer => IsHeadless ? _offscreenFbo : 0;

    public int TargetFrameRate
    {
        get => _pacer.FramesPerSecond;
        set
        {
            _pacer.FramesPerSecond = value;
            ApplySwapInterval();
        }
    }

    /// <summary>
    /// Waits for the display only when the target is the display's pace anyway (60 or unpaced); slower targets (25, 33)
    /// are held by sleeping, which vertical sync would round to whole refresh periods. Headless never waits.
    /// </summary>
    void ApplySwapInterval()
    {
        int interval = !IsHeadless && (TargetFrameRate <= 0 || TargetFrameRate >= 60) ? 1 : 0;
        // The interval belongs to the context, so it is set where the context is current.
        Gl.Invoke(_ =>
        {
            lock (SdlRuntime.Sync)
                SDL_GL_SetSwapInterval(interval);
        });
    }

    /// <summary>Addresses a headless host was asked to open (it opens nothing), oldest first.</summary>
    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    public void MakeCurrent()
    {
        ThrowIfDisposed();
        if (!Gl.Threaded)
            Acquire();
    }

    void Acquire()
    {
        lock (SdlRuntime.Sync)
            if (!SDL_GL_MakeCurrent(_window, _context))
                throw new InvalidOperationException(
                    $"SDL could not make the GL context current: {SdlRuntime.LastError()}"
                );
    }

    void Release()
    {
        lock (SdlRuntime.Sync)
            SDL_GL_MakeCurrent(_window, null);
    }

    public bool PollEvents(InputQueue input)
    {
        ThrowIfDisposed();
        if (IsHeadless)
            return AnnounceQuit(); // nothing reaches a headless host but what its driver queues itself
        var outcome = new SdlEventOutcome();
        lock (SdlRuntime.Sync)
        {
            int w,
                h;
            SDL_GetWindowSize(_window, &w, &h);
            var metrics = new SdlEvents.Metrics(h, h > 0 ? (float)_height / h : 1f);
            SDL_Event e;
            while (SDL_PollEvent(&e))
            {
                if (!ForThisWindow(&e))
                    continue;
                SdlEvents.Translate(&e, metrics, input, ref outcome);
                if (outcome.Resized)
                {
                    RefreshWindowSize();
                    SDL_GetWindowSize(_window, &w, &h);
                    metrics = new SdlEvents.Metrics(h, h > 0 ? (float)_height / h : 1f);
                    outcome.Resized = false;
                }
            }
        }
        if (outcome.Quit)
            _quit = true;
        if (outcome.Focused is { } focused && World.Exists)
            World.Current.Application.SetPaused(!focused);
        return AnnounceQuit();
    }

    /// <summary>Tells the world once that the program ends; false from then on.</summary>
    bool AnnounceQuit()
    {
        if (!_quit)
            return true;
        if (!_quitAnnounced && World.Exists)
        {
            _quitAnnounced = true;
            World.Current.Application.Quit();
        }
        return false;
    }

    /// <summary>
    /// Keeps the screen saver and display sleep away while the window is open; on at start. A headless host only
    /// remembers the setting.
    /// </summary>
    public bool KeepScreenAwake
    {
        get
        {
            if (IsHeadless)
                return _keepScreenAwake;
            lock (SdlRuntime.Sync)
                return !SDL_ScreenSaverEnabled();
        }
        set
        {
            ThrowIfDisposed();
            _keepScreenAwake = value;
            if (IsHeadless)
                return;
            lock (SdlRuntime.Sync)
            {
                bool done = value ? SDL_DisableScreenSaver() : SDL_EnableScreenSaver();
                if (!done)
                    Log.Warning($"Could not switch the screen saver: {SdlRuntime.LastError()}");
            }
        }
    }

    bool ForThisWindow(SDL_Event* e)
    {
        var type = (SDL_EventType)e->type;
        SDL_WindowID id = type switch
        {
            >= SDL_EventType.SDL_EVENT_WINDOW_FIRST and <= SDL_EventType.SDL_EVENT_WINDOW_LAST => e->window.windowID,
            SDL_EventType.SDL_EVENT_KEY_DOWN or SDL_EventType.SDL_EVENT_KEY_UP => e->key.windowID,
            SDL_EventType.SDL_EVENT_TEXT_INPUT => e->text.windowID,
            SDL_EventType.SDL_EVENT_TEXT_EDITING => e->edit.windowID,
            SDL_EventType.SDL_EVENT_MOUSE_MOTION => e->motion.windowID,
            SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN or SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP => e->button.windowID,
            SDL_EventType.SDL_EVENT_MOUSE_WHEEL => e->wheel.windowID,
            _ => 0,
        };
        return id == 0 || id == _windowId;
    }

    void RefreshWindowSize()
    {
        int w,
            h;
        SDL_GetWindowSizeInPixels(_window, &w, &h);
        _width = Math.Max(1, w);
        _height = Math.Max(1, h);
    }

    /// <summary>Changes the drawable size: the window's, or the off-screen target's under a headless host.</summary>
    public void Resize(int width, int height)
    {
        ThrowIfDisposed();
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Size {width}x{height}.");
        if (IsHeadless)
        {
            Gl.Invoke(gl => ResizeOffscreen(gl, width, height));
            return;
        }
        lock (SdlRuntime.Sync)
        {
            SDL_SetWindowSize(_window, width, height);
            RefreshWindowSize();
        }
    }

    void ResizeOffscreen(GL gl, int width, int height)
    {
        if (_offscreenFbo == 0)
        {
            _offscreenFbo = gl.GenFramebuffer();
            _offscreenColor = gl.GenRenderbuffer();
            _offscreenDepth = gl.GenRenderbuffer();
        }
        gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, _offscreenColor);
        gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, InternalFormat.Rgba8, (uint)width, (uint)height);
        gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, _offscreenDepth);
        gl.RenderbufferStorage(
            RenderbufferTarget.Renderbuffer,
            InternalFormat.Depth24Stencil8,
            (uint)width,
            (uint)height
        );
        gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, 0);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, _offscreenFbo);
        gl.FramebufferRenderbuffer(
            FramebufferTarget.Framebuffer,
            FramebufferAttachment.ColorAttachment0,
            RenderbufferTarget.Renderbuffer,
            _offscreenColor
        );
        gl.FramebufferRenderbuffer(
            FramebufferTarget.Framebuffer,
            FramebufferAttachment.DepthStencilAttachment,
            RenderbufferTarget.Renderbuffer,
            _offscreenDepth
        );
        var status = gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        if (status != GLEnum.FramebufferComplete)
            throw new InvalidOperationException($"The off-screen framebuffer is incomplete ({status}).");
        _width = width;
        _height = height;
    }

    /// <summary>
    /// Hands the frame's calls to the render thread, which shows the picture after them (off screen it only flushes),
    /// and waits only while the frame before is still being drawn.
    /// </summary>
    public void Present()
    {
        ThrowIfDisposed();
        Gl.EndFrame(_show);
    }

    void Swap()
    {
        lock (SdlRuntime.Sync)
            SDL_GL_SwapWindow(_window);
    }

    public void WaitForNextFrame()
    {
        if (!IsHeadless)
            _pacer.Wait();
    }

    public string GetClipboardText()
    {
        if (IsHeadless)
            return _headlessClipboard;
        lock (SdlRuntime.Sync)
            return SDL_GetClipboardText() ?? "";
    }

    public void SetClipboardText(string text)
    {
        if (IsHeadless)
        {
            // Headless runs keep their own clipboard, so that parallel runs never see each other's or the user's.
            _headlessClipboard = text;
            return;
        }
        lock (SdlRuntime.Sync)
            SDL_SetClipboardText(text);
    }

    public void SetTextInput(bool active, RectF caret)
    {
        ThrowIfDisposed();
        if (IsHeadless)
            return;
        lock (SdlRuntime.Sync)
        {
            if (!active)
            {
                SDL_StopTextInput(_window);
                return;
            }
            int w,
                h;
            SDL_GetWindowSize(_window, &w, &h);
            float scale = _height > 0 ? (float)h / _height : 1f; // pixels to points
            var rect = new SDL_Rect
            {
                x = (int)(caret.X * scale),
                y = (int)((_height - caret.YMax) * scale),
                w = Math.Max(1, (int)(caret.Width * scale)),
                h = Math.Max(1, (int)(caret.Height * scale)),
            };
            SDL_SetTextInputArea(_window, &rect, 0);
            if (!SDL_TextInputActive(_window))
                SDL_StartTextInput(_window);
        }
    }

    public void OpenUrl(string url)
    {
        if (IsHeadless)
        {
            if (UrlOpener.ParseWebAddress(url) is null)
                Log.Warning($"Refused to open '{url}': only http and https addresses are opened.");
            else
                _openedUrls.Add(url);
            return;
        }
        UrlOpener.Open(url);
    }

    public void RequestQuit() => _quit = true;

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_offscreenFbo != 0)
        {
            Gl.DeleteFramebuffer(_offscreenFbo);
            Gl.DeleteRenderbuffer(_offscreenColor);
            Gl.DeleteRenderbuffer(_offscreenDepth);
        }
        if (Gl.Threaded)
            Gl.Dispose(); // plays what is left, then leaves the context
        else
        {
            Acquire();
            Gl.EndFrame();
            Gl.Dispose();
            Release();
        }
        lock (SdlRuntime.Sync)
        {
            SDL_GL_DestroyContext(_context);
            SDL_DestroyWindow(_window);
        }
        _gl.Dispose();
        SdlRuntime.Release();
    }
}
