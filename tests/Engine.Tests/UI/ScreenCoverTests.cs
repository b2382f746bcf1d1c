/*
 * Builds one scene per named case, a 1280x720 picture in a holder of the same size, and asks the
 * canvas whether it covers the screen. The case name picks what is changed in the scene, and the
 * flag beside it is the expected answer. Each run then fills a draw list and switches the picture
 * off, to see the answer follow.
 */
using System.Numerics;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;

namespace Dustwell.Engine.Tests.UI;

/// <summary>When the interface hides everything drawn before it: one opaque, unclipped picture over the whole screen.</summary>
[Collection("World")]
public sealed class ScreenCoverTests
{
    public static TheoryData<string, bool> Cases =>
        new()
        {
            { "opaque picture over the screen", true },
            { "translucent colour", false },
            { "faded group", false },
            { "picture with a transparent pixel", false },
            { "a pixel short of the screen", false },
            { "clipped by a rectangle mask", false },
            { "turned, its corners off the screen's", false },
            { "switched off", false },
        };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_screen_filling_picture_covers_only_when_nothing_of_it_shows_through(string shape, bool covers)
    {
        var w = new UIWorld();
        var parent = w.Box("holder", 640, 360, 1280, 720);
        var picture = new byte[2 * 2 * 4];
        Array.Fill(picture, (byte)255);
        // Byte 7 is the fourth byte, the alpha, of the second pixel.
        if (shape == "picture with a transparent pixel")
            picture[7] = 200;
        var img = w.ImageBox("cover", 640, 360, 1280, 720, parent);
        img.Sprite = new Sprite(new Texture(2, 2, picture, "bg"));
        // A name with no case here leaves the scene as it is, so a renamed row must be renamed
        // here too.
        switch (shape)
        {
            case "translucent colour":
                img.Color = new Color(1, 1, 1, 0.99f);
                break;
            case "faded group":
                parent.AddComponent<CanvasGroup>().Alpha = 0.5f;
                break;
            case "a pixel short of the screen":
                img.Node.Rect().SizeDelta = new Vector2(1279, 720);
                break;
            // The mask is as large as the screen and cuts nothing off, yet being clipped is enough
            // for a no.
            case "clipped by a rectangle mask":
                parent.AddComponent<RectMask>();
                break;
            // At this size the picture still hides the screen, whose corners lie about 734 from
            // the centre, but the turn alone makes the answer no.
            case "turned, its corners off the screen's":
                img.Node.Rect().SizeDelta = new Vector2(3000, 3000);
                img.Node.EulerAngles = new Vector3(0, 0, 10);
                break;
            case "switched off":
                img.Enabled = false;
                break;
        }
        Assert.Equal(covers, w.Canvas.CoversScreen(1280, 720));

        // The list handed over after the question is this frame's, and a change shows in the next one.
        var list = new DrawList();
        w.Canvas.Fill(list, 1280, 720);
        // The holder draws nothing itself, so without the picture the list is empty.
        Assert.Equal(shape != "switched off", list.IndexCount > 0);
        img.Enabled = false;
        Assert.False(w.Canvas.CoversScreen(1280, 720));
    }
}
