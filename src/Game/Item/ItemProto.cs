/*
 * Turns server pushes about the bag into changes of the shared ItemData and reports of merges. The
 * constructor binds each message type to a static handler, so all state lives in ItemData and
 * HeroData, looked up anew through AppContext. The stack handlers write first and fire ItemChange
 * afterwards, so listeners read the new contents. A merge result changes no data: MergedRewards
 * resolves its entries against what is already held, and MergeResult hands the lines to the reward
 * panel.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Net;
using Dustwell.Game.Reward;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Item;

/// <summary>
/// The bag's messages: pushes that add, change and remove stacks and set virtual counts land in <see cref="ItemData"/>
/// and are announced by event; a fragment merge shows what it made.
/// </summary>
public sealed class ItemProto : ProtoBase
{
    public ItemProto()
    {
        RegisterRpcFunc<item.merge_result>(MergeResult);
        RegisterRpcFunc<item.remove>(Remove);
        RegisterRpcFunc<item.brief_info>(BriefInfo);
        RegisterRpcFunc<item.mutil_brief_info>(MutilBriefInfo);
        RegisterRpcFunc<item.bag_info>(BagInfo);
        RegisterRpcFunc<item.res_virtual_items>(ResVirtualItems);
    }

    static ItemData itemData => AppContext.instance.dataMgr.GetData<ItemData>();

    public static void BriefInfo(item.brief_info args)
    {
        itemData.ResItemInfo(args);
        GFunc.FireEvent(EventDefines.ItemChange);
    }

    /// <summary>
    /// Applies the whole batch before firing one event, so listeners redraw once and don't see it
    /// half done; an empty batch still fires.
    /// </summary>
    public static void MutilBriefInfo(item.mutil_brief_info args)
    {
        var data = itemData;
        foreach (var info in args.infos)
            data.ResItemInfo(info);
        GFunc.FireEvent(EventDefines.ItemChange);
    }

    public static void Remove(item.remove args)
    {
        itemData.ResDelItemList(args.itemids);
        GFunc.FireEvent(EventDefines.ItemChange);
    }

    /// <summary>
    /// Only forwards the message; unlike the stack handlers, it fires no event here.
    /// </summary>
    public static void ResVirtualItems(item.res_virtual_items args) => itemData.ResVirtualItems(args);

    /// <summary>Changes nothing: the stacks of a bag arrive as their own pushes.</summary>
    public static void BagInfo(item.bag_info args) { }

    /// <summary>
    /// Shows what a merge made, one line per kind of hero and star or per item, counts added, in order of first
    /// appearance. A hero or stack the client does not hold, or a fragment of an unknown kind, adds no line.
    /// </summary>
    public static void MergeResult(item.merge_result args)
    {
        // An empty list still opens the panel; only a null from ShowPanel skips SetReward.
        var list = MergedRewards(args);
        UIManager
            .instance.ShowPanel<PnlRewardResultLogic>(UIPanelID.RewardResult)
            ?.SetReward(list, rewardType: null, callBack: null);
    }

    /// <summary>
    /// Needs the merged heroes or stacks to be in HeroData or ItemData already, because entries
    /// carry only an id and a count, while the lines need the configuration id and star.
    /// </summary>
    public static List<RewardItem> MergedRewards(item.merge_result args)
    {
        // The kind belongs to the fragment, so all entries of one message take the same branch. A
        // missing table, row or cell gives 0.
        var subType =
            AppContext.instance.configMgr.LoadConfig(ItemData.kFragmentTable)?.Item(args.item_type, "sub_type") as int?
            ?? 0;
        var list = new List<RewardItem>();
        var data = itemData;
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>();
        foreach (var entry in args.merge_list)
        {
            switch ((DebrisType)subType)
            {
                case DebrisType.AppointedHero or DebrisType.RandomHero:
                {
                    if (heroes.GetBaseInfo(entry.id) is not { } hero)
                    {
                        Log.Warning($"item: the merge of {args.item_type} names hero {entry.id}, which is not held");
                        continue;
                    }
                    // Heroes group by configuration id and star together: counts 1 and 2 of one
                    // hero at equal star make one line of 3, while another star starts its own
                    // line. Replacing the element at its index keeps the order of first
                    // appearance.
                    int at = list.FindIndex(r => r.heroCfgId == hero.conf_id && r.heroStar == hero.star);
                    if (at >= 0)
                        list[at] = list[at] with { itemCnt = list[at].itemCnt + entry.cnt };
                    else
                        list.Add(
                            new RewardItem
                            {
                                itemCnt = entry.cnt,
                                heroCfgId = hero.conf_id,
                                heroStar = hero.star,
                            }
                        );
                    break;
                }
                case DebrisType.Consume or DebrisType.Equip or DebrisType.Amulet:
                {
                    // Each kind has its own dictionary; the default arm can only mean Amulet, as
                    // the outer case admits just three kinds.
                    var bag = (DebrisType)subType switch
                    {
                        DebrisType.Consume => data.dicConsume,
                        DebrisType.Equip => data.dicEquip,
                        _ => data.dicAmulet,
                    };
                    if (!bag.TryGetValue(entry.id, out var stack))
                    {
                        Log.Warning($"item: the merge of {args.item_type} names stack {entry.id}, which is not held");
                        continue;
                    }
                    // Stacks with different ids but the same itype share a line, so the match is
                    // on itype and not on entry.id.
                    int at = list.FindIndex(r => string.Equals(r.itemCfgId, stack.itype, StringComparison.Ordinal));
                    if (at >= 0)
                        list[at] = list[at] with { itemCnt = list[at].itemCnt + entry.cnt };
                    else
                        list.Add(new RewardItem { itemCfgId = stack.itype, itemCnt = entry.cnt });
                    break;
                }
                default:
                    Log.Warning($"item: the merge of {args.item_type} made something of unknown kind {subType}");
                    break;
            }
        }
        return list;
    }
}
