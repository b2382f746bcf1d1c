/*
 * Puts reward panels and gain prompts on screen with fixed sample data, one page for each picture.
 * Each Show is a coroutine that opens and fills its panel, waits until the panel reports isShow,
 * then waits a set time more so that the picture catches the wanted moment. Hide closes the same
 * UIPanelID that Show brought up, so the two must change together. The pages keep no fields: all
 * they leave behind is the open panel, which is why Hide has to follow Show.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.Reward;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Reward;

/// <summary>A mission chapter's grant: resources, star-up items, gear, an amulet and fragments on one page.</summary>
public sealed class RewardResultGalleryPage : GalleryPage
{
    public override string Name => "PnlRewardResult";

    /// <summary>
    /// Builds a new grant on every call, so a caller may alter the result without changing what the
    /// next call returns. Resources go into res under a name, items into items under an id.
    /// </summary>
    public static reward.result Grant()
    {
        var grant = new reward.result { mod_name = RewardEnum.kMissionMain };
        grant.res.Add(new reward.result.res_pair { res = "gold", cnt = 125000 });
        grant.res.Add(new reward.result.res_pair { res = "food", cnt = 48000 });
        grant.res.Add(new reward.result.res_pair { res = "diamond", cnt = 300 });
        // Each pair becomes one item entry in the order written: ("EX1033", 5) gives itype
        // "EX1033" with cnt 5. Seven items and the three resources above make ten rewards on the
        // page.
        foreach (
            var (id, count) in new[]
            {
                ("EX1033", 5),
                ("EX2001", 12),
                ("EQ1302", 1),
                ("AM1002", 1),
                ("FR1101", 10),
                ("EX3001", 2),
                ("V1005", 240),
            }
        )
            grant.items.Add(new reward.result.item_pair { itype = id, cnt = count });
        return grant;
    }

    public override IEnumerator<object?> Show()
    {
        var panel = UIManager.instance.ShowPanel<PnlRewardResultLogic>(UIPanelID.RewardResult);
        // The panel is filled in the same step that opens it, before the first yield, so no frame
        // passes between the two.
        panel?.SetReward(Grant(), null);
        // The pattern is false for a null panel as well, so if ShowPanel returned nothing this
        // condition would never come true.
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(3.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.RewardResult);
}

/// <summary>A recruiting grant: two copies of one hero in one cell that counts them, other heroes, and their shards.</summary>
public sealed class RewardResultHeroesGalleryPage : GalleryPage
{
    public override string Name => "PnlRewardResult-heroes";

    public override IEnumerator<object?> Show()
    {
        var grant = new reward.result { mod_name = RewardEnum.kActivityCard };
        // Hero 1302 goes in as two separate entries, not as one with a count: five entries for
        // four different heroes. Joining the pair into one cell is left to the panel, and merging
        // them here would lose what the page shows.
        foreach (var (hid, star) in new[] { (1302, 5), (1302, 5), (1101, 4), (1105, 3), (1108, 2) })
            grant.heros.Add(new reward.result.hero_pair { hid = hid, star = star });
        grant.items.Add(new reward.result.item_pair { itype = "FR1101", cnt = 30 });
        grant.res.Add(new reward.result.res_pair { res = "gold", cnt = 8000 });
        var panel = UIManager.instance.ShowPanel<PnlRewardResultLogic>(UIPanelID.RewardResult);
        panel?.SetReward(grant, null);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(3.5f);
    }

    /// <summary>
    /// RewardResultGalleryPage uses the same panel id, so closing it here keeps this grant from
    /// standing in that page's way.
    /// </summary>
    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.RewardResult);
}

/// <summary>Two or more rewards to confirm, a hero among them: the scrolling row.</summary>
public sealed class RewardPreGalleryPage : GalleryPage
{
    public override string Name => "PnlRewardPre";

    public override IEnumerator<object?> Show()
    {
        var panel = UIManager.instance.ShowPanel<PnlRewardPreLogic>(UIPanelID.RewardPre);
        // Six entries go in as a list. The hero is given by heroCfgId with its star and grade and
        // has no itemCfgId; the other five are given by itemCfgId and a count alone, resources and
        // items alike.
        panel?.SetReward(
            [
                new RewardItem
                {
                    heroCfgId = 1302,
                    heroStar = 6,
                    heroGrade = 40,
                    itemCnt = 1,
                },
                new RewardItem { itemCfgId = "gold", itemCnt = 36000 },
                new RewardItem { itemCfgId = "food", itemCnt = 18000 },
                new RewardItem { itemCfgId = "EX1033", itemCnt = 3 },
                new RewardItem { itemCfgId = "EX2001", itemCnt = 4 },
                new RewardItem { itemCfgId = "EQ1202", itemCnt = 1 },
            ],
            null,
            Localization.instance.GetValue("getReward")
        );
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.RewardPre);
}

/// <summary>One reward to confirm: the single layout with the default title.</summary>
public sealed class RewardPreSingleGalleryPage : GalleryPage
{
    public override string Name => "PnlRewardPre-single";

    public override IEnumerator<object?> Show()
    {
        var panel = UIManager.instance.ShowPanel<PnlRewardPreLogic>(UIPanelID.RewardPre);
        // A lone RewardItem is handed over instead of a list, in contrast to RewardPreGalleryPage,
        // which opens the same panel.
        panel?.SetReward(new RewardItem { itemCfgId = "EX3004", itemCnt = 1 }, null, "");
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.RewardPre);
}

/// <summary>Gold gained over the bank that paid it, caught early in its rise.</summary>
public sealed class PromptRewardGalleryPage : GalleryPage
{
    public override string Name => "PnlPromptReward";

    public override IEnumerator<object?> Show()
    {
        // The gold rises from the bank whose bubble offers it, in the town of the building panels' pictures.
        var stand = BuildingPanels.BuildingGalleryTown.Stand();
        // Runs the town's own coroutine to its end, passing each of its waits on to whoever drives
        // this page. The bank is looked up only afterwards, since it has to be standing by then.
        while (stand.MoveNext())
            yield return stand.Current;
        var root = UIManager.instance.GetNormalUIRoot();
        // The starting point if the bank cannot be used: the UI root's position, or the zero
        // default when there is no root. The prompt is then still shown, only not over the bank.
        var at = root?.Position ?? default;
        // The root, the main camera and a loaded bank are all needed to turn a place in the town
        // into a place in the UI. If one is missing, the fallback above stands.
        if (
            root is not null
            && AppContext.instance.mainCamera is { } camera
            && Game.Scene.ObjectMgr.instance.TryGetObject<Game.Town.Buildings.Building>(
                (uint)BuildingPanels.BuildingGalleryTown.kBank
            )
                is { isLoaded: true } bank
        )
        {
            var screen = camera.WorldToScreenPoint(bank.GetPosition());
            // The 40 is added in screen units before the conversion, so the offset does not depend
            // on how far the camera is from the bank: a bank at (600, 300) on screen gives (600,
            // 340).
            at = UINode.ScreenToWorld(root, new System.Numerics.Vector2(screen.X, screen.Y + 40));
        }
        var panel = UIManager.instance.ShowPanel<PnlPromptRewardLogic>(UIPanelID.PromptReward);
        panel?.SetData("gold", 1200, at);
        yield return Wait.Until(() => panel is { isShow: true });
        // Kept short because the gold is already moving: a longer wait would picture it further
        // along its rise.
        yield return Wait.Seconds(0.3f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.PromptReward);
}

/// <summary>The stacked gain prompts of a mission's grant: each resource, then each item, in its own slot.</summary>
public sealed class GainPromptGalleryPage : GalleryPage
{
    public override string Name => "PnlGainPrompt";

    public override IEnumerator<object?> Show()
    {
        // The three tips go in with one call, and the prompt panel comes up through UIUtil, not
        // through ShowPanel, so there is no panel reference to keep here.
        UIUtil.AddMultiplePromptMsg(
            UIUtil.ItemGainTips("gold", 5000),
            UIUtil.ItemGainTips("EX1033", 2),
            UIUtil.ItemGainTips("EQ1301", 1)
        );
        // The panel is looked up anew at each check. While it does not exist yet the lookup fails
        // the pattern and the wait simply goes on.
        yield return Wait.Until(() =>
            UIManager.instance.GetPanel<UIBase>(UIPanelID.MultiplePromptMsg) is { isShow: true }
        );
        yield return Wait.Seconds(0.6f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.MultiplePromptMsg);
}
