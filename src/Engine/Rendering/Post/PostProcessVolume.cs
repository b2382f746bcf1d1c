using System.Runtime.CompilerServices;
using Dustwell.Engine.Core;

namespace Dustwell.Engine.Rendering.Post;

/// <summary>
/// Carries a profile into the world. A global volume reaches every layer whose volume mask holds the volume's node
/// layer, with its <see cref="weight"/>; volumes blend in ascending <see cref="priority"/>, so a higher one wins.
/// </summary>
public sealed class PostProcessVolume : Component
{
    static readonly ConditionalWeakTable<World, List<PostProcessVolume>> s_live = new();

    public bool isGlobal { get; set; } = true;

    /// <summary>How much of the profile applies, 0..1.</summary>
    public float weight { get; set; } = 1f;

    public float priority { get; set; }

    public PostProcessProfile? profile { get; set; }

    /// <summary>Live volumes of a world, in the order they went live.</summary>
    public static IReadOnlyList<PostProcessVolume> LiveIn(World world) => s_live.GetValue(world, _ => []);

    protected override void OnEnable() => s_live.GetValue(Node.World, _ => []).Add(this);

    protected override void OnDisable()
    {
        if (s_live.TryGetValue(Node.World, out var list))
            list.Remove(this);
    }
}
