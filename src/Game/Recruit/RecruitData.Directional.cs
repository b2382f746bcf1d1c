using Dustwell.Game.Hero;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Recruit;

/// <summary>What directional recruiting keeps: the last draw and the last log of one camp.</summary>
public sealed partial class RecruitData
{
    readonly List<recruit.res_direct_log.direct_log> _directionalLogs = [];
    recruit.res_direct_recruit_op? _directionalResult;

    /// <summary>Keeps the reply's logs, newest first when the server sends them oldest first.</summary>
    public void SaveDirectionalLog(recruit.res_direct_log res)
    {
        _directionalLogs.Clear();
        for (int i = res.logs.Count - 1; i >= 0; i--)
            _directionalLogs.Add(res.logs[i]);
    }

    /// <summary>One row per fragment entry of each stored log, with the fragment's localized name.</summary>
    public List<RecruitItemData> GetDirectionalLogs()
    {
        var rows = new List<RecruitItemData>();
        foreach (var log in _directionalLogs)
        foreach (var fragment in log.fragments)
            rows.Add(
                new RecruitItemData
                {
                    id = fragment.id,
                    name = Localization.instance.GetValue(
                        HeroConfig.Str(RecruitEnum.kFragment, fragment.id, "item_name_key")
                    ),
                }
            );
        return rows;
    }

    public void SaveDirectionalRecruitResult(recruit.res_direct_recruit_op res) => _directionalResult = res;

    public recruit.res_direct_recruit_op? GetDiretionalResult() => _directionalResult;

    /// <summary>The fragments a camp's directional draw can give, in the pool table's order; sorting is the caller's.</summary>
    public List<RecruitItemData> GetHeros(int findCamp)
    {
        var rows = new List<RecruitItemData>();
        if (HeroConfig.Table(RecruitEnum.kInfoDirectiveRecruit) is not { } pool)
            return rows;
        foreach (var row in pool.data.Values)
        {
            if (row.Int("camp") != findCamp)
                continue;
            var fragment = row.Str("fragment_id");
            rows.Add(
                new RecruitItemData
                {
                    id = fragment,
                    camp = findCamp,
                    star = HeroConfig.Int(RecruitEnum.kFragment, fragment, "star"),
                }
            );
        }
        return rows;
    }
}
