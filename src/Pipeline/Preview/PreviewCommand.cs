/*
 * Loads the checked content, looks for one target among its models and then among its templates,
 * and draws the match to a PNG. Run drives it all and its return value is the exit code: 0 once a
 * picture is written, 1 when the content or its pictures have errors, 2 when nothing matches the
 * target. Models are drawn by ModelPreview and templates by TemplatePreview, and both paths end in
 * Picture.WritePng.
 */
using System.Diagnostics;
using Dustwell.Engine.Templates;
using Dustwell.Pipeline.Build;
using Dustwell.Pipeline.Models;

namespace Dustwell.Pipeline.Preview;

/// <summary>
/// The preview verb: finds a model by name, source path or asset path in the checked content, and draws it to a PNG.
/// </summary>
static class PreviewCommand
{
    public const int kModelWidth = 1024;
    public const int kModelHeight = 768;

    public static int Run(
        string contentRoot,
        string target,
        string? output,
        string? repository,
        ComponentRegistry? registry = null
    )
    {
        // Runs through the whole command, so the total printed at the end also covers loading, the
        // search and writing the PNG.
        var clock = Stopwatch.StartNew();
        var project = ContentProject.Load(contentRoot, registry);
        foreach (var error in project.Errors)
            Console.Error.WriteLine(error);
        // One content error stops the preview, even when it lies in a file the target does not
        // use.
        if (project.Errors.Count > 0)
        {
            Console.Error.WriteLine($"{project.Errors.Count} content errors; nothing was drawn");
            return 1;
        }
        var checkTime = clock.Elapsed;
        // A model wins over a template of the same name, since templates are searched only when no
        // model matched.
        var model = Find(project, target);
        var template = model is null ? FindTemplate(project, target) : null;
        if (model is null && template is null)
        {
            Console.Error.WriteLine($"no model or template {target}: give its name, its source file or its asset path");
            return 2;
        }
        if (template is not null)
        {
            var file =
                output
                ?? Path.Combine(
                    repository ?? Environment.CurrentDirectory,
                    "build",
                    "preview",
                    template.Source.Name + ".png"
                );
            var errors = new List<Content.ContentError>();
            // Outside a repository the picture cache goes under the temporary folder, while the
            // PNG above goes under the current folder.
            var cache = Path.Combine(repository ?? Path.GetTempPath(), "build", "content", "cache", "art");
            var pictures = TemplatePreview.Pictures(project, cache, errors);
            foreach (var error in errors)
                Console.Error.WriteLine(error);
            if (errors.Count > 0)
                return 1;
            // Taken after the pictures are made, so their time shows in the total but in neither
            // the check nor the draw figure.
            var start = clock.Elapsed;
            var rgba = TemplatePreview.Render(project, template, pictures);
            Picture.WritePng(file, TemplatePreview.kWidth, TemplatePreview.kHeight, rgba);
            Console.WriteLine(
                $"wrote {file} in {clock.ElapsedMilliseconds} ms (check {checkTime.TotalMilliseconds:F0} ms, draw {(clock.Elapsed - start).TotalMilliseconds:F0} ms)"
            );
            return 0;
        }
        if (model is null)
            return 2;
        var path =
            output
            ?? Path.Combine(repository ?? Environment.CurrentDirectory, "build", "preview", model.Source.Name + ".png");
        var drawStart = clock.Elapsed;
        var pixels = ModelPreview.Render(model.Asset, kModelWidth, kModelHeight);
        Picture.WritePng(path, kModelWidth, kModelHeight, pixels);
        Console.WriteLine(
            $"{model.Source.Name}: {model.Asset.TriangleCount} triangles, {model.Asset.Meshes.Count} meshes, {model.Asset.Nodes.Count} nodes, {model.Bytes.Length} bytes"
        );
        Console.WriteLine(
            $"wrote {path} in {clock.ElapsedMilliseconds} ms (check {checkTime.TotalMilliseconds:F0} ms, draw {(clock.Elapsed - drawStart).TotalMilliseconds:F0} ms)"
        );
        return 0;
    }

    static Templates.CompiledTemplate? FindTemplate(ContentProject project, string target)
    {
        var full = File.Exists(target) ? Path.GetFullPath(target) : null;
        return project.Templates.FirstOrDefault(t =>
            t.Source.Name == target
            || string.Equals(t.Source.AssetPath, target, StringComparison.OrdinalIgnoreCase)
            || (full != null && t.Source.File.FullPath == full)
        );
    }

    static CompiledModel? Find(ContentProject project, string target)
    {
        // A target that is not an existing file is matched by name and asset path only. The name
        // must match exactly, the asset path may differ in case, and the first model in project
        // order is returned.
        var full = File.Exists(target) ? Path.GetFullPath(target) : null;
        foreach (var model in project.Models)
            if (
                model.Source.Name == target
                || string.Equals(model.Source.AssetPath, target, StringComparison.OrdinalIgnoreCase)
                || (full != null && model.Source.File.FullPath == full)
            )
                return model;
        return null;
    }
}
