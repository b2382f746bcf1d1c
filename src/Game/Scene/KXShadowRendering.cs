using Dustwell.Engine.Core;

namespace Dustwell.Game.Scene;

/// <summary>The planar shadow renderer.</summary>
public sealed class KXShadowRendering : Component; // Pending(scene): planar shadows
