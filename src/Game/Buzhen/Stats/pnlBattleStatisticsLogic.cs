using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Escort;
using Dustwell.Game.Hero;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Buzhen;

/// <summary>Which figure the statistics show: damage dealt or damage taken.</summary>
public enum ResultType
{
    damage = 1,
    sustain = 2,
}

/// <summary>
/// After a battle: one row a hero of each side with the damage it dealt or took, as a number and as a bar against the
/// largest value of the whole battle. After a skipped battle the figures are asked for and drawn when they come.
/// </summary>
public sealed class pnlBattleStatisticsLogic : UIBase<pnlBattleStatisticsView>
{
    static FightData Figures => AppContext.instance.dataMgr.GetData<FightData>();

    public const string kTemplate = "Assets/Res/UI/Buzhen/pnlBattleStatistics";

    readonly List<Node> _attackObjs = [];
    readonly List<Node> _defenseObjs = [];
    readonly List<negoAttackItemLogic> _attackItems = [];
    readonly List<negoDefenseItemLogic> _defenseItems = [];
    int _attackLoadedIndex = -1;
    int _defenseLoadedIndex = -1;
    ResultType _curResultType = ResultType.damage;
    bool _isEscort;

    // Each rebuild starts a new generation; a row whose template arrives for an older one is let go unseen.
    int _generation;

    public ResultType curResultType => _curResultType;

    public IReadOnlyList<Node> attackObjs => _attackObjs;

    public IReadOnlyList<Node> defenseObjs => _defenseObjs;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnClose, Close);
        SetOnClick(view.btnDamage, () => ShowTab(ResultType.damage));
        SetOnClick(view.btnSustain, () => ShowTab(ResultType.sustain));
        AddEvtListener(
            EventDefines.LastFightDamages,
            _ =>
            {
                if (mod is { ActiveInHierarchy: true })
                    ShowTab(ResultType.damage);
            }
        );
    }

    /// <summary>The figures are an escort battle's; when that battle was skipped they are asked for.</summary>
    public void SetEscortType(bool isEscort)
    {
        _isEscort = isEscort;
        if (!hasView)
            return;
        if (AppContext.instance.dataMgr.GetData<EscortData>().isSkip)
            Figures.ReqLastSkipDamage();
        else
            ShowTab(ResultType.damage);
    }

    public override void OnShow(bool show)
    {
        if (!show)
        {
            _isEscort = false;
            return;
        }
        bool stale = _isEscort ? AppContext.instance.dataMgr.GetData<EscortData>().isSkip : !Figures.inFight;
        if (stale)
            Figures.ReqLastSkipDamage();
        else
            ShowTab(ResultType.damage);
    }

    /// <summary>Rebuilds every row of both sides from the battle's figures for one tab.</summary>
    public void ShowTab(ResultType type)
    {
        _curResultType = type;
        _attackLoadedIndex = -1;
        _defenseLoadedIndex = -1;
        ClearRows();
        view.imgDamageSelect.SetActive(type == ResultType.damage);
        view.negoSustainSelect.SetActive(type == ResultType.sustain);
        int generation = ++_generation;
        for (int k = 0; k < Figures._leftDamages.Count; k++)
        {
            var row = new negoAttackItemLogic();
            _attackItems.Add(row);
            int entry = k;
            row.Init(instance => OnRowLoaded(row, instance, entry, generation, left: true));
        }
        for (int k = 0; k < Figures._rightDamages.Count; k++)
        {
            var row = new negoDefenseItemLogic();
            _defenseItems.Add(row);
            int entry = k;
            row.Init(instance => OnRowLoaded(row, instance, entry, generation, left: false));
        }
    }

    /// <summary>A row's template has come: it shows its own entry, in its entry's place among the rows already there.</summary>
    void OnRowLoaded(BattleStatisticsRow row, Node instance, int entry, int generation, bool left)
    {
        if (generation != _generation || !isValid)
        {
            row.Release();
            return;
        }
        var list = left ? view.negoAttackList : view.negoDefenseList;
        var objs = left ? _attackObjs : _defenseObjs;
        instance.SetParent(list, worldPositionStays: false);
        int place = 0;
        foreach (var other in objs)
            if (other.GetComponent<BattleStatisticsRow.Entry>() is { index: var i } && i < entry)
                place++;
        instance.GetOrAddComponent<BattleStatisticsRow.Entry>().index = entry;
        instance.SiblingIndex = place;
        objs.Add(instance);
        if (left)
        {
            _attackLoadedIndex++;
            row.RefreshItem(
                Figures._leftDamages[entry],
                Figures._leftFighters[entry],
                Figures._leftStars[entry],
                _curResultType
            );
        }
        else
        {
            _defenseLoadedIndex++;
            row.RefreshItem(
                Figures._rightDamages[entry],
                Figures._rightFighters[entry],
                Figures._rightStars[entry],
                _curResultType
            );
        }
    }

    /// <summary>Every row of both sides goes back, the last first, loaded or still on its way.</summary>
    void ClearRows()
    {
        for (int i = _attackItems.Count - 1; i >= 0; i--)
            _attackItems[i].Release();
        for (int i = _defenseItems.Count - 1; i >= 0; i--)
            _defenseItems[i].Release();
        _attackItems.Clear();
        _defenseItems.Clear();
        _attackObjs.Clear();
        _defenseObjs.Clear();
    }

    public override void Release()
    {
        ClearRows();
        base.Release();
    }
}

/// <summary>One hero's row: its head, the figure of the tab as a number, and the bar of that figure.</summary>
public abstract class BattleStatisticsRow : UIBase<BattleStatisticsRowView>
{
    static FightData Figures => AppContext.instance.dataMgr.GetData<FightData>();

    /// <summary>Which entry of its side a row's instance shows.</summary>
    public sealed class Entry : Component
    {
        public int index;
    }

    protected abstract string Template { get; }

    protected abstract string NumberPath { get; }

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(Template, onLoaded);

    public override void InitView()
    {
        base.InitView();
        view.numberPath = NumberPath;
    }

    public void RefreshItem(fight.damage_result result, fight.fighter fighter, int star, ResultType curType)
    {
        AppContext
            .instance.dataMgr.GetData<HeroData>()
            .heroUIMgr.UpdateHeroHeadUI(LoadAssetAsync<Sprite>, view.negoHero, fighter.hid, fighter.grade, star);
        var (value, max) = curType switch
        {
            ResultType.sustain => (result.be_damage, Figures._maxBeDamage),
            ResultType.damage => (result.damage, Figures._maxDamage),
            _ => (-1, 0),
        };
        if (value < 0)
            return;
        view.textNumber.Value = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A battle whose largest value is 0 has nothing to measure against: the bar stays empty.
        view.sliderNumber.Value = max == 0 ? 0f : (float)value / (float)max;
    }
}

public sealed partial class BattleStatisticsRowView
{
    public string numberPath = "";
    public Text textNumber => Find<Text>(numberPath) ?? Need<Text>(numberPath);
}

/// <summary>An attacker's row, on the left.</summary>
public sealed class negoAttackItemLogic : BattleStatisticsRow
{
    public const string kTemplate = "Assets/Res/UI/Buzhen/negoAttackItem";

    protected override string Template => kTemplate;

    protected override string NumberPath => "textNumberAtk";
}

/// <summary>A defender's row, on the right.</summary>
public sealed class negoDefenseItemLogic : BattleStatisticsRow
{
    public const string kTemplate = "Assets/Res/UI/Buzhen/negoDefenseItem";

    protected override string Template => kTemplate;

    protected override string NumberPath => "textNumberDef";
}
