/*
 * Checks how view components find what their properties name: a found member is kept while its
 * node lives, a missing required one throws, and a missing optional one reads as null. The dialog
 * and start panel tests assemble a small node tree by hand, add the view to its root and read
 * properties, while the last test reads the view on the tree UIRootBuilder makes. UIWorld supplies
 * the surroundings without running Init.
 */
using System.Reflection;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.Login;
using Dustwell.Game.UI;
using static Dustwell.Game.Tests.UI.TestTemplates;

namespace Dustwell.Game.Tests.UI;

/// <summary>The members the build writes from the view lists, as the logic meets them at run time.</summary>
[Collection("UI")]
public sealed class UIViewTests : IDisposable
{
    readonly UIWorld _w = new(initUI: false);

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The gaps matter: imageBg has no textContent child and btnLeft has no Button, the two
    /// failures the theory below expects.
    /// </summary>
    static (Node Root, Node Bg) Dialog()
    {
        var root = Ui("PnlConfirmDlg(Clone)");
        Img(Ui("negoBgBlack", root));
        var bg = Ui("imageBg", root);
        Txt(Ui("textTitle", bg));
        Ui("btnLeft", bg);
        return (root, bg);
    }

    [Fact]
    public void A_member_is_found_once_and_kept_and_found_again_once_its_node_is_gone()
    {
        var (root, bg) = Dialog();
        var view = root.AddComponent<PnlConfirmDlgView>();

        var title = view.textTitle;
        Assert.Same(bg.Find("textTitle")!.GetComponent<Text>(), title);
        Assert.Same(title, view.textTitle);
        Assert.Same(root.Find("negoBgBlack"), view.negoBgBlack);

        // Destroyed at once rather than later, so the replacement is the only textTitle when the
        // view looks again.
        Node.DestroyImmediate(title.Node);
        var again = Txt(Ui("textTitle", bg));
        Assert.Same(again, view.textTitle);
    }

    [Theory]
    [InlineData(nameof(PnlConfirmDlgView.textContent), "no node imageBg/textContent")]
    [InlineData(nameof(PnlConfirmDlgView.btnLeft), "imageBg/btnLeft has no Button")]
    public void A_required_member_that_is_missing_throws_naming_the_view_the_panel_and_the_path(
        string member,
        string says
    )
    {
        var view = Dialog().Root.AddComponent<PnlConfirmDlgView>();

        // Reflection wraps what a getter throws in TargetInvocationException, so the view's own
        // error is the inner one.
        var thrown = Assert.Throws<TargetInvocationException>(() =>
            typeof(PnlConfirmDlgView).GetProperty(member)!.GetValue(view)
        );
        var error = Assert.IsType<InvalidOperationException>(thrown.InnerException);
        Assert.Equal($"PnlConfirmDlgView on PnlConfirmDlg(Clone): {says}", error.Message);
    }

    [Fact]
    public void An_optional_member_is_none_while_missing_and_found_once_it_is_added()
    {
        var root = Ui("PnlStartBG(Clone)");
        var view = root.AddComponent<PnlStartView>();

        Assert.Null(view.textAppVer);
        // Arguments run innermost first, giving infoRoot/negoVersion/textAppVer; the null read
        // above must not have been remembered.
        var version = Txt(Ui("textAppVer", Ui("negoVersion", Ui("infoRoot", root))));
        Assert.Same(version, view.textAppVer);
    }

    [Fact]
    public void Every_member_of_the_interface_roots_list_is_on_the_root_the_client_builds()
    {
        var root = UIRootBuilder.Build();
        var view = root.AddComponent<UIRootView>();

        var members = typeof(UIRootView)
            .GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .ToList();
        // DeclaredOnly leaves out inherited properties, so adding or dropping a view property
        // changes this count.
        Assert.Equal(9, members.Count);
        foreach (var member in members)
            Assert.NotNull(member.GetValue(view));
        foreach (var layer in Enum.GetValues<UILayer>())
            Assert.NotNull(view.LayerCanvas(layer));
    }
}
