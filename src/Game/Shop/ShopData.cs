using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Shop;

/// <summary>
/// What the client keeps of the shops between messages: the soul-stone sale as last received, when the grocery was
/// last opened (the shop building's bubble asks), and the VIP levels whose level box waits to be claimed. Every other
/// shop reply goes straight to the panel that shows it.
/// </summary>
public sealed class ShopData : DataBase
{
    public const string kFundRed = "fund";

    readonly List<int> _vipUnaccalimedBox = [];

    /// <summary>The soul-stone sale as last received; none before the first.</summary>
    public activity_hunshi.res_hunshi_shop? hunshiShop { get; set; }

    /// <summary>Server seconds at which the grocery was last opened; 0 until known.</summary>
    public int lastOpenGroceryShopTime { get; set; }

    /// <summary>VIP levels whose level box is unclaimed, in the order they were added, each once.</summary>
    public List<int> vipUnaccalimedBox => _vipUnaccalimedBox;

    /// <summary>One soul-stone purchase: the first entry of that item has one purchase less; an unknown item changes nothing.</summary>
    public void ResBuyHunshi(string itemId)
    {
        if (hunshiShop?.items.Find(i => string.Equals(i.item, itemId, StringComparison.Ordinal)) is { } entry)
            entry.can_buy_cnt--;
    }

    /// <summary>
    /// Every level reached above the old one gets its box, in rising order. A level already waiting is not added a
    /// second time: one claim removes one entry, so a duplicate would keep the red dot lit after the claim.
    /// </summary>
    public void VipUpdateLv(int oldLv, int newLv)
    {
        // Only levels the VIP table holds: the numbers come from the server and are not bounded.
        long top = Math.Min(newLv, TopVipLevel() ?? newLv);
        for (long lv = Math.Max(oldLv + 1L, 1); lv <= top; lv++)
            if (!_vipUnaccalimedBox.Contains((int)lv))
                _vipUnaccalimedBox.Add((int)lv);
    }

    static int? TopVipLevel() =>
        AppContext.instance.configMgr.LoadConfig(Town.Buildings.BuildingData.kVip) is { data.Count: > 0 } table
            ? table.data.Keys.OfType<int>().DefaultIfEmpty(0).Max()
            : null;

    /// <summary>The box of a level was claimed; the red dots are told in any case.</summary>
    public void ReceiveVipBox(int lv)
    {
        _vipUnaccalimedBox.Remove(lv);
        GFunc.FireEvent(EventDefines.RedVipBoxReceive);
    }

    /// <summary>The whole list as the server sends it at login.</summary>
    public void SetVipBoxLvList(IEnumerable<int> levels)
    {
        _vipUnaccalimedBox.Clear();
        foreach (var lv in levels)
            if (!_vipUnaccalimedBox.Contains(lv))
                _vipUnaccalimedBox.Add(lv);
    }

    public int GetUnaccalimedMinLv() => _vipUnaccalimedBox.Count == 0 ? 0 : _vipUnaccalimedBox.Min();

    public int GetUnaccalimedMaxLv() => _vipUnaccalimedBox.Count == 0 ? 0 : _vipUnaccalimedBox.Max();

    public bool GetHaveUnaccalimedLv() => _vipUnaccalimedBox.Count > 0;
}
