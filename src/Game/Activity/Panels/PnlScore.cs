/*
 * Keeps one spawned score page in step with ActivityScoreData and turns taps on it into claim
 * requests or panels. Init must come first, since it supplies the host and loaders that Refresh
 * works with. Refresh spawns the page when there is none, binds its buttons, tiers and listeners,
 * then draws; with a live page it goes straight to RefreshContent. Claims only send a request, and
 * the pictures change when a reward event leads back to Refresh. RefreshContent also measures the
 * widths that RefreshContentPos scrolls by. ReleaseEvent undoes the bindings, and Release hands
 * the instance back.
 */
using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>
/// The score page of the event panel: the score with the way to earn more, a trail of reward tiers that scrolls
/// sideways to the tier of interest, and the button that claims all reached tiers. The page is spawned into the
/// event panel the first time it is shown and lives as long as the panel.
/// </summary>
public sealed class PnlScore
{
    public const string kPageName = "ScoreActivity";
    public const string kPage = kPageName;
    public const string kMap = kPage + "/scMap/view/rawImgMap";

    /// <summary>The event panel's "negoRight/negoScore", which the page instance is laid into.</summary>
    Node? _host;
    /// <summary>
    /// Answers false until Init replaces it, so ViewShown is false and event callbacks do nothing
    /// before then.
    /// </summary>
    Func<bool> _hubShown = () => false;
    uint _scoreRewardListener;
    uint _scoreAllRewardListener;
    uint _itemChangeListener;
    uint _virtualItemChangeListener;
    Action<string, Action<Sprite?>>? _loadSprAsync;
    Action<string, Action<Node>, bool>? _loadGoAsync;
    readonly string _activityPath = "Assets/Res/UI/Event/ScoreActivity";
    readonly string _mapPath = "Assets/Res/Art/EventPages/bg_event_scoreMap.png";
    Node? _scoreGo;
    /// <summary>
    /// Both widths are measured in RefreshContent and read in RefreshContentPos, so a scroll before
    /// the first draw would work with zeros.
    /// </summary>
    float _viewWidth;
    float _contentWidth;
    /// <summary>
    /// True from the spawn request until its callback. A Refresh in between returns early, so the
    /// first caller's refreshPos is the one used for the first draw.
    /// </summary>
    bool _loading;
    /// <summary>
    /// Holds each button with the very delegate that was added, because RemoveListener needs that
    /// same delegate to take it off.
    /// </summary>
    readonly List<(Button Button, Action Action)> _bound = [];
    readonly List<Node> _tapped = [];

    static ActivityScoreData Data => AppContext.instance.dataMgr.GetData<ActivityScoreData>();

    public Node? scoreGo => _scoreGo.IsAlive() ? _scoreGo : null;

    /// <summary>The page's host in the event panel, the panel's loaders of pictures and of template instances, and whether it shows.</summary>
    public void Init(
        Node host,
        Action<string, Action<Sprite?>> loadSprAsync,
        Action<string, Action<Node>, bool> loadGoAsync,
        Func<bool> hubShown
    )
    {
        _host = host;
        _loadSprAsync = loadSprAsync;
        _loadGoAsync = loadGoAsync;
        _hubShown = hubShown;
    }

    /// <summary>
    /// Paths start at the host, so they begin with the page's own name and resolve only once the
    /// instance is parented and named kPageName.
    /// </summary>
    Node? Find(string path) => _host.IsAlive() ? _host.Find(path) : null;

    T? Find<T>(string path)
        where T : Component => Find(path)?.GetComponent<T>();

    bool ViewShown => _hubShown() && _host.IsAlive() && _host.ActiveInHierarchy;

    public void Refresh(bool refreshPos)
    {
        if (!_host.IsAlive() || _host is not { } host)
            return;
        host.SetActive(true);
        if (_scoreGo.IsAlive())
        {
            RefreshContent(refreshPos);
            return;
        }
        if (_loading || _loadGoAsync is null)
            return;
        _loading = true;
        _loadGoAsync(
            _activityPath,
            instance =>
            {
                _loading = false;
                var parent = _host;
                // The host may have died or gained a child while the load ran. The late instance
                // then goes back to the loader, so the host never holds two pages.
                if (!parent.IsAlive() || parent.ChildCount > 0 || _scoreGo.IsAlive())
                {
                    AppContext.instance.resLoader.DespawnObject(instance);
                    return;
                }
                _scoreGo = instance;
                instance.SetParent(parent, worldPositionStays: false);
                // The name must be set before BindUIEvent, whose lookups all start with it; under
                // another name no button or tier would be found.
                instance.Name = kPageName;
                BindUIEvent();
                RefreshContent(refreshPos);
            },
            false
        );
    }

    void Bind(string path, Action action)
    {
        if (Find<Button>(path) is not { } button)
            return;
        button.OnClick.AddListener(action);
        _bound.Add((button, action));
    }

    void BindUIEvent()
    {
        Bind(kPage + "/imgFractionbg/btnAddScore", OnClickBtnAddScore);
        Bind(kPage + "/btnCollectScore", OnClickBtnCollectScore);
        Bind(kPage + "/btnNoviceFractionTips", OnClickBtnTips);
        _scoreRewardListener = GFunc.AddEvtListener(EventDefines.ScoreReward, _ => RefreshIfShown());
        _scoreAllRewardListener = GFunc.AddEvtListener(EventDefines.ScoreAllReward, _ => RefreshIfShown());
        // Item changes rewrite only the score number; the tiers keep their last drawn state until
        // RefreshContent runs again.
        _itemChangeListener = GFunc.AddEvtListener(EventDefines.ItemChange, _ => ScoreIfShown());
        _virtualItemChangeListener = GFunc.AddEvtListener(EventDefines.VirtualItemChange, _ => ScoreIfShown());
        if (Find(kMap) is not { } map)
            return;
        // A tier's rectangle runs from the trail's start to its waystone: only the waystone, which holds the
        // pictures, takes the tap, which rises to the tier.
        for (int i = 0; i < map.ChildCount; i++)
        {
            var node = map.GetChild(i);
            // A for loop's variable is shared by its lambdas, so without this copy a tap on any
            // tier would report the final value of i, which is the child count.
            int index = i;
            UIEventHandler.Get(node).SetOnClick(() => OnClickTier(node, index));
            _tapped.Add(node);
        }
    }

    void RefreshIfShown()
    {
        // Passing false leaves the trail where the player scrolled it while the tiers are redrawn.
        if (ViewShown)
            Refresh(false);
    }

    void ScoreIfShown()
    {
        if (ViewShown)
            RefreshScore();
    }

    /// <summary>A claimable tier is claimed; any other opens its reward, marked as got once the tier is claimed.</summary>
    void OnClickTier(Node node, int index)
    {
        // The tier nodes are bound once, whatever the data holds, so the list may be missing or
        // shorter than the tapped index.
        if (Data._rewards is not { } tiers || index >= tiers.Count)
            return;
        var tier = tiers[index];
        // The tier's state is read back from the nodes RefreshContent switched, so a tap acts on
        // what the player sees, not on a fresh comparison of scores.
        if (node.Find("rewardEff")?.ActiveSelf == true)
        {
            Data.ReqGetReward(tier.score_id);
            return;
        }
        // Only a "locked" node that exists and is hidden counts as claimed; a missing one gives
        // null, which is not equal to false.
        bool got = node.Find("locked")?.ActiveSelf == false;
        UIManager.instance.ShowPanel<pnlScorePreviewLogic>(UIPanelID.ScorePreview)?.SetData(tier.score_id, got);
    }

    public void RefreshScore()
    {
        if (Find<Text>(kPage + "/imgFractionbg/textScoreNumber") is { } text)
            text.Value = Data.curScore.ToString(CultureInfo.InvariantCulture);
    }

    public void RefreshContent(bool refreshPos)
    {
        if (Data._rewards is not { Count: > 0 } tiers || Find(kMap) is not { } map)
            return;
        // The background is requested only while the map has no texture, so later redraws do not
        // load it again.
        if (map.GetComponent<RawImage>() is { Texture: null } picture)
            _loadSprAsync?.Invoke(
                _mapPath,
                sprite =>
                {
                    if (sprite is null || !picture.IsAlive())
                        return;
                    picture.Texture = sprite.Texture;
                    picture.Color = Color.White;
                    float w = sprite.Texture.Width;
                    float h = sprite.Texture.Height;
                    // The sprite may be one region of a larger texture, and UvRect takes fractions
                    // of the whole. A region at X 512, 1024 wide, in a texture 2048 wide gives X
                    // 0.25 and width 0.5. The check avoids dividing by zero.
                    if (w > 0 && h > 0)
                        picture.UvRect = new RectF(
                            sprite.Region.X / w,
                            sprite.Region.Y / h,
                            sprite.Region.Width / w,
                            sprite.Region.Height / h
                        );
                }
            );
        RefreshScore();
        var mapRect = map.GetComponent<RectTransform>();
        _contentWidth = mapRect?.SizeDelta.X ?? 0;
        _viewWidth = map.Parent?.GetComponent<RectTransform>()?.Rect.Width ?? 0;
        int score = Data.curScore;
        var label = Localization.instance.GetValue("activity44_txt1");
        for (int i = 0; i < map.ChildCount; i++)
        {
            var node = map.GetChild(i);
            // A node beyond the server's tiers has nothing to show.
            node.SetActive(i < tiers.Count);
            if (i >= tiers.Count)
                continue;
            var tier = tiers[i];
            int need = ActivityScoreData.TierScore(tier.score_id);
            bool claimed = tier.is_receive;
            // Reaching the score exactly is enough: with a need of 100, a score of 100 is
            // claimable and 99 is not.
            bool claimable = !claimed && score >= need;
            node.Find("unlocked")?.SetActive(claimed);
            node.Find("locked")?.SetActive(!claimed);
            node.Find("rewardEff")?.SetActive(claimable);
            node.Find("bigPoint/haveGotReward")?.SetActive(claimed);
            if (node.Find("scoreText")?.GetComponent<Text>() is { } text)
                text.Value = label + need.ToString(CultureInfo.InvariantCulture);
        }
        // Scrolling comes last because it uses the widths measured above.
        if (refreshPos)
            RefreshContentPos();
    }

    /// <summary>
    /// The tier the trail scrolls to: the first unclaimed one strictly below the score, else the last unclaimed, else
    /// the last; -1 without tiers.
    /// </summary>
    public static int TargetTier(IReadOnlyList<Protocol.Messages.activity_score.reward_info> tiers, int score)
    {
        // With needs 100, 200 and 300 and only the first claimed, a score of 250 gives index 1
        // here. A score of 150 finds nothing in this loop, and the next one gives index 2.
        for (int i = 0; i < tiers.Count; i++)
            if (!tiers[i].is_receive && ActivityScoreData.TierScore(tiers[i].score_id) < score)
                return i;
        for (int i = tiers.Count - 1; i >= 0; i--)
            if (!tiers[i].is_receive)
                return i;
        return tiers.Count - 1;
    }

    /// <summary>Where the trail stands so that a span of the given width from its start ends at the view's right edge, never past either end.</summary>
    public static float TrailX(float viewWidth, float contentWidth, float spanWidth) =>
        Math.Max(Math.Min(viewWidth - spanWidth, 0), viewWidth - contentWidth);

    public void RefreshContentPos()
    {
        if (Data._rewards is not { Count: > 0 } tiers || Find(kMap) is not { } map)
            return;
        int t = TargetTier(tiers, Data.curScore);
        // The server may list more tiers than the map has nodes; a target without a node leaves
        // the trail where it is.
        if (t < 0 || t >= map.ChildCount || map.GetComponent<RectTransform>() is not { } rect)
            return;
        float w = map.GetChild(t).GetComponent<RectTransform>()?.SizeDelta.X ?? 0;
        // In a view 600 wide with content 2000 wide, a tier width of 900 puts the trail at -300, a
        // width of 400 keeps it at 0, and a width of 2000 gives the far limit of -1400.
        rect.AnchoredPosition = new Vector2(TrailX(_viewWidth, _contentWidth, w), rect.AnchoredPosition.Y);
    }

    void OnClickBtnAddScore() => UIManager.instance.ShowPanel<PnlScoreJumpLogic>(UIPanelID.ScoreJump);

    void OnClickBtnCollectScore() => Data.ReqGetAllReward();

    void OnClickBtnTips() =>
        UIManager
            .instance.ShowPanel<PnlInstructionLogic>(UIPanelID.Instruction)
            ?.SetParam(
                new IntrustionArgs(
                    Localization.instance.GetValue("activityName44"),
                    Localization.instance.GetValue("activitydesc44")
                )
            );

    /// <summary>
    /// Call this along with Release. Release does not unhook anything, and a later spawn binds
    /// again, overwriting the listener ids that are needed to remove the earlier listeners.
    /// </summary>
    public void ReleaseEvent()
    {
        foreach (var (button, action) in _bound)
            if (button.IsAlive())
                button.OnClick.RemoveListener(action);
        _bound.Clear();
        foreach (var node in _tapped)
            UIEventHandler.Clear(node);
        _tapped.Clear();
        GFunc.RemoveListener(EventDefines.ScoreReward, ref _scoreRewardListener);
        GFunc.RemoveListener(EventDefines.ScoreAllReward, ref _scoreAllRewardListener);
        GFunc.RemoveListener(EventDefines.ItemChange, ref _itemChangeListener);
        GFunc.RemoveListener(EventDefines.VirtualItemChange, ref _virtualItemChangeListener);
    }

    public void Release()
    {
        if (_scoreGo.IsAlive())
            AppContext.instance.resLoader.DespawnObject(_scoreGo);
        // With the reference gone, the next Refresh asks for a new instance instead of drawing
        // into the one handed back.
        _scoreGo = null;
    }
}
