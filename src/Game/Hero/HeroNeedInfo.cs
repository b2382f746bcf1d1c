namespace Dustwell.Game.Hero;

/// <summary>One material-hero requirement of a star-up or fusion, and the heroes the player has picked for it.</summary>
public sealed class HeroNeedInfo
{
    /// <summary>The exact hero config id required, when <see cref="isCamp"/> is false.</summary>
    public int cfgId;

    /// <summary>The camp required, when <see cref="isCamp"/> is true; 0 is any camp.</summary>
    public int camp;

    /// <summary>False: the requirement names one hero; true: it names a camp.</summary>
    public bool isCamp;

    /// <summary>The star the material hero must have, exactly.</summary>
    public int star;

    /// <summary>How many heroes the requirement takes.</summary>
    public int num;

    /// <summary>Hero instance ids picked for this requirement.</summary>
    public List<int> listSelected = [];
}
