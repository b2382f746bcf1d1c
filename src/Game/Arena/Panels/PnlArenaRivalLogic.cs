/*
 * Lets the player pick an opponent in the base or the cross-server arena. SetModuleName fixes the
 * arena and its ticket cost; UpdatePnl then asks the server, from SetModuleName if the view is
 * loaded, else from OnInit. A reply enters through the UpdatePlayerList overload of its arena,
 * becomes Rival values, and ShowCandidates lets Pick split them into the three cells and a pool.
 * The refresh button feeds that pool back through ShowCandidates until it is empty. UpdateTokenCnt
 * leaves its verdict in _canChallenge, which Challenge reads when a cell's button is clicked.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Buzhen;
using Dustwell.Game.Hero;
using Dustwell.Game.Item;
using Dustwell.Game.Shop;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Arena;

/// <summary>
/// Three opponents of the base or the cross-server arena. The server sends a batch; the panel orders it, shows three
/// and keeps the rest, so that a refresh first draws from what is kept and asks the server again only once nothing
/// is. A challenge costs the arena's tickets once the free ones are used; short of them, it opens the buy dialog.
/// </summary>
public sealed class PnlArenaRivalLogic : UIBase<PnlArenaRivalView>
{
    public const string kTemplate = "Assets/Res/UI/Arena/PnlArenaRival";
    public const int kRivalCnt = 3;

    /// <summary>One opponent as a cell shows it.</summary>
    public readonly record struct Rival(
        int uid,
        string name,
        string avatar,
        int level,
        int score,
        int power,
        int hostid
    );

    /// <summary>
    /// Empty until OnInit, so loops over the cells do nothing before the view is there.
    /// </summary>
    Node[] _arrRivalGo = [];
    string _moduleName = "";
    /// <summary>
    /// Set together with _conTokenCnt by SetModuleName, which must run before the ticket count
    /// means anything.
    /// </summary>
    string _tokenCfgId = "";
    int _conTokenCnt;
    /// <summary>
    /// Opponents received but not yet shown, one list for each arena. The lists are replaced, not
    /// edited in place, and dropped when the panel hides.
    /// </summary>
    List<Rival> _listRemainBasePlayer = [];
    List<Rival> _listRemainCrossPlayer = [];
    int _freeCount;
    /// <summary>
    /// The outcome of the last UpdateTokenCnt. It starts false, so without a count a challenge
    /// leads to the buy dialog.
    /// </summary>
    bool _canChallenge;

    public string moduleName => _moduleName;

    static ArenaData Data => AppContext.instance.dataMgr.GetData<ArenaData>();

    public override UIBase Init(Action<Node>? onLoaded) =>
        InitTemplate(kTemplate, onLoaded, UILayer.Normal, UIShowMode.Normal);

    public override void InitView()
    {
        base.InitView();
        view.textTitle.Value = L("challenger");
        view.textRefresh.Value = L("refresh");
        // The numbers match the node names, which count from 1; a label missing from the template
        // is skipped.
        foreach (var n in new[] { 1, 2, 3 })
        {
            if (view.ScoreTitle(n) is { } title)
                title.Value = L("score");
            if (view.Challenge(n) is { } challenge)
                challenge.Value = L("challenge");
        }
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
        AddClick(view.btnRefresh, OnClickBtnRefresh);
        // A change in the player's items recounts the tickets, so buying some clears the red
        // number and unlocks the challenge without a new batch.
        AddShownListener(EventDefines.ItemChange, UpdateTokenCnt);
    }

    public override void OnInit()
    {
        _arrRivalGo = [view.negoRival1, view.negoRival2, view.negoRival3];
        // The name may have been set while the template was still loading; SetModuleName could not
        // ask the server then, so it is done here.
        if (_moduleName.Length > 0)
            UpdatePnl();
    }

    public override void OnShow(bool show)
    {
        if (show)
        {
            // The cells may still hold opponents from an earlier show. They stay hidden until
            // ShowCandidates fills them and turns them on.
            foreach (var cell in _arrRivalGo)
                cell.SetActive(false);
            return;
        }
        // With both pools empty, a refresh after the next show cannot bring back opponents of an
        // old batch.
        _listRemainBasePlayer = [];
        _listRemainCrossPlayer = [];
    }

    public void SetModuleName(string moduleName)
    {
        _moduleName = moduleName;
        // Any other name is stored too, but leaves the ticket item and its cost as they were.
        if (moduleName is ArenaData.kBase or ArenaData.kCross)
        {
            bool isBase = moduleName == ArenaData.kBase;
            _tokenCfgId = ArenaData.OtherCell(isBase ? "pvpBaseItem" : "pvpCrossItem");
            // TryParse writes 0 when the cell is not a whole number, and the cost is then counted
            // as 0. The invariant culture keeps the parse the same on every device.
            int.TryParse(
                ArenaData.OtherCell(isBase ? "pvpBaseConsumeCnt" : "pvpCrossConsumeCnt"),
                NumberStyles.Integer,
                CultureInfo.InvariantCulture,
                out _conTokenCnt
            );
        }
        if (isLoaded)
            UpdatePnl();
    }

    void UpdatePnl()
    {
        // Any name but kBase takes the cross branch. The single base team is wrapped in a list so
        // that both arenas share one sum; the power does not wait for the reply.
        if (_moduleName == ArenaData.kBase)
        {
            ClientServices.current.AskRPC(new arena.req_base_refresh_fighter());
            UpdatePower([Data.baseAttackTeam]);
        }
        else
        {
            ClientServices.current.AskRPC(new arena.req_cross_refresh_fighter());
            UpdatePower(Data.crossAttackTeam);
        }
    }

    /// <summary>The attack teams' power: heroes the player no longer has count nothing.</summary>
    void UpdatePower(IEnumerable<List<int>> teams)
    {
        // Added up as long, so several int powers cannot overflow. Teams [1, 2] and [3] with
        // powers 100 and 200, and hero 3 gone, give 300.
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>();
        long sum = teams.SelectMany(t => t).Sum(hid => (long)(heroes.GetBaseInfo(hid)?.combat_power ?? 0));
        view.textPower.Value = sum.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdatePlayerList(List<arena.base_fighter_info> listPlayer, int freeCount)
    {
        // A reply can arrive after the panel was switched to the other arena; it is dropped so
        // that it cannot fill the wrong cells or pool. Base fighters carry no host id, so 0 is
        // passed.
        if (_moduleName != ArenaData.kBase)
            return;
        ShowCandidates(
            [.. listPlayer.Select(p => new Rival(p.uid, p.name, p.avatar, p.level, p.score, p.combat_power, 0))],
            freeCount,
            pool => _listRemainBasePlayer = pool
        );
    }

    public void UpdatePlayerList(List<arena.cross_fighter_info> listPlayer, int freeCount)
    {
        if (_moduleName != ArenaData.kCross)
            return;
        // The host id is kept here, because the defend-team panel and the cross attack need it
        // beside the uid.
        ShowCandidates(
            [.. listPlayer.Select(p => new Rival(p.uid, p.name, p.avatar, p.level, p.score, p.combat_power, p.hostid))],
            freeCount,
            pool => _listRemainCrossPlayer = pool
        );
    }

    /// <summary>
    /// Orders the candidates by score, then power, highest first (a stable sort), and picks the three to show: the
    /// first, the second and the last of four or more, all of three or fewer. The rest stays for the next refresh,
    /// unless two or fewer are left.
    /// </summary>
    public static (List<Rival> Shown, List<Rival> Pool) Pick(IEnumerable<Rival> received)
    {
        // ToList makes a new list, so removing entries below leaves the caller's list whole; a
        // refresh passes the kept pool itself. Scores 90, 80, 70, 60, 50, 40, 30 show 90, 80 and
        // 30 and keep 70, 60, 50, 40. The next refresh shows 70, 60 and 40, and the single 50 left
        // is dropped.
        var pool = received.OrderByDescending(r => r.score).ThenByDescending(r => r.power).ToList();
        if (pool.Count < 4)
            return (pool, []);
        var shown = new List<Rival> { pool[0], pool[1], pool[^1] };
        pool.RemoveAt(pool.Count - 1);
        pool.RemoveRange(0, 2);
        // One or two leftovers could not fill three cells, so they are given up and the next
        // refresh asks the server.
        return (shown, pool.Count <= 2 ? [] : pool);
    }

    void ShowCandidates(List<Rival> received, int freeCount, Action<List<Rival>> keep)
    {
        var (shown, pool) = Pick(received);
        // Pool and free count are stored before the view check, so they are kept even when there
        // is nothing to draw on.
        keep(pool);
        _freeCount = freeCount;
        if (!hasView)
            return;
        for (int i = 0; i < _arrRivalGo.Length; i++)
        {
            // Cells beyond the number of opponents are hidden, so two candidates leave the third
            // cell off.
            _arrRivalGo[i].SetActive(i < shown.Count);
            if (i < shown.Count)
                UpdatePlayerItem(_arrRivalGo[i], shown[i]);
        }
        UpdateTokenCnt();
    }

    void UpdatePlayerItem(Node cell, Rival r)
    {
        UIUtil.UpdatePlayerHead(LoadAssetAsync<Sprite>, cell.Find("imageHead/imageHeadIcon"), r.avatar);
        // Copied now, so that the click names the arena this opponent came from even if the panel
        // has since been switched.
        string module = _moduleName;
        if (cell.Find("imageHead") is { } head)
            SetOnClick(
                head,
                () =>
                    UIManager
                        .instance.ShowPanel<PnlDefendTeamLogic>(UIPanelID.DefendTeam)
                        ?.SetUid(r.uid, module, r.hostid)
            );
        SetText(cell, "txtLv", r.level.ToString(CultureInfo.InvariantCulture));
        UIUtil.SetTyped(cell.Find("txtName")?.GetComponent<Text>(), r.name);
        SetText(cell, "txtPower", r.power.ToString(CultureInfo.InvariantCulture));
        SetText(cell, "txtScore", r.score.ToString(CultureInfo.InvariantCulture));
        // The click holds its own copy of the opponent, since Rival is a value type.
        if (cell.Find("buttonChallenge") is { } button)
            SetOnClick(button, () => Challenge(r));
    }

    static void SetText(Node cell, string path, string value)
    {
        if (cell.Find(path)?.GetComponent<Text>() is { } text)
            text.Value = value;
    }

    /// <summary>The tickets one challenge needs (none while a free one is left), red when the player is short.</summary>
    void UpdateTokenCnt()
    {
        if (!hasView)
            return;
        var icon = ArenaData.ItemIcon(_tokenCfgId);
        int have = AppContext.instance.dataMgr.GetData<ItemData>().GetItemTotalNum(_tokenCfgId);
        // With a cost of 2, no free challenge and 1 ticket, the need is 2: the number turns red
        // and challenging is barred. With a free one left the need is 0, which an empty bag also
        // meets.
        int need = _freeCount < 1 ? _conTokenCnt : 0;
        _canChallenge = have >= need;
        string text = need.ToString(CultureInfo.InvariantCulture);
        if (!_canChallenge)
            text = string.Format(CultureInfo.InvariantCulture, "<color=#FF0000>{0}</color>", need);
        foreach (var cell in _arrRivalGo)
        {
            SetText(cell, "buttonChallenge/txtNeedNum", text);
            var image = cell.Find("buttonChallenge/imageTicket")?.GetComponent<Image>();
            if (image is not null && icon.Length > 0)
                LoadAssetAsync<Sprite>(
                    icon,
                    sprite =>
                    {
                        // The picture arrives later, when the cell may be gone or the load may
                        // have failed.
                        if (image.IsAlive() && sprite is not null)
                            image.Sprite = sprite;
                    }
                );
        }
    }

    void Challenge(Rival r)
    {
        var ui = UIManager.instance;
        // The panel stays open behind the buy dialog, so the item listener can recount and the
        // player can try again.
        if (!_canChallenge)
        {
            ui.ShowPanel<PnlComBuyLogic>(UIPanelID.ComBuy)?.SetItem(_tokenCfgId, GoodModule.arena);
            return;
        }
        Close();
        // Both branches pass on the opponent's uid for an attack; the cross arena adds the host id
        // and hands the opponent's avatar, name and level to ArenaData.
        if (_moduleName == ArenaData.kBase)
            ui.ShowPanel<PnlBuzhenLogic>(UIPanelID.BuZhen)?.SetModName(ArenaData.kBase, r.uid, BuzhenTeamType.Attack);
        else
        {
            ui.ShowPanel<PnlCrossTeamLogic>(UIPanelID.CrossTeam)?.SetAttackUid(r.uid, r.hostid);
            Data.SetCrossEnemyInfo(r.avatar, r.name, r.level);
        }
    }

    void OnClickBtnRefresh()
    {
        var pool = _moduleName == ArenaData.kBase ? _listRemainBasePlayer : _listRemainCrossPlayer;
        if (pool.Count > 0)
        {
            var keep = pool;
            // No reply brings a new free count here, so the last one is passed on. ShowCandidates
            // sorts the pool again and stores what is left over it.
            if (_moduleName == ArenaData.kBase)
                ShowCandidates(keep, _freeCount, p => _listRemainBasePlayer = p);
            else
                ShowCandidates(keep, _freeCount, p => _listRemainCrossPlayer = p);
            return;
        }
        if (_moduleName == ArenaData.kBase)
            ClientServices.current.AskRPC(new arena.req_base_refresh_fighter());
        else
            ClientServices.current.AskRPC(new arena.req_cross_refresh_fighter());
    }
}

/// <summary>The paths of the opponent panel made from a cell's number.</summary>
public sealed partial class PnlArenaRivalView
{
    /// <summary>
    /// Takes the cell number from 1, as the node names do. Null when the node or its Text is
    /// missing, which InitView allows for.
    /// </summary>
    public Text? ScoreTitle(int n) =>
        FindNode(string.Create(CultureInfo.InvariantCulture, $"imageBg/negoRivalList/negoRival{n}/textScoreTitle{n}"))
            ?.GetComponent<Text>();

    public Text? Challenge(int n) =>
        FindNode(
            string.Create(
                CultureInfo.InvariantCulture,
                $"imageBg/negoRivalList/negoRival{n}/buttonChallenge/textChallenge{n}"
            )
        )
            ?.GetComponent<Text>();
}
