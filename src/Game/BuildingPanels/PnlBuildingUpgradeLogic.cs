/*
 * Shows what raising one building by a level brings and costs, and sends the request for it; a
 * second panel announces a new town hall level. The upgrade panel keeps little more than a
 * building id: SetBid stores it, and UpdatePnl rereads level and config rows from BuildingData
 * whenever it fills the view. That fill ends in one of two states, locked with the go button or
 * open with the upgrade button and the cost. Currency changes redo only the cost, while a finished
 * upgrade redoes the whole fill or closes the panel at the top level. The static text builders use
 * no panel state, only their arguments and the config data.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.Jump;
using Dustwell.Game.Net;
using Dustwell.Game.Shop;
using Dustwell.Game.Town;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using static Dustwell.Game.BuildingPanels.BuildingPanelUtil;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.BuildingPanels;

/// <summary>
/// Raising one building a level: what the next level changes, the first higher level with a new look, and the gold
/// it costs. Until the stage the level waits for is beaten, a go button leads to the world map instead.
/// </summary>
public sealed class PnlBuildingUpgradeLogic : UIBase<PnlBuildingUpgradeView>
{
    public const string kTemplate = "Assets/Res/UI/BuildingPanels/PnlBuildingUpgrade";

    /// <summary>
    /// Zero means no building has been chosen yet, and OnInit then leaves the view unfilled.
    /// </summary>
    int _bid;
    /// <summary>
    /// Entry i is the slot for info line i. A slot absent from the view is kept as null so that
    /// later entries do not shift.
    /// </summary>
    readonly List<Node?> _infoGoArr = [];

    public int bid => _bid;

    static BuildingData Data => AppContext.instance.dataMgr.GetData<BuildingData>();

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        SetOnClick(v.btnTips, OnClickBtnTips);
        SetOnClick(v.btnClose, Close);
        SetOnClick(v.negoBlackBg, Close);
        SetOnClick(v.btnUpgrade, OnClickBtnUpgrade);
        SetOnClick(v.btnGo, OnClickBtnGo);
        AddShownListener(EventDefines.CurrencyChanged, UpdateRes);
        AddEvtListener(EventDefines.BuildingUplevelFinish, _ => OnUplevelFinish());
    }

    /// <summary>
    /// Works with SetBid in either order: an id set before the view exists is only stored and gets
    /// filled in here, while an id set later is filled in by SetBid itself. Clearing first keeps
    /// the slots from doubling if this runs again.
    /// </summary>
    public override void OnInit()
    {
        _infoGoArr.Clear();
        for (int i = 1; i <= 4; i++)
            _infoGoArr.Add(view.InfoSlot(i));
        if (_bid != 0)
            UpdatePnl();
    }

    public override void OnShow(bool show)
    {
        if (show)
            UIManager.instance.TweenOutMainPnl();
        else
            UIManager.instance.TweenInMainPnl();
    }

    public void SetBid(int bid)
    {
        _bid = bid;
        // The camera moves only while the town is the current scene; elsewhere the id is still
        // taken over.
        if (AppContext.instance.sceneMgr.curScene is MainScene town)
            StartTask(town.MoveCameraToBuilding((uint)bid, -1f, -3f));
        if (hasView)
            UpdatePnl();
    }

    void OnUplevelFinish()
    {
        if (!isShow || Data.GetBuildingInfoById(_bid) is not { } b)
            return;
        // With a top level of 10, reaching 9 refreshes the panel to offer 10. Reaching 10 leaves
        // nothing to offer, so the panel closes and the building is selected instead.
        if (b.lv < Data.GetCfgMaxLvByType(b.type))
        {
            UpdatePnl();
            return;
        }
        // Read before closing, so the event carries this building whatever closing does to the
        // panel.
        int id = _bid;
        Close();
        GFunc.FireEvent(EventDefines.BuildingAutoSelect, new BuildingArgs((uint)id, 0, 0));
    }

    public void UpdatePnl()
    {
        if (!hasView || Data.GetBuildingInfoById(_bid) is not { } b)
            return;
        var v = view;
        int t = b.type,
            lv = b.lv;
        SetText(v.textTitle, Data.GetBuildingName(t));
        SetText(v.textLv, F("(Lv.{0})", lv));
        // The title and level texts have just changed width, so the row holding them is laid out
        // again.
        UIUtil.RebuildLayout(v.rtTitle?.GetComponent<RectTransform>());
        SetText(v.textCurLevel, N(lv));
        SetText(v.textNextLevel, N(lv + 1));
        UIUtil.RebuildLayout(v.rtLv?.GetComponent<RectTransform>());
        v.btnTips?.SetActive(HasPreview(t));
        UpdateInfoList(b);
        SetText(v.textChangeImgTips, LookChangeText(b));
        var next = UpgradeRow(t, lv + 1);
        var map = AppContext.instance.dataMgr.GetData<BigMapData>();
        int round = Int(next, "mapRound");
        // Passing exactly the required round is enough: for a mapRound of 12, a last pass of 11 is
        // locked and 12 is open.
        bool locked = map.GetLastPassId() < round;
        v.btnUpgrade?.SetActive(!locked);
        v.btnGo?.SetActive(locked);
        v.textUnLockTips?.SetActive(locked);
        if (locked)
            SetText(v.textUnLockTips, F(T("upgradeStage"), UIUtil.GetStageName(map.GetNodeIdByRound(round))));
        v.negoResList?.SetActive(!locked);
        // Must follow the line that shows the list, because UpdateRes hides it again when the
        // level costs no gold.
        if (!locked)
            UpdateRes();
    }

    /// <summary>"buildingChange" with the first higher level below the top whose picture of this look differs; empty without one.</summary>
    public static string LookChangeText(build.brief_info b)
    {
        var data = Data;
        var current = Strs(UpgradeRow(b.type, b.lv), "img");
        int look = LookIndex(b.client_data, current.Length);
        // The picture now on display for the building's look. When the current list is too short
        // for that look, nothing is on display to match.
        string picture = look < current.Length ? current[look] : "";
        int top = data.GetCfgMaxLvByType(b.type);
        // The top level itself is not compared: from level 3 with a top of 6, levels 4 and 5 are
        // checked.
        for (int level = b.lv + 1; level < top; level++)
        {
            var imgs = Strs(UpgradeRow(b.type, level), "img");
            // A shorter list has no picture of this look: such a level is passed over.
            if (look < imgs.Length && imgs[look] != picture)
                return F(T("buildingChange"), level);
        }
        return "";
    }

    /// <summary>The gold of the next level against the player's, red while short; hidden when the level is free.</summary>
    void UpdateRes()
    {
        // The currency event also leads here, not only UpdatePnl, so the view, the building and
        // the stage gate are checked again.
        if (!hasView || Data.GetBuildingInfoById(_bid) is not { } b)
            return;
        var v = view;
        var next = UpgradeRow(b.type, b.lv + 1);
        // A level gated by a stage keeps its cost hidden whatever the purse does.
        if (AppContext.instance.dataMgr.GetData<BigMapData>().GetLastPassId() < Int(next, "mapRound"))
            return;
        int cost = Int(next, "uGold");
        v.negoResList?.SetActive(cost > 0);
        if (cost <= 0)
            return;
        SetText(v.textRes1, CostText(AppContext.instance.dataMgr.GetData<UserData>().gold, cost));
    }

    /// <summary>
    /// Only the owned amount turns red, and only when strictly short: 50 against 80 is red, 80
    /// against 80 is plain.
    /// </summary>
    public static string CostText(int gold, int cost)
    {
        var have = UIUtil.ConvertNum(gold);
        return (gold < cost ? F("<color=#FF0000>{0}</color>", have) : have) + "/" + UIUtil.ConvertNum(cost);
    }

    void UpdateInfoList(build.brief_info b)
    {
        var lines = InfoLines(b);
        var v = view;
        v.negoInfoList?.SetActive(lines.Count > 0);
        v.textNullInfo?.SetActive(lines.Count == 0);
        if (lines.Count == 0)
        {
            SetText(v.textNullInfo, T(IsDecoration(b.type) ? "decorationsTips" : "buildingFunctionLocked"));
            return;
        }
        InfoLineSlot.ShowCount(_infoGoArr, lines.Count);
        // Lines beyond the available slots are dropped, and a null slot loses its line without
        // moving the others.
        for (int i = 0; i < lines.Count && i < _infoGoArr.Count; i++)
            if (_infoGoArr[i] is { } slot)
                InfoLineSlot.Fill(LoadAssetAsync<Sprite>, slot, b.type, i, lines[i]);
    }

    /// <summary>What the next level changes, line by line, each with the current and the next value.</summary>
    public static List<InfoLine> InfoLines(build.brief_info b)
    {
        // The order of the additions is the order on screen. Buff, production and drop lines
        // depend on the current row having an entry, so one that first appears in the next row
        // adds no line.
        var data = Data;
        int t = b.type,
            lv = b.lv;
        var cur = UpgradeRow(t, lv);
        var next = UpgradeRow(t, lv + 1);
        var lines = new List<InfoLine>();
        if (t == 101)
            lines.Add(new(T("roadAmount"), N(data.GetBuildingRoadNum(lv)), N(data.GetBuildingRoadNum(lv + 1))));
        if (t == 106)
            lines.Add(new(T("heroLimit"), N(data.GetHotelUnlockHeroBag(lv)), N(data.GetHotelUnlockHeroBag(lv + 1))));
        AddSkillLine(lines, T("assignBuff"), Strs(cur, "assignSkill"), Strs(next, "assignSkill"));
        AddSkillLine(lines, T(Str(cur, "decorateBuffTitle")), Strs(cur, "decorateSkill"), Strs(next, "decorateSkill"));
        var res = Str(cur, "outputRes");
        if (res.Length > 0)
            lines.Add(
                new(
                    F(T("building_production"), T(res)),
                    N(Int(cur, "resSpeed")) + " / Day",
                    N(Int(next, "resSpeed")) + " / Day"
                )
            );
        var items = Ints(cur, "outputItem");
        var nextItems = Ints(next, "outputItem");
        if (items.Length > 0)
        {
            // An entry missing from a shorter list reads as 0 instead of throwing.
            int At(int[] list, int i) => i < list.Length ? list[i] : 0;
            // Entry 0 is the star. Going from 3 to 4 shows both stars, while 3 to 3 has no
            // difference to show and gives a single green note.
            if (t == 101)
                lines.Add(
                    At(items, 0) == At(nextItems, 0)
                        ? new(T("afterUpgrading"), F("<color=#4F9F0D>{0}</color>", T("debrisLvlUp")))
                        : new(T("dropFragmentsStar"), F(T("starNum"), At(items, 0)), F(T("starNum"), At(nextItems, 0)))
                );
            else if (t == 118)
            {
                // Entry 0 fills the star and entry 1 the quality colour; entry 3 is the trinket
                // quality, handled in the line after this one.
                lines.Add(
                    new(
                        T("DropEquipStar"),
                        F(T("colorAndStar"), QualityColorName(At(items, 1)), At(items, 0)),
                        F(T("colorAndStar"), QualityColorName(At(nextItems, 1)), At(nextItems, 0))
                    )
                );
                lines.Add(
                    At(items, 3) == At(nextItems, 3)
                        ? new(T("afterUpgrading"), F("<color=#4F9F0D>{0}</color>", T("trinketsLvUp")))
                        : new(T("trinketsStar"), QualityColorName(At(items, 3)), QualityColorName(At(nextItems, 3)))
                );
            }
        }
        return lines;
    }

    /// <summary>A buff line: the first pair, and the second pair when the list has one; a shorter next list counts as absent.</summary>
    static void AddSkillLine(List<InfoLine> lines, string title, string[] cur, string[] next)
    {
        if (cur.Length == 0)
            return;
        // The list alternates key and amount, so a pair starts at an even index. For atk, 5, def,
        // 3, index 0 gives the translated atk followed by 5, and index 2 gives def followed by 3.
        // An incomplete pair gives blank text.
        static string Pair(string[] list, int i) => i + 1 < list.Length ? T(list[i]) + list[i + 1] : "";
        lines.Add(
            new(
                title,
                Pair(cur, 0),
                Pair(next, 0),
                cur.Length > 3 ? Pair(cur, 2) : "",
                cur.Length > 3 ? Pair(next, 2) : ""
            )
        );
    }

    void OnClickBtnTips()
    {
        var preview = UIManager.instance.ShowPanel<PnlBuildingInfoPreviewLogic>(UIPanelID.BuildingInfoPreview);
        preview?.SetBid(_bid);
    }

    /// <summary>Sends the upgrade when every cost is met; otherwise one tips panel for the first missing resource.</summary>
    void OnClickBtnUpgrade()
    {
        if (Data.GetBuildingInfoById(_bid) is not { } b)
            return;
        // Holds the names of the resources that fall short for the next level; an empty result
        // means the upgrade can be requested.
        var missing = Data.IsNeedResEnough(b.type, b.lv + 1);
        if (missing.Count == 0)
        {
            GFunc.AskRPC(new build.req_uplevel { id = _bid });
            // Closes without waiting for the server's answer.
            Close();
            return;
        }
        foreach (var name in missing)
        {
            UIManager
                .instance.ShowPanel<PnlJumpTipsLogic>(UIPanelID.JumpTips)
                ?.SetData(name, UIPanelID.BuildingUpgrade);
            TimePackageMgr.NotEnoughResId(name);
        }
    }

    void OnClickBtnGo()
    {
        Close();
        // The target comes from GetNewStage, not from the mapRound named in the locked text.
        int stage = AppContext.instance.dataMgr.GetData<BigMapData>().GetNewStage();
        JumpMgr.instance.Jump([new("2", "BigMap"), new("4", N(stage))], null);
    }
}

public sealed partial class PnlBuildingUpgradeView
{
    public Node? InfoSlot(int i) => FindNode("imageBg/layoutInfo/negoInfoList/negoInfo" + N(i));
}

/// <summary>The town hall reached a new level: the level at once, a hint after a moment, closable after that.</summary>
public sealed class PnlBuildingUpSucLogic : UIBase<PnlBuildingUpSucView>
{
    public const string kTemplate = "Assets/Res/UI/BuildingPanels/PnlBuildingUpSuc";
    public const float kAnimTime = 1.2f;

    float _showTime;
    /// <summary>
    /// Zero while no hint timer is pending.
    /// </summary>
    uint _timerTips;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.negoBlackBg, OnClickBtnClose);
    }

    public override void OnShow(bool show)
    {
        // Runs on showing and hiding alike, so a timer from an earlier showing cannot reveal the
        // hint too soon in the next.
        RemoveTimer(ref _timerTips);
        if (!show)
            return;
        _showTime = (float)Time.RealtimeSinceStartup;
        SetText(view.textLevel, N(AppContext.instance.dataMgr.GetData<BuildingData>().GetMaxLvByType(101)));
        view.textTips.SetActive(false);
        _timerTips = SetTimeOut(
            kAnimTime,
            () =>
            {
                // The timer has fired, so its id is forgotten and a later RemoveTimer does not act
                // on a spent one.
                _timerTips = 0;
                if (hasView)
                    view.textTips.SetActive(true);
            }
        );
    }

    public void OnClickBtnClose()
    {
        // Clicks during the first 1.2 seconds are ignored: one at 1.0 does nothing, one at 1.3
        // closes.
        if ((float)Time.RealtimeSinceStartup - _showTime > kAnimTime)
            Close();
    }
}
