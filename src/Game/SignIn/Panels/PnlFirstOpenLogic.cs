using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.SignIn;

/// <summary>
/// The first look at a new season of the trail pass: the season's hero, its number and story, and what it offers. It
/// sends nothing; drawing it clears the season's first-look flag, and a tap anywhere closes it.
/// </summary>
public sealed class PnlFirstOpenLogic : UIBase<PnlFirstOpenView>
{
    public const string kTemplate = "Assets/Res/UI/BattlePass/PnlFirstOpen";

    /// <summary>The figure stands in its frame at this share of its own size.</summary>
    const float kFigureScale = 0.75f;

    Node? _figureObject;
    string? _figurePath;
    int _figureRequest;

    static BattlePassData Pass => AppContext.instance.dataMgr.GetData<BattlePassData>();

    internal Node? figureObject => _figureObject;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.negoBg, Close);
    }

    public override void OnInit() => view.negoFigure.LocalScale = new Vector3(kFigureScale, kFigureScale, 1);

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (show)
            Refresh();
    }

    public override void Release()
    {
        ReleaseFigure();
        _figurePath = null;
        base.Release();
    }

    /// <summary>Draws the running season; with none (no state yet, or season 0) the panel closes.</summary>
    public void Refresh()
    {
        int season = Pass._season;
        if (season <= 0)
        {
            Close();
            return;
        }
        if (!hasView)
            return;
        var config = AppContext.instance.configMgr;
        var heroId = BattlePassData.SeasonCell(season, "heroId") as int? ?? 0;
        var path = config.LoadConfig(UIUtil.kHeroTable)?.Item(heroId, "show_path") as string ?? "";
        if (path != _figurePath)
        {
            _figurePath = path;
            ReleaseFigure();
            if (path.Length > 0)
                SpawnFigure(string.Format(CultureInfo.InvariantCulture, AppConst.KFigurePath, path));
        }
        view.textBpTips.Value = Localization.instance.GetValue(
            BattlePassData.SeasonCell(season, "text") as string ?? ""
        );
        view.textBpNumber.Value = UIUtil.FormatText(Localization.instance.GetValue("battlepass_season"), season);
        var preview = BattlePassData.SeasonCell(season, "rewardPreview") as string[] ?? [];
        var list = view.negoRewardList;
        var items = AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr;
        for (int k = 0; k < list.ChildCount; k++)
            list.GetChild(k).SetActive(false);
        for (int k = 0; k < preview.Length && k < list.ChildCount; k++)
        {
            var cell = list.GetChild(k);
            cell.SetActive(true);
            items.UpdateItemUI(LoadAssetAsync<Sprite>, cell.Find("item"), preview[k], 0, true, false, UIPanelID.None);
        }
        Pass._isFirst = false;
    }

    void SpawnFigure(string path)
    {
        int request = ++_figureRequest;
        SpawnObjectAsync(
            path,
            instance =>
            {
                // A figure of an older season, or one that arrives after the panel went, goes back at once.
                if (request != _figureRequest || !hasView)
                {
                    AppContext.instance.resLoader.DespawnObject(instance);
                    return;
                }
                _figureObject = instance;
                instance.SetParent(view.negoFigure, worldPositionStays: false);
            }
        );
    }

    void ReleaseFigure()
    {
        _figureRequest++;
        if (_figureObject.IsAlive())
            AppContext.instance.resLoader.DespawnObject(_figureObject);
        _figureObject = null;
    }
}
