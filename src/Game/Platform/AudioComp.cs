using Dustwell.Engine.Audio;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;

namespace Dustwell.Game.Platform;

/// <summary>
/// The interface component that plays a sound when its object is shown or clicked. A sound started on showing stops
/// when the object is hidden, also when it arrives only after the object was hidden.
/// </summary>
public sealed class AudioComp : Component, IPointerClickHandler
{
    public enum AudioPlayType
    {
        None = 0,
        Show = 1,
        Click = 2,
    }

    public enum AudioType
    {
        TwoD = 1,
        ThreeD = 2,
        Follow = 3,
    }

    AudioPlayType _audioPlayType;
    string _evevtId = "";
    AudioType _audioType = AudioType.TwoD;
    float _delayTime;
    EventInstance _audio;
    int _shown;

    public AudioPlayType audioPlayType
    {
        get => _audioPlayType;
        set => _audioPlayType = value;
    }

    public string eventId
    {
        get => _evevtId;
        set => _evevtId = value ?? "";
    }

    public AudioType audioType
    {
        get => _audioType;
        set => _audioType = value;
    }

    public float delayTime
    {
        get => _delayTime;
        set => _delayTime = value;
    }

    /// <summary>The instance it started last; invalid when none sounds.</summary>
    public EventInstance audio => _audio;

    protected override void OnEnable()
    {
        _shown++;
        if (_audioPlayType != AudioPlayType.Show || _evevtId.Length == 0)
            return;
        int shown = _shown;
        var manager = AudioManager.instance;
        Action<EventInstance> keep = instance => KeepShown(instance, shown);
        switch (_audioType)
        {
            case AudioType.ThreeD:
                manager.Play3DAudio(_delayTime, _evevtId, Node.Position, keep);
                break;
            case AudioType.Follow:
                manager.Play3DFollowAudio(_delayTime, _evevtId, Node, keep);
                break;
            default:
                manager.Play2DAudio(_delayTime, _evevtId, keep);
                break;
        }
    }

    // A sound that arrives after its object was hidden, shown again or destroyed is not this showing's any more.
    void KeepShown(EventInstance instance, int shown)
    {
        if (shown != _shown || !IsActiveAndEnabled)
        {
            AudioManager.instance.ReleaseAudio(ref instance);
            return;
        }
        _audio = instance;
    }

    protected override void OnDisable()
    {
        _shown++;
        if (_audioPlayType == AudioPlayType.Show && _audio.IsValid)
            AudioManager.instance.ReleaseAudio(ref _audio);
    }

    public void OnPointerClick(PointerEventData e) => OnPointerClick();

    /// <summary>
    /// Plays the click sound as a 2D sound, whatever the sound type says; the tutorial guide calls it too when it
    /// forwards a click.
    /// </summary>
    public void OnPointerClick()
    {
        if (_audioPlayType != AudioPlayType.Click || _evevtId.Length == 0)
            return;
        AudioManager.instance.Play2DAudio(_delayTime, _evevtId, instance => _audio = instance);
    }

    protected override void OnDestroy()
    {
        if (_audio.IsValid)
            AudioManager.instance.ReleaseAudio(ref _audio);
    }
}
