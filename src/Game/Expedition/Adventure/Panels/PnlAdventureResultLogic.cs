using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Hero;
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
    public const string kUiEffectTable = "Assets/Config/Common/uiEffect.asset";
    const int kWinEffectRow = 104;
    const int kLoseEffectRow = 105;

    FightData? _fightData;
    AdventureData? _adventureData;
    string _enemyName = "";
    Effect? _winEffect;
    Effect? _loseEffect;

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
        if (!show || _adventureData is null)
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
        bool win = _fightData._isLeftWin;
        view.negoWinBg.SetActive(win);
        view.negoLeftWin.SetActive(win);
        view.negoLoseBg.SetActive(!win);
        view.negoLeftLose.SetActive(!win);
        if (win && _winEffect is null)
            _winEffect = CreateEffect(kWinEffectRow);
        if (!win && _loseEffect is null)
            _loseEffect = CreateEffect(kLoseEffectRow);
        _winEffect?.rootObject.SetActive(win);
        _loseEffect?.rootObject.SetActive(!win);
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>().heroUIMgr;
        var fighters = _fightData._fighters;
        heroes.UpdateHeroHeadRow(
            load,
            view.negoHeroList1,
            [.. fighters.Where(f => f.side == 1)],
            f => (f.hid, f.grade, f.star)
        );
        heroes.UpdateHeroHeadRow(
            load,
            view.negoHeroList2,
            [.. fighters.Where(f => f.side != 1)],
            f => (f.hid, f.grade, f.star)
        );
    }

    Effect? CreateEffect(int row) =>
        AppContext.instance.configMgr.LoadConfig(kUiEffectTable)?.Item(row, "path") is string { Length: > 0 } path
            ? UIUtil.CreateUIEffect(view.negoEffect, path, 1)
            : null;

    public override void Release()
    {
        if (_winEffect is { isReleased: false })
            _winEffect.Release();
        if (_loseEffect is { isReleased: false })
            _loseEffect.Release();
        _winEffect = _loseEffect = null;
        base.Release();
    }
}
