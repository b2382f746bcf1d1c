using Dustwell.Game.App;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Town;

/// <summary>The building interior the player asked for or entered last: its drama and the heroes that play in it.</summary>
public sealed class DramaData : DataBase
{
    int _dramaId;
    int _bid;
    List<int> _heros = [];
    int _remainTimes;
    int _remainTime;

    public int dramaId => _dramaId;

    /// <summary>The building whose interior was requested or entered.</summary>
    public int bid
    {
        get => _bid;
        set => _bid = value;
    }

    public IReadOnlyList<int> heros => _heros;

    public int remainTime => _remainTime;

    /// <summary>Asks to enter a building's interior.</summary>
    public void ReqEnter(int bid)
    {
        _bid = bid;
        GFunc.AskRPC(new build.req_enter { id = bid });
    }

    /// <summary>
    /// A refused entry keeps the drama and opens the doors that closed before the answer; otherwise the drama is kept
    /// and the interior is entered.
    /// </summary>
    public void ResEnterResult(build.enter_result msg)
    {
        if (msg.stat == build.enter_result.enter_stat.FORBID)
        {
            App.AppContext.instance.buildingUIMgr.OnEnterRefused();
            return;
        }
        _dramaId = msg.drama_id;
        _bid = msg.bid;
        _heros = [.. msg.heros];
        GFunc.FireEvent(EventDefines.EnterIndoorSceneResult, new Buildings.BuildingArgs((uint)msg.bid, 0, 0));
    }

    public void UpdateInteractive(build.update_interactive msg)
    {
        _remainTime = msg.time;
        _remainTimes = msg.cnt;
    }
}
