/*
 * Lists the prisoners against the player's last passed round and police station level, and hands a
 * chosen one to the interrogation. Showing the panel asks the server for today's counts, starts
 * the clock to the next day and works out the purchase ceiling. UpdatePnl takes the count reply
 * and fills the id list and the unlock map, which UpdateItem then reads cell by cell, so the cells
 * have nothing to draw before it has run. The counts it stores travel on to the interrogation
 * panel and the purchase dialog. Hiding the panel stops both of its running tasks.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Guide;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.Scene;
using Dustwell.Game.Shop;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Trial;

/// <summary>
/// The police station's prisoner list: today's trial counts and their purchase, the time to the next day's counts,
/// and every prisoner in the order of the round that brings him within reach, each either ready to be interrogated
/// or showing what he still needs. A prisoner that has just come within reach tells his story once.
/// </summary>
public sealed class PnlPrisonerLogic : UIBase<PnlPrisonerView>
{
    public const string kTemplate = "Assets/Res/UI/Trial/PnlPrisoner";
    public const string kIconFolder = "Assets/Res/UI/Expedition/Atlas/";
    public const string kRewardTable = "Assets/Config/Reward/Reward.asset";
    public const string kBuyTable = "Trial/BuyTrial";
    public const string kPriceField = "consumeCount";

    CoTask? _coTaskCountDown;
    CoTask? _coTaskRefresh;
    /// <summary>
    /// Unlock state by prisoner id, rebuilt together with _showPrisonerId in UpdatePnl; the two
    /// must hold the same ids, because UpdateItem takes an id from the list and looks it up here.
    /// </summary>
    readonly Dictionary<string, bool> _prisonerInfo = new(StringComparer.Ordinal);
    readonly List<string> _showPrisonerId = [];
    /// <summary>
    /// Prisoners that are within reach now but were not at the round and level named in the reply;
    /// UpdatePnl uses the last of them for the story.
    /// </summary>
    readonly List<string> _newUnlockID = [];
    int _maxBuyNum;
    int _haveBuyNum;
    /// <summary>
    /// Trial counts left as last reported; passed to the interrogation, which decides from it
    /// whether a method tap may be sent.
    /// </summary>
    int _saveNum;
    /// <summary>
    /// Index of the last prisoner before the first locked one: it gets the marker and is the row
    /// the list scrolls to. It is -1 when the first prisoner is locked.
    /// </summary>
    int _showNewIndex;

    static ConfigDataManager Config => AppContext.instance.configMgr;
    static DataManager Data => AppContext.instance.dataMgr;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    /// <summary>
    /// An id that is not in the map, or a question asked before the first count reply, gives false.
    /// </summary>
    public bool IsUnlocked(string id) => _prisonerInfo.GetValueOrDefault(id);

    public override void OnInit()
    {
        base.OnInit();
        view.listRender.InitRendererList(UpdateItem, true);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnClose, OnClickBtnClose);
        SetOnClick(view.btnAdd, OnClickBtnAdd);
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (show)
        {
            // The list is not drawn here: it waits for the reply to this request. The clock and
            // the purchase ceiling need no reply and are set at once.
            ClientServices.current.AskRPC(new trial.req_cnt());
            UpdateTime();
            SetMaxBuyNum();
            return;
        }
        ClearCoTaskCountDown(_coTaskCountDown);
        ClearCoTaskCountDown(_coTaskRefresh);
    }

    public static void ClearCoTaskCountDown(CoTask? coTask) => coTask?.Stop();

    /// <summary>The highest purchase the player's VIP level allows today; 0 when it allows none.</summary>
    public void SetMaxBuyNum()
    {
        int vip = Data.GetData<UserData>().vip;
        // Starts from 0 on each call, so a ceiling from an earlier VIP level is not kept. With VIP
        // 3 and rows 1, 5 and 10 limited to VIP 0, 2 and 4, the result is 5. Rows without an
        // integer key or limit are passed over.
        _maxBuyNum = 0;
        foreach (var (key, row) in Config.LoadConfig(TrialData.kBuyTrial)?.data ?? [])
            if (key is int n && row.GetValueOrDefault("vip_limit") is int limit && limit <= vip && n > _maxBuyNum)
                _maxBuyNum = n;
    }

    void UpdateTime()
    {
        // The old countdown has to stop first, or two of them would write the same text and each
        // would ask for the new day's counts.
        ClearCoTaskCountDown(_coTaskCountDown);
        _coTaskCountDown = StartTask(CountDown(TimeMgr.instance.GetDuration()));
    }

    IEnumerator<object?> CountDown(int second)
    {
        // The end is fixed as a point in time and the rest is measured against it each frame, so
        // slow or skipped frames do not make the clock drift.
        var end = TimeMgr.instance.GetLocalDateTime().AddSeconds(second);
        var title = Localization.instance.GetValue("nextRefreshTime");
        // Starts at the largest span so that the first pass cannot be taken for the end. Later it
        // keeps the unclamped rest, while the text shows the clamped one: 00:00:00 is drawn for
        // one frame before the request goes out.
        var last = TimeSpan.MaxValue;
        while (true)
        {
            // After the frame is drawn; the step after the one that reached the end asks for the new day's counts.
            yield return Wait.EndOfFrame;
            if (last <= TimeSpan.Zero)
            {
                ClientServices.current.AskRPC(new trial.req_cnt());
                yield break;
            }
            var left = end - TimeMgr.instance.GetLocalDateTime();
            last = left;
            if (left < TimeSpan.Zero)
                left = TimeSpan.Zero;
            // The loop keeps running without a view, so the request at the end does not depend on
            // the template being loaded.
            if (hasView)
                view.textTime.Value =
                    title
                    + " "
                    + string.Format(
                        CultureInfo.InvariantCulture,
                        "{0:00}:{1:00}:{2:00}",
                        (int)left.TotalHours,
                        left.Minutes,
                        left.Seconds
                    );
        }
    }

    static string CountText(int times) =>
        times.ToString(CultureInfo.InvariantCulture)
        + "/"
        + TrialData.BaseTrialCount().ToString(CultureInfo.InvariantCulture);

    /// <summary>Counts bought after a purchase: the text and the numbers the buttons read.</summary>
    public void UpdataNum(int times, int buytiems)
    {
        // Sets the same two numbers as UpdatePnl but leaves the list alone, as a purchase changes
        // no unlock. It writes to the view directly and so needs it loaded.
        _haveBuyNum = buytiems;
        view.textNum.Value = CountText(times);
        _saveNum = times;
    }

    /// <summary>
    /// Table cells may hold a number or its text. A missing row, or a cell that is neither, counts
    /// as 0, which for openRound or policeLv means a condition that is met from the start.
    /// </summary>
    static int TrialInt(string id, string column) =>
        Config.LoadConfig(TrialData.kTrial)?.Item(id, column) switch
        {
            int v => v,
            string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) => v,
            _ => 0,
        };

    static string TrialText(string id, string column) =>
        Config.LoadConfig(TrialData.kTrial)?.Item(id, column) as string ?? "";

    static string Key(object key) => Convert.ToString(key, CultureInfo.InvariantCulture) ?? "";

    /// <summary>The prisoner ids in the order their rounds bring them within reach; equal rounds keep the table's order.</summary>
    public static List<string> Ordered() =>
        [
            .. (Config.LoadConfig(TrialData.kTrial)?.data.Keys.Select(Key) ?? [])
                .Select((id, i) => (id, i))
                .OrderBy(p => TrialInt(p.id, "openRound"))
                .ThenBy(p => p.i)
                .Select(p => p.id),
        ];

    /// <summary>Every count reply rebuilds the list against the current round and police station level.</summary>
    public void UpdatePnl(trial.res_cnt args)
    {
        // All three collections are emptied first, so a second reply neither repeats rows nor
        // tells an old story again.
        _prisonerInfo.Clear();
        _showPrisonerId.Clear();
        _newUnlockID.Clear();
        _haveBuyNum = args.buy_cnt;
        int pass = Data.GetData<BigMapData>().GetLastPassId();
        int police = Data.GetData<BuildingData>().GetMaxLvByType((int)BuildingType.PoliceStation);
        if (hasView)
            view.textNum.Value = CountText(args.trial_cnt);
        _saveNum = args.trial_cnt;
        var order = Ordered();
        // Stands when nobody is locked; otherwise the first locked prisoner found in the loop
        // replaces it.
        _showNewIndex = order.Count - 1;
        bool sawLocked = false;
        for (int i = 0; i < order.Count; i++)
        {
            var id = order[i];
            int round = TrialInt(id, "openRound"),
                lv = TrialInt(id, "policeLv");
            // Both conditions must hold. With openRound 10 and policeLv 2, round 12 at level 1
            // stays locked.
            bool unlocked = police >= lv && pass >= round;
            _prisonerInfo[id] = unlocked;
            _showPrisonerId.Add(id);
            // New means that at least one condition failed at the round and level in the reply.
            // With openRound 10 and policeLv 2, a last_pass of 9 and a current round of 12 make
            // him new; a last_pass of 10 with last_lv 2 does not.
            if (unlocked && (args.last_pass < round || args.last_lv < lv))
                _newUnlockID.Add(id);
            // The flag keeps the first locked prisoner only. If index 3 is the first locked one,
            // the marker goes to 2, even when a later prisoner is unlocked because his police
            // level is lower.
            if (!unlocked && !sawLocked)
            {
                sawLocked = true;
                _showNewIndex = i - 1;
            }
        }
        // When several come within reach at once, one story is told: that of the last in round
        // order.
        if (_newUnlockID.Count > 0)
            UIManager
                .instance.ShowPanel<PnlTalkLogic>(UIPanelID.Talk)
                ?.SetTalksId(TrialInt(_newUnlockID[^1], "unlock_dialogue"), null);
        var rows = DynamicItemData.Rows(_showPrisonerId.Count);
        // An earlier refresh may still be waiting for the list to load; stopping it keeps it from
        // applying its old row count after this one.
        ClearCoTaskCountDown(_coTaskRefresh);
        if (hasView)
            _coTaskRefresh = StartTask(view.listRender.RefreshOnceLoaded(rows, Math.Max(0, _showNewIndex)));
    }

    void UpdateItem(DynamicItem dyItem)
    {
        // Rows are checked against the current id list, since a cell may ask to be drawn with an
        // index the list no longer has.
        if (dyItem.GetData() is not { } data || data.index >= _showPrisonerId.Count)
            return;
        int i = data.index;
        var id = _showPrisonerId[i];
        var cell = dyItem.Node;
        bool unlocked = _prisonerInfo.GetValueOrDefault(id);
        if (cell.Find("txtName")?.GetComponent<Text>() is { } name)
            name.Value = Localization.instance.GetValue(TrialText(id, "name_key"));
        if (cell.Find("txtLv")?.GetComponent<Text>() is { } lv)
            lv.Value = "Lv." + TrialInt(id, "presonerLv").ToString(CultureInfo.InvariantCulture);
        // With _showNewIndex at -1 no row matches, so no marker appears although the list still
        // scrolls to row 0.
        cell.Find("imageNewtap")?.SetActive(i == _showNewIndex);
        UpdateReward(TrialText(id, "showReward"), cell.Find("negoReward/imageBg/List"));
        cell.Find("imgaeLock")?.SetActive(!unlocked);
        if (cell.Find("buttTrial") is { } trialButton)
        {
            // A cell can be filled again for another prisoner. Without removing the earlier
            // handlers, one tap would open the interrogation for the old prisoner as well as the
            // new one.
            UIEventHandler.Clear(trialButton);
            trialButton.GetComponent<Button>()?.OnClick.RemoveAllListeners();
            trialButton.SetActive(unlocked);
            if (unlocked)
                SetOnClick(trialButton, () => OnClickTrial(id));
        }
        if (cell.Find("negoDec") is { } dec)
        {
            // Set in both directions, because the cell may last have shown a prisoner in the other
            // state.
            dec.SetActive(!unlocked);
            if (!unlocked)
                UpdataUnlockDec(id, dec);
        }
    }

    void UpdataUnlockDec(string presoner, Node trans)
    {
        var text = Localization.instance;
        // Read afresh, with the same two comparisons as UpdatePnl, so the ticks and crosses tell
        // which of the two conditions is still missing.
        int pass = Data.GetData<BigMapData>().GetLastPassId();
        int police = Data.GetData<BuildingData>().GetMaxLvByType((int)BuildingType.PoliceStation);
        if (trans.Find("txtDec1") is { } dec1)
        {
            if (dec1.GetComponent<Text>() is { } t)
                t.Value = UIUtil.FormatText(
                    text.GetValue("passToCatch"),
                    UIUtil.GetStageName(TrialInt(presoner, "openChapter"))
                );
            // The text names the stage from openChapter, but the tick is decided by openRound; the
            // two columns have to agree in the table for the line to make sense.
            bool met = pass >= TrialInt(presoner, "openRound");
            dec1.Find("imageRight1")?.SetActive(met);
            dec1.Find("imageWrong1")?.SetActive(!met);
        }
        if (trans.Find("txtDec2") is { } dec2)
        {
            int lv = TrialInt(presoner, "policeLv");
            if (dec2.GetComponent<Text>() is { } t)
                t.Value = UIUtil.FormatText(text.GetValue("trialPolice"), lv);
            bool met = police >= lv;
            dec2.Find("imageRight2")?.SetActive(met);
            dec2.Find("imageWrong2")?.SetActive(!met);
        }
        // Comes last, as the texts filled in above can change the size of the lines.
        UIUtil.RebuildLayout(trans.GetComponent<RectTransform>());
    }

    /// <summary>Draws a reward row's preview into the cells under a node, copying its first cell as needed.</summary>
    void UpdateReward(string id, Node? trans)
    {
        if (trans is null || trans.ChildCount == 0)
            return;
        // A missing table, row or preview leaves null, which is walked as an empty list, so the
        // cells under the node are then hidden.
        var preview = Config.LoadConfig(kRewardTable)?.Item(id, "preview") as OrderedDictionary<string, string>;
        int k = 0;
        foreach (var (item, count) in preview ?? [])
        {
            // Three rewards in a row holding one cell make two copies; the copies stay and are
            // used again at the next filling.
            if (trans.ChildCount < k + 1)
                Node.Instantiate(trans.GetChild(0)!, trans);
            var child = trans.GetChild(k)!;
            child.SetActive(true);
            Data.GetData<ItemData>()
                .itemUIMgr.UpdateItemUI(
                    LoadAssetAsync<Sprite>,
                    child,
                    item,
                    int.TryParse(count, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0,
                    true,
                    false,
                    UIPanelID.None
                );
            k++;
        }
        // Hides what a longer preview left behind: two rewards in a row of four cells hide the
        // cells at 2 and 3.
        for (int j = k; j < trans.ChildCount; j++)
            trans.GetChild(j)!.SetActive(false);
    }

    void OnClickTrial(string id)
    {
        // The new panel gets the counts as this list last knew them, so it can show them without
        // waiting for a reply of its own.
        UIManager
            .instance.ShowPanel<PnlTrialLogic>(UIPanelID.Trial)
            ?.SetPrisoner(id, _saveNum, _haveBuyNum, _maxBuyNum);
        Close();
    }

    void OnClickBtnAdd() => OpenBuy(_maxBuyNum, _haveBuyNum);

    /// <summary>The purchase of trial counts, shared by the list and the interrogation: a prompt when none is left.</summary>
    public static void OpenBuy(int maxBuy, int haveBuy)
    {
        // With a ceiling of 10 and 4 bought, 6 are left and the dialog opens. A ceiling of 0, or
        // one already reached, gives less than 1 and ends in the prompt.
        int left = maxBuy - haveBuy;
        if (left < 1)
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue("purchaseLimit"));
            return;
        }
        UIManager
            .instance.ShowPanel<PnlComBuyLogic>(UIPanelID.ComBuy)
            ?.SetClass(
                new GoodsInfo
                {
                    goodModule = GoodModule.question,
                    goodsType = GoodsType.question,
                    haveBuyTimes = haveBuy,
                    leftTimes = left,
                    iconPath = kIconFolder + (TrialData.Other("icon") as string ?? ""),
                    tableName = kBuyTable,
                    priceField = kPriceField,
                }
            );
    }

    void OnClickBtnClose()
    {
        // Leaves the trial scene for the main one as well as closing the list; the tasks are
        // stopped here too, without relying on the hide.
        AppContext.instance.sceneMgr.EnterScene(SceneType.Main);
        UIManager.instance.ClosePanel(UIPanelID.Drama);
        ClearCoTaskCountDown(_coTaskCountDown);
        ClearCoTaskCountDown(_coTaskRefresh);
        Close();
    }
}
