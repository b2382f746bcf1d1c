using Dustwell.Engine.Core;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Scene.Environment;

/// <summary>
/// Places each level's environment: when a level has loaded, the environment template of that level
/// ("Env_" + level name), when the packages hold one, is spawned into the loaded scene, so that it lives and goes
/// with the scene.
/// </summary>
public sealed class SceneEnvironments : Component
{
    public const string kTemplateFolder = "Assets/Res/UI/Shadow/";
    public const string kPrefix = "Env_";

    World? _world;

    public static string TemplatePath(string level) => kTemplateFolder + kPrefix + level;

    protected override void OnEnable()
    {
        _world = Node.World;
        _world.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDisable()
    {
        if (_world is not null)
            _world.SceneLoaded -= OnSceneLoaded;
        _world = null;
    }

    void OnSceneLoaded(Engine.Core.Scene scene)
    {
        var path = TemplatePath(scene.Name);
        var loader = AppContext.instance.resLoader;
        if (!loader.asset2Bundle.ContainsKey((path + Res.AssetDecoders.kTemplateExtension).ToLowerInvariant()))
            return;
        // What the cover's frames draw ahead of the scene waits for the environment's keywords.
        var drawing = RenderScene.Of(Node.World);
        drawing.DrawAheadHolds++;
        loader.SpawnObjectAsync(
            path,
            instance =>
            {
                drawing.DrawAheadHolds--;
                // A level replaced before its environment arrived keeps none.
                if (instance is null || !ReferenceEquals(World.Current.ActiveScene, scene))
                    return false;
                instance.SetParent(null, worldPositionStays: false);
                return true;
            }
        );
    }
}
