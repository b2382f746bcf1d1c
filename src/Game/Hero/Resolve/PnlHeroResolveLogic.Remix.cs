/*
 * Runs the fusion tab. UpdateRemixPnl filters the catalogue that OnInit took from GetAllAtlas down
 * to one camp, selects its first entry and refreshes the list; OnClickAtlas moves the selection.
 * Both lead to UpdateAtlasDesc, which shows the hero, asks HeroData for the requirements and draws
 * their slots. The picks live in the listSelected of _listRemixNeed, which the slots, the hero
 * selection panel and OnClickBtnRemix share. Requirement 0 is the hero to raise, the later ones
 * are materials. UpdateRemixPnl has to run before an entry can be picked, since it creates
 * _listCampAtlas.
 */
using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Hero.List;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Hero.Resolve;

/// <summary>The fusion tab: the catalogue of fusion targets, the chosen hero large and its requirement slots.</summary>
public sealed partial class PnlHeroResolveLogic
{
    const string kCampTable = "Assets/Config/Hero/HeroCamp.asset";
    const string kCampHead = "Assets/Res/Art/HeroArt/img_hero_headNormal01.png";
    const string kCampFrame = "Assets/Res/Art/HeroArt/bg_hero_frame01.png";
    const float kFigureScale = 0.55f;

    DynamicList? _listRenderAtlas;
    List<HeroAtlas> _listAllAtlas = [];
    List<HeroAtlas>? _listCampAtlas;
    /// <summary>
    /// -1 means no entry is selected: before the first refresh, and when UpdateRemixPnl finds a
    /// camp without entries.
    /// </summary>
    int _atlasIndex = -1;
    List<HeroNeedInfo> _listRemixNeed = [];
    List<Node> _listRemixNeedGo = [];
    /// <summary>
    /// Kind to open the tab with, 0 for none; OnShow reads it on showing and sets it back to 0 on
    /// hiding.
    /// </summary>
    int _selCfgId;
    readonly List<DynamicItemData> _atlasRows = [];
    HeroShowcase? _showcase;

    HeroShowcase showcase => _showcase ??= new HeroShowcase(this);

    public IReadOnlyList<HeroAtlas>? listCampAtlas => _listCampAtlas;

    public int atlasIndex => _atlasIndex;

    public IReadOnlyList<HeroNeedInfo> listRemixNeed => _listRemixNeed;

    /// <summary>Shows the panel's fusion entry of a hero kind: at once when the panel is there, else when it shows.</summary>
    public void SetRemixHeroCfgId(int heroCfgId)
    {
        _selCfgId = heroCfgId;
        if (isLoaded)
            SelectRemixHero(heroCfgId);
    }

    /// <summary>
    /// Rebuilds the current camp from the roster as it now stands, so the selection returns to the
    /// first entry and the requirements are requested again.
    /// </summary>
    public void RemixSuccess() => UpdateRemixPnl(_campIndex);

    /// <summary>Every fusion target of the hero table, in table order: a 5-star entry and a 6-star entry where the hero's stars allow.</summary>
    public static List<HeroAtlas> GetAllAtlas()
    {
        var list = new List<HeroAtlas>();
        if (HeroConfig.Table(HeroConfig.kHero) is not { } heroes)
            return list;
        foreach (var (key, row) in heroes.data)
        {
            if (key is not int cfgId)
                continue;
            int min = row.Int("min_star"),
                max = row.Int("max_star"),
                camp = row.Int("camp");
            // The 5-star entry needs a hero that starts below 5 stars, the 6-star entry one that
            // starts at 5 or lower. With min 3 and max 6 a hero gets both, with min 5 and max 6
            // just the 6-star one, and with min 4 and max 5 just the 5-star one.
            if (min < kStar5 && max >= kStar5)
                list.Add(new HeroAtlas(cfgId, kStar5, camp));
            if (min <= kStar5 && max >= kStar6)
                list.Add(new HeroAtlas(cfgId, kStar6, camp));
        }
        return list;
    }

    /// <summary>A camp's entries (0: all): 6 stars before 5, then by the camps' list order, then the best quality first.</summary>
    public List<HeroAtlas> GetCampAtlas(int camp) => CampAtlas(_listAllAtlas, camp);

    /// <summary>
    /// The sorts are stable, so entries equal in star, list order and quality keep the catalogue's
    /// order. A hero with two entries has its 6-star one first, which SelectRemixHero relies on
    /// when it searches by kind.
    /// </summary>
    public static List<HeroAtlas> CampAtlas(IEnumerable<HeroAtlas> catalogue, int camp) =>
        [
            .. catalogue
                .Where(a => camp == 0 || a.camp == camp)
                .OrderByDescending(a => a.star)
                .ThenBy(a => HeroConfig.Int(kCampTable, a.camp, "listOrder"))
                .ThenByDescending(a => HeroConfig.Int(HeroConfig.kHero, a.cfgId, "quality")),
        ];

    public void UpdateRemixPnl(int camp)
    {
        _listCampAtlas = GetCampAtlas(camp);
        _atlasIndex = _listCampAtlas.Count > 0 ? 0 : -1;
        if (_atlasIndex == 0)
            UpdateAtlasDesc(0);
        else
            ClearRemixDesc();
        _listRenderAtlas?.RefreshData(DynamicItemData.Resize(_atlasRows, _listCampAtlas.Count));
    }

    /// <summary>A camp without fusion entries shows nobody and offers nothing to fuse.</summary>
    void ClearRemixDesc()
    {
        showcase.Clear(view.rawImgModel);
        // With no requirements left, OnClickBtnRemix answers that there is not enough instead of
        // sending the last entry's picks.
        _listRemixNeed = [];
        foreach (var slot in _listRemixNeedGo)
            slot.SetActive(false);
    }

    void OnUpdateAtlasItem(DynamicItem item)
    {
        var row = RowOf(item);
        if (_listCampAtlas is null || row < 0 || row >= _listCampAtlas.Count)
            return;
        var entry = _listCampAtlas[row];
        Heroes.heroUIMgr.UpdateHeroHeadUI(loadSprite, item.Node, entry.cfgId, 0, entry.star);
        SetActive(item.Node.Find("imageSelect"), row == _atlasIndex);
        SetActive(item.Node.Find("imageRed"), IsHeroCanRemix(entry));
        Rebind(item, () => OnClickAtlas(row));
    }

    public void OnClickAtlas(int index)
    {
        // Clicking the selected entry again keeps the picks made so far, because UpdateAtlasDesc
        // would request the requirements anew.
        if (index == _atlasIndex)
            return;
        var old = _atlasIndex;
        // Moved before the two refreshes, because the cells compare their row with it: the old row
        // loses its mark and the new one gains it. An old index of -1 is ignored by RefreshRow.
        _atlasIndex = index;
        RefreshRow(_listRenderAtlas, _atlasRows, old);
        RefreshRow(_listRenderAtlas, _atlasRows, index);
        UpdateAtlasDesc(index);
    }

    static void RefreshRow(DynamicList? list, List<DynamicItemData> rows, int index)
    {
        if (index >= 0 && index < rows.Count)
            list?.RefreshItem(rows[index]);
    }

    void UpdateAtlasDesc(int index)
    {
        if (_listCampAtlas is null || index < 0 || index >= _listCampAtlas.Count)
            return;
        var (cfgId, star, _) = _listCampAtlas[index];
        showcase.Show(cfgId, view.rawImgModel, view.negoFigure, kFigureScale);
        _listRemixNeed = Heroes.GetUpStarNeedHero(cfgId, star);
        _listRemixNeedGo = UIUtil.CreateShowItem(view.negoConHero2, _listRemixNeedGo, _listRemixNeed.Count);
        UpdateNeedHeroUI(true);
    }

    public void DestroyModel() => showcase.ClearModel(view.rawImgModel);

    void ClearFigure() => showcase.ClearFigure();

    /// <summary>The heroes that may fill requirement i; the hero to raise may be locked or defend, materials may not.</summary>
    List<hero.baseInfo> Candidates(int i, List<HeroNeedInfo> needs, bool filterLock) =>
        Heroes.GetMatchedHero(i, needs, 0, filterLock);

    /// <summary>Fills the requirement slots; with <paramref name="autoFill"/> the named heroes are chosen first where enough are owned.</summary>
    public void UpdateNeedHeroUI(bool autoFill)
    {
        // Requirements go in order, so when a later one is matched the list already holds the
        // picks of the earlier ones. Camp requirements are not filled here but left for the player
        // to choose.
        for (var i = 0; i < _listRemixNeed.Count; i++)
        {
            var need = _listRemixNeed[i];
            if (autoFill && !need.isCamp)
                AutoChoose(Heroes, i, _listRemixNeed);
            if (i < _listRemixNeedGo.Count)
                DrawNeedSlot(i, need, _listRemixNeedGo[i]);
        }
    }

    /// <summary>The hero to raise takes the highest level, materials the lowest; nothing is chosen when too few are owned.</summary>
    public static void AutoChoose(HeroData heroes, int i, List<HeroNeedInfo> needs)
    {
        var need = needs[i];
        var candidates = heroes.GetMatchedHero(i, needs, 0, i != 0);
        if (candidates.Count < need.num)
            return;
        var ordered = i == 0 ? candidates.OrderByDescending(h => h.grade) : candidates.OrderBy(h => h.grade);
        // With two materials needed and candidates at levels 30, 1 and 10, the ones at 1 and 10
        // are taken; equal levels keep the order GetMatchedHero gave. The ids are appended, so
        // listSelected has to be empty on entry.
        need.listSelected.AddRange(ordered.Take(need.num).Select(h => h.id));
    }

    void DrawNeedSlot(int i, HeroNeedInfo need, Node slot)
    {
        var goHero = slot.Find("goHero");
        int camp;
        string picture;
        // A camp requirement names no hero kind, so it shows a general head and takes its camp
        // from the requirement itself rather than from the hero table.
        if (need.isCamp)
        {
            picture = kCampHead;
            camp = need.camp;
        }
        else
        {
            picture = HeroConfig.Str(HeroConfig.kHero, need.cfgId, "icon_path");
            camp = HeroConfig.Int(HeroConfig.kHero, need.cfgId, "camp");
        }
        Picture(goHero?.Find("imageIcon"), picture);
        var campIcon = goHero?.Find("imageCamp");
        SetActive(campIcon, camp != 0);
        if (camp != 0)
            Heroes.heroUIMgr.UpdateCampByCamp(loadSprite, campIcon, camp, false);
        var ui = Heroes.heroUIMgr;
        if (goHero?.Find("imageBg") is { } bg)
        {
            if (need.isCamp)
                Picture(bg, kCampFrame);
            else
                ui.UpdataHeroHeadBgByCfdId(loadSprite, bg, need.cfgId);
        }
        ui.UpdateHeroCardStar(goHero, need.star);
        var chosen = need.listSelected.Count;
        if (slot.Find("txtNember")?.GetComponent<Text>() is { } number)
            number.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", chosen, need.num);
        // Exactly one of the three marks shows. With 3 needed, 1 chosen and 3 candidates, missing
        // and rest are both 2 and imageRed shows; with 2 candidates rest is 1 and imageAdd shows;
        // with 3 chosen it is imageChange. The subtraction counts the chosen heroes as still among
        // the candidates.
        var missing = need.num - chosen;
        var rest = Candidates(i, _listRemixNeed, false).Count - chosen;
        SetActive(slot.Find("imageAdd"), missing != 0 && rest < missing);
        SetActive(slot.Find("imageRed"), missing != 0 && rest >= missing);
        SetActive(slot.Find("imageChange"), missing == 0);
        UIUtil.SwitchGrayEffect(goHero, missing != 0, false);
        var index = i;
        SetOnClick(slot, () => OnClickNeedSlot(index));
    }

    void Picture(Node? node, string path)
    {
        if (path.Length > 0 && node.IsAlive())
            SpriteRequest.Load(loadSprite, node.GetComponent<Image>(), path, false);
    }

    void OnClickNeedSlot(int i)
    {
        if (i >= _listRemixNeed.Count)
            return;
        if (Candidates(i, _listRemixNeed, false).Count == 0)
        {
            UIUtil.NewPromptMsg(L("noSuitableHero"));
            return;
        }
        UIManager
            .instance.ShowPanel<PnlHeroSelectLogic>(UIPanelID.HeroSelect)
            ?.SetNeedHeroInfo(i, _listRemixNeed, 0, i != 0, i != 0, true);
    }

    /// <summary>Whether the roster can meet every requirement of an entry, choosing in roster order; changes nothing of the panel.</summary>
    public bool IsHeroCanRemix(HeroAtlas info)
    {
        var needs = Heroes.GetUpStarNeedHero(info.cfgId, info.star);
        for (var i = 0; i < needs.Count; i++)
        {
            // Picks are added to the list requested here as the loop goes on, so a later
            // requirement is matched with the earlier picks in view.
            var candidates = Candidates(i, needs, i != 0);
            if (candidates.Count < needs[i].num)
                return false;
            needs[i].listSelected.AddRange(candidates.Take(needs[i].num).Select(h => h.id));
        }
        return true;
    }

    /// <summary>Asks for the fusion once every requirement is chosen in full.</summary>
    public void OnClickBtnRemix()
    {
        var request = new hero.req_upstar();
        if (_listRemixNeed.Count == 0)
        {
            UIUtil.NewPromptMsg(L("noEnough"));
            return;
        }
        for (var i = 0; i < _listRemixNeed.Count; i++)
        {
            var need = _listRemixNeed[i];
            if (need.listSelected.Count != need.num)
            {
                UIUtil.NewPromptMsg(L("noEnough"));
                return;
            }
            // Requirement 0 is the hero that is raised and becomes request.id; the later ones are
            // consumed. With needs of 1, 2 and 1 heroes, this list gets three ids.
            if (i > 0)
                request.consume_id_list.AddRange(need.listSelected);
        }
        request.id = _listRemixNeed[0].listSelected[0];
        ClientServices.current.AskRPC(request);
    }

    /// <summary>Chooses the entry of a hero kind (its 6-star entry when it has one) and scrolls it into view.</summary>
    public void SelectRemixHero(int heroCfgId)
    {
        if (_funcIndex != 0 || _listCampAtlas is null)
            return;
        // The search reads _selCfgId, which has to be set before the call. A kind the list lacks
        // gives -1, which is raised to 0, the first entry.
        var index = Math.Max(0, _listCampAtlas.FindIndex(a => a.cfgId == _selCfgId));
        if (_listRenderAtlas is { } list)
        {
            var scroll = view.scRectAtlas;
            var size = scroll.Node.Rect().Rect is var r ? new System.Numerics.Vector2(r.Width, r.Height) : default;
            var cell = list.cellSize;
            var columns = Math.Max(1, (int)(size.X / cell.X));
            var rows = (int)(size.Y / cell.Y);
            if (index >= columns * rows)
            {
                // Moves by the fewest whole rows that bring the entry into the visible block. With
                // 4 columns and 3 rows, index 12 is the first out of view and gives ceil(1 / 4) =
                // 1 step, while index 17 gives ceil(6 / 4) = 2.
                var steps = (int)Math.Ceiling((index - columns * rows + 1) / (double)columns);
                var content = list.Node;
                var at = content.LocalPosition;
                content.LocalPosition = new Vector3(at.X, (cell.Y + list.spacingSize.Y) * steps, at.Z);
            }
        }
        OnClickAtlas(index);
    }
}
