/*
 * Lets UI tests open the building panels from plain text lists. Register finds the repository's
 * content folder by walking up from the test binaries, reads each view list there once, and hands
 * the loader a factory for it. Build then makes a new node tree whenever that factory runs, and
 * Add puts the named component on a node. Register has to run before a panel asks the loader for
 * one of these templates.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI.Widgets;

namespace Dustwell.Game.Tests.BuildingPanels;

/// <summary>
/// The building panels' templates for tests, made in code from the view lists beside their sources: every path the
/// views find exists with the component the list names, so the panels bind and draw without the content build.
/// </summary>
public static class BuildingPanelTemplates
{
    public const string kFolder = "Assets/Res/UI/BuildingPanels/";

    /// <summary>
    /// Throws when no folder from the test binaries up to the drive's root holds Dustwell.sln, so
    /// the tests must run from inside the repository.
    /// </summary>
    static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Dustwell.sln")))
                return Path.Combine(dir.FullName, "content", "building_panels", "ui");
        throw new DirectoryNotFoundException("the repository root was not found");
    }

    public static void Register(TestLoader loader)
    {
        loader.Register(Dustwell.Game.Hud.RedPoint.kTemplate, () => UINode.Create("negoRedPoint"));
        foreach (var view in Directory.EnumerateFiles(ContentFolder(), "*.view"))
        {
            var name = Path.GetFileNameWithoutExtension(view);
            var lines = File.ReadAllLines(view);
            loader.Register(kFolder + name, () => Build(name, lines));
        }
    }

    static Node Build(string name, IEnumerable<string> lines)
    {
        var root = UINode.Create(name);
        root.Rect().Stretch();
        foreach (var line in lines)
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || parts[0].StartsWith('#'))
                continue;
            var node = root;
            foreach (var step in parts[0].Split('/'))
                node = node.Find(step) ?? UINode.Create(step, node);
            if (parts.Length > 1)
                Add(node, parts[1]);
        }
        return root;
    }

    static void Add(Node node, string component)
    {
        // The guards keep a repeated line from adding a component twice; a name without a case
        // here adds nothing and raises no error.
        switch (component)
        {
            case "Button" when node.GetComponent<Button>() is null:
                node.AddComponent<Image>();
                node.AddComponent<Button>();
                break;
            case "Text" when node.GetComponent<Text>() is null:
                node.AddComponent<Text>();
                break;
            case "Image" when node.GetComponent<Image>() is null:
                node.AddComponent<Image>();
                break;
            case "Toggle" when node.GetComponent<Toggle>() is null:
                node.AddComponent<Image>();
                node.AddComponent<Toggle>();
                break;
            case "DynamicList" when node.GetComponent<DynamicList>() is null:
                node.AddComponent<DynamicList>();
                break;
            case "HorizontalLayoutGroup" when node.GetComponent<HorizontalLayoutGroup>() is null:
                node.AddComponent<HorizontalLayoutGroup>();
                break;
        }
    }
}
