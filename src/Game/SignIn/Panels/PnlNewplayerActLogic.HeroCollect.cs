/*
 * Draws and drives the hero collection page from the state that HeroCollectData holds; the page
 * itself keeps only its timer handle. UpdataHeroCollect asks the server for the state and starts a
 * one-second tick, and Update counts down to the close time and then closes the panel.
 * RefreshHeroCollect needs a non-empty mission list; it fills three cells through
 * UpdateHeroCollectItem and wires the jump buttons. A claim tap only sends a request, and the
 * record changes in HeroCollectData when the reply arrives.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.Item;
using Dustwell.Game.Jump;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.SignIn;

/// <summary>The hero rush page: the title, the time left, three mission cells, the mission in progress and the roads.</summary>
public sealed partial class PnlNewplayerActLogic
{
    /// <summary>
    /// Handle of the running tick; it must be cleared before a new one is stored, since an
    /// overwritten handle can no longer be removed.
    /// </summary>
    uint _timer;

    static HeroCollectData Collect => Data.GetData<HeroCollectData>();

    static ExcelConfigData? CollectCfg => AppContext.instance.configMgr.LoadConfig(HeroCollectData.kCfgTable);

    /// <summary>The page is chosen: the state is asked for, and the reply's event draws it.</summary>
    public void UpdataHeroCollect()
    {
        UpdataFigure("");
        // Choosing the page again would otherwise leave two ticks running.
        ClearTimer();
        Collect.ReqInfo();
        _timer = AddTimer(1f, Update);
    }

    public void ClearTimer() => RemoveTimer(ref _timer);

    /// <summary>Each second the time left; once it has run out the whole panel closes.</summary>
    void Update()
    {
        var data = Collect;
        // Before the first reply the close time is 0, so without this check the time left would be
        // negative and the panel would close at once.
        if (data._infos is not { Count: > 0 } || !hasView)
            return;
        int left = data._closeTime - TimeMgr.instance.GetServerTime();
        TimeMgr.instance.WriteHMS(view.textHeroSaveTime, Math.Max(0, left));
        // Zero still counts as open: the panel shows 0 and closes on a later tick, when the
        // difference is negative.
        if (left >= 0)
            return;
        Close();
        if (UIManager.instance.GetPanel<PnlMainLogic>(UIPanelID.Main) is { } main)
            main.UpdateBtnSignIn7Day();
    }

    /// <summary>Draws the page from the last state, shown or not.</summary>
    public void RefreshHeroCollect()
    {
        if (!hasView || Collect._infos is not { Count: > 0 } infos)
            return;
        // The close time itself goes in here, with the flag set, whereas Update passes the seconds
        // left.
        TimeMgr.instance.WriteHMS(view.textHeroSaveTime, Collect._closeTime, true);
        view.textHeroCollectName.Value = L(CollectCfg?.Item(1, "translate1") as string ?? "");
        // Picks the cell whose mission text is shown: statuses 3, 2, 2 give index 1. With nothing
        // unfinished, FindIndex returns -1 and the third cell is taken.
        int u = infos.FindIndex(m => m.status == HeroCollectData.kUnfinished);
        if (u < 0)
            u = 2;
        UpdateHeroCollectItem(view.negoReward01, "event1", 0, u);
        UpdateHeroCollectItem(view.negoReward02, "event2", 1, u);
        UpdateHeroCollectItem(view.negoReward03, "event3", 2, u);
        var jumps = AppContext.instance.configMgr.LoadConfig(HeroCollectData.kJumpTable);
        var buttons = view.negoJumpBtns;
        for (int k = 0; k < buttons.ChildCount; k++)
        {
            // Rows of the jump table count from 1, so child 0 reads row 1.
            var steps = jumps?.Item(k + 1, "jump") as OrderedDictionary<string, string>;
            SetOnClick(
                buttons.GetChild(k),
                () =>
                {
                    // The panel stays open when the jump reports false.
                    if (JumpMgr.instance.Jump(steps, null))
                        Close();
                }
            );
        }
    }

    /// <summary>One mission cell: the reward, the progress and the claim by the mission's status; no record, no cell.</summary>
    public void UpdateHeroCollectItem(Node itemGo, string eventName, int index, int uncompletedIndex)
    {
        var infos = Collect._infos;
        if (infos is null || index >= infos.Count)
        {
            itemGo.SetActive(false);
            return;
        }
        itemGo.SetActive(true);
        // Text and reward come from this configured mission, progress and status from
        // infos[index]. They are paired by position alone, so the list must keep the order event1,
        // event2, event3.
        int m = CollectCfg?.Item(1, eventName) as int? ?? 0;
        var missions = AppContext.instance.configMgr.LoadConfig(HeroCollectData.kMissionTable);
        var reward = missions?.Item(m, "reward") as string ?? "";
        var preview =
            AppContext.instance.configMgr.LoadConfig(PnlSignInLogic.kRewardTable)?.Item(reward, "preview")
            as OrderedDictionary<string, string>;
        var slot = itemGo.Find("item");
        slot?.SetActive(preview is { Count: > 0 });
        if (preview is { Count: > 0 })
        {
            // Only the first preview entry is drawn, even if the reward holds more.
            var (id, count) = preview.GetAt(0);
            Data.GetData<ItemData>()
                .itemUIMgr.UpdateItemUI(
                    AppContext.instance.resLoader.LoadAssetAsync<Sprite>,
                    slot,
                    id,
                    ParseCount(count),
                    true,
                    false,
                    UIPanelID.None
                );
        }
        var rec = infos[index];
        // The cast comes before the division, so 1 of 3 fills a third instead of 0. A total of 0
        // gives an empty bar, and 5 of 3 a full one, though the text still reads 5/3.
        itemGo
            .Find<Slider>("sldFill")
            ?.Value = rec.total > 0 ? Math.Clamp((float)rec.progress / rec.total, 0f, 1f) : 0f;
        itemGo
            .Find<Text>("sldFill/txtProgressNum")
            ?.Value =
                rec.progress.ToString(CultureInfo.InvariantCulture)
                + "/"
                + rec.total.ToString(CultureInfo.InvariantCulture);
        var collect = itemGo.Find("collect");
        var label = itemGo.Find("txtCollect");
        var complete = itemGo.Find("complete");
        var unCompleted = itemGo.Find("unCompleted");
        // Each case sets all four nodes, because a redraw must undo whatever an earlier status
        // left visible.
        switch (rec.status)
        {
            case HeroCollectData.kUnfinished:
                collect?.SetActive(false);
                label?.SetActive(true);
                SetOutline(label, false);
                complete?.SetActive(false);
                unCompleted?.SetActive(true);
                break;
            case HeroCollectData.kClaimable:
                collect?.SetActive(true);
                label?.SetActive(true);
                SetOutline(label, true);
                complete?.SetActive(false);
                unCompleted?.SetActive(false);
                if (collect is not null)
                    SetOnClick(
                        collect,
                        () =>
                        {
                            // The record at this place when tapped, whatever was drawn before.
                            if (Collect._infos is { } now && index < now.Count)
                                Collect.ReqGetReward(now[index].miss_id);
                        }
                    );
                break;
            case HeroCollectData.kClaimed:
                collect?.SetActive(false);
                label?.SetActive(false);
                complete?.SetActive(true);
                unCompleted?.SetActive(false);
                break;
        }
        // Just the chosen cell writes the shared text; if that cell has no record, the method has
        // returned earlier and the old text stays.
        if (index == uncompletedIndex)
            view.textConditions.Value = L(missions?.Item(m, "content") as string ?? "");
    }

    static void SetOutline(Node? label, bool on)
    {
        // A missing label or one without an Outline is passed over.
        if (label?.GetComponent<Outline>() is { } outline)
            outline.Enabled = on;
    }

    public void OnClickBtnHeroCollectTips() =>
        UIManager
            .instance.ShowPanel<PnlInstructionLogic>(UIPanelID.Instruction)
            ?.SetParam(
                new IntrustionArgs(
                    L(CollectCfg?.Item(1, "tipsTitle") as string ?? ""),
                    L(CollectCfg?.Item(1, "tipsContent") as string ?? "")
                )
            );
}
