using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Dustwell.Engine.Core;
using Silk.NET.OpenGL;

namespace Dustwell.Engine.Platform;

/// <summary>
/// The GL calls of the game's thread. On the software rasteriser the driver does its vertex work on the thread that
/// calls it and waits there for pictures still being drawn, so a frame's calls are recorded here instead and played
/// on a thread of their own that owns the context, at most one frame behind. Calls that answer (names, queries,
/// pixels) wait until everything before them has been played. Without a render thread each recording is played at
/// once on the calling thread, with the very same calls.
/// </summary>
public sealed unsafe class GlQueue : IDisposable
{
    const int kNamesAtOnce = 32;

    // Names left in a pool when the next ones are asked for ahead.
    const int kNamesAhead = 8;

    // Data up to this size is copied into the recording itself; larger data goes into a block of its own, so that
    // one frame of large uploads leaves no recording that size behind.
    const int kInlineBytes = 64 * 1024;

    // A recording starts this large, and one grown past the second size is let go once it has been played.
    const int kRecordingBytes = 64 * 1024;
    const int kKeptRecordingBytes = 1024 * 1024;
    const int kSpillBytes = kRecordingBytes / 2;
    const int kKeptRecordings = 32;
    const int kMostKeptRecordings = 128;
    const int kBusyWindowFrames = 300;

    // Room for a call's operation, its arguments and its data's length.
    const int kCallBytes = 64;

    readonly GL _gl;
    readonly Thread? _thread;
    readonly Action? _acquire;
    readonly Action? _release;
    readonly object _lock = new();
    readonly Queue<object> _work = new();
    readonly Stack<Segment> _free = new();
    readonly Blocks _blocks = new();
    readonly NamePool _buffers,
        _vertexArrays,
        _textures,
        _framebuffers,
        _renderbuffers;
    Segment _current = new();

    // Recordings kept for reuse: enough for the two busiest frames of late, the one being played and the one being
    // recorded, so that a scene at rest takes every recording from those kept. Counted on the calling thread.
    int _keep = kKeptRecordings;
    int _segmentsThisFrame;
    int _busiest;
    int _busiestBefore;
    int _windowFrames;
    long _framesSubmitted;
    long _framesPlayed;
    bool _stopping;
    bool _disposed;
    Exception? _failure;
    GLEnum _firstError = GLEnum.NoError;
    int _errorCount;

    /// <summary>
    /// A queue over <paramref name="gl"/>. With <paramref name="threaded"/> a render thread plays it: it calls
    /// <paramref name="acquire"/> first (make the context current there) and <paramref name="release"/> last.
    /// </summary>
    public GlQueue(GL gl, bool threaded, Action? acquire = null, Action? release = null)
    {
        _gl = gl;
        _acquire = acquire;
        _release = release;
        _buffers = new NamePool((n, p) => gl.GenBuffers(n, p.Value));
        _vertexArrays = new NamePool((n, p) => gl.GenVertexArrays(n, p.Value));
        _textures = new NamePool((n, p) => gl.GenTextures(n, p.Value));
        _framebuffers = new NamePool((n, p) => gl.GenFramebuffers(n, p.Value));
        _renderbuffers = new NamePool((n, p) => gl.GenRenderbuffers(n, p.Value));
        if (!threaded)
            return;
        _thread = new Thread(Run) { Name = "Render", IsBackground = true };
        _thread.Start();
    }

    /// <summary>True when a render thread plays the calls; false when they run on the calling thread.</summary>
    public bool Threaded => _thread is not null;

    /// <summary>Frames handed over and not yet played to the end (0 or 1 between frames).</summary>
    public long FramesBehind
    {
        get
        {
            lock (_lock)
                return _framesSubmitted - _framesPlayed;
        }
    }

    /// <summary>
    /// Bytes held by the recordings (the one being written, those waiting to be played and those kept for reuse) and
    /// by the blocks of large data, in use or kept.
    /// </summary>
    public long RecordingBytes
    {
        get
        {
            long bytes = _blocks.HeldBytes;
            lock (_lock)
            {
                bytes += _current.Bytes.Length;
                foreach (var s in _free)
                    bytes += s.Bytes.Length;
                foreach (var item in _work)
                    if (item is Segment s)
                        bytes += s.Bytes.Length;
            }
            return bytes;
        }
    }

    /// <summary>Bytes of all the blocks for large data made so far.</summary>
    public long BlockBytesMade => Interlocked.Read(ref _blocks.MadeBytes);

    // ---- frames and waiting --------------------------------------------------------------------------------------

    /// <summary>
    /// Ends the frame: hands its calls over (with <paramref name="finish"/> played after them, such as showing the
    /// picture) and waits only while the frame before is still being played.
    /// </summary>
    public void EndFrame(Action<GL>? finish = null)
    {
        if (finish is not null)
            Put(Op.Action, finish);
        _current.EndsFrame = true;
        Submit();
        _blocks.EndFrame();
        if (_thread is null)
            return;
        int keep = KeepFor(_segmentsThisFrame);
        _segmentsThisFrame = 0;
        lock (_lock)
        {
            _keep = keep;
            _framesSubmitted++;
            while (_framesSubmitted - _framesPlayed > 1 && _failure is null)
                Monitor.Wait(_lock);
        }
        ThrowIfFailed();
    }

    /// <summary>Runs <paramref name="call"/> with the context once everything recorded before it has been played.</summary>
    public T Invoke<T>(Func<GL, T> call)
    {
        T result = default!;
        Invoke((Action<GL>)(gl => result = call(gl)));
        return result;
    }

    /// <summary>Runs <paramref name="call"/> with the context once everything recorded before it has been played.</summary>
    public void Invoke(Action<GL> call)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Submit();
        if (_thread is null)
        {
            call(_gl);
            return;
        }
        var request = new Request(call);
        lock (_lock)
        {
            _work.Enqueue(request);
            Monitor.PulseAll(_lock);
            while (!request.Done && _failure is null)
                Monitor.Wait(_lock);
        }
        ThrowIfFailed();
        if (request.Error is { } error)
            throw new InvalidOperationException("A GL call on the render thread failed.", error);
    }

    /// <summary>Waits until every call so far has been played and the driver has finished drawing them.</summary>
    public void Finish() => Invoke(s_finish);

    static readonly Action<GL> s_finish = gl => gl.Finish();

    /// <summary>
    /// The first GL error the driver reported since the last call, and how many there were; each played recording
    /// is checked where it ends, so asking costs the calling thread no wait.
    /// </summary>
    public (GLEnum First, int Count) TakeErrors()
    {
        if (_thread is null)
        {
            Submit();
            CheckErrors();
        }
        lock (_lock)
        {
            var taken = (_firstError, _errorCount);
            _firstError = GLEnum.NoError;
            _errorCount = 0;
            return taken;
        }
    }

    // How many recordings to keep, given how many this frame took: twice the most a frame took in this window of
    // frames or the one before, so that a loading's many are let go a window or two after it.
    int KeepFor(int segments)
    {
        _busiest = Math.Max(_busiest, segments);
        if (++_windowFrames == kBusyWindowFrames)
        {
            _busiestBefore = _busiest;
            _busiest = 0;
            _windowFrames = 0;
        }
        return Math.Clamp(2 * Math.Max(_busiest, _busiestBefore), kKeptRecordings, kMostKeptRecordings);
    }

    void Submit()
    {
        ThrowIfFailed();
        var segment = _current;
        if (segment.Length == 0 && !segment.EndsFrame)
            return;
        if (_thread is null)
        {
            Play(segment);
            segment.Reset(_blocks);
            return;
        }
        lock (_lock)
        {
            _work.Enqueue(segment);
            _segmentsThisFrame++;
            _current = _free.Count > 0 ? _free.Pop() : new Segment();
            Monitor.PulseAll(_lock);
        }
    }

    void ThrowIfFailed()
    {
        if (_failure is { } failure)
            throw new InvalidOperationException("The render thread stopped.", failure);
    }

    void Run()
    {
        _acquire?.Invoke();
        try
        {
            while (true)
            {
                object item;
                lock (_lock)
                {
                    while (_work.Count == 0 && !_stopping)
                        Monitor.Wait(_lock);
                    if (_work.Count == 0)
                        return;
                    item = _work.Dequeue();
                }
                if (item is Segment segment)
                {
                    Play(segment);
                    CheckErrors();
                    lock (_lock)
                    {
                        if (segment.EndsFrame)
                            _framesPlayed++;
                        segment.Reset(_blocks);
                        // A loading's many recordings are not all kept: enough for two busy frames at rest.
                        if (_free.Count < _keep)
                            _free.Push(segment);
                        Monitor.PulseAll(_lock);
                    }
                }
                else
                {
                    var request = (Request)item;
                    try
                    {
                        request.Call(_gl);
                    }
                    catch (Exception e)
                    {
                        request.Error = e;
                    }
                    lock (_lock)
                    {
                        request.Done = true;
                        Monitor.PulseAll(_lock);
                    }
                }
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, "The render thread");
            lock (_lock)
            {
                _failure = e;
                Monitor.PulseAll(_lock);
            }
        }
        finally
        {
            _release?.Invoke();
        }
    }

    void CheckErrors()
    {
        GLEnum error;
        while ((error = (GLEnum)_gl.GetError()) != GLEnum.NoError)
            lock (_lock)
            {
                if (_errorCount++ == 0)
                    _firstError = error;
            }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        if (_thread is not null)
        {
            if (_failure is null)
                Submit();
            lock (_lock)
            {
                _stopping = true;
                Monitor.PulseAll(_lock);
            }
            _thread.Join();
        }
        _disposed = true;
    }

    // ---- recording -----------------------------------------------------------------------------------------------

    enum Op
    {
        ActiveTexture,
        BindBuffer,
        BindFramebuffer,
        BindRenderbuffer,
        BindTexture,
        BindVertexArray,
        BlendFuncSeparate,
        BlitFramebuffer,
        BufferData,
        BufferSubData,
        Clear,
        ClearColor,
        ClearStencil,
        ColorMask,
        CullFace,
        DeleteBuffer,
        DeleteFramebuffer,
        DeleteProgram,
        DeleteRenderbuffer,
        DeleteTexture,
        DeleteVertexArray,
        DepthFunc,
        DepthMask,
        Disable,
        DrawArrays,
        DrawElements,
        DrawElementsInstanced,
        Enable,
        EnableVertexAttribArray,
        Action,
        FramebufferRenderbuffer,
        FramebufferTexture2D,
        FrontFace,
        GenerateMipmap,
        PixelStore,
        PolygonOffset,
        RenderbufferStorage,
        Scissor,
        StencilFunc,
        StencilMask,
        StencilOp,
        TexImage2D,
        TexSubImage2D,
        TexParameter,
        Uniform1F,
        Uniform2,
        Uniform3,
        Uniform4,
        Uniform4V,
        UniformMatrix4,
        UseProgram,
        VertexAttrib2,
        VertexAttrib3,
        VertexAttrib4,
        VertexAttribDivisor,
        VertexAttribPointer,
        Viewport,
    }

    /// <summary>
    /// A run of recorded calls: each an operation, its arguments and any data it points at, copied into the run or
    /// into a block that the run holds until it has been played.
    /// </summary>
    sealed class Segment
    {
        public byte[] Bytes = new byte[kRecordingBytes];
        public int Length;
        public bool EndsFrame;

        // Made with room for a frame's few actions and blocks, so that a kept recording's first use adds nothing.
        public readonly List<Action<GL>> Actions = new(4);
        public readonly List<byte[]> Data = new(4);

        /// <summary>Empties the run once played, giving its blocks back.</summary>
        public void Reset(Blocks blocks)
        {
            Length = 0;
            EndsFrame = false;
            Actions.Clear();
            foreach (var block in Data)
                blocks.Return(block);
            Data.Clear();
            if (Bytes.Length > kKeptRecordingBytes)
                Bytes = new byte[kRecordingBytes];
        }
    }

    /// <summary>
    /// Pinned blocks for data too large to copy into a recording, a power of two in size, given back once the
    /// recording has been played. Frames that upload the same sizes reuse the same blocks. Beyond a few megabytes
    /// kept (enough for the pictures written in place, such as the glyphs, that upload again now and then), a block
    /// that no frame has asked for in a while is let go, so that a scene's loading leaves nothing behind.
    /// </summary>
    sealed class Blocks
    {
        const int kIdleFrames = 30;
        const long kAlwaysKeptBytes = 8L << 20;

        readonly Lock _lock = new();
        readonly List<(byte[] Block, long Frame)> _kept = [];
        long _frame;
        long _inUse;

        /// <summary>Bytes of all the blocks made so far: what the blocks have cost the game's thread in garbage.</summary>
        public long MadeBytes;

        /// <summary>Bytes of the blocks in use and of those kept for reuse.</summary>
        public long HeldBytes
        {
            get
            {
                lock (_lock)
                {
                    long bytes = _inUse;
                    foreach (var (block, _) in _kept)
                        bytes += block.Length;
                    return bytes;
                }
            }
        }

        public byte[] Rent(int bytes)
        {
            int size = bytes <= 1 << 30 ? (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)bytes) : bytes;
            lock (_lock)
            {
                _inUse += size;
                for (int i = _kept.Count - 1; i >= 0; i--)
                    if (_kept[i].Block.Length == size)
                    {
                        var block = _kept[i].Block;
                        _kept.RemoveAt(i);
                        return block;
                    }
            }
            Interlocked.Add(ref MadeBytes, size);
            return GC.AllocateUninitializedArray<byte>(size, pinned: true);
        }

        public void Return(byte[] block)
        {
            lock (_lock)
            {
                _inUse -= block.Length;
                _kept.Add((block, _frame));
            }
        }

        /// <summary>Counts a frame and lets go of the blocks that have waited unused too long.</summary>
        public void EndFrame()
        {
            lock (_lock)
            {
                _frame++;
                long kept = 0;
                foreach (var (block, _) in _kept)
                    kept += block.Length;
                // The longest unused go first.
                for (int i = 0; i < _kept.Count && kept > kAlwaysKeptBytes; )
                    if (_frame - _kept[i].Frame > kIdleFrames)
                    {
                        kept -= _kept[i].Block.Length;
                        _kept.RemoveAt(i);
                    }
                    else
                        i++;
            }
        }
    }

    sealed class Request(Action<GL> call)
    {
        public readonly Action<GL> Call = call;
        public bool Done;
        public Exception? Error;
    }

    /// <summary>
    /// Between two calls, hands a recording that is half full to the render thread as it stands, and goes on in a
    /// fresh one: a busy frame is played as several recordings of the size they start at rather than one that grows
    /// and is made anew, so that a frame at rest makes no garbage however much it records.
    /// </summary>
    void SpillIfFull()
    {
        if (_current.Length >= kSpillBytes)
            Submit();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void W<T>(T value)
        where T : unmanaged
    {
        var s = _current;
        int size = sizeof(T);
        if (s.Length + size > s.Bytes.Length)
            Array.Resize(ref s.Bytes, Math.Max(s.Bytes.Length * 2, s.Length + size));
        Unsafe.WriteUnaligned(ref s.Bytes[s.Length], value);
        s.Length += size;
    }

    void WBytes(void* data, nuint count)
    {
        var s = _current;
        int n = checked((int)count);
        // Large data, and data that would not fit in what is left of the recording, go into a block of their own.
        if (n > kInlineBytes || s.Length + sizeof(int) + ((n + 7) & ~7) > s.Bytes.Length)
        {
            var block = _blocks.Rent(n);
            new ReadOnlySpan<byte>(data, n).CopyTo(block);
            WBlock(block);
            return;
        }
        int padded = (n + 7) & ~7;
        W(n);
        if (s.Length + padded > s.Bytes.Length)
            Array.Resize(ref s.Bytes, Math.Max(s.Bytes.Length * 2, s.Length + padded));
        new ReadOnlySpan<byte>(data, n).CopyTo(s.Bytes.AsSpan(s.Length));
        s.Length += padded;
    }

    // Data in a block that the recording now holds, by its place among the recording's blocks (counted from -1
    // down, where data copied into the recording gives its length).
    void WBlock(byte[] block)
    {
        W(-1 - _current.Data.Count);
        _current.Data.Add(block);
    }

    void Put(Op op)
    {
        SpillIfFull();
        W((int)op);
    }

    // A call that carries data starts a fresh recording when its data would not fit in what is left of this one but
    // would in a fresh one: the data is copied there, rather than into a block made for it.
    void Put(Op op, nuint data)
    {
        if (data <= kInlineBytes - kCallBytes && _current.Length + kCallBytes + (int)data > _current.Bytes.Length)
            Submit();
        else
            SpillIfFull();
        W((int)op);
    }

    void Put(Op op, Action<GL> action)
    {
        SpillIfFull();
        W((int)op);
        W(_current.Actions.Count);
        _current.Actions.Add(action);
    }

    void Play(Segment s)
    {
        var gl = _gl;
        fixed (byte* start = s.Bytes)
        {
            byte* p = start;
            byte* end = start + s.Length;
            while (p < end)
            {
                var op = (Op)R<int>(ref p);
                switch (op)
                {
                    case Op.ActiveTexture:
                        gl.ActiveTexture(R<TextureUnit>(ref p));
                        break;
                    case Op.BindBuffer:
                        gl.BindBuffer(R<BufferTargetARB>(ref p), R<uint>(ref p));
                        break;
                    case Op.BindFramebuffer:
                        gl.BindFramebuffer(R<FramebufferTarget>(ref p), R<uint>(ref p));
                        break;
                    case Op.BindRenderbuffer:
                        gl.BindRenderbuffer(R<RenderbufferTarget>(ref p), R<uint>(ref p));
                        break;
                    case Op.BindTexture:
                        gl.BindTexture(R<TextureTarget>(ref p), R<uint>(ref p));
                        break;
                    case Op.BindVertexArray:
                        gl.BindVertexArray(R<uint>(ref p));
                        break;
                    case Op.GenerateMipmap:
                        gl.GenerateMipmap(R<TextureTarget>(ref p));
                        break;
                    case Op.BlendFuncSeparate:
                        gl.BlendFuncSeparate(
                            R<BlendingFactor>(ref p),
                            R<BlendingFactor>(ref p),
                            R<BlendingFactor>(ref p),
                            R<BlendingFactor>(ref p)
                        );
                        break;
                    case Op.BlitFramebuffer:
                        gl.BlitFramebuffer(
                            R<int>(ref p),
                            R<int>(ref p),
                            R<int>(ref p),
                            R<int>(ref p),
                            R<int>(ref p),
                            R<int>(ref p),
                            R<int>(ref p),
                            R<int>(ref p),
                            R<ClearBufferMask>(ref p),
                            R<BlitFramebufferFilter>(ref p)
                        );
                        break;
                    case Op.BufferData:
                    {
                        var target = R<BufferTargetARB>(ref p);
                        var usage = R<BufferUsageARB>(ref p);
                        var size = R<nuint>(ref p);
                        bool hasData = R<int>(ref p) != 0;
                        gl.BufferData(target, size, hasData ? RBytes(ref p, s) : null, usage);
                        break;
                    }
                    case Op.BufferSubData:
                    {
                        var target = R<BufferTargetARB>(ref p);
                        var offset = R<nint>(ref p);
                        var size = R<nuint>(ref p);
                        gl.BufferSubData(target, offset, size, RBytes(ref p, s));
                        break;
                    }
                    case Op.Clear:
                        gl.Clear(R<ClearBufferMask>(ref p));
                        break;
                    case Op.ClearColor:
                        gl.ClearColor(R<float>(ref p), R<float>(ref p), R<float>(ref p), R<float>(ref p));
                        break;
                    case Op.ClearStencil:
                        gl.ClearStencil(R<int>(ref p));
                        break;
                    case Op.ColorMask:
                        gl.ColorMask(R<bool>(ref p), R<bool>(ref p), R<bool>(ref p), R<bool>(ref p));
                        break;
                    case Op.CullFace:
                        gl.CullFace(R<TriangleFace>(ref p));
                        break;
                    case Op.DeleteBuffer:
                        gl.DeleteBuffer(R<uint>(ref p));
                        break;
                    case Op.DeleteFramebuffer:
                        gl.DeleteFramebuffer(R<uint>(ref p));
                        break;
                    case Op.DeleteProgram:
                        gl.DeleteProgram(R<uint>(ref p));
                        break;
                    case Op.DeleteRenderbuffer:
                        gl.DeleteRenderbuffer(R<uint>(ref p));
                        break;
                    case Op.DeleteTexture:
                        gl.DeleteTexture(R<uint>(ref p));
                        break;
                    case Op.DeleteVertexArray:
                        gl.DeleteVertexArray(R<uint>(ref p));
                        break;
                    case Op.DepthFunc:
                        gl.DepthFunc(R<DepthFunction>(ref p));
                        break;
                    case Op.DepthMask:
                        gl.DepthMask(R<bool>(ref p));
                        break;
                    case Op.Disable:
                        gl.Disable(R<EnableCap>(ref p));
                        break;
                    case Op.DrawArrays:
                        gl.DrawArrays(R<PrimitiveType>(ref p), R<int>(ref p), R<uint>(ref p));
                        break;
                    case Op.DrawElements:
                        gl.DrawElements(
                            R<PrimitiveType>(ref p),
                            R<uint>(ref p),
                            R<DrawElementsType>(ref p),
                            (void*)R<nint>(ref p)
                        );
                        break;
                    case Op.DrawElementsInstanced:
                        gl.DrawElementsInstanced(
                            R<PrimitiveType>(ref p),
                            R<uint>(ref p),
                            R<DrawElementsType>(ref p),
                            (void*)R<nint>(ref p),
                            R<uint>(ref p)
                        );
                        break;
                    case Op.Enable:
                        gl.Enable(R<EnableCap>(ref p));
                        break;
                    case Op.EnableVertexAttribArray:
                        gl.EnableVertexAttribArray(R<uint>(ref p));
                        break;
                    case Op.Action:
                        s.Actions[R<int>(ref p)](gl);
                        break;
                    case Op.FramebufferRenderbuffer:
                        gl.FramebufferRenderbuffer(
                            R<FramebufferTarget>(ref p),
                            R<FramebufferAttachment>(ref p),
                            R<RenderbufferTarget>(ref p),
                            R<uint>(ref p)
                        );
                        break;
                    case Op.FramebufferTexture2D:
                        gl.FramebufferTexture2D(
                            R<FramebufferTarget>(ref p),
                            R<FramebufferAttachment>(ref p),
                            R<TextureTarget>(ref p),
                            R<uint>(ref p),
                            R<int>(ref p)
                        );
                        break;
                    case Op.FrontFace:
                        gl.FrontFace(R<FrontFaceDirection>(ref p));
                        break;
                    case Op.PixelStore:
                        gl.PixelStore(R<PixelStoreParameter>(ref p), R<int>(ref p));
                        break;
                    case Op.PolygonOffset:
                        gl.PolygonOffset(R<float>(ref p), R<float>(ref p));
                        break;
                    case Op.RenderbufferStorage:
                        gl.RenderbufferStorage(
                            R<RenderbufferTarget>(ref p),
                            R<InternalFormat>(ref p),
                            R<uint>(ref p),
                            R<uint>(ref p)
                        );
                        break;
                    case Op.Scissor:
                        gl.Scissor(R<int>(ref p), R<int>(ref p), R<uint>(ref p), R<uint>(ref p));
                        break;
                    case Op.StencilFunc:
                        gl.StencilFunc(R<StencilFunction>(ref p), R<int>(ref p), R<uint>(ref p));
                        break;
                    case Op.StencilMask:
                        gl.StencilMask(R<uint>(ref p));
                        break;
                    case Op.StencilOp:
                        gl.StencilOp(R<StencilOp>(ref p), R<StencilOp>(ref p), R<StencilOp>(ref p));
                        break;
                    case Op.TexImage2D:
                    {
                        var target = R<TextureTarget>(ref p);
                        int level = R<int>(ref p);
                        var format = R<InternalFormat>(ref p);
                        uint w = R<uint>(ref p),
                            h = R<uint>(ref p);
                        int border = R<int>(ref p);
                        var pixelFormat = R<PixelFormat>(ref p);
                        var type = R<PixelType>(ref p);
                        bool hasData = R<int>(ref p) != 0;
                        gl.TexImage2D(
                            target,
                            level,
                            format,
                            w,
                            h,
                            border,
                            pixelFormat,
                            type,
                            hasData ? RBytes(ref p, s) : null
                        );
                        break;
                    }
                    case Op.TexSubImage2D:
                    {
                        var target = R<TextureTarget>(ref p);
                        int level = R<int>(ref p);
                        int x = R<int>(ref p),
                            y = R<int>(ref p);
                        uint w = R<uint>(ref p),
                            h = R<uint>(ref p);
                        var pixelFormat = R<PixelFormat>(ref p);
                        gl.TexSubImage2D(
                            target,
                            level,
                            x,
                            y,
                            w,
                            h,
                            pixelFormat,
                            PixelType.UnsignedByte,
                            RBytes(ref p, s)
                        );
                        break;
                    }
                    case Op.TexParameter:
                        gl.TexParameter(R<TextureTarget>(ref p), R<TextureParameterName>(ref p), R<int>(ref p));
                        break;
                    case Op.Uniform1F:
                        gl.Uniform1(R<int>(ref p), R<float>(ref p));
                        break;
                    case Op.Uniform2:
                        gl.Uniform2(R<int>(ref p), R<float>(ref p), R<float>(ref p));
                        break;
                    case Op.Uniform3:
                        gl.Uniform3(R<int>(ref p), R<float>(ref p), R<float>(ref p), R<float>(ref p));
                        break;
                    case Op.Uniform4:
                        gl.Uniform4(R<int>(ref p), R<float>(ref p), R<float>(ref p), R<float>(ref p), R<float>(ref p));
                        break;
                    case Op.Uniform4V:
                    {
                        int location = R<int>(ref p);
                        uint count = R<uint>(ref p);
                        gl.Uniform4(location, count, (float*)RBytes(ref p, s));
                        break;
                    }
                    case Op.UniformMatrix4:
                    {
                        int location = R<int>(ref p);
                        uint count = R<uint>(ref p);
                        bool transpose = R<bool>(ref p);
                        gl.UniformMatrix4(location, count, transpose, (float*)RBytes(ref p, s));
                        break;
                    }
                    case Op.UseProgram:
                        gl.UseProgram(R<uint>(ref p));
                        break;
                    case Op.VertexAttrib2:
                        gl.VertexAttrib2(R<uint>(ref p), R<float>(ref p), R<float>(ref p));
                        break;
                    case Op.VertexAttrib3:
                        gl.VertexAttrib3(R<uint>(ref p), R<float>(ref p), R<float>(ref p), R<float>(ref p));
                        break;
                    case Op.VertexAttrib4:
                        gl.VertexAttrib4(
                            R<uint>(ref p),
                            R<float>(ref p),
                            R<float>(ref p),
                            R<float>(ref p),
                            R<float>(ref p)
                        );
                        break;
                    case Op.VertexAttribDivisor:
                        gl.VertexAttribDivisor(R<uint>(ref p), R<uint>(ref p));
                        break;
                    case Op.VertexAttribPointer:
                        gl.VertexAttribPointer(
                            R<uint>(ref p),
                            R<int>(ref p),
                            R<VertexAttribPointerType>(ref p),
                            R<bool>(ref p),
                            R<uint>(ref p),
                            (void*)R<nint>(ref p)
                        );
                        break;
                    case Op.Viewport:
                        gl.Viewport(R<int>(ref p), R<int>(ref p), R<uint>(ref p), R<uint>(ref p));
                        break;
                    default:
                        throw new InvalidOperationException($"Unknown recorded GL operation {(int)op}.");
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static T R<T>(ref byte* p)
        where T : unmanaged
    {
        var v = Unsafe.ReadUnaligned<T>(p);
        p += sizeof(T);
        return v;
    }

    static byte* RBytes(ref byte* p, Segment s)
    {
        int n = R<int>(ref p);
        if (n < 0)
            return (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(s.Data[-1 - n]));
        byte* data = p;
        p += (n + 7) & ~7;
        return data;
    }

    // ---- names ---------------------------------------------------------------------------------------------------

    /// <summary>Object names fetched from the driver a batch at a time, so that making an object seldom waits.</summary>
    sealed class NamePool
    {
        readonly Action<uint, Ptr> _generate;
        readonly Stack<uint> _names = new(kNamesAtOnce + kNamesAhead);

        // The next names, asked for in a recorded call while some are still left: waiting on the render thread for
        // fresh names midway through a frame waits for everything recorded before, drawing included. The render
        // thread writes them into this one array, read only once it has, and the calls that fill it are made once:
        // taking names makes no garbage.
        readonly uint[] _ahead = new uint[kNamesAtOnce];
        readonly Action<GL> _fillAhead;
        bool _asked;
        volatile bool _aheadMade;

        public NamePool(Action<uint, Ptr> generate)
        {
            _generate = generate;
            _fillAhead = _ =>
            {
                fixed (uint* p = _ahead)
                    _generate(kNamesAtOnce, new Ptr(p));
                _aheadMade = true;
            };
        }

        public uint Take(GlQueue queue)
        {
            if (_names.Count == 0)
            {
                if (!_asked)
                {
                    _aheadMade = false;
                    queue.Invoke(_fillAhead);
                }
                else if (!_aheadMade)
                    queue.Invoke(s_nothing);
                _asked = false;
                for (int i = _ahead.Length - 1; i >= 0; i--)
                    _names.Push(_ahead[i]);
            }
            var name = _names.Pop();
            if (_names.Count < kNamesAhead && !_asked)
            {
                _asked = true;
                _aheadMade = false;
                queue.Put(Op.Action, _fillAhead);
            }
            return name;
        }

        static readonly Action<GL> s_nothing = _ => { };
    }

    readonly struct Ptr(uint* value)
    {
        public readonly uint* Value = value;
    }

    // ---- the calls -----------------------------------------------------------------------------------------------

    public uint GenBuffer() => _buffers.Take(this);

    public uint GenVertexArray() => _vertexArrays.Take(this);

    public uint GenTexture() => _textures.Take(this);

    public uint GenFramebuffer() => _framebuffers.Take(this);

    public uint GenRenderbuffer() => _renderbuffers.Take(this);

    public GLEnum CheckFramebufferStatus(FramebufferTarget target) => Invoke(gl => gl.CheckFramebufferStatus(target));

    public string? GetStringS(StringName name) => Invoke(gl => gl.GetStringS(name));

    public void ReadPixels(int x, int y, uint width, uint height, PixelFormat format, PixelType type, void* into)
    {
        nint at = (nint)into;
        Invoke(gl => gl.ReadPixels(x, y, width, height, format, type, (void*)at));
    }

    public void ActiveTexture(TextureUnit unit)
    {
        Put(Op.ActiveTexture);
        W(unit);
    }

    public void BindBuffer(BufferTargetARB target, uint buffer)
    {
        Put(Op.BindBuffer);
        W(target);
        W(buffer);
    }

    public void BindFramebuffer(FramebufferTarget target, uint framebuffer)
    {
        Put(Op.BindFramebuffer);
        W(target);
        W(framebuffer);
    }

    public void BindRenderbuffer(RenderbufferTarget target, uint renderbuffer)
    {
        Put(Op.BindRenderbuffer);
        W(target);
        W(renderbuffer);
    }

    public void BindTexture(TextureTarget target, uint texture)
    {
        Put(Op.BindTexture);
        W(target);
        W(texture);
    }

    public void GenerateMipmap(TextureTarget target)
    {
        Put(Op.GenerateMipmap);
        W(target);
    }

    public void BindVertexArray(uint array)
    {
        Put(Op.BindVertexArray);
        W(array);
    }

    public void BlendFuncSeparate(
        BlendingFactor srcRgb,
        BlendingFactor dstRgb,
        BlendingFactor srcA,
        BlendingFactor dstA
    )
    {
        Put(Op.BlendFuncSeparate);
        W(srcRgb);
        W(dstRgb);
        W(srcA);
        W(dstA);
    }

    public void BlitFramebuffer(
        int srcX0,
        int srcY0,
        int srcX1,
        int srcY1,
        int dstX0,
        int dstY0,
        int dstX1,
        int dstY1,
        ClearBufferMask mask,
        BlitFramebufferFilter filter
    )
    {
        Put(Op.BlitFramebuffer);
        W(srcX0);
        W(srcY0);
        W(srcX1);
        W(srcY1);
        W(dstX0);
        W(dstY0);
        W(dstX1);
        W(dstY1);
        W(mask);
        W(filter);
    }

    public void BufferData(BufferTargetARB target, nuint size, void* data, BufferUsageARB usage)
    {
        Put(Op.BufferData, data is null ? 0 : size);
        W(target);
        W(usage);
        W(size);
        W(data is null ? 0 : 1);
        if (data is not null)
            WBytes(data, size);
    }

    /// <summary>
    /// A pinned block of at least <paramref name="bytes"/> to fill and hand over with
    /// <see cref="BufferData(BufferTargetARB, byte[], int, BufferUsageARB)"/>, which spares copying it.
    /// </summary>
    public byte[] RentBlock(int bytes) => _blocks.Rent(bytes);

    /// <summary>
    /// Uploads the first <paramref name="length"/> bytes of a block from <see cref="RentBlock"/>, which the queue
    /// takes over: the caller must not touch it again.
    /// </summary>
    public void BufferData(BufferTargetARB target, byte[] block, int length, BufferUsageARB usage)
    {
        if ((uint)length > (uint)block.Length)
            throw new ArgumentOutOfRangeException(nameof(length), $"{length} bytes of a block of {block.Length}.");
        Put(Op.BufferData, (nuint)length);
        W(target);
        W(usage);
        W((nuint)length);
        W(1);
        if (length > kInlineBytes)
        {
            WBlock(block);
            return;
        }
        // Small data costs less copied than held: the block is free again at once, for the next upload.
        fixed (byte* p = block)
            WBytes(p, (nuint)length);
        _blocks.Return(block);
    }

    public void BufferSubData(BufferTargetARB target, nint offset, nuint size, void* data)
    {
        Put(Op.BufferSubData, size);
        W(target);
        W(offset);
        W(size);
        WBytes(data, size);
    }

    public void Clear(ClearBufferMask mask)
    {
        Put(Op.Clear);
        W(mask);
    }

    public void ClearColor(float r, float g, float b, float a)
    {
        Put(Op.ClearColor);
        W(r);
        W(g);
        W(b);
        W(a);
    }

    public void ClearStencil(int s)
    {
        Put(Op.ClearStencil);
        W(s);
    }

    public void ColorMask(bool r, bool g, bool b, bool a)
    {
        Put(Op.ColorMask);
        W(r);
        W(g);
        W(b);
        W(a);
    }

    public void CullFace(TriangleFace face)
    {
        Put(Op.CullFace);
        W(face);
    }

    public void DeleteBuffer(uint name)
    {
        Put(Op.DeleteBuffer);
        W(name);
    }

    public void DeleteFramebuffer(uint name)
    {
        Put(Op.DeleteFramebuffer);
        W(name);
    }

    public void DeleteProgram(uint name)
    {
        Put(Op.DeleteProgram);
        W(name);
    }

    public void DeleteRenderbuffer(uint name)
    {
        Put(Op.DeleteRenderbuffer);
        W(name);
    }

    public void DeleteTexture(uint name)
    {
        Put(Op.DeleteTexture);
        W(name);
    }

    public void DeleteVertexArray(uint name)
    {
        Put(Op.DeleteVertexArray);
        W(name);
    }

    public void DepthFunc(DepthFunction func)
    {
        Put(Op.DepthFunc);
        W(func);
    }

    public void DepthMask(bool flag)
    {
        Put(Op.DepthMask);
        W(flag);
    }

    public void Disable(EnableCap cap)
    {
        Put(Op.Disable);
        W(cap);
    }

    public void DrawArrays(PrimitiveType mode, int first, uint count)
    {
        Put(Op.DrawArrays);
        W(mode);
        W(first);
        W(count);
    }

    public void DrawElements(PrimitiveType mode, uint count, DrawElementsType type, void* offset)
    {
        Put(Op.DrawElements);
        W(mode);
        W(count);
        W(type);
        W((nint)offset);
    }

    public void DrawElementsInstanced(
        PrimitiveType mode,
        uint count,
        DrawElementsType type,
        void* offset,
        uint instances
    )
    {
        Put(Op.DrawElementsInstanced);
        W(mode);
        W(count);
        W(type);
        W((nint)offset);
        W(instances);
    }

    public void Enable(EnableCap cap)
    {
        Put(Op.Enable);
        W(cap);
    }

    public void EnableVertexAttribArray(uint index)
    {
        Put(Op.EnableVertexAttribArray);
        W(index);
    }

    public void FramebufferRenderbuffer(
        FramebufferTarget target,
        FramebufferAttachment attachment,
        RenderbufferTarget renderbufferTarget,
        uint renderbuffer
    )
    {
        Put(Op.FramebufferRenderbuffer);
        W(target);
        W(attachment);
        W(renderbufferTarget);
        W(renderbuffer);
    }

    public void FramebufferTexture2D(
        FramebufferTarget target,
        FramebufferAttachment attachment,
        TextureTarget textureTarget,
        uint texture,
        int level
    )
    {
        Put(Op.FramebufferTexture2D);
        W(target);
        W(attachment);
        W(textureTarget);
        W(texture);
        W(level);
    }

    public void FrontFace(FrontFaceDirection direction)
    {
        Put(Op.FrontFace);
        W(direction);
    }

    public void PixelStore(PixelStoreParameter name, int value)
    {
        Put(Op.PixelStore);
        W(name);
        W(value);
    }

    public void PolygonOffset(float factor, float units)
    {
        Put(Op.PolygonOffset);
        W(factor);
        W(units);
    }

    public void RenderbufferStorage(RenderbufferTarget target, InternalFormat format, uint width, uint height)
    {
        Put(Op.RenderbufferStorage);
        W(target);
        W(format);
        W(width);
        W(height);
    }

    public void Scissor(int x, int y, uint width, uint height)
    {
        Put(Op.Scissor);
        W(x);
        W(y);
        W(width);
        W(height);
    }

    public void StencilFunc(StencilFunction func, int reference, uint mask)
    {
        Put(Op.StencilFunc);
        W(func);
        W(reference);
        W(mask);
    }

    public void StencilMask(uint mask)
    {
        Put(Op.StencilMask);
        W(mask);
    }

    public void StencilOp(StencilOp fail, StencilOp depthFail, StencilOp pass)
    {
        Put(Op.StencilOp);
        W(fail);
        W(depthFail);
        W(pass);
    }

    // Bytes a pixel of the uploads taken: RGBA, or one channel alone.
    static nuint PixelBytes(PixelFormat pixelFormat, PixelType type) =>
        type != PixelType.UnsignedByte ? 0
        : pixelFormat == PixelFormat.Rgba ? 4u
        : pixelFormat == PixelFormat.Red ? 1u
        : 0;

    /// <summary>Takes RGBA bytes or bytes of one channel, rows packed (unpack alignment 1), or no pixels.</summary>
    public void TexImage2D(
        TextureTarget target,
        int level,
        InternalFormat format,
        uint width,
        uint height,
        int border,
        PixelFormat pixelFormat,
        PixelType type,
        void* pixels
    )
    {
        nuint pixel = PixelBytes(pixelFormat, type);
        if (pixels is not null && pixel == 0)
            throw new NotSupportedException(
                $"Texture uploads take RGBA or one channel's bytes, not {pixelFormat} {type}."
            );
        Put(Op.TexImage2D, pixels is null ? 0 : (nuint)width * height * pixel);
        W(target);
        W(level);
        W(format);
        W(width);
        W(height);
        W(border);
        W(pixelFormat);
        W(type);
        W(pixels is null ? 0 : 1);
        if (pixels is not null)
            WBytes(pixels, (nuint)width * height * pixel);
    }

    /// <summary>Takes RGBA bytes or bytes of one channel, rows packed (unpack alignment 1).</summary>
    public void TexSubImage2D(
        TextureTarget target,
        int level,
        int x,
        int y,
        uint width,
        uint height,
        PixelFormat pixelFormat,
        PixelType type,
        void* pixels
    )
    {
        nuint pixel = PixelBytes(pixelFormat, type);
        if (pixel == 0)
            throw new NotSupportedException(
                $"Texture uploads take RGBA or one channel's bytes, not {pixelFormat} {type}."
            );
        Put(Op.TexSubImage2D, (nuint)width * height * pixel);
        W(target);
        W(level);
        W(x);
        W(y);
        W(width);
        W(height);
        W(pixelFormat);
        WBytes(pixels, (nuint)width * height * pixel);
    }

    public void TexParameter(TextureTarget target, TextureParameterName name, int value)
    {
        Put(Op.TexParameter);
        W(target);
        W(name);
        W(value);
    }

    public void Uniform1(int location, float value)
    {
        Put(Op.Uniform1F);
        W(location);
        W(value);
    }

    public void Uniform2(int location, float x, float y)
    {
        Put(Op.Uniform2);
        W(location);
        W(x);
        W(y);
    }

    public void Uniform3(int location, float x, float y, float z)
    {
        Put(Op.Uniform3);
        W(location);
        W(x);
        W(y);
        W(z);
    }

    public void Uniform4(int location, float x, float y, float z, float w)
    {
        Put(Op.Uniform4);
        W(location);
        W(x);
        W(y);
        W(z);
        W(w);
    }

    public void Uniform4(int location, uint count, float* values)
    {
        Put(Op.Uniform4V, (nuint)count * 16);
        W(location);
        W(count);
        WBytes(values, (nuint)count * 16);
    }

    public void UniformMatrix4(int location, uint count, bool transpose, float* values)
    {
        Put(Op.UniformMatrix4, (nuint)count * 64);
        W(location);
        W(count);
        W(transpose);
        WBytes(values, (nuint)count * 64);
    }

    public void UseProgram(uint program)
    {
        Put(Op.UseProgram);
        W(program);
    }

    public void VertexAttrib2(uint index, float x, float y)
    {
        Put(Op.VertexAttrib2);
        W(index);
        W(x);
        W(y);
    }

    public void VertexAttrib3(uint index, float x, float y, float z)
    {
        Put(Op.VertexAttrib3);
        W(index);
        W(x);
        W(y);
        W(z);
    }

    public void VertexAttrib4(uint index, float x, float y, float z, float w)
    {
        Put(Op.VertexAttrib4);
        W(index);
        W(x);
        W(y);
        W(z);
        W(w);
    }

    public void VertexAttribDivisor(uint index, uint divisor)
    {
        Put(Op.VertexAttribDivisor);
        W(index);
        W(divisor);
    }

    public void VertexAttribPointer(
        uint index,
        int size,
        VertexAttribPointerType type,
        bool normalized,
        uint stride,
        void* offset
    )
    {
        Put(Op.VertexAttribPointer);
        W(index);
        W(size);
        W(type);
        W(normalized);
        W(stride);
        W((nint)offset);
    }

    public void Viewport(int x, int y, uint width, uint height)
    {
        Put(Op.Viewport);
        W(x);
        W(y);
        W(width);
        W(height);
    }
}
