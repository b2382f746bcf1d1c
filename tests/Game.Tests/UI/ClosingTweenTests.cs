/*
 * Checks how closing a panel works when a closing tween has to end first, and what happens when a
 * reopen or another close overtakes that tween. Each test opens a panel in a fresh UIWorld, calls
 * Close, and ends the tween's motions by hand with EndAll, so the state before and after the end
 * can be told apart.
 */
using Dustwell.Game.UI;

namespace Dustwell.Game.Tests.UI;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters because they share the
/// interface's static instances.
/// </summary>
[Collection("UI")]
public sealed class ClosingTweenTests : IDisposable
{
    readonly UIWorld _w = new();

    public void Dispose() => _w.Dispose();

    TweenPanel Open()
    {
        var panel = _w.UI.ShowPanel<TweenPanel>(UIPanelID.Option)!;
        _w.Frame();
        Assert.True(panel.isShow);
        return panel;
    }

    [Fact]
    public void TheClosingTweenClosesThePanelOnceHoweverManyOfItsMotionsEnd()
    {
        var panel = Open();
        panel.Close();
        Assert.True(panel.isShow); // closes only when the tween ends
        Assert.True(panel.isClosing);
        panel.Close(); // a second tap while it closes starts nothing more
        // Still the two motions of the first Close; a second start would have added to them.
        Assert.Equal(2, panel.tween.running);
        panel.tween.EndAll();
        Assert.False(panel.isShow);
        // Both motions end in EndAll, yet the panel hides once.
        Assert.Equal(1, panel.hides);
        Assert.Equal(1, _w.UI.closedCount);
    }

    [Fact]
    public void OpeningThePanelAgainWhileItClosesCancelsTheClose()
    {
        var panel = Open();
        panel.Close();
        Assert.Same(panel, _w.UI.ShowPanel<TweenPanel>(UIPanelID.Option));
        Assert.False(panel.isClosing);
        Assert.Equal(1, panel.tween.opened); // the opening motion undoes the closing one
        panel.tween.EndAll();
        Assert.True(panel.isShow);
        Assert.Equal(0, panel.hides);
    }

    [Fact]
    public void ACloseFromATweenOutrunByAnotherCloseAndAReopenDoesNothing()
    {
        var panel = Open();
        panel.Close();
        _w.UI.ClosePanel(UIPanelID.Option); // closed another way while the tween runs
        Assert.False(panel.isShow);
        Assert.False(panel.isClosing);
        _w.UI.ShowPanel<TweenPanel>(UIPanelID.Option);
        Assert.Equal(2, panel.tween.running);
        // These ends come after the reopen and must not close the panel; the single hide counted
        // below is from ClosePanel.
        panel.tween.EndAll();
        Assert.True(panel.isShow);
        Assert.Equal(1, panel.hides);
    }

    [Fact]
    public void ARefusedTweenClosesAtOnce()
    {
        var panel = Open();
        panel.tween.refuse = true;
        panel.Close();
        Assert.False(panel.isShow);
        Assert.False(panel.isClosing);
    }

    [Fact]
    public void APanelWithoutTweenClosesAtOnce()
    {
        var panel = _w.UI.ShowPanel<PlainPanel>(UIPanelID.FAQ)!;
        _w.Frame();
        panel.Close();
        Assert.False(panel.isShow);
    }
}
