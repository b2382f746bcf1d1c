using Dustwell.Engine.Core;

namespace Dustwell.Game.Scene;

/// <summary>The planar shadow renderer.</summary>
public sealed class KXShadowRendering : Component; // Pending(scene): planar shadows

/// <summary>Shader vectors of one renderer without a material of its own; the static renderer passes them per instance.</summary>
public sealed class SetMatProperties : Component // Pending(shadows): the render target and Refresh
{
    public string[] keys = ["_MainTex_ST", "_InstanceProp0"];

    public System.Numerics.Vector4[] values = [new(1, 1, 0, 0), default];
}
