using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;

namespace Dustwell.Engine.Models;

/// <summary>
/// Puts a figure into a template: the model of <see cref="Model"/> is built under the node, and the animator of
/// <see cref="Controller"/> (a controller with its clips, as JSON) goes on the model's root, so that the clips' paths
/// are the rig's bone paths. The figure is there as soon as the template instance is, for whoever spawned it. The
/// application tells the component where models and controllers come from.
/// </summary>
public sealed class FigureModel : Component
{
    string _model = "";
    string _controller = "";
    Node? _figure;

    /// <summary>Asset path of the figure's model ("Assets/Res/Models/Scene/201001.model").</summary>
    public string Model
    {
        get => _model;
        set
        {
            _model = value;
            Build();
        }
    }

    /// <summary>Asset path of the controller, a JSON text asset; empty for a figure that does not move.</summary>
    public string Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Build();
        }
    }

    public Node? figure => _figure.IsAlive() ? _figure : null;

    /// <summary>The model of an asset path, or none; set by the application.</summary>
    public static Func<string, ModelAsset?>? models { get; set; }

    /// <summary>The text of an asset path, or none; set by the application.</summary>
    public static Func<string, string?>? texts { get; set; }

    protected override void OnCreate() => Build();

    /// <summary>Builds what it can once it is on a node; templates may set the members before or after that.</summary>
    void Build()
    {
        if (NodeOrNull is null)
            return;
        if (figure is null && _model.Length > 0)
        {
            var asset =
                models?.Invoke(_model)
                ?? throw new InvalidOperationException($"figure model \"{_model}\" cannot be loaded");
            _figure = ModelBuilder.Instantiate(asset, parent: Node);
        }
        if (figure is { } root && _controller.Length > 0 && root.GetComponent<Animator>() is null)
        {
            var json =
                texts?.Invoke(_controller)
                ?? throw new InvalidOperationException($"figure controller \"{_controller}\" cannot be loaded");
            AnimatorController controller;
            try
            {
                controller = AnimatorController.FromJson(json);
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or FormatException)
            {
                // A damaged controller leaves the figure built but standing still.
                Log.Error($"figure controller \"{_controller}\" cannot be read: {e.Message}");
                return;
            }
            root.AddComponent<Animator>().Controller = controller;
        }
    }
}
