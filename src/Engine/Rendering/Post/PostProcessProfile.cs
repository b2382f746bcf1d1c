namespace Dustwell.Engine.Rendering.Post;

/// <summary>A named set of effect settings, at most one of each type, that volumes carry.</summary>
public sealed class PostProcessProfile
{
    readonly List<PostProcessEffectSettings> _settings = [];

    public PostProcessProfile(string name = "") => this.name = name;

    public string name { get; }

    /// <summary>Adds settings of a type the profile does not hold yet; the one already held otherwise.</summary>
    public T AddSettings<T>(T settings)
        where T : PostProcessEffectSettings
    {
        if (TryGetSettings<T>(out var held))
            return held;
        _settings.Add(settings);
        return settings;
    }

    public bool TryGetSettings<T>(out T settings)
        where T : PostProcessEffectSettings
    {
        foreach (var s in _settings)
            if (s is T typed)
            {
                settings = typed;
                return true;
            }
        settings = null!;
        return false;
    }

    /// <summary>The settings of that type, or null.</summary>
    public T? GetSetting<T>()
        where T : PostProcessEffectSettings => TryGetSettings<T>(out var s) ? s : null;

    internal PostProcessEffectSettings? Find(Type type)
    {
        foreach (var s in _settings)
            if (s.GetType() == type)
                return s;
        return null;
    }

    public void RemoveSettings<T>()
        where T : PostProcessEffectSettings => _settings.RemoveAll(s => s is T);
}
