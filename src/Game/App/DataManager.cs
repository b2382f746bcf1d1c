namespace Dustwell.Game.App;

/// <summary>The base of every feature's runtime state object, one object per class.</summary>
public abstract class DataBase;

/// <summary>A data class that holds nothing.</summary>
public sealed class MainData : DataBase;

/// <summary>
/// Holds one runtime state object per data class, made on first request and all dropped at once when the session
/// is released, so that no feature state survives a reconnection.
/// </summary>
public sealed class DataManager
{
    readonly Dictionary<Type, DataBase> _dataDic = [];

    /// <summary>The object of class T; a new one when there is none. Its constructor runs before it is registered.</summary>
    public T GetData<T>()
        where T : DataBase, new()
    {
        if (_dataDic.TryGetValue(typeof(T), out var data))
            return (T)data;
        var made = new T();
        _dataDic[typeof(T)] = made;
        return made;
    }

    /// <summary>Forgets every data object; the next request of a class makes a fresh one.</summary>
    public void ClearAllData() => _dataDic.Clear();
}
