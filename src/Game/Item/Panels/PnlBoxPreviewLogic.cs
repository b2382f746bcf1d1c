using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.Activity;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Item;

/// <summary>Which way a box preview grows from the box it stands by.</summary>
public enum ElongationDirection
{
    Left = 0,
    Middle = 1,
    Right = 2,
}

/// <summary>
/// What a reward box holds, in a bubble beside the box: a cell for each thing of the box's preview, and for the
/// new-player daily box the activity score it also grants. A tap anywhere closes it and acts on what lies beneath.
/// </summary>
public sealed class PnlBoxPreviewLogic : UIBase<PnlBoxPreviewView>
{
    public const string kTemplate = "Assets/Res/UI/Mission/PnlBoxPreview";
    public const string kRewardTable = "Assets/Config/Reward/Reward.asset";
    public const string kInfoScoreTable = "Assets/Config/Activity/InfoScore.asset";
    public const string kActivityArgsTable = "Assets/Config/Activity/ActivityArgs.asset";
    public const string kDailyScoreRow = "score2";

    string _rewardId = "";
    Node? _parent;
    Vector3 _offset;
    List<Node> _listRewardGo = [];
    ElongationDirection _direction = ElongationDirection.Right;
    bool _isNewHandDailyMission;

    Action<string, Action<Sprite?>> loadSprite => SpriteLoader;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        view.negoItem.SetActive(false);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnClose, OnClickBtnClose);
    }

    public override void OnInit()
    {
        _listRewardGo = [];
        // The first fill waits for the popup's first frame on screen, so the anchor is read where it stands.
        if (_rewardId.Length > 0)
            StartTask(FillNextFrame());
    }

    IEnumerator<object?> FillNextFrame()
    {
        yield return null;
        UpdatePnl();
    }

    public override void OnShow(bool show)
    {
        if (!show)
            _isNewHandDailyMission = false;
    }

    /// <summary>The box, the node it stands by, an offset and the side to grow to; may be called before the template has loaded.</summary>
    public void SetRewardId(
        string rewardId,
        Node? parent,
        Vector3 offset,
        ElongationDirection direction = ElongationDirection.Right
    )
    {
        _rewardId = rewardId;
        _parent = parent;
        _offset = offset;
        _direction = direction;
        if (hasView)
            UpdatePnl();
    }

    /// <summary>Adds the activity score cell while the player is in the new-player program.</summary>
    public void SetMissionNewHandScoreShow()
    {
        if (AppContext.instance.dataMgr.GetData<ActivityData>().activityNewHandType == ActivityNewHandType.NewHand)
            _isNewHandDailyMission = true;
        if (hasView)
            UpdatePnl();
    }

    void OnClickBtnClose()
    {
        Close();
        UIUtil.ClickMousePos(view.btnClose);
    }

    void UpdatePnl()
    {
        var bg = view.imgBg;
        var template = view.negoItem;
        bg.Pivot = _direction switch
        {
            ElongationDirection.Left => new Vector2(1, 0),
            ElongationDirection.Middle => new Vector2(0.5f, 0),
            _ => new Vector2(0, 0),
        };
        if (_parent.IsAlive())
            bg.Node.Position = _parent.Position;
        bg.Node.LocalPosition += _offset;
        var config = AppContext.instance.configMgr;
        var preview = config.LoadConfig(kRewardTable)?.Item(_rewardId, "preview") as OrderedDictionary<string, string>;
        int needed = (preview?.Count ?? 0) + (_isNewHandDailyMission ? 1 : 0);
        _listRewardGo = UIUtil.CreateShowItem(template, _listRewardGo, needed);
        var ui = AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr;
        int i = 0;
        foreach (var (id, count) in preview ?? [])
            ui.UpdateItemUI(loadSprite, _listRewardGo[i++], id, Count(count), true, false, UIPanelID.None);
        if (_isNewHandDailyMission)
        {
            var scoreItem = config.LoadConfig(kActivityArgsTable)?.Item(1, "scoreItem") as string ?? "";
            int score = config.LoadConfig(kInfoScoreTable)?.Item(kDailyScoreRow, "addScore") as int? ?? 0;
            ui.UpdateItemUI(loadSprite, _listRewardGo[i], scoreItem, score, true, false, UIPanelID.None);
        }
        UIUtil.RebuildLayout(bg);
    }

    static int Count(string text) =>
        int.TryParse(
            text,
            System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture,
            out var n
        )
            ? n
            : 0;
}
