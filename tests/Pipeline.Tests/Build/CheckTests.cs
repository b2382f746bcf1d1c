/*
 * Checks that faults in content sources are reported with the right file, line and message. The
 * tests on ContentFixture start from a tree known to be sound, break it with Edit or add a file
 * with Write, then run Check and look for the expected text among the errors. The first test
 * guards that starting point, and the last one loads the repository's real content and expects no
 * errors at all.
 */
namespace Dustwell.Pipeline.Tests.Build;

/// <summary>
/// An error prints as "content/path:line: message", with lines counted from 1. The line is left out
/// when the fault concerns a file or folder as a whole.
/// </summary>
public class CheckTests
{
    [Fact]
    public void The_fixture_is_sound()
    {
        // The other fixture tests rely on this one: if the untouched tree had errors, an expected
        // error could no longer be put down to the edit.
        using var fixture = new ContentFixture();
        Assert.Empty(fixture.Check());
    }

    [Theory]
    // tables
    [InlineData(
        "core/tables/Wagon.tsv",
        "int_list->Item",
        "int_list->Nope",
        "core/tables/Wagon.tsv:2",
        "unknown table Nope"
    )]
    [InlineData(
        "core/tables/Wagon.tsv",
        "str->Item.code",
        "str->Item.cod",
        "core/tables/Wagon.tsv:2",
        "table Item has no column cod"
    )]
    [InlineData(
        "core/tables/Wagon.tsv",
        "int_list->Item",
        "int_list->Item.code",
        "core/tables/Wagon.tsv:2",
        "int_list cells cannot name str values"
    )]
    [InlineData("core/tables/Wagon.tsv", "1,2", "1,7", "core/tables/Wagon.tsv:3", "no row of Item with key 7")]
    [InlineData(
        "core/tables/Wagon.tsv",
        "\tgold\t",
        "\tsilver\t",
        "core/tables/Wagon.tsv:3",
        "no Item.code value silver"
    )]
    [InlineData("core/tables/Wagon.tsv", "hero_colt", "hero_kid", "core/tables/Wagon.tsv:3", "no text key hero_kid")]
    [InlineData(
        "core/tables/Item.tsv",
        "Core/dot.png",
        "Core/dott.png",
        "core/tables/Item.tsv:3",
        "no asset Assets/Res/Art/Core/dott.png"
    )]
    [InlineData(
        "core/tables/Item.tsv",
        "\tstr->$asset",
        "\tstr->$assets",
        "core/tables/Item.tsv:2",
        "unknown table $assets"
    )]
    // templates
    [InlineData(
        "core/ui/PnlShop.yaml",
        "Text: { Value: General Store",
        "Fancy: {}, Text: { Value: General Store",
        "core/ui/PnlShop.yaml:8",
        "unknown component Fancy"
    )]
    [InlineData(
        "core/ui/PnlShop.yaml",
        "FontSize: 28",
        "Glow: 28",
        "core/ui/PnlShop.yaml:8",
        "component Text has no member Glow"
    )]
    [InlineData(
        "core/ui/PnlShop.yaml",
        "FontSize: 28",
        "FontSize: big",
        "core/ui/PnlShop.yaml:8",
        "Text.FontSize: expected a whole number"
    )]
    [InlineData(
        "core/ui/PnlShop.yaml",
        "style: window",
        "style: windows",
        "core/ui/PnlShop.yaml:5",
        "unknown style windows"
    )]
    [InlineData(
        "core/ui/PnlShop.yaml",
        "Value: 3 left",
        "Value: 3 left, Alignment: Middle",
        "core/ui/PnlShop.yaml:9",
        "Text.Alignment: 'Middle' is not one of UpperLeft"
    )]
    [InlineData("core/ui/PnlShop.yaml", "part: Button", "part: Buton", "core/ui/PnlShop.yaml:11", "unknown part Buton")]
    [InlineData(
        "core/ui/PnlShop.yaml",
        "pos: [0, -24]",
        "position: [0, -24]",
        "core/ui/PnlShop.yaml:8",
        "unknown node field \"position\""
    )]
    [InlineData(
        "core/ui/PnlShop.yaml",
        "anchors: stretch",
        "anchors: everywhere",
        "core/ui/PnlShop.yaml:2",
        "anchors:"
    )]
    [InlineData(
        "core/ui/PnlShop.yaml",
        "- textCount:",
        "- textTitle:",
        "core/ui/PnlShop.yaml:9",
        "two children named textTitle"
    )]
    [InlineData("core/ui/PnlShop.yaml", "size: [640, 480]", "size: [640, 480", "core/ui/PnlShop.yaml:7", "")]
    [InlineData(
        "core/ui/theme.yaml",
        "Core/panel.png",
        "Core/panels.png",
        "core/ui/theme.yaml:2",
        "Image.Sprite: unknown asset Assets/Res/Art/Core/panels.png"
    )]
    [InlineData(
        "core/ui/theme.yaml",
        "Color: \"#FFF8E8\"",
        "Color: \"#FFF8E\"",
        "core/ui/theme.yaml:3",
        "Text.Color: '#FFF8E' is not a colour"
    )]
    [InlineData("hero/ui/PnlHero.yaml", "Cell: Cell", "Cell: Cel", "hero/ui/PnlHero.yaml:3", "unknown template Cel")]
    [InlineData(
        "core/ui/PnlShop.yaml",
        "Key: common_ok",
        "Key: common_okay",
        "core/ui/PnlShop.yaml:10",
        "KeyedLabel.Key: unknown text key common_okay"
    )]
    [InlineData(
        "core/ui/Button.yaml",
        "TargetGraphic: \":Image\"",
        "TargetGraphic: \"textLabel:Image\"",
        "core/ui/Button.yaml:2",
        "Button.TargetGraphic: node 'textLabel' has no Image"
    )]
    // view lists
    [InlineData(
        "core/ui/PnlShop.view",
        "imageBg/textTitle Text",
        "imageBg/textTitel Text",
        "core/ui/PnlShop.view:3",
        "PnlShop has no node imageBg/textTitel"
    )]
    [InlineData(
        "core/ui/PnlShop.view",
        "imageBg/btnBuy Button",
        "imageBg/btnBuy Text",
        "core/ui/PnlShop.view:4",
        "PnlShop/imageBg/btnBuy has no Text"
    )]
    [InlineData(
        "core/ui/PnlShop.view",
        "imageBg/textCount Text check",
        "imageBg/textCount Button? check",
        "core/ui/PnlShop.view:7",
        "PnlShop/imageBg/textCount has no Button"
    )]
    [InlineData(
        "core/ui/PnlShop.view",
        "Text as textBuy",
        "Text as",
        "core/ui/PnlShop.view:5",
        "expected a path, then a type"
    )]
    // texts and art
    [InlineData(
        "core/text.tsv",
        "crate,crates",
        "crate",
        "core/text.tsv:4",
        "plural choice \"crate\" is not two pieces"
    )]
    [InlineData(
        "core/text.tsv",
        "{0} [pl:crate] left",
        "{0} crates left",
        "core/text.tsv:4",
        "1 plural choices for 0 plural marks"
    )]
    [InlineData(
        "core/art/panel.yaml",
        "border: [12, 10, 12, 10]",
        "border: [30, 10, 30, 10]",
        "core/art/panel.yaml:2",
        "does not fit the size 48x40"
    )]
    [InlineData(
        "core/art/panel.yaml",
        "size: [48, 40]",
        "width: 48",
        "core/art/panel.yaml:1",
        "unknown entry \"width\""
    )]
    [InlineData(
        "core/art/panel.yaml",
        "size: [48, 40]",
        "path: Assets/Res/UI/Tabs/../panel.png",
        "core/art/panel.yaml:1",
        "path must be an asset path under Assets/Res/"
    )]
    [InlineData(
        "core/art/panel.yaml",
        "size: [48, 40]",
        "path: Assets/Res/UI/Tabs/panel.svg",
        "core/art/panel.yaml:1",
        "path must be an asset path under Assets/Res/"
    )]
    [InlineData(
        "core/art/panel.yaml",
        "size: [48, 40]",
        "path: Assets/Res/Art/Core/dot.png",
        "core/art/panel.svg",
        "asset Assets/Res/Art/Core/dot.png is also made from"
    )]
    public void Each_fault_fails_with_file_and_line(string file, string from, string to, string place, string message)
    {
        using var fixture = new ContentFixture();
        // The old text has to match what the fixture's file holds, so a change to the fixture's
        // sources may require changes to the rows above, their line numbers included.
        fixture.Edit(file, from, to);
        var errors = fixture.Check().Select(e => e.ToString()).ToList();
        Assert.Contains(
            errors,
            e => e.StartsWith($"content/{place}: ", StringComparison.Ordinal) && e.Contains(message)
        );
    }

    [Fact]
    public void Parts_that_use_each_other_fail_where_the_loop_closes()
    {
        using var fixture = new ContentFixture();
        // Cell now uses Button, and the next edit makes Button use Cell. Either edit alone makes
        // no loop, so both must be in place before the check runs.
        fixture.Edit("core/ui/Cell.yaml", "imgIcon: { ", "imgIcon: { part: Button, ");
        fixture.Edit("core/ui/Button.yaml", "textLabel: { ", "textLabel: { part: Cell, ");
        var errors = fixture.Check().Select(e => e.ToString()).ToList();
        Assert.Contains("content/core/ui/Cell.yaml:3: parts use each other: Button -> Cell -> Button", errors);
    }

    /// <summary>
    /// These rows add a file instead of editing one. A repeated text key is reported at its second
    /// use and names the first. Table names clash even when their case differs, as item does with
    /// Item. A wrong folder is reported by the folder's own path, not by the file inside it. A text
    /// file must have the same languages as the rest, so one with en alone fails.
    /// </summary>
    [Theory]
    [InlineData(
        "hero/text.tsv",
        "key\ten\tzh-cn\ncommon_ok\tOK\t好\n",
        "content/hero/text.tsv:2: key \"common_ok\" is already used at content/core/text.tsv:3"
    )]
    [InlineData("hero/text.tsv", "key\ten\nhero_x\tX\n", "content/hero/text.tsv:1: languages en differ")]
    [InlineData("hero/tables/item.tsv", "id\nint\n", "content/hero/tables/item.tsv: table name item is already used")]
    [InlineData(
        "hero/ui/Button.yaml",
        "size: [1, 1]\n",
        "content/hero/ui/Button.yaml: template name Button is also used"
    )]
    [InlineData("hero/ui/PnlGone.view", "imageBg\n", "content/hero/ui/PnlGone.view: no template PnlGone.yaml")]
    [InlineData("hero/tabels/Horse.tsv", "id\nint\n", "content/hero/tabels: unexpected folder")]
    [InlineData("hero/art/dust.png", "", "content/hero/art/dust.png: unexpected file")]
    [InlineData("Hero/text.tsv", "key\ten\tzh-cn\n", "content/Hero: a feature folder name is lower case")]
    public void Misplaced_or_repeated_sources_fail_with_their_file(string file, string text, string expected)
    {
        using var fixture = new ContentFixture();
        // The file is added to a tree that is otherwise sound. Its path is relative to the content
        // folder, while the expected text carries the "content/" in front.
        fixture.Write(file, text);
        var errors = fixture.Check().Select(e => e.ToString()).ToList();
        // Only the start of the error is compared, so a row can leave out the tail of a long
        // message.
        Assert.Contains(errors, e => e.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Repository_content_is_sound()
    {
        // The search starts from the folder of the test binaries and gives null when it finds no
        // repository. The next line makes that a plain failure before the path is used.
        var repository = Dustwell.Pipeline.Build.BuildOptions.FindRepository(AppContext.BaseDirectory);
        Assert.NotNull(repository);
        // Loading is enough to collect the errors; nothing is built or written here. The game's
        // own template registry is passed in, so the real templates are checked against the
        // components the game registers.
        var errors = Dustwell
            .Pipeline.Build.ContentProject.Load(Path.Combine(repository, "content"), Game.UI.UITemplateFactory.registry)
            .Errors;
        Assert.Empty(errors);
    }
}
