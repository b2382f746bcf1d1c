/*
 * Tests reward icons flying to the currency bar: how many icons an amount gives, which sounds go
 * with it, and when the completion callback runs. The counting and sound rules are static calls
 * that need no screen. The flights run in a HudWorld, where time moves only through Run and
 * FlyRewardMgr.instance lists those still under way.
 */
using System.Numerics;
using Dustwell.Game.Hud;
using Dustwell.Game.UI;

namespace Dustwell.Game.Tests.Hud;

public sealed class FlyRewardCountTests
{
    [Theory]
    [InlineData(50, 2)]
    [InlineData(10, 2)] // a threshold reached counts
    [InlineData(100, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 1)] // below every threshold still shows one icon, whatever came before
    public void TheIconCountIsTheNumberOfThresholdsReached(int num, int count) =>
        Assert.Equal(count, FlyRewardMgr.ParticleCount([1, 10, 100], num));

    [Fact]
    public void OnlyFoodAndGoldHaveCollectionSounds()
    {
        Assert.Equal("ui_collect_food03", FlyRewardMgr.CollectionAudio(CollectionType.food, 3));
        Assert.Equal("ui_collect_cash02", FlyRewardMgr.CollectionAudio(CollectionType.gold, 2));
        Assert.Null(FlyRewardMgr.CollectionAudio(CollectionType.diamond, 1));
        Assert.Null(FlyRewardMgr.CollectionAudio(CollectionType.Building, 1));
    }
}

[Collection("UI")]
public sealed class FlyRewardTests : IDisposable
{
    readonly HudWorld _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void AFlightWithNowhereToLandIsSkippedButTheCollectionCompletes()
    {
        int done = 0;
        // The callback has run by the time the call returns, so a caller waiting on it is not held
        // up by a missing target.
        FlyRewardMgr.FlyReward(CollectionType.food, 50, Vector3.Zero, () => done++); // no currency bar yet
        Assert.Equal(1, done);
        Assert.Empty(FlyRewardMgr.instance.flyRewards);
        FlyRewardMgr.instance.Fly(CollectionType.Building, Vector3.Zero, () => done++); // no main screen
        Assert.Equal(2, done);
    }

    [Fact]
    public void AKindWithoutThresholdsFliesNothingAndRunsNothing()
    {
        _h.OpenMain();
        int done = 0;
        // Unlike a flight without a target, these kinds never run the callback, even after time
        // has passed.
        FlyRewardMgr.FlyReward(CollectionType.exp, 50, Vector3.Zero, () => done++);
        FlyRewardMgr.FlyReward(CollectionType.people, 50, Vector3.Zero, () => done++); // no row at all
        _h.W.Run(2);
        Assert.Equal(0, done);
        Assert.Empty(FlyRewardMgr.instance.flyRewards);
    }

    [Fact]
    public void AFoodFlightSendsThreeBurstsATenthApartAndLandsWithTheLast()
    {
        _h.OpenMain();
        var bar = _h.W.UI.GetPanel<PnlCurrencyLogic>(UIPanelID.Currency)!.currencyView!;
        int done = 0;
        FlyRewardMgr.FlyReward(CollectionType.food, 50, new Vector3(0, 0, 0), () => done++);
        var flight = Assert.Single(FlyRewardMgr.instance.flyRewards);
        // An amount of 50 gives two icons per burst, not two in the whole flight.
        Assert.Equal(2, flight.num);
        // Bursts a tenth apart are all out by 0.5, while the flight itself has yet to land.
        _h.W.Run(0.5);
        Assert.True(flight.effectObjs.Count == 3, string.Join(" / ", _h.W.Errors));
        // Each burst carries its icons, pictured with the bar's own gold icon.
        foreach (var effect in flight.effectObjs)
        {
            var particles = effect.GetComponent<Engine.Animation.ParticleSystem>()!;
            Assert.Equal(2, particles.ParticleCount);
            var drawn = effect.GetComponent<Game.UI.Widgets.UIParticleSystem>()!;
            Assert.True(drawn.Enabled && drawn.particleSystem == particles, "the icons are not drawn");
            Assert.Same(bar.rtPicFood!.Node.GetComponent<Engine.UI.Image>()!.Sprite!.Texture, particles.Texture);
        }
        Assert.Equal(0, done);
        // At 2.1 in all, the callback has run once for the whole flight, not once per burst, and
        // the flight has left the list.
        _h.W.Run(1.6);
        Assert.Equal(1, done);
        Assert.Empty(FlyRewardMgr.instance.flyRewards);
    }
}
