using Dustwell.Game.App;

namespace Dustwell.Game.Guild;

/// <summary>The player's guild: membership, and what waits there for the guild dot. Empty until the guild replies.</summary>
public sealed class GangData : DataBase
{
    /// <summary>Whether the guild button is unlocked; each write tells the red dots.</summary>
    public bool isGangUnlock
    {
        get;
        set
        {
            field = value;
            GFunc.FireEvent(EventDefines.RedGangInfoChange);
        }
    }

    /// <summary>The player's guild, 0 for none.</summary>
    public int gangId { get; set; }

    public bool hasGang => gangId != 0;

    /// <summary>A guild job's name: empty for 0 or a job the job table lacks.</summary>
    // Pending(guild): the job table comes with the guild; until then every job reads as none.
    public string GetGangJobName(int jobId) =>
        jobId == 0 ? ""
        : App.AppContext.instance.configMgr.LoadConfig("Assets/Config/Gang/InfoGangJob.asset")?.Item(jobId, "nameKey")
            is string key
            ? UI.Localization.instance.GetValue(key)
        : "";

    /// <summary>The guild's name; empty without a guild.</summary>
    public string gangName { get; set; } = "";

    /// <summary>Server time of the player's last guild sign-in, 0 for never.</summary>
    public int lastSignTime { get; set; }

    /// <summary>The guild boss the player can fight, 0 when none is known or the last one is beaten.</summary>
    public int curBossId { get; set; }

    /// <summary>The current boss as the guild's reply gave it. Pending(guild): until the guild replies no boss is known.</summary>
    public Protocol.Messages.gang.res_cur_boss_info curBossInfo { get; set; } = new();

    /// <summary>Server time at which the boss can be fought again.</summary>
    public int bossCoolEndTime { get; set; }

    /// <summary>Free resets of the boss's cool-down left.</summary>
    public int bossFreeResetCnt { get; set; }

    /// <summary>Guild tasks the player can still post, and posted ones the player can still take.</summary>
    public int taskPublishLeft { get; set; }

    public int taskCatchLeft { get; set; }

    /// <summary>In a guild, and the last sign-in was on an earlier UTC date.</summary>
    public bool IsShowSignInRed()
    {
        if (!hasGang)
            return false;
        if (lastSignTime == 0)
            return true;
        var signed = DateTime.UnixEpoch.AddSeconds(lastSignTime).Date;
        return signed < TimeMgr.instance.GetServerDateTime().Date;
    }

    /// <summary>A boss is known and can be fought: its cool-down is over or a reset is free.</summary>
    public bool IsShowBossRed() =>
        curBossId != 0 && (bossCoolEndTime <= TimeMgr.instance.GetServerTime() || bossFreeResetCnt > 0);

    public bool IsShowTaskRed() => taskPublishLeft > 0 || taskCatchLeft > 0;

    /// <summary>Join applications wait for a member who may approve them.</summary>
    public bool IsShowApplyRed() =>
        App.AppContext.instance.dataMgr.GetData<Hud.RedData>().IsSwitchRedShow(Hud.RedData.kGangReq);
}

/// <summary>The guild replies that the guild dot reads: membership and the last sign-in.</summary>
public sealed class GangProto : Net.ProtoBase
{
    public GangProto()
    {
        RegisterRpcFunc<Protocol.Messages.gang.res_gang_id>(ResGangId);
        RegisterRpcFunc<Protocol.Messages.gang.res_sign_info>(ResSignInfo);
    }

    static GangData Data => App.AppContext.instance.dataMgr.GetData<GangData>();

    public static void ResGangId(Protocol.Messages.gang.res_gang_id msg)
    {
        var data = Data;
        data.gangId = msg.gang_id;
        data.gangName = msg.gang_id == 0 ? "" : msg.name;
        data.lastSignTime = msg.last_sign_time;
        GFunc.FireEvent(EventDefines.RedGangInfoChange);
    }

    public static void ResSignInfo(Protocol.Messages.gang.res_sign_info msg)
    {
        Data.lastSignTime = msg.last_sign_time;
        GFunc.FireEvent(EventDefines.RedGangInfoChange);
    }
}
