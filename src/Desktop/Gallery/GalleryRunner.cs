using System.Globalization;
using Dustwell.Desktop.Runtime;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Gallery;
using SkiaSharp;

namespace Dustwell.Desktop.Gallery;

/// <summary>
/// Photographs every gallery page: each is shown on the running client, stepped on a manual clock until it is ready,
/// and written as "NAME.png" at 1280x720; the main screens and the battle ends once more at the other common sizes, as
/// "NAME@WIDTHxHEIGHT.png". Each picture is looked over (<see cref="GalleryChecks"/>): what is found goes into
/// "flags.tsv" beside the pictures and is marked on the contact sheets of twelve thumbnails each.
/// </summary>
public static class GalleryRunner
{
    /// <summary>The screens a player spends the game on: town with its main screen, world map, battle, heroes, bag,
    /// building shop and formation.</summary>
    public static readonly string[] kMainScreens =
    [
        "PnlMain",
        "PnlMain_bigmap",
        "PnlWorldMap",
        "scene-battle-101",
        "PnlHero",
        "PnlItem",
        "PnlBuildingShop",
        "PnlBuzhen_attack",
    ];

    /// <summary>The end of every battle, replays and expeditions included, which a player sees after each fight: taken
    /// at the other sizes as well.</summary>
    public static readonly string[] kBattleEnds =
    [
        "PnlBattleResult",
        "PnlNodeBattleResult",
        "PnlBattleStep",
        "PnlPlaybackResult",
        "PnlAdventureResult",
    ];

    public static readonly (int Width, int Height)[] kOtherSizes = [(1920, 1080), (1024, 768)];

    const int kWidth = 1280;
    const int kHeight = 720;
    const float kFrame = 1f / 30f;
    const double kMaxSeconds = 60;
    const double kMaxGameSeconds = 20;
    const int kSettleFrames = 150;
    const int kPageSettleFrames = 5;
    const int kThumbWidth = 400;
    const int kThumbHeight = 225;
    const int kColumns = 3;
    const int kRows = 4;

    /// <summary>Pictures of the notices themselves, which the wait for a settled client must not wait away.</summary>
    static readonly string[] kNoticePages = ["PnlNetConnecting", "PnlReloginDlg", "PnlLoadingUI"];

    public static int Run(
        GameRunner runner,
        ManualClock clock,
        string folder,
        string[] only,
        Func<string, bool> serverCommand
    )
    {
        GalleryPage.ServerCommand = serverCommand;
        Directory.CreateDirectory(folder);
        // The client logs in and enters the town by itself: the pictures start once it has stood there a while.
        if (!WaitForTown(runner, clock, kSettleFrames))
        {
            Console.Error.WriteLine($"gallery: the client did not reach the town ({WhyNotInTown()})");
            return 1;
        }
        s_townPanels = [.. Game.UI.UIManager.instance.shownIds];
        var written = new List<string>();
        var flags = new Dictionary<string, List<GalleryFlag>>(StringComparer.Ordinal);
        int failures = 0;
        var pages = GalleryPage
            .All()
            .Where(p => only.Length == 0 || only.Any(o => p.Name.StartsWith(o, StringComparison.Ordinal)))
            .ToList();
        // A main screen is taken at its other sizes straight after, so that what a page leaves on the server (the
        // world map's progress) reaches only the pages after it, at every size.
        foreach (var page in pages)
        {
            if (!Photograph(runner, clock, page, folder, page.Name, written, flags))
                failures++;
            if (!AlsoAtOtherSizes(page.Name))
                continue;
            foreach (var (width, height) in kOtherSizes)
            {
                Resize(runner, clock, width, height);
                if (
                    !Photograph(
                        runner,
                        clock,
                        page,
                        folder,
                        string.Create(CultureInfo.InvariantCulture, $"{page.Name}@{width}x{height}"),
                        written,
                        flags
                    )
                )
                    failures++;
            }
            Resize(runner, clock, kWidth, kHeight);
        }
        WriteFlags(flags, folder);
        WriteSheets(written, flags, folder);
        int flagged = flags.Values.Sum(f => f.Count);
        Console.WriteLine($"gallery: {written.Count} pictures in {folder}, {flagged} flags (flags.tsv)");
        return failures == 0 ? 0 : 1;
    }

    static bool AlsoAtOtherSizes(string page) =>
        kMainScreens.Contains(page, StringComparer.Ordinal)
        || kBattleEnds.Any(end => page.StartsWith(end, StringComparison.Ordinal));

    static bool Photograph(
        GameRunner runner,
        ManualClock clock,
        GalleryPage page,
        string folder,
        string name,
        List<string> written,
        Dictionary<string, List<GalleryFlag>> flags
    )
    {
        // Every page starts from the town with its main screen and nothing over it; a page that is not taken there
        // is not taken at all.
        if (!WaitForTown(runner, clock, kPageSettleFrames))
        {
            Console.Error.WriteLine($"gallery: {name} not taken: the client is not in the town ({WhyNotInTown()})");
            return false;
        }
        CloseLeftovers(runner, clock);
        // A page that is not ready in time (the first to load a grown town on a busy machine) is stopped, put back and
        // shown once more from the town, where what it loaded the first time is at hand.
        bool ready = false;
        for (int attempt = 0; attempt < 2 && !ready; attempt++)
        {
            bool done = false;
            var host = runner.World.Find("GameApp")!.GetComponent<Game.App.AppMain>()!;
            var shown = host.StartRoutine(Wrap(page.Show(), () => done = true));
            ready = Step(runner, clock, () => done);
            if (ready)
                break;
            Console.Error.WriteLine($"gallery: {name} did not become ready{(attempt == 0 ? "; once more" : "")}");
            shown.Stop();
            page.Hide();
            GalleryPage.ReleaseClock();
            Step(runner, clock, () => true);
            BackToTown(runner, clock);
        }
        if (!ready)
            return false;
        if (!kNoticePages.Contains(page.Name, StringComparer.Ordinal) && NoticeShown() is { } notice)
        {
            Console.Error.WriteLine($"gallery: {name} not taken: {notice} is up over it");
            page.Hide();
            GalleryPage.ReleaseClock();
            return false;
        }
        WaitForPictures(runner, clock);
        var path = Path.Combine(folder, name + ".png");
        runner.Screenshot(path);
        written.Add(path);
        var (w, h) = runner.Host.Size;
        var found = GalleryChecks.Check(runner.World, runner.Events, w, h);
        if (found.Count > 0)
            flags[name] = found;
        Console.WriteLine(found.Count == 0 ? $"  {name}.png" : $"  {name}.png  ({found.Count} flagged)");
        page.Hide();
        GalleryPage.ReleaseClock();
        Step(runner, clock, () => true);
        BackToTown(runner, clock);
        return true;
    }

    /// <summary>The panels up in the settled town before the first page: the main screen and what stands with it.</summary>
    static HashSet<string> s_townPanels = [];

    /// <summary>
    /// Closes what earlier pages left up over the town that a page does not open itself: a prompt for a reply that
    /// came after its page was put back, a mask still timing a building's upgrade, and the pop-up that mask opens
    /// when it closes (a function the upgrade unlocked). Closing a mask runs what waited on it, so a second round
    /// closes what that opened.
    /// </summary>
    static void CloseLeftovers(GameRunner runner, ManualClock clock)
    {
        var ui = Game.UI.UIManager.instance;
        for (int round = 0; round < 2; round++)
        {
            var leftovers = ui.shownIds.Where(id => !s_townPanels.Contains(id)).ToList();
            if (leftovers.Count == 0)
                return;
            foreach (var id in leftovers)
                ui.ClosePanel(id);
            Step(runner, clock, () => true);
        }
    }

    /// <summary>
    /// After a page that left the town (a battle, an interior, a scene of its own, or the town entered afresh and let
    /// go) or closed the main screen: the town is entered again and the main screen brought back, as a player returns.
    /// </summary>
    static void BackToTown(GameRunner runner, ManualClock clock)
    {
        var scenes = Game.App.AppContext.instance.sceneMgr;
        if (scenes.curScene is not { sceneType: Game.Scene.SceneType.Main } && scenes.loadingScene is null)
            scenes.EnterScene(Game.Scene.SceneType.Main);
        Step(
            runner,
            clock,
            () => scenes.curScene is { isLoaded: true, sceneType: Game.Scene.SceneType.Main } && NoticeShown() is null
        );
        if (Game.UI.UIManager.instance.GetPanel<Game.UI.UIBase>(Game.UI.UIPanelID.Main) is not { isShow: true })
            Game.UI.UIManager.instance.TweenInMainPnl();
    }

    /// <summary>Steps until the client has stood in the town for some frames in a row: false when it does not.</summary>
    static bool WaitForTown(GameRunner runner, ManualClock clock, int frames)
    {
        int quiet = 0;
        return Step(runner, clock, () => (quiet = WhyNotInTown() is null ? quiet + 1 : 0) >= frames);
    }

    /// <summary>
    /// What keeps the client from being settled in the town: still starting or at the login screen, another scene,
    /// a scene still loading, the main screen not up, or a loading screen, connecting notice or session dialog over
    /// it; none once it stands in the town.
    /// </summary>
    static string? WhyNotInTown()
    {
        var app = Game.App.AppContext.instance;
        if (app.state != Game.App.AppContext.ContextState.Running)
            return "still starting";
        if (app.sceneMgr.curScene is not { } scene)
            return "no scene yet, at the login screen";
        if (scene.sceneType != Game.Scene.SceneType.Main)
            return $"the scene is {scene.sceneType}";
        if (!scene.isLoaded)
            return "the town is loading";
        if (NoticeShown() is { } notice)
            return $"{notice} is up";
        if (Game.UI.UIManager.instance.GetPanel<Game.UI.UIBase>(Game.UI.UIPanelID.Main) is not { isShow: true })
            return "the main screen is not up";
        return null;
    }

    /// <summary>The loading screen, connecting notice or session dialog, when one of them is up.</summary>
    static string? NoticeShown()
    {
        foreach (
            var id in (ReadOnlySpan<Game.UI.UIPanelID>)
                [Game.UI.UIPanelID.LoadingUI, Game.UI.UIPanelID.NetConnecting, Game.UI.UIPanelID.ReloginDlg]
        )
            if (Game.UI.UIManager.instance.GetPanel<Game.UI.UIBase>(id) is { isShow: true })
                return id.ToString();
        return null;
    }

    /// <summary>The longest a page's pictures are waited for before it is taken as it stands.</summary>
    const double kPictureSeconds = 10;

    /// <summary>
    /// Steps until every picture the page asked for has arrived, so that no grey stand-in is photographed where a
    /// hero's card or a medal belongs; a page still asking after some seconds is taken as it stands.
    /// </summary>
    static void WaitForPictures(GameRunner runner, ManualClock clock)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (GalleryChecks.PicturesPending(runner.World) && watch.Elapsed.TotalSeconds < kPictureSeconds)
        {
            clock.Advance(kFrame);
            runner.Frame();
            Thread.Yield();
        }
    }

    /// <summary>Changes the picture's size as a window resize would, and lets the layout follow.</summary>
    static void Resize(GameRunner runner, ManualClock clock, int width, int height)
    {
        runner.Host.Resize(width, height);
        UIScreen.SetSize(width, height);
        Step(runner, clock, () => true);
    }

    static void WriteFlags(Dictionary<string, List<GalleryFlag>> flags, string folder)
    {
        using var file = new StreamWriter(Path.Combine(folder, "flags.tsv"));
        file.WriteLine("picture\tkind\tnode\tdetail");
        foreach (var (picture, list) in flags.OrderBy(f => f.Key, StringComparer.Ordinal))
        foreach (var f in list)
            file.WriteLine($"{picture}\t{f.Kind}\t{f.Path}\t{f.Detail}");
    }

    static IEnumerator<object?> Wrap(IEnumerator<object?> inner, Action done)
    {
        yield return inner;
        done();
    }

    /// <summary>Steps frames until the condition holds, keeping the clock in step with real time so that replies from
    /// the local server arrive in time; false once a minute of real time and 20 seconds of game time have passed (on a
    /// busy machine frames are slow, and a page's own waits count in game time).</summary>
    static bool Step(GameRunner runner, ManualClock clock, Func<bool> until)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        double last = 0,
            game = 0;
        while (watch.Elapsed.TotalSeconds < kMaxSeconds || game < kMaxGameSeconds)
        {
            double now = watch.Elapsed.TotalSeconds;
            double step = Math.Clamp(now - last, 0.001, kFrame);
            clock.Advance(step);
            game += step;
            last = now;
            runner.Frame();
            if (until())
            {
                // A few more frames let layout, tweens started at the end and the draw list settle.
                for (int i = 0; i < 3; i++)
                {
                    clock.Advance(kFrame);
                    runner.Frame();
                }
                return true;
            }
            Thread.Yield();
        }
        return false;
    }

    static void WriteSheets(List<string> pictures, Dictionary<string, List<GalleryFlag>> flags, string folder)
    {
        int perSheet = kColumns * kRows;
        using var font = new SKFont(SKTypeface.Default, 16);
        using var label = new SKPaint { Color = new SKColor(0x3A, 0x2A, 0x1C), IsAntialias = true };
        using var alarm = new SKPaint { Color = new SKColor(0xD0, 0x20, 0x20), IsAntialias = true };
        using var box = new SKPaint
        {
            Color = new SKColor(0xFF, 0x20, 0x20),
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 2,
        };
        for (int sheet = 0; sheet * perSheet < pictures.Count; sheet++)
        {
            var batch = pictures.Skip(sheet * perSheet).Take(perSheet).ToList();
            int rows = (batch.Count + kColumns - 1) / kColumns;
            using var surface = SKSurface.Create(
                new SKImageInfo(kColumns * (kThumbWidth + 16) + 16, rows * (kThumbHeight + 40) + 16)
            );
            var canvas = surface.Canvas;
            canvas.Clear(new SKColor(0xEF, 0xE3, 0xC8));
            for (int i = 0; i < batch.Count; i++)
            {
                using var image = SKImage.FromEncodedData(batch[i]);
                float x = 16 + i % kColumns * (kThumbWidth + 16);
                float y = 16 + i / kColumns * (kThumbHeight + 40);
                // Pictures of another shape keep it, centred in their cell.
                float fit = MathF.Min(kThumbWidth / (float)image.Width, kThumbHeight / (float)image.Height);
                float dx = (kThumbWidth - image.Width * fit) / 2,
                    dy = (kThumbHeight - image.Height * fit) / 2;
                canvas.DrawImage(
                    image,
                    new SKRect(x + dx, y + dy, x + dx + image.Width * fit, y + dy + image.Height * fit),
                    new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear)
                );
                var name = Path.GetFileNameWithoutExtension(batch[i]);
                var found = flags.GetValueOrDefault(name);
                if (found is not null)
                {
                    // Screen rectangles have their origin at the bottom left; the picture's rows run down.
                    foreach (var f in found)
                    {
                        var r = f.ScreenRect;
                        float top = image.Height - r.YMax;
                        float left = x + dx + r.X * fit,
                            upper = y + dy + top * fit;
                        canvas.DrawRect(new SKRect(left, upper, left + r.Width * fit, upper + r.Height * fit), box);
                    }
                    canvas.DrawRect(new SKRect(x - 3, y - 3, x + kThumbWidth + 3, y + kThumbHeight + 3), box);
                }
                canvas.DrawText(
                    found is null
                        ? name
                        : string.Create(CultureInfo.InvariantCulture, $"{name}  ({found.Count} flagged)"),
                    x,
                    y + kThumbHeight + 24,
                    SKTextAlign.Left,
                    font,
                    found is null ? label : alarm
                );
            }
            using var png = surface.Snapshot().Encode(SKEncodedImageFormat.Png, 90);
            using var file = File.Create(Path.Combine(folder, $"contact-sheet-{sheet + 1}.png"));
            png.SaveTo(file);
        }
    }
}
