/*
 * Checks how effects such as UIGray and UIStylizeCard make an element draw with a copy of its
 * material. Copies sit in the static UIMaterialEffect.cacheMat, keyed by source material and
 * effect type, and an entry lasts until its last holder lets go. The tests switch effects on and
 * off or change the material, then read MaterialForRendering and the cache. Some expect the whole
 * cache to be empty or of an exact size, so a test must disable its effects before it ends.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.UI.Widgets;

namespace Dustwell.Game.Tests.UI.Widgets;

[Collection("Widgets")]
public sealed class MaterialEffectTests
{
    static Image Picture(WidgetWorld w, string name, Material? material = null)
    {
        var image = w.Box(name, 100, 100, 64, 64).AddComponent<Image>();
        // With null the element has no material of its own and draws with the shared interface
        // one.
        image.Material = material;
        return image;
    }

    static Material Source(string name) => new(Shader.Find("UI/Default") ?? UIMaterials.Default.Shader, name);

    [Fact]
    public void Elements_of_one_material_share_one_grey_copy_until_the_last_lets_it_go()
    {
        using var w = new WidgetWorld();
        var source = Source("icons");
        var a = Picture(w, "a", source);
        var b = Picture(w, "b", source);
        var greyA = a.Node.AddComponent<UIGray>();
        var greyB = b.Node.AddComponent<UIGray>();
        var drawnA = a.MaterialForRendering;
        var drawnB = b.MaterialForRendering;
        Assert.Same(drawnA, drawnB);
        Assert.NotSame(source, drawnA);
        Assert.Equal(UIGray.kShader, drawnA.Shader.Name);
        Assert.Equal("UIGray#" + source.InstanceId, drawnA.Name);
        var key = new UIMaterialEffect.EffectKey(source, typeof(UIGray));
        // Both enabled effects hold the copy, so the count is 2; it is 1 once greyA is disabled,
        // and with greyB gone too the entry is removed.
        Assert.Equal(2, UIMaterialEffect.cacheMat[key].referenceCount);

        // Off and on again while the other holds it: the same copy.
        greyA.isGray = false;
        Assert.Same(source, a.MaterialForRendering);
        greyA.isGray = true;
        Assert.Same(drawnB, a.MaterialForRendering);

        greyA.Enabled = false;
        Assert.Same(source, a.MaterialForRendering);
        Assert.Equal(1, UIMaterialEffect.cacheMat[key].referenceCount);
        greyB.Enabled = false;
        Assert.False(UIMaterialEffect.cacheMat.ContainsKey(key));
        // Every holder let go: the next one makes a new copy.
        greyB.Enabled = true;
        Assert.NotSame(drawnA, b.MaterialForRendering);
        greyB.Enabled = false;
    }

    [Fact]
    public void A_new_material_on_the_element_takes_its_own_copy_and_gives_the_old_one_back()
    {
        using var w = new WidgetWorld();
        var first = Source("first");
        var second = Source("second");
        var image = Picture(w, "card", first);
        var effect = image.Node.AddComponent<UIStylizeCard>();
        var drawn = image.MaterialForRendering;
        Assert.Equal(UIStylizeCard.kShader, drawn.Shader.Name);
        // The effect stays enabled, so it has to change its hold by itself: nobody else uses the
        // first material's copy, and its entry must go.
        image.Material = second;
        var now = image.MaterialForRendering;
        Assert.NotSame(drawn, now);
        Assert.False(UIMaterialEffect.cacheMat.ContainsKey(new(first, typeof(UIStylizeCard))));
        Assert.True(UIMaterialEffect.cacheMat.ContainsKey(new(second, typeof(UIStylizeCard))));
        // The copy carries the source's values.
        second.SetFloat("_Bands", 3);
        image.SetMaterialDirty();
        Assert.Equal(3, image.MaterialForRendering.GetFloat("_Bands"));
        effect.Enabled = false;
        Assert.Empty(UIMaterialEffect.cacheMat);
    }

    [Fact]
    public void Grey_and_stylised_copies_of_materials_whose_numbers_differ_by_99_stay_apart()
    {
        using var w = new WidgetWorld();
        var a = Source("a");
        // Numbers are handed out one after another: make the material that is 99 after the first.
        Material b;
        // If a has number 7, b gets 106, and the sums 7 + 100 and 106 + 1 are both 107.
        do b = Source("b");
        while (b.InstanceId < a.InstanceId + 99);
        // The loop stops at 99 or more above, so this check catches a skipped number, with which
        // the test would prove nothing.
        Assert.Equal(a.InstanceId + 99, b.InstanceId);
        var stylised = Picture(w, "stylised", a);
        var grey = Picture(w, "grey", b);
        stylised.Node.AddComponent<UIStylizeCard>();
        grey.Node.AddComponent<UIGray>();
        // Keyed by number plus 100 and number plus 1, these two would be one copy.
        var s = stylised.MaterialForRendering;
        var g = grey.MaterialForRendering;
        Assert.NotSame(s, g);
        Assert.Equal(UIStylizeCard.kShader, s.Shader.Name);
        Assert.Equal(UIGray.kShader, g.Shader.Name);
        Assert.Equal(2, UIMaterialEffect.cacheMat.Count);
        stylised.Node.GetComponent<UIStylizeCard>()!.Enabled = false;
        grey.Node.GetComponent<UIGray>()!.Enabled = false;
    }

    [Fact]
    public void Texts_and_the_shared_interface_material_go_grey_too()
    {
        using var w = new WidgetWorld();
        var label = w.Box("label", 300, 300, 200, 40).AddComponent<Text>();
        label.Node.AddComponent<UIGray>();
        Assert.Equal(UIGray.kShader, label.MaterialForRendering.Shader.Name);
        var image = Picture(w, "plain");
        image.Node.AddComponent<UIGray>();
        // Neither element has a material of its own, so both effects have the same source and
        // type, and a text and an image end up holding one entry.
        Assert.Same(label.MaterialForRendering, image.MaterialForRendering);
        label.Node.GetComponent<UIGray>()!.Enabled = false;
        image.Node.GetComponent<UIGray>()!.Enabled = false;
        Assert.Empty(UIMaterialEffect.cacheMat);
    }
}
