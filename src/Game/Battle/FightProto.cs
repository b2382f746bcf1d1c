/*
 * Routes the server's battle replies: the constructor binds each message type to a static handler,
 * which passes the message to the shared FightData, fires an event, or does both.
 */
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Battle;

/// <summary>The battle replies: each goes to the battle data, and the attack team replies are announced.</summary>
public sealed class FightProto : ProtoBase
{
    public FightProto()
    {
        RegisterRpcFunc<fight.res_play_fight>(ResPlayFight);
        RegisterRpcFunc<fight.res_play_fight_rounds>(ResPlayFightRounds);
        RegisterRpcFunc<fight.res_get_atk_team>(ResGetAtkTeam);
        RegisterRpcFunc<fight.res_set_atk_team>(ResSetAtkTeam);
        RegisterRpcFunc<fight.res_last_skip_damage>(ResLastSkipDamage);
    }

    /// <summary>
    /// Looked up again on each use, so no handler keeps a FightData instance of its own.
    /// </summary>
    static FightData Data => AppContext.instance.dataMgr.GetData<FightData>();

    public static void ResPlayFight(fight.res_play_fight m) => Data.ResPlayFight(m);

    public static void ResPlayFightRounds(fight.res_play_fight_rounds m) => Data.ResFightRound(m);

    public static void ResGetAtkTeam(fight.res_get_atk_team m)
    {
        // Stored before the event fires, so a listener that reads FightData finds this reply
        // already applied.
        Data.ResGetAtkTeam(m);
        GFunc.FireEvent(EventDefines.AttackTeam);
    }

    /// <summary>
    /// Only signals that the reply came: the message's content is not read, and FightData is not
    /// changed here.
    /// </summary>
    public static void ResSetAtkTeam(fight.res_set_atk_team m) => GFunc.FireEvent(EventDefines.SetAttackTeam);

    public static void ResLastSkipDamage(fight.res_last_skip_damage m) => Data.ResLastSkipDamage(m);
}
