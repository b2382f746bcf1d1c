using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.Mission;
using Dustwell.Game.Tests.App;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Mission;

/// <summary>The mission copy: lists by kind, hand-ins counted against the chapter, and the reward flags' events.</summary>
[Collection("App")]
public sealed class MissionDataTests : IDisposable
{
    readonly AppWorld _app = new();
    readonly List<string> _fired = [];

    public MissionDataTests()
    {
        GFunc.AddEvtListener(
            EventDefines.UpdateMissions,
            a => _fired.Add($"UpdateMissions {((MissionEventArgs<MissionType>)a!).param}")
        );
        GFunc.AddEvtListener(
            EventDefines.UpdateDeliverMission,
            a => _fired.Add($"UpdateDeliverMission {((MissionEventArgs<int>)a!).param}")
        );
        GFunc.AddEvtListener(
            EventDefines.RedMissionTypeChange,
            a =>
            {
                var red = (RedMissionEventArgs<RedModule>)a!;
                _fired.Add($"{red.param} {red.showRed}");
            }
        );
        GFunc.AddEvtListener(EventDefines.RedWhetherUnreceived, _ => _fired.Add("RedWhetherUnreceived"));
    }

    public void Dispose() => _app.Dispose();

    static MissionData Data => AppContext.instance.dataMgr.GetData<MissionData>();

    static mission.missInfo Mission(int id, int status) =>
        new()
        {
            miss_id = id,
            miss_type = (int)MissionType.Main,
            status = status,
        };

    [Fact]
    public void A_main_list_is_kept_claimable_first_and_hand_ins_count_until_the_chapter_is_full()
    {
        Data.ResList(
            new mission.res_list
            {
                miss_type = (int)MissionType.Main,
                chapter = 2,
                progress = 0,
                total = 2,
                list = { Mission(7, 2), Mission(8, 1) },
            }
        );
        Assert.Equal([8, 7], Data.mainMissions.Select(m => m.miss_id));
        Assert.Equal(2, Data.GetNowMissionChapter());

        Data.ResDeliver(8);
        Data.ResDeliver(7);
        Data.ResDeliver(99);
        Assert.Equal(
            ["UpdateMissions Main", "UpdateDeliverMission 8", "UpdateMissions Main", "UpdateDeliverMission 99"],
            _fired
        );
        Assert.Equal(2, Data.mainMission!.progress);
    }

    [Fact]
    public void The_red_info_sets_each_kinds_flag_and_event_missions_never_light_a_dot()
    {
        MissionProto.ResRedInfo(
            new mission.res_red_info
            {
                info_list =
                {
                    new mission.red_info { miss_type = (int)MissionType.Event, is_red = true },
                    new mission.red_info { miss_type = (int)MissionType.Main, is_red = false },
                    new mission.red_info { miss_type = (int)MissionType.Daily, is_red = true },
                },
            }
        );
        Assert.Equal(["MainMiss False", "DailyMiss True", "RedWhetherUnreceived"], _fired);
        Assert.True(Data.unreceived);

        _fired.Clear();
        MissionProto.ResRedInfo(
            new mission.res_red_info
            {
                info_list =
                {
                    new mission.red_info { miss_type = (int)MissionType.Event, is_red = true },
                },
            }
        );
        Assert.False(Data.unreceived);
    }
}
