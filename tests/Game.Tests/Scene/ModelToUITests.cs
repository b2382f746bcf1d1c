/*
 * Checks ModelToUI, which shows a character in a UI image by placing a camera rig in the world and
 * rendering it to a texture. NewModelTexture returns an id at once, while rig, texture and
 * callback follow in later frames; DestroyModelTexture may come at any point between. The tests
 * follow an id through that span: where its rig stands, what happens if the view or its image goes
 * first, and when the id may be handed out again. Putting the rig's path in the loader's Stalled
 * set holds requests open.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.UI;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.Scene.Support;

namespace Dustwell.Game.Tests.Scene;

/// <summary>Model views: ids, rig places, textures of their own, the callback after the panel is shown, early destroys.</summary>
[Collection("App")]
public sealed class ModelToUITests : IDisposable
{
    readonly SceneWorld _w = new();
    readonly ModelToUI _views = new();

    public ModelToUITests() => Figures.RegisterAll(_w.Loader);

    public void Dispose() => _w.Dispose();

    static RawImage Image() => UINode.Create("imgHero").AddComponent<RawImage>();

    [Fact]
    public void TheFirstIdsAreTwoThreeAndFourAndTheirRigsStandOnCornersOfACube()
    {
        var ids = new[]
        {
            _views.NewModelTexture(Image(), 200101, null),
            _views.NewModelTexture(Image(), 200101, null),
            _views.NewModelTexture(Image(), 200101, null),
        };
        // Numbering starts at 2; id 1 comes up only after the ids have wrapped round.
        Assert.Equal([2u, 3u, 4u], ids);
        _w.Frames(3);
        Assert.Equal(new Vector3(100, 105, 0), _views.GetRig(2)!.Position);
        Assert.Equal(new Vector3(100, 100, 5), _views.GetRig(3)!.Position);
        Assert.Equal(new Vector3(105, 105, 0), _views.GetRig(4)!.Position);
        Assert.Equal("Camera_ModelToUI", _views.GetRig(2)!.Name);
    }

    /// <summary>
    /// The places fit 5 * (id / 7) added on each axis to (100, 100, 0), plus a corner chosen by id
    /// % 7. For 1000 that is 142 groups, remainder 6: (810, 810, 710) plus (0, 5, 5). Id 13 has the
    /// same remainder and so the same corner, one group out.
    /// </summary>
    [Theory]
    [InlineData(7u, 105, 105, 5)]
    [InlineData(1000u, 810, 815, 715)]
    [InlineData(14u, 110, 110, 10)]
    [InlineData(13u, 105, 110, 10)]
    public void ARigStandsAtItsCornerOfItsGroupsCube(uint id, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), ModelToUI.GetCameraPos(id));

    [Fact]
    public void RigsStandAtLeastFiveApart()
    {
        // The range is written out and does not follow kMaxId, so a change of that limit has to be
        // made here as well.
        var places = Enumerable.Range(1, 1000).Select(i => ModelToUI.GetCameraPos((uint)i)).ToArray();
        float nearest = float.MaxValue;
        for (int i = 0; i < places.Length; i++)
        for (int j = i + 1; j < places.Length; j++)
            nearest = MathF.Min(nearest, Vector3.Distance(places[i], places[j]));
        // Coordinates are whole multiples of five, so the smallest distance can be compared
        // exactly. A result of 0 would mean two ids sharing one place.
        Assert.Equal(5f, nearest);
    }

    [Fact]
    public void EachRigShowsItsOwnTextureAndHoldsItsCharacter()
    {
        var a = Image();
        var b = Image();
        Character? got = null;
        uint first = _views.NewModelTexture(a, (int)Figures.kHero, c => got = c);
        uint second = _views.NewModelTexture(b, (int)Figures.kHero, null);
        _w.Frames(4);
        Assert.NotNull(a.Texture);
        Assert.NotSame(a.Texture, b.Texture);
        // The image and the rig's camera must hold the same texture object, or the panel would
        // show something other than what the camera renders.
        Assert.Same(a.Texture, _views.GetRig(first)!.Find("camera")!.GetComponent<Camera>()!.TargetTexture);
        Assert.Equal((128, 160), (a.Texture.Width, a.Texture.Height));
        Assert.Same(got, _views.GetCharacter(first));
        Assert.Same(_views.GetRig(first), got!.rootObject.Parent);
        Assert.Equal(Vector3.Zero, got.rootObject.LocalPosition);
        Assert.True(got.isValid);
        Assert.NotSame(_views.GetCharacter(first), _views.GetCharacter(second));
    }

    [Fact]
    public void TheCallbackComesInALaterFrameEvenWhenTheRigIsWaitingInThePool()
    {
        // A rig used before is parked, and the pool answers before the spawn call returns.
        uint used = _views.NewModelTexture(Image(), (int)Figures.kHero, null);
        _w.Frames(3);
        _views.DestroyModelTexture(used);
        // Makes sure a rig really is waiting in the pool; without one, the test would only repeat
        // the slower path of a first spawn.
        Assert.Equal(1, _w.Loader.ParkedOf(ModelToUI.kCameraPath));

        var image = Image();
        var order = new List<string>();
        // The entry records whether the image was active when the callback ran. Called from within
        // NewModelTexture, it would read model True and come before shown.
        _views.NewModelTexture(image, (int)Figures.kHero, _ => order.Add("model " + image.Node.ActiveSelf));
        // What the panel does right after asking: OnShow hides the image until the model is there.
        image.Node.SetActive(false);
        order.Add("shown");
        Assert.Equal(["shown"], order);
        _w.Frame();
        Assert.Equal(["shown", "model False"], order);
        Assert.Equal(0, _w.Loader.ParkedOf(ModelToUI.kCameraPath));
    }

    [Fact]
    public void AViewDestroyedBeforeItsRigArrivedDropsTheRigAndFreesItsId()
    {
        var image = Image();
        bool called = false;
        uint id = _views.NewModelTexture(image, (int)Figures.kHero, _ => called = true);
        _views.DestroyModelTexture(id);
        // The view is dropped from the count at once, though its rig is still on the way.
        Assert.Equal(0, _views.count);
        _w.Frames(3);
        Assert.False(called);
        Assert.Null(image.Texture);
        // The late rig goes to the pool instead of to the image, and the hero's model is not built
        // at all.
        Assert.Equal(1, _w.Loader.ParkedOf(ModelToUI.kCameraPath));
        Assert.Equal(0, _w.Loader.BuiltOf(Figures.HeroPath));
        // Destroying an id twice, or one that was not handed out, must pass without an exception.
        _views.DestroyModelTexture(id);
        _views.DestroyModelTexture(999);
    }

    [Fact]
    public void ARigForAVanishedImageGoesBackAndALaterViewOfTheSameIdIsNotDropped()
    {
        var gone = Image();
        uint id = _views.NewModelTexture(gone, (int)Figures.kHero, null);
        Node.DestroyImmediate(gone.Node);
        _w.Frames(3);
        Assert.Null(_views.GetRig(id));
        // Losing the image sends the rig back but does not end the view: the id stays taken until
        // DestroyModelTexture is called.
        Assert.Equal(1, _views.count);
        _views.DestroyModelTexture(id);

        // Wrap the ids round to the same one (the views between never get their rigs): its new rig must arrive.
        _w.Loader.Stalled.Add(ModelToUI.kCameraPath);
        // The first id was 2, so kMaxId - 1 further views take 3 up to kMaxId and then 1, which
        // makes 2 the next in turn.
        for (uint i = 0; i < ModelToUI.kMaxId - 1; i++)
            _views.NewModelTexture(Image(), (int)Figures.kHero, null);
        // Must come before the last request, which would otherwise stall like the others and leave
        // the view without a rig.
        _w.Loader.Stalled.Clear();
        var image = Image();
        uint again = _views.NewModelTexture(image, (int)Figures.kHero, null);
        Assert.Equal(id, again);
        _w.Frames(3);
        Assert.NotNull(_views.GetRig(again));
        Assert.NotNull(image.Texture);
    }

    [Fact]
    public void IdsWrapFromATousandToOneAndAreNotHandedOutWhileAllAreInUse()
    {
        // An id is taken from the moment of the request, so the views can fill the range without a
        // single rig arriving.
        _w.Loader.Stalled.Add(ModelToUI.kCameraPath);
        for (uint i = 2; i <= ModelToUI.kMaxId; i++)
            Assert.Equal(i, _views.NewModelTexture(Image(), 1, null));
        Assert.Equal(1u, _views.NewModelTexture(Image(), 1, null));
        // With the whole range in use the answer is 0, which is not a valid id, and an error is
        // logged.
        Assert.Equal(0u, _views.NewModelTexture(Image(), 1, null));
        Assert.Contains(_w.Errors, e => e.Contains("in use", StringComparison.Ordinal));
        _views.DestroyModelTexture(500);
        // The search passes over ids in use until it meets the only free one, wherever the
        // numbering had got to.
        Assert.Equal(500u, _views.NewModelTexture(Image(), 1, null));
    }
}
