using System.Globalization;
using Dustwell.Content.Tables;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Hero.List;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>A hero requirement of a shelter entry: how many heroes of a camp (0 any) at exactly a star.</summary>
public readonly record struct RefugeHero(int camp, int star, int cnt);

/// <summary>A resource or item requirement of a shelter entry.</summary>
public readonly record struct RefugeItem(string id, int cnt);

/// <summary>
/// The exchange of one shelter entry: each hero slot opens the hero picker for its requirement, the goods it also
/// takes stand against what the bag holds, and confirming hands the chosen heroes over once every slot is full and
/// every good is there.
/// </summary>
public sealed class PnlRefugeLogic : UIBase<PnlRefugeView>
{
    public const string kTemplate = "Assets/Res/UI/Event/PnlRefuge";
    public const string kShelterTable = "Assets/Config/Activity/InfoHeroShelter.asset";
    public const string kRewardTable = "Assets/Config/Reward/Reward.asset";
    public const string kHeadNormal = "Assets/Res/Art/HeroArt/img_hero_headNormal01.png";
    public const string kHeadFrame = "Assets/Res/Art/HeroArt/bg_hero_frame01.png";

    string _shelterId = "";
    List<HeroNeedInfo> _listHeroNeedInfo = [];
    bool _enoughItem = true;

    public string shelterId => _shelterId;

    public IReadOnlyList<HeroNeedInfo> heroNeeds => _listHeroNeedInfo;

    Action<string, Action<Sprite?>> loadSprite => SpriteLoader;

    static HeroData Heroes => AppContext.instance.dataMgr.GetData<HeroData>();

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, OnClickBtnClose);
        AddClick(view.btnConfirm, OnClickBtnConfirm);
    }

    public override void OnInit() => _listHeroNeedInfo = [];

    public override void OnShow(bool show)
    {
        if (show)
        {
            if (_shelterId.Length > 0)
                UpdateView();
        }
        else
        {
            _enoughItem = true;
            _shelterId = "";
        }
    }

    /// <summary>May be called before the template has loaded: the entry is drawn when the panel shows.</summary>
    public void SetShelterId(string shelterId)
    {
        _shelterId = shelterId;
        if (hasView && isShow)
            UpdateView();
    }

    /// <summary>The requirements of an entry in column order, heroes and goods apart; empty and unknown cells are skipped.</summary>
    public static (List<RefugeHero> Heroes, List<RefugeItem> Items) Needs(OrderedDictionary<string, object?>? row)
    {
        var heroes = new List<RefugeHero>();
        var items = new List<RefugeItem>();
        if (row is null)
            return (heroes, items);
        for (int n = 1; row.TryGetValue("need_" + n.ToString(CultureInfo.InvariantCulture), out var cell); n++)
        {
            if (cell is not string[] { Length: > 0 } need)
                continue;
            switch (need[0])
            {
                case RefugeEnum.Hero when need.Length >= 4:
                    heroes.Add(
                        new RefugeHero(CellValues.Int(need[1]), CellValues.Int(need[2]), CellValues.Int(need[3]))
                    );
                    break;
                case RefugeEnum.Res or RefugeEnum.Item when need.Length >= 3:
                    items.Add(new RefugeItem(need[1], CellValues.Int(need[2])));
                    break;
            }
        }
        return (heroes, items);
    }

    static string Dec(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>"have/need", the have part red while short.</summary>
    public static string HaveText(long have, int cnt) =>
        (have < cnt ? "<color=#FF0000FF>" + Dec(have) + "</color>" : Dec(have)) + "/" + Dec(cnt);

    public void UpdateView()
    {
        if (!hasView)
            return;
        var config = AppContext.instance.configMgr;
        var row = config.LoadConfig(kShelterTable)?.Item(_shelterId);
        var items = AppContext.instance.dataMgr.GetData<ItemData>();
        var rewardId = row?.GetValueOrDefault("reward") as string ?? "";
        var preview = config.LoadConfig(kRewardTable)?.Item(rewardId, "preview") as OrderedDictionary<string, string>;
        var rewards = view.negoReward;
        int k = 0;
        foreach (var (id, count) in preview ?? [])
        {
            if (k >= rewards.ChildCount)
                break;
            var cell = rewards.GetChild(k++);
            cell.SetActive(true);
            items.itemUIMgr.UpdateItemUI(loadSprite, cell, id, CellValues.Int(count), true, false, UIPanelID.None);
        }
        for (; k < rewards.ChildCount; k++)
            rewards.GetChild(k).SetActive(false);

        var (heroNeeds, itemNeeds) = Needs(row);
        _listHeroNeedInfo.Clear();
        foreach (var need in heroNeeds)
            _listHeroNeedInfo.Add(
                new HeroNeedInfo
                {
                    isCamp = true,
                    camp = need.camp,
                    star = need.star,
                    num = need.cnt,
                }
            );
        for (int i = 0; i < view.negoHero.ChildCount; i++)
            view.negoHero.GetChild(i).SetActive(i < _listHeroNeedInfo.Count);
        UpdateNeedHeroUI();

        // Every draw counts the goods afresh: what the bag lacked at the last draw may be there now.
        _enoughItem = true;
        var slots = view.negoItem;
        for (int i = 0; i < slots.ChildCount; i++)
        {
            var slot = slots.GetChild(i);
            if (i >= itemNeeds.Count)
            {
                slot.SetActive(false);
                continue;
            }
            slot.SetActive(true);
            var need = itemNeeds[i];
            items.itemUIMgr.UpdateIcon(loadSprite, slot.Find("imageIcon"), need.id, false);
            long have = items.GetItemTotalNum(need.id);
            if (slot.Find("txtNum")?.GetComponent<Text>() is { } text)
                text.Value = HaveText(have, need.cnt);
            if (have < need.cnt)
                _enoughItem = false;
        }
        // Goods beyond the slots are not shown, but the exchange still needs them.
        for (int i = slots.ChildCount; i < itemNeeds.Count; i++)
            if (items.GetItemTotalNum(itemNeeds[i].id) < itemNeeds[i].cnt)
                _enoughItem = false;
    }

    /// <summary>Redraws the hero slots from the requirements and their choices; the hero picker calls it on OK.</summary>
    public void UpdateNeedHeroUI()
    {
        if (!hasView)
            return;
        var heroes = Heroes;
        var heroUI = heroes.heroUIMgr;
        for (int i = 0; i < _listHeroNeedInfo.Count && i < view.negoHero.ChildCount; i++)
        {
            var need = _listHeroNeedInfo[i];
            var slot = view.negoHero.GetChild(i);
            var goHero = slot.Find("goHero");
            SpriteRequest.Load(loadSprite, goHero?.Find("imageIcon")?.GetComponent<Image>(), kHeadNormal, false);
            SpriteRequest.Load(loadSprite, goHero?.Find("imageBg")?.GetComponent<Image>(), kHeadFrame, false);
            var camp = goHero?.Find("imageCamp");
            camp?.SetActive(need.camp != 0);
            if (need.camp != 0)
                heroUI.UpdateCampByCamp(loadSprite, camp, need.camp, false);
            heroUI.UpdateHeroCardStar(goHero, need.star);
            if (slot.Find("txtNember")?.GetComponent<Text>() is { } count)
                count.Value = Dec(need.listSelected.Count) + "/" + Dec(need.num);
            int chosen = need.listSelected.Count;
            int needed = need.num - chosen;
            int free = heroes.GetMatchedHero(i, _listHeroNeedInfo, 0, false).Count - chosen;
            slot.Find("imageChange")?.SetActive(needed == 0);
            slot.Find("imageRed")?.SetActive(needed != 0 && free >= needed);
            slot.Find("imageAdd")?.SetActive(needed != 0 && free < needed);
            UIUtil.SwitchGrayEffect(goHero, needed != 0, false);
            int index = i;
            UIEventHandler.Get(slot).SetOnClick(() => OnClickHeroSlot(index));
        }
    }

    void OnClickHeroSlot(int index)
    {
        if (Heroes.GetMatchedHero(index, _listHeroNeedInfo, 0, false).Count == 0)
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue("noSuitableHero"));
            return;
        }
        UIManager
            .instance.ShowPanel<PnlHeroSelectLogic>(UIPanelID.HeroSelect)
            ?.SetNeedHeroInfo(index, _listHeroNeedInfo, 0, true, true, false);
    }

    /// <summary>The request when every slot holds exactly its count and every good is there; else none.</summary>
    public activity_shelter.req_exchange? BuildRequest()
    {
        var request = new activity_shelter.req_exchange { id = _shelterId };
        foreach (var need in _listHeroNeedInfo)
        {
            if (need.listSelected.Count != need.num)
                return null;
            request.hids.AddRange(need.listSelected);
        }
        return _enoughItem ? request : null;
    }

    void OnClickBtnConfirm()
    {
        if (BuildRequest() is { } request)
            ClientServices.current.AskRPC(request);
        else
            UIUtil.NewPromptMsg(Localization.instance.GetValue("noEnough"));
    }

    void OnClickBtnClose() => Close();
}
