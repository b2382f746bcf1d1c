using Dustwell.Engine.Core;
using Dustwell.Game.Guaji;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.App;
using Dustwell.Game.Tests.Scene.Support;
using Dustwell.Game.Town;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Guaji;

/// <summary>
/// The idle train's hands in a town of their own: two hands, a second apart, on a short approach, a loop of four
/// points by the box and a way home.
/// </summary>
[Collection("App")]
public sealed class GuajiHandsTests : IDisposable
{
    const uint kHand = 200501;

    readonly SceneWorld _w = new(
        AppWorld.Table(
            "GuajiConfig",
            "id\tshowTrainTime\tCreatAiNum\tCreatAiTime\tDealyAiTime\tpromptTime\tboxPos\tAiModleId\tContractorId\tContractorPos",
            "int\tint\tint\tint\tint\tint\tint_list\tint\tint\tint_list",
            $"1\t1800\t2\t100\t0\t0\t0,0,0\t{kHand}\t0\t0,0,0"
        ),
        AppWorld.Table(
            "AiPoint",
            "id\ttype\tpos",
            "int\tint\tint_list",
            "1\t1\t0,0,0",
            "2\t1\t100,0,0",
            "3\t2\t100,0,0",
            "4\t2\t100,0,100",
            "5\t2\t200,0,100",
            "6\t2\t200,0,0",
            "7\t3\t100,0,0",
            "8\t3\t0,0,0"
        ),
        AppWorld.Table("TrainModel", "id\tmodelLock", "int\tstring")
    );
    readonly MainScene _town;
    readonly GuajiMgr _guaji = new();

    public GuajiHandsTests()
    {
        // A second train puts the first one's node away through the resource loader.
        AppContext.instance.AddManager<Dustwell.Game.Res.ResLoader>();
        _w.Loader.Register(GuajiMgr.kTrainStanding, () => new Node("train"));
        _w.Loader.Register(Character.TemplatePath(kHand), () => new Node("hand"));
        _town = new MainScene(0, SceneType.Main, "s1001");
        _w.Scenes.curScene = _town;
        _guaji.Init();
        // The bubble over the box is not what these tests look at.
        _guaji.statusLogic = new OrderStatusLogic();
    }

    public void Dispose()
    {
        _guaji.Release();
        ObjectMgr.instance.Clear();
        _w.Dispose();
    }

    List<Character> Figures() => [.. _town.GetAllObject().Values.OfType<Character>()];

    void Train()
    {
        _guaji.ShowTrainStop();
        _w.RunUntil(() => _guaji.trainGo is not null);
    }

    void TrainGoes()
    {
        AppContext.instance.dataMgr.GetData<GuajiData>().haveTrain = false;
        _w.RunUntil(() => _guaji.haveAiNum == 0, limit: 3000);
    }

    /// <summary>Runs the frames until both hands are out and a while after, and gives the bytes they made.</summary>
    long BytesUntilBothOut()
    {
        Func<bool> bothOut = () => _guaji.haveAiNum == 2;
        long before = GC.GetAllocatedBytesForCurrentThread();
        _w.RunUntil(bothOut);
        _w.Frames(90);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_trains_hands_are_made_as_it_stands_and_the_next_train_sends_the_same_hands_out_making_nothing()
    {
        Train();
        // Both hands are made with the train; the second waits hidden until his turn comes, and sending him out,
        // his first walk included, makes nothing.
        var made = Figures();
        Assert.Equal(2, made.Count);
        Assert.Equal(1, _guaji.haveAiNum);
        Assert.Equal([true, false], made.Select(f => f.rootObject.ActiveSelf));
        _w.RunUntil(() => made.All(f => f.isLoaded));
        // The new world's tween runner takes its first tweens in the frame after.
        _w.Frame();
        Assert.Equal(0, BytesUntilBothOut());
        Assert.All(made, f => Assert.True(f.rootObject.ActiveSelf));
        TrainGoes();
        Assert.All(made, f => Assert.False(f.rootObject.ActiveSelf));

        // The next train sends the same hands out again.
        Train();
        Assert.Equal(0, BytesUntilBothOut());
        Assert.Equal(made, Figures());
        Assert.All(made, f => Assert.True(f.rootObject.ActiveSelf));
        // The hands leave the town with the idle presentation.
        _guaji.Release();
        Assert.Empty(Figures());
    }
}
