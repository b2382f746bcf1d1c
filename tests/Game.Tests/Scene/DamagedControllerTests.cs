using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Res;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.Res;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Scene;

/// <summary>
/// A figure's shared controller is read from its content file when the first figure of its rig is built; a damaged
/// file is logged and the figures stand without moving, instead of the reading error leaving the spawn that asked
/// for them unanswered.
/// </summary>
[Collection("App")]
public sealed class DamagedControllerTests : IDisposable
{
    readonly ResWorld _w;

    public DamagedControllerTests()
    {
        SingletonResets.ResetAll();
        _w = new ResWorld();
    }

    public void Dispose()
    {
        _w.Dispose();
        SingletonResets.ResetAll();
    }

    [Theory]
    [InlineData("cut", """{"name":"cut","states":[{"name":"idle",""")]
    [InlineData("odd", """{"name":"odd","states":[1]}""")]
    public void A_damaged_controller_is_answered_with_none_and_logged(string name, string text)
    {
        var path = "Assets/Res/Effects/Roleai/anim/" + name + ".controller";
        new PackageFolder()
            .Add("assets/res/effects/roleai.assetbundle", (path, text))
            .WriteTo(_w.Folders.BuiltinBundlePath);
        var app = new Node("GameApp");
        app.MarkPersistent();
        var loader = AppContext.instance.AddManager<ResLoader>()!;
        loader.Configure(_w.Folders, _w.Host);
        var init = loader.StartRoutine(loader.Init());
        _w.RunUntil(() => init.IsDone);

        Assert.Null(FigureTemplates.Controller(name));
        Assert.Contains(
            _w.Errors,
            e => e.Text.Contains($"controller \"{path}\" cannot be read", StringComparison.Ordinal)
        );
    }
}
