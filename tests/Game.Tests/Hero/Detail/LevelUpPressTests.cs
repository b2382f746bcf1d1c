/*
 * Drives the hero detail panel through a DetailWorld, which supplies the roster, the cost table
 * and the list of messages sent. A typical test opens the panel, puts the pointer down with Press,
 * steps the clock with Run, ends the press, and compares the request, the hero record and the
 * balances. Each test builds and disposes its own world, so Colt starts at grade 3 with 1000 gold
 * and 1000 food.
 */
using System.Numerics;
using Dustwell.Game.Hero.Detail;
using Dustwell.Game.Net;
using Dustwell.Game.Tests.HeroDetail.Support;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using static Dustwell.Game.Tests.HeroDetail.Support.DetailWorld;

namespace Dustwell.Game.Tests.HeroDetail;

/// <summary>
/// Holding the level-up button on a stepped clock: levels at 0, 0.4 and then every 0.1 s, balances paid as they go,
/// and exactly one request with the grade reached however the press ends.
/// </summary>
[Collection("UI")]
public sealed class LevelUpPressTests
{
    const string kUpgrade = "layout/layoutRight/negoPnlList/pnlInfo/negoUp/btnUpgrade";
    const string kLevel = "layout/layoutRight/negoPnlList/pnlInfo/textLV";

    /// <summary>
    /// The pointer is still down on return, so the caller has to end the press, lifting at the
    /// returned point. The frame lets the press be handled before the clock is stepped further.
    /// </summary>
    static Vector2 Press(DetailWorld w)
    {
        var p = w.W.PointOn(w.Node(kUpgrade));
        w.W.Down(p);
        w.W.Frame();
        return p;
    }

    /// <summary>
    /// The durations fall between beats, so the count does not hang on one frame: 0.65 s covers the
    /// beats at 0, 0.4, 0.5 and 0.6, which makes four levels, grade 7, 600 gold and 800 food.
    /// </summary>
    [Theory]
    [InlineData(0.05, 1)]
    [InlineData(0.45, 2)]
    [InlineData(0.65, 4)]
    public void HoldingRaisesLevelsOnTheirBeatAndSendsOneRequestOnRelease(double seconds, int levels)
    {
        using var w = new DetailWorld();
        w.Open(kColt);
        var p = Press(w);
        w.W.Run(seconds);
        Assert.Empty(w.SentOf<hero.req_upgrade>());
        w.W.Up(p);
        w.W.Frame();

        var sent = Assert.Single(w.SentOf<hero.req_upgrade>());
        Assert.Equal(kColt, sent.id);
        Assert.Equal(3 + levels, sent.grade);
        Assert.Equal(3 + levels, w.Heroes.GetBaseInfo(kColt)!.grade);
        Assert.Equal(1000 - 100 * levels, w.User.gold);
        Assert.Equal(1000 - 50 * levels, w.User.food);
        Assert.Equal($"Lv.{3 + levels}/10", w.TextAt(kLevel));
    }

    [Fact]
    public void RunningOutOfGoldStopsAtTheLastAffordableLevelWithOneRequestAndTheReleaseSendsNothing()
    {
        using var w = new DetailWorld();
        // 250 gold pays for two levels at 100 each and leaves 50, so the third beat fails and the
        // request for grade 5 goes out while the pointer is still down.
        w.User.SetUserData(UserEnum.kGold, 250);
        w.Open(kColt);
        var p = Press(w);
        w.W.Run(1.2);
        var sent = Assert.Single(w.SentOf<hero.req_upgrade>());
        Assert.Equal(5, sent.grade);
        Assert.Equal(50, w.User.gold);
        Assert.True(w.W.UI.GetPanel<UIBase>(UIPanelID.JumpTips) is not null, "the gold jump tips open");
        w.W.Up(p);
        w.W.Frame();
        Assert.Single(w.SentOf<hero.req_upgrade>());
    }

    /// <summary>Every way a press can end other than its release still sends the levels it took, for its own hero.</summary>
    [Theory]
    [InlineData("another hero")]
    [InlineData("hidden")]
    [InlineData("second press")]
    public void APressThatEndsAnyOtherWaySendsItsLevelsForThePressedHero(string exit)
    {
        using var w = new DetailWorld();
        var panel = w.Open(kColt);
        var p = Press(w);
        w.W.Run(0.45);
        switch (exit)
        {
            case "another hero":
                panel.SetHeroId(kMae, [kColt, kMae], 0);
                break;
            case "hidden":
                w.W.UI.ClosePanel(UIPanelID.HeroDetail);
                break;
            case "second press":
                w.W.Up(p);
                w.W.Frame();
                // The first press sent its own request on release; dropping it leaves the second
                // press as the one counted below.
                w.Sent.Clear();
                Press(w);
                w.W.Run(0.05);
                panel.SetHeroId(kMae, [kColt, kMae], 0);
                break;
        }
        w.W.Frame();
        var sent = Assert.Single(w.SentOf<hero.req_upgrade>());
        Assert.Equal(kColt, sent.id);
        // Compared with the stored grade because the exits differ: two levels give 5, while the
        // second press adds a third and gives 6.
        Assert.Equal(w.Heroes.GetBaseInfo(kColt)!.grade, sent.grade);
        Assert.Equal(20, w.Heroes.GetBaseInfo(kMae)!.grade);
        Assert.False(panel.isLevelling);
    }

    [Fact]
    public void TheFourthQuickTapInARowSuggestsHoldingTheButton()
    {
        using var w = new DetailWorld();
        w.Open(kColt);
        bool Hinted() => w.W.UI.GetPanel<UIBase>(UIPanelID.MultiplePromptMsg) is not null;
        var button = w.Node(kUpgrade);
        // Each tap is a whole press with its own request, so four taps make four requests and
        // grade 7.
        for (int tap = 1; tap <= 3; tap++)
            w.W.Tap(button);
        Assert.False(Hinted());
        w.W.Tap(button);
        Assert.True(Hinted());
        Assert.Equal(4, w.SentOf<hero.req_upgrade>().Count);
        Assert.Equal(7, w.Heroes.GetBaseInfo(kColt)!.grade);
    }

    [Fact]
    public void ACostBeyondTheTwoCellsIsCheckedToo()
    {
        using var w = new DetailWorld();
        // Grade 8 is below the stage's cap of 10, so the refusal comes from the cost: level 9 also
        // asks for 5 iron, and the world hands out gold and food alone.
        w.Heroes.GetBaseInfo(kColt)!.grade = 8;
        w.Open(kColt);
        var p = Press(w);
        w.W.Run(0.5);
        w.W.Up(p);
        w.W.Frame();
        Assert.Equal(8, w.Heroes.GetBaseInfo(kColt)!.grade);
        Assert.Empty(w.SentOf<hero.req_upgrade>());
        Assert.Equal(1000, w.User.gold);
    }

    [Fact]
    public void GoldSpentElsewhereAfterTheAreaWasDrawnIsSeenAtThePress()
    {
        using var w = new DetailWorld();
        w.Open(kColt);
        w.User.SetUserData(UserEnum.kGold, 0);
        var p = Press(w);
        w.W.Run(0.5);
        w.W.Up(p);
        w.W.Frame();
        Assert.Equal(3, w.Heroes.GetBaseInfo(kColt)!.grade);
        Assert.Empty(w.SentOf<hero.req_upgrade>());
        Assert.Equal(0, w.User.gold);
    }

    [Fact]
    public void AtTheCapTheAreaOffersTheBreakThroughThenFusionStarsOrNothing()
    {
        using var w = new DetailWorld();
        const string up = "layout/layoutRight/negoPnlList/pnlInfo/negoUp/";
        bool Shown(string name) => w.Node(up + name).ActiveSelf;

        w.Heroes.GetBaseInfo(kColt)!.grade = 10;
        var panel = w.Open(kColt);
        Assert.True(Shown("btnBreak"));
        Assert.False(Shown("btnUpgrade"));

        // Stage 2 is the five-star limit: the way on is fusion.
        var colt = w.Heroes.GetBaseInfo(kColt)!;
        colt.stage = 2;
        colt.grade = 40;
        // The record was edited in place, so the panel is told to look at it again before the
        // buttons are checked.
        panel.HeroUpSuccess(kColt);
        Assert.True(Shown("negoGoFuse"));
        Assert.False(Shown("btnBreak"));

        // Six stars at its stage limit: the star page.
        var gus = w.Heroes.GetBaseInfo(kGus)!;
        gus.stage = 3;
        gus.grade = 40;
        panel.SetHeroId(kGus, [kGus], 0);
        Assert.True(Shown("negoGoStar"));

        // The last star: nothing more.
        gus.star = 10;
        gus.grade = 0;
        // The HeroUpstar rows here stop at star 8, so the cap for star 10 is asked of HeroData
        // instead of being written as a number.
        gus.grade = w.Heroes.GetLvLimit(gus.stage, gus.star);
        panel.HeroUpSuccess(kGus);
        Assert.True(Shown("negoUpMax"));
    }
}
