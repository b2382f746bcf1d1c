using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.SignIn;

/// <summary>The new-month page: the bar with its boxes, the day tabs, the chosen day's tasks and the time left.</summary>
public sealed partial class PnlNewplayerActLogic
{
    public const float kBarTweenSeconds = 0.8f;

    DynamicList? _dynamicList;
    int _curTitle;
    uint _updateTimer;

    static NewMonthData Month => Data.GetData<NewMonthData>();

    internal int curTitle => _curTitle;

    /// <summary>The page is chosen: the state is asked for, and the reply's event draws bar, tabs and tasks.</summary>
    public void UpdateMonthlyEvent()
    {
        var month = Month;
        month.ReqInfo();
        if (month._sortedTasks.Count > 0)
            _curTitle = month._sortedTasks.GetAt(0).Key;
        ClearUpdateTimer();
        _updateTimer = AddTimer(1f, UpdateMonth);
        ShowTopPageRed();
        UpdataFigure("");
    }

    /// <summary>
    /// Each second: the time left, or once the program has ended the list without it and the main screen's button
    /// redrawn, once: the tick stops there rather than rebuilding and asking the server every second.
    /// </summary>
    void UpdateMonth()
    {
        var month = Month;
        if (month._endTime < TimeMgr.instance.GetServerTime())
        {
            ClearUpdateTimer();
            if (UIManager.instance.GetPanel<PnlMainLogic>(UIPanelID.Main) is { } main)
                main.UpdateBtnSignIn7Day();
            UpdataActItemInfo(true);
            return;
        }
        TimeMgr.instance.WriteHMS(view.textCountDownTime, month._endTime, true);
    }

    public void ClearUpdateTimer() => RemoveTimer(ref _updateTimer);

    /// <summary>A state reply: bar and boxes, the tasks, then the day of the cycle when its tab is open.</summary>
    public void Refresh()
    {
        if (!hasView || Month._taskList is null)
            return;
        RefreshTop(true);
        RefreshRight();
        // The time left shows with the rest of the page rather than at the tick a second later.
        TimeMgr.instance.WriteHMS(view.textCountDownTime, Month._endTime, true);
        int day = Math.Min(Month._curDay, 7);
        if (day >= 1)
            OnClickDay(day);
    }

    /// <summary>The boxes placed along the bar by the points at which they open, their states, the locks and the bar.</summary>
    public void RefreshTop(bool isInit)
    {
        var month = Month;
        var config = AppContext.instance.configMgr;
        var table = config.LoadConfig(NewMonthData.kBoxTable);
        var rewards = config.LoadConfig(PnlSignInLogic.kRewardTable);
        if (table is null || table.data.Count == 0)
            return;
        var rows = table.data.ToList();
        int m = rows.Count;
        var exps = rows.Select(r => r.Value.TryGetValue("exp", out var e) && e is int x ? x : 0).ToArray();
        var box = view.negoBox;
        while (box.ChildCount < m)
            Node.Instantiate(box.GetChild(0), box);
        var items = Data.GetData<ItemData>().itemUIMgr;
        int x = month._curExp;
        int end = Math.Max(1, exps[m - 1]);
        var left = view.negoLeft.Position;
        var right = view.negoRight.Position;
        for (int k = 0; k < m - 1; k++)
        {
            var b = box.GetChild(k);
            b.Name = "box" + (k + 1).ToString(CultureInfo.InvariantCulture);
            b.SetActive(true);
            var reward = rows[k].Value.TryGetValue("reward", out var r) ? r as string ?? "" : "";
            var preview = rewards?.Item(reward, "preview") as OrderedDictionary<string, string>;
            if (preview is { Count: > 0 })
            {
                var (id, count) = preview.GetAt(0);
                items.UpdateItemUI(LoadSprite, b, id, ParseCount(count), true, false, UIPanelID.None);
            }
            float t = Math.Clamp((float)exps[k] / end, 0f, 1f);
            var p = b.Position;
            b.Position = new Vector3(left.X + (right.X - left.X) * t, p.Y, p.Z);
            b.Find<Text>("expText")?.Value = exps[k].ToString(CultureInfo.InvariantCulture);
            bool reached = x >= exps[k];
            bool claimed = month._boxRewardList is { } list && k < list.Count && list[k];
            var handler = UIEventHandler.Get(b);
            handler.ClearDelegates();
            b.Find("goEffect")?.SetActive(reached && !claimed);
            b.Find("imageHadGet")?.SetActive(reached && claimed);
            if (!reached || claimed)
                continue;
            int boxId = rows[k].Key is int key ? key : k + 1;
            handler.SetOnClick(() => Month.ReqBoxReward(boxId));
            if (preview is not null)
                foreach (var (id, count) in preview)
                    items.UpdateItemUI(LoadSprite, b, id, ParseCount(count), false, false, UIPanelID.None);
        }
        box.GetChild(m - 1).SetActive(false);
        var dates = view.negoDate;
        for (int t = 0; t < dates.ChildCount; t++)
            dates.GetChild(t).Find("imageLock")?.SetActive(t >= month._curDay);
        float fill = Math.Clamp((float)x / end, 0f, 1f);
        var slider = view.sliderExp;
        slider.Node.KillTweens();
        if (isInit)
            slider.Value = fill;
        else
            Tweens
                .To(() => slider.Value, v => slider.Value = v, fill, kBarTweenSeconds, slider.Node)
                .SetEase(Ease.OutSine);
        view.textCurExp.Value = x.ToString(CultureInfo.InvariantCulture);
        view.textMissionFinish.Value = x.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The chosen day's tasks; a day without tasks gives way to the first day that has some.</summary>
    public void RefreshRight()
    {
        var sorted = Month._sortedTasks;
        if (sorted.Count > 0 && !sorted.ContainsKey(_curTitle))
        {
            _curTitle = sorted.GetAt(0).Key;
            MarkDay(_curTitle);
        }
        if (sorted.TryGetValue(_curTitle, out var tasks))
            _dynamicList?.RefreshData([.. tasks], false);
    }

    /// <summary>A day tab: a locked day says so; an open one is chosen and its tasks listed.</summary>
    public void OnClickDay(int day)
    {
        var dates = view.negoDate;
        if (day < 1 || day > dates.ChildCount)
            return;
        if (dates.GetChild(day - 1).Find("imageLock") is { ActiveSelf: true })
        {
            UIUtil.NewPromptMsg(L("notOpend"));
            return;
        }
        _curTitle = day;
        MarkDay(day);
        RefreshRight();
    }

    void MarkDay(int day)
    {
        var dates = view.negoDate;
        for (int t = 0; t < dates.ChildCount; t++)
            dates.GetChild(t).Find("imageChoose")?.SetActive(t == day - 1);
    }

    /// <summary>
    /// Redraws the cell of a claimed task, when the task belongs to the day shown; a reply of another day, or one
    /// that named no task, leaves the list as it is.
    /// </summary>
    public void RefreshRightItem(MonthMissionItemData? data)
    {
        if (data is null || !Month._sortedTasks.TryGetValue(_curTitle, out var tasks))
            return;
        int position = tasks.IndexOf(data);
        if (position < 0)
            return;
        data.index = position;
        _dynamicList?.RefreshItem(data);
    }

    public void ShowTopPageRed()
    {
        ShadowAllTopPageRed();
        var dates = view.negoDate;
        foreach (var day in Month.GetDaysRed())
            if (day >= 1 && day <= dates.ChildCount)
                dates.GetChild(day - 1).Find("redPoint")?.SetActive(true);
    }

    public void ShadowAllTopPageRed()
    {
        var dates = view.negoDate;
        for (int t = 0; t < dates.ChildCount; t++)
            dates.GetChild(t).Find("redPoint")?.SetActive(false);
    }

    public void OnClickBtnExplain() =>
        UIManager
            .instance.ShowPanel<PnlInstructionLogic>(UIPanelID.Instruction)
            ?.SetParam(new IntrustionArgs(L("cowboy_explain_title"), L("cowboy_explain_content")));
}
