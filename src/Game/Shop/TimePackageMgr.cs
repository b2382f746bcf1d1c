using Dustwell.Game.Activity;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Shop;

/// <summary>
/// The hook that features call when an action fails for want of a resource: it asks the server to open the
/// time-limited offers that sell that resource and may still be opened. It shows nothing itself.
/// </summary>
public static class TimePackageMgr
{
    /// <summary>The resources that offers sell.</summary>
    public static class NotEnoughResType
    {
        public const string kGold = "gold";
        public const string kWood = "wood";
        public const string kFood = "food";
        public const string kGunOil = "EX1036";
    }

    public static void NotEnoughResId(string id)
    {
        switch (id)
        {
            case NotEnoughResType.kGold:
                NotEnoughGold();
                break;
            case NotEnoughResType.kWood:
                NotEnoughWood();
                break;
            case NotEnoughResType.kFood:
                NotEnoughFood();
                break;
            case NotEnoughResType.kGunOil:
                NotEnoughGunOil();
                break;
        }
    }

    public static void NotEnoughGold() => GetHaveTimesPackageByType(NotEnoughResType.kGold);

    public static void NotEnoughWood() => GetHaveTimesPackageByType(NotEnoughResType.kWood);

    public static void NotEnoughFood() => GetHaveTimesPackageByType(NotEnoughResType.kFood);

    public static void NotEnoughGunOil() => GetHaveTimesPackageByType(NotEnoughResType.kGunOil);

    /// <summary>Asks for every offer of that resource, in table order, that may still be opened and is not open now.</summary>
    public static void GetHaveTimesPackageByType(string resType)
    {
        var table = AppContext.instance.configMgr.LoadConfig(ActivityData.kLimitedOfferTable);
        if (table is null)
            return;
        var packages = AppContext.instance.dataMgr.GetData<TimePackageData>();
        var open = AppContext.instance.dataMgr.GetData<ActivityData>().limitedOffer;
        var ids = new List<string>();
        foreach (var (key, row) in table.data)
        {
            var id = Convert.ToString(key, System.Globalization.CultureInfo.InvariantCulture) ?? "";
            if (
                packages.OfferLimitedHaveTimes(id)
                && row.TryGetValue("res_type", out var res)
                && res as string == resType
                && !open.ContainsKey(id)
            )
                ids.Add(id);
        }
        if (ids.Count > 0)
            SendRequest(ids);
    }

    public static void SendRequest(List<string> listId)
    {
        var request = new limited_offer.req_client_condition_finish();
        request.id.AddRange(listId);
        App.ClientServices.current.AskRPC(request);
    }
}
