namespace Dustwell.Engine.Graphics;

/// <summary>
/// Temporary render targets for passes that need one for a while (mirrors, blurs, captures): a released target is
/// handed out again to the next request of the same size and depth, so passes do not make new ones every frame. A
/// target left free for a while is let go of: a switch between scenes, or a camera drawn ahead under a picture still
/// held, lends more at once than a scene at rest uses, and each screen-sized target with its depth holds 7 MB of the
/// rasteriser's memory at 1280 x 720.
/// </summary>
public static class RenderTexturePool
{
    /// <summary>Frames a free target is kept for the next request before it is let go of.</summary>
    public const int kIdleFrames = 120;

    static readonly Lock s_lock = new();
    static readonly List<RenderTexture> s_free = [];
    static readonly HashSet<RenderTexture> s_lent = [];
    static int s_frame;

    /// <summary>A target of that size and kind (see <see cref="RenderTexture.Hdr"/> and <see cref="RenderTexture.Samples"/>), reused when one is free.</summary>
    public static RenderTexture Get(
        int width,
        int height,
        bool depth = true,
        string name = "",
        bool hdr = false,
        int samples = 0
    )
    {
        lock (s_lock)
        {
            // The one given back last first: a pass that takes a target every frame keeps taking the same one, and
            // the others of its kind are left to go.
            for (int i = s_free.Count - 1; i >= 0; i--)
            {
                var rt = s_free[i];
                if (
                    rt.Width == width
                    && rt.Height == height
                    && rt.HasDepth == depth
                    && rt.Hdr == hdr
                    && rt.Samples == samples
                )
                {
                    s_free.RemoveAt(i);
                    s_lent.Add(rt);
                    rt.UseMipMap = false;
                    rt.HoldsCameraDepth = false;
                    if (name.Length > 0)
                        rt.Name = name;
                    return rt;
                }
            }
            var made = new RenderTexture(width, height, depth, name.Length > 0 ? name : $"Temporary {width}x{height}")
            {
                Hdr = hdr,
                Samples = samples,
            };
            s_lent.Add(made);
            return made;
        }
    }

    /// <summary>
    /// Lets go of every free target, so that the driver's copies go once nothing else holds them; lent targets stay
    /// lent. For when the kinds of target asked for change (samples, colour depth), which leaves the free ones of the
    /// old kinds matching no request again.
    /// </summary>
    public static void LetGoOfFree()
    {
        lock (s_lock)
            s_free.Clear();
    }

    /// <summary>Gives a target back; releasing one that is not lent out (or twice) does nothing.</summary>
    public static void Release(RenderTexture? rt)
    {
        if (rt is null)
            return;
        lock (s_lock)
        {
            if (!s_lent.Remove(rt))
                return;
            rt.FreeSince = s_frame;
            s_free.Add(rt);
        }
    }

    /// <summary>
    /// Ends a frame of the renderer's: the free targets that no request has taken for <see cref="kIdleFrames"/>
    /// frames are let go of and added to <paramref name="idle"/>, whose driver copies the renderer then deletes.
    /// </summary>
    public static void EndFrame(List<RenderTexture> idle)
    {
        lock (s_lock)
        {
            s_frame++;
            TakeFree(idle, kIdleFrames);
        }
    }

    /// <summary>
    /// Lets go of every free target into <paramref name="into"/>, for the renderer to delete the driver's copies: as a
    /// scene loads, what the scene before and the switch left free would otherwise stay through the new scene's first
    /// frames, the most memory-hungry ones.
    /// </summary>
    public static void LetGoOfFree(List<RenderTexture> into)
    {
        lock (s_lock)
            TakeFree(into, 0);
    }

    static void TakeFree(List<RenderTexture> into, int idleFrames)
    {
        for (int i = s_free.Count - 1; i >= 0; i--)
        {
            if (s_frame - s_free[i].FreeSince < idleFrames)
                continue;
            into.Add(s_free[i]);
            s_free.RemoveAt(i);
        }
    }
}
