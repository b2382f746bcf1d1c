using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Models;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;
using Dustwell.Game.UI;

namespace Dustwell.Game.Res;

public sealed partial class ResLoader
{
    /// <summary>The pool of parked template instances, made with the loader.</summary>
    public TemplatePool templatePool { get; private set; } = null!;

    /// <summary>
    /// Builds a template's node tree in the world: the interface's builder, with the assets of this loader; the
    /// instance is named as the engine names copies ("PnlMain(Clone)").
    /// </summary>
    public Func<Template, Node> TemplateFactory { get; set; }

    public ResLoader() => TemplateFactory = template => UITemplateFactory.Build(template.Data, new LoaderAssets(this));

    /// <summary>
    /// An instance of the template at the path: a parked one when pooled and one is waiting, else a fresh clone.
    /// A template that cannot be loaded raises an error.
    /// </summary>
    public Node SpawnObject(string path, bool usePool)
    {
        if (usePool && templatePool.SpawnInstance(path) is { } parked)
            return parked;
        var template =
            LoadAsset<Template>(path) ?? throw new InvalidOperationException($"template \"{path}\" cannot be loaded");
        var instance = GetInstance(path, template);
        if (usePool)
            templatePool.MarkInstance(instance, path);
        return instance;
    }

    /// <summary>
    /// Calls back once with an instance: at once when the pool has one, else when the template has loaded (before
    /// returning when it is already held). A false answer despawns the instance at once. A template that cannot be
    /// loaded is logged and answered with none.
    /// </summary>
    public void SpawnObjectAsync(string path, Func<Node?, bool> callback, bool usePool = false)
    {
        if (usePool && templatePool.SpawnInstance(path) is { } parked)
        {
            if (!callback(parked))
                DespawnObject(parked, 0);
            return;
        }
        if (path.EndsWith(kModelExtension, StringComparison.OrdinalIgnoreCase))
        {
            SpawnModelAsync(path, callback, usePool);
            return;
        }
        SpawnTemplateAsync(path, callback, usePool);
    }

    // Apart from the pool's answer above, whose callers (a figure's hand effects at each gesture) would otherwise pay
    // for the closure of the load below at every spawn.
    void SpawnTemplateAsync(string path, Func<Node?, bool> callback, bool usePool) =>
        LoadAssetAsync<Template>(
            path,
            template =>
            {
                if (template is null)
                {
                    Log.Error($"template \"{path}\" cannot be loaded: nothing spawned");
                    callback(null);
                    return;
                }
                Node instance;
                try
                {
                    instance = GetInstance(path, template);
                }
                catch (Exception e) when (e is System.Text.Json.JsonException or InvalidDataException)
                {
                    // Bytes that loaded but make no tree (a spoiled package) are answered as a missing template.
                    Log.Error($"template \"{path}\" cannot be built: {e.Message}: nothing spawned");
                    callback(null);
                    return;
                }
                if (usePool)
                    templatePool.MarkInstance(instance, path);
                if (!callback(instance))
                    DespawnObject(instance, 0);
            }
        );

    public const string kModelExtension = ".model";

    /// <summary>A model asset built into nodes, the same way a template is spawned.</summary>
    void SpawnModelAsync(string path, Func<Node?, bool> callback, bool usePool) =>
        LoadAssetAsync<ModelAsset>(
            path,
            asset =>
            {
                if (asset is null)
                {
                    Log.Error($"model \"{path}\" cannot be loaded: nothing spawned");
                    callback(null);
                    return;
                }
                var instance = ModelBuilder.Instantiate(asset, world: World.Current);
                if (usePool)
                    templatePool.MarkInstance(instance, path);
                if (!callback(instance))
                    DespawnObject(instance, 0);
            }
        );

    /// <summary>
    /// Parks a pooled instance, or destroys an instance that was not spawned through the pool after the delay.
    /// </summary>
    public void DespawnObject(Node? instance, float delay = 0)
    {
        if (!instance.IsAlive())
            return;
        instance.SetActive(false);
        if (templatePool.DespawnInstance(instance))
            return;
        Node.Destroy(instance, delay);
    }

    /// <summary>
    /// Loads the template and parks one pooled instance of it, first handed to <paramref name="prepare"/> when given
    /// (which leaves it as it came).
    /// </summary>
    public void PreloadObject(string path, Action<Node>? prepare = null) =>
        LoadAssetAsync<Template>(
            path,
            template =>
            {
                if (template is null)
                    return;
                var instance = GetInstance(path, template);
                prepare?.Invoke(instance);
                templatePool.MarkInstance(instance, path);
                templatePool.DespawnInstance(instance);
            }
        );

    /// <summary>
    /// Parks copies of a template that a scene will take again and again, up to <paramref name="count"/> (those parked
    /// already count), each with what its first drawing and its clips' first plays would make made as it is parked,
    /// and keeps that many from the pool's thinning until the count is set to 0 again. A copy is first handed to
    /// <paramref name="prepare"/> when given, for what it makes of its own before it is drawn. False for a path the
    /// packages do not hold.
    /// </summary>
    public bool KeepAhead(string path, int count, Action<Node>? prepare = null)
    {
        if (count > 0 && !HasAsset(path))
            return false;
        templatePool.Keep(path, count);
        var made = prepare is null
            ? s_prepareCopy
            : instance =>
            {
                prepare(instance);
                s_prepareCopy(instance);
            };
        for (int i = templatePool.GetContainer(path)?.count ?? 0; i < count; i++)
            PreloadObject(path, made);
        return true;
    }

    static readonly Action<Node> s_prepareCopy = static instance =>
    {
        foreach (var renderer in instance.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            renderer.PrepareDrawing();
        foreach (var clips in instance.GetComponentsInChildren<ClipPlayer>(includeInactive: true))
            clips.BindAll();
    };
}
