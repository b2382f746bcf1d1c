using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.Arena;
using Dustwell.Game.Battle;
using Dustwell.Game.Hero;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Playback;

/// <summary>
/// The end of a replayed arena battle: both players, the outcome with its effect and both sides' heroes. Confirm
/// goes back to the arena's panels on the world map; the data button opens the battle's statistics.
/// </summary>
public sealed class PnlPlaybackResultLogic : UIBase<PnlPlaybackResultView>
{
    public const string kTemplate = "Assets/Res/UI/Playback/PnlPlaybackResult";
    FightData? _fightData;
    ArenaData? _arenaData;
    string _moduleName = "";
    readonly BattleOutcome _outcome = new();

    Action<string, Action<Sprite?>> loadSprite => SpriteLoader;

    public string moduleName => _moduleName;

    /// <summary>The outcome effect of this showing, if one was made.</summary>
    public Effect? effect => _outcome.effect;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        var confirm = view.textConfirm;
        confirm.Value = Localization.instance.GetValue("confirm");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnConfirm, OnClickBtnConfirm);
        AddClick(
            view.btnData,
            () => UIManager.instance.ShowPanel<Buzhen.pnlBattleStatisticsLogic>(UIPanelID.FightResult)
        );
    }

    public override void OnInit()
    {
        _fightData = AppContext.instance.dataMgr.GetData<FightData>();
        _arenaData = AppContext.instance.dataMgr.GetData<ArenaData>();
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (show)
            UpdatePnl();
        else
            _outcome.Release();
    }

    public override void ReleaseEvent()
    {
        _outcome.Release();
        base.ReleaseEvent();
    }

    void UpdatePnl()
    {
        if (_fightData is null || _arenaData is null)
            return;
        _moduleName = _fightData.modName;
        int g = _arenaData.gameTime;
        var gameTime = view.textGameTime;
        // The player stands on the left of a fight the player attacked in, on the right of a defence.
        bool meLeft = true;
        switch (_moduleName)
        {
            case FightData.kPvpBase:
                gameTime?.Node.SetActive(false);
                var b = _arenaData.baseHistory;
                var baseMe = _arenaData.baseMyInfo.my_rank_info;
                meLeft = b.uid != b.uid_atk;
                FillSides(meLeft, (baseMe.avatar, baseMe.name, baseMe.level), (b.avatar, b.name, b.level));
                break;
            case FightData.kPvpCross:
                ShowGameTime(gameTime, g);
                var c = _arenaData.crossHistory;
                var crossMe = _arenaData.crossMyInfo.my_rank_info;
                meLeft = c.uid != c.uid_atk;
                FillSides(meLeft, (crossMe.avatar, crossMe.name, crossMe.level), (c.avatar, c.name, c.level));
                break;
            case FightData.kPvpTeam:
                ShowGameTime(gameTime, g);
                var t = _arenaData.teamHistory;
                meLeft = t.team_id != t.team_id_atk;
                FillSide(1, Member(t.member_list1, g - 1));
                FillSide(2, Member(t.member_list2, g - 1));
                break;
        }
        var v = view;
        // The banner tells the player's own outcome; the marks over the sides tell each side's.
        bool leftWon = _fightData._isLeftWin;
        _outcome.Show(
            leftWon == meLeft,
            leftWon,
            v.negoWinBg,
            v.negoLeftWin,
            v.negoLoseBg,
            v.negoLeftLose,
            v.negoEffect
        );
        BattleOutcome.FillHeroes(loadSprite, _fightData._fighters, v.negoHeroList1, v.negoHeroList2);
    }

    static void ShowGameTime(Text? text, int game)
    {
        if (text is null)
            return;
        text.Node.SetActive(true);
        text.Value = PnlPlaybackInfoLogic.GameTimeText(game);
    }

    static (string, string, int)? Member(List<arena.member> list, int index) =>
        index >= 0 && index < list.Count ? (list[index].avatar, list[index].name, list[index].level) : null;

    void FillSides(bool meLeft, (string, string, int) me, (string, string, int) other)
    {
        FillSide(1, meLeft ? me : other);
        FillSide(2, meLeft ? other : me);
    }

    /// <summary>Fills side 1 (left) or 2 (right); a side nobody is named for stays blank.</summary>
    void FillSide(int side, (string Avatar, string Name, int Level)? player)
    {
        var team = side == 1 ? view.negoTeam1 : view.negoTeam2;
        var head = team?.Find(string.Create(CultureInfo.InvariantCulture, $"imgHead{side}/imageHeadIcon"));
        var name = team?.Find(string.Create(CultureInfo.InvariantCulture, $"textName{side}"));
        var level = team?.Find(string.Create(CultureInfo.InvariantCulture, $"textLv{side}"));
        head?.SetActive(player is not null);
        if (player is { } p)
        {
            UIUtil.UpdatePlayerHead(loadSprite, head, p.Avatar);
            PnlPlaybackInfoLogic.SetTyped(name, p.Name);
            PnlPlaybackInfoLogic.SetText(level, p.Level.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            PnlPlaybackInfoLogic.SetText(name, "");
            PnlPlaybackInfoLogic.SetText(level, "");
        }
    }

    /// <summary>
    /// Ends the replayed battle and goes back to the arena on the world map: its record list, or only the arena hall
    /// when the arena is outside its week's window.
    /// </summary>
    public void OnClickBtnConfirm()
    {
        Close();
        // The battle is finished here, as every result does, so the next skipped fight shows its own statistics.
        _fightData?.FinishFight();
        AppContext.instance.sceneMgr.EnterScene(SceneType.BigMap);
        var arena = _arenaData ?? AppContext.instance.dataMgr.GetData<ArenaData>();
        var ui = UIManager.instance;
        foreach (var id in ReturnPanels(_moduleName, arena.IsOpen(_moduleName)))
            switch (id)
            {
                case UIPanelID.Arena:
                    ui.ShowPanel<PnlArenaLogic>(id);
                    break;
                case UIPanelID.BaseCross:
                    ui.ShowPanel<PnlBaseCrossLogic>(id)?.SetModuleName(_moduleName);
                    break;
                case UIPanelID.ArenaTeam:
                    ui.ShowPanel<PnlArenaTeamLogic>(id);
                    break;
                case UIPanelID.ArenaRecord:
                    ui.ShowPanel<PnlArenaRecordLogic>(id)?.SetModuleName(_moduleName);
                    break;
            }
    }

    /// <summary>
    /// The arena panels a confirmed replay goes back to, in opening order: the hall alone while the arena is outside
    /// its week's window, else the arena's own panel and its record list.
    /// </summary>
    public static UIPanelID[] ReturnPanels(string module, bool isOpen) =>
        !isOpen ? [UIPanelID.Arena]
        : module is FightData.kPvpBase or FightData.kPvpCross ? [UIPanelID.BaseCross, UIPanelID.ArenaRecord]
        : module == FightData.kPvpTeam ? [UIPanelID.ArenaTeam, UIPanelID.ArenaRecord]
        : [UIPanelID.ArenaRecord];
}
