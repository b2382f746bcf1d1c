using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Hero;
using Dustwell.Game.Playback;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Expedition;

/// <summary>
/// The end of a watched adventure clear: the player who cleared the depth against it, the outcome with its effect and
/// both teams' heroes. Confirm goes back to the adventure and its list of recorded clears.
/// </summary>
public sealed class PnlAdventureResultLogic : UIBase<PnlAdventureResultView>
{
    public const string kTemplate = "Assets/Res/UI/Adventure/PnlAdventureResult";

    FightData? _fightData;
    AdventureData? _adventureData;
    string _enemyName = "";
    readonly BattleOutcome _outcome = new();

    /// <summary>The outcome effect of this showing, if one was made.</summary>
    public Effect? effect => _outcome.effect;

    public override UIBase Init(Action<Node>? onLoaded) =>
        InitTemplate(kTemplate, onLoaded, UILayer.Normal, UIShowMode.Normal);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnConfirm, OnClickBtnConfirm);
        AddClick(view.btnData, OnClickBtnData);
    }

    public override void OnInit()
    {
        _fightData = AppContext.instance.dataMgr.GetData<FightData>();
        _adventureData = AppContext.instance.dataMgr.GetData<AdventureData>();
    }

    public override void OnShow(bool show)
    {
        if (!show)
        {
            _outcome.Release();
            return;
        }
        if (_adventureData is null)
            return;
        _enemyName = AdvTipsLogic.GetRoundName(_adventureData.nowDepth + 1);
        UpdatePnl();
    }

    void OnClickBtnConfirm()
    {
        Close();
        _fightData?.FinishFight();
        GFunc.AskRPC(new adventure.req_depth_torch());
        UIManager.instance.ShowPanel<PnlAdventureLogic>(UIPanelID.Adventure);
        GFunc.AskRPC(
            new adventure.req_video_record
            {
                depth = (_adventureData ?? AppContext.instance.dataMgr.GetData<AdventureData>()).nowDepth + 1,
            }
        );
    }

    static void OnClickBtnData() =>
        UIManager.instance.ShowPanel<Buzhen.pnlBattleStatisticsLogic>(UIPanelID.FightResult);

    /// <summary>
    /// Fills the screen from the recording just played. The level is the watched player's own, which the replay list
    /// recorded with the clear, not the viewer's.
    /// </summary>
    void UpdatePnl()
    {
        if (_fightData is null || _adventureData is null)
            return;
        Action<string, Action<Sprite?>> load = LoadAssetAsync<Sprite>;
        UIUtil.UpdatePlayerHead(load, view.imgHead1, _adventureData.playerIcon);
        view.textName1.Value = _adventureData.playerName;
        view.textLv1.Value = _adventureData.playerLevel.ToString(CultureInfo.InvariantCulture);
        view.textName2.Value = _enemyName;
        var v = view;
        _outcome.Show(
            _fightData._isLeftWin,
            _fightData._isLeftWin,
            v.negoWinBg,
            v.negoLeftWin,
            v.negoLoseBg,
            v.negoLeftLose,
            v.negoEffect
        );
        BattleOutcome.FillHeroes(load, _fightData._fighters, v.negoHeroList1, v.negoHeroList2);
    }

    public override void Release()
    {
        _outcome.Release();
        base.Release();
    }
}
