using Dustwell.Engine.Core;

namespace Dustwell.Engine.Models;

/// <summary>
/// Sits on the root of a built model and finds its attachment points and bones by name. Lookups go by path from this
/// node each time, so a clone of the model answers with its own nodes.
/// </summary>
public sealed class Model : Component
{
    ModelAsset? _asset;
    Dictionary<string, string> _links = new(StringComparer.Ordinal);
    Dictionary<string, string> _bones = new(StringComparer.Ordinal);

    /// <summary>The compiled model this node tree was built from.</summary>
    public ModelAsset? Asset
    {
        get => _asset;
        set
        {
            _asset = value;
            _links = new(StringComparer.Ordinal);
            _bones = new(StringComparer.Ordinal);
            if (value is null)
                return;
            for (int i = 0; i < value.Nodes.Count; i++)
            {
                var n = value.Nodes[i];
                if (n.Is(ModelNodeFlags.Link))
                    _links[n.Name] = value.PathOf(i);
                if (n.Is(ModelNodeFlags.Bone))
                    _bones[n.Name] = value.PathOf(i);
            }
        }
    }

    public IEnumerable<string> LinkNames => _links.Keys;

    public IEnumerable<string> BoneNames => _bones.Keys;

    /// <summary>The attachment point of that name ("hand_r", "door"), or null.</summary>
    public Node? Link(string name) => _links.TryGetValue(name, out var path) ? Node.Find(path) : null;

    /// <summary>The rig bone of that name ("head", "arm_l"), or null.</summary>
    public Node? Bone(string name) => _bones.TryGetValue(name, out var path) ? Node.Find(path) : null;

    /// <summary>The path of a bone below the model's root, as clips address it, or null.</summary>
    public string? BonePath(string name) => _bones.GetValueOrDefault(name);
}
