/*
 * Checks how an interior's drama is cast, placed and cleared away, using small tables held in
 * memory. The constructor loads the tables and gives the player two heroes. Enter then feeds a
 * server answer into the shared DramaData, and a DramaAIMgr on the bar scene takes the answer's
 * heroes from there when LoadAI runs, so Enter has to come first. This state hangs on
 * AppContext.instance, so the class belongs to the App collection, whose tests xunit does not run
 * in parallel, and each test builds and disposes its own SceneWorld.
 */
using System.Numerics;
using Dustwell.Game.Hero;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.App;
using Dustwell.Game.Tests.Scene.Support;
using Dustwell.Game.Town;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Town.AI;

/// <summary>Interior dramas: the server's answer, the cast in its order and the places it stands at.</summary>
[Collection("App")]
public sealed class DramaTests : IDisposable
{
    readonly SceneWorld _w;
    readonly IndoorScene _bar = new(0, SceneType.BarScene1, "bar");

    public DramaTests()
    {
        // Drama 1 has five places but four directions, enough for the four actors it gets with two
        // server heroes. Drama 2 has a broken second place. Role 3 asks for camp 9, which no hero
        // or extra has, so nothing can fill it.
        _w = new SceneWorld(
            AppWorld.Table(
                "DramaInfo",
                "id\tposs\tdirs\tselectActors\tnpcActors\taiName",
                "int\tstr\tstr\tint_list\tint_list\tstr",
                "1\t1.5,0,2:-1.5,0,2:0,0,-1:2,0,0:9,9,9\t0,180,0:0,90,0:0,0,0:0,-90,0\t1\t2\tinterior",
                "2\t1.5,0,2:oops:3,0,3\t0,0,0:0,0,0:0,0,0\t\t2\tinterior"
            ),
            AppWorld.Table("DramaRoles", "id\tsex\tcamp", "int\tint\tint", "1\t2\t1", "3\t1\t9"),
            AppWorld.Table(
                "DramaNpc",
                "id\tsex\tcamp\tmodelId",
                "int\tint\tint\tint",
                "1\t2\t1\t200201",
                "2\t1\t1\t200301"
            ),
            AppWorld.Table(
                "Hero",
                "id\tsex\tcamp\tmodelId1",
                "int\tint\tint\tint",
                "1001\t1\t1\t200101",
                "1002\t2\t1\t200201",
                "1003\t2\t1\t200301"
            )
        );
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>();
        // Hero 11 has sex 1 and hero 12, through row 1003, has sex 2, both in camp 1. Role 1 wants
        // sex 2 and camp 1, so of the two it fits hero 12 alone.
        heroes.dicBaseInfo[11] = new hero.baseInfo { id = 11, conf_id = 1001 };
        heroes.dicBaseInfo[12] = new hero.baseInfo { id = 12, conf_id = 1003 };
    }

    public void Dispose() => _w.Dispose();

    static DramaData Drama => AppContext.instance.dataMgr.GetData<DramaData>();

    /// <summary>
    /// The scene is handed over as a function, so a test can also answer null for being outside an
    /// interior.
    /// </summary>
    DramaAIMgr Manager() => new(() => _bar);

    static void Enter(int dramaId, params int[] heroes)
    {
        var answer = new build.enter_result
        {
            stat = build.enter_result.enter_stat.OK,
            bid = 7,
            drama_id = dramaId,
        };
        answer.heros.AddRange(heroes);
        Drama.ResEnterResult(answer);
    }

    [Fact]
    public void TheServersHeroesComeFirstThenTheCastRolesThenTheExtrasEachAtItsPlace()
    {
        Enter(1, 11, 12);
        var mgr = Manager();
        mgr.LoadAI(1);
        var cast = mgr.characters;
        // Model 200301 comes up three times for different reasons: hero 12 as sent by the server,
        // role 1 filled by hero 12 again, and extra 2, whose own model is the same.
        Assert.Equal(
            [
                Character.TemplatePath(200101),
                Character.TemplatePath(200301),
                Character.TemplatePath(200301),
                Character.TemplatePath(200301),
            ],
            cast.Select(c => c.templatePath)
        );
        Assert.Equal(new Vector3(1.5f, 0, 2), cast[0].GetPosition(false));
        // The fourth actor takes the fourth place; the fifth, 9,9,9, stays empty.
        Assert.Equal(new Vector3(2, 0, 0), cast[3].GetPosition(false));
        Assert.Equal([1, 2, 3, 4], cast.Select(c => (int)c.treeValues["actorId"]));
        Assert.All(cast, c => Assert.Equal(1, c.treeValues["dramaState"]));
        // Each actor starts its gestures after a delay of its own, later down the cast.
        var delays = cast.Select(c => (float)c.treeValues["startDelay"]).ToList();
        // Sorted here and free of duplicates below, the delays are strictly increasing.
        Assert.Equal(delays.Order(), delays);
        Assert.Equal(delays.Count, delays.Distinct().Count());
    }

    [Fact]
    public void ARoleNoHeroFillsTakesTheFirstMatchingExtraAndAnUnfilledRoleIsLeftOut()
    {
        Enter(1);
        var mgr = Manager();
        // The same hero may fill several roles.
        Assert.Equal([200301, 200301, 0], mgr.GetSelectActors([1, 1, 3]));
        AppContext.instance.dataMgr.GetData<HeroData>().dicBaseInfo.Clear();
        // With no heroes left, role 1 falls to extra 1 (sex 2, camp 1). Role 3 matches nobody and
        // role 99 has no row; both give 0, so the result keeps one entry per role asked for.
        Assert.Equal([200201, 0, 0], mgr.GetSelectActors([1, 3, 99]));
    }

    [Fact]
    public void AnUnknownHeroOrDramaSpawnsNothingForIt()
    {
        Enter(1, 11, 404);
        var mgr = Manager();
        mgr.LoadAI(1);
        Assert.Equal(3, mgr.characters.Count); // hero 11, the cast role, the extra; hero 404 has no record
        var other = Manager();
        // Neither 77 nor 0 has a row, and although the server's answer named drama 1, LoadAI goes
        // by its argument.
        other.LoadAI(77);
        other.LoadAI(0);
        Assert.Empty(other.characters);
    }

    [Fact]
    public void PlacesAreReadCultureFreeAndStopAtTheFirstThatIsNotAPoint()
    {
        Enter(2, 11, 12);
        var mgr = Manager();
        mgr.LoadAI(2);
        // Drama 2 would cast three: heroes 11 and 12 and extra 2. Reading ends at the broken
        // second place, so only hero 11 stands, although the third place is valid.
        Assert.Single(mgr.characters);
        Assert.Equal(new Vector3(1.5f, 0, 2), mgr.characters[0].GetPosition(false));
        Assert.Contains(_w.Errors, e => e.Contains("\"oops\" is not a point", StringComparison.Ordinal));
    }

    [Fact]
    public void ARefusedEntryKeepsTheLastDramaAndARefreshIsStoredLikeAnEntry()
    {
        Enter(1, 11);
        Drama.ResEnterResult(
            new build.enter_result
            {
                stat = build.enter_result.enter_stat.FORBID,
                bid = 9,
                drama_id = 2,
            }
        );
        Assert.Equal((1, 7), (Drama.dramaId, Drama.bid));
        Drama.ResEnterResult(
            new build.enter_result
            {
                stat = build.enter_result.enter_stat.REFRESH,
                bid = 9,
                drama_id = 2,
            }
        );
        Assert.Equal((2, 9), (Drama.dramaId, Drama.bid));
        // The refresh carried no heroes, so hero 11 of the first entry is gone: the list is
        // replaced, not added to.
        Assert.Empty(Drama.heros);
    }

    [Fact]
    public void OutsideAnInteriorNothingIsSpawnedAndReleaseDeletesTheCast()
    {
        Enter(1, 11);
        var nowhere = new DramaAIMgr(() => null);
        nowhere.LoadAI(1);
        Assert.Empty(nowhere.characters);
        var mgr = Manager();
        mgr.LoadAI(1);
        // Hero 11, role 1 played by hero 12, and extra 2 make three. Release must take them out of
        // the scene as well.
        Assert.Equal(3, _bar.GetAllObject().Count);
        mgr.Release();
        Assert.Empty(_bar.GetAllObject());
    }
}
