using Dustwell.Game.App;
using Dustwell.Game.Scene.Scenes;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Battle
{
    /// <summary>How a change of the battle's speed ranks; the camp description holds the battle completely.</summary>
    // Pending(fight): the battle's pause priorities.
    public enum FightPauseType
    {
        None = 0,
        All = 5,
    }

    /// <summary>The battle being played.</summary>
    // Pending(fight): the battle manager; until then no battle has a battle screen to hold.
    public sealed class FightManager
    {
        public bool HaveUiLogic() => false;

        public void Pause(FightPauseType pauseType) { }

        public void Resume() { }
    }

    /// <summary>The battle scene's manager.</summary>
    // Pending(fight): FightScene.GetFightMgr; until then a battle scene has none.
    public static class FightSceneStandIn
    {
        public static FightManager? GetFightMgr(this FightScene scene) => null;
    }

    /// <summary>
    /// The damage figures of the last battle, one list a side in the server's order, with their fighters and stars,
    /// and the largest values of the battle.
    /// </summary>
    // Pending(fight): FightData's lists, filled from the battle script and from res_last_skip_damage.
    public static class FightFigures
    {
        public static readonly List<fight.damage_result> _leftDamages = [];
        public static readonly List<fight.damage_result> _rightDamages = [];
        public static readonly List<fight.fighter> _leftFighters = [];
        public static readonly List<fight.fighter> _rightFighters = [];
        public static readonly List<int> _leftStars = [];
        public static readonly List<int> _rightStars = [];
        public static int _maxDamage;
        public static int _maxBeDamage;
        public static bool inFight;

        public static void ReqLastSkipDamage() => GFunc.AskRPC(new fight.req_last_skip_damage());
    }
}

namespace Dustwell.Game.Escort
{
    /// <summary>The escort's skip choice.</summary>
    // Pending(escort): the escort data; until then no escort battle is skipped.
    public static class EscortSkip
    {
        public static bool isSkip => false;
    }
}
