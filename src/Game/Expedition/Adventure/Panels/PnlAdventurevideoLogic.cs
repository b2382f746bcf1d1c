/*
 * Lists recorded clears and starts the playback of the one picked. SetData keeps the reply and
 * draws it if the view exists; otherwise OnShow draws it later. UpdataView puts the records in
 * order before refreshing, so row index 0 is the newest clear. Play leaves the watched player's
 * details in AdventureData, where the result panel reads them after the fight, and then starts the
 * download.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.Battle;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Expedition;

/// <summary>
/// Players' recorded clears of the depth ahead: the newest first with its mark, the others from the weakest team to
/// the strongest. A row's play button downloads the recording and plays it; it ends on the adventure's result.
/// </summary>
public sealed class PnlAdventurevideoLogic : UIBase<PnlAdventurevideoView>
{
    public const string kTemplate = "Assets/Res/UI/Adventure/PnlAdventurevideo";

    /// <summary>
    /// Null until the first SetData. UpdataView swaps in the ordered list, and UpdateItem's indices
    /// refer to that one.
    /// </summary>
    List<adventure.res_video_record.record_info>? _infoList;
    DynamicList? _rewardList;
    readonly List<DynamicItemData> _rows = [];

    public override UIBase Init(Action<Node>? onLoaded) =>
        InitTemplate(kTemplate, onLoaded, UILayer.Normal, UIShowMode.Normal);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, OnClickBtnClose);
    }

    public override void OnInit()
    {
        _rewardList = view.negoContent;
        _rewardList.InitRendererList(UpdateItem, true);
    }

    public override void OnShow(bool show)
    {
        // Hiding overwrites the id that Play set, so a picked recording does not stay awaited once
        // the panel is hidden.
        if (show)
            UpdataView();
        else
            FightPlaybackMgr.instance.waitPlayFid = "";
    }

    public void SetData(adventure.res_video_record args)
    {
        _infoList = args.records;
        if (hasView)
            UpdataView();
    }

    /// <summary>The newest clear (the first of the latest time) in front, the rest by team power, weakest first.</summary>
    public static List<adventure.res_video_record.record_info> Order(
        IReadOnlyList<adventure.res_video_record.record_info> records
    )
    {
        // First would throw on an empty sequence.
        if (records.Count == 0)
            return [];
        var newest = records.OrderByDescending(r => r.ftime).First();
        // Compared by reference, so another record with the same time or power stays in the list.
        // Times 10, 30, 20 with powers 500, 900, 300 come out as powers 900, 300, 500.
        var rest = records.Where(r => !ReferenceEquals(r, newest)).OrderBy(r => r.cb).ToList();
        rest.Insert(0, newest);
        return rest;
    }

    public void UpdataView()
    {
        if (!hasView)
            return;
        bool empty = _infoList is null or { Count: 0 };
        view.negoRankList.SetActive(!empty);
        view.negoNoVideo.SetActive(empty);
        if (empty)
            return;
        // Runs on each redraw; both sorts are stable, so a list already in this order comes out
        // unchanged.
        _infoList = Order(_infoList!);
        DynamicItemData.Fill(_rows, _infoList.Count);
        _rewardList?.RefreshData(_rows, false);
    }

    void UpdateItem(DynamicItem item)
    {
        if (_infoList is null || item.GetData() is not { index: var i } || i < 0 || i >= _infoList.Count)
            return;
        var record = _infoList[i];
        if (item.Node.Find("imgBg") is not { } bg)
            return;
        // Set for every row, not just the first, so a cell that once showed the mark loses it when
        // drawn for another row.
        bg.Find("imgnew")?.SetActive(i == 0);
        UIUtil.SetTyped(bg.Find("imgRecently/txtName")?.GetComponent<Text>(), record.name);
        if (bg.Find("imgPlayerBg/imgLevelBg")?.GetComponentInChildren<Text>() is { } level)
            level.Value = record.lv.ToString(CultureInfo.InvariantCulture);
        UIUtil.UpdatePlayerHead(LoadAssetAsync<Sprite>, bg.Find("imgPlayerBg/imgPlayer"), record.avatar);
        if (bg.Find("imgPowerBg/txtPower")?.GetComponent<Text>() is { } power)
            power.Value = record.cb.ToString(CultureInfo.InvariantCulture);
        if (bg.Find("btnVideo")?.GetComponent<Button>() is { } play)
        {
            // A cell can be drawn more than once; without this, listeners would pile up and one
            // tap would start several playbacks.
            play.OnClick.RemoveAllListeners();
            // Captures the record rather than the index, so a later reordering cannot change what
            // the button plays.
            play.OnClick.AddListener(() => Play(record));
        }
    }

    static void Play(adventure.res_video_record.record_info record)
    {
        var data = AppContext.instance.dataMgr.GetData<AdventureData>();
        data.playerName = record.name;
        data.playerIcon = record.avatar;
        data.playerLevel = record.lv;
        var playback = FightPlaybackMgr.instance;
        // The awaited id and the playback flag are both set before the download starts, so they
        // are in place when its answer comes.
        playback.waitPlayFid = record.fid;
        data.isPlayback = true;
        playback.DownFightData(record.fid);
    }

    void OnClickBtnClose()
    {
        Close();
        // OnShow does not touch this flag, so hiding the panel in another way, as when a recording
        // takes over, leaves it set.
        AppContext.instance.dataMgr.GetData<AdventureData>().isPlayback = false;
    }
}
