using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Expedition;

/// <summary>The expedition mode's dot: open on the map and flagged by the server.</summary>
public sealed class ExpeditionData : DataBase
{
    public const int kNode = 30004;
    public const string redModuleFirstEnter = "FirstEnterExpedition";

    /// <summary>The expedition node whose battle is being fought.</summary>
    public int curArrow { get; private set; }

    /// <summary>The stored attack team: the list itself, which the team picker edits in place.</summary>
    public List<int> attackTeam { get; } = []; // Pending(expedition): filled from the expedition's state

    /// <summary>The expedition shows its buff view when it is next shown.</summary>
    public bool showBuffView { get; set; }

    /// <summary>A buff waits to be chosen after a fight. Pending(expedition): no buff is offered.</summary>
    public bool isChooseBuff => false;

    /// <summary>The buffs offered after the last fight.</summary>
    public expedition.res_view_buff viewBuff { get; set; } = new(); // Pending(expedition): filled by its reply

    /// <summary>The expedition is open, until <see cref="endTime"/>. Pending(expedition): it never is.</summary>
    public bool isOpen => false;

    /// <summary>Server seconds at which the open expedition closes.</summary>
    public int endTime => 0;

    public void SetCurArrow(int id) => curArrow = id;

    /// <summary>Replaces the stored team's contents with a copy of the ids.</summary>
    public void SetAttackTeam(IEnumerable<int> hids)
    {
        var copy = hids.ToList();
        attackTeam.Clear();
        attackTeam.AddRange(copy);
    }

    /// <summary>A hero's remaining health as a fraction; full for a hero the expedition holds no record of.</summary>
    public float GetHeroBlood(int hid) => 1f; // Pending(expedition): the heroes' expedition records

    public bool IsRedShow()
    {
        var data = AppContext.instance.dataMgr;
        return data.GetData<BigMapData>().GetUnlockedIds().Contains(kNode)
            && data.GetData<RedData>().IsSwitchRedShow(RedData.kExpedition);
    }
}
