namespace Dustwell.Game.Escort
{
    /// <summary>The escort's skip choice.</summary>
    // Pending(escort): EscortData.isSkip; until then no escort battle is skipped.
    public static class EscortSkip
    {
        public static bool isSkip => false;
    }
}

namespace Dustwell.Game.Expedition
{
    /// <summary>What the formation reads of the adventure's next enemy team.</summary>
    // Pending(expedition): the adventure's depth ladder; until then there is no enemy below and the depth is 0.
    public static class AdventureFormationStandIns
    {
        extension(AdventureData data)
        {
            public int nowDepth => 0;

            public int[] GetEnemyCid() => [];

            public int[] GetEnemyStar() => [];

            public int[] GetEnemyGrade() => [];
        }
    }
}

namespace Dustwell.Game.Social
{
    /// <summary>What the formation reads of a friend's practice team.</summary>
    // Pending(friend): the practice fight's opponent; until then a friend brings nobody.
    public static class FriendFormationStandIns
    {
        extension(FriendData data)
        {
            public int pkFriendId => 0;

            public int friendPow => 0;

            public List<int> cfgId => [];

            public List<int> star => [];

            public List<int> grade => [];
        }
    }
}

namespace Dustwell.Game.Guild
{
    /// <summary>The guild boss panel, where a guild boss formation returns to.</summary>
    // Pending(guild): the guild boss panel itself; until then it says so.
    public sealed class PnlGangBossLogic : UI.PendingPanel;
}
