using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Net;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hero.Detail;

/// <summary>
/// The nature page: one cell per nature slot of the hero's kind, and learning (while a slot is free), re-learning
/// and levelling up (once all are full), paid in gold scaled by the town hall level and in an item.
/// </summary>
public sealed partial class PnlHeroDetailLogic
{
    public const string kNatureCostTable = "Assets/Config/Hero/InfoHeroNatureSkills.asset";
    const int kRelearnRow = 0;

    List<Node> _listNatureGo = [];
    int _nextNatureCfg;
    bool _isFullNature;
    bool _isNatureMaxLv;
    bool _canNatureStudy;
    bool _canNatureChange;
    bool _canNatureUp;

    /// <summary>The cost row of the next learn or level-up.</summary>
    public int nextNatureCfg => _nextNatureCfg;

    void UpdatePnlNature()
    {
        if (_heroData.GetNature(_hid, true) is not { } nature)
            return;
        var template = view.negoNatureItem;
        int slots = GetNatureCount();
        _listNatureGo = UIUtil.CreateShowItem(template, _listNatureGo, slots);
        int learned = nature.list.Count;
        int levels = 0;
        for (int i = 0; i < slots; i++)
        {
            var cell = _listNatureGo[i];
            cell.Find("goHasNature")?.SetActive(i < learned);
            cell.Find("goNoNature")?.SetActive(i >= learned);
            if (i >= learned)
                continue;
            var n = nature.list[i];
            var row = HeroConfig.Row(HeroConfig.kInfoHeroNatures, n.skillid);
            LoadSprite(cell.Find("goHasNature/imageNatureBg/imageIcon"), row.Str("iconPath"));
            SetText(cell.Find("goHasNature/txtCharName"), L(row.Str("nameKey")) + " Lv." + Dec(n.lv));
            UpdateNatureAttr(cell.Find("goHasNature/layoutEffect"), AttrTexts(row, n.lv));
            levels += n.lv;
        }
        _nextNatureCfg = slots * 1000 + levels + 1;
        _isNatureMaxLv = AppContext.instance.configMgr.LoadConfig(kNatureCostTable)?.Item(_nextNatureCfg) is null;
        _isFullNature = slots == learned;
        var v = view;
        Show(v.btnNatureStudy, !_isFullNature);
        Show(v.btnNatureChange, _isFullNature);
        Show(v.btnNatureUp, _isFullNature && !_isNatureMaxLv);
        UpdateNatureRes();
    }

    static string[] AttrTexts(OrderedDictionary<string, object?>? row, int level) =>
        row?.GetValueOrDefault("attrDesc" + level.ToString(CultureInfo.InvariantCulture)) is IReadOnlyList<string> texts
            ? [.. texts]
            : [];

    /// <summary>Redraws the page while it is open: after a nature reply or a confirmed change.</summary>
    public void UpdateNature()
    {
        if (hasView && _lastTap == (int)HeroDetailTab.nature && _baseInfo is not null)
            UpdatePnlNature();
    }

    /// <summary>The slots of the hero's kind: the non-zero cells "natrueSlot1", "natrueSlot2" ... up to the first missing column.</summary>
    public int GetNatureCount()
    {
        var row = HeroRow;
        int count = 0;
        for (int i = 1; row is not null; i++)
        {
            var column = "natrueSlot" + i.ToString(CultureInfo.InvariantCulture);
            if (!row.ContainsKey(column))
                break;
            if (row.Int(column) != 0)
                count++;
        }
        return count;
    }

    /// <summary>One line a text under <paramref name="node"/>, copying its first child for more, hiding the rest.</summary>
    void UpdateNatureAttr(Node? node, string[] texts)
    {
        if (node is null)
            return;
        var lines = texts.Length == 0 ? [] : _heroData.GetAttrDesc(texts, null);
        for (int i = 0; i < lines.Length; i++)
        {
            if (node.ChildCount == 0)
                break;
            var child = i < node.ChildCount ? node.GetChild(i) : Node.Instantiate(node.GetChild(0), node);
            child.SetActive(true);
            SetText(child, lines[i]);
        }
        for (int i = lines.Length; i < node.ChildCount; i++)
            node.GetChild(i).SetActive(false);
    }

    void UpdateNatureRes()
    {
        _canNatureStudy = false;
        _canNatureUp = false;
        int gold = Data<UserData>().gold;
        int hall = Data<BuildingData>().GetMaxLvByType(kTownHall);
        var v = view;
        if (!_isFullNature)
            _canNatureStudy = DrawCost(_nextNatureCfg, gold, hall, v.textNatureStudyGold, v.textNatureStudyBook);
        else
        {
            _canNatureChange = DrawCost(kRelearnRow, gold, hall, v.textNatureChangeGold, v.textNatureChangeBook);
            if (!_isNatureMaxLv)
                _canNatureUp = DrawCost(_nextNatureCfg, gold, hall, v.textNatureUpGold, v.textNatureUpBook);
        }
    }

    /// <summary>Writes one cost row's gold and item texts; true when both are covered.</summary>
    bool DrawCost(int key, int gold, int hall, Engine.UI.Text? goldText, Engine.UI.Text? bookText)
    {
        // A cost the table does not hold cannot be paid: nothing is offered for it.
        if (HeroConfig.Row(kNatureCostTable, key) is not { } row)
        {
            SetText(goldText, "");
            SetText(bookText, "");
            return false;
        }
        long have = _itemData.GetItemTotalNum(row.Str("item"));
        long goldNeeded = (long)row.Int("gold") * hall;
        int count = row.Int("itemCnt");
        bool goldShort = gold < goldNeeded;
        bool itemShort = have < count;
        var needText = goldNeeded.ToString(CultureInfo.InvariantCulture);
        SetText(
            goldText,
            goldShort ? "<color=#FF0000>" + Dec(gold) + "</color>/" + needText : Dec(gold) + "/" + needText
        );
        SetText(bookText, itemShort ? "<color=#FF0000>" + Dec(count) + "</color>" : Dec(count));
        return !goldShort && !itemShort;
    }

    void OnClickBtnNatureStudy() => SendIfCovered(_canNatureStudy, new hero.req_learn_nature { id = _hid });

    void OnClickBtnNatureChange() => SendIfCovered(_canNatureChange, new hero.req_change_nature { id = _hid });

    void OnClickBtnNatureUp() => SendIfCovered(_canNatureUp, new hero.req_learn_nature { id = _hid });

    static void SendIfCovered(bool covered, object request)
    {
        if (covered)
            Send(request);
        else
            UIUtil.NewPromptMsg(L("noEnough"));
    }

    void OnClickBtnNatureTips() =>
        UIManager.instance.ShowPanel<PnlHeroNatureTipsLogic>(UIPanelID.HeroNatureTips)?.SetHeroId(_hid);
}
