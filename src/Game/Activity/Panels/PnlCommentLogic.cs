using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>
/// The review prompt in three steps: do you like the game (yes or no), will you rate it in the store (go, or not now),
/// and once the server knows the player went, the reward to collect. Every answer is reported to the server.
/// </summary>
public sealed class PnlCommentLogic : UIBase<PnlCommentView>
{
    public const string kTemplate = "Assets/Res/UI/Comment/PnlComment";
    public const string kRewardTable = "Assets/Config/Reward/Reward.asset";

    public const int kLogYes = 1;
    public const int kLogNo = 2;
    public const int kLogGo = 3;
    public const int kLogNotNow = 4;

    /// <summary>The figure stands at half its size in its frame.</summary>
    const float kFigureScale = 0.5f;

    Node? _figureGo;
    int _figureRequest;
    int _step;

    public int step => _step;

    Action<string, Action<Sprite?>> loadSprite => SpriteLoader;

    static int LastRound => AppContext.instance.dataMgr.GetData<BigMapData>().GetLastPassId();

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        view.textTitle.Value = L("PraiseGuideTitle");
        view.textDesc.Value = L("PraiseGuideText");
        view.textComment.Value = L("PraiseGuideBtn");
        view.textCollect.Value = L("collect");
        view.textHadCollect.Value = L("lvgift001");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
        AddClick(view.btnComment, OnClickBtnComment);
        AddClick(view.btnHadCollect, OnClickBtnHadCollect);
        AddClick(view.btnCollect, OnClickBtnCollect);
        AddShownListener(EventDefines.CommentChange, OnCommentChange);
    }

    public override void OnInit()
    {
        DrawReward();
        SpawnFigure();
    }

    public override void OnShow(bool show)
    {
        if (show)
        {
            UIManager.instance.TweenOutMainPnl();
            UpdataView();
        }
        else
            UIManager.instance.TweenInMainPnl();
    }

    public override void ReleaseEvent()
    {
        _figureRequest++;
        if (_figureGo.IsAlive())
            AppContext.instance.resLoader.DespawnObject(_figureGo);
        _figureGo = null;
        base.ReleaseEvent();
    }

    /// <summary>May be called before the template has loaded: the step is drawn once the panel shows.</summary>
    public void SetStep(int step)
    {
        _step = step;
        if (hasView)
            UpdataView();
    }

    /// <summary>
    /// The step follows the server's status: once the player has been to the store it is the reward; a status that no
    /// longer offers the reward leaves the question the player stands at; one that ends the prompt closes it.
    /// </summary>
    public static int StepFor(CommentStatus status, int step) =>
        status switch
        {
            CommentStatus.Commented => 2,
            _ => step == 2 ? 0 : step,
        };

    void OnCommentChange()
    {
        var status = AppContext.instance.dataMgr.GetData<CommentData>().status;
        if (status is CommentStatus.Close or CommentStatus.Collected)
        {
            Close();
            return;
        }
        _step = StepFor(status, _step);
        UpdataView();
    }

    public void UpdataView()
    {
        if (!hasView)
            return;
        bool reward = _step == 2;
        view.btnCollect.Node.SetActive(reward);
        view.negoReward.SetActive(reward);
        view.btnComment.Node.SetActive(!reward);
        view.btnHadCollect.Node.SetActive(!reward);
        view.btnClose.Node.SetActive(false);
        switch (_step)
        {
            case 0:
                view.textDesc.Value = L("PraiseGuideText01");
                view.textComment.Value = L("yes");
                view.textHadCollect.Value = L("no");
                break;
            case 1:
                view.textDesc.Value = L("PraiseGuideText03");
                view.textComment.Value = L("go");
                view.textHadCollect.Value = L("PraiseGuideBtn02");
                break;
            case 2:
                view.textDesc.Value = L("PraiseGuideText05");
                break;
        }
    }

    void OnClickBtnComment()
    {
        view.btnClose.Node.SetActive(false);
        switch (_step)
        {
            case 0:
                _step = 1;
                UpdataView();
                Log(kLogYes);
                break;
            case 1:
                GFunc.OpenAppStore();
                ClientServices.current.AskRPC(new activity_comment.req_comment());
                Log(kLogGo);
                break;
        }
    }

    void OnClickBtnHadCollect()
    {
        view.btnClose.Node.SetActive(true);
        view.btnCollect.Node.SetActive(false);
        view.btnComment.Node.SetActive(false);
        view.btnHadCollect.Node.SetActive(false);
        switch (_step)
        {
            case 0:
                view.textDesc.Value = L("PraiseGuideText02");
                Log(kLogNo);
                break;
            case 1:
                view.textDesc.Value = L("PraiseGuideText04");
                Log(kLogNotNow);
                break;
        }
    }

    void OnClickBtnCollect()
    {
        ClientServices.current.AskRPC(new activity_comment.req_reward());
        Close();
    }

    static void Log(int value) =>
        ClientServices.current.AskRPC(new activity_comment.req_log { round = LastRound, value = value });

    static object? Row(string column) =>
        AppContext.instance.configMgr.LoadConfig(CommentData.kCommentTable)?.Item(CommentData.kRow, column);

    /// <summary>The first thing the reward gives, however many it has.</summary>
    void DrawReward()
    {
        var rewardId = Row("rewardId") as string ?? "";
        if (
            AppContext.instance.configMgr.LoadConfig(kRewardTable)?.Item(rewardId, "preview")
            is not OrderedDictionary<string, string> { Count: > 0 } preview
        )
            return;
        var (id, count) = preview.GetAt(0);
        AppContext
            .instance.dataMgr.GetData<ItemData>()
            .itemUIMgr.UpdateItemUI(loadSprite, view.negoItem, id, ParseCount(count), true, false, UIPanelID.None);
    }

    static int ParseCount(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>The hero of the prompt, standing in its frame with its feet at the frame's foot.</summary>
    void SpawnFigure()
    {
        var figure = Row("figure") as string ?? "";
        if (figure.Length == 0)
            return;
        int request = ++_figureRequest;
        SpawnObjectAsync(
            string.Format(CultureInfo.InvariantCulture, AppConst.KFigurePath, figure),
            instance =>
            {
                if (request != _figureRequest || !hasView)
                {
                    AppContext.instance.resLoader.DespawnObject(instance);
                    return;
                }
                _figureGo = instance;
                instance.SetParent(view.negoFigurePos, worldPositionStays: false);
                instance.LocalScale = new Vector3(kFigureScale, kFigureScale, 1);
                var rect = instance.GetComponent<RectTransform>();
                // A skeleton reports its height; a jointed figure without one is as tall as its rectangle.
                float height = instance.GetComponentInChildren<SkeletonFigure>()?.SkeletonHeight is > 0 and var skeleton
                    ? skeleton
                    : rect?.SizeDelta.Y ?? 0;
                height *= kFigureScale;
                if (rect is not null)
                    rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, -height);
                else
                    instance.LocalPosition = new Vector3(instance.LocalPosition.X, -height, instance.LocalPosition.Z);
            }
        );
    }
}
