using Dustwell.Engine.Animation;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.UI;

/// <summary>
/// Panels of a test world drawn as they ship: templates, built-in templates and fonts, pictures, list cells and
/// English texts from the content build, and tweens that run. Disposing it gives the list cells their old loader back.
/// </summary>
public sealed class BuiltPanels : IDisposable
{
    readonly PackagedBuiltinTemplates _builtins = new();

    public BuiltContent Content { get; } = new();

    /// <param name="w">The world whose data folder the client writes to.</param>
    /// <param name="loader">The object loader over the content, when a test must hold its loads.</param>
    public BuiltPanels(UIWorld w, Func<BuiltContent, IObjectLoader>? loader = null)
    {
        ClientServices.current.objects = loader?.Invoke(Content) ?? Content;
        ClientServices.current.builtinTemplates = _builtins;
        ClientServices.current.widgets = new BuiltWidgets(Content);
        _ = TweenRunner.Current;
        AppContext.launch = new AppLaunch { builtinFolder = Content.BuiltinFolder, dataFolder = w.Folder };
        Localization.instance.LoadBaseLang("en");
    }

    public void Dispose()
    {
        _builtins.Dispose();
        Content.Dispose();
    }
}
