/*
 * Checks that random draws can be repeated from a seed and that consumers do not disturb one
 * another. A launch hands out one sequence per consumer name, Split starts a further sequence from
 * a parent, and SplitChance is compared draw by draw with the base library's Random. Most tests
 * build two launches from the same seed, treat them differently, and compare what Draws returns.
 */
using Dustwell.Game.App;

namespace Dustwell.Game.Tests.App;

public sealed class ChanceTests
{
    /// <summary>
    /// Drawing moves the given sequence on, so two results compare only when both sequences stand
    /// at the same point.
    /// </summary>
    static int[] Draws(Random chance, int count) => [.. Enumerable.Range(0, count).Select(_ => chance.Next(1000))];

    [Fact]
    public void A_seeded_consumer_draws_the_same_whatever_others_drew_first()
    {
        var quiet = new AppLaunch { seed = 5 };
        var busy = new AppLaunch { seed = 5 };
        // One run's villagers drew a dozen times before the weather was first asked for; the other's never did.
        Draws(busy.Chance("villagers"), 12);
        Assert.Equal(Draws(quiet.Chance("weather"), 8), Draws(busy.Chance("weather"), 8));
    }

    [Fact]
    public void Consumers_and_seeds_have_sequences_of_their_own()
    {
        var launch = new AppLaunch { seed = 5 };
        // Taken from a launch of its own, because asking one launch twice gives the same, already
        // advanced sequence.
        var weather = Draws(new AppLaunch { seed = 5 }.Chance("weather"), 8);
        Assert.Same(launch.Chance("weather"), launch.Chance("weather"));
        Assert.NotEqual(weather, Draws(new AppLaunch { seed = 5 }.Chance("eagles"), 8));
        Assert.NotEqual(weather, Draws(new AppLaunch { seed = 6 }.Chance("weather"), 8));
    }

    [Fact]
    public void A_split_sequence_is_fixed_where_it_is_taken_and_unmoved_by_its_parent_afterwards()
    {
        var first = new AppLaunch { seed = 5 }.Chance("villagers");
        var second = new AppLaunch { seed = 5 }.Chance("villagers");
        // Both parents are at their start here, so the two splits begin alike; the parent's later
        // draws must not reach them.
        var early = AppLaunch.Split(first);
        var late = AppLaunch.Split(second);
        // The parent goes on drawing in one run only: what the split ones draw stays alike.
        Draws(first, 20);
        Assert.Equal(Draws(early, 8), Draws(late, 8));
    }

    [Fact]
    public void Without_a_seed_every_draw_is_the_machines()
    {
        var launch = new AppLaunch();
        Assert.Same(Random.Shared, launch.Chance("weather"));
        Assert.Same(Random.Shared, AppLaunch.Split(launch.Chance("villagers")));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(161803398)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(-12345)]
    public void A_sequence_started_again_draws_what_a_new_one_from_that_seed_draws(int seed)
    {
#pragma warning disable RS0030 // the base library's seeded sequence is the measure
        var fresh = new Random(seed);
#pragma warning restore RS0030
        // Another seed and one draw first, so that Reseed has to replace both the starting state
        // and the position.
        var reused = new SplitChance(seed ^ 0x5a5a);
        reused.Next(100);
        reused.Reseed(seed);
        for (int i = 0; i < 300; i++)
        {
            Assert.Equal(fresh.Next(), reused.Next());
            Assert.Equal(fresh.Next(37), reused.Next(37));
            Assert.Equal(fresh.Next(-5, 9), reused.Next(-5, 9));
            // This range spans 2^32 - 1 values, more than an int can hold.
            Assert.Equal(fresh.Next(int.MinValue, int.MaxValue), reused.Next(int.MinValue, int.MaxValue));
            Assert.Equal(fresh.NextDouble(), reused.NextDouble());
        }
    }

    [Fact]
    public void A_split_into_a_kept_sequence_reuses_it_and_the_machines_chance_stays_the_machines()
    {
        var parent = new AppLaunch { seed = 5 }.Chance("villagers");
        var twin = new AppLaunch { seed = 5 }.Chance("villagers");
        var kept = AppLaunch.Split(parent);
        // The twin takes its splits in step with the parent: its first matches kept as first made,
        // its second matches again.
        var expected = Draws(AppLaunch.Split(twin), 4);
        // Moves kept off its start, so leftover state would show in the comparison below.
        Draws(kept, 3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = AppLaunch.Split(parent, kept);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(kept, again);
        Assert.Equal(Draws(AppLaunch.Split(twin), 4), Draws(again, 4));
        // This is the parent's third split, and it must differ from the first even though it fills
        // the same object.
        Assert.NotEqual(expected, Draws(AppLaunch.Split(parent, kept), 4));
        Assert.Same(Random.Shared, AppLaunch.Split(Random.Shared, kept));
    }
}
