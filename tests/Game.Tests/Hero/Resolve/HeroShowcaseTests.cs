/*
 * Checks that HeroShowcase ends up holding the figure asked for last when loads finish out of
 * order. SlowLoader takes the place of the client's object loader and keeps each spawn callback in
 * Pending until a test calls Arrive with its index. A figure the showcase turns down, or gives
 * back later, shows up in Despawned, so each node can be followed from spawn to return.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero.Resolve;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.App;

namespace Dustwell.Game.Tests.Hero.Resolve;

/// <summary>The large hero of a panel: the figure asked for last is the one kept, however the loads finish.</summary>
[Collection("App")]
public sealed class HeroShowcaseTests : IDisposable
{
    readonly AppWorld _w = new();
    readonly SlowLoader _loader = new();

    public HeroShowcaseTests()
    {
        // The rows are column names, column types and then data. The two heroes have different
        // show paths, so switching between them needs a new figure.
        _w.LoadTables(
            AppWorld.Table(
                "Hero",
                "id\tshow_path\tmodelId1",
                "int\tstr\tint",
                "1101\tfig_1101\t101101",
                "1102\tfig_1102\t101102"
            )
        );
        ClientServices.current.objects = _loader;
    }

    public void Dispose()
    {
        _w.Dispose();
    }

    /// <summary>Holds every spawn until the test lets it arrive.</summary>
    sealed class SlowLoader : IObjectLoader
    {
        /// <summary>
        /// Arrive returns whether the receiver kept the node. Entries are not removed after
        /// delivery, so an index stays valid and Count is the number of spawns asked for so far.
        /// </summary>
        public readonly List<(string Path, Func<Node?, bool> Arrive)> Pending = [];
        public readonly List<Node> Despawned = [];

        public void SpawnObjectAsync(string path, Func<Node?, bool> onLoaded, bool usePool) =>
            Pending.Add((path, onLoaded));

        public void DespawnObject(Node instance) => Despawned.Add(instance);

        public void LoadAssetAsync<T>(string path, Action<T?> onLoaded)
            where T : class => onLoaded(null);

        public void LoadBytesAsync(string path, Action<byte[]?> onLoaded) => onLoaded(null);

        /// <summary>
        /// Delivers a new node to the chosen request. On false the receiver has refused it, and the
        /// loader takes it back by listing it as despawned. The node is returned in both cases so
        /// that the test can check where it went.
        /// </summary>
        public Node Arrive(int index)
        {
            var node = UINode.Create("figure" + index);
            if (!Pending[index].Arrive(node))
                Despawned.Add(node);
            return node;
        }
    }

    [Fact]
    public void A_figure_that_arrives_after_another_was_asked_for_goes_back_and_the_latest_stays()
    {
        var owner = new PnlStageSucLogic();
        var holder = UINode.Create("holder");
        var showcase = new HeroShowcase(owner);
        showcase.Show(1101, null, holder, 0.6f);
        showcase.Show(1102, null, holder, 0.6f);
        Assert.Equal(2, _loader.Pending.Count);

        // Answers the requests in reverse: index 1 is hero 1102, the latest, and index 0 is hero
        // 1101, no longer wanted when it arrives.
        var latest = _loader.Arrive(1);
        var stale = _loader.Arrive(0);
        Assert.Same(latest, showcase.figure);
        Assert.Same(holder, latest.Parent);
        Assert.Contains(stale, _loader.Despawned);
        Assert.Equal(0.6f, latest.LocalScale.X);

        // The same figure again spawns nothing; clearing gives the held one back.
        showcase.Show(1102, null, holder, 0.6f);
        Assert.Equal(2, _loader.Pending.Count);
        showcase.ClearFigure();
        Assert.Null(showcase.figure);
        Assert.Contains(latest, _loader.Despawned);
    }
}
