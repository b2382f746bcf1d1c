using System.Reflection;
using Dustwell.Content;
using Dustwell.Content.Tables;
using Dustwell.Game.UI;
using Dustwell.Pipeline.Templates;
using static Dustwell.Pipeline.Tables.TableRuleCells;

namespace Dustwell.Pipeline.Tables;

/// <summary>
/// The rules the tutorial script must keep so that every step it names can be shown: a step pointing at a control
/// names a panel whose template holds the path, a step pointing at a scene object names a building model the town
/// builds, a map step names a node of the world map, a drag or quick-dispatch step names buildings that take
/// dispatched heroes (only their bubbles have hero slots) and, for a drag from a bubble, names the drag's panel among
/// its panels, and a step that is pressed and held is strong, since only
/// the skip button ends it.
/// </summary>
static class GuideTableRules
{
    public const string kBuildingPrefix = "building_b";
    const int kUIGuide = 0;
    const int kMapGuide = 3;
    const int kSceneGo = 5;
    const int kDragAssign = 7;
    const int kQuickAssign = 8;
    const string kHeroDragPanel = nameof(UIPanelID.BuildingHeroDrag);

    public static void Check(TableSet tables, IReadOnlyList<CompiledTemplate> templates, List<ContentError> errors)
    {
        if (Find(tables, "GuideStep") is not { } steps)
            return;
        // A group's steps are rows of the step table, or 0 for a pause that something else moves the guide past.
        var stepIds = steps.Rows.Select(r => r.Cells[0]).ToHashSet(StringComparer.Ordinal);
        if (Find(tables, "GuideGroup") is { } groups)
            foreach (var row in groups.Rows)
            foreach (var id in CellValues.StrList(Cell(groups, row, "stepList") ?? ""))
                if (id != "0" && !stepIds.Contains(id))
                    errors.Add(At(groups, row, $"stepList: no step {id} in GuideStep"));
        var models = BuildingModels(tables);
        var nodes = Find(tables, "MapInfo") is { } map
            ? map.Rows.Select(r => r.Cells[0]).ToHashSet(StringComparer.Ordinal)
            : null;
        var panels = PanelTemplates();
        var dispatch = Find(tables, "AssignGroupInfo") is { } groupInfo
            ? groupInfo.Rows.Select(r => Cell(groupInfo, r, "bType") ?? "").ToHashSet(StringComparer.Ordinal)
            : null;
        foreach (var row in steps.Rows)
        {
            int type = Int(steps, row, "type");
            if (Int(steps, row, "isLongPress") == 1 && Int(steps, row, "isStrong") != 1)
                errors.Add(
                    At(
                        steps,
                        row,
                        "isLongPress: a step pressed and held must be strong (isStrong 1): only the skip button ends it"
                    )
                );
            if (type == kUIGuide)
                CheckControl(steps, row, templates, panels, errors);
            else if (type == kSceneGo)
                foreach (var column in (string[])["sceneCameraPos", "sceneClickPos"])
                foreach (
                    var name in (Cell(steps, row, column) ?? "").Split(
                        '|',
                        StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries
                    )
                )
                    if (!IsBuildingNode(name, models))
                        errors.Add(
                            At(
                                steps,
                                row,
                                $"{column}: \"{name}\" is not a scene object the town makes ({kBuildingPrefix} and a building model)"
                            )
                        );
            if (type is kDragAssign or kQuickAssign && dispatch is not null)
                CheckSlots(steps, row, type == kDragAssign ? "dragAssign1" : "quickAssign", dispatch, errors);
            // While the hero is dragged from a bubble the drag's own panel is the top one: a step that does not name
            // it closes under the finger, and the drop never reaches it.
            if (
                type == kDragAssign
                && Cell(steps, row, "dragAssign1") is { Length: > 0 }
                && CellValues.StrList(Cell(steps, row, "uid") ?? "") is { Length: > 0 } named
                && !named.Contains(kHeroDragPanel, StringComparer.Ordinal)
            )
                errors.Add(
                    At(
                        steps,
                        row,
                        $"uid: a drag from a bubble names {kHeroDragPanel}, the top panel while the hero is dragged"
                    )
                );
            if (type == kMapGuide && nodes is not null && !nodes.Contains(Cell(steps, row, "bigMapNode") ?? ""))
                errors.Add(At(steps, row, $"bigMapNode: {Cell(steps, row, "bigMapNode")} is not a node of MapInfo"));
        }
    }

    static void CheckControl(
        TableSource steps,
        TableRowSource row,
        IReadOnlyList<CompiledTemplate> templates,
        IReadOnlyDictionary<string, string> panels,
        List<ContentError> errors
    )
    {
        var uids = CellValues.StrList(Cell(steps, row, "uid") ?? "");
        var path = Cell(steps, row, "btnPath") ?? "";
        if (uids.Length == 0 || path.Length == 0)
        {
            errors.Add(At(steps, row, "a control step names its panel (uid) and the control's path (btnPath)"));
            return;
        }
        if (!panels.TryGetValue(uids[0], out var templateName))
        {
            errors.Add(At(steps, row, $"uid: no panel {uids[0]} with a template of its own"));
            return;
        }
        if (templates.FirstOrDefault(t => t.Source.Name == templateName) is not { } template)
        {
            errors.Add(At(steps, row, $"uid: the template {templateName} of {uids[0]} is missing"));
            return;
        }
        if (template.Root.Find(path) is not { } node)
        {
            errors.Add(At(steps, row, $"btnPath: {templateName} has no node {path}"));
            return;
        }
        // The n-th child of a list is made at run time; a path below a child of the template itself is checked.
        if (Int(steps, row, "childIndex") == 0 && Cell(steps, row, "childBtnPath") is { Length: > 0 } below)
            if (node.Find(below) is null)
                errors.Add(At(steps, row, $"childBtnPath: {templateName} has no node {path}/{below}"));
    }

    /// <summary>The building types of a slot list (type and slot, in pairs) must take dispatched heroes.</summary>
    static void CheckSlots(
        TableSource steps,
        TableRowSource row,
        string column,
        HashSet<string> dispatch,
        List<ContentError> errors
    )
    {
        var cells = CellValues.StrList(Cell(steps, row, column) ?? "");
        for (int i = 0; i < cells.Length; i += 2)
            if (!dispatch.Contains(cells[i]))
                errors.Add(
                    At(
                        steps,
                        row,
                        $"{column}: building type {cells[i]} takes no dispatched heroes (no AssignGroupInfo row), so its bubble has no hero slot"
                    )
                );
    }

    static bool IsBuildingNode(string name, HashSet<string> models) =>
        name.StartsWith(kBuildingPrefix, StringComparison.Ordinal) && models.Contains(name[kBuildingPrefix.Length..]);

    static HashSet<string> BuildingModels(TableSet tables)
    {
        var models = new HashSet<string>(StringComparer.Ordinal);
        if (Find(tables, "BuildingUpgrade") is { } upgrades)
            foreach (var row in upgrades.Rows)
            foreach (var model in CellValues.StrList(Cell(upgrades, row, "model") ?? ""))
                models.Add(model);
        return models;
    }

    /// <summary>Each panel id by the template its logic loads, for the logic classes named after the id.</summary>
    static Dictionary<string, string> PanelTemplates()
    {
        var byClass = typeof(UIBase)
            .Assembly.GetTypes()
            .Where(t => typeof(UIBase).IsAssignableFrom(t) && !t.IsAbstract)
            .ToDictionary(t => t.Name, StringComparer.Ordinal);
        var panels = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var id in Enum.GetNames<UIPanelID>())
        foreach (var name in (string[])[$"Pnl{id}Logic", $"{id}Logic"])
            if (
                byClass.TryGetValue(name, out var type)
                && type.GetField("kTemplate", BindingFlags.Public | BindingFlags.Static)?.GetValue(null)
                    is string { Length: > 0 } path
            )
            {
                panels[id] = path[(path.LastIndexOf('/') + 1)..];
                break;
            }
        return panels;
    }
}
