/*
 * Shows either a tapped villager's face or a talk icon, and plays the conversation behind that
 * icon. SetFacePath and SetTalkData each cancel the other's mode and end in UpdatePnl, which draws
 * only once the view exists; OnInit calls it again for data set earlier. Tapping the icon hides
 * the main interface, signals the event's behaviour tree and starts a delay, after which the first
 * line appears. Each later tap advances _talkIndex through _talkArr, and the tap past the last
 * line restores the interface and requests the reward.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Town.AI;

/// <summary>
/// The bubble over a villager's head: a face for two seconds after a tap, or the talk icon of a talking pair, which
/// opens the pair's conversation line by line and, at its end, asks the server for the event's reward.
/// </summary>
public sealed class PnlAIBubbleLogic : UIBase<PnlAIBubbleView>
{
    public const string kTemplate = "Assets/Res/UI/Roleai/PnlAIBubble";
    public const string kTalkTable = "Assets/Config/RoleAI/AITalkInfo.asset";
    public const float kFaceTime = 2.0f;
    public const float kOpenTalkTime = 1.1f;
    public const int kMaxTextLength = 300;
    public const int kMinTextHeight = 25;
    public const string kPathBubble = "Assets/Res/UI/Building/Atlas/bg_building_bubble03.png";
    public const string kPathBubbleTail = "Assets/Res/UI/Building/Atlas/bg_building_bubble02.png";

    // The pictures live with the art of this feature; the names the tables and constants use map onto them here.
    const string kUiFolder = "Assets/Res/UI/";
    const string kArtFolder = "Assets/Res/Art/Roleai/";

    /// <summary>
    /// Null until a conversation has opened; kept so that the closing tap can enable the same
    /// component again.
    /// </summary>
    UIFollow? _uIFollow;
    string _facePath = "";
    /// <summary>
    /// Both timer ids use 0 for "not running", so each callback must clear its own id when it
    /// fires.
    /// </summary>
    uint _faceTimer;
    int _eventId;
    /// <summary>
    /// The row in the event table, which is also what the reward request carries; _eventId
    /// addresses the running event's tree and data instead.
    /// </summary>
    int _cfgId;
    bool _isTalk;
    /// <summary>
    /// Localization keys, turned into text only when a line is shown.
    /// </summary>
    string[] _talkArr = [];
    int _talkIndex;
    uint _showTalkTimer;
    /// <summary>
    /// Backgrounds of the lines shown so far in this conversation, kept so that older ones can lose
    /// their tail.
    /// </summary>
    readonly List<Image> _bubbleBgList = [];

    public string facePath => _facePath;

    public int talkIndex => _talkIndex;

    public IReadOnlyList<string> talkLines => _talkArr;

    public bool isOpening => _showTalkTimer != 0;

    /// <summary>Picks the conversation; the villager under the bubble gives its own.</summary>
    public Random chance { get; set; } = AppContext.launch.Chance("villagers");

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void OnInit()
    {
        base.OnInit();
        UpdatePnl();
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.negoTalk, OnClickTalkIcon);
        SetOnClick(view.negoTalkContent, OnClickTalkContent);
    }

    public override void ReleaseEvent()
    {
        if (mod is { } root)
            UIEventHandler.Clear(root);
        base.ReleaseEvent();
    }

    public override void Release()
    {
        // Timers go first: the opening callback uses the root object and view without checking
        // hasView.
        RemoveFaceTimer();
        RemoveTimer(ref _showTalkTimer);
        base.Release();
    }

    public void SetFacePath(string path)
    {
        _facePath = path;
        _isTalk = false;
        UpdatePnl();
    }

    public void SetTalkData(int eventId, int cfgId)
    {
        _eventId = eventId;
        _cfgId = cfgId;
        _isTalk = true;
        _facePath = "";
        var talkIds =
            AppContext.instance.configMgr.LoadConfig(RoleAIMgr.kEventTable)?.Item(cfgId, "talkId") as int[] ?? [];
        // The length check matters because Next(0) returns 0, which would index an empty array. A
        // missing table or row leaves no lines, yet the icon still shows. Each call draws afresh,
        // so repeating it may change the conversation.
        _talkArr =
            talkIds.Length == 0
                ? []
                : AppContext
                    .instance.configMgr.LoadConfig(kTalkTable)
                    ?.Item(talkIds[chance.Next(talkIds.Length)], "contenKey") as string[]
                    ?? [];
        UpdatePnl();
    }

    public void UpdatePnl()
    {
        if (!hasView)
            return;
        view.negoFace.SetActive(false);
        view.negoTalk.SetActive(false);
        view.negoTalkContent.SetActive(false);
        // The face stays hidden here until its sprite has loaded, whereas the talk icon appears at
        // once.
        if (_facePath.Length > 0)
            ShowFace();
        if (_isTalk)
            view.negoTalk.SetActive(true);
    }

    public void ShowFace()
    {
        view.negoFace.SetActive(false);
        var path = _facePath;
        LoadAssetAsync<Sprite>(
            PicturePath(path),
            sprite =>
            {
                // The load may finish after the panel has moved on. If B is set while A is
                // loading, A's callback finds _facePath is B and drops out; SetTalkData empties
                // the path with the same effect.
                if (!hasView || path != _facePath)
                    return;
                view.imgFaceIcon.Sprite = sprite;
                view.negoFace.SetActive(true);
                StartFaceTimer();
            }
        );
    }

    /// <summary>Where a picture named under the interface folder is packed.</summary>
    public static string PicturePath(string path)
    {
        if (!path.StartsWith(kUiFolder, StringComparison.Ordinal))
            return path;
        // Only the file name survives, so "Assets/Res/UI/Building/Atlas/bg_building_bubble03.png"
        // becomes "Assets/Res/Art/Roleai/bg_building_bubble03.png". Two pictures with the same
        // name in different subfolders therefore map to one file.
        var name = path[kUiFolder.Length..];
        name = name[(name.LastIndexOf('/') + 1)..];
        return kArtFolder + (name.EndsWith(".png", StringComparison.Ordinal) ? name : name + ".png");
    }

    public void StartFaceTimer()
    {
        // Drops the running countdown, so a new face gets its full time instead of being hidden by
        // the previous face's timer.
        RemoveFaceTimer();
        _faceTimer = SetTimeOut(
            kFaceTime,
            () =>
            {
                _faceTimer = 0;
                if (hasView)
                    view.negoFace.SetActive(false);
            }
        );
    }

    public void RemoveFaceTimer() => RemoveTimer(ref _faceTimer);

    /// <summary>
    /// Null in any other scene, which turns the camera and tree calls below into no-ops.
    /// </summary>
    static MainScene? TownScene => AppContext.instance.sceneMgr.curScene as MainScene;

    static RoleAIMgr? TownAI => TownScene?.roleAIMgr;

    public void OnClickTalkIcon()
    {
        view.negoTalk.SetActive(false);
        view.negoTalkContent.SetActive(true);
        GFunc.FireEvent(EventDefines.BuildingCancelAllOperation);
        UIManager.instance.TweenOutMainPnl();
        // Hiding the bubbles and the main panel is undone in OnClickTalkContent, so the two
        // methods must stay paired.
        AppContext.instance.buildingUIMgr.HideAllBubble(true);
        if (TownAI is { } ai)
        {
            ai.SetBTreeVariableValue(_eventId, "isStartTalk", true);
            if (
                AppContext.instance.dataMgr.GetData<RoleAIData>().GetRoleAIInfo(_eventId) is { } info
                && info.actors.Count > 0
            )
                LocateAndForwardPos(info.actors.Values.First().startPos);
        }
        // Line nodes from an earlier conversation are hidden, not destroyed; ShowTalkContent
        // reuses them by index.
        var list = view.rtTalkList;
        for (int i = 0; i < list.ChildCount; i++)
            list.GetChild(i).SetActive(false);
        RemoveTimer(ref _showTalkTimer);
        _showTalkTimer = SetTimeOut(
            kOpenTalkTime,
            () =>
            {
                _showTalkTimer = 0;
                if (rootObject.Parent is { } parent)
                {
                    _uIFollow = parent.GetComponent<UIFollow>();
                    // Following is switched off while the conversation is open, and the closing
                    // tap switches it back on.
                    if (_uIFollow is not null)
                        _uIFollow.Enabled = false;
                    parent.LocalScale = new System.Numerics.Vector3(1.2f);
                }
                _talkIndex = 0;
                _bubbleBgList.Clear();
                // With no lines nothing is shown, and the next tap closes the conversation, since
                // index 1 is not below length 0.
                if (_talkArr.Length > 0)
                    ShowTalkContent(0);
            }
        );
    }

    public void OnClickTalkContent()
    {
        // Taps during the opening delay are ignored; otherwise they would advance or close a
        // conversation that has not begun.
        if (_showTalkTimer != 0)
            return;
        // With three lines, the opening shows 0, two taps show 1 and 2, and the third tap makes
        // the index 3 and falls through to the closing steps.
        _talkIndex++;
        if (_talkIndex < _talkArr.Length)
        {
            ShowTalkContent(_talkIndex);
            return;
        }
        view.negoTalkContent.SetActive(false);
        UIManager.instance.TweenInMainPnl();
        AppContext.instance.buildingUIMgr.HideAllBubble(false);
        if (_uIFollow is not null)
            _uIFollow.Enabled = true;
        bool inTown = TownAI is not null;
        TownAI?.SetBTreeVariableValue(_eventId, "isTalkFinish", true);
        // Sent whether or not the town AI is present; only the tree variable and the camera depend
        // on it.
        GFunc.AskRPC(new build.req_outdoor_drama_reward { eventid = _cfgId });
        if (inTown)
            RecoverCameraPara();
    }

    static void LocateAndForwardPos(System.Numerics.Vector3 pos) => TownScene?.LocateAndForwardPos(pos);

    static void RecoverCameraPara() => TownScene?.RecoverCameraPara();

    public void ShowTalkContent(int index)
    {
        var list = view.rtTalkList;
        var template = view.negoTalkItem;
        // Lines are shown in order from 0, so at most one node is missing and the new one lands at
        // the position its index expects.
        var line = index < list.ChildCount ? list.GetChild(index) : Node.Instantiate(template, list);
        line.SetActive(true);
        // Speakers alternate, even lines on the left and odd ones on the right. The other side
        // must be hidden because the template holds both.
        bool left = index % 2 == 0;
        var side = line.Find(left ? "goLeft" : "goRight");
        line.Find(left ? "goRight" : "goLeft")?.SetActive(false);
        if (side is null)
            return;
        side.SetActive(true);
        var bg = side.Find("imageBg")?.GetComponent<Image>();
        if (bg is not null)
            _bubbleBgList.Add(bg);
        LoadAssetAsync<Sprite>(
            PicturePath(kPathBubble),
            plain =>
            {
                // Every background, the new one included, becomes plain before the tail is loaded
                // for the newest. The loads are nested to fix that order; side by side, a late
                // plain sprite could overwrite the tail.
                foreach (var image in _bubbleBgList)
                    if (image.IsAlive())
                        image.Sprite = plain;
                LoadAssetAsync<Sprite>(
                    PicturePath(kPathBubbleTail),
                    tail =>
                    {
                        if (bg.IsAlive())
                            bg.Sprite = tail;
                    }
                );
            }
        );
        if (side.Find("imageBg/txt")?.GetComponent<Text>() is { } text)
        {
            text.Value = Localization.instance.GetValue(_talkArr[index]) ?? "";
            FitText(text, side.Find("imageBg")?.GetComponent<VerticalLayoutGroup>());
        }
        // The bubble is laid out before the list that contains it, and both after the text is set,
        // so the list measures the final size.
        UIUtil.RebuildLayout(side.Find("imageBg")?.GetComponent<RectTransform>());
        UIUtil.RebuildLayout(view.rtTalkList.GetComponent<RectTransform>());
    }

    /// <summary>A long line wraps in a box 300 wide; a short one keeps its width on one line, 25 high.</summary>
    static void FitText(Text text, VerticalLayoutGroup? group)
    {
        if (text.NodeOrNull?.GetComponent<RectTransform>() is not { } rect)
            return;
        if (text.PreferredWidth > kMaxTextLength)
        {
            // The group must stop controlling the width, or it would overwrite the fixed 300. A
            // text 420 wide gets width 300 and keeps its height; one of exactly 300 counts as
            // short.
            if (group is not null)
                group.ChildControlWidth = false;
            rect.SizeDelta = new System.Numerics.Vector2(kMaxTextLength, rect.SizeDelta.Y);
        }
        else
        {
            // Set back explicitly because a reused line may have held a long text before.
            if (group is not null)
                group.ChildControlWidth = true;
            rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, kMinTextHeight);
        }
    }
}
