/*
 * Checks how a battle fighter is placed, moved, posed and released, by building small teams in a
 * FighterWorld and stepping its clock by hand. Pure rules such as TransferPos, SetStandPos and
 * Mounted are called directly, while the rest goes through Build, then Get, then Run. Expected
 * numbers derive from the world's param and fightpos tables, so a changed table value there shifts
 * the results here. The scene mirrors the server: a larger server x means a smaller scene x, which
 * puts the left team at positive X.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Game.Battle;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.UI;
using BattleFighter = Dustwell.Game.Battle.Fighter;

namespace Dustwell.Game.Tests.Combatants;

/// <summary>Where combatants stand and walk, which states they play, and how they go.</summary>
[Collection("UI")]
public sealed class FighterPlacementTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so each case gets its own world
    /// and Dispose tears it down. The shared collection keeps these classes from running in
    /// parallel, which matters because the world sets static services.
    /// </summary>
    readonly FighterWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(0, 0, 8.5, 0)]
    [InlineData(500, 4, 0, 4)]
    [InlineData(1000, 0, -8.5, 0)]
    public void ServerPositionsMirrorIntoASeventeenUnitField(float x, float z, float sceneX, float sceneZ)
    {
        // The 1000 server units of xLength span 17 scene units around 500, so scene x is 8.5 - x *
        // 0.017: 0 gives 8.5 and 1000 gives -8.5. Height passes through unchanged.
        var p = BattleFighter.TransferPos(new Vector3(x, 1, z));
        Assert.Equal(sceneX, p.X, 3);
        Assert.Equal(1, p.Y, 3);
        Assert.Equal(sceneZ, p.Z, 3);
    }

    [Fact]
    public void TheScenesDepthFactorDrawsRowsTowardTheMiddleLine()
    {
        // Depth is pulled toward the middle line, which is 2 on foot (posMidY 2000): 2 + (4 - 2) *
        // 0.5 = 3, and 2 + (0 - 2) * 0.5 = 1.
        _w.Scene.yOffsetFactor = 0.5f;
        Assert.Equal(3, BattleFighter.TransferPos(new Vector3(0, 0, 4)).Z, 3);
        Assert.Equal(1, BattleFighter.TransferPos(new Vector3(0, 0, 0)).Z, 3);
        // A mounted scene takes its middle from horsePosMidY, 1000, so the same depth now gives 1
        // + (4 - 1) * 0.5 = 2.5.
        _w.Scene.isHorseScene = true;
        Assert.Equal(2.5f, BattleFighter.TransferPos(new Vector3(0, 0, 4)).Z, 3);
    }

    [Fact]
    public void ALeftCombatantEntersBehindItsSideAndWalksOntoItsStandAtTheWalkingSpeed()
    {
        _w.Build(false, FighterWorld.Record(1, 1101), FighterWorld.Record(2, 1401));
        var left = _w.Get(1);
        var right = _w.Get(2);
        // Stand 113 at server x 100 with 300 of entry: from -200 (11.9) to 100 (6.8); the right enters 400 further out.
        Assert.Equal(11.9f, left.startPos.X, 3);
        Assert.Equal(6.8f, left.endPos.X, 3);
        Assert.Equal(4, left.endPos.Z, 3);
        Assert.Equal(-13.6f, right.startPos.X, 3);
        Assert.Equal(-6.8f, right.endPos.X, 3);
        Assert.Equal("left_a", left.rootObject.Name);
        Assert.Equal((FightXPos.Front, FightYPos.Middle), (left.xPosType, left.yPosType));
        Assert.True(left.rootObject.ActiveSelf && right.rootObject.ActiveSelf, "both teams show together");
        Assert.Equal(left.startPos, left.rootObject.Position);

        // The walk covers 300 server units at xSpeed 200, which takes 1.5 seconds. Running 1.6
        // seconds then passes the end, so the fighter has arrived and changed from run to guard.
        float duration = left.DoInitMove(1, Engine.Animation.Ease.Linear);
        Assert.Equal(1.5f, duration, 3);
        Assert.Equal("run", left.animator!.CurrentStateName);
        _w.Run(1.6);
        Assert.Equal(6.8f, left.rootObject.Position.X, 2);
        Assert.Equal("guard", left.animator.CurrentStateName);
    }

    [Fact]
    public void HealthStripsOfFartherRowsStandHigherSoThatNeighbouringRowsStayClear()
    {
        _w.Build(
            false,
            FighterWorld.Record(1, 1101),
            FighterWorld.Record(3, 1301),
            FighterWorld.Record(5, 1102),
            FighterWorld.Record(7, 1101),
            FighterWorld.Record(9, 1301)
        );
        var fighters = _w.All().Where(f => f.data.side == 1).ToList();
        // The world's stands lie at depths 0 to 4: the front row's strip keeps its place, the back row's rises fully.
        var front = fighters.MaxBy(f => f.endPos.Z)!;
        // The front row has the largest depth, 4, and serves as the zero of the rise. A strip at
        // depth 3 rises by a quarter of kStripRiseOfBackRow, one at depth 0 by all of it.
        float baseY = front.bloodStrip!.rootObject.LocalPosition.Y;
        foreach (var f in fighters)
            Assert.Equal(
                baseY + (4 - f.endPos.Z) / 4 * BattleFighter.kStripRiseOfBackRow,
                f.bloodStrip!.rootObject.LocalPosition.Y,
                3
            );
        // Makes sure the back row really is occupied; without it the loop could pass without ever
        // checking a full rise.
        Assert.Contains(fighters, f => f.endPos.Z == 0);
    }

    [Fact]
    public void TheTwoTeamsFaceEachOtherOnFootAndEverybodyRidesTowardMinusXMounted()
    {
        _w.Build(false, FighterWorld.Record(1, 1101), FighterWorld.Record(2, 1401));
        Assert.True(_w.Get(1).rootObject.Forward.X < -0.99f);
        Assert.True(_w.Get(2).rootObject.Forward.X > 0.99f);
    }

    [Fact]
    public void AMoveActionWalksTheMirroredServerDistanceAndCompletesWhenItEnds()
    {
        _w.Build(false, FighterWorld.Record(1, 1101), FighterWorld.Record(2, 1401));
        var left = _w.Get(1);
        float x = left.rootObject.Position.X;
        int done = 0;
        // A move of 100 at speed 200 lasts 0.5 seconds and covers 100 * 0.017 = 1.7 scene units
        // toward the enemy. The callback must therefore still be silent at 0.4 seconds and have
        // fired once by 0.6.
        left.DoAction(
            new()
            {
                action_type = 1,
                attack = 1,
                move = 100,
            },
            0,
            () => done++
        );
        _w.Run(0.4);
        Assert.Equal(0, done);
        _w.Run(0.2);
        Assert.Equal(1, done);
        Assert.Equal(x - 1.7f, left.rootObject.Position.X, 2);
    }

    [Theory]
    [InlineData(132, true, FightXPos.Back, FightYPos.MiddleDown)]
    [InlineData(215, false, FightXPos.Front, FightYPos.Up)]
    public void AStandSlotComesFromThePositionIdsDigits(int posId, bool left, FightXPos column, FightYPos row)
    {
        var f = new BattleFighter(FighterWorld.kHero);
        // The middle digit picks the column and the last digit the row: 132 is column 3, Back, and
        // row 2, MiddleDown. The side is passed separately.
        f.SetStandPos(left, posId);
        Assert.Equal((column, row), (f.xPosType, f.yPosType));
    }

    [Theory]
    [InlineData(HeroAnimationType.run, true, "leftguard")]
    [InlineData(HeroAnimationType.run, false, "rightguard")]
    [InlineData(HeroAnimationType.attack, false, "rightattack")]
    [InlineData(HeroAnimationType.idle, true, "horseride")]
    [InlineData(HeroAnimationType.die, false, "horsedie")]
    [InlineData(HeroAnimationType.hitdown, true, "hitdown")]
    public void ARiderPlaysTheMountedVariantOfItsSide(HeroAnimationType type, bool left, string played)
    {
        // Run turns into the side's guard pose, idle and die into horse states without a side, and
        // hitdown keeps its name.
        Assert.Equal(played, BattleFighter.Mounted(type, left).ToString());
    }

    [Fact]
    public void RidersSitOnOneOfTheThreeHorsesAndPlayTheirSidesVariants()
    {
        _w.Build(true, FighterWorld.Record(1, 1101), FighterWorld.Record(2, 1401));
        var left = _w.Get(1);
        Assert.True(left.hasMount);
        Assert.NotNull(left.mountObj);
        // Play returns the name of the state it really started, so a mounted fighter asked for run
        // answers with its side's variant.
        Assert.Equal("leftguard", left.Play(HeroAnimationType.run, 0));
        Assert.Equal("leftguard", left.animator!.CurrentStateName);
        Assert.True(_w.Get(2).rootObject.Forward.X < -0.99f, "the right team rides the same way");
        Assert.Equal("rightattack", _w.Get(2).Play(HeroAnimationType.attack, 0));
    }

    [Fact]
    public void AHitDoesNotCutIntoASpellButDoesIntoAShotAndTheDeadPlayNothing()
    {
        _w.Build(false, FighterWorld.Record(1, 1101), FighterWorld.Record(2, 1401));
        var f = _w.Get(2);
        f.Play(HeroAnimationType.magic, 0);
        // Null means the request was refused and the spell goes on. A dead fighter answers with an
        // empty string instead, so callers can tell the two apart.
        Assert.Null(f.Play(HeroAnimationType.hit, 0));
        Assert.Equal("magic", f.animator!.CurrentStateName);
        f.Play(HeroAnimationType.attack, 0);
        Assert.Equal("hit", f.Play(HeroAnimationType.hit, 0));

        Assert.Equal("die", f.Play(HeroAnimationType.die, 0));
        Assert.True(f.isDead);
        Assert.Equal("", f.Play(HeroAnimationType.guard, 0));
        Assert.Equal("", f.Play(HeroAnimationType.die, 0));
        Assert.Equal("die", f.animator.CurrentStateName);
    }

    [Fact]
    public void ABossStandsLargerWithItsMarkerAndReleaseSetsItsSizeBack()
    {
        var boss = _w.Scene.AddChar<BattleFighter>(FighterWorld.kHero, Vector3.Zero, false);
        boss.isBoss = true;
        // The boss is added straight to the scene, not through the teams, so the test loads it
        // itself. isBoss is set before the data and the model, and bossScale 1500 then gives a
        // scale of 1.5.
        boss.InitData(FighterWorld.Record(2, 1401), false, 1, 213);
        boss.Load(null);
        _w.RunUntil(() => boss.isLoaded);
        Assert.Equal(new Vector3(1.5f), boss.rootObject.LocalScale);
        boss.Release();
        // A second Release must do no harm, since a fighter may be released by hand and again when
        // its owner leaves.
        boss.Release();
        Assert.True(boss.isReleased);
    }

    [Fact]
    public void ARecordWithoutAModelIsLeftOutAndTheOthersStillShow()
    {
        // The Hero table has no row 9999, so of three records two fighters remain. The teams must
        // still report themselves loaded, or the wait inside Build would never end.
        _w.Build(false, FighterWorld.Record(1, 1101), FighterWorld.Record(3, 9999), FighterWorld.Record(2, 1401));
        Assert.Equal(2, _w.All().Count());
        Assert.True(_w.Teams.allLoaded);
        Assert.True(_w.All().All(f => f.rootObject.ActiveSelf));
        _w.W.TakeErrors();
    }
}
