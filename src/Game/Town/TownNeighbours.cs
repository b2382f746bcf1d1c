using System.Numerics;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using AppContext = Dustwell.Game.App.AppContext;

// The neighbours the town calls, standing in by their own names until their classes land; each answers as a town
// without that feature would.

namespace Dustwell.Game.Town.AI
{
    /// <summary>The villagers of the town. Pending(roleai): events, walkers and their trees.</summary>
    public sealed class RoleAIMgr
    {
        public void Release() { }
    }
}

namespace Dustwell.Game.Scene
{
    /// <summary>A character walking under a behaviour tree. Pending(roleai): the tree runner and taps.</summary>
    public class AICharacter(uint resid) : Character(resid)
    {
        public void InitData(
            string name,
            string aiPath,
            bool restartWhenComplete,
            Dictionary<string, object> bTreeVlue,
            Action<Dustwell.Game.Town.AI.BehaviorTree>? onloaded
        ) { }

        public void OnClick() { }
    }
}

namespace Dustwell.Game.Town.AI
{
    /// <summary>A running behaviour tree. Pending(roleai): the runtime.</summary>
    public sealed class BehaviorTree
    {
        public event Action<BehaviorTree>? OnBehaviorEnd;

        public T GetVariable<T>(string name, T fallback) => fallback;

        public void End() => OnBehaviorEnd?.Invoke(this);
    }
}
