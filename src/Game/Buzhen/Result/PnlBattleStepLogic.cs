/*
 * Runs the stop between two games of an arena series, for the cross and team modes that
 * FightData's module name tells apart. Each show reads ArenaData's game number and FightData's
 * outcome, adds one win to a side and redraws the panel. The confirm button then acts on what that
 * show stored: it either requests the next recording and advances the game number, or opens the
 * mode's result panel. The tally lives in this instance, not in ArenaData, so the same instance
 * must be shown once for each game, in order.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Arena;
using Dustwell.Game.Battle;
using Dustwell.Game.Hero;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Buzhen;

/// <summary>
/// Between the games of a best-of-three arena series: who played the game just over, its number, the running score,
/// both sides' heroes, and one button that asks for the next game's recording or ends the series.
/// </summary>
public sealed class PnlBattleStepLogic : UIBase<PnlBattleStepView>
{
    public const string kTemplate = "Assets/Res/UI/BattleResult/PnlBattleStep";
    public const string kNoGame = "0";

    /// <summary>
    /// Both are fetched once in Init and then used with the null-forgiving operator, so Init has to
    /// run before the panel is shown or its button clicked.
    /// </summary>
    FightData? _fightData;
    ArenaData? _arenaData;
    string _moduleName = "";
    /// <summary>
    /// Running wins of each side, carried from one show to the next; only game 1 sets them back to
    /// zero.
    /// </summary>
    int _leftWinTime;
    int _rightWinTime;
    /// <summary>
    /// Set while drawing and read again on confirm, so the button does what its label promised.
    /// </summary>
    bool _hasNextFight;

    public override UIBase Init(Action<Node>? onLoaded)
    {
        uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
        _fightData = AppContext.instance.dataMgr.GetData<FightData>();
        _arenaData = AppContext.instance.dataMgr.GetData<ArenaData>();
        LoadTemplate(kTemplate, onLoaded);
        return this;
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnConfirm, OnClickBtnConfirm);
        SetOnClick(view.btnData, () => UIManager.instance.ShowPanel<pnlBattleStatisticsLogic>(UIPanelID.FightResult));
    }

    public override void OnShow(bool show)
    {
        if (show)
            UpdatePnl();
    }

    /// <summary>Whether a series has a game after game <paramref name="g"/>: the next recording id is there and not "0".</summary>
    public static bool HasNext(string[] fids, int g) => g >= 0 && g < fids.Length && fids[g] != kNoGame;

    /// <summary>
    /// Not a plain redraw: every call also adds a win through Count, so calling it twice for one
    /// game would count that game twice.
    /// </summary>
    void UpdatePnl()
    {
        var fight = _fightData!;
        // The game just over, counted from 1. Used as a zero-based index it therefore points at
        // the following game: after game 1, entry 1 is the second recording.
        int g = _arenaData!.gameTime;
        _moduleName = fight.modName;
        // Any other module name leaves the player fields and _hasNextFight as they were.
        switch (_moduleName)
        {
            case FightData.kPvpCross:
            {
                _hasNextFight = HasNext(_arenaData!.arrCrossFightInfo, g);
                var me = _arenaData!.crossMyInfo.my_rank_info;
                var enemy = _arenaData!.crossEnemyInfo;
                ShowPlayer(view.imgHeadIcon1, view.textName1, view.textLv1, me.avatar, me.name, me.level);
                ShowPlayer(view.imgHeadIcon2, view.textName2, view.textLv2, enemy.avatar, enemy.name, enemy.level);
                break;
            }
            case FightData.kPvpTeam:
            {
                _hasNextFight = HasNext(_arenaData!.arrTeamFightInfo, g);
                // A team shorter than the series leaves its side blank for that game.
                var mine = _arenaData!.teamMyInfo.member_list;
                var theirs = _arenaData!.teamEnemyInfo.member_list;
                // Members play in list order, so game 2 takes index 1. With two members, game 3
                // gives null, which is drawn as an empty name and level 0.
                var me = g >= 1 && g <= mine.Count ? mine[g - 1] : null;
                var enemy = g >= 1 && g <= theirs.Count ? theirs[g - 1] : null;
                ShowPlayer(view.imgHeadIcon1, view.textName1, view.textLv1, me?.avatar, me?.name ?? "", me?.level ?? 0);
                ShowPlayer(
                    view.imgHeadIcon2,
                    view.textName2,
                    view.textLv2,
                    enemy?.avatar,
                    enemy?.name ?? "",
                    enemy?.level ?? 0
                );
                break;
            }
        }
        bool leftWin = fight._isLeftWin;
        view.negoWinBg.SetActive(leftWin);
        view.negoLeftWin.SetActive(leftWin);
        view.negoLoseBg.SetActive(!leftWin);
        view.negoLeftLose.SetActive(!leftWin);
        (_leftWinTime, _rightWinTime) = Count(g, leftWin, _leftWinTime, _rightWinTime);
        var text = Localization.instance;
        view.textGameTime.Value = UIUtil.FormatText(text.GetValue("battle_result_game_time"), g);
        view.textScore.Value = string.Format(
            CultureInfo.InvariantCulture,
            "( {0} : {1} )",
            _leftWinTime,
            _rightWinTime
        );
        var left = new List<fight.fighter>();
        var right = new List<fight.fighter>();
        // Side 1 goes left; every other side value goes right.
        foreach (var f in fight._fighters)
            (f.side == 1 ? left : right).Add(f);
        ShowHeroes(view.negoHeroList1, left);
        ShowHeroes(view.negoHeroList2, right);
        var confirm = view.textConfirm;
        confirm.Value = text.GetValue(_hasNextFight ? "battle_result_next_game" : "confirm");
    }

    /// <summary>The series' counts after game <paramref name="g"/>: game 1 starts a new series.</summary>
    public static (int Left, int Right) Count(int g, bool leftWin, int left, int right)
    {
        // Wins left from an earlier series are dropped here: 2 and 1 before a won game 1 become 1
        // and 0, and a lost game 2 then makes 1 and 1.
        if (g == 1)
            (left, right) = (0, 0);
        return leftWin ? (left + 1, right) : (left, right + 1);
    }

    void ShowPlayer(Node? head, Text? name, Text? level, string? avatar, string playerName, int playerLevel)
    {
        UIUtil.UpdatePlayerHead(LoadAssetAsync<Sprite>, head, avatar);
        UIUtil.SetTyped(name, playerName);
        if (level is not null)
            level.Value = playerLevel.ToString(CultureInfo.InvariantCulture);
    }

    void ShowHeroes(Node? list, List<fight.fighter> fighters)
    {
        AppContext
            .instance.dataMgr.GetData<HeroData>()
            .heroUIMgr.UpdateHeroHeadRow(LoadAssetAsync<Sprite>, list, fighters, f => (f.hid, f.grade, f.star));
    }

    void OnClickBtnConfirm()
    {
        // Closes on every path, so an unknown module name only dismisses the panel.
        Close();
        int g = _arenaData!.gameTime;
        string fid;
        switch (_moduleName)
        {
            case FightData.kPvpCross:
                if (!_hasNextFight)
                {
                    // The series is won on games: a drawn series, its last game unplayed, counts as won.
                    var result = _arenaData!.crossResult;
                    var panel = UIManager.instance.ShowPanel<PnlBattleResultLogic>(UIPanelID.BattleResult);
                    panel?.SetData(_leftWinTime >= _rightWinTime);
                    panel?.SetScore(result.score, result.diff_score, PnlBattleResultLogic.kScore);
                    return;
                }
                // In range because _hasNextFight was set by HasNext, which checked this same index
                // when the panel was drawn.
                fid = _arenaData!.arrCrossFightInfo[g];
                break;
            case FightData.kPvpTeam:
                if (!_hasNextFight)
                {
                    UIManager.instance.ShowPanel<PnlTeamResultLogic>(UIPanelID.TeamResult);
                    return;
                }
                fid = _arenaData!.arrTeamFightInfo[g];
                break;
            default:
                return;
        }
        GFunc.AskRPC(new arena.req_fight_record { fid = fid });
        // Advanced only after the old number has picked the recording: after game 1, entry 1 is
        // requested and the number becomes 2, which the next show reads as the game just over.
        _arenaData!.gameTime = g + 1;
    }
}
