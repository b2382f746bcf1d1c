/*
 * Turns a content folder, together with what the generators write, into one ContentProject. Load
 * works in two passes: it first walks the feature folders and sorts files into lists by folder
 * name, then reads those lists in an order where tables, texts and the asset catalogue exist
 * before anything that refers to them is checked. Problems in the sources go into one shared error
 * list that is handed from step to step, so a single run can report many of them. The static
 * helpers at the end list, filter and check files for the walk, and asset paths and package names
 * come from Naming.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Dustwell.Content;
using Dustwell.Content.Packages;
using Dustwell.Engine.Audio;
using Dustwell.Engine.Templates;
using Dustwell.Pipeline.Art;
using Dustwell.Pipeline.Generate;
using Dustwell.Pipeline.Models;
using Dustwell.Pipeline.Tables;
using Dustwell.Pipeline.Templates;
using Dustwell.Pipeline.Texts;

namespace Dustwell.Pipeline.Build;

/// <summary>A file packed as it is, from a feature's models/, effects/, sounds/ or shaders/ folder.</summary>
sealed record PlainAsset(SourceFile File, string AssetPath, string Package);

/// <summary>An asset the pipeline makes from sources rather than copies, such as a rendered sound bank.</summary>
sealed record GeneratedAsset(string AssetPath, string Package, byte[] Data);

/// <summary>
/// Every source of the content folder, read and checked: tables, texts, pictures, templates and plain files, with
/// the catalogue of the assets they make. A project with errors is never packed.
/// </summary>
sealed partial class ContentProject
{
    /// <summary>
    /// A ui/ file with this stem is read as the theme and never enters the template list, so no
    /// template in a ui/ folder can carry this name.
    /// </summary>
    public const string kTheme = "theme";

    /// <summary>
    /// Absolute, whatever form the caller passed to Load.
    /// </summary>
    public required string ContentRoot { get; init; }
    /// <summary>
    /// Holds each name once, even when a feature has folders in both the content and the generated
    /// root. Features of the content folder come first, in ordinal order, then those found only
    /// among the generated ones.
    /// </summary>
    public required IReadOnlyList<string> Features { get; init; }
    public required TableSet Tables { get; init; }
    public required TextSet Texts { get; init; }
    /// <summary>
    /// Holds only the pictures that ArtItem.Read could read; a picture that failed still has its
    /// path in the catalogue.
    /// </summary>
    public required IReadOnlyList<ArtItem> Art { get; init; }
    /// <summary>
    /// Only templates that compiled, in ordinal order of their names.
    /// </summary>
    public required IReadOnlyList<CompiledTemplate> Templates { get; init; }
    /// <summary>
    /// Effects and figures written as .yaml are not here but among the templates, and files of
    /// builtin/ have their own list.
    /// </summary>
    public required IReadOnlyList<PlainAsset> Plain { get; init; }
    /// <summary>
    /// Filled from two places: the rendered sound banks and the bytes of the compiled models.
    /// </summary>
    public required IReadOnlyList<GeneratedAsset> Generated { get; init; }
    /// <summary>
    /// The bytes of these models are already in Generated under the same asset paths; this list
    /// keeps the compiled form beside them.
    /// </summary>
    public IReadOnlyList<CompiledModel> Models { get; init; } = [];

    /// <summary>Files of builtin/ folders, shipped with the client as they are; the path is inside its built-in folder.</summary>
    public required IReadOnlyList<PlainAsset> Builtin { get; init; }
    public required AssetCatalogue Catalogue { get; init; }
    /// <summary>
    /// The same list that the steps of Load wrote to. A project is returned even when it has
    /// entries, so a caller must look here before using the rest.
    /// </summary>
    public required List<ContentError> Errors { get; init; }

    /// <summary>The components the templates were checked against, and so the ones a preview may build.</summary>
    public ComponentRegistry Registry { get; init; } = ComponentRegistry.Default;

    /// <summary>
    /// The name goes unchanged into package paths, and Naming.FeatureFolder splits it at "_" to
    /// build asset folders. So "building_ui" and "ui2" pass, while "Ui", "2d" and "my-ui" do not.
    /// </summary>
    [GeneratedRegex("^[a-z][a-z0-9_]*$")]
    private static partial Regex FeatureName();

    /// <summary>
    /// Reads and checks the content folder. Templates are checked against <paramref name="registry"/>, by default the
    /// engine's component registry; the game passes one that also knows its own components.
    /// </summary>
    /// <remarks>
    /// The generators run first (when their sources changed) and write into <paramref name="generatedRoot"/>, by
    /// default build/generated beside the content folder; its files are read as if they were sources of content/.
    /// </remarks>
    public static ContentProject Load(
        string contentRoot,
        ComponentRegistry? registry = null,
        string? generatedRoot = null
    )
    {
        // Made absolute first, because the display paths and the default generated root are worked
        // out from it.
        contentRoot = Path.GetFullPath(contentRoot);
        var errors = new List<ContentError>();
        // The result may be null, which means there is no generated root to read; the later uses
        // of it test for that.
        var generated = GeneratedContent.Update(
            contentRoot,
            Path.GetFullPath(generatedRoot ?? GeneratedContent.DefaultRoot(contentRoot)),
            errors
        );
        // Error paths are shown relative to the parent of the content folder, so they begin with
        // its own name, as in "content/chat/text.tsv". The trailing separator has to go first: for
        // "/work/content/" GetDirectoryName would give "/work/content" and the folder name would
        // be lost from the messages.
        var displayBase = Path.GetDirectoryName(contentRoot.TrimEnd(Path.DirectorySeparatorChar)) ?? contentRoot;
        // Gives the folder of a file below root with "/" separators. For root "effects", the file
        // "effects/ui_jiemian/ui_yun.yaml" gives "ui_jiemian", and a file directly in "effects"
        // gives "" instead of ".", the form Naming.PlainTemplateAssetPath expects for no
        // subfolder.
        static string SubFolder(string root, string file)
        {
            var folder = Path.GetRelativePath(root, Path.GetDirectoryName(file)!).Replace('\\', '/');
            return folder == "." ? "" : folder;
        }

        // Display paths use "/" on every platform, so messages read the same on Windows and
        // elsewhere. CheckTrees, PackAudio and FilesOf take this function as a parameter because
        // they are static and cannot see displayBase.
        SourceFile Source(string path) => new(path, Path.GetRelativePath(displayBase, path).Replace('\\', '/'));

        if (!Directory.Exists(contentRoot))
            throw new DirectoryNotFoundException($"no content folder {contentRoot}");

        // The walk below only fills these lists. Reading waits until all folders are seen, since
        // texts are merged across features and references may point from one feature to another.
        var features = new List<string>();
        var tableFiles = new List<(string, SourceFile)>();
        var textFiles = new List<SourceFile>();
        var artFiles = new List<(string Feature, SourceFile Svg, SourceFile? Sidecar, bool Atlas)>();
        var templateFiles = new List<TemplateSource>();
        var viewFiles = new List<(string Feature, SourceFile File)>();
        var plain = new List<PlainAsset>();
        var made = new List<GeneratedAsset>();
        var modelFiles = new List<(string Feature, SourceFile File)>();
        var paletteFiles = new List<SourceFile>();
        var builtin = new List<PlainAsset>();
        SourceFile? themeFile = null;

        foreach (var file in Sorted(Directory.EnumerateFiles(contentRoot)))
            if (!Ignored(file))
                errors.Add(
                    new ContentError(Source(file).Display, 0, "unexpected file; sources live in feature folders")
                );

        // Content folders go before generated ones, and this order settles duplicates: where the
        // first file wins, as for the theme and template names, a hand-written source beats a
        // generated one.
        var featureDirs = Sorted(Directory.EnumerateDirectories(contentRoot))
            .Select(d => (Dir: d, Made: false))
            .ToList();
        if (generated != null && Directory.Exists(generated))
            featureDirs.AddRange(Sorted(Directory.EnumerateDirectories(generated)).Select(d => (Dir: d, Made: true)));
        foreach (var (featureDir, isMade) in featureDirs)
        {
            var feature = Path.GetFileName(featureDir);
            // Tested before the name rule, so a hidden folder such as ".git" is passed over
            // silently rather than reported as a badly named feature.
            if (Ignored(featureDir))
                continue;
            if (!FeatureName().IsMatch(feature))
            {
                errors.Add(
                    new ContentError(Source(featureDir).Display, 0, "a feature folder name is lower case: a-z, 0-9, _")
                );
                continue;
            }
            // The same feature can turn up twice, once in each root; its files are then gathered
            // from both under one name.
            if (!features.Contains(feature))
                features.Add(feature);
            foreach (var file in Sorted(Directory.EnumerateFiles(featureDir)))
                if (Path.GetFileName(file) == "text.tsv")
                    textFiles.Add(Source(file));
                else if (!Ignored(file))
                    errors.Add(
                        new ContentError(Source(file).Display, 0, "unexpected file (text.tsv or a source folder)")
                    );

            foreach (var dir in Sorted(Directory.EnumerateDirectories(featureDir)))
            {
                var folder = Path.GetFileName(dir);
                if (Ignored(dir))
                    continue;
                // When the content folder has audio settings for this feature, PackAudio is given
                // the generated sounds folder along with the hand-written one. Going on here would
                // also pack the same generated files a second time as plain assets.
                if (
                    isMade
                    && folder == "sounds"
                    && File.Exists(Path.Combine(contentRoot, feature, folder, AudioSettings.kFileName))
                )
                    continue; // packed with the sound sources they join
                switch (folder)
                {
                    case GeneratedContent.kSourceFolder when !isMade:
                        break; // the generators' sources, read by them and never packed
                    case "tables":
                        foreach (var file in FilesOf(dir, Source, errors, ".tsv"))
                            tableFiles.Add((feature, file));
                        break;
                    case "ui":
                        foreach (var file in FilesOf(dir, Source, errors, ".yaml", ".view"))
                        {
                            // A .view file is only queued here; it is checked at the end of Load,
                            // when the template it belongs to has been compiled.
                            if (file.FullPath.EndsWith(".view", StringComparison.Ordinal))
                                viewFiles.Add((feature, file));
                            else if (file.Stem == kTheme)
                                themeFile = Single(themeFile, file, errors);
                            else
                                templateFiles.Add(new TemplateSource(feature, file));
                        }
                        break;
                    case "art" or "atlas":
                        var files = FilesOf(dir, Source, errors, ".svg", ".yaml");
                        // The stem can serve as key because FilesOf returns files of one folder
                        // without its subfolders, so two .svg files cannot share a stem.
                        var svgs = files
                            .Where(f => f.FullPath.EndsWith(".svg", StringComparison.Ordinal))
                            .ToDictionary(f => f.Stem);
                        foreach (
                            var sidecar in files.Where(f => f.FullPath.EndsWith(".yaml", StringComparison.Ordinal))
                        )
                            if (!svgs.ContainsKey(sidecar.Stem))
                                errors.Add(
                                    new ContentError(sidecar.Display, 0, $"no {sidecar.Stem}.svg beside this sidecar")
                                );
                        // Only .svg and .yaml files get this far, so another file with the same
                        // stem is the sidecar. A picture without one is passed on with null.
                        foreach (var svg in svgs.Values)
                            artFiles.Add(
                                (
                                    feature,
                                    svg,
                                    files.FirstOrDefault(f => f.Stem == svg.Stem && f != svg),
                                    folder == "atlas"
                                )
                            );
                        break;
                    case "models":
                        foreach (var file in FilesOf(dir, Source, errors, ".yaml", ".tsv"))
                            if (file.FullPath.EndsWith(".yaml", StringComparison.Ordinal))
                                modelFiles.Add((feature, file));
                            else if (Path.GetFileName(file.FullPath) == ModelPalette.kFileName)
                                paletteFiles.Add(file);
                            else
                                errors.Add(
                                    new ContentError(
                                        file.Display,
                                        0,
                                        $"the one table of models/ is {ModelPalette.kFileName}"
                                    )
                                );
                        break;
                    default:
                        // This test keeps unknown folder names away from Naming.Plain, which
                        // throws for them. A new plain folder therefore needs both an entry in
                        // kPlainFolders and a case in Naming.Plain.
                        if (!Naming.kPlainFolders.Contains(folder))
                        {
                            errors.Add(
                                new ContentError(
                                    Source(dir).Display,
                                    0,
                                    "unexpected folder (ui, tables, art, atlas, models, effects, sounds, shaders, fonts, scenes, characters, figures, builtin, trees, skilleffect, lang)"
                                )
                            );
                            break;
                        }
                        // Must leave the switch before Naming.Plain is called: "builtin" is in
                        // kPlainFolders but has no case there and would throw. These files keep
                        // their path inside the folder, belong to no package and are not added to
                        // the catalogue.
                        if (folder == "builtin")
                        {
                            foreach (
                                var file in Sorted(Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
                            )
                                if (!Ignored(file))
                                    builtin.Add(
                                        new PlainAsset(
                                            Source(file),
                                            Path.GetRelativePath(dir, file).Replace('\\', '/'),
                                            ""
                                        )
                                    );
                            break;
                        }
                        // The settings file decides how sounds are handled: with it the folder is
                        // rendered into banks, without it the files are packed one by one like
                        // other plain files.
                        if (folder == "sounds" && File.Exists(Path.Combine(dir, AudioSettings.kFileName)))
                        {
                            PackAudio(
                                dir,
                                generated == null ? null : Path.Combine(generated, feature, folder),
                                Source,
                                made,
                                errors
                            );
                            break;
                        }
                        // Only a check; the tree files then go on to the plain list below, whether
                        // or not they produced errors.
                        if (folder == "trees")
                            CheckTrees(dir, Source, errors);
                        // For folder "effects" and feature "building_ui" the root is
                        // "Assets/Res/Effects/BuildingUi". Some folders, such as "figures",
                        // "trees" and "lang", have a root without the feature, so their files
                        // share one path space across features.
                        var (assetRoot, package) = Naming.Plain(folder, feature);
                        foreach (var file in Sorted(Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)))
                            if (Ignored(file))
                                continue;
                            // Effects and figures built of nodes are templates, checked and compiled like panels.
                            else if (
                                folder is "effects" or "figures"
                                && file.EndsWith(".yaml", StringComparison.Ordinal)
                            )
                                templateFiles.Add(
                                    new TemplateSource(feature, Source(file), folder, SubFolder(dir, file))
                                );
                            else
                                plain.Add(
                                    new PlainAsset(
                                        Source(file),
                                        assetRoot + "/" + Path.GetRelativePath(dir, file).Replace('\\', '/'),
                                        package
                                    )
                                );
                        break;
                }
            }
        }

        var texts = TextSet.Merge(textFiles, errors);
        var catalogue = new AssetCatalogue();
        var tables = TableSet.Read(tableFiles, errors);
        foreach (var (feature, file) in tableFiles)
            catalogue.Add(Naming.TableAsset(feature, file.Stem), PackageNames.kConfig, file, errors);
        // A language asset is merged from many text.tsv files, so it has no single source; the
        // first file stands in as the place to report. Without any text file there is none to
        // name, and no language is catalogued.
        if (textFiles.Count > 0)
            foreach (var language in texts.Languages)
                catalogue.Add(Naming.LanguageAsset(language), Naming.kLanguagePackage, textFiles[0], errors);

        var art = new List<ArtItem>();
        foreach (var (feature, svg, sidecar, atlas) in artFiles)
        {
            var item = ArtItem.Read(feature, svg, sidecar, errors);
            if (item is not null)
                art.Add(item with { Atlas = atlas });
            // Catalogued even when the picture could not be read, so that references to it do not
            // add errors of their own. A path declared by the item wins; otherwise "icon" of
            // feature "chat" becomes "Assets/Res/Art/Chat/icon.png", or
            // "Assets/Res/UI/Chat/Atlas/icon.png" from an atlas folder.
            catalogue.Add(
                item?.DeclaredPath
                    ?? (atlas ? Naming.AtlasAsset(feature, svg.Stem) : Naming.ArtAsset(feature, svg.Stem)),
                Naming.ArtPackage(feature),
                svg,
                errors
            );
        }
        foreach (var asset in plain)
            catalogue.Add(asset.AssetPath, asset.Package, asset.File, errors);
        var models = ModelSet.Compile(modelFiles, paletteFiles, errors);
        // Goes through the source files rather than the compiled models, so a model's path is
        // known whether or not Compile returned a result for it.
        foreach (var (feature, file) in modelFiles)
        {
            var model = new ModelFile { Feature = feature, File = file };
            catalogue.Add(model.AssetPath, model.Package, file, errors);
        }
        foreach (var model in models)
            made.Add(new GeneratedAsset(model.Source.AssetPath, model.Source.Package, model.Bytes));

        // Template names are shared by all features, with no feature prefix. The first file to use
        // a name keeps it; a later one is reported and is neither compiled nor catalogued.
        var templateSources = new Dictionary<string, TemplateSource>(StringComparer.Ordinal);
        foreach (var template in templateFiles)
        {
            if (templateSources.TryGetValue(template.Name, out var other))
            {
                errors.Add(
                    new ContentError(
                        template.File.Display,
                        0,
                        $"template name {template.Name} is also used by {other.File.Display}"
                    )
                );
                continue;
            }
            templateSources[template.Name] = template;
            catalogue.Add(template.AssetPath, template.Package, template.File, errors);
        }

        // Needs the texts and the catalogue filled by the steps above. An asset catalogued after
        // this call would look missing to the tables.
        tables.CheckReferences(texts, catalogue, errors);
        HeroTableRules.Check(tables, errors);
        ItemTableRules.Check(tables, errors);

        // Gives the template checks their lookups: component types, catalogued assets, the asset
        // path for a template name, and whether a text key exists.
        var properties = new PropertyReader(
            registry ?? ComponentRegistry.Default,
            catalogue,
            templateSources.ToDictionary(t => t.Key, t => t.Value.AssetPath, StringComparer.Ordinal),
            texts.Contains
        );
        // With no theme file, or one that Theme.Read gives null for, the empty theme is used, so
        // the templates are still compiled and their errors reported in the same run.
        var theme = themeFile == null ? Theme.kEmpty : Theme.Read(themeFile, properties, errors) ?? Theme.kEmpty;
        var compiler = new TemplateCompiler(templateSources, properties, theme, errors);
        var templates = new List<CompiledTemplate>();
        // Sorted by name, so the order of the results does not depend on which feature a template
        // lives in. A template that compiles to null is left out.
        foreach (var name in templateSources.Keys.Order(StringComparer.Ordinal))
            if (compiler.Compile(name) is { } compiled)
                templates.Add(compiled);

        // Has to follow the compile loop, because it checks the guide tables against the finished
        // templates.
        GuideTableRules.Check(tables, templates, errors);

        foreach (var (feature, view) in viewFiles)
        {
            // A view list belongs to the template with its stem in the same feature; a template of
            // that name in another feature does not count. If the template exists but did not
            // compile, the view list is skipped without a further error.
            if (!templateSources.TryGetValue(view.Stem, out var source) || source.Feature != feature)
                errors.Add(new ContentError(view.Display, 0, $"no template {view.Stem}.yaml beside this view list"));
            else if (templates.Find(t => t.Source == source) is { } compiled)
                ViewList.Check(view, compiled, errors);
        }

        return new ContentProject
        {
            ContentRoot = contentRoot,
            Features = features,
            Tables = tables,
            Texts = texts,
            Art = art,
            Templates = templates,
            Plain = plain,
            Generated = made,
            Models = models,
            Builtin = builtin,
            Catalogue = catalogue,
            Errors = errors,
            Registry = registry ?? ComponentRegistry.Default,
        };
    }

    /// <summary>Renders an audio source folder (settings, buses, one folder a bank) into its bank files.</summary>
    /// <summary>Behaviour trees are packed as written; each must read as a tree, or the build fails at its line.</summary>
    static void CheckTrees(string dir, Func<string, SourceFile> source, List<ContentError> errors)
    {
        foreach (var file in Sorted(Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)))
        {
            // Notes and hidden files may lie among the trees, so this comes before the test of the
            // extension.
            if (Ignored(file))
                continue;
            var display = source(file).Display;
            if (!file.EndsWith(".asset", StringComparison.Ordinal))
            {
                errors.Add(new ContentError(display, 0, "a tree file ends in .asset"));
                continue;
            }
            try
            {
                Dustwell.Engine.AI.ExternalBehaviorTree.Parse(display, File.ReadAllText(file));
            }
            catch (Dustwell.Engine.AI.BehaviorTreeFormatException e)
            {
                var parts = e.Message[(display.Length + 1)..].Split(':', 2);
                errors.Add(
                    new ContentError(display, int.Parse(parts[0], CultureInfo.InvariantCulture), parts[1].Trim())
                );
            }
        }
    }

    static void PackAudio(
        string dir,
        string? moreSounds,
        Func<string, SourceFile> source,
        List<GeneratedAsset> generated,
        List<ContentError> errors
    )
    {
        try
        {
            foreach (var bank in AudioPacker.Pack(dir, moreSounds).Banks)
                generated.Add(new GeneratedAsset(Naming.AudioAsset(bank.FileName), Naming.kAudioPackage, bank.Bytes));
        }
        catch (AudioSourceException e)
        {
            // The exception ends the packing of this folder, so a run reports at most one audio
            // error for each sounds folder; other features are still read.
            errors.Add(new ContentError(source(e.File).Display, e.Line, e.Reason));
        }
    }

    static SourceFile Single(SourceFile? existing, SourceFile file, List<ContentError> errors)
    {
        // The first file found stays and the later one is reported, with both paths in the
        // message, so loading can go on with one definite theme.
        if (existing != null)
            errors.Add(
                new ContentError(file.Display, 0, $"there is one {file.Stem}.yaml; another is {existing.Display}")
            );
        return existing ?? file;
    }

    static List<SourceFile> FilesOf(
        string dir,
        Func<string, SourceFile> source,
        List<ContentError> errors,
        params string[] extensions
    )
    {
        var files = new List<SourceFile>();
        // Only the top level of the folder is read. Subfolders are reported and not searched, so a
        // source placed too deep causes an error instead of being missed.
        foreach (var sub in Sorted(Directory.EnumerateDirectories(dir)))
            if (!Ignored(sub))
                errors.Add(new ContentError(source(sub).Display, 0, "unexpected folder"));
        foreach (var file in Sorted(Directory.EnumerateFiles(dir)))
        {
            if (Ignored(file))
                continue;
            // The comparison is case-sensitive: with ".yaml" expected, "panel.YAML" is reported as
            // unexpected.
            if (extensions.Any(e => file.EndsWith(e, StringComparison.Ordinal)))
                files.Add(source(file));
            else
                errors.Add(
                    new ContentError(
                        source(file).Display,
                        0,
                        $"unexpected file (expected {string.Join(", ", extensions)})"
                    )
                );
        }
        return files;
    }

    /// <summary>
    /// The file system promises no order of its own. Sorting by ordinal value, independent of
    /// culture, makes asset lists, error order and the winner among duplicates the same on every
    /// machine.
    /// </summary>
    static IEnumerable<string> Sorted(IEnumerable<string> paths) => paths.Order(StringComparer.Ordinal);

    /// <summary>Hidden files and notes are no sources.</summary>
    static bool Ignored(string path)
    {
        // Looks only at the last part of the path and serves files and folders alike, so a folder
        // named "old.md" is skipped as well.
        var name = Path.GetFileName(path);
        return name.StartsWith('.') || name.EndsWith(".md", StringComparison.Ordinal);
    }
}
