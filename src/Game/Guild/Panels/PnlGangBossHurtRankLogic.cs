using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Guild;

/// <summary>
/// The final ranking of a beaten boss: each member's place, damage against the top damage and as a share of the
/// boss's hit points, and the reward of the rank range the place falls in. Closing returns to the boss list.
/// </summary>
public sealed class PnlGangBossHurtRankLogic : UIBase<PnlGangBossHurtRankView>
{
    public const string kTemplate = "Assets/Res/UI/Gang/PnlGangBossHurtRank";

    gang.res_boss_info? _bossInfo;
    List<Node> _listRankGo = [];

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        view.textTitle.Value = ManorUi.L("hurtRank");
        view.negoRewardItem.SetActive(false);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, () => CloseTo<PnlGangBossListLogic>(UIPanelID.GangBossList));
    }

    public override void OnInit()
    {
        _listRankGo = [view.negoRankItem];
        if (_bossInfo is not null)
            UpdatePnl();
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (show)
            UIManager.instance.TweenOutMainPnl();
        else
            UIManager.instance.TweenInMainPnl();
    }

    public void SetBossInfo(gang.res_boss_info info)
    {
        _bossInfo = info;
        if (hasView)
            UpdatePnl();
    }

    /// <summary>The range row of a rank: the last row, in table order, that holds it; none when no row does.</summary>
    public static int RankRange(int rank)
    {
        int found = 0;
        if (ManorUi.Table(ManorUi.kBossRank) is not { } table)
            return 0;
        foreach (var (key, row) in table.data)
        {
            int start = ManorUi.Int(row.GetValueOrDefault("rankStart"));
            int end = ManorUi.Int(row.GetValueOrDefault("rankEnd"));
            if (start <= rank && (rank <= end || end < 1))
                found = ManorUi.Int(key);
        }
        return found;
    }

    /// <summary>A damage as a whole percent of the boss's hit points; 0 without hit points to measure against.</summary>
    public static string Share(long damage, long maxHp) =>
        (ManorUi.Fraction(damage, maxHp) * 100f).ToString("0", CultureInfo.InvariantCulture);

    void UpdatePnl()
    {
        if (!hasView || _bossInfo is not { } b)
            return;
        var entries = ManorUi.RankOrder(b.damage_list);
        _listRankGo = UIUtil.CreateShowItem(view.negoRankItem, _listRankGo, entries.Count);
        float top = entries.Count > 0 ? entries[0].damage : 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var row = _listRankGo[i];
            int rank = i + 1;
            ManorUi.SetText(row.Find("txtRank"), ManorUi.Num(rank));
            UIUtil.UpdatePlayerHead(LoadAssetAsync, row.Find("imagePlayerHead"), e.avatar);
            ManorUi.SetTyped(row.Find("txtPlayerName"), e.name);
            ManorUi.SetText(row.Find("imageLevelBg/txtLevel"), ManorUi.Num(e.level));
            if (row.Find("hurtSlider")?.GetComponent<Slider>() is { } bar)
                bar.Value = ManorUi.Fraction(e.damage, top);
            ManorUi.SetText(row.Find("txtPlayerHurt"), ManorUi.Num(e.damage) + "(" + Share(e.damage, b.max_hp) + "%)");
            DrawRewards(row, b.boss_id, RankRange(rank));
        }
    }

    /// <summary>The rank range's reward in the row's cells, reusing them and copying the template for more.</summary>
    void DrawRewards(Node row, int bossId, int range)
    {
        var list = row.Find("rewardList");
        if (list is null)
            return;
        var items =
            range == 0
                ? []
                : ManorUi.Preview(ManorUi.Str(ManorUi.Cell(GangData.kBoss, bossId, "rankReward" + ManorUi.Num(range))));
        for (int i = 0; i < items.Count; i++)
        {
            var cell = i < list.ChildCount ? list.GetChild(i) : Node.Instantiate(view.negoRewardItem, list);
            cell.SetActive(true);
            ManorUi.Item(LoadAssetAsync, cell, items[i].Id, items[i].Count);
        }
        for (int i = items.Count; i < list.ChildCount; i++)
            list.GetChild(i).SetActive(false);
    }

    public override void Release()
    {
        foreach (var row in _listRankGo)
            Node.Destroy(row);
        _listRankGo = [];
        base.Release();
    }
}
