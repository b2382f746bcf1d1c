using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.App;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Item;
using Dustwell.Game.Jump;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;
using Time = Dustwell.Engine.Core.Time;

namespace Dustwell.Game.SignIn;

/// <summary>One of the week's missions.</summary>
public sealed class BPMissionItemData : DynamicItemData
{
    public battlepass.res_battlepass_miss.miss_info? _missInfo;
}

/// <summary>
/// A weekly mission of the battle pass: what to do, how often it was done this week out of how often it counts, the
/// progress towards the next time, the exp each time brings, and a go button that leads where it is done (or the
/// done stamp once the week's count is full).
/// </summary>
public sealed class BPMissionItem : DynamicItem
{
    public const string path = "Assets/Res/UI/EventTabIcon/";

    BPMissionItemView? _view;

    static string L(string key) => Localization.instance.GetValue(key);

    public override void Init()
    {
        _view = Node.GetOrAddComponent<BPMissionItemView>();
        _view.btnGo.OnClick.AddListener(OnClickGo);
    }

    public override void Refresh(DynamicItemData? data)
    {
        base.Refresh(data);
        if (data is not BPMissionItemData { _missInfo: { } m } || _view is null)
            return;
        var v = _view;
        var row = AppContext.instance.configMgr.LoadConfig(BattlePassData.kMissionTable)?.Item(m.miss_id);
        v.textTitle.Value = L(row?.GetValueOrDefault("name") as string ?? "");
        v.textContent.Value = L(row?.GetValueOrDefault("content") as string ?? "");
        v.textCompleteCount.Value =
            m.progress.ToString(CultureInfo.InvariantCulture) + "/" + m.total.ToString(CultureInfo.InvariantCulture);
        bool open = m.progress < m.total;
        v.negoCompleted.SetActive(!open);
        v.btnGo.Node.SetActive(open);
        v.textProgress.Node.SetActive(open);
        if (open)
        {
            if (m.miss_progress > m.miss_total)
                m.miss_progress = m.miss_total;
            v.textProgress.Value =
                m.miss_progress.ToString(CultureInfo.InvariantCulture)
                + "/"
                + m.miss_total.ToString(CultureInfo.InvariantCulture);
        }
        if (row?.GetValueOrDefault("icon") is string { Length: > 0 } icon)
            SpriteRequest.Load(LoadAssetAsync<Sprite>, v.imgIcon, path + icon + ".png", hideUntilLoaded: false);
        AppContext
            .instance.dataMgr.GetData<ItemData>()
            .itemUIMgr.UpdateItemUI(
                LoadAssetAsync<Sprite>,
                v.negoItem,
                BattlePassData.TextSetting("bp_id"),
                row?.GetValueOrDefault("exp") as int? ?? 0,
                true,
                false,
                UIPanelID.None
            );
    }

    /// <summary>Goes where the mission is done; once the jump has started the pass closes, a moment later.</summary>
    void OnClickGo()
    {
        if (GetData() is not BPMissionItemData { _missInfo: { } m })
            return;
        var steps =
            AppContext.instance.configMgr.LoadConfig(BattlePassData.kMissionTable)?.Item(m.miss_id, "jumpParam")
            as IEnumerable<KeyValuePair<string, string>>;
        if (ClientServices.current.jump(steps ?? []))
            AppContext.instance.timerMgr.SetTimeOut(
                2 * Time.FixedDeltaTime,
                () => UIManager.instance.ClosePanel(UIPanelID.BattlePass)
            );
    }
}
