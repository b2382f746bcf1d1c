namespace Dustwell.Engine.Animation;

/// <summary>
/// Tweens and callbacks placed on one timeline: appended one after another, joined to run beside the last appended
/// one, or inserted at a time. The sequence owns its tweens (the runner no longer advances them); its own timeline is
/// linear, may be delayed and may loop, endlessly too. Callbacks run when the playhead passes their time, once per
/// pass.
/// </summary>
public sealed class Sequence : Tween
{
    struct Item
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
    }

    readonly List<Item> _items = [];
    float _lastAppendStart;
    double _head = -1;
    int _currentLoop;

    internal Sequence()
    {
        Ease = Ease.Linear;
    }

    /// <summary>Places a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        _lastAppendStart = Duration;
        return Place(Duration, tween);
    }

    /// <summary>Places a tween beside the last appended one, starting with it.</summary>
    public Sequence Join(Tween tween) => Place(_lastAppendStart, tween);

    /// <summary>Lengthens the timeline by a pause.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckNotStarted();
        _lastAppendStart = Duration;
        Duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        CheckNotStarted();
        AddSorted(new Item { Start = Math.Max(0f, time), Callback = callback });
        Duration = Math.Max(Duration, time);
        return this;
    }

    Sequence Place(float start, Tween tween)
    {
        CheckNotStarted();
        if (tween == this || tween.Parent is not null || tween.IsKilled)
            throw new InvalidOperationException("A tween can join one sequence only, once, while alive.");
        if (tween.Loops < 0)
            throw new InvalidOperationException("An endless tween cannot be part of a sequence.");
        tween.Parent = this;
        AddSorted(new Item { Start = start, Tween = tween });
        Duration = Math.Max(Duration, start + tween.FullDuration);
        return this;
    }

    void AddSorted(Item item)
    {
        int i = _items.Count;
        while (i > 0 && _items[i - 1].Start > item.Start)
            i--;
        _items.Insert(i, item);
    }

    void CheckNotStarted()
    {
        if (IsStarted)
            throw new InvalidOperationException("A sequence cannot change once it has started.");
    }

    private protected override void Startup() { }

    private protected override void Apply(float progress) { }

    internal override void RenderAt(int loop, float position)
    {
        if (loop < _currentLoop)
            RewindAll();
        while (_currentLoop < loop)
        {
            MoveHead(Forward(_currentLoop) ? Duration : 0f);
            if (IsKilled)
                return;
            _currentLoop++;
            if (LoopType == LoopType.Restart)
                RewindChildren();
        }
        MoveHead(Forward(loop) ? position : Duration - position);
    }

    internal override void Rewind()
    {
        if (IsStarted)
            RewindAll();
    }

    void RewindAll()
    {
        RewindChildren();
        _currentLoop = 0;
    }

    /// <summary>Puts the children back to their start values and the playhead before the start.</summary>
    void RewindChildren()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
            _items[i].Tween?.Rewind();
        _head = -1;
    }

    void MoveHead(double to)
    {
        double from = _head;
        _head = to;
        if (to >= from)
        {
            for (int i = 0; i < _items.Count && !IsKilled; i++)
            {
                var item = _items[i];
                if (item.Start > to)
                    break;
                if (item.Callback is not null)
                {
                    if (from < item.Start)
                        item.Callback();
                    continue;
                }
                var tween = item.Tween!;
                double end = item.Start + tween.FullDuration;
                if (tween.IsKilled || from > end || (from == end && tween.IsComplete))
                    continue;
                tween.GotoTime(Math.Min(to - item.Start, tween.FullDuration));
            }
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0 && !IsKilled; i--)
            {
                var item = _items[i];
                if (item.Start > from)
                    continue;
                if (item.Callback is not null)
                {
                    if (to <= item.Start && item.Start < from)
                        item.Callback();
                    continue;
                }
                var tween = item.Tween!;
                if (tween.IsKilled || to > item.Start + tween.FullDuration)
                    continue;
                tween.GotoTime(Math.Max(to - item.Start, 0));
            }
        }
    }
}
