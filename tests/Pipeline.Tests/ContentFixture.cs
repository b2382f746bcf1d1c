/*
 * Builds a complete, sound content project on disk for tests to change, check or publish. The
 * constructor writes the files, which refer to each other by key, path and name; a test then
 * alters them through Write, Edit or Delete and calls Check for the errors or Build for a
 * published store. Content and output both lie under Root, which Dispose removes, so each fixture
 * needs disposing. The component registry is static and shared by the fixtures, so tests must not
 * add to it.
 */
using Dustwell.Content;
using Dustwell.Engine.Core;
using Dustwell.Engine.Templates;
using Dustwell.Pipeline.Build;

namespace Dustwell.Pipeline.Tests;

/// <summary>A recycling list as a game would register it: its cells are built from a template.</summary>
public sealed class DynamicList : Component
{
    public TemplateNode? Cell { get; set; }

    public float Spacing { get; set; }
}

/// <summary>A label that a game fills with the localised text of its key.</summary>
public sealed class KeyedLabel : Component
{
    [TextKey]
    public string Key { get; set; } = "";
}

/// <summary>
/// A small content folder in a temporary place: two features, tables with references, texts, two pictures, a
/// theme, shared parts and panels with view lists, and a model with its palette. Every test starts from it sound and
/// changes what it needs.
/// </summary>
sealed class ContentFixture : IDisposable
{
    /// <summary>
    /// The initialiser runs once per fixture, so the path stays the same, and the new GUID keeps
    /// tests running side by side out of each other's folders.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "dustwell-content-" + Guid.NewGuid().ToString("N"));
    public string ContentRoot => Path.Combine(Root, "content");
    public string OutputRoot => Path.Combine(Root, "out");

    /// <summary>
    /// Builds a new object on each access, so changes a test makes to one do not show up in the
    /// next or in Build.
    /// </summary>
    public BuildOptions Options =>
        new()
        {
            ContentRoot = ContentRoot,
            OutputRoot = OutputRoot,
            Registry = Registry,
        };

    /// <summary>The engine's components and two of the game's kind: a list whose cells are a template, a keyed label.</summary>
    public static readonly ComponentRegistry Registry = MakeRegistry();

    /// <summary>
    /// RegisterAssembly gets the engine's assembly, which does not contain the two components
    /// declared here, so they are registered one by one.
    /// </summary>
    static ComponentRegistry MakeRegistry()
    {
        var registry = new ComponentRegistry();
        registry.RegisterAssembly(typeof(ComponentRegistry).Assembly);
        registry.Register<DynamicList>();
        registry.Register<KeyedLabel>();
        return registry;
    }

    /// <summary>
    /// Renaming a key, style, part or picture in one file breaks the files that use it, so change
    /// them together.
    /// </summary>
    public ContentFixture()
    {
        Write(
            "core/text.tsv",
            """
            key	en	zh-cn	en.plural
            title_shop	General Store	杂货店
            common_ok	OK	确定
            shop_count	{0} [pl:crate] left	剩{0}个	crate,crates
            hero_colt	Colt	柯尔特
            item_gold	Gold	金币
            item_wood	Wood	木材
            """
        );
        // The pictures are written as SVG but referred to as PNG under Assets/Res/Art:
        // core/art/dot.svg is Assets/Res/Art/Core/dot.png. The blank icon of item 2 shows that an
        // asset reference may be left out.
        Write(
            "core/tables/Item.tsv",
            """
            id	code	name	icon
            int	str	str->$text	str->$asset
            1	gold	item_gold	Assets/Res/Art/Core/dot.png
            2	wood	item_wood	
            """
        );
        // This row uses three kinds of reference: hero_colt is a text key, 1,2 are row keys of
        // Item, and gold is a value in Item's code column.
        Write(
            "core/tables/Wagon.tsv",
            """
            id	name	items	favourite	bonus
            int	str->$text	int_list->Item	str->Item.code	dict
            1001	hero_colt	1,2	gold	{'ROUND':'10','BUILDLV':'1;5'}
            """
        );
        Write(
            "core/art/dot.svg",
            """
            <svg xmlns="http://www.w3.org/2000/svg" width="8" height="8"><circle cx="4" cy="4" r="4" fill="#E8B730"/></svg>
            """
        );
        Write(
            "core/art/panel.svg",
            """
            <svg xmlns="http://www.w3.org/2000/svg" width="32" height="32"><rect width="32" height="32" rx="6" fill="#C9A45C"/></svg>
            """
        );
        // The size differs from the 32 by 32 of panel.svg, so the output shows which of the two
        // was used.
        Write(
            "core/art/panel.yaml",
            """
            size: [48, 40]
            border: [12, 10, 12, 10]
            """
        );
        // The panel takes window for its background, and the shared button takes label for its
        // text.
        Write(
            "core/ui/theme.yaml",
            """
            styles:
              window: { Image: { Sprite: Assets/Res/Art/Core/panel.png, Type: Sliced } }
              label: { Text: { FontSize: 20, Color: "#FFF8E8" } }
            """
        );
        // Used as a part by both PnlShop and PnlHero, so a change here reaches both features.
        Write(
            "core/ui/Button.yaml",
            """
            Image: { Sprite: Assets/Res/Art/Core/panel.png }
            Button: { PressedScale: 0.9, TargetGraphic: ":Image" }
            size: [160, 48]
            children:
              - textLabel: { style: label, anchors: stretch, Text: { Value: OK } }
            """
        );
        Write(
            "core/ui/Cell.yaml",
            """
            size: [64, 64]
            children:
              - imgIcon: { Image: { Sprite: Assets/Res/Art/Core/dot.png } }
            """
        );
        Write(
            "core/ui/PnlShop.yaml",
            """
            layer: UI
            anchors: stretch
            children:
              - imageBg:
                  style: window
                  size: [640, 480]
                  children:
                    - textTitle: { Text: { Value: General Store, FontSize: 28 }, anchors: top, pos: [0, -24] }
                    - textCount: { Text: { Value: 3 left } }
                    - textOk: { Text: { Value: OK }, KeyedLabel: { Key: common_ok } }
                    - btnBuy: { part: Button, anchors: bottom, pos: [0, 24] }
            """
        );
        // The paths follow the child names in PnlShop.yaml, and textLabel comes from the Button
        // part. No textHint exists there; the question mark lets the entry be missing without an
        // error.
        Write(
            "core/ui/PnlShop.view",
            """
            view Dustwell.Shop.PnlShopView
            imageBg
            imageBg/textTitle Text
            imageBg/btnBuy Button
            imageBg/btnBuy/textLabel Text as textBuy
            imageBg/textHint Text?
            imageBg/textCount Text check
            """
        );
        // Cell and Button come from the core feature, so this panel depends on files outside its
        // own folder. The textLabel under btnClose repeats the name used in Button.yaml to give it
        // another text.
        Write(
            "hero/ui/PnlHero.yaml",
            """
            anchors: stretch
            children:
              - negoList: { DynamicList: { Cell: Cell, Spacing: 4 } }
              - btnClose: { part: Button, children: [ textLabel: { Text: { Value: Colt } } ] }
            """
        );
        // The model below names its colours by the first column, so clay and felt must stay here.
        Write("hero/models/palette.tsv", "name\thex\tuse\nclay\t#c86f45\troofs\nfelt\t#3b3230\thats\n");
        Write(
            "hero/models/colt.yaml",
            """
            nodes:
              - body: { box: [0.5, 1.2, 0.3], color: clay }
              - hat: { cylinder: [0.3, 0.2], at: [0, 1.2, 0], color: felt }
            """
        );
    }

    /// <summary>
    /// Creates missing folders and replaces an existing file. A final newline is added if the text
    /// lacks one, as the raw strings above do, so even an empty text becomes a one-line file.
    /// </summary>
    public void Write(string relative, string text)
    {
        var path = Path.Combine(ContentRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text.EndsWith('\n') ? text : text + "\n");
    }

    /// <summary>
    /// File.Delete does not complain about a missing file in an existing folder, so a mistyped name
    /// goes unnoticed.
    /// </summary>
    public void Delete(string relative) => File.Delete(Path.Combine(ContentRoot, relative));

    /// <summary>Replaces the first occurrence of a text in a content file; the text must be there.</summary>
    public void Edit(string relative, string from, string to)
    {
        var path = Path.Combine(ContentRoot, relative);
        var text = File.ReadAllText(path);
        // Stops with a clear message when the text is gone; otherwise IndexOf would give -1 and
        // the slicing below would throw.
        Assert.Contains(from, text);
        var at = text.IndexOf(from, StringComparison.Ordinal);
        // Later occurrences stay: editing gold in Item.tsv changes the code cell but not item_gold
        // after it.
        File.WriteAllText(path, text[..at] + to + text[(at + from.Length)..]);
    }

    /// <summary>
    /// Loads the project afresh from disk, so it sees the latest edits, and returns the errors
    /// without asserting on them.
    /// </summary>
    public List<ContentError> Check() => ContentProject.Load(ContentRoot, Registry).Errors;

    /// <summary>
    /// Fails the test on any error, so use Check where errors are expected.
    /// </summary>
    public StoreResult Build()
    {
        var store = Publisher.Build(Options);
        Assert.Empty(store.Errors);
        return store;
    }

    public string Out(string relative) => Path.Combine(OutputRoot, relative);

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, so the test for it lets Dispose run twice
        // or after a test has removed the folder.
        if (Directory.Exists(Root))
            Directory.Delete(Root, recursive: true);
    }
}
