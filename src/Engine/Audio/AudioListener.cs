using Dustwell.Engine.Core;

namespace Dustwell.Engine.Audio;

/// <summary>
/// The ear of the world on a node, usually the main camera: while it is enabled it carries the listener of the host's
/// audio system with its node once a frame, after the late update, so 3D sounds pan and fade from where the camera
/// stands. A system that moves the listener by its own means switches it off.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>The audio the host plays through; listeners do nothing while there is none.</summary>
    public static AudioSystem? hostAudio { get; set; }

    protected override void OnEnable() => Follow();

    protected override void OnLateUpdate() => Follow();

    void Follow()
    {
        if (hostAudio is not { IsDisposed: false } audio)
            return;
        var node = Node;
        audio.Listener = new Attributes3D(node.Position, node.Forward, node.Up);
    }
}
