/*
 * Drives SpriteRequest against a fake loader that answers only when a test says so, which lets
 * answers come late, out of order or empty. Load records each request with its callback in _asked,
 * and Arrive completes one by its index. The tests count the recorded requests to see whether a
 * picture was asked for again, and compare sprites by reference to see which one landed.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Tests.UI.Widgets;

namespace Dustwell.Game.Tests.Hero;

/// <summary>The latest picture asked for wins, and a picture already shown is not asked for again.</summary>
[Collection("Widgets")]
public sealed class SpriteRequestTests : IDisposable
{
    readonly WidgetWorld _w = new();
    readonly Image _image;
    /// <summary>
    /// Entries are never removed, so an index is the position in which the request was made,
    /// answered or not.
    /// </summary>
    readonly List<(string Path, Action<Sprite?> Done)> _asked = [];
    /// <summary>
    /// One sprite per path, so a repeated answer hands over the same object and Assert.Same can
    /// tell pictures apart.
    /// </summary>
    readonly Dictionary<string, Sprite> _sprites = [];

    public SpriteRequestTests() => _image = UINode.Create("icon", _w.Root).AddComponent<Image>();

    public void Dispose() => _w.Dispose();

    void Load(string path, Action<Sprite?> done) => _asked.Add((path, done));

    void Arrive(int request)
    {
        var (path, done) = _asked[request];
        if (!_sprites.TryGetValue(path, out var sprite))
            _sprites[path] = sprite = new Sprite(new Texture(2, 2, new byte[16], path), new RectF(0, 0, 2, 2));
        done(sprite);
    }

    [Fact]
    public void TheShownPictureIsNotAskedForAgainAndItsElementShowsAtOnce()
    {
        SpriteRequest.Load(Load, _image, "a.png", hideUntilLoaded: true);
        Assert.False(_image.Node.ActiveSelf);
        Arrive(0);
        Assert.True(_image.Node.ActiveSelf);

        // Hidden by hand, so that only the second Load can show it again; it does so without a new
        // request.
        _image.Node.SetActive(false);
        SpriteRequest.Load(Load, _image, "a.png", hideUntilLoaded: true);
        Assert.Single(_asked);
        Assert.True(_image.Node.ActiveSelf);
        Assert.Same(_sprites["a.png"], _image.Sprite);
    }

    [Fact]
    public void AnotherPictureAPendingOneACancelOrAPictureSetFromOutsideIsAskedForAgain()
    {
        SpriteRequest.Load(Load, _image, "a.png", false);
        Arrive(0);
        SpriteRequest.Load(Load, _image, "b.png", false);
        Assert.Equal(2, _asked.Count);
        // "a" again while "b" is on its way: asked for, and the late "b" lands nowhere.
        SpriteRequest.Load(Load, _image, "a.png", false);
        Assert.Equal(3, _asked.Count);
        // The answers come in reverse: the newer "a" lands first, and the older "b" must not
        // replace it.
        Arrive(2);
        Arrive(1);
        Assert.Same(_sprites["a.png"], _image.Sprite);

        // Cancelling also forgets the picture already shown, so the same path is requested once
        // more.
        SpriteRequest.Cancel(_image);
        SpriteRequest.Load(Load, _image, "a.png", false);
        Assert.Equal(4, _asked.Count);
        Arrive(3);

        // The path last loaded is still "a.png", but the element no longer holds its sprite.
        _image.Sprite = null;
        SpriteRequest.Load(Load, _image, "a.png", false);
        Assert.Equal(5, _asked.Count);
    }

    [Fact]
    public void AnElementHiddenUntilItsPictureComesStaysHiddenWhenNoneComesOrNoneIsNamed()
    {
        SpriteRequest.Load(Load, _image, "missing.png", hideUntilLoaded: true);
        Assert.False(_image.Node.ActiveSelf);
        _asked[0].Done(null);
        Assert.False(_image.Node.ActiveSelf);

        SpriteRequest.Load(Load, _image, "a.png", hideUntilLoaded: true);
        Arrive(1);
        Assert.True(_image.Node.ActiveSelf);
        // A null path hides the element without asking the loader, so the count stays at two.
        SpriteRequest.Load(Load, _image, null, hideUntilLoaded: true);
        Assert.False(_image.Node.ActiveSelf);
        Assert.Equal(2, _asked.Count);
    }

    /// <summary>A row copied from its first cell, as a reward list grows, gets the pictures asked for it.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACopiedCellGetsItsOwnPicture(bool originalArrivedFirst)
    {
        var cell = _image.Node.Parent!;
        SpriteRequest.Load(Load, _image, "gold.png", hideUntilLoaded: true);
        if (originalArrivedFirst)
            Arrive(0);
        var copy = Node.Instantiate(_image.Node, cell).GetComponent<Image>()!;

        SpriteRequest.Load(Load, copy, "tools.png", hideUntilLoaded: true);
        // Request 1 belongs to the copy. When the original is still waiting, its answer comes last
        // and must reach the original alone, not the copy made while it was pending.
        Arrive(1);
        if (!originalArrivedFirst)
            Arrive(0);

        Assert.Same(_sprites["tools.png"], copy.Sprite);
        Assert.True(copy.Node.ActiveSelf);
        Assert.Same(_sprites["gold.png"], _image.Sprite);
        Assert.True(_image.Node.ActiveSelf);
    }
}
