using Dustwell.Engine.Core;
using Dustwell.Gallery.Hero.Detail;
using Dustwell.Game.Equip;
using Dustwell.Game.Hero.Detail;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Equip;

/// <summary>A bag of gear and amulets and the gold of a player well on the way, for the equipment pages.</summary>
static class EquipGalleryBag
{
    public const int kHero = VeteranHeroes.kReno;

    static readonly (string Id, int Count)[] s_stacks =
    [
        ("EQ1101", 1),
        ("EQ1103", 1),
        ("EQ1102", 1),
        // Spare coats from earlier runs, so that the choice for the coat slot fills two rows.
        ("EQ1103", 1),
        ("EQ1101", 1),
        ("EQ1103", 1),
        ("EQ1101", 1),
        ("EQ1101", 1),
        ("EQ1201", 2),
        ("EQ1202", 1),
        ("EQ1301", 5),
        ("EQ1302", 1),
        ("AM1000", 1),
        ("AM1000", 1),
        ("AM1000", 1),
        ("AM1001", 1),
        ("AM1001", 1),
        ("AM1003", 1),
        ("AM1004", 1),
        ("AM1004", 1),
        ("AM1002", 1),
        ("AM1005", 1),
        ("EX1036", 12),
    ];

    public static readonly List<equip.base_info> worn =
    [
        new() { pos = equip.pos_type.CLOTHES, itype = "EQ1102" },
        new() { pos = equip.pos_type.BOOTS, itype = "EQ1203" },
        new() { pos = equip.pos_type.GUN, itype = "EQ1302" },
        new() { pos = equip.pos_type.MUZZLE, itype = "PJ1112" },
        new() { pos = equip.pos_type.BUTT, itype = "PJ1201" },
        new() { pos = equip.pos_type.AMULET, itype = "AM1002" },
    ];

    public static void Load(int gold = 8400)
    {
        VeteranHeroes.Load();
        var data = AppContext.instance.dataMgr;
        var items = data.GetData<ItemData>();
        items.ResDelItemList([.. items.dicEquip.Keys, .. items.dicAmulet.Keys, .. items.dicConsume.Keys]);
        int id = 9000;
        foreach (var (cfgId, count) in s_stacks)
            items.ResItemInfo(
                new item.brief_info
                {
                    itemid = ++id,
                    itype = cfgId,
                    amount = count,
                }
            );
        data.GetData<UserData>().SetUserData("gold", gold);
        data.GetData<EquipData>()
            .SetHeroEquip(kHero, [.. worn.Select(w => new equip.base_info { pos = w.pos, itype = w.itype })]);
    }

    public static string[] WornIds => EquipData.WornBySlot(worn);

    public static bool Shown(UIPanelID id) => UIManager.instance.GetPanel<UIBase>(id) is { isShow: true };
}

/// <summary>The coats that fit an empty slot, best first.</summary>
public sealed class EquipSelectGalleryPage : GalleryPage
{
    public override string Name => "PnlEquipSelect";

    public override IEnumerator<object?> Show()
    {
        EquipGalleryBag.Load();
        UIManager
            .instance.ShowPanel<PnlEquipSelectLogic>(UIPanelID.EquipSelect)
            ?.SetLocate(EquipGalleryBag.kHero, equip.pos_type.CLOTHES);
        yield return Wait.Until(() => EquipGalleryBag.Shown(UIPanelID.EquipSelect));
        yield return Wait.Seconds(1f);
    }

    public override void Hide() => VeteranHeroes.Close(UIPanelID.EquipSelect);
}

/// <summary>A worn gun with its next stage, its lines and two pieces of its suit.</summary>
public sealed class EquipDetailGalleryPage : GalleryPage
{
    public override string Name => "PnlEquipDetail";

    public override IEnumerator<object?> Show()
    {
        EquipGalleryBag.Load();
        UIManager
            .instance.ShowPanel<PnlEquipDetailLogic>(UIPanelID.EquipDetail)
            ?.SetEquip(EquipGalleryBag.kHero, equip.pos_type.GUN, "EQ1302", EquipGalleryBag.WornIds);
        yield return Wait.Until(() => EquipGalleryBag.Shown(UIPanelID.EquipDetail));
        yield return Wait.Seconds(1f);
    }

    public override void Hide() => VeteranHeroes.Close(UIPanelID.EquipDetail);
}

/// <summary>A worn amulet whose camp bonus the hero's camp lights, ready for its next star.</summary>
public sealed class EquipDetailAmuletGalleryPage : GalleryPage
{
    public override string Name => "PnlEquipDetail_amulet";

    public override IEnumerator<object?> Show()
    {
        EquipGalleryBag.Load();
        UIManager
            .instance.ShowPanel<PnlEquipDetailLogic>(UIPanelID.EquipDetail)
            ?.SetEquip(EquipGalleryBag.kHero, equip.pos_type.AMULET, "AM1002", EquipGalleryBag.WornIds);
        yield return Wait.Until(() => EquipGalleryBag.Shown(UIPanelID.EquipDetail));
        yield return Wait.Seconds(1f);
    }

    public override void Hide() => VeteranHeroes.Close(UIPanelID.EquipDetail);
}

/// <summary>A worn stock's next grade, the gold short and shown in red.</summary>
public sealed class EquipUpGradeGalleryPage : GalleryPage
{
    public override string Name => "PnlEquipUpGrade";

    public override IEnumerator<object?> Show()
    {
        EquipGalleryBag.Load(gold: 600);
        UIManager
            .instance.ShowPanel<PnlEquipUpGradeLogic>(UIPanelID.EquipUpGrade)
            ?.SetEquip(EquipGalleryBag.kHero, equip.pos_type.BUTT, "PJ1201");
        yield return Wait.Until(() => EquipGalleryBag.Shown(UIPanelID.EquipUpGrade));
        yield return Wait.Seconds(1f);
    }

    public override void Hide() => VeteranHeroes.Close(UIPanelID.EquipUpGrade);
}

/// <summary>A worn muzzle beside the candidate of its last transform.</summary>
public sealed class EquipTransformGalleryPage : GalleryPage
{
    public override string Name => "PnlEquipTransform";

    public override IEnumerator<object?> Show()
    {
        EquipGalleryBag.Load();
        var panel = UIManager.instance.ShowPanel<PnlEquipTransformLogic>(UIPanelID.EquipTransform);
        panel?.SetEquip(EquipGalleryBag.kHero, equip.pos_type.MUZZLE, "PJ1112");
        yield return Wait.Until(() => EquipGalleryBag.Shown(UIPanelID.EquipTransform));
        panel?.UpdateRight(
            new equip.res_change
            {
                hid = EquipGalleryBag.kHero,
                pos = equip.pos_type.MUZZLE,
                itype = "PJ1102",
            }
        );
        yield return Wait.Seconds(1f);
    }

    public override void Hide() => VeteranHeroes.Close(UIPanelID.EquipTransform);
}

/// <summary>A worn amulet's next star, with one of the bag's items tapped once the panel is up.</summary>
public abstract class AmuletUpStarGalleryPage : GalleryPage
{
    /// <summary>The bag item tapped: a piece chosen as material, or a stack that asks how many.</summary>
    protected abstract int item { get; }

    public override IEnumerator<object?> Show()
    {
        EquipGalleryBag.Load();
        var panel = UIManager.instance.ShowPanel<PnlEquipUpStarLogic>(UIPanelID.EquipUpStar);
        panel?.SetEquip(EquipGalleryBag.kHero, equip.pos_type.AMULET, "AM1002");
        yield return Wait.Until(() => EquipGalleryBag.Shown(UIPanelID.EquipUpStar));
        yield return Wait.Seconds(0.5f);
        panel?.OnClickItem(item);
        yield return Wait.Seconds(1.5f);
    }

    public override void Hide() => VeteranHeroes.Close(UIPanelID.EquipUpStar);
}

/// <summary>A worn amulet's next star, one horseshoe already chosen as material.</summary>
public sealed class EquipUpStarGalleryPage : AmuletUpStarGalleryPage
{
    public override string Name => "PnlEquipUpStar";

    protected override int item => 2;
}

/// <summary>The count popup of a stack of trinkets.</summary>
public sealed class EquipUpStarCountGalleryPage : AmuletUpStarGalleryPage
{
    public override string Name => "PnlEquipUpStar_count";

    protected override int item => 0;
}

/// <summary>The forge on its gun tab: five six-shooters make two rifles.</summary>
public sealed class EquipForgeGalleryPage : GalleryPage
{
    public override string Name => "PnlEquipForge";

    public override IEnumerator<object?> Show()
    {
        EquipGalleryBag.Load();
        var panel = UIManager.instance.ShowPanel<PnlEquipForgeLogic>(UIPanelID.EquipForge);
        yield return Wait.Until(() => EquipGalleryBag.Shown(UIPanelID.EquipForge));
        panel?.OnClickGroup(2, false);
        yield return Wait.Seconds(1f);
    }

    public override void Hide() => VeteranHeroes.Close(UIPanelID.EquipForge);
}
