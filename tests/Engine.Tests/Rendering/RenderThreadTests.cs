using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Tests.Core;
using Silk.NET.OpenGL;
using Texture = Dustwell.Engine.Graphics.Texture;

namespace Dustwell.Engine.Tests.Rendering;

/// <summary>
/// GL calls recorded on the game's thread and played on the render thread: the same pictures as calls made in place,
/// data taken when it is recorded, answers after everything before them, errors reported, and at most one frame of lag.
/// </summary>
[Collection("World")]
public sealed unsafe class RenderThreadTests(GlContext gl) : IClassFixture<GlContext>
{
    sealed class Panel(Texture texture) : IOverlaySource
    {
        public int SortingOrder => 0;

        public void Fill(DrawList list, int width, int height)
        {
            list.AddRect(texture, new RectF(8, 8, width / 2f, height / 3f), new RectF(0, 0, 1, 1), Color32.White);
            list.AddRect(
                Texture.White,
                new RectF(width / 3f, height / 2f, width / 2f, 20),
                new RectF(0, 0, 1, 1),
                new Color32(64, 180, 175, 160)
            );
        }
    }

    static Texture Checks()
    {
        var pixels = new byte[16 * 16 * 4];
        for (int i = 0; i < 256; i++)
        {
            byte v = (byte)((i % 16 / 4 + i / 64) % 2 == 0 ? 230 : 90);
            pixels[i * 4] = v;
            pixels[i * 4 + 1] = (byte)(v - 40);
            pixels[i * 4 + 2] = 60;
            pixels[i * 4 + 3] = 255;
        }
        return new Texture(16, 16, pixels, "checks");
    }

    [Fact]
    public void The_demo_town_with_an_interface_draws_the_same_pixels_on_the_render_thread_as_in_place()
    {
        Assert.True(gl.Run(() => gl.Host.Gl.Threaded));
        using var direct = new GlContext(renderThread: false);
        Assert.False(direct.Run(() => direct.Host.Gl.Threaded));
        var w = new TestWorld();
        DemoScene.Build(w.World);
        var scene = RenderScene.Of(w.World);
        scene.AddOverlay(new Panel(Checks()));
        for (int frame = 0; frame < 3; frame++)
        {
            // Frames handed over as a player's are, the last one read back.
            var threaded = gl.Run(() =>
            {
                gl.Renderer.Render(scene);
                gl.Host.Present();
                gl.Renderer.Render(scene);
                return gl.Renderer.ReadPixels();
            });
            var inPlace = direct.Run(() =>
            {
                direct.Renderer.Render(scene);
                direct.Host.Present();
                direct.Renderer.Render(scene);
                return direct.Renderer.ReadPixels();
            });
            Assert.True(threaded.AsSpan().SequenceEqual(inPlace), $"frame {frame} differs");
        }
    }

    // Small data is copied into the recording, large data into a block of its own, and a handed-over block is
    // uploaded as it stands.
    [Theory]
    [InlineData(20_000, false)]
    [InlineData(300_000, false)]
    [InlineData(300_000, true)]
    public void Data_is_taken_when_recorded_and_answers_come_after_every_earlier_call(int size, bool handedOver)
    {
        var (kept, cleared) = gl.Run(() =>
        {
            var q = gl.Host.Gl;
            uint buffer = q.GenBuffer();
            var data = handedOver ? q.RentBlock(size) : new byte[size];
            for (int i = 0; i < size; i++)
                data[i] = (byte)(i * 7);
            q.BindBuffer(BufferTargetARB.ArrayBuffer, buffer);
            if (handedOver)
                q.BufferData(BufferTargetARB.ArrayBuffer, data, size, BufferUsageARB.StaticDraw);
            else
            {
                fixed (byte* p = data)
                    q.BufferData(BufferTargetARB.ArrayBuffer, (nuint)size, p, BufferUsageARB.StaticDraw);
                Array.Clear(data); // too late to change what was uploaded
            }
            var back = new byte[size];
            q.Invoke(real =>
            {
                fixed (byte* p = back)
                    real.GetBufferSubData(BufferTargetARB.ArrayBuffer, 0, (nuint)back.Length, p);
            });
            q.DeleteBuffer(buffer);

            q.BindFramebuffer(FramebufferTarget.Framebuffer, gl.Host.Framebuffer);
            q.Disable(EnableCap.ScissorTest);
            q.ClearColor(0.2f, 0.6f, 0.4f, 1);
            q.Clear(ClearBufferMask.ColorBufferBit);
            var screen = gl.Renderer.ReadPixels();
            return (back, new Color32(screen[0], screen[1], screen[2], screen[3]));
        });
        for (int i = 0; i < kept.Length; i++)
            Assert.True(kept[i] == (byte)(i * 7), $"byte {i}");
        Assert.Equal(new Color32(51, 153, 102, 255), cleared);
    }

    [Fact]
    public void A_frame_of_large_uploads_leaves_no_memory_held_once_later_frames_no_longer_need_it()
    {
        var (busy, steady, idle) = gl.Run(() =>
        {
            var q = gl.Host.Gl;
            uint buffer = q.GenBuffer();
            q.BindBuffer(BufferTargetARB.ArrayBuffer, buffer);
            var picture = new byte[1024 * 1024 * 4];
            long before = q.RecordingBytes;
            // A scene's loading: many pictures and meshes in one frame, into the recording and into blocks.
            fixed (byte* p = picture)
                for (int i = 0; i < 8; i++)
                {
                    q.BufferData(BufferTargetARB.ArrayBuffer, (nuint)picture.Length, p, BufferUsageARB.StaticDraw);
                    for (int j = 0; j < 40; j++)
                        q.BufferData(BufferTargetARB.ArrayBuffer, 100_000, p, BufferUsageARB.StreamDraw);
                }
            q.EndFrame();
            q.Finish();
            long busy = q.RecordingBytes - before;
            // Frames at rest that upload one mid-sized buffer each, and a picture now and then, reuse their blocks
            // and let the rest go.
            var small = new byte[200_000];
            long steady = 0;
            fixed (byte* p = small)
            fixed (byte* pp = picture)
                for (int frame = 0; frame < 200; frame++)
                {
                    q.BufferData(BufferTargetARB.ArrayBuffer, (nuint)small.Length, p, BufferUsageARB.StreamDraw);
                    if (frame % 50 == 0)
                        q.BufferData(BufferTargetARB.ArrayBuffer, (nuint)picture.Length, pp, BufferUsageARB.StaticDraw);
                    q.EndFrame();
                    if (frame == 60)
                        steady = GC.GetAllocatedBytesForCurrentThread();
                }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - steady;
            q.Finish();
            q.DeleteBuffer(buffer);
            return (busy, allocated, q.RecordingBytes - before);
        });
        Assert.True(busy >= 16L << 20, $"the busy frame held {busy} bytes");
        Assert.True(steady < 1024, $"frames at rest allocated {steady} bytes");
        Assert.True(idle < 9L << 20, $"{idle} bytes still held");
    }

    [Fact]
    public void Frames_that_need_more_recordings_than_the_queue_owns_wait_for_played_ones_and_make_none()
    {
        // A long interface over a busy scene uploads its vertices in pieces, each more than half a recording: more
        // recordings a frame than the queue owns. In every other frame the render thread lags, as on a loaded
        // machine: it is held at the end of the frame before until this thread has to wait.
        var (allocated, kept) = gl.Run(() =>
        {
            var q = gl.Host.Gl;
            var game = Thread.CurrentThread;
            uint buffer = q.GenBuffer();
            q.BindBuffer(BufferTargetARB.ArrayBuffer, buffer);
            var piece = new byte[40_000];
            q.Finish();
            long owned = q.RecordingBytes;
            long allocated = 0;
            var lags = new ManualResetEventSlim[12];
            fixed (byte* p = piece)
                for (int frame = 0; frame < lags.Length; frame++)
                {
                    var lag = lags[frame] = new ManualResetEventSlim(frame % 2 == 0);
                    var release = Task.Run(() =>
                    {
                        SpinWait.SpinUntil(() => (game.ThreadState & ThreadState.WaitSleepJoin) != 0);
                        lag.Set();
                    });
                    q.EndFrame(_ => lag.Wait());
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    for (int i = 0; i < 50 + frame % 7; i++)
                        q.BufferData(BufferTargetARB.ArrayBuffer, (nuint)piece.Length, p, BufferUsageARB.StreamDraw);
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                    release.Wait();
                }
            q.EndFrame();
            q.Finish();
            foreach (var lag in lags)
                lag.Dispose();
            q.DeleteBuffer(buffer);
            return (allocated, q.RecordingBytes - owned);
        });
        // Made as they were needed, the recordings of these frames came to 6.7 MB.
        Assert.True(allocated < 1024, $"busy frames allocated {allocated} bytes");
        Assert.True(kept <= 0, $"{kept} bytes more held after");
    }

    [Fact]
    public void A_render_thread_held_until_the_game_goes_on_costs_a_wait_and_holds_nothing_more_after()
    {
        // A call played on the render thread that waits for the game's thread, in a frame that needs more recordings
        // than the queue owns: the game waits a while for one to come back, then makes its own.
        var run = Task.Run(() =>
            gl.Run(() =>
            {
                var q = gl.Host.Gl;
                uint buffer = q.GenBuffer();
                q.BindBuffer(BufferTargetARB.ArrayBuffer, buffer);
                var piece = new byte[40_000];
                q.Finish();
                long owned = q.RecordingBytes;
                using var held = new ManualResetEventSlim();
                fixed (byte* p = piece)
                {
                    q.EndFrame(_ => held.Wait());
                    for (int i = 0; i < 56; i++)
                        q.BufferData(BufferTargetARB.ArrayBuffer, (nuint)piece.Length, p, BufferUsageARB.StreamDraw);
                }
                held.Set();
                q.EndFrame();
                q.Finish();
                q.DeleteBuffer(buffer);
                // Those made while it was held are let go once played.
                return q.RecordingBytes - owned;
            })
        );
        // Waited for with a limit, as a game that waits for ever would leave the test waiting for ever too.
#pragma warning disable xUnit1031
        Assert.True(run.Wait(TimeSpan.FromSeconds(60)), "the game waited for ever for the render thread");
        Assert.True(run.Result <= 0, $"{run.Result} bytes more held after");
#pragma warning restore xUnit1031
    }

    [Fact]
    public void Uploads_that_fit_a_recording_are_copied_into_one_however_full_the_current_one_is()
    {
        long made = gl.Run(() =>
        {
            var q = gl.Host.Gl;
            uint buffer = q.GenBuffer();
            q.BindBuffer(BufferTargetARB.ArrayBuffer, buffer);
            var data = new byte[60_000];
            long before = q.BlockBytesMade;
            // Pieces of 20 KB leave a recording too full for the next 60 KB, which goes into a fresh one.
            fixed (byte* p = data)
                for (int frame = 0; frame < 10; frame++)
                {
                    for (int i = 0; i < 5; i++)
                    {
                        q.BufferSubData(BufferTargetARB.ArrayBuffer, 0, 20_000, p);
                        q.BufferData(BufferTargetARB.ArrayBuffer, (nuint)data.Length, p, BufferUsageARB.StreamDraw);
                    }
                    q.EndFrame();
                }
            q.Finish();
            q.DeleteBuffer(buffer);
            return q.BlockBytesMade - before;
        });
        Assert.Equal(0, made);
    }

    [Fact]
    public void The_drivers_errors_are_reported_once_each_after_the_recording_has_played()
    {
        var (first, again, later) = gl.Run(() =>
        {
            var q = gl.Host.Gl;
            q.TakeErrors();
            q.Enable((EnableCap)0x1234);
            q.Finish();
            var first = q.TakeErrors();
            var again = q.TakeErrors();
            q.BindBuffer((BufferTargetARB)0x1234, 0);
            q.EndFrame();
            q.Finish();
            return (first, again, q.TakeErrors());
        });
        Assert.Equal((GLEnum.InvalidEnum, 1), first);
        Assert.Equal((GLEnum.NoError, 0), again);
        Assert.Equal((GLEnum.InvalidEnum, 1), later);
    }

    [Fact]
    public void Frames_play_on_the_render_thread_in_order_and_the_game_is_never_more_than_one_frame_ahead()
    {
        var (played, behind, caller) = gl.Run(() =>
        {
            var q = gl.Host.Gl;
            var order = new List<(int Frame, int Thread)>();
            var lag = new List<long>();
            for (int frame = 0; frame < 4; frame++)
            {
                int n = frame;
                q.EndFrame(_ =>
                {
                    Thread.Sleep(30); // a slow picture
                    lock (order)
                        order.Add((n, Environment.CurrentManagedThreadId));
                });
                lag.Add(q.FramesBehind);
            }
            q.Finish();
            return (order, lag, Environment.CurrentManagedThreadId);
        });
        Assert.Equal([0, 1, 2, 3], played.Select(p => p.Frame));
        Assert.All(played, p => Assert.NotEqual(caller, p.Thread));
        Assert.All(behind, b => Assert.InRange(b, 0, 1));
        Assert.Contains(1L, behind); // the game did go on while a frame was being drawn
    }

    [Fact]
    public void Meshes_uploaded_again_every_frame_reuse_their_blocks_and_make_no_garbage()
    {
        var w = new TestWorld();
        DemoScene.Build(w.World);
        var scene = RenderScene.Of(w.World);
        var meshes = new List<Mesh>();
        // A large mesh (its vertices go into a block of their own) and a small one (copied into the recording).
        foreach (int count in new[] { 4000, 300 })
        {
            var r = DemoScene.Box(
                w.World,
                $"Moving {count}",
                DemoScene.LookAt,
                System.Numerics.Vector3.One,
                Color32.White
            );
            var positions = new System.Numerics.Vector3[count];
            for (int i = 0; i < count; i++)
                positions[i] = new System.Numerics.Vector3(i % 7, i % 5, i % 3) * 0.3f;
            var indices = new int[count / 3 * 3];
            for (int i = 0; i < indices.Length; i++)
                indices[i] = i;
            var mesh = new Mesh($"moving {count}") { IsDynamic = true };
            mesh.SetPositions(positions);
            mesh.SetIndices(indices);
            r.Mesh = mesh;
            meshes.Add(mesh);
        }
        // After sixty frames to settle, the least of three runs of twenty frames: garbage made every frame shows in
        // all of them, while a render thread held back by a busy machine (a recording it has not yet handed back for
        // reuse) shows in one.
        long garbage = gl.Run(() =>
        {
            long least = long.MaxValue,
                run = 0;
            for (int frame = 0; frame < 120; frame++)
            {
                foreach (var mesh in meshes)
                    mesh.MarkChanged();
                long before = GC.GetAllocatedBytesForCurrentThread();
                gl.Renderer.Render(scene);
                gl.Host.Present();
                if (frame < 60)
                    continue;
                run += GC.GetAllocatedBytesForCurrentThread() - before;
                if ((frame - 60) % 20 == 19)
                {
                    least = Math.Min(least, run);
                    run = 0;
                }
            }
            return least;
        });
        Assert.True(garbage < 20 * 64, $"{garbage} bytes over 20 frames");
    }
}
