/*
 * Draws the arena hall and routes the taps made in it. OnInit collects the entry nodes and creates
 * the red points; showing the panel then runs UpdatePnl, which rebuilds the entries from the
 * town-hall level and the timetable and starts a countdown for the timed arenas. A countdown that
 * runs out calls UpdatePnl again, so an entry turns from closed to open, or back, while the hall
 * stays up. A tap ends in EnterArena, a prompt, the help panel or the shop.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Buzhen;
using Dustwell.Game.Hud;
using Dustwell.Game.Shop;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Arena;

/// <summary>
/// The arena hall: one entry per arena with its lock by town-hall level, the time to its opening or closing, a help
/// button and, for the cross and team arenas, a dot; the shop button leads to the arena shop. Entering an arena opens
/// its panel, and the defence editor over it while its defence is not set; the hall then closes.
/// </summary>
public sealed class PnlArenaLogic : UIBase<PnlArenaView>
{
    public const string kTemplate = "Assets/Res/UI/Arena/PnlArena";
    public const string kShopId = "ARENA";

    /// <summary>
    /// The arrays here run in parallel with _arrArenaGo: index i must mean the same arena in all of
    /// them, and i + 1 is its case in EnterArena. Reordering one alone would pair an entry with
    /// another arena's lock, timer or help.
    /// </summary>
    static readonly string[] s_modules = [ArenaData.kBase, ArenaData.kCross, ArenaData.kTeam];
    static readonly string[] s_helpText = ["arenaBaseExplain", "arenaCrossHelp", "arenaTeamHelp"];
    readonly string[] _arrArenaName = ["arenaBase", "arenaCross", "arenaTeam"];
    Node[] _arrArenaGo = [];
    /// <summary>
    /// One slot per arena, null where no countdown runs.
    /// </summary>
    CoTask?[] _arrCoTask = [];
    /// <summary>
    /// Ids returned by CreateRedPoint, kept because SetRedPointShow addresses a dot by its id.
    /// </summary>
    uint _redCrossId;
    uint _redTeamId;

    static ArenaData Data => AppContext.instance.dataMgr.GetData<ArenaData>();

    public override UIBase Init(Action<Node>? onLoaded) =>
        InitTemplate(kTemplate, onLoaded, UILayer.Normal, UIShowMode.Normal);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
        AddClick(view.btnShop, OnClickShop);
        AddClick(view.btnTipsBase, () => ShowHelp(0));
        AddClick(view.btnTipsMultiServer, () => ShowHelp(1));
        AddClick(view.btnTipsTeam, () => ShowHelp(2));
        AddShownListener(EventDefines.RedArena, UpdateRedDot);
    }

    /// <summary>
    /// Sizes the task array to the entries, so UpdatePnl can index both with the same i. Until this
    /// has run, its loop has no entry to draw.
    /// </summary>
    public override void OnInit()
    {
        _arrArenaGo = [view.negoBase, view.negoMultiServer, view.negoTeam];
        _arrCoTask = new CoTask?[_arrArenaName.Length];
        var red = AppContext.instance.redPointMgr;
        _redCrossId = red.CreateRedPoint(view.negoRedCross);
        _redTeamId = red.CreateRedPoint(view.negoRedTeam);
    }

    /// <summary>
    /// Hiding stops the countdowns, so none of them redraws a closed hall; the next show starts new
    /// ones from the server time of that moment.
    /// </summary>
    public override void OnShow(bool show)
    {
        if (show)
        {
            UIManager.instance.TweenOutMainPnl();
            UpdatePnl();
            return;
        }
        StopTasks();
        UIManager.instance.TweenInMainPnl();
    }

    /// <summary>
    /// Forgets each task as it stops it, so a repeated call has nothing left to stop. Arenas
    /// without a countdown hold null and are passed over.
    /// </summary>
    void StopTasks()
    {
        for (int i = 0; i < _arrCoTask.Length; i++)
        {
            _arrCoTask[i]?.Stop();
            _arrCoTask[i] = null;
        }
    }

    /// <summary>Rebuilds the three entries: lock, countdown and what a tap does, from the arena's state now.</summary>
    public void UpdatePnl()
    {
        if (!hasView)
            return;
        // Must come before the loop, which overwrites the slots: a countdown still running there
        // could no longer be stopped and would keep writing to its label.
        StopTasks();
        int lv = AppContext.instance.dataMgr.GetData<BuildingData>().GetMaxLvByType((int)BuildingType.CityHouse);
        for (int i = 0; i < _arrArenaGo.Length; i++)
        {
            var entry = _arrArenaGo[i];
            string module = s_modules[i];
            // Declared inside the loop, like module, so each click handler captures its own copy.
            // The loop's i is one shared variable and would read 3 by the time of a tap.
            int cfgId = i + 1;
            int need = ArenaData.TownLv(module);
            // The required level itself unlocks: with need 5, level 5 opens the arena and level 4
            // leaves it locked.
            bool open = lv >= need;
            var picture = entry.Find("imageTypeBg");
            var lockText = entry.Find("txtLock")?.GetComponent<Text>();
            var lockPicture = entry.Find("imageLock");
            var time = entry.Find("txtTime")?.GetComponent<Text>();
            picture?.SetActive(open);
            lockText?.Node.SetActive(!open);
            lockPicture?.SetActive(!open);
            if (!open && lockText is not null)
                lockText.Value = string.Format(CultureInfo.InvariantCulture, L("needTownHallToUnlock"), need);
            // The nodes are kept between rebuilds while their state changes, so the handler of the
            // previous state is dropped first, even where no new one is set below.
            if (picture is not null)
                UIEventHandler.Clear(picture);
            if (lockPicture is not null)
                UIEventHandler.Clear(lockPicture);
            // A begin time of 0 counts as no timetable: the time label is hidden, no countdown
            // starts, and an unlocked arena can be entered at once.
            bool timed = ArenaData.BeginTime(module) != 0;
            time?.Node.SetActive(timed);
            if (timed && time is not null)
                _arrCoTask[i] = StartTask(CountDownCo(time, module));
            // A locked arena prompts its lock, timed or not.
            if (!open && lockPicture is not null)
                SetOnClick(lockPicture, () => UIUtil.NewPromptMsg(L("arenaLock")));
            if (open && picture is not null)
            {
                // Whether the arena is open is read here, not at the tap; the rebuild at the end
                // of a countdown is what exchanges the two handlers.
                if (!timed || Data.IsOpen(module))
                    SetOnClick(picture, () => EnterArena(cfgId));
                else
                    SetOnClick(picture, () => PromptOpening(module));
            }
        }
        UpdateRedDot();
    }

    /// <summary>Hours (which may pass 24), minutes and seconds of a span, never below nothing.</summary>
    public static (int Hours, int Minutes, int Seconds) Hms(TimeSpan span)
    {
        // A target already passed would give negative parts; it reads 0:00:00 instead.
        if (span < TimeSpan.Zero)
            span = TimeSpan.Zero;
        // Days are folded into the hours by TotalHours: 1 day, 2 hours, 3 minutes and 4 seconds
        // gives (26, 3, 4).
        return ((int)Math.Floor(span.TotalHours), span.Minutes, span.Seconds);
    }

    /// <summary>
    /// Works out the wait at the moment of the tap, so the prompt does not show the time of the
    /// last rebuild.
    /// </summary>
    static void PromptOpening(string module)
    {
        var (h, m, s) = Hms(Data.GetNextOpenTime(module) - TimeMgr.instance.GetServerDateTime());
        UIUtil.NewPromptMsg(
            string.Format(CultureInfo.InvariantCulture, L("beginTime") + " {0}:{1:00}:{2:00}", h, m, s)
        );
    }

    /// <summary>
    /// Looks at the clock once a frame but writes the label only when the whole second changes. The
    /// target is fixed at the start, so each opening or closing needs a new coroutine, started by
    /// UpdatePnl.
    /// </summary>
    IEnumerator<object?> CountDownCo(Text label, string module)
    {
        bool open = Data.IsOpen(module);
        var target = open ? Data.GetNextCloseTime(module) : Data.GetNextOpenTime(module);
        // The words around the time are put together once; each new second is written into the label's own buffer.
        string before = open ? L("endTime") + " <color=#4c9f0d>" : L("beginTime") + " ";
        string after = open ? "</color>" : "";
        // No real span floors to this value, so the first pass writes the label.
        long shown = long.MinValue;
        while (true)
        {
            var span = target - TimeMgr.instance.GetServerDateTime();
            long seconds = (long)Math.Floor(span.TotalSeconds);
            if (seconds != shown && label.IsAlive())
            {
                shown = seconds;
                var (h, m, s) = Hms(span);
                label.Write($"{before}{h}:{m:00}:{s:00}{after}");
            }
            if (span.TotalSeconds <= 0)
            {
                // With the view present, UpdatePnl stops this very task through StopTasks and may
                // put its successor in the slot, so nothing here may rely on running after the
                // call.
                UpdatePnl();
                yield break;
            }
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>Enters the arena of a row of the arena kinds (1 base, 2 cross, 3 team), then closes the hall.</summary>
    public void EnterArena(int cfgId)
    {
        var ui = UIManager.instance;
        var data = Data;
        var red = AppContext.instance.dataMgr.GetData<RedData>();
        // An id outside 1 to 3 opens no panel but still closes the hall.
        switch (cfgId)
        {
            case 3:
                ui.ShowPanel<PnlArenaTeamLogic>(UIPanelID.ArenaTeam);
                if (data.GetTeamDefenceTeam().Count == 0)
                    ui.ShowPanel<PnlBuzhenLogic>(UIPanelID.BuZhen)
                        ?.SetModName(ArenaData.kTeam, 0, BuzhenTeamType.Defense);
                red.ReqRefreshTimeRed(ArenaData.kTeam);
                GFunc.FireEvent(EventDefines.RedArena);
                break;
            case 2:
                ui.ShowPanel<PnlBaseCrossLogic>(UIPanelID.BaseCross)?.SetModuleName(ArenaData.kCross);
                // Cross has several defence teams, and one empty team among them, as with sizes 5,
                // 5 and 0, brings up the editor.
                if (data.GetCrossDefenceTeam().Any(t => t.Count == 0))
                    ui.ShowPanel<PnlCrossTeamLogic>(UIPanelID.CrossTeam)?.SetAttackUid(0, 0);
                red.ReqRefreshTimeRed(ArenaData.kCross);
                GFunc.FireEvent(EventDefines.RedArena);
                break;
            case 1:
                // Base shares its panel with cross, told apart by the module name. It asks for no
                // red refresh, since the hall has dots for cross and team only.
                ui.ShowPanel<PnlBaseCrossLogic>(UIPanelID.BaseCross)?.SetModuleName(ArenaData.kBase);
                if (data.GetBaseDefenceTeam().Count == 0)
                    ui.ShowPanel<PnlBuzhenLogic>(UIPanelID.BuZhen)
                        ?.SetModName(ArenaData.kBase, 0, BuzhenTeamType.Defense);
                break;
        }
        Close();
    }

    public void UpdateRedDot()
    {
        var red = AppContext.instance.redPointMgr;
        red.SetRedPointShow(_redCrossId, Data.IsModRedShow(ArenaData.kCross));
        red.SetRedPointShow(_redTeamId, Data.IsModRedShow(ArenaData.kTeam));
    }

    /// <summary>
    /// Takes the zero-based entry index, not the id of EnterArena: 1 gives the title arenaCross
    /// with the text arenaCrossHelp.
    /// </summary>
    void ShowHelp(int i) =>
        UIManager
            .instance.ShowPanel<PnlInstructionLogic>(UIPanelID.Instruction)
            ?.SetParam(new IntrustionArgs(L(_arrArenaName[i]), L(s_helpText[i])));

    void OnClickShop()
    {
        Close();
        UIManager.instance.ShowPanel<PnlShopLogic>(UIPanelID.Shop)?.SetShopId(kShopId);
    }
}
