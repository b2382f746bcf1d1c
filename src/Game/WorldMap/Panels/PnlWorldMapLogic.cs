/*
 * Draws the map table for one difficulty onto nodes already laid out in the template. OnInit
 * indexes buttons and trails by the numbers in their names, and InitStageName hangs name groups on
 * the town and instance buttons; later steps find them through these dictionaries. OnShow takes
 * the difficulty of the newest stage, OnClickTab another one, and both end in UpdatePnl, which
 * redraws veils, trails, buttons and markers and renews the button clicks. A node click goes
 * through OnClickNode to the preview or to OnClickStage; a marker click sends a request for the
 * riders there.
 */
using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.WorldMap;

/// <summary>
/// The chart of the whole world map for one difficulty: chapters with their veils, node buttons, trails bright or dim,
/// the names of the town and the instances, the player's own marker with the ranking, and other riders' markers.
/// A node sends the player there (or previews a round); a marker asks who stands on that stage.
/// </summary>
public sealed class PnlWorldMapLogic : UIBase<PnlWorldMapView>
{
    public const string kTemplate = "Assets/Res/UI/WorldMap/PnlWorldMap";
    public const string kPathPlayInfoPre = "Assets/Res/UI/WorldMap/negoPlayInfo";
    public const string kAtlasFolder = "Assets/Res/Art/BigMap/";
    static readonly Color kOpenRoad = new(1, 1, 1, 1);
    static readonly Color kClosedRoad = new(0, 0, 0, 0.49f);

    /// <summary>
    /// Index k - 1 holds the veil of chapter k, or null where the template has none.
    /// </summary>
    Node?[] _arrChapterLockGo = [];
    /// <summary>
    /// Keyed by base id, so the same node on different difficulties shares one button.
    /// </summary>
    readonly Dictionary<int, Node> _dicStageGo = [];
    /// <summary>
    /// Keyed by trail number, matched with a row's arrivalNumber.
    /// </summary>
    readonly Dictionary<int, Node> _dicLineGo = [];
    /// <summary>
    /// Keyed by the easy id of a town or instance; rounds have no entry here.
    /// </summary>
    readonly Dictionary<int, Node> _dicNameGo = [];
    /// <summary>
    /// Keyed by the node id from GetBriefInfo. Markers are hidden and used again between redraws,
    /// not destroyed.
    /// </summary>
    readonly Dictionary<int, Node> _dicPlayerInfo = [];
    DifficultyType _difficultyType = DifficultyType.easy;

    public DifficultyType difficultyType => _difficultyType;

    public IReadOnlyDictionary<int, Node> playerMarkers => _dicPlayerInfo;

    static BigMapData Map => AppContext.instance.dataMgr.GetData<BigMapData>();

    static ExcelConfigData? MapInfo => AppContext.instance.configMgr.LoadConfig(UIUtil.kMapInfoTable);

    public override UIBase Init(Action<Node>? onLoaded) =>
        InitTemplate(kTemplate, onLoaded, showMode: UIShowMode.Fullscreen);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
        SetOnClick(view.negoEasy, () => OnClickTab(DifficultyType.easy));
        SetOnClick(view.negoHard, () => OnClickTab(DifficultyType.hard));
        SetOnClick(view.negoVeryHard, () => OnClickTab(DifficultyType.veryHard));
        SetOnClick(view.negoEXHard, () => OnClickTab(DifficultyType.EXHard));
        AddClick(view.btnPlayer, OnClickOwnMarker);
    }

    public override void OnInit()
    {
        var list = view.negoChapterList;
        _arrChapterLockGo = new Node?[list.ChildCount];
        for (int i = 0; i < list.ChildCount; i++)
        {
            // Chapters are found by name, counting from 1; a missing number leaves its veil null
            // and adds no buttons.
            if (list.Find("negoChapter" + (i + 1).ToString(CultureInfo.InvariantCulture)) is not { } chapter)
                continue;
            // Below, children of imageUnLock named with plain digits become node buttons under
            // that number; NumberStyles.None turns away names such as "-3" or " 3".
            _arrChapterLockGo[i] = chapter.Find("imageLock");
            if (chapter.Find("imageUnLock") is { } open)
                foreach (var button in open.Children)
                    if (int.TryParse(button.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
                        _dicStageGo[id] = button;
        }
        // The tab locks are left alone here and set by OnShow.
        UpdateDifficulty(markLocks: false);
        InitStageName();
        foreach (var line in view.negoLine.Children)
            if (int.TryParse(line.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                _dicLineGo[n] = line;
    }

    /// <summary>The name groups of the town and the instances of difficulty 1, the template itself for the first.</summary>
    void InitStageName()
    {
        // The parts are hidden before any clone is made, so each group starts dark and UpdatePnl
        // lights only what applies.
        var template = view.negoStageName;
        foreach (var child in template.Children)
            child.SetActive(false);
        bool first = true;
        var text = Localization.instance;
        foreach (var (key, row) in MapInfo?.data ?? [])
        {
            int id = Convert.ToInt32(key, CultureInfo.InvariantCulture);
            string type = row.GetValueOrDefault("type") as string ?? "";
            // Harder difficulties use the same button and so the same group, which is why easy
            // rows are enough.
            if (BigMapData.GetDifficultyType(id) != DifficultyType.easy || type == BigMapEnum.kTypeRound)
                continue;
            if (!_dicStageGo.TryGetValue(BigMapData.GetBaseId(id), out var button))
                continue;
            Node group;
            if (first)
            {
                // The template is moved, not copied, so it belongs to the first matching node and
                // Release destroys it with the clones.
                group = template;
                group.SetParent(button, worldPositionStays: false);
                first = false;
            }
            else
            {
                group = Node.Instantiate(template, button);
                group.Name = template.Name;
            }
            _dicNameGo[id] = group;
            string name = text.GetValue(row.GetValueOrDefault("nameKey") as string ?? "");
            // A group has an open part named after the type and a locked one with "Lock" added;
            // both get the same name text.
            foreach (var part in new[] { type, type + "Lock" })
                if (group.Find(part) is { } node)
                {
                    if (node.Find("txtName")?.GetComponent<Text>() is { } label)
                        label.Value = name;
                    UIUtil.RebuildLayout(node.GetComponent<RectTransform>());
                }
            // 0 means that no earlier stage is required, so no condition is written.
            int before = Map.GetLastStageId(id);
            if (before != 0)
            {
                string needs = UIUtil.FormatText(text.GetValue("needChapterUnLock"), UIUtil.GetStageName(before));
                foreach (var line in new[] { "txtChapter", "txtChapterLock" })
                    if (group.Find(line)?.GetComponent<Text>() is { } t)
                        t.Value = needs;
            }
        }
    }

    public override void OnShow(bool show)
    {
        if (!show)
        {
            UIManager.instance.TweenInMainPnl();
            // The preview follows a button of this chart and must not outlive its showing.
            UIManager.instance.ClosePanel(UIPanelID.StagePreview);
            return;
        }
        UIManager.instance.TweenOutMainPnl();
        // Must come before UpdatePnl, which draws for the difficulty chosen here.
        UpdateDifficulty(markLocks: true);
        UpdatePnl();
    }

    /// <summary>
    /// The order is a rule: the tab at index i stands for the difficulty with value i + 1.
    /// </summary>
    Node?[] Tabs => [view.negoEasy, view.negoHard, view.negoVeryHard, view.negoEXHard];

    /// <summary>The difficulty of the newest stage; above easy the tabs show, those beyond it locked.</summary>
    void UpdateDifficulty(bool markLocks)
    {
        _difficultyType = BigMapData.GetDifficultyType(Map.GetNewStage());
        if (_difficultyType == DifficultyType.easy)
        {
            view.negoDifficulty.SetActive(false);
            return;
        }
        view.negoDifficulty.SetActive(true);
        var tabs = Tabs;
        for (int i = 0; i < tabs.Length; i++)
        {
            // With difficulty value 2, the tab at index 1 is selected, and those at 2 and 3 are
            // locked when markLocks is set.
            tabs[i]?.Find("select")?.SetActive((int)_difficultyType == i + 1);
            if (markLocks)
                tabs[i]?.Find("lock")?.SetActive(i >= (int)_difficultyType);
        }
    }

    public void OnClickTab(DifficultyType d)
    {
        // A tap on the tab already shown, or on one above the difficulty reached, is ignored; easy
        // is open at any time.
        if (d == _difficultyType || (d != DifficultyType.easy && Map.GetCurDifficultyType() < d))
            return;
        var tabs = Tabs;
        for (int i = 0; i < tabs.Length; i++)
            tabs[i]?.Find("select")?.SetActive(i + 1 == (int)d);
        _difficultyType = d;
        UpdatePnl();
    }

    static int ChapterNumber(string? text)
    {
        // Values above 100 lose their last two digits: "3" gives 3 and "203" gives 2, while "100"
        // stays 100. Null or text that is no number gives 0.
        int c = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        return c > 100 ? c / 100 : c;
    }

    public void UpdatePnl()
    {
        ShadowAllLine();
        var chapters = Map.GetShowChapters(_difficultyType);
        // Chapters are compared as text, so the numbers are formatted the same way on both sides;
        // a chapter not in the list keeps its veil.
        for (int k = 1; k <= _arrChapterLockGo.Length; k++)
            _arrChapterLockGo[k - 1]?.SetActive(!chapters.Contains(k.ToString(CultureInfo.InvariantCulture)));
        var unlockedIds = Map.GetCurDifficultyUnlockedIds(_difficultyType);
        int newest = Map.GetNewStage();
        foreach (var (key, row) in MapInfo?.data ?? [])
        {
            int id = Convert.ToInt32(key, CultureInfo.InvariantCulture);
            if (BigMapData.GetDifficultyType(id) != _difficultyType)
                continue;
            string type = row.GetValueOrDefault("type") as string ?? "";
            bool shownChapter = chapters.Contains(
                ChapterNumber(row.GetValueOrDefault("chapter") as string).ToString(CultureInfo.InvariantCulture)
            );
            bool unlocked = unlockedIds.Contains(id);
            // The newest stage counts as open even when the unlocked list lacks it. Trails and
            // round flags go by open, the names of towns and instances by unlocked.
            bool open = unlocked || id == newest;
            bool isRound = type == BigMapEnum.kTypeRound;
            // The trail takes its state from the node whose row names it; a row without an integer
            // arrivalNumber draws none.
            if (row.GetValueOrDefault("arrivalNumber") is int road && _dicLineGo.TryGetValue(road, out var line))
            {
                line.SetActive(shownChapter);
                if (shownChapter)
                    foreach (var image in line.GetComponentsInChildren<Image>(includeInactive: true))
                        image.Color = open ? kOpenRoad : kClosedRoad;
            }
            if (!_dicStageGo.TryGetValue(BigMapData.GetBaseId(id), out var button))
                continue;
            // A round disappears with its chapter; the town and the instances stay visible even
            // when theirs is not shown.
            button.SetActive(shownChapter || !isRound);
            if (!button.ActiveSelf)
                continue;
            if (isRound)
            {
                button.Find("imageLock")?.SetActive(!open);
                button.Find("imageUnLock")?.SetActive(open);
                // The file comes from the row of this difficulty, as the button is shared; an
                // empty name keeps the picture it has.
                ChangeImage(
                    button.Find(open ? "imageUnLock" : "imageLock"),
                    row.GetValueOrDefault(open ? "FlagPassUI" : "FlagLockUI") as string
                );
                ChangeImage(
                    button.Find("imageProduct"),
                    row.GetValueOrDefault(open ? "PicPassUI" : "PicLockUI") as string
                );
            }
            else if (_dicNameGo.TryGetValue(BigMapData.GetBaseId(id), out var group))
            {
                // Above easy the open name is always used. On easy a locked node shows its locked
                // name and one condition line: txtChapter if its chapter is shown, txtChapterLock
                // if not.
                bool easy = _difficultyType == DifficultyType.easy;
                group.Find(type)?.SetActive(!easy || unlocked);
                group.Find(type + "Lock")?.SetActive(easy && !unlocked);
                group.Find("txtChapter")?.SetActive(easy && !unlocked && shownChapter);
                group.Find("txtChapterLock")?.SetActive(easy && !unlocked && !shownChapter);
                UIUtil.RebuildLayout(group.Find(type)?.GetComponent<RectTransform>());
            }
            if (button.GetComponent<Button>() is { } tap)
            {
                // The button is shared between difficulties and redrawn often, so the previous
                // listener must go or one tap would act for several ids. The new one keeps the
                // states worked out in this pass until the next redraw.
                tap.OnClick.RemoveAllListeners();
                int node = id;
                bool u = unlocked,
                    o = open,
                    r = isRound;
                tap.OnClick.AddListener(() => OnClickNode(node, u, o, r, button));
            }
        }
        UpdateOwnMarker(newest);
        UpdataPlayerInfo();
        view.textNowRound.Value = UIUtil.FormatText(
            Localization.instance.GetValue("currentStage"),
            UIUtil.GetStageName(newest)
        );
    }

    void ShadowAllLine()
    {
        // Undoes the hiding from an earlier difficulty; UpdatePnl then hides the trails whose
        // chapter is not shown.
        foreach (var line in _dicLineGo.Values)
            line.SetActive(true);
    }

    void ChangeImage(Node? node, string? file)
    {
        if (node is null || string.IsNullOrEmpty(file))
            return;
        LoadAssetAsync<Sprite>(
            kAtlasFolder + file,
            sprite =>
            {
                // The node may have been destroyed while the sprite was loading.
                if (node.IsAlive() && node.GetComponent<Image>() is { } image)
                    image.Sprite = sprite;
            }
        );
    }

    /// <summary>The player's marker at the newest stage, shown on the current difficulty; the chart opens centred on it.</summary>
    void UpdateOwnMarker(int newest)
    {
        UIUtil.UpdatePlayerHead(
            LoadAssetAsync<Sprite>,
            view.imgPlayer.NodeOrNull,
            AppContext.instance.dataMgr.GetData<UserData>().userAvatar
        );
        var marker = view.negoPlayer;
        // Without a button for the newest stage the marker stays where it was.
        if (_dicStageGo.TryGetValue(BigMapData.GetBaseId(newest), out var button))
            marker.Position = button.Position;
        marker.SetActive(_difficultyType == Map.GetCurDifficultyType());
        if (
            view.negoContentBg.GetComponent<RectTransform>() is { } content
            && marker.GetComponent<RectTransform>() is { } at
        )
        {
            var p = at.AnchoredPosition;
            // Shifting the content by the opposite amount brings the marker to the middle: a
            // marker at (300, -120) moves the content to (-300, 120). This also happens on a
            // change of tab.
            content.AnchoredPosition = new Vector2(-p.X, -p.Y);
        }
    }

    void UpdataPlayerInfo()
    {
        // Markers of other difficulties, or of nodes now without riders, are still in the
        // dictionary, so all are hidden before the current ones are lit.
        SetStagePlayerInfoHide();
        foreach (var (node, avatars) in Map.GetBriefInfo(_difficultyType))
        {
            if (avatars.Count == 0)
                continue;
            if (_dicPlayerInfo.TryGetValue(node, out var marker))
            {
                // A marker spawned earlier keeps its place and its click, so only the picture is
                // renewed.
                UpdateSinglePlayerInfo(marker, avatars);
                continue;
            }
            int id = node;
            var list = avatars;
            loader.SpawnObjectAsync(
                kPathPlayInfoPre,
                spawned =>
                {
                    if (spawned is null)
                        return true;
                    // The spawn ends later: the view may be gone by then, or the node may have no
                    // button. The callback returns false wherever it does not take the marker
                    // over.
                    if (!hasView || !_dicStageGo.TryGetValue(BigMapData.GetBaseId(id), out var button))
                        return false;
                    // Two redraws before the first spawn ends both ask for this marker; the first
                    // to arrive is kept.
                    if (_dicPlayerInfo.ContainsKey(id))
                        return false;
                    spawned.SetParent(view.negoContentBg, worldPositionStays: false);
                    spawned.LocalScale = Vector3.One;
                    // Set after the parent, because parenting without keeping the world position
                    // would move the marker away from its button.
                    spawned.Position = button.Position;
                    _dicPlayerInfo[id] = spawned;
                    UpdateSinglePlayerInfo(spawned, list);
                    // Added once, at the spawn, since a marker stays with one id for as long as it
                    // is kept.
                    spawned.GetComponent<Button>()?.OnClick.AddListener(() => OnClickOtherMarker(id));
                    return true;
                },
                usePool: false
            );
        }
        view.textSchedule.Value = UIUtil.FormatText(
            Localization.instance.GetValue("progressPercent"),
            "<color=#29BF22FF>" + Map.Percent.ToString(CultureInfo.InvariantCulture) + "%</color>"
        );
    }

    void SetStagePlayerInfoHide()
    {
        foreach (var marker in _dicPlayerInfo.Values)
        {
            marker.SetActive(false);
            // The riders inside are hidden too, so that UpdateSinglePlayerInfo has only the first
            // to light.
            if (marker.Find("Content") is { } content)
                foreach (var child in content.Children)
                    child.SetActive(false);
        }
    }

    /// <summary>Only the first rider of a node is drawn.</summary>
    void UpdateSinglePlayerInfo(Node marker, List<string> avatars)
    {
        // With no rider or no slot to draw in, the marker stays hidden.
        if (avatars.Count == 0 || marker.Find("Content") is not { ChildCount: > 0 } content)
            return;
        marker.SetActive(true);
        var first = content.GetChild(0);
        first.SetActive(true);
        UIUtil.UpdatePlayerHead(LoadAssetAsync<Sprite>, first.Find("imgPlayer"), avatars[0]);
    }

    void OnClickNode(int id, bool unlocked, bool open, bool isRound, Node button)
    {
        string type = MapInfo?.Item(id, "type") as string ?? "";
        // An unlocked town or instance is entered directly. Once the player has reached a
        // difficulty above easy, an instance is too, even if not unlocked; that test uses the
        // difficulty reached, not the tab shown. A round only opens its preview, which gets the
        // button as the node to follow and open as its passed flag.
        if (
            (unlocked && !isRound)
            || (Map.GetCurDifficultyType() != DifficultyType.easy && type == BigMapEnum.kTypeInstance)
        )
            OnClickStage(id);
        if (isRound)
            UIManager
                .instance.ShowPanel<PnlStagePreviewLogic>(UIPanelID.StagePreview)
                ?.SetData(id, button, open, _difficultyType, true);
    }

    public void OnClickStage(int id)
    {
        // The town changes scene, while instances and rounds send the player there on the map. An
        // id with no row or another type does nothing, and the chart stays open.
        switch (MapInfo?.Item(id, "type") as string)
        {
            case BigMapEnum.kTypeTown:
                AppContext.instance.sceneMgr.EnterScene(SceneType.Main);
                Close();
                break;
            case BigMapEnum.kTypeInstance:
            case BigMapEnum.kTypeRound:
                GFunc.FireEvent(EventDefines.SelectAStage, new BigMapArgs(id));
                GFunc.FireEvent(EventDefines.CameraFollowPlayer);
                Close();
                break;
        }
    }

    void OnClickOwnMarker()
    {
        // The request holds only a position id, so this flag records that the player's own marker
        // was the one tapped.
        Map.selfStage = true;
        GFunc.AskRPC(new big_map.req_related_detail_info { position_id = Map.GetNewStage() });
    }

    void OnClickOtherMarker(int node)
    {
        GFunc.AskRPC(new big_map.req_related_detail_info { position_id = node });
        Map.selfStage = false;
    }

    public override void Release()
    {
        // The groups hang under the node buttons and may already have been destroyed with them,
        // hence the check.
        foreach (var group in _dicNameGo.Values)
            if (group.IsAlive())
                Node.Destroy(group);
        _dicNameGo.Clear();
        // The preview may still hold one of this chart's buttons, so it is closed before the chart
        // is released.
        UIManager.instance.ClosePanel(UIPanelID.StagePreview);
        base.Release();
    }
}
