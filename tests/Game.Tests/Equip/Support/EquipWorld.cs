/*
 * Stands up a client for the equipment panel tests. The constructor goes in order: built panels,
 * tables, scene manager and request catcher, then UI.Init and the hero. A test then fills the bag
 * with Hold, shows a panel with Open and reads it through Node and TextAt. Requests are only
 * recorded, so a test must feed in any reply it needs.
 */
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Equip;
using Dustwell.Game.Hero;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.Item;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Equip.Support;

/// <summary>
/// A client with the equipment panels as they ship (templates, pictures and English texts from the content build)
/// over the shipped item, equipment and hero tables, any of which a test may replace, one hero, and every request the
/// panels send caught in <see cref="Sent"/>.
/// </summary>
sealed class EquipWorld : IDisposable
{
    public const int kHero = 14;

    /// <summary>
    /// The UI is left uninitialised here because the constructor calls Init itself, after the
    /// tables are loaded.
    /// </summary>
    public readonly UIWorld W = new(initUI: false);
    readonly BuiltPanels _panels;
    public readonly List<object> Sent = [];

    public EquipWorld(params (string Name, string[] Lines)[] replacing)
    {
        _panels = new BuiltPanels(W);
        var tables = ShippedItemTables.Lines("item", "equip", "hero", "reward").ToDictionary(t => t.Name, t => t.Lines);
        // A replacement takes the place of the whole shipped table of that name; rows are not
        // merged.
        foreach (var (name, lines) in replacing)
            tables[name] = lines;
        W.LoadTables([.. tables.Select(t => (t.Key, t.Value))]);
        AppContext.instance.AddManager<SceneMgr>();
        ClientServices.current.send = (message, _) => Sent.Add(message);
        W.UI.Init();
        W.UI.ShowNetConnectingUI(false);
        AppContext
            .instance.dataMgr.GetData<HeroData>()
            .AddHero(
                new hero.baseInfo
                {
                    id = kHero,
                    conf_id = 1401,
                    grade = 110,
                }
            );
        W.Frames(2);
    }

    public ItemData Bag => AppContext.instance.dataMgr.GetData<ItemData>();

    public void Hold(int id, string cfgId, int amount = 1) =>
        Bag.ResItemInfo(
            new item.brief_info
            {
                itemid = id,
                itype = cfgId,
                amount = amount,
            }
        );

    public T Open<T>(UIPanelID id, Action<T> set)
        where T : UIBase, new()
    {
        // The panel gets its data from set right after ShowPanel and before the wait, so it has it
        // by the time it counts as shown.
        var panel = W.UI.ShowPanel<T>(id)!;
        set(panel);
        W.RunUntil(() => panel.isShow);
        W.Frames(3);
        return panel;
    }

    /// <summary>
    /// Throws with the path in the message when the panel is not open or has no such node, so a
    /// test fails here and not later on a null.
    /// </summary>
    public Node Node(UIPanelID id, string path) =>
        W.UI.GetGoByUid(UIManager.GenerateID(id))?.Find(path) ?? throw new InvalidOperationException($"no {path}");

    public string TextAt(UIPanelID id, string path) => Node(id, path).GetComponent<Text>()!.Value;

    public void Dispose()
    {
        // The panels were built on the world, so they go first.
        _panels.Dispose();
        W.Dispose();
    }
}
