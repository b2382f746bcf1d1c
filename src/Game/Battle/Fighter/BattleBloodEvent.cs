using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.UI;

namespace Dustwell.Game.Battle;

/// <summary>
/// The end of a floating element: its rise animation calls <see cref="OnStateLeave"/> when it has played, and leaving
/// the battle ends it too, whichever comes first; the element's logic is released once. It stays on the pooled
/// instance and holds the next element that instance carries.
/// </summary>
public sealed class BattleBloodEvent : Component, IClipEventReceiver
{
    public const string kLeaveEvent = nameof(OnStateLeave);

    BloodTextLogic? _bloodText;
    BloodTextAddLogic? _bloodTextAdd;
    BloodTextCritLogic? _bloodTextCrit;
    BloodTextMissLogic? _bloodTextMiss;
    BuffItemLogic? _buffItem;
    uint _fightLeaveListener;
    bool _isLeaved;
    EventHandleFunc? _onFightLeave;

    public void SetBloodText(BloodTextLogic logic) => _bloodText = logic;

    public void SetBloodTextAdd(BloodTextAddLogic logic) => _bloodTextAdd = logic;

    public void SetBloodTextCrit(BloodTextCritLogic logic) => _bloodTextCrit = logic;

    public void SetBloodTextMiss(BloodTextMissLogic logic) => _bloodTextMiss = logic;

    public void SetBuffItem(BuffItemLogic logic) => _buffItem = logic;

    /// <summary>Keeps the element's logic by its kind, and ends at once when the battle has already been left.</summary>
    public void Hold(UIBase element)
    {
        _isLeaved = false;
        _bloodText = null;
        _bloodTextAdd = null;
        _bloodTextCrit = null;
        _bloodTextMiss = null;
        _buffItem = null;
        switch (element)
        {
            case BloodTextLogic plain:
                SetBloodText(plain);
                break;
            case BloodTextAddLogic heal:
                SetBloodTextAdd(heal);
                break;
            case BloodTextCritLogic crit:
                SetBloodTextCrit(crit);
                break;
            case BloodTextMissLogic miss:
                SetBloodTextMiss(miss);
                break;
            case BuffItemLogic buff:
                SetBuffItem(buff);
                break;
        }
        if (FightScene.current?.fightMgr is { leaved: true })
        {
            OnStateLeave();
            return;
        }
        Listen();
    }

    /// <summary>
    /// Hears the battle's leaving from now on: the listener stays with the pooled instance, so that each element it
    /// carries adds none of its own. A copy parked ahead of the battle listens as it is parked.
    /// </summary>
    public void Listen()
    {
        if (_fightLeaveListener == 0)
            _fightLeaveListener = GFunc.AddEvtListener(EventDefines.OnLeaveFight, _onFightLeave ??= FightLeave);
    }

    protected override void OnDestroy() => GFunc.RemoveListener(EventDefines.OnLeaveFight, ref _fightLeaveListener);

    public void OnClipEvent(in ClipEvent clipEvent)
    {
        if (clipEvent.Function == kLeaveEvent)
            OnStateLeave();
    }

    public void OnStateLeave()
    {
        if (_isLeaved)
            return;
        _isLeaved = true;
        var (plain, heal, crit, miss, buff) = (_bloodText, _bloodTextAdd, _bloodTextCrit, _bloodTextMiss, _buffItem);
        _bloodText = null;
        _bloodTextAdd = null;
        _bloodTextCrit = null;
        _bloodTextMiss = null;
        _buffItem = null;
        plain?.Release();
        heal?.Release();
        crit?.Release();
        miss?.Release();
        buff?.Release();
    }

    public void FightLeave(LogicEventArgs? args)
    {
        OnStateLeave();
        _isLeaved = true;
    }
}
