/*
 * Gives the main-screen tests a running client and opens the main panel in it. The constructor
 * puts the loader, templates, launch folders, texts and tables into the shared client services and
 * the test world, and only then initialises the UI. OpenMain shows the panel and steps frames
 * until it is ready, after which a test moves time through W. Red-dot requests are answered with a
 * plain node, while other loads go to the built content.
 */
using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Hud;

/// <summary>
/// A client with the main screen's templates as they ship, English texts, and the few tables the screen reads; the
/// clock is stepped by the test.
/// </summary>
sealed class HudWorld : IDisposable
{
    readonly BuiltContent _content = new();
    readonly PackagedBuiltinTemplates _builtins = new();
    /// <summary>
    /// Created with initUI off, so that the constructor can install its own loader and templates
    /// before it calls Init itself.
    /// </summary>
    public readonly UIWorld W = new(initUI: false);

    public HudWorld()
    {
        ClientServices.current.objects = new WithPlainDots(_content);
        ClientServices.current.builtinTemplates = _builtins;
        AppContext.launch = new Game.App.AppLaunch { builtinFolder = _content.BuiltinFolder, dataFolder = W.Folder };
        W.Text.LoadBaseLang("en");
        // In each table the first row names the columns, the second gives their types and the rest
        // are data, all split by tabs. Mission 1001 is the row the mission-tip tests refer to.
        W.LoadTables(
            ("BtnConditions", ["id\tDisplayCondition", "str\tdict", "btnBattlePass\t", "btnLimitedOffer\t"]),
            (
                "FeaturesSwitch",
                [
                    "id\tUnlockCondition\tConditionRelationship\tshowType\thavePrompt\tcontenKey",
                    "str\tdict\tint\tint\tint\tstr",
                    "MainbtnGang\t\t1\t1\t1\t",
                ]
            ),
            ("BaseRes", ["id\timg\tamout", "str\tstr\tint_list", "food\t\t1,10,100", "gold\t\t1,10,100", "exp\t\t"]),
            ("common", ["id\tname", "str\tstr", "fly_path\tAssets/Res/Effects/Main/ui_resource/ui_resource"]),
            (
                "main_mission",
                ["id\tnameKey\tjumpParam\tchapter", "int\tstr\tdict\tint", "1001\tmain_btn_build\t{'1':'x'}\t1"]
            )
        );
        AppContext.instance.AddManager<SceneMgr>();
        W.UI.Init();
        W.Frames(2);
    }

    public PnlMainLogic OpenMain()
    {
        var main = W.UI.ShowPanel<PnlMainLogic>(UIPanelID.Main)!;
        // The currency bar is a panel of its own and may not exist yet, so the pattern treats a
        // missing bar as not shown.
        W.RunUntil(() => main.isShow && W.UI.GetPanel<PnlCurrencyLogic>(UIPanelID.Currency) is { isShow: true });
        return main;
    }

    /// <summary>
    /// The shipped content, with a plain node for each red dot: the screen's tests count and switch dots, whatever
    /// they look like.
    /// </summary>
    sealed class WithPlainDots(BuiltContent content) : IObjectLoader
    {
        public void SpawnObjectAsync(string path, Func<Engine.Core.Node?, bool> onLoaded, bool usePool)
        {
            if (path == Game.Hud.RedPoint.kTemplate)
            {
                var dot = Engine.UI.UINode.Create("negoRedPoint");
                // A false answer means the caller no longer wants the node, so it is destroyed
                // here instead of being left without an owner.
                if (!onLoaded(dot))
                    Engine.Core.Node.Destroy(dot);
                return;
            }
            content.SpawnObjectAsync(path, onLoaded, usePool);
        }

        public void DespawnObject(Engine.Core.Node instance) => content.DespawnObject(instance);

        public void LoadAssetAsync<T>(string path, Action<T?> onLoaded)
            where T : class => content.LoadAssetAsync(path, onLoaded);

        public void LoadBytesAsync(string path, Action<byte[]?> onLoaded) => content.LoadBytesAsync(path, onLoaded);
    }

    public void Dispose()
    {
        // The world goes first, since its panels use nodes that came from the templates and
        // content released after it.
        W.Dispose();
        _builtins.Dispose();
        _content.Dispose();
    }
}
