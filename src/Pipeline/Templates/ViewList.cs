using Dustwell.Content;
using Dustwell.Pipeline.Build;

namespace Dustwell.Pipeline.Templates;

/// <summary>
/// The paths a panel's view finds in its template, one a line beside the template ("ui/PnlShelf.view"):
/// "imageBg/btnClose" or "imageBg/btnClose Button" to also require a component. Lines starting with "#" are
/// notes. Every path must name a node of the compiled template, parts included.
/// </summary>
static class ViewList
{
    public static void Check(SourceFile file, CompiledTemplate template, List<ContentError> errors)
    {
        var number = 0;
        foreach (var raw in file.ReadText().Split('\n'))
        {
            number++;
            var line = raw.TrimEnd('\r').Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length > 2)
            {
                errors.Add(new ContentError(file.Display, number, "expected a path and, optionally, a component type"));
                continue;
            }
            var node = template.Root.Find(parts[0]);
            if (node == null)
                errors.Add(new ContentError(file.Display, number, $"{template.Source.Name} has no node {parts[0]}"));
            else if (
                parts.Length == 2
                && node.Component(parts[1]) == null
                && !(parts[1] == "RectTransform" && node.Rect != null)
            )
                errors.Add(
                    new ContentError(file.Display, number, $"{template.Source.Name}/{parts[0]} has no {parts[1]}")
                );
        }
    }
}
