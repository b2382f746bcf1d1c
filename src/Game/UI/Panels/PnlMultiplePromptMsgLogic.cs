/*
 * Shows queued batches of short messages in a column of reusable slots, one batch at a time.
 * AddMsgs, OnInit and the next-batch timer lead to ShowMsgs, which takes one batch, fills a slot
 * per message and starts its fade and rise. A flag set there blocks further batches until a rise
 * completes. Each batch restarts both timers, so the panel closes only once no further batch has
 * followed.
 */
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;

namespace Dustwell.Game.UI;

/// <summary>
/// Floating prompts: batches of up to four messages that fade in while they rise, then fade out, one batch after
/// another. Batches queued while the template loads show when it arrives; the panel closes itself 1.1 s after the
/// last batch began.
/// </summary>
public sealed class PnlMultiplePromptMsgLogic : UIBase<PnlMultiplePromptMsgView>
{
    public const string kTemplate = "Assets/Res/UI/Ui/PnlMultiplePromptMsg";
    public const float kMoveValue = 100;
    /// <summary>
    /// The times interlock: a message is opaque at 0.3 s, stops rising at 0.8 s and has faded out
    /// at 1.1 s, just when the close is due. kTimeNext must stay below kTimeClose, so that a
    /// waiting batch cancels the close before it fires.
    /// </summary>
    public const float kTimeAlpha = 0.3f;
    public const float kTimeUp = 0.8f;
    public const float kTimeNext = 1.0f;
    public const float kTimeClose = 1.1f;

    readonly Queue<List<PromptMsg>> _queueMsgs = new();
    readonly int _maxItem = 4;
    /// <summary>
    /// Set when a batch starts and cleared when a rise ends, 0.2 s before the next-batch timer is
    /// due.
    /// </summary>
    bool _isShowMsg;
    uint _timerNextMsg;
    uint _timerClose;

    /// <summary>Batches waiting to be shown.</summary>
    public int queuedCount => _queueMsgs.Count;

    /// <summary>A batch is rising now.</summary>
    public bool isShowMsg => _isShowMsg;

    public override UIBase Init(Action<Node>? onLoaded) =>
        InitTemplate(kTemplate, onLoaded, UILayer.Tips, UIShowMode.Normal);

    public override void OnInit() => ShowMsgs();

    public override void OnShow(bool show)
    {
        // Hiding cancels both timers, so neither can show a batch or close the panel afterwards;
        // the queue is left as it is.
        if (!show)
        {
            ClearTimerNext();
            ClearTimerClose();
        }
    }

    /// <summary>Queues a batch; it shows at once when no batch is rising.</summary>
    public void AddMsgs(List<PromptMsg> batch)
    {
        _queueMsgs.Enqueue(batch);
        // Before the load the batch only waits in the queue, and OnInit starts it.
        if (isLoaded)
            ShowMsgs();
    }

    public void ShowMsgs()
    {
        // Returning here leaves the timers alone: when the queue is empty at 1.0 s, the close set
        // for 1.1 s still happens.
        if (!hasView || _isShowMsg || _queueMsgs.Count == 0)
            return;
        var slots = view.negoPromptMsgs;
        _isShowMsg = true;
        var batch = _queueMsgs.Dequeue();
        // Messages past the fourth are dropped with the batch: of six, the first four show.
        int shown = Math.Min(batch.Count, _maxItem);
        for (int i = 0; i < shown; i++)
        {
            Node slot;
            // Missing slots are cloned from the first and stay as children for later batches. With
            // two slots and four messages, the last two are cloned.
            if (i < slots.ChildCount)
            {
                slot = slots.GetChild(i);
                slot.SetActive(true);
            }
            else
                slot = Node.Instantiate(slots.GetChild(0), slots);
            if (slot.Find("go") is not { } go)
                continue;
            UpdateSingleItem(go, batch[i]);
            FlySingleItem(go);
        }
        // Hides slots left over from a longer batch.
        for (int i = shown; i < slots.ChildCount; i++)
            slots.GetChild(i).SetActive(false);
        ClearTimerNext();
        _timerNextMsg = SetTimeOut(
            kTimeNext,
            () =>
            {
                _timerNextMsg = 0;
                ShowMsgs();
            }
        );
        // A batch added 0.9 s into the last one starts at once; without this the old close would
        // fire 0.2 s into it.
        ClearTimerClose();
        _timerClose = SetTimeOut(
            kTimeClose,
            () =>
            {
                _timerClose = 0;
                Close();
            }
        );
    }

    void UpdateSingleItem(Node node, PromptMsg msg)
    {
        var normal = node.Find("normalText");
        var multi = node.Find("multiImgText");
        var gain = node.Find("gainItem");
        normal?.SetActive(false);
        multi?.SetActive(false);
        gain?.SetActive(false);
        // The old rise must stop before the position is reset, or it would go on moving the node.
        node.KillTweens();
        node.LocalPosition = Vector3.Zero;
        // A message whose node is missing from the slot matches no case, so all three layouts stay
        // hidden.
        switch (msg.promptType)
        {
            case PromptType.GainItem when gain is not null:
                gain.SetActive(true);
                UpdateGainItem(gain, msg);
                break;
            case PromptType.MultiImgText when multi is not null:
                multi.SetActive(true);
                UpdateMultiImg(multi, msg);
                break;
            case PromptType.NormalText when normal is not null:
                normal.SetActive(true);
                if (normal.Find("txt")?.GetComponent<Text>() is { } txt)
                    txt.Value = msg.firstText;
                break;
        }
        // Runs after the switch, because only texts already active are found.
        foreach (var graphic in Faded(node))
        {
            // A new batch takes the slot over from the fade of the last one.
            Tweens.Kill(graphic);
            graphic.Color = graphic.Color with { A = 0 };
            Tweens.ToAlpha(() => graphic.Color, c => graphic.Color = c, 1, kTimeAlpha, graphic).SetUnscaled();
        }
    }

    void UpdateMultiImg(Node node, PromptMsg msg)
    {
        if (!string.IsNullOrEmpty(msg.baseRes))
            ItemUI.UpdateIcon(LoadSprite, node.Find("icon"), msg.baseRes);
        if (node.Find("txt1")?.GetComponent<Text>() is { } txt1)
            txt1.Value = msg.firstText;
        node.Find("image")?.SetActive(true);
        if (node.Find("txt2")?.GetComponent<Text>() is { } txt2)
            txt2.Value = msg.secondText;
    }

    void UpdateGainItem(Node node, PromptMsg msg)
    {
        ItemUI.UpdateItemUI(LoadSprite, node.Find("goIcon"), msg.itemCfgId, msg.itemCnt, true);
        if (node.Find("txtName")?.GetComponent<Text>() is { } name)
            name.Value = ItemUI.GetItemName(msg.itemCfgId);
    }

    static Item.ItemUIMgr ItemUI => App.AppContext.instance.dataMgr.GetData<Item.ItemData>().itemUIMgr;

    /// <summary>
    /// Passed to ItemUI so that its icons load through this panel.
    /// </summary>
    void LoadSprite(string path, Action<Engine.Graphics.Sprite?> done) => LoadAssetAsync(path, done);

    void FlySingleItem(Node node)
    {
        Tweens
            .To(
                () => node.LocalPosition.Y,
                y => node.LocalPosition = node.LocalPosition with { Y = y },
                kMoveValue,
                kTimeUp,
                node
            )
            .SetEase(Ease.OutCubic)
            .SetUnscaled()
            .OnComplete(() =>
            {
                // Collects the graphics anew when the rise ends, then fades them out.
                foreach (var graphic in Faded(node))
                    Tweens.ToAlpha(() => graphic.Color, c => graphic.Color = c, 0, kTimeAlpha, graphic).SetUnscaled();
                // From here a newly added batch may start without waiting for the timer.
                _isShowMsg = false;
            });
    }

    // Every image below the node, hidden ones too, and every text that is shown.
    static IEnumerable<Graphic> Faded(Node node)
    {
        foreach (var image in node.GetComponentsInChildren<Image>(includeInactive: true))
            yield return image;
        foreach (var text in node.GetComponentsInChildren<Text>())
            yield return text;
    }

    void ClearTimerNext() => RemoveTimer(ref _timerNextMsg);

    void ClearTimerClose() => RemoveTimer(ref _timerClose);
}
