using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Rendering;
using Dustwell.Game.Scene.Shadow;
using Dustwell.Game.Town;

namespace Dustwell.Game.Town.Buildings;

/// <summary>
/// Where the building content lives: templates and lights are models named by template id, materials one per
/// template and direction, build effects by stem and "buildFx" variant, and the two clips.
/// </summary>
public static class BuildingAssets
{
    public const string kModelFolder = "Assets/Res/Models/BuildingModels";
    public const string kEffectFolder = "Assets/Res/Effects/BuildingModels";
    public const string kBuildFx = "jz_jianzao_";
    public const string kUpgradeFx = "jz_shengji_";
    public const string kRemoveFx = "jz_chaichu_";
    public const string kPlaceFx = "jz_fangxia_";
    public const string kDianjiClip = kEffectFolder + "/Common/Animation/jz_dianji.anim";
    public const string kRemoveClip = kEffectFolder + "/Scenes/Animation/a_chaichu_01.anim";
    public const string kMoveArrowMtl = kEffectFolder + "/s1001/Fuzhu/MoveArrow.mat";
    public const string kMoveGridMtl = kEffectFolder + "/s1001/Fuzhu/MoveGrid.mat";
    public const string kRoadMtl = kEffectFolder + "/Road/Road.mat";
    public const string kSoundBusy = "building_busy";
    public const string kSoundFireworks = "building_fireworks";
    public const string kSoundMove = "building_move";
    public const string kSoundBan = "building_ban";
    public const string kSoundFinish = "building_finish";
    public const string kSoundEnter = "building_enter";

    public static string TemplatePath(int modelId) =>
        string.Create(CultureInfo.InvariantCulture, $"{kModelFolder}/b{modelId}.model");

    public static string LightPath(int modelId) =>
        string.Create(CultureInfo.InvariantCulture, $"{kModelFolder}/b{modelId}_light.model");

    /// <summary>The roof node that lifts off when the interior shows.</summary>
    public static string LidName(int modelId) => string.Create(CultureInfo.InvariantCulture, $"b{modelId}_lid");

    /// <summary>The material of a template for a direction: 01 Down, 02 Left, 03 Up, 04 Right.</summary>
    public static string MaterialPath(int modelId, int dir) =>
        string.Create(
            CultureInfo.InvariantCulture,
            $"{kEffectFolder}/b{modelId}/Materials/b{modelId}_{dir + 1:D2}.mat"
        );

    /// <summary>An effect template of a stem ("jz_jianzao_") and a "buildFx" variant written with two digits.</summary>
    public static string EffectPath(string stem, int fx) =>
        string.Create(CultureInfo.InvariantCulture, $"{kModelFolder}/{stem}{fx:D2}.model");

    /// <summary>Seconds an effect of a stem stands when its template carries no timing of its own.</summary>
    public static float EffectTime(string stem) =>
        stem switch
        {
            kBuildFx => BuildingEnum.kBuildingEffectTime,
            kUpgradeFx => BuildingEnum.kUpingEffectTime,
            kRemoveFx => BuildingEnum.kRemovingEffectTime,
            _ => 1f,
        };
}

/// <summary>The two renderers of a building template that take the building's material; either may be missing.</summary>
public sealed class BuildingPart : Component
{
    public MeshRenderer? body { get; set; }

    public MeshRenderer? part1 { get; set; }

    /// <summary>
    /// Gives both renderers the material, each keeping the shader and queue its old material had: the material asset
    /// itself changes, so every building sharing it draws alike, and with both present the second one's win.
    /// </summary>
    public void SetMtl(Engine.Graphics.Material material)
    {
        foreach (var renderer in new[] { body, part1 })
        {
            if (renderer is null || !renderer.IsAlive())
                continue;
            var old = renderer.SharedMaterial;
            int queue = old?.RenderQueue ?? material.RenderQueue;
            string? shaderName = old?.Shader.Name;
            renderer.SharedMaterial = material;
            if (shaderName is not null && App.GFunc.FindShader(shaderName) is { } shader)
                material.Shader = shader;
            material.RenderQueue = queue;
        }
    }
}

/// <summary>
/// Puts the components that building templates carry on a freshly built model: the material receivers on the
/// nodes "body" and "part1", the road tile's atlas picker on the first child of a road.
/// </summary>
public static class BuildingTemplates
{
    public const string kBody = "body";
    public const string kPart1 = "part1";
    public const string kRoadTile = "tile";

    public static void Prepare(Node instance)
    {
        if (instance.GetComponent<BuildingPart>() is null)
        {
            var body = instance.Find(kBody)?.GetComponent<MeshRenderer>();
            var part1 = instance.Find(kPart1)?.GetComponent<MeshRenderer>();
            if (body is not null || part1 is not null)
            {
                var part = instance.AddComponent<BuildingPart>();
                part.body = body;
                part.part1 = part1;
            }
        }
        if (
            instance.ChildCount > 0
            && instance.GetChild(0) is { Name: kRoadTile } tile
            && tile.GetComponent<SetRoadUV>() is null
        )
            tile.AddComponent<SetRoadUV>();
    }
}
