/*
 * Shows how a team match ended, reading both teams and the result from ArenaData each time it is
 * shown. UpdatePnl decides won or lost once from the games won, and the picture, effect and arrows
 * all follow that decision, while the score lines use the score difference. The effects are
 * created on first need and kept until Release. Confirming ends the fight in FightData, and leaves
 * the fight scene for the map and an arena panel if the match was watched.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Arena;

/// <summary>
/// The end of a team-arena match, after a skipped fight or the last game watched: both teams, the games won, each
/// team's score with its change and arrow, and a win or lose effect. It reads the arena's data on every show.
/// </summary>
public sealed class PnlTeamResultLogic : UIBase<PnlTeamResultView>
{
    public const string kTemplate = "Assets/Res/UI/Arena/PnlTeamResult";
    public const string kUiEffectTable = "Assets/Config/Common/uiEffect.asset";
    /// <summary>
    /// The two numbers are row keys in the effect table; the row's path column names the effect to
    /// create.
    /// </summary>
    public const int kWinEffect = 104;
    public const int kLoseEffect = 105;

    /// <summary>
    /// Null until the first match with that outcome; afterwards reused by later shows of the same
    /// panel.
    /// </summary>
    Effect? _winEffect;
    Effect? _loseEffect;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        view.textConfirm.Value = Localization.instance.GetValue("confirm");
        AddClick(view.btnConfirm, OnClickBtnConfirm);
    }

    public override void OnShow(bool show)
    {
        if (show)
            UpdatePnl();
    }

    public override void Release()
    {
        // Either effect may never have been created. Setting both to null lets a later drawing
        // create them anew instead of playing a released one.
        _winEffect?.Release();
        _loseEffect?.Release();
        _winEffect = null;
        _loseEffect = null;
        base.Release();
    }

    /// <summary>"+15", "0", "-15": a gain carries its sign.</summary>
    public static string Signed(int d) =>
        d >= 1 ? "+" + d.ToString(CultureInfo.InvariantCulture) : d.ToString(CultureInfo.InvariantCulture);

    /// <summary>The text of "score" and "score (change)".</summary>
    public static string ScoreLine(int score, int change) =>
        Localization.instance.GetValue("score")
        + string.Format(CultureInfo.InvariantCulture, " {0} ({1})", score, Signed(change));

    void UpdatePnl()
    {
        var arena = AppContext.instance.dataMgr.GetData<ArenaData>();
        // Missing data is replaced by empty objects, so the drawing below needs no null tests.
        var own = arena.teamMyInfo ?? new arena.res_team_my_rank();
        var enemy = arena.teamEnemyInfo ?? new arena.team_fighter_info();
        var result = arena.teamResult ?? new arena.res_team_fight();
        UIUtil.SetTyped(view.textName1, own.name);
        UIUtil.SetTyped(view.textName2, enemy.name);
        DrawMembers(view.negoHeroList1, own.member_list.Select(m => (m.avatar, m.level)).ToList());
        DrawMembers(view.negoHeroList2, enemy.member_list.Select(m => (m.avatar, m.level)).ToList());
        // An equal count of games won counts as won.
        bool lost = result.my_win_cnt < result.other_win_cnt;
        bool won = !lost;
        view.imgWin.SetActive(won);
        view.imgLose.SetActive(lost);
        var effects = AppContext.instance.configMgr.LoadConfig(kUiEffectTable);
        // Without the table, or without a text in the path column, no effect is made and the rest
        // of the panel is still drawn.
        if (won && _winEffect is null && effects?.Item(kWinEffect, "path") is string winPath)
            _winEffect = UIUtil.CreateUIEffect(view.negoEffect, winPath, 1);
        if (lost && _loseEffect is null && effects?.Item(kLoseEffect, "path") is string losePath)
            _loseEffect = UIUtil.CreateUIEffect(view.negoEffect, losePath, 1);
        // Both are switched, because a reused panel may still hold the effect of an earlier match
        // that ended the other way.
        _winEffect?.Show(won);
        _loseEffect?.Show(lost);
        if (won)
            _winEffect?.Play(1);
        else
            _loseEffect?.Play(1);
        // The arrows follow the games won, not the sign of the score change, and the two teams'
        // arrows point opposite ways.
        view.negoArrowUp1.SetActive(won);
        view.negoArrowDown2.SetActive(won);
        view.negoArrowDown1.SetActive(lost);
        view.negoArrowUp2.SetActive(lost);
        view.textScore.Value = string.Format(
            CultureInfo.InvariantCulture,
            "{0}:{1}",
            result.my_win_cnt,
            result.other_win_cnt
        );
        // The change is given for the own team, and the opponent's is taken as its opposite. With
        // a change of 15 and a stored enemy score of 1200, the second line shows 1185 (-15), while
        // the own score is shown as the result gives it.
        int d = result.my_diff_score;
        view.textScore1.Value = ScoreLine(result.score, d);
        view.textScore2.Value = ScoreLine(enemy.score - d, -d);
    }

    static readonly string[] s_members = ["member1", "member2", "member3"];

    /// <summary>
    /// Expects the members in display order; member n of the list goes to the place named for n,
    /// and a place that is not found is skipped.
    /// </summary>
    void DrawMembers(Node list, List<(string Avatar, int Level)> members)
    {
        for (int i = 0; i < s_members.Length; i++)
        {
            var node = list.Find(s_members[i]);
            if (node is null)
                continue;
            // A side of fewer than three hides the empty places.
            node.SetActive(i < members.Count);
            if (i >= members.Count)
                continue;
            UIUtil.UpdatePlayerHead(LoadAssetAsync<Sprite>, node.Find("imageHead"), members[i].Avatar);
            PnlArenaTeamLogic.SetText(node.Find("txtLv"), members[i].Level);
        }
    }

    public void OnClickBtnConfirm()
    {
        var scenes = AppContext.instance.sceneMgr;
        // The match is over: a later skipped fight's statistics must not read this one as still running.
        AppContext.instance.dataMgr.GetData<FightData>().FinishFight();
        // A skipped fight never entered the fight scene, so there the panel just closes over
        // whatever is open.
        if (scenes.GetCurScene() is FightScene)
        {
            scenes.EnterScene(SceneType.BigMap);
            var ui = UIManager.instance;
            // Returns to the team arena while it is open, otherwise to the general arena panel.
            if (AppContext.instance.dataMgr.GetData<ArenaData>().IsOpen(ArenaData.kTeam))
                ui.ShowPanel<PnlArenaTeamLogic>(UIPanelID.ArenaTeam);
            else
                ui.ShowPanel<PnlArenaLogic>(UIPanelID.Arena);
        }
        Close();
    }
}
