using Dustwell.Engine.Core;

namespace Dustwell.Engine.Audio;

/// <summary>
/// The engine's audio: banks of events loaded from bytes, event instances, buses and the listener, mixed into one
/// 48 kHz stereo stream that goes to the playback device, or nowhere at the pace of the clock when there is none.
/// Every call comes from the main thread; the engine's frame calls <see cref="Update"/>, which is where stop
/// notifications are delivered.
/// </summary>
public sealed partial class AudioSystem : IDisposable
{
    public const string kMasterBusPath = "bus:/";

    private const int kNullChunkFrames = 1024;

    private readonly Lock _lock = new();
    private readonly Dictionary<string, LoadedBank> _banks = new(StringComparer.Ordinal);

    // Banks whose last load was given back, still decoded, the latest last: a sound that plays soon after the last one
    // of its bank ended would otherwise decode the whole bank again. Each is known by its file's length and hash, so
    // that other bytes under the same name are read anew; the oldest go once the samples kept pass the budget.
    private readonly List<(int Length, int Hash, BankContent Content, long Bytes)> _unloaded = [];
    private long _unloadedBytes;

    /// <summary>The most bytes of samples that banks no longer loaded keep decoded for their next load.</summary>
    public const long kUnloadedBudget = 8 << 20;
    private readonly Dictionary<string, EventData> _events = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BusState> _busByPath = new(StringComparer.Ordinal);
    private readonly List<BusState> _buses = [];
    private readonly List<InstanceState> _instances = [];
    private readonly Stack<int> _freeSlots = new();
    private readonly List<InstanceState> _ended = new(64);
    private readonly List<Notice> _notices = new(64);
    private readonly List<Notice> _dispatching = new(64);
    private readonly Mixer _mixer;
    private readonly IClock _clock;
    private readonly double _nullStart;
    private readonly float[] _nullBuffer;
    private readonly SdlAudioOutput? _device;
    private long _renderedFrames;
    private int _dispatchCursor;

    private AudioSystem(AudioSystemOptions options)
    {
        var master = new BusState(this, null);
        _buses.Add(master);
        _busByPath.Add(kMasterBusPath, master);
        _mixer = new Mixer(_buses);
        _clock = options.Clock ?? new SystemClock();
        _nullBuffer = options.Output == AudioOutputMode.Manual ? [] : new float[kNullChunkFrames * 2];
        Output = options.Output;
        if (options.Output == AudioOutputMode.Device)
        {
            _device = SdlAudioOutput.TryOpen(this, options.DeviceDriver, out var error);
            if (_device is null)
            {
                Output = AudioOutputMode.Null;
                DeviceError = error;
                Log.Warning($"audio: no playback device, running silent ({error})");
            }
        }
        _nullStart = _clock.Now;
    }

    /// <summary>Opens the audio; with <see cref="AudioOutputMode.Device"/> it falls back to the null output.</summary>
    public static AudioSystem Create(AudioSystemOptions? options = null) => new(options ?? new AudioSystemOptions());

    /// <summary>
    /// The output in use: <see cref="AudioOutputMode.Null"/> when a device was asked for and none opened.
    /// </summary>
    public AudioOutputMode Output { get; }

    /// <summary>Why no device opened, when the system fell back to the null output.</summary>
    public string? DeviceError { get; }

    /// <summary>Frames mixed since the start, by whichever output pulls them.</summary>
    public long RenderedFrames => Interlocked.Read(ref _renderedFrames);

    public bool IsDisposed { get; private set; }

    internal Lock SyncRoot => _lock;

    /// <summary>Where the sounds are heard from; 3D sounds are attenuated and panned from here.</summary>
    public Attributes3D Listener
    {
        get
        {
            lock (_lock)
                return _mixer.Listener;
        }
        set
        {
            CheckFinite(value);
            lock (_lock)
                _mixer.Listener = value;
        }
    }

    /// <summary>Instances sounding now (paused ones included).</summary>
    public int PlayingCount
    {
        get
        {
            lock (_lock)
                return _mixer.ActiveCount;
        }
    }

    /// <summary>
    /// Loads a bank from its file bytes. A name already loaded only counts one more load (the bytes are not read
    /// again); each load needs an <see cref="UnloadBank"/>. Raises InvalidDataException for a malformed bank.
    /// Every event path starts with its bank's name, so two banks never hold the same event.
    /// </summary>
    public AudioResult LoadBank(ReadOnlySpan<byte> data, out string name)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        name = BankReader.ReadName(data);
        lock (_lock)
        {
            if (_banks.TryGetValue(name, out var loaded))
            {
                loaded.LoadCount++;
                return AudioResult.Ok;
            }
        }
        int hash = Hash(data);
        BankContent? content = null;
        lock (_lock)
        {
            for (int i = _unloaded.Count - 1; i >= 0; i--)
            {
                var kept = _unloaded[i];
                if (kept.Content.Name != name || kept.Length != data.Length || kept.Hash != hash)
                    continue;
                content = kept.Content;
                _unloadedBytes -= kept.Bytes;
                _unloaded.RemoveAt(i);
                break;
            }
        }
        content ??= BankReader.Read(data);
        lock (_lock)
        {
            foreach (var path in content.Buses)
            {
                if (_busByPath.ContainsKey(path))
                    continue;
                var bus = new BusState(this, _busByPath[BankWriter.ParentBus(path)]);
                _buses.Add(bus);
                _busByPath.Add(path, bus);
            }
            var bank = new LoadedBank(content, data.Length, hash);
            foreach (var ev in content.Events)
            {
                var eventData = new EventData(bank, ev);
                bank.Events.Add(eventData);
                _events.Add(ev.Path, eventData);
            }
            _banks.Add(name, bank);
        }
        return AudioResult.Ok;
    }

    /// <summary>
    /// Gives back one load of the bank. The last one unloads it: its instances stop at once and are freed, and its
    /// event descriptions turn invalid. Buses it declared stay.
    /// </summary>
    public AudioResult UnloadBank(string name)
    {
        lock (_lock)
        {
            if (!_banks.TryGetValue(name, out var bank))
                return AudioResult.BankNotLoaded;
            if (--bank.LoadCount > 0)
                return AudioResult.Ok;
            _banks.Remove(name);
            Keep(bank);
            foreach (var instance in _instances)
            {
                if (!instance.InUse || instance.Event.Bank != bank)
                    continue;
                StopLocked(instance, StopMode.Immediate);
                FreeLocked(instance);
            }
            foreach (var ev in bank.Events)
            {
                ev.Loaded = false;
                _events.Remove(ev.Path);
            }
        }
        return AudioResult.Ok;
    }

    private void Keep(LoadedBank bank)
    {
        long bytes = 0;
        foreach (var ev in bank.Content.Events)
            bytes += ev.Samples.Length * sizeof(short);
        if (bytes > kUnloadedBudget)
            return;
        _unloaded.Add((bank.Length, bank.Hash, bank.Content, bytes));
        _unloadedBytes += bytes;
        while (_unloadedBytes > kUnloadedBudget)
        {
            _unloadedBytes -= _unloaded[0].Bytes;
            _unloaded.RemoveAt(0);
        }
    }

    private static int Hash(ReadOnlySpan<byte> data)
    {
        var hash = new HashCode();
        hash.AddBytes(data);
        return hash.ToHashCode();
    }

    /// <summary>
    /// Takes one more load of a bank that is loaded already, as loading its bytes again would, without them; false
    /// when the bank is not loaded.
    /// </summary>
    public bool AddBankLoad(string name)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        lock (_lock)
        {
            if (!_banks.TryGetValue(name, out var bank))
                return false;
            bank.LoadCount++;
            return true;
        }
    }

    /// <summary>How many loads of the bank are outstanding; 0 when it is not loaded.</summary>
    public int BankLoadCount(string name)
    {
        lock (_lock)
            return _banks.TryGetValue(name, out var bank) ? bank.LoadCount : 0;
    }

    /// <summary>The bank that a loaded strings bank names as holder of the event path, loaded or not.</summary>
    public string? IndexedBankOf(string eventPath)
    {
        lock (_lock)
        {
            foreach (var bank in _banks.Values)
            foreach (var entry in bank.PathIndex)
                if (entry.Path == eventPath)
                    return entry.Bank;
        }
        return null;
    }

    public AudioResult GetEvent(string path, out EventDescription description)
    {
        lock (_lock)
        {
            if (_events.TryGetValue(path, out var data))
            {
                description = new EventDescription(data);
                return AudioResult.Ok;
            }
        }
        description = default;
        return AudioResult.EventNotFound;
    }

    /// <summary>
    /// A new, stopped instance of the event; invalid with the reason when the event or its bus is missing.
    /// </summary>
    public AudioResult CreateInstance(string path, out EventInstance instance)
    {
        instance = default;
        lock (_lock)
            return _events.TryGetValue(path, out var data)
                ? CreateInstanceLocked(data, out instance)
                : AudioResult.EventNotFound;
    }

    public AudioResult GetBus(string path, out Bus bus)
    {
        lock (_lock)
        {
            if (_busByPath.TryGetValue(path, out var state))
            {
                bus = new Bus(state);
                return AudioResult.Ok;
            }
        }
        bus = default;
        return AudioResult.BusNotFound;
    }

    /// <summary>
    /// The per-frame step on the main thread: the null output mixes up to the clock, then the stops since the
    /// last update are told to their callbacks, and released instances whose sound ended are freed.
    /// </summary>
    public void Update()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (Output == AudioOutputMode.Null)
            AdvanceNullOutput();
        lock (_lock)
        {
            _dispatching.AddRange(_notices);
            _notices.Clear();
        }
        while (_dispatchCursor < _dispatching.Count)
        {
            var notice = _dispatching[_dispatchCursor++];
            if (notice.Callback is not null && notice.Mask.HasFlag(EventCallbackType.Stopped))
                notice.Callback(EventCallbackType.Stopped, notice.Instance);
            lock (_lock)
            {
                if (
                    TryGetLocked(notice.Instance, out var state)
                    && state.Released
                    && state.State == PlaybackState.Stopped
                )
                    FreeLocked(state);
            }
        }
        _dispatching.Clear();
        _dispatchCursor = 0;
    }

    /// <summary>Pulls the next block of the mix (interleaved stereo) in <see cref="AudioOutputMode.Manual"/>.</summary>
    public void Render(Span<float> output)
    {
        if (Output != AudioOutputMode.Manual)
            throw new InvalidOperationException($"the mix is pulled by the {Output} output");
        RenderCore(output);
    }

    /// <summary>Pulls the next frames of the mix and drops them, in <see cref="AudioOutputMode.Manual"/>.</summary>
    public void Advance(int frames)
    {
        Span<float> scratch = stackalloc float[512 * 2];
        while (frames > 0)
        {
            var count = Math.Min(frames, 512);
            Render(scratch[..(count * 2)]);
            frames -= count;
        }
    }

    public void Dispose()
    {
        if (IsDisposed)
            return;
        _device?.Dispose();
        lock (_lock)
        {
            IsDisposed = true;
            foreach (var instance in _instances)
                if (instance.InUse)
                    FreeLocked(instance);
            foreach (var ev in _events.Values)
                ev.Loaded = false;
            _banks.Clear();
            _events.Clear();
            _unloaded.Clear();
            _unloadedBytes = 0;
        }
    }

    internal void RenderCore(Span<float> output)
    {
        lock (_lock)
        {
            _mixer.Render(output, _ended);
            foreach (var instance in _ended)
                QueueStopLocked(instance);
            _ended.Clear();
            Interlocked.Add(ref _renderedFrames, output.Length / AudioFormat.kChannels);
        }
    }

    internal bool IsLive(int slot, int generation)
    {
        lock (_lock)
            return !IsDisposed
                && slot < _instances.Count
                && _instances[slot].Generation == generation
                && _instances[slot].InUse;
    }

    internal AudioResult Start(EventInstance handle)
    {
        lock (_lock)
        {
            if (!TryGetLocked(handle, out var state))
                return AudioResult.NotInitialized;
            if (state.ActiveIndex >= 0)
                _mixer.Remove(state, declick: true);
            state.Cursor = 0;
            state.Fade = 1f;
            state.Fresh = true;
            state.State = PlaybackState.Playing;
            _mixer.Add(state);
            return AudioResult.Ok;
        }
    }

    internal AudioResult Stop(EventInstance handle, StopMode mode)
    {
        lock (_lock)
        {
            if (!TryGetLocked(handle, out var state))
                return AudioResult.NotInitialized;
            StopLocked(state, mode);
            if (state.Released && state.State == PlaybackState.Stopped)
                FreeLocked(state);
            return AudioResult.Ok;
        }
    }

    internal AudioResult Release(EventInstance handle)
    {
        lock (_lock)
        {
            if (!TryGetLocked(handle, out var state))
                return AudioResult.NotInitialized;
            state.Released = true;
            if (state.State == PlaybackState.Stopped)
                FreeLocked(state);
            return AudioResult.Ok;
        }
    }

    internal AudioResult Set3DAttributes(EventInstance handle, in Attributes3D attributes)
    {
        CheckFinite(attributes);
        lock (_lock)
        {
            if (!TryGetLocked(handle, out var state))
                return AudioResult.NotInitialized;
            state.Attributes = attributes;
            return AudioResult.Ok;
        }
    }

    internal AudioResult GetDescription(EventInstance handle, out EventDescription description)
    {
        lock (_lock)
        {
            if (!TryGetLocked(handle, out var state))
            {
                description = default;
                return AudioResult.NotInitialized;
            }
            description = new EventDescription(state.Event);
            return AudioResult.Ok;
        }
    }

    internal AudioResult GetPlaybackState(EventInstance handle, out PlaybackState playback)
    {
        lock (_lock)
        {
            if (!TryGetLocked(handle, out var state))
            {
                playback = PlaybackState.Stopped;
                return AudioResult.NotInitialized;
            }
            playback = state.State;
            return AudioResult.Ok;
        }
    }

    internal AudioResult SetCallback(EventInstance handle, EventCallback? callback, EventCallbackType mask)
    {
        lock (_lock)
        {
            if (!TryGetLocked(handle, out var state))
                return AudioResult.NotInitialized;
            state.Callback = callback;
            state.CallbackMask = callback is null ? EventCallbackType.None : mask;
            return AudioResult.Ok;
        }
    }

    private AudioResult CreateInstanceLocked(EventData data, out EventInstance instance)
    {
        instance = default;
        if (IsDisposed || !data.Loaded)
            return AudioResult.EventNotFound;
        if (!_busByPath.TryGetValue(data.BusPath, out var bus))
            return AudioResult.BusNotFound;
        InstanceState state;
        int slot;
        if (_freeSlots.TryPop(out slot))
        {
            state = _instances[slot];
        }
        else
        {
            slot = _instances.Count;
            state = new InstanceState { Slot = slot };
            _instances.Add(state);
        }
        state.InUse = true;
        state.Event = data;
        state.Bus = bus;
        state.State = PlaybackState.Stopped;
        state.Released = false;
        state.Callback = null;
        state.CallbackMask = EventCallbackType.None;
        state.Attributes = Attributes3D.Origin;
        state.Cursor = 0;
        state.Fade = 1f;
        state.Fresh = true;
        instance = new EventInstance(this, slot, state.Generation);
        return AudioResult.Ok;
    }

    private void StopLocked(InstanceState state, StopMode mode)
    {
        switch (state.State)
        {
            case PlaybackState.Stopped:
                return;
            case PlaybackState.Playing when mode == StopMode.AllowFadeOut:
                state.State = PlaybackState.Stopping;
                state.Fade = 1f;
                return;
            case PlaybackState.Stopping when mode == StopMode.AllowFadeOut:
                return;
            default:
                _mixer.Remove(state, declick: true);
                state.State = PlaybackState.Stopped;
                QueueStopLocked(state);
                return;
        }
    }

    private void QueueStopLocked(InstanceState state)
    {
        _notices.Add(
            new Notice(new EventInstance(this, state.Slot, state.Generation), state.Callback, state.CallbackMask)
        );
    }

    private void FreeLocked(InstanceState state)
    {
        _mixer.Remove(state, declick: true);
        state.InUse = false;
        state.Generation++;
        state.State = PlaybackState.Stopped;
        state.Callback = null;
        state.CallbackMask = EventCallbackType.None;
        state.Event = null!;
        state.Bus = null!;
        _freeSlots.Push(state.Slot);
    }

    private bool TryGetLocked(EventInstance handle, out InstanceState state)
    {
        state = null!;
        if (IsDisposed || handle.Slot < 0 || handle.Slot >= _instances.Count)
            return false;
        var candidate = _instances[handle.Slot];
        if (!candidate.InUse || candidate.Generation != handle.Generation)
            return false;
        state = candidate;
        return true;
    }

    private void AdvanceNullOutput()
    {
        var due = (long)Math.Floor((_clock.Now - _nullStart) * AudioFormat.kSampleRate + 1e-6) - RenderedFrames;
        while (due > 0)
        {
            var frames = (int)Math.Min(due, kNullChunkFrames);
            RenderCore(_nullBuffer.AsSpan(0, frames * 2));
            due -= frames;
        }
    }

    private static void CheckFinite(in Attributes3D attributes)
    {
        if (!IsFinite(attributes.Position) || !IsFinite(attributes.Forward) || !IsFinite(attributes.Up))
            throw new ArgumentException("3D attributes must be finite", nameof(attributes));
    }

    private static bool IsFinite(System.Numerics.Vector3 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
