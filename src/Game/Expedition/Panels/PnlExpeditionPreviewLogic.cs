/*
 * Previews the defenders and reward of one camp and starts the fight against it. SetNodeId names
 * the node, InitPnl asks the server for its enemies, and UpdatePnl fills the panel from the
 * answer. The node may be set before the template has loaded, in which case OnInit makes up for
 * the missed drawing. The fight button chooses the node if needed, breaks the other camps of its
 * step and closes the panel, while a timer that outlasts the closing opens the team picker.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Buzhen;
using Dustwell.Game.Hero;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Expedition;

/// <summary>
/// A camp's defenders before the fight: the enemy's name and team power, up to five heroes with their health and the
/// camp's reward. The fight button commits the team: a node not yet chosen is chosen, the other camps of its step
/// break, and after their pillars have fallen the team picker opens.
/// </summary>
public sealed class PnlExpeditionPreviewLogic : UIBase<PnlExpeditionPreviewView>
{
    public const string kTemplate = "Assets/Res/UI/Expedition/PnlExpeditionPreview";
    public const string kRewardTable = "Assets/Config/Reward/Reward.asset";
    /// <summary>
    /// Seconds between the breaking of the pillars and the opening of the team picker.
    /// </summary>
    public const float _playPillarEffectTime = 2;

    /// <summary>
    /// Set in OnInit, so it may be used only once the view is there.
    /// </summary>
    ExpeditionData _expeditionData = null!;

    /// <summary>
    /// Zero means no node has been set yet.
    /// </summary>
    int _nodeId;
    /// <summary>
    /// Fixed places of the template, filled in OnInit; a missing one is passed over when drawing.
    /// </summary>
    readonly Node?[] _arrHeroGo = new Node?[5];
    List<Node> _listRewardGo = [];
    bool _canFight;
    /// <summary>
    /// The pending timer that opens the team picker; zero when none is running.
    /// </summary>
    uint _showBuzhenTimer;

    public int nodeId => _nodeId;

    public bool canFight => _canFight;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        var text = Localization.instance;
        view.textDefenseTeam.Value = text.GetValue("defendTeam");
        view.textRewardPreview.Value = text.GetValue("rewardPreview");
        view.negoItem.SetActive(false);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnClose, Close);
        SetOnClick(view.btnFight, OnClickBtfight);
    }

    public override void OnInit()
    {
        base.OnInit();
        // Must come before InitPnl, which reads the current node from it.
        _expeditionData = AppContext.instance.dataMgr.GetData<ExpeditionData>();
        _arrHeroGo[0] = view.negoHero1;
        _arrHeroGo[1] = view.negoHero2;
        _arrHeroGo[2] = view.negoHero3;
        _arrHeroGo[3] = view.negoHero4;
        _arrHeroGo[4] = view.negoHero5;
        _listRewardGo = [];
        // Catches up on a SetNodeId that came before the template had loaded and could only store
        // its values.
        if (_nodeId != 0)
            InitPnl();
    }

    /// <summary>The node to preview, and whether its fight is offered; drawn once the template is there.</summary>
    public void SetNodeId(int nodeId, bool canFight)
    {
        _nodeId = nodeId;
        _canFight = canFight;
        if (hasView)
            InitPnl();
    }

    void InitPnl()
    {
        ClientServices.current.AskRPC(new expedition.req_view_enemy { id = _nodeId });
        // The button's label tells whether a tap will only fight, on the node already chosen, or
        // choose this node as well.
        view.textFight.Value = Localization.instance.GetValue(
            _expeditionData.curArrow == _nodeId ? "fight" : "selectAndFight"
        );
        view.btnFight.Node.SetActive(_canFight);
    }

    /// <summary>The defenders as the server tells them, with the camp's reward.</summary>
    public void UpdatePnl(expedition.res_view_enemy info)
    {
        if (!hasView)
            return;
        view.textPlayerName.Value = Localization.instance.GetValue(_expeditionData.GetNoidEnemyName());
        view.textPower.Value = info.combat_power.ToString(CultureInfo.InvariantCulture);
        var heads = AppContext.instance.dataMgr.GetData<HeroData>().heroUIMgr;
        // Goes through the places, not the enemies: with three enemies the first three places are
        // filled and the last two hidden, and enemies past the fifth are not drawn.
        for (int i = 0; i < _arrHeroGo.Length; i++)
        {
            if (_arrHeroGo[i] is not { } slot)
                continue;
            bool shown = i < info.enemys.Count;
            slot.SetActive(shown);
            if (!shown)
                continue;
            var enemy = info.enemys[i];
            heads.UpdateHeroHeadUI(LoadAssetAsync<Sprite>, slot, enemy.cid, enemy.grade, enemy.star);
            if (slot.Find("bloodSlider") is { } blood)
            {
                blood.SetActive(true);
                if (blood.GetComponent<Slider>() is { } slider)
                    slider.Value = enemy.hp_percent / 100f;
            }
        }
        // The reward comes from the local config for the node on display, not from the server's
        // answer.
        var rewards = GetRewardPreview(_nodeId);
        _listRewardGo = UIUtil.CreateShowItem(view.negoItem, _listRewardGo, rewards.Count);
        var items = AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr;
        int k = 0;
        foreach (var (id, count) in rewards)
        {
            // The table holds counts as text; one that is no whole number is shown as 0.
            int n = int.TryParse(count, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
            items.UpdateItemUI(LoadAssetAsync<Sprite>, _listRewardGo[k], id, n, true, false, UIPanelID.None);
            k++;
        }
    }

    /// <summary>What a node of its kind pays on this floor: the reward's preview of the node's row.</summary>
    public static OrderedDictionary<string, string> GetRewardPreview(int nodeId)
    {
        var data = AppContext.instance.dataMgr.GetData<ExpeditionData>();
        var config = AppContext.instance.configMgr;
        var table = config.LoadConfig(
            data.isAbyssCurFloor ? ExpeditionData.kHardPointTable : ExpeditionData.kPointTable
        );
        // The node's kind picks the column, so kind 2 reads rewardType2. A node that is not known
        // counts as kind 0.
        int tp = data.dicNodeInfo.TryGetValue(nodeId, out var node) ? node.tp : 0;
        string column = "rewardType" + tp.ToString(CultureInfo.InvariantCulture);
        // A missing table, row or reward id gives an empty preview, and so no reward items.
        if (table?.Item(nodeId, column) is not string rewardId || rewardId.Length == 0)
            return [];
        return config.LoadConfig(kRewardTable)?.Item(rewardId, "preview") as OrderedDictionary<string, string> ?? [];
    }

    /// <summary>Commits the team to the node: chooses it, breaks the rest of its step, then opens the team picker.</summary>
    public void OnClickBtfight()
    {
        // Null when the current scene is not the expedition; then no camp is broken or removed and
        // the picker opens without the pillar wait.
        var scene = AppContext.instance.sceneMgr.curScene as ExpeditionScene;
        var data = _expeditionData;
        // A node already chosen is not requested or raised a second time.
        if (data.curArrow != _nodeId)
        {
            ClientServices.current.AskRPC(new expedition.req_select_node { id = _nodeId });
            // Set at once, without waiting for the answer, because the search for the step's other
            // nodes below starts from the current node.
            data.SetCurArrow(_nodeId);
            scene?.SelsectNodeEffect(_nodeId);
            scene?.CreatPillarEffect();
        }
        float wait = 0;
        if (scene is not null)
        {
            var ids = scene.FindOtherNodeId(data.curArrow);
            // Clicks in the scene stay off until the timer has opened the team picker.
            scene.SetCanOnClick(false);
            scene.PillarBrokenEffect(ids);
            // Also removes the broken camps from the local data, so that it agrees with what the
            // scene shows.
            foreach (var id in ids)
                data.DeleteNodeInfo(id);
            UIManager.instance.ClosePanel(UIPanelID.Expedition);
            // Waits only if something breaks: 2 seconds with one or more other camps, none when
            // the node stands alone.
            wait = ids.Count > 0 ? _playPillarEffectTime : 0;
        }
        // Kept in a local, since SetNodeId may name another node before the timer fires.
        int target = _nodeId;
        Close();
        // Drops a timer left from an earlier tap, so the picker is opened once.
        RemoveTimer(ref _showBuzhenTimer);
        _showBuzhenTimer = AppContext.instance.timerMgr.SetTimeOut(
            wait,
            () =>
            {
                // The timer has fired, so its id is forgotten and a later removal can't act on it.
                _showBuzhenTimer = 0;
                UIManager
                    .instance.ShowPanel<PnlBuzhenLogic>(UIPanelID.BuZhen)
                    ?.SetModName(PnlBuzhenLogic.kExpedition, target, BuzhenTeamType.Attack);
                scene?.SetCanOnClick(true);
            }
        );
    }

    public override void Release()
    {
        // Keeps a pending timer from opening the picker after the panel has been released.
        AppContext.instance.timerMgr.RemoveTimer(ref _showBuzhenTimer);
        foreach (var clone in _listRewardGo)
            Node.Destroy(clone);
        _listRewardGo = [];
        base.Release();
    }
}
