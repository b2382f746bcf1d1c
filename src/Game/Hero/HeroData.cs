using Dustwell.Game.App;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Hero;

/// <summary>The player's heroes as the server sent them. Pending(hero): the hero messages fill it.</summary>
public sealed class HeroData : DataBase
{
    /// <summary>The heroes by id, in stored order.</summary>
    public OrderedDictionary<int, hero.baseInfo> dicBaseInfo { get; } = [];

    public hero.baseInfo? GetBaseInfo(int hid) => dicBaseInfo.GetValueOrDefault(hid);

    /// <summary>The configuration id of a hero, or none.</summary>
    public int? GetConfId(int hid) => GetBaseInfo(hid)?.conf_id;
}
