/*
 * Draws a hero's information page from the current _baseInfo and HeroRow, then fills power and
 * base attributes when the roster's callback delivers the record. That record is kept in
 * _heroAttr, and ShowAttrChangeTips later compares it with a newer one to float the differences.
 * The detailed attributes take three steps: InitPnlInfo builds the rows, OpenAttrDetails sends the
 * request, and UpdateFirAttrDeta writes the reply into those rows by position. The other popups
 * are filled at the moment they are opened, and the assignment popup shares its building lookup
 * with the assignment button.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Assign;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hero.Detail;

/// <summary>
/// The information page: names, kind icons with their descriptions, level and stages, power and base attributes,
/// skills, the assignment, every detailed attribute, and the tips that float up when attributes change.
/// </summary>
public sealed partial class PnlHeroDetailLogic
{
    const string kAttributeTable = "Assets/Config/Hero/HeroAttribute.asset";
    const string kBuildingUpgradeTable = "Assets/Config/Building/BuildingUpgrade.asset";
    const string kUIFolder = "Assets/Res/UI/";

    static readonly Color s_gainColor = new(0.49f, 0.921f, 0.161f, 1f);
    static readonly Color s_lossColor = new(0.655f, 0.655f, 0.655f, 1f);
    static readonly Color s_lockedGrey = new(0.45f, 0.45f, 0.45f, 1f);
    /// <summary>
    /// Each name serves twice, as the selector for AttrValue and as the text key of the tip; the
    /// order here is the order in which the tips are stacked.
    /// </summary>
    static readonly string[] s_changeNames = ["hp", "hurt", "defense", "combat_power"];
    /// <summary>
    /// Attribute names that UpdateFirAttrDeta reads from the roster's record instead of the reply.
    /// A name added here also needs an arm in AttrValue, or its row shows 0.
    /// </summary>
    static readonly string[] s_baseAttrFields = ["id", "hp", "defense", "hurt", "combat_power", "lvLimit"];

    /// <summary>A picture named in a table: a name inside the folder, or a whole asset path as it stands.</summary>
    static string InFolder(string folder, string name) =>
        name.Length == 0 || name.StartsWith("Assets/", StringComparison.Ordinal) ? name : folder + name;

    static string LevelText(int grade, int cap) =>
        string.Format(CultureInfo.InvariantCulture, "Lv.{0}/{1}", grade, cap);

    string LevelText(int grade) => LevelText(grade, _lvLimit);

    void BindInfoEvents()
    {
        var v = view;
        SetOnClick(v.imgCamp, OpenCampDesc);
        SetOnClick(v.imgGun, OpenGunDesc);
        SetOnClick(v.imgJob, OpenJobDesc);
        SetOnClick(v.imgLocation1, OpenLocationDesc);
        AddClick(v.btnAttrDetails, OpenAttrDetails);
        AddClick(v.btnAssign, OpenAssignDesc);
        AddClick(v.btnCampDescClose, () => CloseDesc(v.negoCampDesc));
        AddClick(v.btnGunDescClose, () => CloseDesc(v.negoGunDesc));
        AddClick(v.btnJobDescClose, () => CloseDesc(v.negoJobDesc));
        AddClick(v.btnLocationDescClose, () => CloseDesc(v.negoLocationDesc));
        SetOnClick(v.imgFirAttrDetaCloseBg, () => CloseDesc(v.negoFirAttrDeta));
        AddClick(v.btnAssignDescClose, () => CloseDesc(v.negoAssignDesc));
    }

    /// <summary>A description closes and the tap goes on to whatever lies under it.</summary>
    static void CloseDesc(Node? popup)
    {
        // The popup has to be hidden first, or the repeated tap would land on it again instead of
        // on what lies beneath.
        popup?.SetActive(false);
        UIUtil.ClickMousePos();
    }

    void UpdatePnlInfo()
    {
        var v = view;
        var info = _baseInfo!;
        var row = HeroRow;
        var ui = heroUI;
        SetText(v.textName, ui.GetTitleNameById(_hid));
        SetText(v.textRandomName, ui.GetRandomNameById(_hid));
        ui.UpdateCampById(LoadAssetAsync, v.imgCamp?.NodeOrNull, _hid, true);
        var standType = row.Int("standType");
        // The range table names its icon by its whole asset path.
        LoadSprite(v.imgGun, HeroConfig.Str(HeroConfig.kEquipCol, standType, "icon"));
        Show(v.negoJobDesc, false);
        ui.UpdateJobById(LoadAssetAsync, v.imgJob?.NodeOrNull, _hid);
        ui.UpdateLocationById(LoadAssetAsync, v.imgLocation1, _hid, 0);
        ui.UpdateLocationById(LoadAssetAsync, v.imgLocation2, _hid, 1);
        // Stored before the level text is written, because LevelText takes the cap from this
        // field.
        _lvLimit = _heroData.GetLvLimit(_hid);
        SetText(v.textLV, LevelText(info.grade));
        ui.UpdateStageById(v.negoStageList, _hid);
        // The callback may run after the player has moved to another hero, so the id asked for is
        // kept in a local and compared with _hid; a late record for the earlier hero is dropped.
        int hid = _hid;
        _heroData.GetHeroAttr(
            hid,
            attr =>
            {
                if (hid != _hid)
                    return;
                // Stored before drawing, since UpdateInfoAttr returns early when another page is
                // open and the change tips still need their reference.
                _heroAttr = attr;
                UpdateInfoAttr(attr);
            }
        );
        UpdateSkill();
        UpdeteUpgrade();
    }

    /// <summary>Power and the three base attributes of the shown hero while the information page is open.</summary>
    public void UpdateInfoAttr(hero.base_attr attr)
    {
        if (!hasView || attr.id != _hid || _lastTap != (int)HeroDetailTab.info)
            return;
        var v = view;
        SetText(v.textPower, Dec(attr.combat_power));
        if (v.negoInfoAttrList is { } list)
        {
            SetText(list.Find("attrItem1"), Dec(attr.hp));
            SetText(list.Find("attrItem2"), Dec(attr.hurt));
            SetText(list.Find("attrItem3"), Dec(attr.defense));
        }
    }

    /// <summary>
    /// Slots count from 1 and cells from 0, so slot k is drawn in child k - 1 from column sk_k.
    /// With 4 levels and 5 children, children 0 to 3 are handled by the first loop and child 4 is
    /// hidden by the second.
    /// </summary>
    void UpdateSkill()
    {
        var list = view.negoInfoSkillList;
        var info = _baseInfo!;
        var row = HeroRow;
        var levels = _heroData.GetSkillLv(info.star);
        for (int k = 1; k <= levels.Count && k - 1 < list.ChildCount; k++)
        {
            var cell = list.GetChild(k - 1);
            var skillId = row.Str("sk_" + Dec(k));
            cell.SetActive(skillId.Length > 0);
            if (skillId.Length == 0)
                continue;
            var skill = _heroData.GetSkillInfo(skillId);
            int level = levels.GetValueOrDefault(k);
            SetText(cell.Find("txtGrade"), Dec(level));
            var icon = cell.Find("imageSkillIcon")?.GetComponent<Image>();
            LoadSprite(icon, skill.skillIcon);
            int unlockStage = _heroData.GetSkillUnLockStage(k);
            // At stage 2 a skill that unlocks at stage 3 is locked: grey icon, no level, and 3
            // goes to the tips panel. From stage 3 on it is coloured and 0 is passed instead.
            bool locked = info.stage < unlockStage;
            if (icon.IsAlive())
                icon.Color = locked ? s_lockedGrey : Color.White;
            cell.Find("txtGrade")?.SetActive(!locked);
            cell.Find("imageUnlockBg")?.SetActive(locked);
            cell.Find("imageActiveType")?.SetActive(skill.isActiveType);
            int stage = locked ? unlockStage : 0;
            UIEventHandler.Get(cell).SetOnClick(() => OpenSkillTips(skillId, level, stage, true));
        }
        for (int k = levels.Count; k < list.ChildCount; k++)
            list.GetChild(k).SetActive(false);
    }

    /// <summary>
    /// Floating tips of what changed since the record last shown; the reference moves on with every record of the
    /// shown hero, shown or not.
    /// </summary>
    public void ShowAttrChangeTips(int heroId)
    {
        if (!hasView || heroId != _hid || _heroAttr is not { } old)
            return;
        if (_heroData.GetHeroAttr(_hid) is not { } now || now.id != old.id)
            return;
        var tips = view.negoAttrChange;
        if (tips is null)
            return;
        for (int i = 0; i < 4 && i < tips.ChildCount; i++)
            tips.GetChild(i).SetActive(false);
        // Counts the rows used, so unchanged attributes leave no gap. With hp +50, hurt unchanged
        // and defense -3, child 0 shows hp +50 in the gain colour and child 1 shows defense -3 in
        // the loss colour.
        int next = 0;
        foreach (var name in s_changeNames)
        {
            int change = AttrValue(now, name) - AttrValue(old, name);
            if (change == 0 || next >= tips.ChildCount)
                continue;
            var child = tips.GetChild(next++);
            child.SetActive(true);
            if (child.GetComponent<Engine.UI.Text>() is { } text)
            {
                text.Value = L(name) + " " + (change > 0 ? "+" + Dec(change) : Dec(change));
                text.Color = change > 0 ? s_gainColor : s_lossColor;
            }
        }
        _heroAttr = now;
        if (next == 0)
            return;
        // A node that is already active would not be switched on again by SetActive, so its clip
        // is restarted by hand when a second change arrives while tips are showing.
        if (tips.ActiveSelf)
        {
            if (tips.GetComponent<Engine.Animation.ClipPlayer>() is { } clips)
            {
                clips.Stop();
                clips.Play();
            }
        }
        else
            tips.SetActive(true);
    }

    /// <summary>
    /// Looks a field up by its name, which is also the attribute table's key. An unknown name gives
    /// 0, which the tips read as no change.
    /// </summary>
    static int AttrValue(hero.base_attr attr, string name) =>
        name switch
        {
            "id" => attr.id,
            "hp" => attr.hp,
            "defense" => attr.defense,
            "hurt" => attr.hurt,
            "combat_power" => attr.combat_power,
            "lvLimit" => attr.lvLimit,
            _ => 0,
        };

    /// <summary>
    /// Covers the names that are not in s_baseAttrFields. A table key without an arm here is shown
    /// as 0, so a new detailed attribute needs its own arm.
    /// </summary>
    static int DetailValue(hero.res_detail_attr detail, string name) =>
        name switch
        {
            "hp_amplitude" => detail.hp_amplitude,
            "hurt_amplitude" => detail.hurt_amplitude,
            "defense_amplitude" => detail.defense_amplitude,
            "accurate" => detail.accurate,
            "dodge" => detail.dodge,
            "crit" => detail.crit,
            "crit_degree" => detail.crit_degree,
            "mian_shang" => detail.mian_shang,
            "cd" => detail.cd,
            "mp" => detail.mp,
            "speed" => detail.speed,
            _ => 0,
        };

    // ---- the description popups --------------------------------------------------------------------------------

    void OpenCampDesc()
    {
        var list = view.negoCampDescList;
        var camp = Dec(HeroRow.Int("camp"));
        // The children carry the camp number at the end of their names: for camp 3 the child whose
        // name ends in 3 is shown and the others are hidden.
        foreach (var child in list.Children)
            child.SetActive(child.Name.EndsWith(camp, StringComparison.Ordinal));
        Show(view.negoCampDesc, true);
    }

    void OpenGunDesc()
    {
        var standType = HeroRow.Int("standType");
        SetText(view.textGunDesc, L("heroRange") + L(HeroConfig.Str(HeroConfig.kEquipCol, standType, "nameKey")));
        Show(view.negoGunDesc, true);
    }

    void OpenJobDesc()
    {
        SetText(view.textJobDesc, L("job") + heroUI.GetJobNameById(_hid));
        Show(view.negoJobDesc, true);
    }

    void OpenLocationDesc()
    {
        SetText(view.textLocationDesc, L("heroLocation") + heroUI.GetLocationNameById(_hid, 1));
        Show(view.negoLocationDesc, true);
    }

    /// <summary>Asks for the detailed attributes and opens their popup; the values come with the reply.</summary>
    public void OpenAttrDetails()
    {
        Send(new hero.req_detail_attr { id = _hid });
        // The popup must be active when the reply arrives, because UpdateFirAttrDeta ignores
        // replies while it is hidden.
        Show(view.negoFirAttrDeta, true);
    }

    /// <summary>One row per listed attribute, in table order, after the hidden template row.</summary>
    void InitPnlInfo()
    {
        // The copies are appended after whatever the list holds, and UpdateFirAttrDeta counts on
        // the template being child 0 and on this table order. Running this twice for one list
        // would add a second set of rows that never gets values.
        var template = view.negoFirAttrDetaItem;
        var list = view.negoFirAttrDetaList;
        if (AppContext.instance.configMgr.LoadConfig(kAttributeTable) is not { } table)
            return;
        foreach (var (key, row) in table.data)
        {
            if (row.Int("show") != 1)
                continue;
            var item = Node.Instantiate(template, list);
            item.SetActive(true);
            SetText(item.Find("txtName"), L(Convert.ToString(key, CultureInfo.InvariantCulture) ?? ""));
        }
    }

    /// <summary>Every detailed attribute: base values from the roster's record, the rest from the reply.</summary>
    public void UpdateFirAttrDeta(hero.res_detail_attr detail)
    {
        if (!hasView || detail.id != _hid || !view.negoFirAttrDeta.ActiveSelf)
            return;
        var list = view.negoFirAttrDetaList;
        if (AppContext.instance.configMgr.LoadConfig(kAttributeTable) is not { } table)
            return;
        var baseAttr = _heroData.GetHeroAttr(_hid);
        int n = 0;
        foreach (var (key, row) in table.data)
        {
            if (row.Int("show") != 1)
                continue;
            n++;
            // n is raised before use, so the first shown attribute goes to child 1 and the
            // template at child 0 is skipped. With 3 rows the list has 4 children, and a fourth
            // shown attribute would stop the loop.
            if (n >= list.ChildCount)
                break;
            var name = Convert.ToString(key, CultureInfo.InvariantCulture) ?? "";
            int value = s_baseAttrFields.Contains(name)
                ? (baseAttr is null ? 0 : AttrValue(baseAttr, name))
                : DetailValue(detail, name);
            SetText(list.GetChild(n).Find("txtValue"), Dec(value));
        }
    }

    // ---- the assignment -----------------------------------------------------------------------------------------

    /// <summary>The building row of the group the hero works in; none when it does not work.</summary>
    OrderedDictionary<string, object?>? AssignBuildingRow(out int type)
    {
        // Callers get type 0 whenever no building is found. When the building exists, its type is
        // set even if the upgrade table has no row for it.
        type = 0;
        if (_baseInfo is not { bid: not 0 } info)
            return null;
        var buildings = Data<BuildingData>();
        // info.bid is an assignment id, not a building id, so it is translated before the building
        // is looked up.
        if (buildings.GetBuildingInfoById(Data<AssignData>().GetBidByAssignId(info.bid)) is not { } building)
            return null;
        type = building.type;
        return AppContext
            .instance.configMgr.LoadConfig(kBuildingUpgradeTable)
            ?.Item(BuildingData.GetUpgradeCfgId(building.type, building.lv));
    }

    void UpdateAssign()
    {
        var info = _baseInfo!;
        Show(view.btnAssign, info.bid != 0);
        if (info.bid == 0)
            return;
        var icon = AssignBuildingRow(out _).Str("assignIcon");
        if (icon.Length > 0)
            LoadSprite(view.imgAssign, InFolder(kUIFolder, icon));
    }

    void OpenAssignDesc()
    {
        var row = AssignBuildingRow(out int type);
        // The cell is a flat list of name key and value in turn: four entries make two lines, and
        // a last entry without a partner is left out. No row or no such cell gives an empty list.
        var pairs = row?.GetValueOrDefault("assignSkill") as IReadOnlyList<string> ?? [];
        var lines = new List<string>();
        for (int i = 0; i + 1 < pairs.Count; i += 2)
            lines.Add(UIUtil.FormatText("{0}: <color=#a6f286>{1}</color>", L(pairs[i]), pairs[i + 1]));
        var list = view.negoAssignList;
        var template = view.textAssignItem;
        // The list only grows; cells beyond the number of lines are hidden below and reused the
        // next time.
        while (list.ChildCount < lines.Count)
            Node.Instantiate(template.Node, list);
        for (int i = 0; i < list.ChildCount; i++)
        {
            var child = list.GetChild(i);
            child.SetActive(i < lines.Count);
            if (i < lines.Count)
                SetText(child, lines[i]);
        }
        // Done after the texts are set, since the layout depends on their size.
        UIUtil.RebuildLayout(list.Rect());
        SetText(view.textAssignTips, Format("buildingBuff_hero", Data<BuildingData>().GetBuildingName(type)));
        Show(view.negoAssignDesc, true);
    }
}
