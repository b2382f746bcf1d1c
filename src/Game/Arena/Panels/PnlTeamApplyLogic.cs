/*
 * Lists the players who asked to join the team and sends the choice made for each. Showing the
 * panel selects the applicants' tab, which asks the server for the list; UpdateReqList then draws
 * it on reusable item nodes and notes at the same index in _itemUids whose row each one is.
 * Refusing sends the request and hides the row straight away, while agreeing only parks the uid in
 * _dicAgreeUid until HideItem is called for it. Both ways end in HideRow and LowerApplyNumber,
 * which keeps the shared count in ArenaData in step.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Arena;

/// <summary>
/// The players asking to join the own team, each to agree or refuse; a second tab for friend invitations that has
/// nothing of its own yet. A refusal goes at once; an agreed row goes when the server names it.
/// </summary>
public sealed class PnlTeamApplyLogic : UIBase<PnlTeamApplyView>
{
    public const string kTemplate = "Assets/Res/UI/Arena/PnlTeamApply";

    /// <summary>
    /// Item nodes reused from one list to the next; index i here and in _itemUids is the same row.
    /// </summary>
    readonly List<Node> _listApplyGo = [];

    /// <summary>The applicant each item shows now, by item.</summary>
    readonly List<int> _itemUids = [];

    /// <summary>Applicants agreed here whose row waits for the server's answer.</summary>
    readonly HashSet<int> _dicAgreeUid = [];
    /// <summary>
    /// True while the applicants' tab is selected. Both tab handlers return early on it, so
    /// pressing the selected tab again sends no second request.
    /// </summary>
    bool _isBtnApply;

    static ArenaData Arena => AppContext.instance.dataMgr.GetData<ArenaData>();

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var text = Localization.instance;
        view.textTitle.Value = text.GetValue("peopleApply");
        view.textApply.Value = text.GetValue("applyList");
        view.textFriend.Value = text.GetValue("friendInvite");
        view.textAgree.Value = text.GetValue("agree");
        view.textRefuse.Value = text.GetValue("refuse");
        view.negoApplyItem.SetActive(false);
        AddClick(view.btnClose, Close);
        AddClick(view.btnApply, OnClickBtnApply);
        AddClick(view.btnFriend, OnClickBtnFriend);
    }

    public override void OnShow(bool show)
    {
        if (!show)
            return;
        // Cleared first, or a panel shown again with this tab still selected would return early
        // and keep the old list.
        _isBtnApply = false;
        OnClickBtnApply();
    }

    public override void Release()
    {
        foreach (var item in _listApplyGo)
            Node.Destroy(item);
        _listApplyGo.Clear();
        _itemUids.Clear();
        _dicAgreeUid.Clear();
        base.Release();
    }

    public void OnClickBtnApply()
    {
        if (_isBtnApply)
            return;
        _isBtnApply = true;
        GFunc.AskRPC(new arena.req_team_req_list());
        view.negoApplySelect.SetActive(true);
        view.negoFriendSelect.SetActive(false);
    }

    public void OnClickBtnFriend()
    {
        if (!_isBtnApply)
            return;
        _isBtnApply = false;
        view.negoApplySelect.SetActive(false);
        view.negoFriendSelect.SetActive(true);
    }

    /// <summary>The applicants of the last answer, one item each.</summary>
    public void UpdateReqList(List<arena.member_info> list)
    {
        if (!hasView)
            return;
        UIUtil.CreateShowItem(view.negoApplyItem, _listApplyGo, list.Count);
        // Grows with the items and is not cut here, so HideRow can index it for every item.
        while (_itemUids.Count < _listApplyGo.Count)
            _itemUids.Add(0);
        // Items beyond the list get 0, so a later HideRow cannot match an applicant of an earlier
        // list. With three items and applicants 7 and 8 the uids become 7, 8, 0.
        for (int i = 0; i < _listApplyGo.Count; i++)
            _itemUids[i] = i < list.Count ? list[i].uid : 0;
        for (int i = 0; i < list.Count; i++)
            UpdateItem(_listApplyGo[i], list[i]);
    }

    void UpdateItem(Node item, arena.member_info entry)
    {
        UIUtil.UpdatePlayerHead(LoadAssetAsync<Sprite>, item.Find("imageIcon/imageHeadIcon"), entry.avatar);
        PnlArenaTeamLogic.SetText(item.Find("imageIcon/txtLv"), entry.level);
        PnlArenaTeamLogic.SetTyped(item.Find("txtName"), entry.name);
        PnlArenaTeamLogic.SetText(item.Find("txtPower"), entry.combat_power);
        int uid = entry.uid;
        if (item.Find("buttonAgree")?.GetComponent<Button>() is { } agree)
        {
            // The item may have served another applicant before; without this one press would also
            // answer for that one.
            agree.OnClick.RemoveAllListeners();
            agree.OnClick.AddListener(() => OnAgree(uid));
        }
        if (item.Find("buttonRefuse")?.GetComponent<Button>() is { } refuse)
        {
            refuse.OnClick.RemoveAllListeners();
            refuse.OnClick.AddListener(() => OnRefuse(uid));
        }
    }

    void OnAgree(int uid)
    {
        // A full team is refused here with a prompt and no request. While teamMyInfo is null the
        // size is unknown and the request goes out.
        if (Arena.teamMyInfo is { } mine && mine.member_list.Count >= ArenaEnum.kTeamMemNum)
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue("memberFull"));
            return;
        }
        GFunc.AskRPC(new arena.req_team_agree { uid = uid });
        // The row stays and the count is untouched for now; HideItem does both once this uid comes
        // back.
        _dicAgreeUid.Add(uid);
    }

    void OnRefuse(int uid)
    {
        GFunc.AskRPC(new arena.req_team_refuse { uid = uid });
        LowerApplyNumber();
        HideRow(uid);
    }

    /// <summary>The server took in an applicant: the row agreed here goes, found by uid, and is forgotten.</summary>
    public void HideItem(int uid)
    {
        // Remove is both the test and the forgetting: a uid not agreed here, or named a second
        // time, changes neither the rows nor the count.
        if (!_dicAgreeUid.Remove(uid))
            return;
        HideRow(uid);
        LowerApplyNumber();
    }

    void HideRow(int uid)
    {
        // Only a visible row matches, and its uid is cleared on hiding. An applicant without a row
        // leaves everything as it is.
        for (int i = 0; i < _listApplyGo.Count; i++)
            if (_itemUids[i] == uid && _listApplyGo[i].ActiveSelf)
            {
                _listApplyGo[i].SetActive(false);
                _itemUids[i] = 0;
                return;
            }
    }

    static void LowerApplyNumber()
    {
        var arenaData = Arena;
        // Stops at 0, so lowering a count that is already 0 does not make it negative.
        arenaData.applyNumber = Math.Max(0, arenaData.applyNumber - 1);
    }
}
