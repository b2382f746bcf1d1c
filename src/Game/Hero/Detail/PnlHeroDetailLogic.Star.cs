/*
 * Shows what the next star of a hero costs and brings, and sends the star-up request.
 * UpdatePnlStar picks the full or the open layout; for the open one it asks the server for the
 * next attributes, which UpdateNextStarAttr draws on reply, and rebuilds the material heroes, the
 * items and the skill preview. The needs in _listHeroNeedInfo carry the chosen hero ids in
 * listSelected, and the same list is handed to the selection panel. OnClickBtnStarUp reads those
 * choices and _isEnoughResStar, so both must have been drawn for the current hero before it runs.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Hero.List;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Hero.Detail;

/// <summary>
/// The star-up page: a hero of six stars or more goes up one star for material heroes (picked automatically where
/// one specific hero is wanted, else by the player) and material items.
/// </summary>
public sealed partial class PnlHeroDetailLogic
{
    const string kCampHead = "Assets/Res/Art/HeroArt/img_hero_headNormal01.png";
    const string kCampFrame = "Assets/Res/Art/HeroArt/bg_hero_frame01.png";
    const string kStarItem = "EX1033";

    List<HeroNeedInfo> _listHeroNeedInfo = [];
    List<Node> _listHeroNeedGo = [];
    /// <summary>
    /// Worked out while the items are drawn and read when the star-up button is pressed.
    /// </summary>
    bool _isEnoughResStar;
    /// <summary>
    /// One row of negoAttrList for each name, in this order; the name is also the row's text key.
    /// </summary>
    readonly string[] _arrUpStarAttrName = ["lvLimit", "combat_power", "hp", "hurt"];

    /// <summary>The requirements of the next star as the page holds them, with what is chosen.</summary>
    public IReadOnlyList<HeroNeedInfo> heroNeedInfos => _listHeroNeedInfo;

    public bool IsFullStar() => _baseInfo is { } info && info.star >= HeroRow.Int("max_star");

    void UpdatePnlStar()
    {
        var v = view;
        bool full = IsFullStar();
        Show(v.negoStarNotFull, !full);
        Show(v.negoStarFull, full);
        // Callers must have set _baseInfo; IsFullStar accepts null but the drawing below does not.
        int star = _baseInfo!.star;
        if (full)
        {
            heroUI.UpdateStarByNum(LoadAssetAsync, v.negoStarListFull, star);
            return;
        }
        heroUI.UpdateStarByNum(LoadAssetAsync, v.negoStarListNow, star);
        heroUI.UpdateStarByNum(LoadAssetAsync, v.negoStarListNext, star + 1);
        Send(new hero.req_next_star_attr { id = _hid });
        UpdateUpStarHero();
        UpdateUpStarRes();
        UpdateUpStarSkill();
    }

    /// <summary>
    /// The attributes after the next star beside the ones now, drawn for every reply with the shown hero's current
    /// values. The caps come from the star table and are written into the roster's record and the reply.
    /// </summary>
    public void UpdateNextStarAttr(hero.res_next_star_attr next)
    {
        if (!hasView || _baseInfo is null)
            return;
        int hid = _hid;
        _heroData.GetHeroAttr(
            hid,
            now =>
            {
                // The record may come after the panel closed or the hero changed, so everything is
                // checked again and the star is read afresh.
                if (!hasView || hid != _hid || _baseInfo is not { } info)
                    return;
                var rows = view.negoAttrList;
                int nowLimit = HeroConfig.Int(HeroConfig.kHeroUpstar, info.star, "break_grade");
                int nextLimit = HeroConfig.Int(HeroConfig.kHeroUpstar, info.star + 1, "break_grade");
                now.lvLimit = nowLimit;
                next.lvLimit = nextLimit;
                for (int i = 0; i < _arrUpStarAttrName.Length && i < rows.ChildCount; i++)
                {
                    var name = _arrUpStarAttrName[i];
                    // The last arm stands for hurt. A name added to _arrUpStarAttrName without an
                    // arm of its own would show hurt's numbers.
                    var (nowValue, nextValue) = name switch
                    {
                        "lvLimit" => (nowLimit, nextLimit),
                        "combat_power" => (now.combat_power, next.combat_power),
                        "hp" => (now.hp, next.hp),
                        _ => (now.hurt, next.hurt),
                    };
                    // The right-hand text shows the gain, not the new value: 100 now and 130 next
                    // give 100 and + 30, with the arrow. No gain gives + 0 without the arrow.
                    int change = nextValue - nowValue;
                    var row = rows.GetChild(i);
                    SetText(row.Find("txtAttrName"), L(name));
                    SetText(row.Find("txtNowValue"), Dec(nowValue));
                    SetText(row.Find("txtNextValue"), "+ " + Dec(change));
                    row.Find("txtNextValue/imageArrows")?.SetActive(change > 0);
                    UIUtil.RebuildLayout(row.Rect());
                }
            }
        );
    }

    void UpdateUpStarHero()
    {
        var info = _baseInfo!;
        _listHeroNeedInfo = _heroData.GetUpStarNeedHero(info.conf_id, info.star + 1);
        Show(view.negoConHero, _listHeroNeedInfo.Count > 0);
        if (_listHeroNeedInfo.Count == 0)
            return;
        var template = view.negoHeroItem;
        _listHeroNeedGo = UIUtil.CreateShowItem(template, _listHeroNeedGo, _listHeroNeedInfo.Count);
        UpdateNeedHeroUI(true);
    }

    /// <summary>Draws the material cells; with <paramref name="autoFill"/> a specific hero is chosen, lowest grade first.</summary>
    public void UpdateNeedHeroUI(bool autoFill)
    {
        if (!hasView || _lastTap != (int)HeroDetailTab.star)
            return;
        for (int i = 0; i < _listHeroNeedInfo.Count && i < _listHeroNeedGo.Count; i++)
        {
            var need = _listHeroNeedInfo[i];
            var cell = _listHeroNeedGo[i];
            // The whole list goes in, with the choices already made for the earlier needs.
            var candidates = _heroData.GetMatchedHero(i, _listHeroNeedInfo, _hid, true);
            // Fills a need only when it can be met in full. For 2 heroes out of grades 30, 1 and
            // 10 it takes 1 and 10. The ids are appended, so listSelected has to be empty when
            // autoFill is true, or the count would pass need.num and the cell would count as open.
            if (autoFill && !need.isCamp && candidates.Count >= need.num)
                need.listSelected.AddRange(candidates.OrderBy(h => h.grade).Take(need.num).Select(h => h.id));
            var goHero = cell.Find("goHero");
            int camp;
            if (need.isCamp)
            {
                LoadSprite(goHero?.Find("imageIcon"), kCampHead);
                camp = need.camp;
            }
            else
            {
                var row = HeroConfig.Row(HeroConfig.kHero, need.cfgId);
                LoadSprite(goHero?.Find("imageIcon"), row.Str("icon_path"));
                camp = row.Int("camp");
            }
            var campNode = goHero?.Find("imageCamp");
            campNode?.SetActive(camp != 0);
            if (camp != 0)
                heroUI.UpdateCampByCamp(LoadAssetAsync, campNode, camp, false);
            if (goHero?.Find("imageBg") is { } frame)
            {
                if (need.isCamp)
                    LoadSprite(frame, kCampFrame);
                else
                    heroUI.UpdataHeroHeadBgByCfdId(LoadAssetAsync, frame, need.cfgId);
            }
            heroUI.UpdateHeroCardStar(goHero, need.star);
            SetText(cell.Find("txtNember"), Dec(need.listSelected.Count) + "/" + Dec(need.num));
            int all = _heroData.GetMatchedHero(i, _listHeroNeedInfo, _hid, false).Count;
            // Exactly one mark is shown. For a need of 2: two chosen shows imageChange, one chosen
            // out of five matches shows imageRed, and a single match in all shows imageAdd.
            bool lacking = all < need.num;
            bool open = need.listSelected.Count != need.num;
            cell.Find("imageAdd")?.SetActive(lacking && open);
            cell.Find("imageRed")?.SetActive(open && !lacking);
            cell.Find("imageChange")?.SetActive(!open);
            UIUtil.SwitchGrayEffect(goHero, open, false);
            // The loop variable is shared by the handlers and would hold its final value at the
            // click, so each handler gets its own copy.
            int index = i;
            UIEventHandler.Get(cell).SetOnClick(() => OnClickNeedHero(index, all));
        }
    }

    void OnClickNeedHero(int index, int all)
    {
        if (all == 0)
        {
            UIUtil.NewPromptMsg(L("noSuitableHero"));
            return;
        }
        UIManager
            .instance.ShowPanel<PnlHeroSelectLogic>(UIPanelID.HeroSelect)
            ?.SetNeedHeroInfo(index, _listHeroNeedInfo, _hid, true, true, false);
    }

    /// <summary>The material items of the next star: held over needed, red while short.</summary>
    void UpdateUpStarRes()
    {
        // Starts true and is cleared by the first item that is short, so a star without item costs
        // counts as covered.
        _isEnoughResStar = true;
        var list = view.negoResList;
        var template = view.negoResItem;
        if (_baseInfo is null)
            return;
        int i = 0;
        foreach (var (id, amountText) in HeroConfig.Dict(HeroConfig.kHeroUpstar, _baseInfo.star + 1, "upstar_consume"))
        {
            var cell = i < list.ChildCount ? list.GetChild(i) : Node.Instantiate(template, list);
            cell.SetActive(true);
            int amount = Content.Tables.CellValues.Int(amountText);
            _itemData.itemUIMgr.UpdateItemUI(
                LoadAssetAsync,
                cell.Find("goItem"),
                id,
                0,
                true,
                false,
                UIPanelID.HeroDetail
            );
            long have = _itemData.GetItemTotalNum(id);
            var haveText = UIUtil.ConvertNum(have);
            // Compares the real amounts, not the formatted texts: 3 held of 5 needed turns the
            // held number red and blocks the star-up.
            if (have < amount)
            {
                haveText = "<color=#FF0000>" + haveText + "</color>";
                _isEnoughResStar = false;
            }
            SetText(cell.Find("txtNum"), haveText + "/" + UIUtil.ConvertNum(amount));
            i++;
        }
        for (; i < list.ChildCount; i++)
            list.GetChild(i).SetActive(false);
    }

    void UpdateUpStarSkill()
    {
        var v = view;
        // Only the first entry is previewed. Slot 2 with value 3 reads the skill from sk_2 and
        // shows level 2 beside level 3.
        var levels = HeroConfig.Dict(HeroConfig.kHeroUpstar, _baseInfo!.star + 1, "sk_up_lv");
        var skillId = "";
        int level = 0;
        foreach (var (slot, value) in levels)
        {
            skillId = HeroRow.Str("sk_" + slot);
            level = Content.Tables.CellValues.Int(value);
            break;
        }
        // A missing table cell or a slot without a skill shows no preview.
        Show(v.negoSkill, skillId.Length > 0);
        if (skillId.Length == 0)
            return;
        var info = _heroData.GetSkillInfo(skillId);
        LoadSprite(v.imgSkillIcon1, info.skillIcon);
        LoadSprite(v.imgSkillIcon2, info.skillIcon);
        SetText(v.textSkillLv1, Dec(level - 1));
        SetText(v.textSkillLv2, Dec(level));
        Show(v.negoActiveSkill1, info.isActiveType);
        Show(v.negoActiveSkill2, info.isActiveType);
        // The 0 is the value UpdateSkill passes for a skill that is already unlocked.
        UIEventHandler.Get(v.imgSkillIcon1!.Node).SetOnClick(() => OpenSkillTips(skillId, level - 1, 0, false));
        UIEventHandler.Get(v.imgSkillIcon2!.Node).SetOnClick(() => OpenSkillTips(skillId, level, 0, false));
    }

    static void OpenSkillTips(string skillId, int level, int unlockStage, bool heroPos) =>
        UIManager
            .instance.ShowPanel<PnSkillTipsLogic>(UIPanelID.HeroSkillTips)
            ?.SetSkillId(skillId, level, unlockStage, heroPos);

    void OnClickBtnStarUp()
    {
        if (_baseInfo is not { } info || IsFullStar())
            return;
        // The grade is checked against the row of the star to be reached, before heroes and items,
        // so its message comes first.
        int needGrade = HeroConfig.Int(HeroConfig.kHeroUpstar, info.star + 1, "need_grade");
        if (info.grade < needGrade)
        {
            UIUtil.NewPromptMsg(Format("needGradeUpStar", needGrade));
            return;
        }
        var request = new hero.req_upstar { id = _hid };
        bool complete = true;
        foreach (var need in _listHeroNeedInfo)
        {
            // One unfilled need ends the collecting; the request is then half filled and is
            // dropped by the check on complete below.
            if (need.listSelected.Count != need.num)
            {
                complete = false;
                break;
            }
            request.consume_id_list.AddRange(need.listSelected);
        }
        // Missing items are reported ahead of missing heroes, and the jump panel is given
        // kStarItem whichever item is short. Missing heroes end the call without a message.
        if (!_isEnoughResStar)
        {
            UIManager
                .instance.ShowPanel<PnlJumpTipsLogic>(UIPanelID.JumpTips)
                ?.SetData(kStarItem, UIPanelID.HeroDetail);
            return;
        }
        if (!complete)
            return;
        // Taken before sending, so the snapshot holds the attributes from before the star-up.
        _heroData.SnapshotBaseAttr(_hid);
        Send(request);
    }

    void ClearListHeroNeedGo()
    {
        foreach (var cell in _listHeroNeedGo)
            Node.Destroy(cell);
        // The destroyed nodes must not stay in the list, since UpdateUpStarHero passes it to
        // CreateShowItem for reuse.
        _listHeroNeedGo = [];
    }
}
