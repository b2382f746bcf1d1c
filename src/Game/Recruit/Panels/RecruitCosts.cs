using System.Globalization;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Recruit;

/// <summary>What the two draw panels share: owned counts, the checks before a draw, the send and the ticket dialog.</summary>
static class RecruitCosts
{
    public static readonly Color kWhite = new(1f, 1f, 1f, 1f);
    public static readonly Color kRed = new(0.9f, 0.2f, 0.16f, 1f);

    static DataManager Data => AppContext.instance.dataMgr;

    public static string L(string key) => Localization.instance.GetValue(key);

    public static int Tickets() => Data.GetData<ItemData>().GetItemTotalNum(RecruitData.GetTicketId(1));

    public static int Diamonds() => Data.GetData<UserData>().diamond;

    /// <summary>A price in the general format of at most seven significant digits, without trailing zeros.</summary>
    public static string Price(float price) => price.ToString("G7", CultureInfo.InvariantCulture);

    public static void SetTextColor(Text text, int cost, int owned) => text.Color = owned < cost ? kRed : kWhite;

    /// <summary>False, with the dialog that offers more hero slots, when the heroes of a draw have no room.</summary>
    public static bool IsHeroSpaceEnough(int n)
    {
        var heroes = Data.GetData<HeroData>();
        if (heroes.GetBagSpace() >= n)
            return true;
        heroes.heroUIMgr.AddHeroCount(L("recruitHeroLimit"));
        return false;
    }

    /// <summary>Sends the draw and tells the scene that a panel waits for its answer.</summary>
    public static void Send(int rType, bool ten)
    {
        ClientServices.current.AskRPC(
            new recruit.req_random_recruit_op
            {
                recruit_type = (recruit.random_recruit_type)rType,
                recruit_count = ten ? recruit.recruit_count_type.DECA : recruit.recruit_count_type.SINGLE,
            }
        );
        (AppContext.instance.sceneMgr.curScene as RecruitScene)?.AwaitDraw();
    }

    /// <summary>
    /// Offers to buy the missing tickets with diamonds; the price is red when the diamonds do not cover it. Yes sends
    /// the purchase (after <paramref name="onBuy"/> keeps what to draw once it arrives), or offers the diamond shop.
    /// </summary>
    public static void ShowBuyItemDialog(int maxNum, int curNum, Action onBuy)
    {
        string itemId = RecruitData.GetTicketId(1);
        string name = L(HeroConfig.Str(RecruitEnum.kExpendable, itemId, "item_name_key"));
        int dNum = maxNum - curNum;
        float price = RecruitData.GetTicketPrice(1) * 0.01f * dNum;
        bool enough = price <= Diamonds();
        string content = string.Format(
            CultureInfo.InvariantCulture,
            L("itemNotEnough"),
            name,
            enough ? "#9E6644FF" : "red",
            Price(price),
            dNum
        );
        UIUtil.NewConfirmDlg(
            new ConfirmDlg
            {
                contentStr = content,
                leftBtnStr = L("no"),
                rightBtnStr = L("yes"),
                onRightBtn = () =>
                {
                    if (!enough)
                    {
                        UIUtil.DiamondNotEnough();
                        return;
                    }
                    onBuy();
                    ClientServices.current.AskRPC(new shop.req_diamond_buy { item_id = itemId, cnt = dNum });
                },
            }
        );
    }
}
