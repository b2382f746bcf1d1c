using System.Globalization;
using Dustwell.Game.App;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Activity;

/// <summary>The built suit named by a build reply.</summary>
public sealed class ActivityEquipArgs(string suitId) : LogicEventArgs
{
    public string _suitId { get; } = suitId;
}

/// <summary>The legendary equipment activity: its suits with the builds each has left.</summary>
public sealed partial class ActivityData
{
    /// <summary>Suit ids are decimal numbers; an id that is none sorts first.</summary>
    static long SuitOrder(activity_legend_equip.suit_info suit) =>
        long.TryParse(suit.suit_id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : long.MinValue;

    public void ResActivityInfo(activity_legend_equip.res_activity_info args)
    {
        var list = args.suit_list;
        var sorted = list.OrderBy(SuitOrder).ToList();
        list.Clear();
        list.AddRange(sorted);
        _suitInfos = list;
        FireFirstRecv(args.id);
    }

    /// <summary>Builds a suit with the chosen first piece, given by its 0-based place among the candidates.</summary>
    public void ReqBuildSuit(string suitId, int equipId) =>
        ClientServices.current.AskRPC(
            new activity_legend_equip.req_build_suit { suit_id = suitId, first_idx = equipId + 1 }
        );

    public void ResBuildSuit(activity_legend_equip.res_build_suit args)
    {
        var suit = _suitInfos.Find(s => string.Equals(s.suit_id, args.suit_id, StringComparison.Ordinal));
        if (suit is not null)
            suit.count = args.count;
        GFunc.FireEvent(EventDefines.ActivityEquip, new ActivityEquipArgs(args.suit_id));
    }
}
