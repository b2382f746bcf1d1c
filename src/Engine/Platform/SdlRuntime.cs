using SDL;
using static SDL.SDL3;

namespace Dustwell.Engine.Platform;

/// <summary>
/// SDL's video subsystem is process-wide: this starts it once for all hosts (choosing the off-screen driver for
/// headless ones), stops it with the last host, and serialises the calls that touch its shared state.
/// </summary>
internal static class SdlRuntime
{
    public static readonly Lock Sync = new();
    static int s_users;
    static bool s_headless;

    public static void Acquire(bool headless)
    {
        lock (Sync)
        {
            if (s_users > 0)
            {
                if (s_headless != headless)
                    throw new InvalidOperationException(
                        "Windowed and headless hosts cannot run in the same process at the same time."
                    );
                s_users++;
                return;
            }
            if (headless)
                SDL_SetHint(SDL_HINT_VIDEO_DRIVER, "offscreen");
            else
                SDL_ResetHint(SDL_HINT_VIDEO_DRIVER);
            // The interface draws the composition itself (text and caret); the system shows only its candidates.
            SDL_SetHint(SDL_HINT_IME_IMPLEMENTED_UI, "composition");
            // A click that focuses the window is a click too.
            SDL_SetHint(SDL_HINT_MOUSE_FOCUS_CLICKTHROUGH, "1");
            if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
                throw new InvalidOperationException($"SDL could not start its video subsystem: {SDL_GetError()}");
            s_headless = headless;
            s_users = 1;
        }
    }

    public static void Release()
    {
        lock (Sync)
        {
            if (s_users == 0)
                return;
            if (--s_users == 0)
                SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
        }
    }

    public static string LastError() => SDL_GetError() ?? "";
}
