/*
 * Shows the riders of one stage in a recycled list, filtered by tab. OnInit hands the list its row
 * renderer, and OnShow opens the tab for everyone. Each tab click runs OnClickTab, then SetData,
 * which replaces _detailInfos and resizes _rows to the same count before refreshing the list. The
 * list calls back UpdataPlayInfo for each cell, which finds its rider by row index, so the two
 * lists must change together. A click on a cell copies the rider into ChatData and sends the
 * request for the card.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Chat;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.WorldMap;

/// <summary>
/// The riders standing on one stage: avatar, name and town level, the player's own row marked, filtered by the tabs
/// to everyone, friends or gang members. A row asks the server for that rider's card.
/// </summary>
public sealed class PnlPlayerRoundInfoLogic : UIBase<PnlPlayerRoundInfoView>
{
    public const string kTemplate = "Assets/Res/UI/WorldMap/PnlPlayerRoundInfo";
    public const int kAll = 0;
    public const int kFriend = 1;
    public const int kGang = 2;

    DynamicList? _listPlayerInfo;
    List<big_map.detail_info> _detailInfos = [];
    /// <summary>
    /// Handed back to Resize at each refresh, so the row objects carry only an index; the rider
    /// data stays in _detailInfos.
    /// </summary>
    readonly List<DynamicItemData> _rows = [];

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
        SetOnClick(view.negoAll, () => OnClickTab(kAll));
        SetOnClick(view.negoFriend, () => OnClickTab(kFriend));
        SetOnClick(view.negoGang, () => OnClickTab(kGang));
    }

    public override void OnInit()
    {
        _listPlayerInfo = view.list;
        _listPlayerInfo?.InitRendererList(UpdataPlayInfo, true);
    }

    public override void OnShow(bool show)
    {
        if (show)
            OnClickTab(kAll);
    }

    void OnClickTab(int type)
    {
        SetData(type);
        foreach (var tab in new[] { view.negoAll, view.negoFriend, view.negoGang })
            tab?.Find("clickImg")?.SetActive(false);
        // A type other than kFriend or kGang lights the tab for everyone.
        var chosen = type switch
        {
            kFriend => view.negoFriend,
            kGang => view.negoGang,
            _ => view.negoAll,
        };
        chosen?.Find("clickImg")?.SetActive(true);
    }

    public void SetData(int type)
    {
        _detailInfos = AppContext.instance.dataMgr.GetData<BigMapData>().GetDetailInfoByType(type);
        _listPlayerInfo?.RefreshData(DynamicItemData.Resize(_rows, _detailInfos.Count));
    }

    void UpdataPlayInfo(DynamicItem item)
    {
        var row = item.GetData();
        // A cell without a row, or with an index outside the current list, keeps what it shows.
        if (row is null || row.index < 0 || row.index >= _detailInfos.Count)
            return;
        var info = _detailInfos[row.index];
        var cell = item.Node;
        UIUtil.SetTyped(cell.Find("txtName")?.GetComponent<Text>(), info.name);
        if (cell.Find("picIconBg/txtLv")?.GetComponent<Text>() is { } lv)
            lv.Value = info.lv.ToString(CultureInfo.InvariantCulture);
        UIUtil.UpdatePlayerHead(LoadAssetAsync<Sprite>, cell.Find("imageHead"), info.avatar);
        cell.Find("imageSelected")?.SetActive(info.uid == AppContext.instance.dataMgr.GetData<UserData>().uid);
        if (item.itemBtn is { } button)
        {
            // Cells are bound again on refresh; without this a click would also ask for riders the
            // cell showed before.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => OnClickPlayer(info));
        }
    }

    static void OnClickPlayer(big_map.detail_info info)
    {
        var chat = AppContext.instance.dataMgr.GetData<ChatData>();
        // The request carries only the uid, so name, avatar and level are kept here from the
        // clicked row.
        chat.ChatAvatar = info.avatar;
        chat.ChatUid = info.uid;
        chat.ChatName = info.name;
        chat.ChatLv = info.lv;
        GFunc.AskRPC(new chat.req_user_info { uid = info.uid });
    }
}
