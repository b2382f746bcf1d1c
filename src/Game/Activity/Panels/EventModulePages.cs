/*
 * Implements three pages of the event hub. The equipment page turns suits into rows of a recycled
 * list and, from OnBind until Release, listens for build replies that redraw a single row. The
 * shelter page fills card nodes that already exist in its template and loads their figures
 * asynchronously, with a request number per slot deciding which load may still land. The score
 * page passes its work on to a PnlScore. For each of them OnBind has to come before Refresh.
 */
using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>
/// The legendary equipment page: its banner, and a recycled row per suit in the stored order. Every drawing builds
/// the rows afresh, so a piece chosen before is forgotten; a build reply redraws only its suit's row.
/// </summary>
public sealed class EventEquipPage : EventPage
{
    EventEquipPageView? _view;
    DynamicList? _equipList;
    readonly List<DynamicItemData> _rows = [];
    /// <summary>
    /// The handle of the event subscription; Release passes it by reference to remove the listener.
    /// </summary>
    uint _equipListener;
    /// <summary>
    /// Guards InitRendererList, so that repeated draws set the list up once and afterwards only
    /// hand it new data.
    /// </summary>
    bool _listStarted;

    public override string nodeName => "negoEquip";

    public override bool Serves(string module) => module == ActivityType.Equip;

    public IReadOnlyList<DynamicItemData> rows => _rows;

    public override Text? countdown => _view?.textEquipTime;

    protected override void OnBind()
    {
        _view = node.GetOrAddComponent<EventEquipPageView>();
        hub.BindTips(_view.btnEquipTips);
        _equipListener = GFunc.AddEvtListener(
            EventDefines.ActivityEquip,
            args =>
            {
                // A reply that comes while the page is not on screen is ignored here; the next
                // Refresh rebuilds the rows from ActivityData anyway.
                if (args is ActivityEquipArgs built && Shown())
                    RefreshSuit(built._suitId);
            }
        );
    }

    /// <summary>
    /// All four must hold: the hub is shown, it is on its event tab, this page's node is active,
    /// and the chosen activity belongs to the equipment module.
    /// </summary>
    bool Shown() =>
        hub.isShow
        && hub.nowPage == ActivityTab.Event
        && node.ActiveSelf
        && ActivityData.ModuleOf(hub.activityId) == ActivityType.Equip;

    public override void Refresh(string activityId)
    {
        node.SetActive(true);
        var v = _view!;
        hub.ChangeImage(v.imgTopEquip.Node, ActivityData.Text(activityId, "image"));
        var list = _equipList ??= v.negoEquipList;
        if (!_listStarted)
        {
            _listStarted = true;
            list.InitRendererList(null, false);
        }
        // The same list object is refilled on each draw, so the row objects RefreshSuit finds are
        // those last given to the list.
        _rows.Clear();
        int i = 0;
        foreach (var suit in AppContext.instance.dataMgr.GetData<ActivityData>()._suitInfos)
            _rows.Add(
                new ActivityEquipData
                {
                    _suitInfo = suit,
                    id = suit.suit_id,
                    index = i++,
                }
            );
        list.RefreshData(_rows);
    }

    /// <summary>
    /// Hands the existing row object back to the list, so the other rows are untouched; an id
    /// without a row does nothing.
    /// </summary>
    void RefreshSuit(string suitId)
    {
        foreach (var row in _rows)
            if (row is ActivityEquipData { _suitInfo.suit_id: var id } && id == suitId)
            {
                _equipList?.RefreshItem(row);
                return;
            }
    }

    public override void Release() => GFunc.RemoveListener(EventDefines.ActivityEquip, ref _equipListener);
}

/// <summary>
/// The shelter page: a card per shelter entry in the server's order, each with the figure of its hero; an entry not
/// yet exchanged opens the exchange panel, an exchanged one is grey and only says so. The hub draws it again when
/// the entries change, while it is the one shown.
/// </summary>
public sealed class EventRefugePage : EventPage
{
    public const string kShelterTable = "Assets/Config/Activity/InfoHeroShelter.asset";
    public const string kHeroTable = "Assets/Config/Hero/Hero.asset";
    public const string kButton = "Assets/Res/Art/Theme/btn_primary.png";
    public const string kButtonGrey = "Assets/Res/Art/Theme/btn_primary_disabled.png";
    /// <summary>
    /// Sizes the per-slot arrays below, so a card index must stay under it.
    /// </summary>
    public const int kMaxCards = 6;
    static readonly Vector3 kFigureScale = new(0.45f, 0.45f, 1);

    EventRefugePageView? _view;
    /// <summary>
    /// Entries start as null and become empty strings on Release; the comparison on drawing treats
    /// the two alike.
    /// </summary>
    readonly string[] _refugeFigurePath = new string[kMaxCards];
    readonly Node?[] _refugeFigure = new Node?[kMaxCards];
    /// <summary>
    /// Number of the latest figure request per slot; a callback holding an older number has been
    /// overtaken.
    /// </summary>
    readonly int[] _figureRequest = new int[kMaxCards];

    public override string nodeName => "negoRefuge";

    public override bool Serves(string module) => module == ActivityType.Shelter;

    public override Text? countdown => _view?.textRefugeTime;

    /// <summary>The card of a place, none beyond the cards.</summary>
    public Node? Card(int index) =>
        _view is { } v && index < v.negoRefugeItem.ChildCount ? v.negoRefugeItem.GetChild(index) : null;

    protected override void OnBind()
    {
        _view = node.GetOrAddComponent<EventRefugePageView>();
        hub.BindTips(_view.btnRefugeTips);
    }

    public override void Refresh(string activityId)
    {
        node.SetActive(true);
        var v = _view!;
        hub.ChangeImage(v.imgTopRefuge.Node, ActivityData.Text(activityId, "image"));
        var cards = v.negoRefugeItem;
        int k = 0;
        foreach (var (id, _) in AppContext.instance.dataMgr.GetData<ActivityData>().GetShelterInfo())
        {
            // Stops at whichever is smaller, the cards in the template or the array size; further
            // entries are not drawn.
            if (k >= cards.ChildCount || k >= kMaxCards)
                break;
            var card = cards.GetChild(k);
            card.SetActive(true);
            UpdataSingleRefugeItem(card, k, id);
            k++;
        }
        // Goes on from the first unused card: with three entries k is 3 here, so cards 3 and up
        // are hidden.
        for (; k < cards.ChildCount; k++)
            cards.GetChild(k).SetActive(false);
    }

    void UpdataSingleRefugeItem(Node item, int index, string id)
    {
        var config = AppContext.instance.configMgr;
        int hero = config.LoadConfig(kShelterTable)?.Item(id, "heroId") as int? ?? 0;
        var show = config.LoadConfig(kHeroTable)?.Item(hero, "show_path") as string ?? "";
        // A hero without a show path gets an empty path instead of a format with a gap in it, and
        // CreatFigure takes empty as no figure.
        var path = show.Length == 0 ? "" : string.Format(CultureInfo.InvariantCulture, AppConst.KFigurePath, show);
        // An unchanged path keeps the standing figure or the load under way, so redrawing the page
        // does not load it again.
        if (path != (_refugeFigurePath[index] ?? ""))
        {
            _refugeFigurePath[index] = path;
            CreatFigure(index, path, item.Find("figure"));
        }
        // Open only when the id is present with a false value; a missing id counts as closed. The
        // click handler below keeps this result until the card is drawn again.
        bool open =
            AppContext.instance.dataMgr.GetData<ActivityData>().GetShelterInfo().TryGetValue(id, out var done) && !done;
        if (item.Find("button") is not { } button)
            return;
        SetBtnGray(button, !open);
        if (button.GetComponent<Button>() is { } btn)
        {
            // Cards are reused on each draw, so the earlier handler has to go first; otherwise
            // after three draws one tap would run three handlers, perhaps with the ids of other
            // entries.
            btn.OnClick.RemoveAllListeners();
            btn.OnClick.AddListener(() =>
            {
                if (!open)
                    UIUtil.NewPromptMsg(Localization.instance.GetValue("heroExchangeEnd"));
                else
                    UIManager.instance.ShowPanel<PnlRefugeLogic>(UIPanelID.Refuge)?.SetShelterId(id);
            });
        }
    }

    /// <summary>A grey button stays tappable; it loses its press and its label's outline.</summary>
    void SetBtnGray(Node btn, bool isGary)
    {
        hub.ChangeImage(btn, isGary ? kButtonGrey : kButton);
        // A scale of 1 leaves the button's size unchanged when pressed, while 0.94 shrinks it
        // slightly.
        if (btn.GetComponent<Button>() is { } button)
            button.PressedScale = isGary ? 1f : 0.94f;
        foreach (var outline in btn.GetComponentsInChildren<Outline>(includeInactive: true))
            outline.Enabled = !isGary;
    }

    /// <summary>Loads a slot's figure; the one it held goes back when the new one arrives, and a load overtaken by a later one is dropped.</summary>
    void CreatFigure(int index, string path, Node? parent)
    {
        // Raised before the early return too, so that clearing a slot also overtakes a load still
        // running. If request 1 is loading when request 2 starts, the counter is 2 when the first
        // arrives, and that instance is despawned.
        int request = ++_figureRequest[index];
        if (path.Length == 0 || parent is null)
        {
            // With nothing to load, no callback will come to replace the old figure, so it is
            // removed at once.
            Despawn(index);
            return;
        }
        hub.SpawnObjectAsync(
            path,
            instance =>
            {
                if (request != _figureRequest[index] || !parent.IsAlive())
                {
                    AppContext.instance.resLoader.DespawnObject(instance);
                    return;
                }
                // The previous figure stands until this point, which keeps the card filled during
                // the load.
                Despawn(index);
                _refugeFigure[index] = instance;
                instance.SetParent(parent, worldPositionStays: false);
                instance.LocalScale = kFigureScale;
                instance.LocalPosition = Vector3.Zero;
            }
        );
    }

    void Despawn(int index)
    {
        // The node may have been destroyed in the meantime, so only a living one is returned; the
        // slot is emptied either way.
        if (_refugeFigure[index].IsAlive())
            AppContext.instance.resLoader.DespawnObject(_refugeFigure[index]!);
        _refugeFigure[index] = null;
    }

    public override void Release()
    {
        for (int i = 0; i < kMaxCards; i++)
        {
            // Raising the number before despawning turns away loads still under way, which would
            // otherwise put a figure into a released slot.
            _figureRequest[i]++;
            Despawn(i);
            // Forgetting the path lets the next drawing load the figure again, even for the same
            // hero.
            _refugeFigurePath[i] = "";
        }
    }
}

/// <summary>The score page: the score track of <see cref="PnlScore"/>, laid into the page the first time it shows.</summary>
public sealed class EventScorePage : EventPage
{
    readonly PnlScore _pnlScore = new();

    public override string nodeName => "negoScore";

    public override bool Serves(string module) => module == ActivityType.Score;

    public PnlScore score => _pnlScore;

    /// <summary>
    /// The score track loads sprites and objects through the hub, and gets the hub's visibility as
    /// a function, so it reads the current state at each call and not the one at binding.
    /// </summary>
    protected override void OnBind() =>
        _pnlScore.Init(
            node,
            hub.LoadAssetAsync<Sprite>,
            (path, onLoaded, cache) => hub.SpawnObjectAsync(path, onLoaded, cache),
            () => hub.isShow
        );

    public override void Refresh(string activityId) => _pnlScore.Refresh(true);

    public override void Release()
    {
        _pnlScore.ReleaseEvent();
        _pnlScore.Release();
    }
}
