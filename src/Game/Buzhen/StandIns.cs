namespace Dustwell.Game.Escort
{
    /// <summary>The escort's skip choice.</summary>
    // Pending(escort): EscortData.isSkip; until then no escort battle is skipped.
    public static class EscortSkip
    {
        public static bool isSkip => false;
    }
}
