/*
 * Runs the world map panel on shipped content while HeldMarkers delays the riders' markers, to
 * check that overlapping redraws do not leave duplicates. The constructor puts HeldMarkers in as
 * the object loader of the test world, and the panel's spawn requests go through it. Marker
 * requests are counted and kept until Release hands them to the real content loader; other
 * requests pass straight through.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.Buzhen;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.WorldMap;

/// <summary>The chart as it ships, with other riders' markers that arrive late.</summary>
[Collection("UI")]
public sealed class WorldMapChartTests : IDisposable
{
    readonly ShippedPanelWorld _world;
    readonly HeldMarkers _loader;

    UIWorld _w => _world.W;

    public WorldMapChartTests()
    {
        _world = new ShippedPanelWorld(["big_map", "building", "hud_red"], content => new HeldMarkers(content));
        // The world above must exist first: its factory creates the HeldMarkers, and this fetches
        // that same object back.
        _loader = (HeldMarkers)ClientServices.current.objects;
    }

    public void Dispose() => _world.Dispose();

    static BigMapData Map => AppContext.instance.dataMgr.GetData<BigMapData>();

    [Fact]
    public void Riders_before_any_news_are_none_and_two_redraws_before_a_marker_arrives_leave_one_marker_a_node()
    {
        // The progress must lie beyond the riders' nodes, because GetBriefInfo leaves out the
        // player's own newest stage.
        Map.SaveMapInfo(new big_map.map_info { pass_id = 1006 });
        foreach (var d in new[] { DifficultyType.easy, DifficultyType.hard, DifficultyType.veryHard })
            Assert.Empty(Map.GetBriefInfo(d));
        var chart = _w.UI.ShowPanel<PnlWorldMapLogic>(UIPanelID.WorldMap)!;
        _w.RunUntil(() => chart.isShow);
        Assert.Empty(chart.playerMarkers);
        Assert.Equal(0, _loader.asked);

        var brief = new big_map.res_related_brief_info();
        // Three riders stand on two nodes, and markers are asked for by node: two redraws make 2 x
        // 2 = 4 requests, not six.
        brief.brief_list.Add(new big_map.brief_info { position_id = 10102, avatar = "A01" });
        brief.brief_list.Add(new big_map.brief_info { position_id = 10102, avatar = "A02" });
        brief.brief_list.Add(new big_map.brief_info { position_id = 10101, avatar = "A03" });
        Map.SetBriefInfo(brief);
        // Two redraws (a show and a tab) ask for each node's marker twice before any arrives.
        chart.OnShow(true);
        chart.OnShow(true);
        Assert.Equal(4, _loader.asked);
        _loader.Release();
        _w.Frames(1);
        // Sorted because a dictionary promises no order of keys.
        Assert.Equal([10101, 10102], chart.playerMarkers.Keys.Order());
        var content = chart.mod!.Find("scrollViewBg/negoContentBg")!;
        // Counts the nodes in the tree itself: playerMarkers is keyed by node id and could not
        // reveal a surplus marker still hanging in the content.
        Assert.Equal(2, content.Children.Count(c => c.Name.StartsWith("negoPlayInfo", StringComparison.Ordinal)));
        Assert.All(chart.playerMarkers.Values, m => Assert.True(m.ActiveSelf));
    }

    /// <summary>Holds the riders' markers until the test lets them arrive; everything else comes at once.</summary>
    sealed class HeldMarkers(BuiltContent content) : IObjectLoader
    {
        readonly List<Func<Node?, bool>> _held = [];

        /// <summary>
        /// Runs on over the whole test; Release does not reset it.
        /// </summary>
        public int asked { get; private set; }

        public void Release()
        {
            // Copied and cleared before the callbacks run, so a callback that asks for another
            // marker adds to the emptied list instead of changing the one being walked.
            var held = _held.ToList();
            _held.Clear();
            foreach (var callback in held)
                content.SpawnObjectAsync(PnlWorldMapLogic.kPathPlayInfoPre, callback, false);
        }

        /// <summary>
        /// Just the marker path is held back. Its usePool value is not kept: Release spawns with
        /// false.
        /// </summary>
        public void SpawnObjectAsync(string path, Func<Node?, bool> onLoaded, bool usePool)
        {
            if (path != PnlWorldMapLogic.kPathPlayInfoPre)
            {
                content.SpawnObjectAsync(path, onLoaded, usePool);
                return;
            }
            asked++;
            _held.Add(onLoaded);
        }

        public void DespawnObject(Node instance) => content.DespawnObject(instance);

        public void LoadAssetAsync<T>(string path, Action<T?> onLoaded)
            where T : class => content.LoadAssetAsync(path, onLoaded);

        public void LoadBytesAsync(string path, Action<byte[]?> onLoaded) => content.LoadBytesAsync(path, onLoaded);
    }
}
