using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Activity;

/// <summary>The kinds of a shelter requirement.</summary>
public static class RefugeEnum
{
    public const string Hero = "hero";
    public const string Res = "res";
    public const string Item = "item";
}

/// <summary>The shelter activity: each entry with whether it has been exchanged, in the server's order.</summary>
public sealed partial class ActivityData
{
    /// <summary>Replaces the entries; a repeated id keeps its first place and its last flag.</summary>
    public void SetShelterInfo(activity_shelter.res_shelter_activity args)
    {
        _shelterInfo.Clear();
        foreach (var info in args.infos)
            _shelterInfo[info.id] = info.is_exchange;
    }

    public Dictionary<string, bool> GetShelterInfo() => _shelterInfo;

    public void ShelterExchangeSuccess(activity_shelter.res_exchange args) => _shelterInfo[args.id] = true;
}
