/*
 * Builds three identical hidden cards through Parked and compares making the quad ahead with
 * making it on activation. The warm card is shown first, the ahead card is then shown while
 * allocations are counted, and the started card gets its quad only once shown. The last two must
 * end with equal children and materials.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Tests.Core;

namespace Dustwell.Engine.Tests.Rendering;

/// <summary>A textured card makes its quad once: as it starts, or ahead for a card parked hidden.</summary>
[Collection("World")]
public sealed class TexturedCardTests
{
    /// <summary>
    /// The root is hidden before any frame runs, so the card has not started when it is returned.
    /// </summary>
    static (Node Effect, TexturedCard Card) Parked()
    {
        var effect = new Node("effect");
        var glow = new Node("glow", effect);
        var card = glow.AddComponent<TexturedCard>();
        card.Size = new Vector2(0.3f, 0.4f);
        card.Color = new Color(1, 0.5f, 0.25f, 0.75f);
        effect.SetActive(false);
        return (effect, card);
    }

    [Fact]
    public void A_card_whose_quad_was_made_ahead_shows_without_allocating_and_draws_as_one_made_as_it_starts()
    {
        var w = new TestWorld();
        var texture = new Texture(4, 4);
        var (started, startedCard) = Parked();
        var (warm, warmCard) = Parked();
        var (ahead, aheadCard) = Parked();
        w.Frames(2);
        warmCard.MakeQuad();
        aheadCard.MakeQuad();
        // The second call must add nothing, as ChildCount is asserted to be 1 below.
        aheadCard.MakeQuad();
        // Set after the quad exists, so the texture has to reach a material already made.
        aheadCard.Texture = texture;
        // A first card shown grows the world's own lists.
        warm.SetActive(true);
        w.Frames(3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        ahead.SetActive(true);
        w.Frames(3);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        startedCard.Texture = texture;
        started.SetActive(true);
        w.Frames(3);
        foreach (var c in new[] { aheadCard, startedCard })
        {
            Assert.Equal(1, c.Node.ChildCount);
            var quad = c.Node.GetChild(0);
            Assert.Equal(new Vector3(0.3f, 0.4f, 1), quad.LocalScale);
            var material = quad.GetComponent<MeshRenderer>()!.SharedMaterial!;
            Assert.Same(texture, material.MainTexture);
            Assert.Equal(new Color(1, 0.5f, 0.25f, 0.75f), material.Color);
            Assert.Equal(3100, material.RenderQueue);
        }
    }
}
