/*
 * Checks which renderers become planar shadow casters and when they enter or leave the shared
 * caster list. BindShadow collects the opaque renderers under a node into its ShadowObject and
 * registers them, UnBindShadow withdraws them, and switching the node off or on does the same
 * without a new bind. The last test adds a SceneShadowObject, which pairs its casters with a blob
 * node shown when the quality is too low for planar shadows.
 */
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Rendering;
using Dustwell.Game.Scene.Shadow;

namespace Dustwell.Game.Tests.Scene.Shadow;

/// <summary>Which renderers of a node cast, and how binding, unbinding and switching the node register them.</summary>
[Collection("App")]
public sealed class ShadowObjectTests : IDisposable
{
    readonly ShadowTestWorld _s = new();

    public void Dispose() => _s.Dispose();

    List<MeshRenderer> Casters => _s.Shadows.renderList;

    [Fact]
    public void OnlyOpaqueRenderersOfTheNodeAndItsActiveDescendantsCast()
    {
        var root = new Node("house");
        var wall = ShadowTestWorld.Box("wall", 2000, root);
        // Render queue 2449 is the highest that still casts; the glass at 2450 is the first that
        // does not.
        var cutout = ShadowTestWorld.Box("fence", 2449, root);
        ShadowTestWorld.Box("glass", 2450, root);
        ShadowTestWorld.Box("smoke", 3000, root);
        var off = new Node("off", root);
        off.SetActive(false);
        ShadowTestWorld.Box("hidden", 2000, off);
        var sparks = ShadowTestWorld.Box("sparks", 2000, root);
        // Its queue of 2000 would pass, so the particle system on the node is what keeps this one
        // out.
        sparks.Node.AddComponent<ParticleSystem>();

        ShadowObject.BindShadow(root);
        Assert.Equal([wall, cutout], root.GetComponent<ShadowObject>()!.shadowRenders);
        Assert.Equal([wall, cutout], Casters);
    }

    [Fact]
    public void ANodeOfTransparentsOrParticlesOnlyRegistersNothingAndNoNodeDoesNothing()
    {
        var glass = ShadowTestWorld.Box("glass", 2450);
        ShadowObject.BindShadow(glass.Node);
        var sparks = ShadowTestWorld.Box("sparks");
        sparks.Node.AddComponent<ParticleSystem>();
        ShadowObject.BindShadow(sparks.Node);
        ShadowObject.BindShadow(null);
        ShadowObject.UnBindShadow(null);
        Assert.Empty(Casters);
    }

    [Fact]
    public void BindingAgainCollectsAnewAndUnbindingKeepsTheComponent()
    {
        var root = new Node("cart");
        var body = ShadowTestWorld.Box("body", 2000, root);
        ShadowObject.BindShadow(root);
        // A renderer added after the bind is not picked up by itself; only the second BindShadow
        // finds the wheel.
        var wheel = ShadowTestWorld.Box("wheel", 2000, root);
        Assert.Equal([body], Casters);

        ShadowObject.BindShadow(root);
        // Binding again reuses the component already on the node, so repeated binds do not pile
        // up.
        Assert.Single(root.GetComponents<ShadowObject>());
        Assert.Equal([body, wheel], Casters);

        ShadowObject.UnBindShadow(root);
        Assert.Empty(Casters);
        Assert.NotNull(root.GetComponent<ShadowObject>());
    }

    [Fact]
    public void SwitchingTheNodeOffWithdrawsItsCastersAndOnRegistersThemAgain()
    {
        var body = ShadowTestWorld.Box("body");
        ShadowObject.BindShadow(body.Node);
        body.Node.SetActive(false);
        Assert.Empty(Casters);
        body.Node.SetActive(true);
        Assert.Equal([body], Casters);
    }

    [Fact]
    public void SceneDressingShowsItsBlobShadowExactlyWhilePlanarShadowsCannotRun()
    {
        ShadowTestWorld.Quality(3);
        _s.Shadows.SetActive(true);
        var rock = new Node("rock");
        // The node stays off while it is put together, so the blob is assigned and the box is in
        // place when switching on registers them.
        rock.SetActive(false);
        var body = ShadowTestWorld.Box("body", 2000, rock);
        var blob = new Node("blob");
        var dressing = rock.AddComponent<SceneShadowObject>();
        dressing.lowShadowObject = blob;
        rock.SetActive(true);
        Assert.Equal([body], Casters);
        Assert.Contains(blob, _s.Shadows.sceneLowShadows);
        Assert.False(blob.ActiveSelf);

        // No frame is run here: the blob must appear as soon as the quality changes.
        ShadowTestWorld.Quality(2);
        Assert.True(blob.ActiveSelf);

        // Switching the rock off takes both its caster and its blob off the lists.
        rock.SetActive(false);
        Assert.DoesNotContain(blob, _s.Shadows.sceneLowShadows);
        Assert.Empty(Casters);
    }
}
