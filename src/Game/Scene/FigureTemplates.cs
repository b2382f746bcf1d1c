using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Models;
using Dustwell.Game.Res;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Scene;

/// <summary>
/// Character, mount and shadow-disc templates are figure models: the template named by a resource id is the model of
/// that name, given at spawn what a character template carries: the link-point table, an animator with the shared
/// clips of its rig, and for mounts the driver of their animators (a horse car also gets its two harness horses).
/// </summary>
public static class FigureTemplates
{
    const string kModelFolder = "assets/res/models/";
    const string kControllerFolder = "Assets/Res/Effects/Roleai/anim/";
    const string kEffectsFolder = "assets/res/effects/";
    const string kFigureController = "figure";

    /// <summary>The heroes' controller: the figure's states and the battle's, in the hero art's own folder.</summary>
    const string kHeroController = "Assets/Res/Effects/HeroArt/anim/hero.controller";
    const string kHeroModelFolder = kModelFolder + "heroart/";
    const string kHorseController = "horse";
    const string kCarController = "horse_car";
    const string kHarnessHorse = "horse_team";
    const string kFigureBone = "hips";
    const string kHorseBone = "body";

    static readonly string[] s_linkNames =
    [
        "linkRoot",
        "linkHead",
        "linkLHand",
        "linkRHand",
        "linkBody",
        "linkHorse",
        "linkModel",
    ];

    static readonly Dictionary<string, AnimatorController?> s_controllers = new(StringComparer.Ordinal);

    static ResLoader Loader => AppContext.instance.resLoader;

    /// <summary>
    /// Whether the path names a character template under the character folder that the packages hold only as a
    /// model; a template written for that path is spawned as it is.
    /// </summary>
    public static bool IsFigurePath(string path) =>
        path.StartsWith(Character.kCharacterFolder + "/", StringComparison.OrdinalIgnoreCase)
        && !Loader.asset2Bundle.ContainsKey(path.ToLowerInvariant() + AssetDecoders.kTemplateExtension)
        && !Loader.asset2Bundle.ContainsKey(path.ToLowerInvariant());

    /// <summary>The asset path of the model of a name, or none.</summary>
    public static string? ModelPath(string name)
    {
        var suffix = "/" + name.ToLowerInvariant() + PackageLevels.kModelExtension;
        foreach (var path in Loader.asset2Bundle.Keys)
            if (
                path.StartsWith(kModelFolder, StringComparison.Ordinal)
                && path.EndsWith(suffix, StringComparison.Ordinal)
            )
                return path;
        return null;
    }

    /// <summary>Spawns a figure template as the loader spawns templates: pooled when asked, none when it is missing.</summary>
    public static void SpawnAsync(string path, Func<Node?, bool> onLoaded, bool usePool)
    {
        var pool = Loader.templatePool;
        if (usePool && pool.SpawnInstance(path) is { } parked)
        {
            if (!onLoaded(parked))
                Loader.DespawnObject(parked, 0);
            return;
        }
        var name = path[(path.LastIndexOf('/') + 1)..];
        if (ModelPath(name) is not { } modelPath)
        {
            Log.Error($"figure \"{path}\": no model named {name}");
            onLoaded(null);
            return;
        }
        Loader.LoadAssetAsync<ModelAsset>(
            modelPath,
            asset =>
            {
                if (asset is null)
                {
                    onLoaded(null);
                    return;
                }
                var instance = Build(asset, name, modelPath);
                if (usePool)
                    pool.MarkInstance(instance, path);
                if (!onLoaded(instance))
                    Loader.DespawnObject(instance, 0);
            }
        );
    }

    static Node Build(ModelAsset asset, string name, string modelPath)
    {
        bool isHero = modelPath.StartsWith(kHeroModelFolder, StringComparison.Ordinal);
        var instance = ModelBuilder.Instantiate(asset, world: World.Current);
        instance.Name = name;
        instance.SetActive(false);
        var table = instance.AddComponent<LinkPointUtil>();
        table.LinkPoints = [.. s_linkNames.Select(instance.FindDeep)];
        if (instance.Find(kFigureBone) is not null)
            AddAnimator(
                instance,
                isHero
                    ? kHeroController
                    : OwnController(name, modelPath) ?? kControllerFolder + kFigureController + ".controller"
            );
        else if (instance.Find(kHorseBone) is not null)
        {
            AddAnimator(instance, kControllerFolder + kHorseController + ".controller");
            instance.AddComponent<MountUtil>().Type = MountType.horse;
        }
        else if (instance.Find("horseCar") is { } car)
        {
            foreach (var slot in new[] { "horse1", "horse2" })
                if (instance.Find(slot) is { } place && ModelPath(kHarnessHorse) is { } horsePath)
                {
                    var horse = ModelBuilder.Instantiate(Loader.LoadAsset<ModelAsset>(horsePath)!, place);
                    foreach (var part in horse.Children.ToArray())
                        part.SetParent(place, worldPositionStays: false);
                    Node.Destroy(horse);
                    AddAnimator(place, kControllerFolder + kHorseController + ".controller");
                }
            AddAnimator(car, kControllerFolder + kCarController + ".controller");
            instance.AddComponent<MountUtil>().Type = MountType.horseCar;
        }
        instance.SetActive(true);
        return instance;
    }

    /// <summary>
    /// The controller a figure brings of its own, for states the shared figure controller does not have: the one named
    /// after its model in an effects folder's "anim" folder ("Assets/Res/Effects/Guaji/anim/200501.controller"), else
    /// the figure controller of the feature that made the model ("assets/res/models/trial/..." plays
    /// "Assets/Res/Effects/Trial/anim/figure.controller"); none when neither exists, and the townsfolk's states are
    /// played.
    /// </summary>
    static string? OwnController(string name, string modelPath)
    {
        var suffix = "/anim/" + name.ToLowerInvariant() + ".controller";
        foreach (var path in Loader.asset2Bundle.Keys)
            if (
                path.StartsWith(kEffectsFolder, StringComparison.Ordinal)
                && path.EndsWith(suffix, StringComparison.Ordinal)
            )
                return path;
        if (!modelPath.StartsWith(kModelFolder, StringComparison.Ordinal))
            return null;
        var rest = modelPath[kModelFolder.Length..];
        int slash = rest.IndexOf('/', StringComparison.Ordinal);
        if (slash <= 0)
            return null;
        var own = kEffectsFolder + rest[..slash] + "/anim/" + kFigureController + ".controller";
        return Loader.asset2Bundle.ContainsKey(own) ? own : null;
    }

    static void AddAnimator(Node node, string controllerPath)
    {
        if (ControllerAt(controllerPath) is not { } controller)
            return;
        node.GetOrAddComponent<Animator>().Controller = controller;
    }

    /// <summary>The shared controller of a name, read once from its content file; none (logged) when it is missing.</summary>
    public static AnimatorController? Controller(string name) => ControllerAt(kControllerFolder + name + ".controller");

    /// <summary>
    /// The controller of an asset path, read once; none (logged) when it is missing or damaged, so that the figure
    /// stands without moving rather than never arriving.
    /// </summary>
    public static AnimatorController? ControllerAt(string path)
    {
        if (s_controllers.TryGetValue(path, out var cached))
            return cached;
        var text = Loader.LoadAsset<TextAsset>(path);
        AnimatorController? controller = null;
        if (text is null)
            Log.Error($"animation controller \"{path}\" is missing");
        else
            try
            {
                controller = AnimatorController.FromJson(text.Text);
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or FormatException)
            {
                Log.Error($"animation controller \"{path}\" cannot be read: {e.Message}");
            }
        s_controllers[path] = controller;
        return controller;
    }
}
