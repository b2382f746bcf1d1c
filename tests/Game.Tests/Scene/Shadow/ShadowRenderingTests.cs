/*
 * Checks the planar shadow renderer's bookkeeping: its caster list, the frame counter that decides
 * when the command buffer is rebuilt, and the choice between planar shadows and blob discs by
 * quality. Adding or removing a caster moves the counter close to its limit, and running frames
 * carries it over, which rebuilds the buffer attached to the camera. Quality and SetActive
 * together decide whether that buffer exists. Later tests follow a real character through quality
 * changes and check the shared shadow material.
 */
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.Shadow;
using Dustwell.Game.Tests.Scene.Support;

namespace Dustwell.Game.Tests.Scene.Shadow;

/// <summary>Planar shadows: the casters, the command buffer's rebuilds, quality and the scene's blob shadows.</summary>
[Collection("App")]
public sealed class ShadowRenderingTests : IDisposable
{
    readonly ShadowTestWorld _s = new();

    public void Dispose() => _s.Dispose();

    KXShadowRendering Shadows => _s.Shadows;

    IReadOnlyList<CommandBuffer> Attached => _s.Camera.GetCommandBuffers(CameraEvent.AfterTransparent);

    [Fact]
    public void ACasterRegisteredTwiceIsListedOnceAndRemovingAStrangerSchedulesNothing()
    {
        var a = ShadowTestWorld.Box("a");
        // A value the code would not leave by chance, so the jump to 19 shows that a change asked
        // for an early rebuild.
        Shadows.curFrame = 5;
        Shadows.AddShadowObject(a);
        Assert.Equal(19, Shadows.curFrame);
        Shadows.curFrame = 5;
        Shadows.AddShadowObject(a);
        // Still 5, so the repeated add neither lists the caster again nor asks for a rebuild.
        Assert.Equal(5, Shadows.curFrame);
        Assert.Single(Shadows.renderList);
        Shadows.RemoveShadowObject(ShadowTestWorld.Box("stranger"));
        Assert.Equal(5, Shadows.curFrame);
        Shadows.RemoveShadowObject(a);
        Assert.Empty(Shadows.renderList);
        Assert.Equal(19, Shadows.curFrame);
    }

    [Fact]
    public void TheBufferIsRebuiltOnTheSecondFrameAfterAChangeAndThenEvery21Frames()
    {
        ShadowTestWorld.Quality(3);
        Shadows.SetActive(true);
        Assert.Null(Shadows.cmb);
        // The counter stands at 19 after activation: this frame takes it to 20, and the next
        // reaches 21, where the buffer is built and the count returns to 0.
        _s.Frames(1);
        Assert.Null(Shadows.cmb);
        _s.Frames(1);
        Assert.NotNull(Shadows.cmb);
        Assert.Equal(ShadowRendering.kCommandBufferName, Shadows.cmb!.Name);
        Assert.Same(Shadows.cmb, Assert.Single(Attached));
        Assert.Equal(0, Shadows.curFrame);
        // Twenty frames stop one short of the limit; the frame after them starts the next cycle.
        _s.Frames(20);
        Assert.Equal(20, Shadows.curFrame);
        _s.Frames(1);
        Assert.Equal(0, Shadows.curFrame);
        // A rebuild replaces the attached buffer. Without that, the camera would collect one more
        // with each cycle.
        Assert.Single(Attached);
    }

    [Fact]
    public void AnInvisibleOrDestroyedCasterIsNotRecordedButStaysListed()
    {
        ShadowTestWorld.Quality(3);
        Shadows.SetActive(true);
        var gone = ShadowTestWorld.Box("gone");
        Shadows.AddShadowObject(ShadowTestWorld.Box("unseen"));
        Shadows.AddShadowObject(gone);
        Node.Destroy(gone.Node);
        _s.Frames(3);
        // Nothing is recorded for either caster, yet both remain in the list, so recording skips
        // them without removing them.
        Assert.Equal(0, Shadows.cmb!.Count);
        Assert.Equal(2, Shadows.renderList.Count);
    }

    public static TheoryData<int, bool, bool> Levels =>
        new()
        {
            // level, planar shadows run, blob shadows of the scene dressing shown
            { 1, false, true },
            { 2, false, true },
            { 3, true, false },
        };

    [Theory]
    [MemberData(nameof(Levels))]
    public void OnlyLevelThreeRunsPlanarShadowsAndTheSceneBlobShadowsStandInBelowIt(int level, bool runs, bool blobs)
    {
        var blob = new Node("blob");
        Shadows.AddLowShadow(blob);
        // Adding the same blob twice must leave one entry.
        Shadows.AddLowShadow(blob);
        Assert.Single(Shadows.sceneLowShadows);
        ShadowTestWorld.Quality(level);
        Shadows.SetActive(true);
        _s.Frames(3);
        Assert.Equal(runs, Shadows.canExecute);
        Assert.Equal(runs, Shadows.cmb is not null);
        Assert.Equal(runs ? 1 : 0, Attached.Count);
        Assert.Equal(blobs, blob.ActiveSelf);
    }

    [Fact]
    public void DroppingQualityDetachesTheBufferAndLeavingTheSceneKeepsItOff()
    {
        ShadowTestWorld.Quality(3);
        Shadows.SetActive(true);
        _s.Frames(3);
        Assert.Single(Attached);
        ShadowTestWorld.Quality(2);
        // Dropping the quality detaches the buffer at once, with no frame in between.
        Assert.Null(Shadows.cmb);
        Assert.Empty(Attached);
        ShadowTestWorld.Quality(3);
        _s.Frames(3);
        Assert.Single(Attached);
        Shadows.SetActive(false);
        Assert.Empty(Attached);
        // More than a full cycle of 21 frames, so a periodic rebuild that ignored the inactive
        // state would show here.
        _s.Frames(25);
        Assert.Empty(Attached);
    }

    [Fact]
    public void DestroyedBlobShadowsAreSkippedWhenTheyAreSwitched()
    {
        var kept = new Node("kept");
        var gone = new Node("gone");
        Shadows.AddLowShadow(kept);
        Shadows.AddLowShadow(gone);
        // Leaves a dead node in the list, so the quality switch below has to pass over it and
        // still reach the other.
        Node.DestroyImmediate(gone);
        ShadowTestWorld.Quality(3);
        Shadows.SetActive(true);
        Assert.False(kept.ActiveSelf);
        Shadows.RemoveLowShadow(kept);
        ShadowTestWorld.Quality(1);
        // Level 1 would show a listed blob. This one was removed while hidden, so it is no longer
        // switched and stays hidden.
        Assert.False(kept.ActiveSelf);
    }

    [Fact]
    public void AQualityChangeMovesEveryCharacterOfTheSceneBetweenPlanarShadowAndDisc()
    {
        Figures.RegisterAll(_s.W.Loader);
        _s.W.Loader.Register(Character.kShadowPath, () => new Node("char_shadow"));
        var scene = new TracingScene(_s.W, SceneType.Main, "s1001");
        // Makes the scene current before the quality changes, so that a change can reach its
        // characters.
        _s.W.Scenes.curScene = scene;
        ShadowTestWorld.Quality(3);
        scene.SetPlanarShadow(true);
        var hero = scene.AddChar<Character>(Figures.kHero, Vector3.Zero, doLoad: true);
        // The character loads over several steps, and its casters can only be collected once its
        // root is showing.
        _s.W.RunUntil(() => hero.rootObject.ActiveSelf);
        Assert.True(hero.isUsePlanarShadow);
        Assert.NotEmpty(hero.rootObject.GetComponent<ShadowObject>()!.shadowRenders);
        Assert.NotEmpty(Shadows.renderList);
        Assert.Null(hero.shadowObj);

        ShadowTestWorld.Quality(1);
        // The disc comes through the loader, so it may appear some steps after the quality has
        // dropped.
        _s.W.RunUntil(() => hero.shadowObj is not null);
        Assert.False(hero.isUsePlanarShadow);

        ShadowTestWorld.Quality(3);
        _s.Frames(2);
        Assert.True(hero.isUsePlanarShadow);
        // Going back to level 3 must also take the disc away, or the character would have two
        // shadows.
        Assert.Null(hero.shadowObj);
        Assert.NotEmpty(Shadows.renderList);
    }

    [Fact]
    public void TheSharedMaterialTakesTheLookInLinearLightOnTheShadowShader()
    {
        var mat = ShadowRendering.shadowMat!;
        Assert.Equal(ShadowRendering.kShaderName, mat.Shader.Name);
        Assert.Equal(3000, mat.RenderQueue);
        ShadowRendering.SetUpShadowProperty(new Engine.Graphics.Color(0.5f, 0.25f, 0, 0.4f), new Vector4(1, 2, 3, 4));
        var c = mat.Properties.GetColor(ShadowRendering.kShadowColor);
        // Colour channels go from sRGB to linear: ((0.5 + 0.055) / 1.055) ^ 2.4 is about 0.214,
        // and 0.25 gives about 0.0508. Alpha is a coverage and passes unchanged.
        Assert.Equal(0.214f, c.R, 3);
        Assert.Equal(0.0508f, c.G, 3);
        Assert.Equal(0, c.B);
        Assert.Equal(0.4f, c.A);
        Assert.Equal(new Vector4(1, 2, 3, 4), mat.Properties.GetVector(ShadowRendering.kLightDir));
        // Setting the look changes the existing material, so whatever already refers to it sees
        // the new values.
        Assert.Same(mat, ShadowRendering.shadowMat);
    }
}
