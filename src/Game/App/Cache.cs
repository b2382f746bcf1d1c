using Dustwell.Engine.Core;

namespace Dustwell.Game.App;

/// <summary>
/// Keeps values that their owner has finished with but may want back soon, by key, and releases those not asked for
/// within the expiration time (seconds of game time). Cleaning happens only when a value is read or taken, at most
/// <c>step</c> releases a clean, in the order keys were first stamped.
/// </summary>
public sealed class Cache<T>
    where T : class, IReleasable
{
    readonly uint _expiration;
    readonly uint _step;
    readonly Dictionary<string, T> _allData = new(StringComparer.Ordinal);
    readonly OrderedDictionary<string, double> _lastUseTime = new(StringComparer.Ordinal);

    // Room for a clean's releases, so that a clean that lets values go in play grows nothing.
    readonly List<string> _expired;

    public Cache(uint expiration, uint step)
    {
        _expiration = expiration;
        _step = step;
        _expired = new List<string>((int)Math.Min(step, 64));
    }

    public int count => _allData.Count;

    /// <summary>Stores the value unless the key already holds one; the key's last use becomes now either way.</summary>
    public void AddData(string key, T value)
    {
        _allData.TryAdd(key, value);
        _lastUseTime[key] = Time.GameTime;
    }

    /// <summary>Removes and returns the key's value (none when absent), then cleans.</summary>
    public T? Take(string key)
    {
        if (_allData.Remove(key, out var value))
            _lastUseTime.Remove(key);
        StepClean();
        return value;
    }

    /// <summary>Returns the key's value (none when absent), marking it used, then cleans.</summary>
    public T? GetData(string key)
    {
        if (_allData.TryGetValue(key, out var value))
            _lastUseTime[key] = Time.GameTime;
        StepClean();
        return value;
    }

    public void StepClean()
    {
        double now = Time.GameTime;
        _expired.Clear();
        foreach (var (key, stamp) in _lastUseTime)
        {
            if (_expired.Count >= _step)
                break;
            if (now - stamp > _expiration)
                _expired.Add(key);
        }
        foreach (var key in _expired)
        {
            if (_allData.Remove(key, out var value))
                value.Release();
            _lastUseTime.Remove(key);
        }
    }

    public void Clear()
    {
        foreach (var value in _allData.Values)
            value.Release();
        _allData.Clear();
        _lastUseTime.Clear();
    }
}
