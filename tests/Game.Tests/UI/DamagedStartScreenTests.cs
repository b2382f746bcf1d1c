using Dustwell.Game.App;
using Dustwell.Game.Tests.Res;
using Dustwell.Game.UI;

namespace Dustwell.Game.Tests.UI;

/// <summary>
/// The first screens ship inside the application and come up before anything can be downloaded: a damaged picture or
/// template among them is logged, and the start goes on with what can still be shown, instead of stopping the
/// start-up on a blank window.
/// </summary>
[Collection("UI")]
public sealed class DamagedStartScreenTests : IDisposable
{
    const string kBackground = "Assets/Res/Art/Theme/start_bg.png";

    readonly UIWorld _w = new(initUI: false);
    readonly PackagedBuiltinTemplates _builtins = new();

    public DamagedStartScreenTests() => ClientServices.current.builtinTemplates = _builtins;

    public void Dispose()
    {
        _builtins.Dispose();
        _w.Dispose();
    }

    const string kRect =
        "\"Rect\":{\"AnchorMin\":[0,0],\"AnchorMax\":[1,1],\"Pivot\":[0.5,0.5],\"Position\":[0,0],\"Size\":[0,0]}";

    /// <summary>A start screen: a background picture, and the group of texts in front of it.</summary>
    const string kStartScreen =
        "{\"Name\":\"PnlStartBG\","
        + kRect
        + ",\"Children\":[{\"Name\":\"imgBg\","
        + kRect
        + ",\"Components\":[{\"Type\":\"Image\",\"Props\":{\"Sprite\":\""
        + kBackground
        + "\"}}]},{\"Name\":\"infoRoot\","
        + kRect
        + "}]}";

    const string kOverlay = "{\"Name\":\"PnlNetConnecting\"," + kRect + "}";

    void Ship(string startScreen, string background)
    {
        var templates = BuiltinTemplates.kFolder;
        new PackageFolder()
            .Add(
                BuiltinTemplates.kPackage,
                (templates + BuiltinTemplates.kStartBG + ".tpl", startScreen),
                (templates + BuiltinTemplates.kNetConnecting + ".tpl", kOverlay)
            )
            .Add("assets/res/art/theme.assetbundle", (kBackground, background))
            .WriteTo(Path.Combine(_w.Folder, "assetbundles"));
    }

    UIBase? Panel(UIPanelID id) => _w.UI.GetPanel<UIBase>(id);

    [Fact]
    public void A_damaged_start_picture_leaves_the_screen_up_without_it()
    {
        Ship(kStartScreen, "not a picture");
        _w.UI.Init();
        _w.Frames(2);

        var start = Panel(UIPanelID.StartBG)!;
        Assert.True(start.isShow);
        Assert.NotNull(start.mod!.Find("infoRoot"));
        // The face that would have drawn the picture is left out, so the window's colour shows behind the texts.
        Assert.Null(start.mod.Find("imgBg")!.GetComponent<Engine.UI.Image>());
        Assert.True(Panel(UIPanelID.NetConnecting)!.isShow);
        Assert.Contains(_w.Errors, e => e.Contains($"picture {kBackground} is damaged", StringComparison.Ordinal));
        _w.Errors.Clear();
    }

    [Theory]
    [InlineData(
        "a component of no known kind",
        """{"Name":"PnlStartBG","Components":[{"Type":"NoSuchPart","Props":{}}]}"""
    )]
    [InlineData(
        "a member of the wrong kind",
        """{"Name":"PnlStartBG","Components":[{"Type":"Image","Props":{"Color":[]}}]}"""
    )]
    [InlineData("text cut short", """{"Name":"PnlStartBG","Children":[{"Name":"a"},""")]
    public void A_start_screen_that_cannot_be_built_leaves_the_connecting_notice(string what, string startScreen)
    {
        Ship(startScreen, "not a picture");
        var e = Record.Exception(() =>
        {
            _w.UI.Init();
            _w.Frames(2);
        });

        Assert.True(e is null, $"{what}: {e}");
        Assert.False(Panel(UIPanelID.StartBG)!.isShow);
        Assert.True(Panel(UIPanelID.NetConnecting)!.isShow);
        Assert.Contains(_w.Errors, e => e.Contains(BuiltinTemplates.kStartBG, StringComparison.Ordinal));
        _w.Errors.Clear();
    }
}
