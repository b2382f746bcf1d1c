using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.Cameras;
using Dustwell.Game.Scene.Components;
using Dustwell.Game.Town.Buildings;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Town;

/// <summary>
/// The town's moving scenery, from the level's prop table: each row places a model and gives it its ambient mover,
/// sliding back and forth ("pingpong"), drifting one way ("loop") or wandering out and back ("random"). Directions and
/// speeds are written in hundredths; positions in whole units. A row that names a building type and level stands as a
/// static copy of that building, its ground plate and shadow laid into the town's building shadow layer. A row with
/// the mover "halo" hangs its model in front of the main camera, "pos" then being its place in the camera's frame,
/// and rolls it as the camera travels. A row that names a "material" draws its model with it; with "grab" 1 it is
/// drawn through the screen grab, refracting the scene behind it.
/// </summary>
public sealed class TownProps
{
    public const string kTable = "Assets/Config/Town/TownProps.asset";

    readonly List<Node> _props = [];

    public IReadOnlyList<Node> props => _props;

    public void Place(MainScene scene)
    {
        if (AppContext.instance.configMgr.LoadConfig(kTable) is not { } table)
            return;
        foreach (var row in table.data.Values)
        {
            var model = row.GetValueOrDefault("model") as string ?? "";
            var pos = BuildingConfig.IntList(row, "pos");
            if (model.Length == 0 || pos.Length < 3)
                continue;
            var at = new Vector3(pos[0], pos[1], pos[2]);
            float turn = BuildingConfig.Int(row, "turn");
            var mover = row.GetValueOrDefault("mover") as string ?? "";
            var material = row.GetValueOrDefault("material") as string ?? "";
            bool grab = BuildingConfig.Int(row, "grab") == 1;
            scene.SpawnObjectAsync(
                model,
                prop =>
                {
                    _props.Add(prop);
                    if (material.Length > 0)
                        SetMaterial(prop, material, grab);
                    var rotation = Quaternion.CreateFromYawPitchRoll(turn * MathF.PI / 180, 0, 0);
                    if (mover == "halo")
                    {
                        HangBeforeCamera(prop, at, rotation);
                        return;
                    }
                    prop.Position = at;
                    prop.Rotation = rotation;
                    AddMover(prop, mover, row);
                    AddShadow(scene, prop, row, turn);
                },
                false
            );
        }
    }

    static float Hundredths(int v) => v / 100f;

    /// <summary>The halo rides the main camera; without one it is not shown.</summary>
    public static void HangBeforeCamera(Node prop, Vector3 at, Quaternion rotation)
    {
        if (AppContext.instance.mainCameraNode is not { } camera)
        {
            prop.SetActive(false);
            return;
        }
        prop.SetParent(camera, worldPositionStays: false);
        prop.LocalPosition = at;
        prop.LocalRotation = rotation;
        prop.AddComponent<CameraHalo>().Apply();
    }

    /// <summary>Every renderer of the prop draws with the material; a grabbing one through the screen grab.</summary>
    static void SetMaterial(Node prop, string material, bool grab)
    {
        ObjectBase.loader.LoadAssetAsync<Material>(
            material,
            m =>
            {
                if (m is null || !prop.IsAlive())
                    return;
                BuildingMaterials.Prepare(m);
                foreach (var renderer in prop.GetComponentsInChildren<MeshRenderer>(true))
                {
                    renderer.SharedMaterial = m;
                    if (!grab)
                        continue;
                    var refract = renderer.Node.AddComponent<GrabObject>();
                    refract.afterAlpha = false;
                    refract.render = renderer;
                    if (renderer.Node.ActiveInHierarchy)
                    {
                        // Enabled before its fields were set: registers again now that it grabs after the opaque pass.
                        refract.Enabled = false;
                        refract.Enabled = true;
                    }
                }
            }
        );
    }

    static void AddShadow(MainScene scene, Node prop, OrderedDictionary<string, object?> row, float turn)
    {
        var building = BuildingConfig.IntList(row, "building");
        if (building.Length < 2)
            return;
        var shadow = prop.AddComponent<BuildingShadow>();
        shadow.typeID = building[0];
        shadow.grade = building[1];
        shadow.direction = ((int)MathF.Round(turn / 90) % 4 + 4) % 4;
        scene.AddBuildingShadow(
            string.Create(CultureInfo.InvariantCulture, $"prop_{BuildingConfig.Int(row, "id")}"),
            shadow
        );
    }

    static Vector2 Range(OrderedDictionary<string, object?> row, string column, float scale)
    {
        var v = BuildingConfig.IntList(row, column);
        return v.Length >= 2 ? new Vector2(v[0] * scale, v[1] * scale) : Vector2.Zero;
    }

    public static void AddMover(Node prop, string mover, OrderedDictionary<string, object?> row)
    {
        var d = BuildingConfig.IntList(row, "direction");
        var direction =
            d.Length >= 3 ? new Vector3(Hundredths(d[0]), Hundredths(d[1]), Hundredths(d[2])) : Vector3.Zero;
        switch (mover)
        {
            case "pingpong" or "loop":
                var loop = prop.AddComponent<LoopMove>();
                loop._direction = direction == Vector3.Zero ? Vector3.UnitX : Vector3.Normalize(direction);
                loop._distance = BuildingConfig.Int(row, "distance");
                loop._speed = Hundredths(BuildingConfig.Int(row, "speed"));
                loop.pingPong = mover == "pingpong";
                break;
            case "random":
                var wander = prop.AddComponent<RandomMove>();
                // Its own draws: the scenery must not shift the chances that the villagers and the game draw.
                wander.random = new Random(BuildingConfig.Int(row, "id"));
                wander._moveDir = direction;
                wander._distanceRange = Range(row, "distanceRange", 1);
                wander._speedScaleRange = Range(row, "speedRange", 0.01f);
                wander._waitTimeRange = Range(row, "waitRange", 1);
                break;
            case "":
                break;
            default:
                Log.Error(string.Create(CultureInfo.InvariantCulture, $"town: prop mover \"{mover}\" is unknown"));
                break;
        }
    }

    public void Release()
    {
        foreach (var prop in _props)
            if (prop.IsAlive())
                Node.Destroy(prop);
        _props.Clear();
    }
}
