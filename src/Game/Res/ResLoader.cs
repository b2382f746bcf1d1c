using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;

namespace Dustwell.Game.Res;

/// <summary>Opens the asset packages and loads, spawns and pools the assets in them by project path.</summary>
public sealed class ResLoader : Component
{
    /// <summary>The set-up routine that the start-up waits for.</summary>
    public IEnumerator<object?> Init()
    {
        // Pending(res): manifest, shader package and asset list; until then there is nothing to open.
        yield break;
    }

    /// <summary>A loaded shader of that name, else the engine's look-up by name.</summary>
    public Shader? FindShader(string name) => Shader.Find(name); // Pending(res): shaders of the shader package first

    /// <summary>
    /// Spawns an instance of a template asynchronously; the callback answers whether the caller still wants it.
    /// </summary>
    public void SpawnObjectAsync(string path, Func<Node?, bool> onLoaded, bool cache = false)
    {
        // Pending(res): template packages; until then no template can be found and the callback gets none.
        onLoaded(null);
    }

    /// <summary>Gives an instance back to the pool.</summary>
    public void DespawnObject(Node? instance) => Node.Destroy(instance); // Pending(res): the instance pool
}
