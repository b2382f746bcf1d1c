using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.SignIn;

/// <summary>
/// The daily sign-in: the days of the round with their rewards, the claimed marks and the glow on the days the claim
/// button takes, the claim or the countdown to the next server day, and the round's hero standing beside them.
/// </summary>
public sealed class PnlSignInLogic : UIBase<PnlSignInView>
{
    public const string kTemplate = "Assets/Res/UI/SignIn/PnlSignIn";
    public const string kPathEffect = "Assets/Res/Effects/Ui/ui_jiemian/ui_signin";
    public const string kRewardTable = "Assets/Config/Reward/Reward.asset";

    List<Effect>? _listEffect;
    CoTask? _countDownCo;
    CoTask? _showDayCo;
    Node? _modelFigure;
    string _figurePath = "";
    int _figureRequest;
    DynamicList? _listItemRender;
    bool _listStarted;
    readonly List<DynamicItemData> _rows = [];

    static SignInData Data => AppContext.instance.dataMgr.GetData<SignInData>();

    Action<string, Action<Sprite?>> LoadSprite => SpriteLoader;

    /// <summary>The figure of the round shown, for the gallery and tests.</summary>
    internal Node? modelFigure => _modelFigure;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
        AddClick(view.btnSignIn, OnClickBtnSignIn);
    }

    public override void OnInit()
    {
        _listEffect = [];
        _listItemRender = view.negoContent;
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (!show)
        {
            ClearCountDownCo();
            UIManager.instance.TweenInMainPnl();
            return;
        }
        // The list measures its view to know how many cells to make, so it starts once the panel stands on its layer.
        if (!_listStarted && _listItemRender is not null)
        {
            _listStarted = true;
            _listItemRender.InitRendererList(OnUpdateItem, true);
        }
        UpdatePnl();
        UIManager.instance.TweenOutMainPnl();
    }

    public override void Release()
    {
        ClearCountDownCo();
        if (_listEffect is not null)
            foreach (var effect in _listEffect)
                effect.Release();
        _listEffect = null;
        ReleaseFigure();
        base.Release();
    }

    public void OnClickBtnSignIn()
    {
        if (Data.signInfo is { can_sign_cnt: > 0 })
            ClientServices.current.AskRPC(new sign.req_sign());
    }

    /// <summary>Redraws the whole panel from the counts; nothing before the server's first record.</summary>
    public void UpdatePnl()
    {
        if (!hasView || Data.signInfo is not { } info)
            return;
        int n = SignInData.DayCount;
        view.textCnt.Value =
            info.sign_cnt.ToString(CultureInfo.InvariantCulture) + "/" + n.ToString(CultureInfo.InvariantCulture);
        DynamicItemData.Fill(_rows, n);
        _listItemRender?.RefreshData(_rows, false);
        _showDayCo?.Stop();
        _showDayCo = StartTask(ShowDayCo(info.sign_cnt));
        ClearCountDownCo();
        if (info.sign_cnt + info.can_sign_cnt < n)
            _countDownCo = StartTask(CountDownCo());
        view.btnSignIn.Node.SetActive(info.can_sign_cnt > 0);
        view.btnNoSignIn.Node.SetActive(info.can_sign_cnt < 1);
        CreateFigure(info.round);
    }

    /// <summary>
    /// Scrolls the days so that the row of the round's first day not yet claimed is in view, once the cells are there
    /// (a list that takes its rows before its cells puts its content back at the start when they come).
    /// </summary>
    IEnumerator<object?> ShowDayCo(int index)
    {
        if (_listItemRender is not { columnCount: > 0 } list)
            yield break;
        while (!list.IsAllItemLoaded())
            yield return null;
        int rows = (SignInData.DayCount + list.columnCount - 1) / list.columnCount;
        int row = index / list.columnCount;
        view.scRectItem.VerticalNormalizedPosition = rows <= 1 ? 1f : 1f - Math.Clamp((float)row / (rows - 1), 0f, 1f);
    }

    void OnUpdateItem(DynamicItem item)
    {
        if (Data.signInfo is not { } info)
            return;
        var cell = item.Node;
        int i = item.GetData()?.index ?? -1;
        if (i < 0)
            return;
        cell.Name = "day" + (i + 1).ToString(CultureInfo.InvariantCulture);
        var reward = SignInData.DayReward(i + 1, info.round);
        var preview =
            AppContext.instance.configMgr.LoadConfig(kRewardTable)?.Item(reward, "preview")
            as OrderedDictionary<string, string>;
        var items = AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr;
        var icon = cell.Find("imageIcon");
        icon?.SetActive(preview is { Count: > 0 });
        if (preview is { Count: > 0 })
        {
            var (id, count) = preview.GetAt(0);
            items.UpdateItemUI(LoadSprite, cell, id, ParseCount(count), true, false, UIPanelID.None);
        }
        else
            cell.Find<Text>("txtNum")?.Value = "";
        if (cell.Find<Text>("txtDay") is { } day)
            day.Value = UIUtil.FormatText(Localization.instance.GetValue("signin_day"), i + 1);
        cell.Find("imageHadGet")?.SetActive(i < info.sign_cnt);
        var glow = cell.Find("goEffect");
        bool claimable = i >= info.sign_cnt && i < info.sign_cnt + info.can_sign_cnt;
        if (glow is null)
            return;
        glow.SetActive(claimable);
        if (claimable && glow.ChildCount == 0 && _listEffect is not null)
            _listEffect.Add(UIUtil.CreateUIEffect(glow, kPathEffect, 0));
    }

    static int ParseCount(string count) =>
        int.TryParse(count, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>Counts down every frame to the next server midnight, then hides the countdown.</summary>
    IEnumerator<object?> CountDownCo()
    {
        var end = TimeMgr.instance.GetServerDateTime().Date.AddDays(1);
        bool ended = false;
        while (!ended)
        {
            var left = end - TimeMgr.instance.GetServerDateTime();
            if (left.TotalSeconds > 0)
                view.textNoSignIn.Value = string.Format(
                    CultureInfo.InvariantCulture,
                    "{0}:{1:00}:{2:00}",
                    (int)left.TotalHours,
                    left.Minutes,
                    left.Seconds
                );
            else
                ended = true;
            yield return Wait.EndOfFrame;
        }
        view.btnNoSignIn.Node.SetActive(false);
    }

    public void ClearCountDownCo()
    {
        _countDownCo?.Stop();
        _countDownCo = null;
    }

    /// <summary>The round's hero, hung from its marker by its height; a figure asked for earlier that arrives late goes back.</summary>
    void CreateFigure(int round)
    {
        var heroId =
            AppContext
                .instance.configMgr.LoadConfig(SignInData.kImageTable)
                ?.Item(1, "rewardHero" + round.ToString(CultureInfo.InvariantCulture)) as int?
            ?? 0;
        var showPath =
            AppContext.instance.configMgr.LoadConfig(UIUtil.kHeroTable)?.Item(heroId, "show_path") as string ?? "";
        if (showPath == _figurePath && (_modelFigure.IsAlive() || showPath.Length == 0))
            return;
        ReleaseFigure();
        _figurePath = showPath;
        if (showPath.Length == 0)
            return;
        int request = _figureRequest;
        SpawnObjectAsync(
            string.Format(CultureInfo.InvariantCulture, AppConst.KFigurePath, showPath),
            instance =>
            {
                if (request != _figureRequest || !hasView)
                {
                    AppContext.instance.resLoader.DespawnObject(instance);
                    return;
                }
                _modelFigure = instance;
                instance.SetParent(view.negoFigurePos, worldPositionStays: false);
                var rect = instance.Rect();
                rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, -instance.SkeletonHeight());
            }
        );
    }

    void ReleaseFigure()
    {
        _figureRequest++;
        _figurePath = "";
        if (_modelFigure.IsAlive())
            AppContext.instance.resLoader.DespawnObject(_modelFigure);
        _modelFigure = null;
    }
}
