using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Reward;

/// <summary>
/// One reward as the reward panels show it: an item or resource with its count, a hero with star and level, an escort
/// medicine or an escort buff. The first of these that is filled decides the kind.
/// </summary>
public sealed record RewardItem
{
    public string itemCfgId { get; set; } = "";
    public int itemCnt { get; set; }
    public int heroCfgId { get; set; }
    public int heroStar { get; set; }
    public int heroGrade { get; set; }
    public string drug { get; set; } = "";
    public string buff { get; set; } = "";

    /// <summary>
    /// The entries of a grant: resources then items summed by id in order of first appearance (an item named like a
    /// resource joins it), then one entry per distinct hero and star, counting its copies.
    /// </summary>
    public static List<RewardItem> FromResult(reward.result result)
    {
        var sums = new OrderedDictionary<string, long>(StringComparer.Ordinal);
        foreach (var pair in result.res)
            sums[pair.res] = sums.GetValueOrDefault(pair.res) + pair.cnt;
        foreach (var pair in result.items)
            sums[pair.itype] = sums.GetValueOrDefault(pair.itype) + pair.cnt;
        var list = new List<RewardItem>(sums.Count + result.heros.Count);
        foreach (var (id, count) in sums)
            list.Add(new RewardItem { itemCfgId = id, itemCnt = (int)Math.Clamp(count, int.MinValue, int.MaxValue) });
        foreach (var hero in result.heros)
        {
            // Two copies of one hero at one star share a cell, which counts them both.
            if (
                list.Find(r => r.itemCfgId.Length == 0 && r.heroCfgId == hero.hid && r.heroStar == hero.star) is
                { } same
            )
            {
                same.itemCnt = (int)Math.Min((long)same.itemCnt + 1, int.MaxValue);
                continue;
            }
            list.Add(
                new RewardItem
                {
                    heroCfgId = hero.hid,
                    heroStar = hero.star,
                    itemCnt = 1,
                }
            );
        }
        return list;
    }
}
