using Dustwell.Content;
using Dustwell.Pipeline.Build;
using Dustwell.ViewGenerator;

namespace Dustwell.Pipeline.Templates;

/// <summary>
/// The paths a panel's view finds in its template, one a line beside the template ("ui/PnlShelf.view"), read by the
/// same parser as the build that writes the view class from them (its summary shows the lines). Every path must name
/// a node of the compiled template, parts included, unless the line marks it optional; a line that names a
/// component asks for it on that node.
/// </summary>
static class ViewList
{
    public static void Check(SourceFile file, CompiledTemplate template, List<ContentError> errors)
    {
        var parsed = ViewListSyntax.Parse(file.ReadText());
        foreach (var problem in parsed.Problems)
            errors.Add(new ContentError(file.Display, problem.Line, problem.Message));
        foreach (var entry in parsed.Entries)
        {
            var node = template.Root.Find(entry.Path);
            if (node == null)
            {
                if (!entry.Optional)
                    errors.Add(
                        new ContentError(file.Display, entry.Line, $"{template.Source.Name} has no node {entry.Path}")
                    );
                continue;
            }
            if (entry.CheckedComponent is not { } component)
                continue;
            var type = component[(component.LastIndexOf('.') + 1)..];
            if (node.Component(type) == null && !(type == "RectTransform" && node.Rect != null))
                errors.Add(
                    new ContentError(file.Display, entry.Line, $"{template.Source.Name}/{entry.Path} has no {type}")
                );
        }
    }
}
