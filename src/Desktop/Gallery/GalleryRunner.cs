using Dustwell.Desktop.Runtime;
using Dustwell.Engine.Core;
using Dustwell.Game.Gallery;
using SkiaSharp;

namespace Dustwell.Desktop.Gallery;

/// <summary>
/// Photographs every gallery page: each is shown on the running client, stepped on a manual clock until it is ready,
/// and written as "NAME.png"; then contact sheets of twelve thumbnails each.
/// </summary>
public static class GalleryRunner
{
    const float kFrame = 1f / 30f;
    const double kMaxSeconds = 60;
    const int kThumbWidth = 400;
    const int kThumbHeight = 225;
    const int kColumns = 3;
    const int kRows = 4;

    public static int Run(GameRunner runner, ManualClock clock, Func<bool> clientReady, string folder)
    {
        Directory.CreateDirectory(folder);
        if (!Step(runner, clock, clientReady))
        {
            Console.Error.WriteLine("gallery: the client did not finish starting");
            return 1;
        }
        var written = new List<string>();
        int failures = 0;
        foreach (var page in GalleryPage.All())
        {
            var routine = page.Show();
            bool done = false;
            var host = runner.World.Find("GameApp")!.GetComponent<Game.App.AppMain>()!;
            host.StartRoutine(Wrap(routine, () => done = true));
            if (!Step(runner, clock, () => done))
            {
                Console.Error.WriteLine($"gallery: {page.Name} did not become ready");
                failures++;
                continue;
            }
            var path = Path.Combine(folder, page.Name + ".png");
            runner.Screenshot(path);
            written.Add(path);
            Console.WriteLine($"  {page.Name}.png");
            page.Hide();
            Step(runner, clock, () => true);
        }
        WriteSheets(written, folder);
        Console.WriteLine($"gallery: {written.Count} pictures in {folder}");
        return failures == 0 ? 0 : 1;
    }

    static IEnumerator<object?> Wrap(IEnumerator<object?> inner, Action done)
    {
        yield return inner;
        done();
    }

    /// <summary>Steps frames until the condition holds, keeping the clock in step with real time so that replies from
    /// the local server arrive in time; false after a minute of real time.</summary>
    static bool Step(GameRunner runner, ManualClock clock, Func<bool> until)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        while (watch.Elapsed.TotalSeconds < kMaxSeconds)
        {
            double now = watch.Elapsed.TotalSeconds;
            clock.Advance(Math.Clamp(now - last, 0.001, kFrame));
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

    static void WriteSheets(List<string> pictures, string folder)
    {
        int perSheet = kColumns * kRows;
        using var font = new SKFont(SKTypeface.Default, 16);
        using var label = new SKPaint { Color = new SKColor(0x3A, 0x2A, 0x1C), IsAntialias = true };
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
                canvas.DrawImage(
                    image,
                    new SKRect(x, y, x + kThumbWidth, y + kThumbHeight),
                    new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear)
                );
                canvas.DrawText(
                    Path.GetFileNameWithoutExtension(batch[i]),
                    x,
                    y + kThumbHeight + 24,
                    SKTextAlign.Left,
                    font,
                    label
                );
            }
            using var png = surface.Snapshot().Encode(SKEncodedImageFormat.Png, 90);
            using var file = File.Create(Path.Combine(folder, $"contact-sheet-{sheet + 1}.png"));
            png.SaveTo(file);
        }
    }
}
