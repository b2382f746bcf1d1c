using Dustwell.Engine.Core;

namespace Dustwell.Game.UI;

/// <summary>
/// A full-screen blocker that swallows input while a jump or a building operation animates, and closes itself after
/// its time (or stays until its opener closes it, without one).
/// </summary>
public sealed class PnlMaskLogic : UIBase<PnlMaskView>
{
    public const string kTemplate = "Assets/Res/UI/Ui/PnlMask";

    float _time;
    Action? _callback;
    uint _closeTimer;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void OnInit()
    {
        if (_time != 0)
            StartCloseTimer();
    }

    public override void OnShow(bool show)
    {
        if (!show)
            RemoveTimer(ref _closeTimer);
    }

    /// <summary>Closes the mask after <paramref name="closeTime"/> seconds, then runs the callback; a later call replaces it.</summary>
    public void SetCloseTime(float closeTime, Action? callback)
    {
        _time = closeTime;
        _callback = callback;
        if (isValid)
            StartCloseTimer();
    }

    void StartCloseTimer()
    {
        RemoveTimer(ref _closeTimer);
        _closeTimer = SetTimeOut(
            _time,
            () =>
            {
                var callback = _callback;
                _callback = null;
                _closeTimer = 0;
                callback?.Invoke();
                Close();
            }
        );
    }
}
