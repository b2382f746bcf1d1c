/*
 * Shows the adventure ranking, filled by a server reply rather than on opening. OnShow merely
 * sends the request for places 1 to "rank_count"; UpdatePnlRank takes the answer, stores it,
 * refreshes the list and then fills the player's own row. The list calls UpdateRankItem for a row,
 * which looks its entry up by index in _listRankInfo, so that field has to be replaced before the
 * refresh. List rows and the own row share ShowRank, which picks between medal and number.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Expedition;

/// <summary>The players who went deepest in the adventure, with the player's own row pinned below the list.</summary>
public sealed class PnlAdventureRankLogic : UIBase<PnlAdventureRankView>
{
    public const string kTemplate = "Assets/Res/UI/Adventure/PnlAdventureRank";

    /// <summary>The medals of the first three places.</summary>
    public static readonly string[] kTopRankImages =
    [
        "Assets/Res/Art/Activity/rank_1.png",
        "Assets/Res/Art/Activity/rank_2.png",
        "Assets/Res/Art/Activity/rank_3.png",
    ];

    DynamicList? _listRender;
    /// <summary>
    /// Replaced as a whole by each reply, so a row index has meaning only against the list of the
    /// latest reply.
    /// </summary>
    List<adventure.rank_info> _listRankInfo = [];
    readonly List<DynamicItemData> _rows = [];

    public IReadOnlyList<adventure.rank_info> listRankInfo => _listRankInfo;

    public override UIBase Init(Action<Node>? onLoaded) =>
        InitTemplate(kTemplate, onLoaded, UILayer.Normal, UIShowMode.Normal);

    public override void InitView()
    {
        base.InitView();
        view.textRankTitle.Value = Localization.instance.GetValue("Ranking_Title");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.negoBlackBg, Close);
    }

    public override void OnInit()
    {
        _listRender = view.negoContent;
        _listRender.InitRendererList(UpdateRankItem, true);
    }

    public override void OnShow(bool show)
    {
        // Asked again on every showing; until the answer comes, the panel keeps what it last drew.
        if (show)
            GFunc.AskRPC(new adventure.req_rank { start_rank = 1, end_rank = AdventureData.ConfigInt("rank_count") });
    }

    public void UpdatePnlRank(adventure.rank_list rankList)
    {
        // Stored ahead of the view check, so listRankInfo is current even when there is no view to
        // draw on.
        _listRankInfo = rankList.all_rank;
        if (!hasView)
            return;
        DynamicItemData.Fill(_rows, _listRankInfo.Count);
        _listRender?.RefreshData(_rows, false);
        UpdataSelfRank(rankList.self_rank);
    }

    /// <summary>The own rank's text: the place while it is within the ranks asked for, else "not ranked".</summary>
    public static string SelfRankText(int selfRank, int rankCount) =>
        selfRank != 0 && selfRank <= rankCount
            ? selfRank.ToString(CultureInfo.InvariantCulture)
            : Localization.instance.GetValue("noOnRank");

    /// <summary>
    /// Name, head, depth and level come from the client's own data; the reply supplies the place
    /// alone. If "rank_count" were 100, place 57 would show "57", while 0 and 101 would both show
    /// the "noOnRank" text.
    /// </summary>
    public void UpdataSelfRank(int selfRank)
    {
        var user = AppContext.instance.dataMgr.GetData<UserData>();
        UIUtil.SetTyped(view.txtName, user.userName);
        UIUtil.UpdatePlayerHead(LoadAssetAsync<Sprite>, view.imageHead, user.userAvatar);
        view.txtDepth.Value = AdvTipsLogic.GetRoundName(AppContext.instance.dataMgr.GetData<AdventureData>().nowDepth);
        view.txtLv.Value = AppContext
            .instance.dataMgr.GetData<BuildingData>()
            .GetMaxLvByType((int)BuildingType.CityHouse)
            .ToString(CultureInfo.InvariantCulture);
        view.txtRank.Value = SelfRankText(selfRank, AdventureData.ConfigInt("rank_count"));
        // Gets the raw number, not the text: 0 is outside 1 to 3, so the text node stays visible
        // and carries the "noOnRank" wording.
        ShowRank(view.txtRank.Node, view.imgRank.Node, selfRank);
    }

    /// <summary>A medal for the first three places, the number for any other.</summary>
    void ShowRank(Node text, Node image, int rank)
    {
        // The lower bound matters as much as the upper: it keeps 0 from indexing kTopRankImages at
        // -1. Place 1 uses index 0, place 3 index 2.
        bool top = rank is >= 1 and <= 3;
        text.SetActive(!top);
        image.SetActive(top);
        if (top)
            ChangeImage(image, kTopRankImages[rank - 1]);
    }

    void UpdateRankItem(DynamicItem item)
    {
        // A cell without data, or with an index past the end of the current ranks, is left as it
        // is.
        if (item.GetData() is not { index: var i } || i < 0 || i >= _listRankInfo.Count)
            return;
        var info = _listRankInfo[i];
        var cell = item.Node;
        UIUtil.SetTyped(cell.Find("txtName")?.GetComponent<Text>(), info.name);
        UIUtil.UpdatePlayerHead(LoadAssetAsync<Sprite>, cell.Find("goPlayer/imageHead"), info.avatar);
        if (cell.Find("goPlayer/txtLv")?.GetComponent<Text>() is { } lv)
            lv.Value = info.lv.ToString(CultureInfo.InvariantCulture);
        if (cell.Find("txtRank")?.GetComponent<Text>() is { } rank)
            rank.Value = info.rank.ToString(CultureInfo.InvariantCulture);
        if (cell.Find("txtDepth")?.GetComponent<Text>() is { } depth)
            depth.Value = AdvTipsLogic.GetRoundName(info.depth);
        // Both nodes are switched on each drawing, so a cell that showed a medal before goes back
        // to the number when it gets a lower place.
        if (cell.Find("txtRank") is { } t && cell.Find("imgRank") is { } img)
            ShowRank(t, img, info.rank);
    }

    /// <summary>Puts a sprite on the node's image when it arrives, unless the node is gone by then.</summary>
    public void ChangeImage(Node trans, string path) =>
        LoadAssetAsync<Sprite>(
            path,
            sprite =>
            {
                // A load that yields no sprite keeps the image the node already has.
                if (sprite is not null && trans.IsAlive() && trans.GetComponent<Image>() is { } image)
                    image.Sprite = sprite;
            }
        );
}
