using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.SignIn;

/// <summary>
/// Counts every accepted request towards the new-month tasks and the hero rush, before the quest log counts it, so
/// that what the programs push about a request comes ahead of the quest log's pushes and red dots for it.
/// </summary>
sealed class ProgramDeedsFeature : IServerFeature
{
    public void Register(FeatureRegistry registry)
    {
        registry.AfterRequest(NewMonthFeature.AfterRequest);
        registry.AfterRequest(HeroCollectFeature.AfterRequest);
    }
}
