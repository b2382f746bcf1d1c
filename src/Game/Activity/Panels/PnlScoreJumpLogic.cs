/*
 * Fills a panel's prepared rows with the score reasons held in ActivityScoreData and leads the
 * player to where a reason's score is earned. Showing the panel requests the list and draws at
 * once from what is already held; the ScoreReasons event draws again while the panel is visible.
 * Drawing and clicking are tied only by position: row i shows reason i, and a click looks its
 * reason up again by that index in the list as it then stands.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>
/// Where the score is earned: a row per reason the server lists, with the score it has given against its limit and
/// a button that leads where it is earned, which a reason at its limit no longer offers.
/// </summary>
public sealed class PnlScoreJumpLogic : UIBase<PnlScoreJumpView>
{
    public const string kTemplate = "Assets/Res/UI/Event/PnlScoreJump";
    public const string kVirtualItemTable = "Assets/Config/Items/VirtualItem.asset";
    public const string kQualityTable = "Assets/Config/Items/Quality.asset";
    public const string kScoreItem = "V1007";
    public const string kSubTableKey = "8";

    const string kOpenRow = "{0}  (<color=#4c9f0d>{1}/{2}</color>)";
    const string kFullRow = "{0}  (<color=#e41a04>{1}/{2}</color>)";

    static ActivityScoreData Data => AppContext.instance.dataMgr.GetData<ActivityScoreData>();

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
        AddEvtListener(
            EventDefines.ScoreReasons,
            _ =>
            {
                // A hidden panel can skip the event, because OnShow draws from the held list when
                // it is next shown.
                if (hasView && view.Node.ActiveInHierarchy)
                    Refresh();
            }
        );
        var rows = view.negoList;
        for (int i = 0; i < rows.ChildCount; i++)
        {
            // Each handler needs its own copy: a lambda capturing i itself would see the value
            // left after the loop, ChildCount, for every button.
            int index = i;
            if (rows.GetChild(i).Find("buttonJump")?.GetComponent<Button>() is { } jump)
                AddClick(jump, () => OnClickJump(index));
        }
    }

    public override void OnShow(bool show)
    {
        if (!show)
            return;
        Data.ReqScoreReasonList();
        Refresh();
    }

    /// <summary>The row text of a reason: its description, the score it has given and its limit ("∞" for none).</summary>
    public static (string Text, bool Full) RowText(string description, int score, int limit)
    {
        // A limit of 0 means no limit, so it is ruled out before comparing: 30 of 30 is full, 29
        // of 30 is open, and 30 against 0 is open and reads 30/∞.
        bool full = limit != 0 && score >= limit;
        var limitText = limit == 0 ? "∞" : limit.ToString(CultureInfo.InvariantCulture);
        return (
            string.Format(CultureInfo.InvariantCulture, full ? kFullRow : kOpenRow, description, score, limitText),
            full
        );
    }

    public void Refresh()
    {
        if (!hasView || Data._scoreReasons is not { Count: > 0 } reasons)
            return;
        var table = AppContext.instance.configMgr.LoadConfig(ActivityScoreData.kScoreTable);
        var rows = view.negoList;
        // Stops at the shorter of the two, so eight reasons on six rows show the first six.
        for (int i = 0; i < reasons.Count && i < rows.ChildCount; i++)
        {
            var reason = reasons[i];
            var row = rows.GetChild(i);
            row.SetActive(true);
            // A missing table, row or number falls back to 0, which RowText treats as unlimited,
            // so the jump button stays available.
            int limit = table?.Item(reason.reason_id, "scoreLimit") as int? ?? 0;
            var description = Localization.instance.GetValue(table?.Item(reason.reason_id, "key") as string ?? "");
            var (text, full) = RowText(description, reason.score, limit);
            if (row.Find("txtDec")?.GetComponent<Text>() is { } dec)
                dec.Value = text;
            row.Find("buttonJump")?.SetActive(!full);
            row.Find("txtLimit")?.SetActive(full);
        }
        var config = AppContext.instance.configMgr;
        // The score item's quality is the key of the row whose path_bg names the frame picture;
        // without a path the present picture stays.
        int quality = config.LoadConfig(kVirtualItemTable)?.Item(kScoreItem, "quality") as int? ?? 0;
        if (config.LoadConfig(kQualityTable)?.Item(quality, "path_bg") is string frame && frame.Length > 0)
        {
            var image = view.imgitem;
            LoadAssetAsync<Sprite>(
                frame,
                sprite =>
                {
                    // The sprite may arrive after the panel has been destroyed, so the image is
                    // checked before it is written to.
                    if (sprite is not null && image.IsAlive())
                        image.Sprite = sprite;
                }
            );
        }
    }

    void OnClickJump(int index)
    {
        // Handlers are bound to the rows before any reasons are known, so an index can lie beyond
        // the list.
        if (Data._scoreReasons is not { } reasons || index >= reasons.Count)
            return;
        var steps =
            AppContext
                .instance.configMgr.LoadConfig(ActivityScoreData.kScoreTable)
                ?.Item(reasons[index].reason_id, "jump") as OrderedDictionary<string, string>;
        // Both panels stay open unless the jump is accepted, so a refusal leaves the player where
        // they were.
        if (steps is null || !ClientServices.current.jump(steps))
            return;
        Close();
        // Steps holding the key "8" keep the activity panel open; any other accepted jump closes
        // it too.
        if (!steps.ContainsKey(kSubTableKey))
            UIManager.instance.ClosePanel(UIPanelID.Activity);
    }
}
