/*
 * Checks the two ways an effect gets into a figure's hands: KXAnimationEvent, driven by event
 * strings from a clip, and KXAnimatorEvent, driven by the animator's states through the
 * AnimatorEvent table. Both ask the loader for an effect, which arrives some frames later, hang it
 * on a hand's link point and give it back when the event or state ends. Most of the tests
 * therefore turn on timing: an effect may arrive after it was called off, or after it was asked
 * for again. The loader's counts of built, parked and despawned nodes show where each copy went.
 */
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.App;
using Dustwell.Game.Tests.Scene.Support;

namespace Dustwell.Game.Tests.Scene;

/// <summary>Hand effects put in the hands by animation events and by animator states, and taken away again.</summary>
[Collection("App")]
public sealed class HandEffectTests : IDisposable
{
    const string kSword = "Assets/Res/Effects/Test/sword";
    const string kTorch = "Assets/Res/Effects/Test/torch";

    /// <summary>
    /// The first two rows name the columns and their types; data follows. The bindPos bits choose
    /// the hands: 1 is the left, 2 the right, 3 both. The third part of hero01.attack.extra does
    /// not enter the key, as the last test shows by finding that row under attack alone.
    /// </summary>
    readonly SceneWorld _w = new(
        AppWorld.Table(
            "AnimatorEvent",
            "id\tbindPos\tpath",
            "str\tint\tstr",
            "hero01.guard\t1\tAssets/Res/Effects/Test/torch",
            "hero01.attack.extra\t3\tAssets/Res/Effects/Test/sword"
        )
    );

    public HandEffectTests()
    {
        Figures.RegisterAll(_w.Loader);
        _w.Loader.Register(kSword, () => new Node("sword"));
        _w.Loader.Register(kTorch, () => new Node("torch"));
    }

    public void Dispose() => _w.Dispose();

    (Node Hero, KXAnimationEvent Relay, LinkPointUtil Links) Hero()
    {
        // Returns a new figure at each call, so a test can set two of them against each other over
        // one pool.
        var hero = Figures.Hero();
        return (hero, hero.AddComponent<KXAnimationEvent>(), hero.GetComponent<LinkPointUtil>()!);
    }

    [Fact]
    public void FlagsThreePutOneInstanceInEachHand()
    {
        var (_, relay, links) = Hero();
        relay.OnEventIn("3:" + kSword);
        // Effects arrive in a later frame, so the hands can be checked only after the world has
        // run on.
        _w.Frames(2);
        Assert.Equal(2, _w.Loader.BuiltOf(kSword));
        Assert.Same(links.Get(HeroLinkPoint.linkLHand), relay.leftEffect!.Parent);
        Assert.Same(links.Get(HeroLinkPoint.linkRHand), relay.rightEffect!.Parent);
        Assert.NotSame(relay.leftEffect, relay.rightEffect);

        relay.OnEventOut();
        // Giving back needs no frame: both copies are despawned by the time OnEventOut returns.
        Assert.Equal(2, _w.Loader.Despawned.Count);
        Assert.Null(relay.leftEffect);
    }

    [Fact]
    public void AnEffectGivenBackIsTakenAgainFromThePoolAndForgottenByTheHandsThatGaveItBack()
    {
        var (_, relay, _) = Hero();
        var (_, other, otherLinks) = Hero();
        relay.OnEventIn("1:" + kSword);
        _w.Frames(2);
        var sword = relay.leftEffect!;
        relay.OnEventOut();
        Assert.True(_w.Loader.IsParked(sword));
        Assert.Null(relay.leftEffect);

        // The next figure to light up gets the same copy; the first, coming in again, takes another and leaves it be.
        other.OnEventIn("1:" + kSword);
        _w.Frames(2);
        Assert.Same(sword, other.leftEffect);
        Assert.Same(otherLinks.Get(HeroLinkPoint.linkLHand), sword.Parent);
        // The first relay must have dropped its reference when it gave the sword back; otherwise
        // it would now pull the copy out of the other figure's hand. Since that copy is in use a
        // second one is built, which makes two in all.
        relay.OnEventIn("1:" + kSword);
        _w.Frames(2);
        Assert.NotSame(sword, relay.leftEffect);
        Assert.Same(sword, other.leftEffect);
        Assert.Equal(2, _w.Loader.BuiltOf(kSword));
    }

    [Fact]
    public void AnEffectArrivingAfterTheOutIsGivenBackAndTheHandStaysEmpty()
    {
        var (_, relay, links) = Hero();
        // Flag 2 means the right hand, and the text after the second colon has no effect. The out
        // comes before any frame has run, so the request is still open when it is called off.
        relay.OnEventIn("2:" + kSword + ":ignored");
        relay.OnEventOut();
        _w.Frames(2);
        Assert.Null(relay.rightEffect);
        Assert.Single(_w.Loader.Despawned);
        Assert.Empty(links.Get(HeroLinkPoint.linkRHand)!.Children);
    }

    [Fact]
    public void ComingInAgainBeforeAnEarlierEffectArrivedTakesTheLateArrivalAndKeepsOneEffectAHand()
    {
        var (_, relay, links) = Hero();
        relay.OnEventIn("1:" + kSword);
        relay.OnEventOut();
        relay.OnEventIn("1:" + kSword);
        _w.Frames(2);
        // Both arrivals are accepted while the relay is armed; the later replaces the earlier, which goes back.
        Assert.Single(links.Get(HeroLinkPoint.linkLHand)!.Children);
        Assert.Same(links.Get(HeroLinkPoint.linkLHand), relay.leftEffect!.Parent);
        // The out found nothing in the hand to give back, so the one despawned node is the earlier
        // arrival, displaced by the later.
        Assert.Single(_w.Loader.Despawned);
    }

    [Fact]
    public void TheClipsOwnEventsDriveTheRelay()
    {
        var hero = new Character(Figures.kHero);
        hero.Load(null);
        _w.Frames(3);
        hero.Play("attack", 0);
        // Five frames of 0.05 move the attack clip on by 0.25 seconds, enough to pass its event.
        // The test calls no relay method itself; the relay is found on the loaded model.
        _w.Frames(5, 0.05);
        var relay = hero.mod!.GetComponent<KXAnimationEvent>()!;
        Assert.Equal("sword(Clone)", relay.rightEffect!.Name);

        // A released character destroys its relay, which gives the effect back.
        var sword = relay.rightEffect;
        hero.Release();
        Assert.Contains(sword, _w.Loader.Despawned);
    }

    [Fact]
    public void AStateOfTheTableHoldsItsEffectWhileItPlays()
    {
        var hero = Figures.Hero();
        var animator = hero.GetComponent<Animator>()!;
        var behaviour = new KXAnimatorEvent();
        // Added with null in place of a state name, the one behaviour serves both attack and guard
        // below.
        animator.AddBehaviour(null, behaviour);
        animator.Play("attack");
        _w.Frames(2);
        Assert.Equal("sword(Clone)", behaviour.leftEffect!.Name);
        Assert.Equal("sword(Clone)", behaviour.rightEffect!.Name);

        // The table already has a row for guard, but the state is added only here. Its looping
        // clip keeps it from running out while the torch is checked.
        animator.Controller!.AddState(
            new AnimatorState
            {
                Name = "guard",
                Clip = new Clip("guard") { Wrap = ClipWrap.Loop },
            }
        );
        animator.Play("guard");
        _w.Frames(2);
        Assert.Equal("torch(Clone)", behaviour.leftEffect!.Name);
        Assert.Same(hero.GetComponent<LinkPointUtil>()!.Get(HeroLinkPoint.linkLHand), behaviour.leftEffect.Parent);
        Assert.Null(behaviour.rightEffect);
        // Leaving attack gives back the swords of both hands, although guard fills only the left
        // one again.
        Assert.Equal(2, _w.Loader.Despawned.Count(n => n.Name == "sword(Clone)"));

        var torch = behaviour.leftEffect;
        // The table has no row for idle, so nothing replaces the torch. It is given back within
        // Play itself, before another frame runs.
        animator.Play("idle");
        Assert.Contains(torch, _w.Loader.Despawned);
        Assert.Null(behaviour.leftEffect);
    }

    [Fact]
    public void TheTableKeysAStateByItsControllerAndTheHashOfItsName()
    {
        var args = AnimatorEventMgr.instance.GetAnimArgs(
            AnimatorEventMgr.LinkKey("hero01", Animator.StringToHash("attack"))
        );
        Assert.Equal(new AnimatorEventArgs(HandType.TwoHand, kSword), args);
        // A key is the controller's name followed directly by the state's hash as a number. A
        // negative hash keeps its sign, so -5 gives a key that starts with hero01-.
        Assert.NotNull(AnimatorEventMgr.instance.GetAnimArgs("hero01" + Animator.StringToHash("guard")));
        Assert.Null(AnimatorEventMgr.instance.GetAnimArgs("hero02" + Animator.StringToHash("guard")));
        Assert.StartsWith("hero01-", AnimatorEventMgr.LinkKey("hero01", -5));
    }
}
