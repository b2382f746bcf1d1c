/*
 * Shows one lineup from the lineup table, chosen by the id given to SetLineupId. That call draws
 * at once if the panel is showing; otherwise OnShow draws when it opens. UpdateHeroInfo fills
 * _campIds from the heroes, and both the icon step and the text step read that list, so it must be
 * filled before either runs. BuffKeys is static and works from its arguments, without touching the
 * panel's state.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Mission;

/// <summary>
/// One recommended lineup in detail: its description, its heroes' cards (a tap previews one), the camp bonus icons
/// its heroes' camps would light, with a flash when they change, and the texts of those bonuses.
/// </summary>
public sealed class PnlLineupLogic : UIBase<PnlLineupView>
{
    public const string kTemplate = "Assets/Res/UI/Stronger/PnlLineup";
    public const string kUiEffect = "Assets/Config/Common/uiEffect.asset";
    public const int kBuffEffect = 113;

    int _lineupId;
    /// <summary>
    /// One entry for each hero of the lineup, repeats included, since the bonuses depend on how
    /// many share a camp.
    /// </summary>
    readonly List<int> _campIds = new(5);
    /// <summary>
    /// The three counts of the last icon draw, handed back to UIUtil.UpdateBuffIcon as the state to
    /// compare with.
    /// </summary>
    int _lastNormalCount;
    int _lastDarkCount;
    int _lastMultifyCount;
    readonly int _difCamps = 4;
    readonly int _samCamps = 3;
    readonly int _maxCamps = 5;

    public int lineupId => _lineupId;

    /// <summary>The bonus texts last drawn, by key.</summary>
    public IReadOnlyList<string> buffKeys => _buffKeys;

    readonly List<string> _buffKeys = [];

    /// <summary>How many times the bonus flash has played, for what a change of lineup shows.</summary>
    public int buffEffects { get; private set; }

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
    }

    public override void OnShow(bool show)
    {
        if (!show)
        {
            // Clearing the id means that a later show draws nothing until SetLineupId has been
            // called again.
            _lineupId = 0;
            _campIds.Clear();
            return;
        }
        // Each opening compares with zero counts. A lineup changed while the panel is open
        // compares with the one before it.
        _lastNormalCount = _lastDarkCount = _lastMultifyCount = 0;
        if (_lineupId != 0)
            UpdateHeroInfo();
    }

    /// <summary>May be called before the template has loaded: the lineup is drawn when it shows.</summary>
    public void SetLineupId(int id)
    {
        _lineupId = id;
        if (hasView && isShow)
            UpdateHeroInfo();
    }

    void UpdateHeroInfo()
    {
        var v = view;
        var table = AppContext.instance.configMgr.LoadConfig(PnlStrongerLogic.kLineup);
        var row = table?.Item(_lineupId);
        v.textDescribe.Value = Localization.instance.GetValue(row?.GetValueOrDefault("textKey") as string ?? "");
        var heroes = row?.GetValueOrDefault("containHero") as int[] ?? [];
        PnlStrongerLogic.DrawHeroes(v.negoHeros, heroes, UIPanelID.Lineup, LoadAssetAsync<Sprite>);
        var heroTable = AppContext.instance.configMgr.LoadConfig(PnlStrongerLogic.kHeroTable);
        _campIds.Clear();
        // A hero without a camp value adds 0, which keeps the list as long as the hero array.
        foreach (var id in heroes)
            _campIds.Add(heroTable?.Item(id, "camp") as int? ?? 0);
        UpdateBuffIcon();
        UpdateBuffDic();
    }

    void UpdateBuffIcon()
    {
        int normal = 0,
            dark = 0,
            multify = 0;
        var icons = view.negoBuffIconItem;
        // The new counts come back through the ref arguments and are stored even when nothing
        // changed, ready for the next comparison.
        bool changed = UIUtil.UpdateBuffIcon(
            icons,
            _campIds,
            _lastNormalCount,
            _lastDarkCount,
            _lastMultifyCount,
            ref normal,
            ref dark,
            ref multify
        );
        (_lastNormalCount, _lastDarkCount, _lastMultifyCount) = (normal, dark, multify);
        // With no effect path in the table nothing is played, and buffEffects does not rise.
        if (changed && AppContext.instance.configMgr.LoadConfig(kUiEffect)?.Item(kBuffEffect, "path") is string path)
        {
            UIUtil.CreateUIEffect(icons, path, 1);
            buffEffects++;
        }
    }

    /// <summary>The bonus texts of the camps: a faction bonus by the counts, then one line a dark hero.</summary>
    public static List<string> BuffKeys(
        IReadOnlyList<int> campIds,
        int difCamps = 4,
        int samCamps = 3,
        int maxCamps = 5
    )
    {
        var c = UIUtil.GetCampCount(campIds);
        int same = c[0],
            light = c[1],
            dark = c[2],
            pair = c[3],
            mixed = c[4];
        var keys = new List<string>();
        // Both kinds count towards the faction bonus: same 2 and light 1 give 3, which meets the
        // default samCamps.
        int s = same + light;
        // At most one branch applies, so the order matters: a sum of 5 also passes the tests for 4
        // and 3 and has to be caught first. With the defaults, a sum of 3 gives the
        // "threeSameFaction2" keys when pair is 1 and the "threeSameFaction" keys when it is 0.
        if (mixed >= difCamps)
            keys.AddRange(["threeSameFactionBuff1", "threeSameFactionBuff2"]);
        else if (s == maxCamps)
            keys.AddRange(["fiveSameFactionBuff1", "fiveSameFactionBuff2"]);
        else if (pair == 1 && s >= samCamps)
            keys.AddRange(["threeSameFaction2Buff1", "threeSameFaction2Buff2"]);
        else if (pair == 0 && s >= difCamps)
            keys.AddRange(["fourSameFactionBuff1", "fourSameFactionBuff2"]);
        else if (pair == 0 && s >= samCamps)
            keys.AddRange(["threeSameFactionBuff1", "threeSameFactionBuff2"]);
        // Added on top of any faction bonus: dark 2 gives "blackFactionBuff1" and
        // "blackFactionBuff2", dark 0 gives none.
        for (int k = 1; k <= dark; k++)
            keys.Add("blackFactionBuff" + k.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return keys;
    }

    void UpdateBuffDic()
    {
        _buffKeys.Clear();
        _buffKeys.AddRange(BuffKeys(_campIds, _difCamps, _samCamps, _maxCamps));
        int i = 0;
        // Lines are the template's own children, matched to keys by position; those past the last
        // key are hidden so that no text of an earlier lineup stays visible.
        foreach (var line in view.negoBuffTexts.Children)
        {
            bool shown = i < _buffKeys.Count;
            line.SetActive(shown);
            if (shown && line.GetComponent<Text>() is { } text)
                text.Value = Localization.instance.GetValue(_buffKeys[i]);
            i++;
        }
    }
}
