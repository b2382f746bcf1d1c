namespace Dustwell.LocalServer.World;

/// <summary>One feature of the stand-in: it adds its tables, handlers, login pushes, seeds and commands to the registry once, at start.</summary>
public interface IServerFeature
{
    void Register(FeatureRegistry registry);
}
