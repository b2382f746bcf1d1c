using Dustwell.Content;
using Dustwell.Engine.Models;
using Dustwell.Pipeline.Build;

namespace Dustwell.Pipeline.Models;

/// <summary>A model source compiled into its asset.</summary>
sealed record CompiledModel(ModelFile Source, ModelAsset Asset, byte[] Bytes);

/// <summary>
/// Every model source of the content: the palette files and the model files of all features, read, checked and
/// compiled. Model names are unique across features, since pieces and rigs are found by name alone.
/// </summary>
static class ModelSet
{
    public static List<CompiledModel> Compile(
        IReadOnlyList<(string Feature, SourceFile File)> models,
        IReadOnlyList<SourceFile> palettes,
        List<ContentError> errors
    )
    {
        int before = errors.Count;
        var palette = ModelPalette.Read(palettes, errors);
        var reader = new ModelSourceReader(palette, errors);
        var files = new Dictionary<string, ModelFile>(StringComparer.Ordinal);
        var sound = new List<ModelFile>();
        foreach (var (feature, file) in models)
        {
            int start = errors.Count;
            var model = reader.Read(feature, file);
            if (model is null)
                continue;
            if (files.TryGetValue(model.Name, out var other))
            {
                errors.Add(
                    new ContentError(file.Display, 0, $"model name {model.Name} is also used by {other.File.Display}")
                );
                continue;
            }
            files[model.Name] = model;
            if (errors.Count == start)
                sound.Add(model);
        }
        var compiler = new ModelCompiler(files, palette, errors);
        var compiled = new List<CompiledModel>();
        foreach (var model in sound)
            if (compiler.Compile(model) is { } asset)
                compiled.Add(new CompiledModel(model, asset, asset.ToBytes()));

        // A piece used by several models reports its faults once.
        var fresh = errors.Skip(before).Distinct().ToList();
        errors.RemoveRange(before, errors.Count - before);
        errors.AddRange(fresh);
        return compiled;
    }
}
