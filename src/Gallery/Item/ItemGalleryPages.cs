/*
 * Pictures the item panels, one page for each panel or state. Pages that show held items first
 * call GalleryBag.Fill, which sends a fixed table of stacks through the item protocol handler, and
 * their Hide closes the panel and then calls GalleryBag.Clear. The other pages work from
 * configuration ids alone and only close their panel, apart from the box preview, which also
 * switches a field of the activity data and sets it back. Each Show opens its panel, waits until
 * it is shown and then allows half a second more before the picture.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Item;

/// <summary>A bag like the veteran's, put into the bag for the pictures of the item panels.</summary>
static class GalleryBag
{
    /// <summary>
    /// Item ids count up from here by table position, so the 35 stacks take 7001 to 7035. Fill,
    /// Stack and Clear all rely on this one rule.
    /// </summary>
    public const int kFirstId = 7001;

    /// <summary>
    /// The order of the rows decides both the item ids and which row Stack finds. EQ1202 is listed
    /// twice on purpose of the ids: the rows become two separate stacks, 7003 and 7004.
    /// </summary>
    static readonly (string Id, int Count)[] s_stacks =
    [
        ("EQ1102", 1),
        ("EQ1302", 1),
        ("EQ1202", 1),
        ("EQ1202", 1),
        ("EQ1301", 1),
        ("EQ1401", 1),
        ("EQ1101", 1),
        ("EQ1201", 1),
        ("EQ1501", 1),
        ("AM1001", 1),
        ("AM1002", 1),
        ("FR1101", 50),
        ("FR1302", 23),
        ("FR9001", 12),
        ("FR8001", 20),
        ("FR6001", 24),
        ("FR7001", 9),
        ("EX1033", 60),
        ("EX1036", 25),
        ("EX2001", 40),
        ("EX1011", 8),
        ("EX1023", 120),
        ("EX1040", 30),
        ("EX1041", 12),
        ("EX1042", 4),
        ("EX1043", 1),
        ("EX3001", 3),
        ("EX3002", 2),
        ("EX3003", 2),
        ("EX3004", 1),
        ("EX3005", 2),
        ("EX3006", 2),
        ("EX3007", 1),
        ("EX3008", 2),
        ("EX3009", 1),
    ];

    public static void Fill()
    {
        var push = new item.mutil_brief_info();
        for (int i = 0; i < s_stacks.Length; i++)
            push.infos.Add(
                new item.brief_info
                {
                    itemid = kFirstId + i,
                    itype = s_stacks[i].Id,
                    amount = s_stacks[i].Count,
                }
            );
        // The stacks go in as a protocol message given to the handler, not by writing to the item
        // data here.
        ItemProto.MutilBriefInfo(push);
        AppContext.instance.dataMgr.GetData<UserData>().SetUserData(UserEnum.kGold, 152000);
    }

    /// <summary>The stack of an item in the gallery's bag.</summary>
    public static ItemInfo Stack(string cfgId)
    {
        // Takes the first row with this id: EX1033 is at index 17, which gives item id 7018 and
        // amount 60. The id must be in the table, since FindIndex returns -1 for an unknown one
        // and the array access below then throws.
        int i = Array.FindIndex(s_stacks, s => s.Id == cfgId);
        return new ItemInfo
        {
            id = kFirstId + i,
            cfgId = cfgId,
            amount = s_stacks[i].Count,
        };
    }

    public static void Clear()
    {
        var remove = new item.remove();
        // The second argument of Range is a count, not an end, so this covers exactly the ids that
        // Fill handed out, 7001 to 7035.
        remove.itemids.AddRange(Enumerable.Range(kFirstId, s_stacks.Length));
        ItemProto.Remove(remove);
    }
}

/// <summary>The bag on one of its tabs, the first stack chosen.</summary>
public abstract class BagGalleryPage(string name, int tab) : GalleryPage
{
    public override string Name => name;

    public override IEnumerator<object?> Show()
    {
        // The bag is filled before the panel opens, so the stacks are already there when it comes
        // up.
        GalleryBag.Fill();
        var panel = UIManager.instance.ShowPanel<PnlItemLogic>(UIPanelID.Item);
        yield return Wait.Until(() => panel is { isShow: true });
        // The tab is chosen only once the panel is shown, unlike the pages below, which hand over
        // their data before the wait.
        panel?.OnClickGroupBtn(tab, false);
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide()
    {
        // The panel is closed before the bag is cleared, so it is not open while its stacks are
        // removed.
        UIManager.instance.ClosePanel(UIPanelID.Item);
        GalleryBag.Clear();
    }
}

/// <summary>
/// The four bag pages differ only in the picture's name and the tab index, 0 to 3, that they pass
/// to the base.
/// </summary>
public sealed class BagGearGalleryPage() : BagGalleryPage("PnlItem", 0);

public sealed class BagAmuletGalleryPage() : BagGalleryPage("PnlItem_amulets", 1);

public sealed class BagPiecesGalleryPage() : BagGalleryPage("PnlItem_pieces", 2);

public sealed class BagGoodsGalleryPage() : BagGalleryPage("PnlItem_goods", 3);

/// <summary>Tips of an item from a panel that offers its sources.</summary>
public sealed class ItemTipsGalleryPage : GalleryPage
{
    public override string Name => "PnlItemTips";

    public override IEnumerator<object?> Show()
    {
        var panel = UIManager.instance.ShowPanel<PnlItemTipsLogic>(UIPanelID.ItemTips);
        // Only a configuration id is passed, so the bag is not filled and Hide has nothing to
        // remove.
        panel?.SetCfgId("EX1033", UIPanelID.Item);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.ItemTips);
}

/// <summary>Tips of a hero shown as a reward.</summary>
public sealed class ItemTipsHeroGalleryPage : GalleryPage
{
    public override string Name => "PnlItemTips_hero";

    public override IEnumerator<object?> Show()
    {
        var panel = UIManager.instance.ShowPanel<PnlItemTipsLogic>(UIPanelID.ItemTips);
        // The same panel as the page above, but filled through its hero setter instead of its item
        // setter.
        panel?.SetHeroCfgId(1401, 7);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.ItemTips);
}

/// <summary>Short of a Sheriff's Star: every place that gives one, the best of them marked.</summary>
public sealed class JumpTipsGalleryPage : GalleryPage
{
    public override string Name => "PnlJumpTips";

    public override IEnumerator<object?> Show()
    {
        var panel = UIManager.instance.ShowPanel<PnlJumpTipsLogic>(UIPanelID.JumpTips);
        panel?.SetData("EX1033", UIPanelID.HeroDetail);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.JumpTips);
}

/// <summary>Selling Sheriff's Stars: sixty held, all of them on offer.</summary>
public sealed class ItemSellGalleryPage : GalleryPage
{
    public override string Name => "PnlItemSell";

    public override IEnumerator<object?> Show()
    {
        GalleryBag.Fill();
        var panel = UIManager.instance.ShowPanel<PnlItemSellLogic>(UIPanelID.ItemSell);
        // Stack builds a new ItemInfo, but its id and amount, 7018 and 60, match the stack that
        // Fill has just sent, so the panel is given an item the bag holds.
        panel?.SetItem(GalleryBag.Stack("EX1033"));
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.ItemSell);
        GalleryBag.Clear();
    }
}

/// <summary>The heroes a wanted-poster scrap may bring.</summary>
public sealed class DebrisPoolHeroGalleryPage : GalleryPage
{
    public override string Name => "PnlDebrisPool";

    public override IEnumerator<object?> Show()
    {
        var panel = UIManager.instance.ShowPanel<PnlDebrisPoolLogic>(UIPanelID.DebrisPool);
        // The pool comes from a static method of the bag panel's class, so the bag itself need not
        // be open.
        panel?.SetHeroPool(PnlItemLogic.GetHeroPool("FR9001"));
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.DebrisPool);
}

/// <summary>The supplies that scraps may make.</summary>
public sealed class DebrisPoolItemGalleryPage : GalleryPage
{
    public override string Name => "PnlDebrisPool_items";

    public override IEnumerator<object?> Show()
    {
        var panel = UIManager.instance.ShowPanel<PnlDebrisPoolLogic>(UIPanelID.DebrisPool);
        // Uses the same panel as the hero pool page; the setter called decides whether it gets
        // heroes or items.
        panel?.SetItemPool(PnlItemLogic.GetItemPool("FR6001"));
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.DebrisPool);
}

/// <summary>The outfitter's choice: four prizes, none chosen yet.</summary>
public sealed class OptionalPackGalleryPage : GalleryPage
{
    public override string Name => "PnlOptionalPack";

    public override IEnumerator<object?> Show()
    {
        GalleryBag.Fill();
        var panel = UIManager.instance.ShowPanel<PnlOptionalPackLogic>(UIPanelID.OptionalPack);
        // The pack is named by both its item id in the bag, 7030 for index 29, and its
        // configuration id. The first exists only after Fill, so the bag has to be filled
        // beforehand.
        panel?.SetRewardId(GalleryBag.Stack("EX3004").id, "EX3004");
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.OptionalPack);
        GalleryBag.Clear();
    }
}

/// <summary>A worn coat forged into the next of its line, with the gold held above the cost.</summary>
public sealed class QuickComposeGalleryPage : GalleryPage
{
    public override string Name => "PnlQuickCompose";

    public override IEnumerator<object?> Show()
    {
        // Gold is set here directly, to the same amount as in GalleryBag.Fill, because this page
        // does not fill the bag. The coat is passed to the panel by its configuration id instead.
        AppContext.instance.dataMgr.GetData<UserData>().SetUserData(UserEnum.kGold, 152000);
        var panel = UIManager.instance.ShowPanel<PnlQuickComposeLogic>(UIPanelID.QuickCompose);
        panel?.SetEquip(1, equip.pos_type.CLOTHES, "EQ1101");
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.QuickCompose);
}

/// <summary>The daily mission box of a new player: its goods and the activity score it grants.</summary>
public sealed class BoxPreviewGalleryPage : GalleryPage
{
    public override string Name => "PnlBoxPreview";

    public override IEnumerator<object?> Show()
    {
        // The type lives in the shared activity data, not in the panel, so it is set before the
        // panel opens and has to be put back in Hide.
        AppContext.instance.dataMgr.GetData<Game.Activity.ActivityData>()._activityNewHandType = Game.Activity
            .ActivityNewHandType
            .NewHand;
        var panel = UIManager.instance.ShowPanel<PnlBoxPreviewLogic>(UIPanelID.BoxPreview);
        panel?.SetRewardId("box_daily_2", null, new Vector3(0, -40, 0), ElongationDirection.Middle);
        // Called after SetRewardId, to add the activity score to the goods already given to the
        // panel.
        panel?.SetMissionNewHandScoreShow();
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.BoxPreview);
        // Writes the fixed value Normal, so the page takes that as the state to leave behind for
        // the pages shown after it.
        AppContext.instance.dataMgr.GetData<Game.Activity.ActivityData>()._activityNewHandType = Game.Activity
            .ActivityNewHandType
            .Normal;
    }
}
