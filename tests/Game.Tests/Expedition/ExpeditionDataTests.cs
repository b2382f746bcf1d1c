using Dustwell.Game.App;
using Dustwell.Game.Expedition;
using Dustwell.Game.Tests.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Expedition;

/// <summary>
/// The expedition's state in the client: board positions, carried health, powers across runs, pushes on the board's
/// last position, a closed or empty state, the door's test and the countdown's text.
/// </summary>
[Collection("UI")]
public sealed class ExpeditionDataTests : IDisposable
{
    const int kNow = 1_740_996_000;

    readonly UIWorld _w = new();

    public ExpeditionDataTests()
    {
        _w.UI.ShowNetConnectingUI(false);
        TimeMgr.instance.InitTime(kNow);
        _w.LoadTables(
            (
                "InfoExpeditionNormalPoint",
                [
                    "id\tpointLevel\tpointGrade\tnextPoints",
                    "int\tint\tint\tint_list",
                    "1\t1\t0\t2,3",
                    "2\t1\t1\t4",
                    "3\t1\t1\t4",
                    "4\t1\t2\t",
                    "25\t2\t0\t26",
                    "26\t2\t1\t",
                ]
            )
        );
    }

    public void Dispose() => _w.Dispose();

    static ExpeditionData Data => AppContext.instance.dataMgr.GetData<ExpeditionData>();

    static expedition.res_expedition State(int time, int cur, params (int Id, bool Pass, bool Box)[] nodes)
    {
        var state = new expedition.res_expedition
        {
            open = true,
            cur_arrow = cur,
            time = time,
        };
        foreach (var (id, pass, box) in nodes)
            state.nodes.Add(
                new expedition.node_info
                {
                    id = id,
                    tp = 1,
                    pass = pass,
                    is_buff = box,
                }
            );
        return state;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(23, 23)]
    [InlineData(24, 24)]
    [InlineData(48, 24)]
    [InlineData(49, 1)]
    public void A_node_stands_on_its_id_modulo_24_a_multiple_on_the_last_position(int id, int pos) =>
        Assert.Equal(pos, ExpeditionData.PosId(id));

    [Fact]
    public void Health_is_full_without_a_record_merged_by_hero_and_zero_marks_a_fallen_hero()
    {
        Assert.Equal(1f, Data.GetHeroBlood(7));
        Data.SetMyHeroBlood([
            new expedition.hero_info { hid = 7, hp_percent = 35 },
            new expedition.hero_info { hid = 8, hp_percent = 0 },
        ]);
        Data.SetMyHeroBlood([new expedition.hero_info { hid = 9, hp_percent = 60 }]);
        Assert.Equal((0.35f, 0f, 0.6f), (Data.GetHeroBlood(7), Data.GetHeroBlood(8), Data.GetHeroBlood(9)));
    }

    [Fact]
    public void A_later_floor_of_the_same_run_keeps_health_and_powers_a_new_run_starts_without_them()
    {
        var first = State(kNow + 100, 1, (1, true, false), (2, false, false));
        first.powers.Add(new expedition.power_info { id = 2, combat_power = 900 });
        Data.SetExpeditionInfo(first);
        Data.SetMyHeroBlood([new expedition.hero_info { hid = 7, hp_percent = 20 }]);
        Data.SetExpeditionInfo(State(kNow + 100, 25, (25, true, false), (26, false, false)));
        Assert.Equal((2, 900, 0.2f), (Data.floorIndex, Data.GetNodePower(2), Data.GetHeroBlood(7)));
        Assert.Equal([25, 26], Data.dicNodeInfo.Keys);
        Data.SetExpeditionInfo(State(kNow + 9000, 1, (1, true, false)));
        Assert.Equal((1, 0, 1f), (Data.floorIndex, Data.GetNodePower(2), Data.GetHeroBlood(7)));
    }

    [Fact]
    public void A_power_push_is_dropped_while_the_team_stands_on_the_boards_last_position()
    {
        Data.SetExpeditionInfo(State(kNow + 100, 24, (24, true, false)));
        ExpeditionProto.PowerInfo(new expedition.power_info { id = 26, combat_power = 500 });
        Assert.Equal(0, Data.GetNodePower(26));
        Data.SetCurArrow(25);
        ExpeditionProto.PowerInfo(new expedition.power_info { id = 26, combat_power = 500 });
        Assert.Equal(500, Data.GetNodePower(26));
    }

    [Fact]
    public void A_closed_state_or_an_open_one_without_nodes_leaves_the_floor_and_counts_as_closed()
    {
        Data.SetExpeditionInfo(State(kNow + 100, 3, (1, true, false), (3, false, false)));
        Data.SetOpenStatus(true);
        ExpeditionProto.ResExpedition(new expedition.res_expedition { open = false, time = 0 });
        Assert.False(Data.isOpen);
        Assert.Equal((3, kNow + 100), (Data.curArrow, Data.endTime));
        ExpeditionProto.ResExpedition(new expedition.res_expedition { open = true, time = kNow + 50 });
        Assert.False(Data.isOpen);
        Assert.Equal(kNow + 100, Data.endTime);
    }

    [Fact]
    public void A_floor_is_done_when_every_node_left_is_won_and_holds_no_box_and_the_door_needs_a_next_floor()
    {
        Data.SetExpeditionInfo(State(kNow + 100, 4, (1, true, false), (3, true, false), (4, true, true)));
        Assert.False(Data.IsFloorDone());
        Data.SetNodeBuffStatus(4, false);
        Assert.True(Data.IsFloorDone());
        Assert.True(Data.HasNextFloor());
        Data.SetExpeditionInfo(State(kNow + 100, 26, (25, true, false), (26, true, false)));
        Assert.False(Data.HasNextFloor());
    }

    [Fact]
    public void A_fight_reply_for_a_node_not_on_the_floor_moves_the_arrow_and_changes_no_node()
    {
        Data.SetExpeditionInfo(State(kNow + 100, 1, (1, true, false), (3, false, false)));
        ExpeditionProto.ResFight(
            new expedition.res_fight
            {
                id = 2,
                win = true,
                is_buff = true,
            }
        );
        Assert.Equal(2, Data.curArrow);
        Assert.False(Data.dicNodeInfo[3].pass);
        ExpeditionProto.ResFight(new expedition.res_fight { id = 3, win = false });
        Assert.False(Data.dicNodeInfo[3].pass);
        Assert.Equal(3, Data.curArrow);
    }

    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(360_000, "100:00:00")]
    [InlineData(59, "00:00:59")]
    public void The_countdown_writes_whole_hours_of_at_least_two_digits(int seconds, string clock) =>
        Assert.EndsWith(" " + clock, PnlExpeditionLogic.RemainText(TimeSpan.FromSeconds(seconds)));
}
