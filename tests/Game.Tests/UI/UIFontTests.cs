/*
 * Checks which font interface text ends up with, using templates and fonts from built content in
 * place of the builders UIWorld registers. The constructor lets UIWorld set up its singletons
 * first, then replaces the template source and launch folders, so a test that needs the interface
 * calls Init itself afterwards. Font.Default is static and outlives a test, so its earlier value
 * is saved on construction and put back on disposal.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;
using Font = Dustwell.Engine.Text.Font;
using Text = Dustwell.Engine.UI.Text;

namespace Dustwell.Game.Tests.UI;

/// <summary>The interface's own font, as the built-in set ships it, and fonts that templates name.</summary>
[Collection("UI")]
public sealed class UIFontTests : IDisposable
{
    /// <summary>
    /// Init is held back because the constructor below has yet to swap in the packaged templates.
    /// </summary>
    readonly UIWorld _w = new(initUI: false);
    readonly BuiltContent _content = new();
    readonly PackagedBuiltinTemplates _builtins = new();
    readonly Font _systemDefault = Font.Default;

    public UIFontTests()
    {
        ClientServices.current.builtinTemplates = _builtins;
        AppContext.launch = new AppLaunch { builtinFolder = _content.BuiltinFolder, dataFolder = _w.Folder };
    }

    public void Dispose()
    {
        Font.Default = _systemDefault;
        _builtins.Dispose();
        _content.Dispose();
        // Goes last: it asserts that no error was logged, and a failure there would otherwise skip
        // the steps above.
        _w.Dispose();
    }

    [Fact]
    public void TheInterfaceStartsWithItsOwnFontWhichDrawsTheRichTextLinesItself()
    {
        _w.UI.Init();
        var font = Font.Default;
        Assert.NotSame(_systemDefault, font);
        Assert.Equal("DejaVu Sans", font.FamilyName);
        // Rich text cuts its underline and strike line out of these two glyphs: they must not depend on fallback.
        Assert.True(font.HasGlyph(0x2587));
        Assert.True(font.HasGlyph('_'));
        Assert.Same(font, _builtins.GetFont(UIFonts.kDefaultFont));
        Assert.Null(_builtins.GetFont("Assets/Res/Fonts/Theme/Missing.ttf"));
    }

    [Fact]
    public void ATemplateThatNamesAFontGetsItAndTheOthersKeepTheDefault()
    {
        var template = new TemplateNode
        {
            Name = "PnlFonts",
            Children =
            [
                new TemplateNode
                {
                    Name = "textNamed",
                    Rect = new TemplateRect(),
                    Components =
                    [
                        new TemplateComponent { Type = nameof(Text), Props = { ["Font"] = UIFonts.kDefaultFont } },
                    ],
                },
                new TemplateNode
                {
                    Name = "textPlain",
                    Rect = new TemplateRect(),
                    Components = [new TemplateComponent { Type = nameof(Text) }],
                },
            ],
        };
        var root = UITemplateFactory.Build(template, _content);
        var named = root.Find("textNamed")!.GetComponent<Text>()!;
        Assert.Equal("DejaVu Sans", named.Font!.FamilyName);
        // A null Font means the label carries none of its own, unlike textNamed, whose Font prop
        // was resolved during Build.
        Assert.Null(root.Find("textPlain")!.GetComponent<Text>()!.Font);
    }
}
