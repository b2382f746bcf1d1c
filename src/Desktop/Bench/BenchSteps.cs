namespace Dustwell.Desktop.Bench;

/// <summary>The waits of the benches that drive panels: frames stepped until something has come up, or for a while.</summary>
static class BenchSteps
{
    /// <summary>Frames a panel or list gets to come up before its bench gives up on it.</summary>
    public const int kMaxFrames = 600;

    /// <summary>Frames stepped for what was just opened to settle before it is measured.</summary>
    public const int kSettleFrames = 60;

    public static void Until(Func<bool> ready, Action step)
    {
        for (int i = 0; i < kMaxFrames && !ready(); i++)
            step();
    }

    public static void Settle(Action step)
    {
        for (int i = 0; i < kSettleFrames; i++)
            step();
    }
}
