using Dustwell.Game.App;

namespace Dustwell.Game.Tests.App;

public sealed class ChanceTests
{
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
}
