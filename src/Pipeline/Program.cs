/*
 * Turns command line arguments into one pipeline action and its exit code. Main and the short Run
 * pass the game's component registry to the full Run, which declares the options, gives each
 * command a handler and invokes the one that was named. The build, check and publish-patch
 * handlers get their folders and versions from the local function Options, while preview and
 * generate resolve just the content folder themselves. Handlers return 0 on success, 1 when errors
 * stop the work and 2 when the settings cannot be used; preview passes on the code of
 * PreviewCommand.
 */
using System.CommandLine;
using System.Diagnostics;
using Dustwell.Content.Patch;
using Dustwell.Pipeline.Art;
using Dustwell.Pipeline.Build;
using Dustwell.Pipeline.Preview;

namespace Dustwell.Pipeline;

/// <summary>The content pipeline's command line: build, check, publish-patch and preview.</summary>
public static class Program
{
    /// <summary>How many written packages a build names before it only counts them.</summary>
    const int kListed = 12;

    static int Main(string[] args) => Run(args);

    /// <summary>Runs a pipeline command line; the game's executable calls this for its own pack step.</summary>
    public static int Run(string[] args) => Run(args, Game.UI.UITemplateFactory.registry);

    /// <summary>
    /// Runs a pipeline command line with a component registry that also knows the game's own components, so that
    /// templates naming them are checked too.
    /// </summary>
    public static int Run(string[] args, Engine.Templates.ComponentRegistry? registry)
    {
        // An option object is both the declaration and the key for reading its value, so handlers
        // must pass GetValue the same instance that was added to their command.
        var content = new Option<string?>("--content")
        {
            Description = "content folder (default: content/ of the repository)",
        };
        var output = new Option<string?>("--out")
        {
            Description = "output folder (default: build/content/ of the repository)",
        };
        var platform = new Option<string>("--platform")
        {
            Description = "platform folder of the patch host",
            DefaultValueFactory = _ => BuildOptions.kDefaultPlatform,
        };
        var appVersion = new Option<string>("--app-version")
        {
            Description = "application version the patch host expects",
            DefaultValueFactory = _ => BuildOptions.kDefaultVersion,
        };
        var baseVersion = new Option<string>("--version")
        {
            Description = "patch version of the built-in set",
            DefaultValueFactory = _ => BuildOptions.kDefaultVersion,
        };

        // Gathers the settings of build, check and publish-patch from the parsed line. When
        // something is unusable it prints the reason and returns null, which the callers turn into
        // exit code 2.
        BuildOptions? Options(ParseResult parse)
        {
            var repository = BuildOptions.FindRepository(Environment.CurrentDirectory);
            // A folder given on the command line wins over the repository default. Each root falls
            // back on its own, so outside a repository both --content and --out are needed.
            var contentRoot =
                parse.GetValue(content) ?? (repository == null ? null : Path.Combine(repository, "content"));
            var outputRoot =
                parse.GetValue(output) ?? (repository == null ? null : Path.Combine(repository, "build", "content"));
            if (contentRoot == null || outputRoot == null)
            {
                Console.Error.WriteLine("not inside the repository: give --content and --out");
                return null;
            }
            // Only build carries --version and --app-version, so check and publish-patch end up
            // with the default for both.
            var version = parse.GetValue(baseVersion) ?? BuildOptions.kDefaultVersion;
            // Tested before the options are made, so a malformed version stops the command before
            // its handler does any work.
            if (!VersionInfo.IsThreePart(version))
            {
                Console.Error.WriteLine($"--version {version}: three numbers separated by \".\"");
                return null;
            }
            // Folders are made absolute against the current directory here, so later code does not
            // depend on how they were typed.
            var options = new BuildOptions
            {
                ContentRoot = Path.GetFullPath(contentRoot),
                OutputRoot = Path.GetFullPath(outputRoot),
                Platform = parse.GetValue(platform) ?? BuildOptions.kDefaultPlatform,
                AppVersion = parse.GetValue(appVersion) ?? BuildOptions.kDefaultVersion,
                BaseVersion = version,
                Registry = registry,
            };
            // Comes last because the test needs the finished options; a non-null result is the
            // message to print.
            if (options.FolderConflict() is { } conflict)
            {
                Console.Error.WriteLine(conflict);
                return null;
            }
            return options;
        }

        var build = new Command("build", "check the content and write the built-in set and the patch host");
        var check = new Command("check", "check the content without packing it");
        var publish = new Command("publish-patch", "publish the next patch version from the current content");
        var preview = new Command("preview", "draw a model or a template to a PNG");
        // These three commands share the same option instances, which lets one Options function
        // read them all.
        foreach (var command in new[] { build, check, publish })
        {
            command.Add(content);
            command.Add(output);
            command.Add(platform);
        }
        build.Add(appVersion);
        build.Add(baseVersion);

        build.SetAction(parse =>
        {
            if (Options(parse) is not { } options)
                return 2;
            var clock = Stopwatch.StartNew();
            var store = Publisher.Build(options);
            // Report prints the errors itself, so the handler only has to stop with 1.
            if (Report(store))
                return 1;
            Console.WriteLine(
                $"built {store.Packages.Files.Count} packages ({store.Rewritten.Count} rewritten, {store.PicturesDrawn} pictures drawn) in {clock.ElapsedMilliseconds} ms (check {store.CheckTime.TotalMilliseconds:F0} ms, pack {store.PackTime.TotalMilliseconds:F0} ms)"
            );
            // Lists at most kListed names and counts the rest: 15 rewritten packages give 12 names
            // and "and 3 more", while exactly 12 give no extra line.
            foreach (var name in store.Rewritten.Take(kListed))
                Console.WriteLine($"  wrote {name}");
            if (store.Rewritten.Count > kListed)
                Console.WriteLine($"  and {store.Rewritten.Count - kListed} more");
            Console.WriteLine($"  built-in set {options.BuiltinFolder}");
            Console.WriteLine($"  patch host   {options.PatchHostFolder} at {options.BaseVersion}");
            return 0;
        });

        check.SetAction(parse =>
        {
            if (Options(parse) is not { } options)
                return 2;
            var clock = Stopwatch.StartNew();
            // Held until the handler returns, so the lock on the output folder covers loading,
            // drawing the pictures and the report.
            using var held = OutputLock.Take(options.OutputRoot);
            var project = ContentProject.Load(options.ContentRoot, options.Registry);
            // Picture errors are added to the project's own list, so this must run before the loop
            // below for them to be printed and to count towards the exit code.
            ArtRenderer.RenderAll(project.Art, Path.Combine(options.CacheFolder, "art"), project.Errors, out _);
            foreach (var error in project.Errors)
                Console.Error.WriteLine(error);
            if (project.Errors.Count > 0)
            {
                Console.Error.WriteLine(Count(project.Errors.Count));
                return 1;
            }
            Console.WriteLine(
                $"content is sound: {project.Tables.Tables.Count()} tables, {project.Texts.Count} texts, {project.Art.Count} pictures, {project.Templates.Count} templates, {project.Models.Count} models, {project.Plain.Count} other files ({clock.ElapsedMilliseconds} ms)"
            );
            return 0;
        });

        publish.SetAction(parse =>
        {
            if (Options(parse) is not { } options)
                return 2;
            var (store, published) = Publisher.PublishPatch(options);
            // Report stands first so that errors are printed even when no patch came back. A
            // missing patch without errors still ends with 1.
            if (Report(store) || published == null)
                return 1;
            Console.WriteLine(
                $"published patch {published.Version}: {published.Changed.Count} packages changed, {published.Removed.Count} removed"
            );
            foreach (var name in published.Changed)
                Console.WriteLine($"  changed {name}");
            foreach (var name in published.Removed)
                Console.WriteLine($"  removed {name}");
            return 0;
        });

        var target = new Argument<string>("asset")
        {
            Description = "a model or template: its name, source file or asset path",
        };
        // A separate option with the same name as the output folder above, since here it means one
        // PNG file. The two never meet on one command, so the name stays unambiguous.
        var previewOut = new Option<string?>("--out")
        {
            Description = "PNG file to write (default: build/preview/NAME.png of the repository)",
        };
        preview.Add(target);
        preview.Add(content);
        preview.Add(previewOut);
        preview.SetAction(parse =>
        {
            var repository = BuildOptions.FindRepository(Environment.CurrentDirectory);
            var contentRoot =
                parse.GetValue(content) ?? (repository == null ? null : Path.Combine(repository, "content"));
            if (contentRoot == null)
            {
                Console.Error.WriteLine("not inside the repository: give --content");
                return 2;
            }
            // The output path goes on as typed, or null when left out, in which case
            // PreviewCommand picks the file from the asset's name and the repository. The
            // repository may be null too when --content was given.
            return PreviewCommand.Run(
                Path.GetFullPath(contentRoot),
                parse.GetValue(target)!,
                parse.GetValue(previewOut),
                repository,
                registry
            );
        });

        var generate = new Command("generate", "write what the generators make from their sources into a folder");
        var generateOut = new Option<string?>("--out")
        {
            Description = "folder to write (default: build/generated/ of the repository)",
        };
        generate.Add(content);
        generate.Add(generateOut);
        generate.SetAction(parse =>
        {
            var repository = BuildOptions.FindRepository(Environment.CurrentDirectory);
            var contentRoot =
                parse.GetValue(content) ?? (repository == null ? null : Path.Combine(repository, "content"));
            if (contentRoot == null)
            {
                Console.Error.WriteLine("not inside the repository: give --content");
                return 2;
            }
            // Made absolute first because the default target folder is derived from it.
            contentRoot = Path.GetFullPath(contentRoot);
            var target = Path.GetFullPath(
                parse.GetValue(generateOut) ?? Generate.GeneratedContent.DefaultRoot(contentRoot)
            );
            var errors = new List<Content.ContentError>();
            // Returns the number of files for the closing line and puts problems into the list,
            // which decides between exit codes 1 and 0.
            var files = Generate.GeneratedContent.Write(contentRoot, target, errors);
            foreach (var error in errors)
                Console.Error.WriteLine(error);
            if (errors.Count > 0)
                return 1;
            Console.WriteLine($"generated {files} files into {target}");
            return 0;
        });

        var root = new RootCommand(
            "Dustwell content pipeline: content/ to checked, packed asset packages and patch lists"
        );
        root.Add(build);
        root.Add(check);
        root.Add(publish);
        root.Add(preview);
        root.Add(generate);
        // Parsing picks the command and Invoke runs its handler, whose return value becomes the
        // exit code of the run. A command has to be added to the root above to be reachable.
        return root.Parse(args).Invoke();
    }

    /// <summary>
    /// Picks the singular for exactly one: 1 gives "1 error", 3 gives "3 errors".
    /// </summary>
    static string Count(int errors) => errors == 1 ? "1 error" : $"{errors} errors";

    /// <summary>Prints the errors; true when there were any.</summary>
    static bool Report(StoreResult store)
    {
        // Errors go to the error stream one per line, followed by the total, which keeps standard
        // output for the results of successful runs.
        foreach (var error in store.Errors)
            Console.Error.WriteLine(error);
        if (store.Errors.Count > 0)
            Console.Error.WriteLine($"{Count(store.Errors.Count)}; nothing was packed");
        return store.Errors.Count > 0;
    }
}
