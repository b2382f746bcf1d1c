namespace Dustwell.Game.App;

/// <summary>Callbacks waiting for one value; all are answered when it arrives, the last added first.</summary>
public sealed class ResCallBack<T>
{
    readonly LinkedList<Action<T>> _linkAction = new();

    public int count => _linkAction.Count;

    public void AddAction(Action<T> callback) => _linkAction.AddLast(callback);

    /// <summary>Answers every waiting callback with the value, then forgets them; callbacks added meanwhile wait for the next value.</summary>
    public void DealAllAction(T value)
    {
        var waiting = _linkAction.ToArray();
        _linkAction.Clear();
        for (int i = waiting.Length - 1; i >= 0; i--)
            waiting[i](value);
    }
}
