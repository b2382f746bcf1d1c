/*
 * Builds one entry for each instance in the map table by cloning a hidden template, and keeps the
 * clones by id. OnInit creates and fills them once; each showing then works out locks and red dots
 * again, and the four red-dot events refresh the dots while the panel is shown. A click on an open
 * entry fires the events that select the stage and move the camera, then closes the panel after a
 * short delay. Release destroys the clones.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.WorldMap;

/// <summary>
/// The instance entries of the world map, each with its picture, name, a veil naming the stage that opens it and its
/// mode's red dot. An open entry selects its node on the map and closes; a locked one says what to clear first.
/// </summary>
public sealed class PnlSelectTranscriptLogic : UIBase<PnlSelectTranscriptView>
{
    public const string kTemplate = "Assets/Res/UI/WorldMap/PnlSelectTranscript";
    public const string kPicFolder = "Assets/Res/Art/BigMap/";
    /// <summary>
    /// InstanceIds keeps only ids below this. An id of 1000 or more passes it once OnClickOpen's
    /// difficulty suffix is added: 1001 becomes 100102.
    /// </summary>
    public const int kMaxAvailableId = 100000;

    readonly Dictionary<int, Node> _negoTranscriptDic = [];

    public IReadOnlyDictionary<int, Node> entries => _negoTranscriptDic;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
        // One handler serves all four events, so whichever fires, the dots of all entries are
        // worked out again.
        foreach (
            var evt in new[]
            {
                EventDefines.RedAdventure,
                EventDefines.RedArena,
                EventDefines.RedExpedition,
                EventDefines.RedEscort,
            }
        )
            AddShownListener(evt, UpdateTranscriptRed);
    }

    public override void OnInit()
    {
        // The template stays hidden and is no entry itself; each clone is switched on once it is
        // filled.
        view.negoSelectTranscript.SetActive(false);
        InitTranscriptList();
    }

    /// <summary>The instance rows of difficulty 1, by unlocking round; equal rounds keep the table's order.</summary>
    public static List<int> InstanceIds()
    {
        var rows = AppContext.instance.configMgr.LoadConfig(UIUtil.kMapInfoTable)?.data;
        if (rows is null)
            return [];
        // A row whose unlockCondition is missing or not an integer sorts as 0.
        return
        [
            .. rows.Where(r => r.Value.GetValueOrDefault("type") as string == BigMapEnum.kTypeInstance)
                .Select(r =>
                    (Id: Convert.ToInt32(r.Key, System.Globalization.CultureInfo.InvariantCulture), Row: r.Value)
                )
                .Where(r => r.Id < kMaxAvailableId)
                .OrderBy(r => r.Row.GetValueOrDefault("unlockCondition") as int? ?? 0)
                .Select(r => r.Id),
        ];
    }

    void InitTranscriptList()
    {
        var template = view.negoSelectTranscript;
        if (template.Parent is not { } parent)
            return;
        foreach (int id in InstanceIds())
        {
            var entry = Node.Instantiate(template, parent);
            entry.Name = "negoSelectTranscript" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _negoTranscriptDic[id] = entry;
            UpdataTranscript(id, entry);
        }
    }

    void UpdataTranscript(int id, Node entry)
    {
        var row = AppContext.instance.configMgr.LoadConfig(UIUtil.kMapInfoTable)?.Item(id);
        if (row?.GetValueOrDefault("openImg") is string img && img.Length > 0)
            LoadAssetAsync<Sprite>(
                kPicFolder + img,
                sprite =>
                {
                    // The picture arrives later, when Release may already have destroyed the
                    // entry.
                    if (entry.IsAlive() && entry.Find("imageIcon")?.GetComponent<Image>() is { } icon)
                        icon.Sprite = sprite;
                }
            );
        if (entry.Find("txtName")?.GetComponent<Text>() is { } name)
            name.Value = Localization.instance.GetValue(row?.GetValueOrDefault("nameKey") as string ?? "");
        UpdateTranscriptLock(id, entry);
        entry.SetActive(true);
    }

    void UpdateTranscriptLock(int id, Node entry)
    {
        var map = AppContext.instance.dataMgr.GetData<BigMapData>();
        // The same stage name goes into the veil and into the message a locked entry gives when
        // tapped.
        string stage = UIUtil.GetStageName(map.GetLastStageId(id));
        if (entry.Find("imgaeUnlock/txtunlock")?.GetComponent<Text>() is { } unlockText)
            unlockText.Value = UIUtil.FormatText(Localization.instance.GetValue("needChapterUnLock"), stage);
        bool unlocked = map.GetUnlockedIds().Contains(id);
        entry.Find("imgaeUnlock")?.SetActive(!unlocked);
        if (entry.GetComponent<Button>() is not { } button)
            return;
        // This runs at each showing, so old listeners must go: otherwise clicks would pile up, and
        // an entry unlocked since would still give its locked message.
        button.OnClick.RemoveAllListeners();
        if (unlocked)
            button.OnClick.AddListener(() => OnClickOpen(id));
        else
            button.OnClick.AddListener(() =>
                UIUtil.NewPromptMsg(UIUtil.FormatText(Localization.instance.GetValue("chapterUnLockTips"), stage))
            );
    }

    void OnClickOpen(int id)
    {
        var difficulty = AppContext.instance.dataMgr.GetData<BigMapData>().GetCurDifficultyType();
        // On easy the table id is used as it is; above it the difficulty becomes the last two
        // digits, so id 1001 with difficulty value 2 gives 100102.
        int target = difficulty == DifficultyType.easy ? id : id * 100 + (int)difficulty;
        GFunc.FireEvent(EventDefines.SelectAStage, new BigMapArgs(target));
        GFunc.FireEvent(EventDefines.CameraFollowPlayer);
        // The panel closes two fixed time steps after the events are fired, not at once.
        SetTimeOut(Time.FixedDeltaTime * 2, Close);
    }

    public void UpdateTranscriptRed()
    {
        foreach (var (id, entry) in _negoTranscriptDic)
            entry.Find("imageRed")?.SetActive(NodeNameLogic.IsInstanceRed(id));
    }

    public override void OnShow(bool show)
    {
        if (!show)
        {
            // Brings back the main panel that showing this one moved out; the two calls must stay
            // paired.
            UIManager.instance.TweenInMainPnl();
            return;
        }
        // Stages may have been passed since OnInit, so the locks and their click actions are
        // renewed before the panel is used.
        foreach (var (id, entry) in _negoTranscriptDic)
            UpdateTranscriptLock(id, entry);
        UpdateTranscriptRed();
        UIManager.instance.TweenOutMainPnl();
    }

    public override void Release()
    {
        foreach (var entry in _negoTranscriptDic.Values)
            if (entry.IsAlive())
                Node.Destroy(entry);
        // Emptied so that no destroyed node is left for a later refresh to touch.
        _negoTranscriptDic.Clear();
        base.Release();
    }
}
