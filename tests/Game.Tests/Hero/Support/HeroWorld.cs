using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Hero.List;
using Dustwell.Game.Hero.Preview;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Hero.Support;

/// <summary>
/// A client with the hero panels as they ship: templates, pictures and English texts from the content build, the
/// fixture tables of <see cref="HeroFixture"/>, and every message the panels send caught in <see cref="Sent"/>.
/// </summary>
sealed class HeroWorld : IDisposable
{
    public readonly UIWorld W = new(initUI: false);
    readonly BuiltPanels _panels;
    public readonly List<object> Sent = [];

    /// <param name="later">Templates of panels arrive a frame after they are asked for, as from the packages.</param>
    public HeroWorld(bool later = false)
        : this(later ? (content, pump) => new LaterLoader(content, pump) : null) { }

    /// <param name="loader">The loader of the panels' templates and assets, made over the content build.</param>
    public HeroWorld(Func<BuiltContent, Pump, IObjectLoader>? loader)
    {
        _panels = new BuiltPanels(
            W,
            loader is null ? null : content => loader(content, W.GameApp.AddComponent<Pump>())
        );
        W.LoadTables(HeroFixture.Tables);
        AppContext.instance.AddManager<SceneMgr>();
        ClientServices.current.send = (message, _) => Sent.Add(message);
        W.UI.Init();
        W.UI.ShowNetConnectingUI(false);
        W.Frames(2);
    }

    public UIManager UI => W.UI;

    public string Text(string key) => Localization.instance.GetValue(key);

    public List<T> SentOf<T>() => [.. Sent.OfType<T>()];

    public void Dispose()
    {
        _panels.Dispose();
        W.Dispose();
    }

    /// <summary>Runs what is due at the next frame's update.</summary>
    public sealed class Pump : Component
    {
        public readonly List<Action> Due = [];

        protected override void OnUpdate()
        {
            var due = Due.ToArray();
            Due.Clear();
            foreach (var spawn in due)
                spawn();
        }
    }

    sealed class LaterLoader(BuiltContent content, Pump pump) : IObjectLoader
    {
        public void SpawnObjectAsync(string path, Func<Node?, bool> onLoaded, bool usePool) =>
            pump.Due.Add(() => content.SpawnObjectAsync(path, onLoaded, usePool));

        public void DespawnObject(Node instance) => content.DespawnObject(instance);

        public void LoadAssetAsync<T>(string path, Action<T?> onLoaded)
            where T : class => content.LoadAssetAsync(path, onLoaded);

        public void LoadBytesAsync(string path, Action<byte[]?> onLoaded) => content.LoadBytesAsync(path, onLoaded);
    }
}
