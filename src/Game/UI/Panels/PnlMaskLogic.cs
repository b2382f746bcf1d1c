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
    readonly List<Action> _callbacks = [];
    uint _closeTimer;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void OnInit()
    {
        if (_time != 0)
            StartCloseTimer();
    }

    public override void OnShow(bool show)
    {
        if (show)
            return;
        RemoveTimer(ref _closeTimer);
        // Closed before its time by another opener: what waited for the close still happens.
        RunCallbacks();
    }

    /// <summary>
    /// Closes the mask after <paramref name="closeTime"/> seconds, then runs the callback. A later call restarts the
    /// time; every caller's callback runs once when the mask closes, in the order they came.
    /// </summary>
    public void SetCloseTime(float closeTime, Action? callback)
    {
        _time = closeTime;
        if (callback is not null)
            _callbacks.Add(callback);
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
                _closeTimer = 0;
                RunCallbacks();
                Close();
            }
        );
    }

    void RunCallbacks()
    {
        if (_callbacks.Count == 0)
            return;
        var callbacks = _callbacks.ToArray();
        _callbacks.Clear();
        foreach (var callback in callbacks)
            callback();
    }
}
