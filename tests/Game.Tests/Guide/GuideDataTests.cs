/*
 * Follows guides through GuideData: how they start, which others they clear or start, and what is
 * sent when they end. The tables in the constructor define the chains, and each test adds or
 * removes guides and reads the result from HasGuide and from the messages in _sent. Mission guides
 * take another path, where the mission's list names the guides and its state decides whether one
 * may start. A guide with steps lives on over several frames, so its test moves stepIndex itself
 * and runs frames for the routine to notice.
 */
using Dustwell.Game.App;
using Dustwell.Game.Guaji;
using Dustwell.Game.Hud;
using Dustwell.Game.Mission;
using Dustwell.Game.Tests.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Guide;

/// <summary>Guides starting and ending through their chains, skipping, mission guides, and a guide's routine.</summary>
[Collection("UI")]
public sealed class GuideDataTests : IDisposable
{
    readonly UIWorld _w = new();
    readonly List<object> _sent = [];

    /// <summary>
    /// Guide 1 brings in 9 by its login chain and 2 at its end. Guide 3 clears 2 at its start, then
    /// adds 5 and clears 4 at its end, and can be skipped. Guide 20 alone has steps. Mission 50
    /// owns guides 21 and 22, and mission 61 owns 5 but waits on 60. GuajiConfig names 21 as the
    /// idle-reward guide.
    /// </summary>
    public GuideDataTests()
    {
        _w.LoadTables(
            (
                "GuideGroup",
                [
                    "id\tstepList\tstartClearGuide\tloginGuide\tendAddGuide\tendClearGuide\tcanSkip",
                    "str\tint_list\tstr_list\tstr_list\tstr_list\tstr_list\tint",
                    "1\t\t\t9\t2\t\t0",
                    "2\t\t\t\t\t\t0",
                    "3\t\t2\t\t5\t4\t1",
                    "4\t\t\t\t\t\t0",
                    "5\t\t\t\t\t\t0",
                    "9\t\t\t\t\t\t0",
                    "20\t11,12\t\t\t\t\t0",
                    "21\t\t\t\t\t\t0",
                    "22\t\t\t\t\t\t0",
                ]
            ),
            ("Guide", ["id", "str", "1", "3", "20"]),
            ("GuideStep", ["id\tuid\tscene", "int\tstr_list\tstr", "11\t\t", "12\t\t"]),
            ("GuajiConfig", ["id\tGuideID", "int\tstr", "1\t21"]),
            (
                "main_mission",
                ["id\tguide\tpre_mission", "int\tstr_list\tint_list", "50\t21,22\t", "60\t\t", "61\t5\t60"]
            )
        );
        _w.Loader.Register(Game.Guide.PnlGuideLogic.kTemplate, GuideOverlayTests.BuildOverlay);
        AppContext.instance.AddManager<Game.Scene.SceneMgr>();
        ClientServices.current.send = (message, _) => _sent.Add(message);
    }

    public void Dispose()
    {
        _w.Dispose();
    }

    static GuideData Guides => AppContext.instance.dataMgr.GetData<GuideData>();

    /// <summary>
    /// Picks out the finish reports in sending order, so a test sees both a missing and a repeated
    /// one.
    /// </summary>
    List<string> Finished() => [.. _sent.OfType<guide.req_finish_guide>().Select(m => m.guide_id)];

    [Fact]
    public void A_guide_without_steps_stays_as_a_marker_and_only_the_first_guide_of_a_login_starts_its_login_chain()
    {
        int finished = 0;
        Guides.AddGuide("1", 0, () => finished++);
        // Guide 1 is already active, so this call is ignored along with its callback; had it run,
        // finished would be 11.
        Guides.AddGuide("1", 0, () => finished += 10);
        Guides.AddGuide("4", 0, null);

        Assert.Equal(1, finished);
        Assert.True(Guides.HasGuide("1") && Guides.HasGuide("9") && Guides.HasGuide("4"));

        // Removing "1" reports it and starts the guide its end names.
        Guides.RemoveGuide("1");
        // The second removal finds no active guide: the report goes out once.
        Guides.RemoveGuide("1");
        Assert.Equal(["1"], Finished());
        Assert.True(Guides.HasGuide("2"));
        Assert.False(Guides.HasGuide("1"));
    }

    [Fact]
    public void A_guide_clears_at_its_start_and_chains_at_its_end_and_a_skipped_one_only_clears()
    {
        // Stands in for the server's list of active guides: 2 is there for guide 3 to clear at its
        // start, 4 to clear at its end.
        Guides.ResListGuide(["2", "4"]);
        Guides.AddGuide("3", 0, null);
        Assert.False(Guides.HasGuide("2"));
        Guides.RemoveGuide("3");
        Assert.True(Guides.HasGuide("5"));
        Assert.False(Guides.HasGuide("4"));

        // With the player's skip choice stored, a skippable guide is reported at once and never becomes active.
        AppContext
            .instance.dataMgr.GetData<RedData>()
            .SetDataByRedName(new red.data { mod = "skip_guide", value = "skipGuide" });
        // Guide 3 was already reported when it was removed above; clearing leaves just the report
        // made by skipping.
        _sent.Clear();
        Guides.AddGuide("3", 0, null);
        Assert.Equal(["3"], Finished());
        Assert.False(Guides.HasGuide("3"));
    }

    [Fact]
    public void Mission_guides_start_after_the_stored_one_and_the_next_follows_while_the_mission_runs()
    {
        var missions = AppContext.instance.dataMgr.GetData<MissionData>();
        var running = new mission.missInfo
        {
            miss_id = 50,
            miss_type = 2,
            status = 2,
        };
        // The mission must be known as running in MissionData, since that is what lets guide 22
        // follow 21 later.
        missions.ResList(new mission.res_list { miss_type = 2, list = [running] });

        // The stored guide 99 is not in the mission's list of 21 and 22, so there is no place to
        // go on from and nothing starts.
        Guides.AddMissionGuide([
            new mission.missInfo
            {
                miss_id = 50,
                miss_type = 2,
                status = 2,
                guide = "99",
            },
        ]);
        Assert.False(Guides.HasGuide("21") || Guides.HasGuide("22"));

        // No guide is stored here, so the list starts at its first entry, 21.
        Guides.AddMissionGuide([running]);
        Assert.True(Guides.HasGuide("21"));
        // The idle-reward guide marks its bubble.
        Assert.True(AppContext.instance.dataMgr.GetData<GuajiData>().guajiGuide);

        // Ending a mission guide stores it with the mission through req_set_guide and starts the
        // next in the list, as mission 50 still runs.
        Guides.RemoveGuide("21");
        Assert.Equal((50, "21"), _sent.OfType<mission.req_set_guide>().Select(m => (m.miss_id, m.guide)).Single());
        Assert.True(Guides.HasGuide("22"));
        Guides.RemoveGuide("22");
        Assert.False(Guides.HasGuide("21") || Guides.HasGuide("22"));
        // Mission guides are stored with their mission and send no finish report.
        Assert.Empty(Finished());

        // The second argument ties the guide to mission 50; that mission coming in with status 1
        // then takes the guide away.
        Guides.AddGuide("21", 50, null);
        Guides.RemoveMissionGuide([
            new mission.missInfo
            {
                miss_id = 50,
                miss_type = 2,
                status = 1,
            },
        ]);
        Assert.False(Guides.HasGuide("21"));
    }

    [Fact]
    public void A_mission_waiting_on_another_starts_its_guide_once_that_one_is_handed_in()
    {
        var missions = AppContext.instance.dataMgr.GetData<MissionData>();
        mission.missInfo Main(int id, int status) =>
            new()
            {
                miss_id = id,
                miss_type = 2,
                status = status,
            };
        // Mission 61 follows 60: both run, and 61's guide would point at what 60 asks the player to make.
        MissionProto.ResList(new mission.res_list { miss_type = 2, list = [Main(60, 2), Main(61, 2)] });
        Assert.False(Guides.HasGuide("5"));
        // Status 1 on mission 60 is not enough to open 61; it takes status 3 or the mission's
        // removal.
        MissionProto.ResMissStatus(new mission.res_miss_status { list = [Main(60, 1)] });
        Assert.False(Guides.HasGuide("5"));
        // Handed in (the server's status, or the mission gone from the list), 61 opens and its guide starts.
        MissionProto.ResMissStatus(new mission.res_miss_status { list = [Main(60, 3)] });
        Assert.True(Guides.HasGuide("5"));
        Assert.True(missions.IsMainOpen(61));

        Guides.RemoveGuide("5");
        // Putting 60 back to status 2 closes 61 again, so the removal below is tested from a
        // closed state.
        MissionProto.ResList(new mission.res_list { miss_type = 2, list = [Main(60, 2), Main(61, 2)] });
        Assert.False(missions.IsMainOpen(61));
        missions.NoticeDeletedMission([60]);
        Assert.True(missions.IsMainOpen(61));
    }

    [Fact]
    public void A_guide_with_steps_runs_until_the_overlay_has_done_the_last_one()
    {
        int finished = 0;
        Guides.AddGuide("20", 0, () => finished++);
        // Unlike a guide without steps, whose callback runs within AddGuide, this one holds its
        // callback back until the steps are done.
        Assert.Equal(0, finished);
        _w.Frames(3);
        var guide = Guides.GetGuide("20")!;
        // Guide 20 has two steps, at indexes 0 and 1, so at 1 the last step is still open; an
        // index of 2 equals the count and ends the guide.
        guide.stepIndex = 1;
        _w.Frames(3);
        Assert.True(Guides.HasGuide("20"));

        guide.stepIndex = 2;
        _w.Frames(3);
        Assert.False(Guides.HasGuide("20"));
        Assert.Equal(1, finished);
        Assert.Equal(["20"], Finished());
    }

    [Fact]
    public void Closing_the_guide_ends_every_guide_and_starts_none_after()
    {
        Guides.ResListGuide(["2", "4"]);
        // Closing sends one command for the lot instead of a report for each guide.
        Guides.CloseGuide();
        int finished = 0;
        // After closing, a new guide does not become active, but its callback still runs at once,
        // so a caller waiting on it can go on.
        Guides.AddGuide("5", 0, () => finished++);
        Assert.Equal(["guide finish"], _sent.OfType<wizcmds.run_cmd>().Select(c => c.cmd));
        Assert.False(Guides.HasGuide("2") || Guides.HasGuide("4") || Guides.HasGuide("5"));
        Assert.Equal(1, finished);
    }
}
