/*
 * Turns recruit pool weights into percentages on at most four cells. Showing the panel or changing
 * the tab runs UpdatePnl, which clears the earlier effects, picks a weight column, groups the pool
 * through GetProbabilityList and fills the cells. The effects of doubled cells load asynchronously
 * and can arrive after a later redraw, so ClearEffects raises _refreshSerial and a callback
 * holding an older number gives its effect back. OnInit has to fill _arrPbGo before the first
 * redraw, or the loop finds no cells.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.Activity;
using Dustwell.Game.Hero;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Recruit;

/// <summary>
/// The odds of the advanced and the friendship draw, worked out from the pool's weights: rows of one star and quality
/// form a group, and each of the first four groups shows its share of the whole. While "advanced_recruit" runs the
/// advanced tab takes the activity's weights and marks the groups of quality 3 and up as doubled.
/// </summary>
public sealed class PnlRecruitProbabilityLogic : UIBase<PnlRecruitProbabilityView>
{
    public const string kTemplate = "Assets/Res/UI/Recruit/PnlRecruitProbability";
    public const string kDoubleEffect = "Assets/Res/Effects/Ui/ui_jiemian/ui_choukafanbei_01";
    public const string kAdvancedActivity = "advanced_recruit";
    public const int kDoubleMinQuality = 3;

    public sealed record ProbabilityItem(int star, int quality, int weight)
    {
        /// <summary>
        /// Redeclared with a setter because a positional record property is init-only, while
        /// grouping adds further rows to an existing item.
        /// </summary>
        public int weight { get; set; } = weight;
    }

    Node[] _arrPbGo = [];
    bool _isSelAdvance = true;
    /// <summary>
    /// Spawned effects by cell index, at most one a cell; an entry is owned here until ClearEffects
    /// despawns it.
    /// </summary>
    readonly Dictionary<int, Node> _effects = [];
    int _refreshSerial;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        SetOnClick(v.btnClose, Close);
        SetOnClick(
            v.btnAdvance,
            () =>
            {
                // Tapping the tab already shown does nothing, which spares a redraw that would
                // despawn and reload the effects.
                if (_isSelAdvance)
                    return;
                _isSelAdvance = true;
                UpdatePnl();
            }
        );
        SetOnClick(
            v.btnFriend,
            () =>
            {
                if (!_isSelAdvance)
                    return;
                _isSelAdvance = false;
                UpdatePnl();
            }
        );
    }

    public override void OnInit()
    {
        var v = view;
        _arrPbGo = [v.negoProbability1, v.negoProbability2, v.negoProbability3, v.negoProbability4];
    }

    public override void OnShow(bool show)
    {
        if (!show || !hasView)
            return;
        _isSelAdvance = true;
        UpdatePnl();
    }

    public override void ReleaseEvent()
    {
        // Also raises the serial, so an effect still loading when the panel is released is
        // returned on arrival instead of being attached.
        ClearEffects();
        base.ReleaseEvent();
    }

    static bool ActivityOpen() => AppContext.instance.dataMgr.GetData<ActivityData>().IsActivityOpen(kAdvancedActivity);

    /// <summary>The weight column the tab reads: the activity's while it runs on the advanced tab.</summary>
    public static string WeightColumn(bool advance, bool activityOpen) =>
        advance ? (activityOpen ? "advanced_active" : "advanced") : "friend";

    /// <summary>Pool rows of non-zero weight summed by (star, quality), star first then quality, both highest first.</summary>
    public static List<ProbabilityItem> GetProbabilityList(string column)
    {
        var groups = new List<ProbabilityItem>();
        if (HeroConfig.Table(HeroConfig.kRandomRecruit) is not { } pool)
            return groups;
        foreach (var row in pool.data.Values)
        {
            int weight = row.Int(column);
            // Skipped before grouping, so a group whose rows all weigh 0 in this column never
            // takes up a cell.
            if (weight == 0)
                continue;
            int star = row.Int("star");
            // The star comes from the pool row itself, but the quality is looked up in the hero
            // table through the row's cid.
            int quality = HeroConfig.Int(HeroConfig.kHero, row.Int("cid"), "quality");
            if (groups.Find(g => g.star == star && g.quality == quality) is { } group)
                group.weight += weight;
            else
                groups.Add(new ProbabilityItem(star, quality, weight));
        }
        return [.. groups.OrderByDescending(g => g.star).ThenByDescending(g => g.quality)];
    }

    /// <summary>A group's share as "{0:f}%"; a total of 0 reads 0.00%.</summary>
    public static string Percent(int weight, int total)
    {
        // The cast keeps the division from being an integer one, which would give 0 for a share
        // below the whole: 1 of 3 becomes 33.33%.
        float p = total == 0 ? 0f : weight / (float)total * 100f;
        return string.Format(CultureInfo.InvariantCulture, "{0:f}%", p);
    }

    void ClearEffects()
    {
        // Raised before the despawns, which reach only effects that have already arrived; those
        // still loading are caught by their outdated number.
        _refreshSerial++;
        foreach (var effect in _effects.Values)
            loader.DespawnObject(effect);
        _effects.Clear();
    }

    void UpdatePnl()
    {
        ClearEffects();
        var v = view;
        v.negoSelAdvance.SetActive(_isSelAdvance);
        v.negoSelFriend.SetActive(!_isSelAdvance);
        bool open = ActivityOpen();
        var groups = GetProbabilityList(WeightColumn(_isSelAdvance, open));
        // Sums all groups, including those beyond the four cells, so the shown shares can add up
        // to less than 100%. With weights 10, 20, 30, 40 and 100 the first cell reads 5.00%.
        int total = 0;
        foreach (var g in groups)
            total += g.weight;
        var heroUi = AppContext.instance.dataMgr.GetData<HeroData>().heroUIMgr;
        // Taken after ClearEffects has raised the counter, so it identifies this drawing to the
        // callbacks below.
        int serial = _refreshSerial;
        for (int i = 0; i < _arrPbGo.Length; i++)
        {
            var cell = _arrPbGo[i];
            // With fewer groups than cells the spare cells are hidden, so they don't keep showing
            // an earlier tab's figures.
            cell.SetActive(i < groups.Count);
            if (i >= groups.Count)
                continue;
            var g = groups[i];
            heroUi.UpdateHeroCardFrame(LoadAssetAsync, cell.Find("imageFrame"), g.quality, g.star);
            heroUi.UpdateHeroCardBg(LoadAssetAsync, cell.Find("imageBg"), g.quality);
            var text = Percent(g.weight, total);
            // Only marks the cell: the percentage already comes from the activity's weights and is
            // not multiplied here.
            bool doubled = _isSelAdvance && open && g.quality >= kDoubleMinQuality;
            if (doubled)
            {
                text = "<color=#10D735>" + text + "</color>";
                // The loop variable is shared by the callbacks and would have moved on by the time
                // a load finishes, so each keeps a copy.
                int index = i;
                SpawnObjectAsync(
                    kDoubleEffect,
                    effect =>
                    {
                        // An effect of an earlier drawing goes back at once.
                        if (serial != _refreshSerial || !hasView)
                        {
                            loader.DespawnObject(effect);
                            return;
                        }
                        effect.SetParent(cell, false);
                        effect.SetAsFirstSibling();
                        // Keeps one effect a cell: an earlier one is despawned before its entry is
                        // replaced, since ClearEffects could no longer reach it afterwards.
                        if (_effects.Remove(index, out var old))
                            loader.DespawnObject(old);
                        _effects[index] = effect;
                    }
                );
            }
            if (cell.Find("imagePercent/txtPercent")?.GetComponent<Text>() is { } t)
                t.Value = text;
            cell.Find("goDouble")?.SetActive(doubled);
            heroUi.UpdateHeroCardStar(cell, g.star);
        }
    }
}
