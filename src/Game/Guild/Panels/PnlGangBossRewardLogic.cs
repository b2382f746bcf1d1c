/*
 * Lists the rewards of one boss, for a single challenge and for each rank range. OnInit builds the
 * range rows once, since the ranges do not depend on the boss, and UpdatePnl fills in the rewards
 * of the boss given to SetBossId, whichever of the two calls comes first. Reward cells are kept in
 * two lists and reused from boss to boss; those for ranks form one pool that is moved between the
 * range rows.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Game.UI;

namespace Dustwell.Game.Guild;

/// <summary>What a boss gives: the reward of each challenge and the reward of each damage-rank range.</summary>
public sealed class PnlGangBossRewardLogic : UIBase<PnlGangBossRewardView>
{
    public const string kTemplate = "Assets/Res/UI/Gang/PnlGangBossReward";

    /// <summary>
    /// -1 until a boss has been set; OnInit then draws no rewards.
    /// </summary>
    int _bossId = -1;
    List<Node> _listRankGo = [];
    Vector3 _posContent;
    List<Node> _listSingleRewardGo = [];
    List<Node> _listRankRewardGo = [];

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        var v = view;
        v.textTitle.Value = ManorUi.L("challengeReward");
        v.textSingleTitle.Value = ManorUi.L("singleChallengeReward");
        v.textRankTitle.Value = ManorUi.L("killReward");
        v.textDesc.Value = ManorUi.L("killBossInOtherGang");
        v.negoSingleRewardItem.SetActive(false);
        v.negoRankItem.SetActive(false);
        v.negoRankRewardItem.SetActive(false);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
    }

    /// <summary>A range's text: the rank alone, the rank and up, or first to last.</summary>
    public static string RangeText(int start, int end) =>
        end == start ? ManorUi.Num(start)
        : end < 1 ? ManorUi.Num(start) + "+"
        : ManorUi.Num(start) + "~" + ManorUi.Num(end);

    public override void OnInit()
    {
        var v = view;
        var table = ManorUi.Table(ManorUi.kBossRank);
        int n = table?.data.Count ?? 0;
        _listRankGo = UIUtil.CreateShowItem(v.negoRankItem, [v.negoRankItem], n);
        // Table keys count from 1 and the list from 0, hence i - 1. Without a table n is 0 and the
        // loop never runs, so table! holds. A range of 4 to 10 reads "4~10", 3 to 3 reads "3", and
        // 11 with an end of 0 reads "11+".
        for (int i = 1; i <= n; i++)
        {
            var row = table!.Item(i);
            ManorUi.SetText(
                _listRankGo[i - 1].Find("txtRank"),
                RangeText(
                    ManorUi.Int(row?.GetValueOrDefault("rankStart")),
                    ManorUi.Int(row?.GetValueOrDefault("rankEnd"))
                )
            );
        }
        // Becomes last only among the nodes present now, so it has to follow the creation of the
        // rows.
        v.textDesc.NodeOrNull?.SetAsLastSibling();
        // Remembered before any scrolling, so that UpdatePnl can put the content back to its start
        // for each boss.
        _posContent = v.negoContent.LocalPosition;
        _listSingleRewardGo = [v.negoSingleRewardItem];
        _listRankRewardGo = [v.negoRankRewardItem];
        if (_bossId != -1)
            UpdatePnl();
    }

    public void SetBossId(int bossId)
    {
        _bossId = bossId;
        if (hasView)
            UpdatePnl();
    }

    void UpdatePnl()
    {
        var v = view;
        v.negoContent.LocalPosition = _posContent;
        var single = ManorUi.Preview(ManorUi.Str(ManorUi.Cell(GangData.kBoss, _bossId, "singleReward")));
        _listSingleRewardGo = UIUtil.CreateShowItem(v.negoSingleRewardItem, _listSingleRewardGo, single.Count);
        for (int i = 0; i < single.Count; i++)
            ManorUi.Item(LoadAssetAsync, _listSingleRewardGo[i], single[i].Id, single[i].Count);
        // Runs on across all ranges: with two rewards in the first range and three in the second,
        // they take cells 0 to 1 and 2 to 4, and p ends at 5.
        int p = 0;
        int ranges = ManorUi.Table(ManorUi.kBossRank)?.data.Count ?? 0;
        for (int i = 0; i < ranges && i < _listRankGo.Count; i++)
        {
            var items = ManorUi.Preview(
                ManorUi.Str(ManorUi.Cell(GangData.kBoss, _bossId, "rankReward" + ManorUi.Num(i + 1)))
            );
            var parent = _listRankGo[i].Find("negoRankRewardList");
            foreach (var (id, count) in items)
            {
                // The pool grows only when it runs out. The copy's first parent does not matter,
                // because each cell is moved under its range's row just below.
                if (p >= _listRankRewardGo.Count)
                    _listRankRewardGo.Add(Node.Instantiate(v.negoRankRewardItem, v.negoRankRewardItem.Parent));
                var cell = _listRankRewardGo[p];
                cell.SetActive(true);
                cell.SetParent(parent, false);
                ManorUi.Item(LoadAssetAsync, cell, id, count);
                p++;
            }
        }
        // Cells left over from a boss with more rewards are hidden and kept for later.
        for (; p < _listRankRewardGo.Count; p++)
            _listRankRewardGo[p].SetActive(false);
    }

    public override void Release()
    {
        // The lists start out holding the view's own template nodes, so those are destroyed along
        // with the copies.
        foreach (var go in _listRankGo.Concat(_listSingleRewardGo).Concat(_listRankRewardGo))
            Node.Destroy(go);
        _listRankGo = [];
        _listSingleRewardGo = [];
        _listRankRewardGo = [];
        base.Release();
    }
}
