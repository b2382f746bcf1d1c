using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;

namespace Dustwell.Game.Escort;

/// <summary>Pictures the escort's panels put into their images: the latest load of an image wins.</summary>
static class EscortSprites
{
    static readonly Dictionary<Node, string> s_latest = [];

    public static void Set(Action<string, Action<Sprite?>> load, Node? node, string path)
    {
        if (node?.GetComponent<Image>() is not { } image || path.Length == 0)
            return;
        s_latest[node] = path;
        load(
            path,
            sprite =>
            {
                if (!image.IsAlive() || !s_latest.TryGetValue(node, out var latest) || latest != path)
                    return;
                s_latest.Remove(node);
                if (sprite is not null)
                    image.Sprite = sprite;
            }
        );
    }
}
