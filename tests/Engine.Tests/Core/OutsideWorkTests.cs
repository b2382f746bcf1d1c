/*
 * Checks the state the static OutsideWork keeps: sends stay unanswered until one receipt clears
 * them, and an action given to Run counts as running until it ends, even by throwing.
 */
using Dustwell.Engine.Core;

namespace Dustwell.Engine.Tests.Core;

public sealed class OutsideWorkTests
{
    [Fact]
    public void An_arrival_answers_what_was_written_before_it_and_not_what_comes_after()
    {
        // The state is static, so a receipt first clears any earlier sends.
        OutsideWork.OnReceived();
        Assert.False(OutsideWork.Unanswered);
        OutsideWork.OnSent();
        OutsideWork.OnSent();
        Assert.True(OutsideWork.Unanswered);
        OutsideWork.OnReceived();
        Assert.False(OutsideWork.Unanswered);
        OutsideWork.OnSent();
        Assert.True(OutsideWork.Unanswered);
        OutsideWork.OnReceived();
    }

    [Fact]
    public async Task Pool_work_counts_while_it_runs_and_stops_counting_when_it_throws()
    {
        using var gate = new ManualResetEventSlim();
        int before = OutsideWork.Running;
        var work = OutsideWork.Run(() =>
        {
            // Held here, the action cannot end before Running has been read.
            gate.Wait();
            throw new InvalidOperationException("spoiled");
        });
        Assert.True(OutsideWork.Running > before);
        gate.Set();
        await Assert.ThrowsAsync<InvalidOperationException>(() => work);
        Assert.Equal(before, OutsideWork.Running);
    }
}
