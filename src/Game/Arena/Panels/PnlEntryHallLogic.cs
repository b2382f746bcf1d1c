/*
 * Lists teams the player can apply to in the team arena, with a search by name and a way to the
 * founding panel. Showing the panel empties the search field and asks the server for a list; the
 * search button asks again with the typed name. UpdateTeamList lays the answer out over a pool of
 * items cloned from a hidden template, which grows on demand and is destroyed in Release. Applying
 * compares the player's defence power with the team's demand before a request is sent.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Arena;

/// <summary>
/// The team arena's entry hall: teams looking for members, searched by name, each to apply to when the player's
/// defence is strong enough; and the way on to found a team. The server decides; the list is asked for on every show.
/// </summary>
public sealed class PnlEntryHallLogic : UIBase<PnlEntryHallView>
{
    public const string kTemplate = "Assets/Res/UI/Arena/PnlEntryHall";
    public const int kTeamMemberCount = 3;

    /// <summary>
    /// Clones of the template, where item i shows team i of the last list drawn. The pool doesn't
    /// shrink before Release, so it can be longer than that list.
    /// </summary>
    readonly List<Node> _listTeamGo = [];
    List<arena.team_info> _list = [];

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var text = Localization.instance;
        view.textTitle.Value = text.GetValue("entryHall");
        view.textPlaceholder.Value = text.GetValue("clickInputTeamName");
        view.textSearch.Value = text.GetValue("search");
        view.textHasApply.Value = text.GetValue("hasApply");
        view.textApply.Value = text.GetValue("apply");
        view.textCreate.Value = text.GetValue("createTeam");
        view.textInvite.Value = text.GetValue("inviteInfo");
        view.textRefresh.Value = text.GetValue("refresh");
        // The template itself stays hidden and is not in the pool; UpdateTeamList switches its
        // clones on and off.
        view.negoTeamItem.SetActive(false);
        AddClick(view.btnClose, Close);
        AddClick(view.btnSearch, () => Ask(view.inputField.Text));
        AddClick(view.btnRefresh, OnClickRefresh);
        AddClick(view.btnCreate, OnClickCreate);
        // The invitations have nothing to open yet.
        AddClick(view.btnInvite, static () => { });
    }

    public override void OnShow(bool show)
    {
        if (show)
            OnClickRefresh();
    }

    public override void Release()
    {
        // The clones are made by this class, so it destroys them too. With the pool emptied, a
        // later load builds new items from its own template.
        foreach (var item in _listTeamGo)
            Node.Destroy(item);
        _listTeamGo.Clear();
        _list = [];
        base.Release();
    }

    void OnClickRefresh()
    {
        // Emptied together with the request, so that the text shown agrees with the name asked
        // for.
        view.inputField.Text = "";
        Ask("");
    }

    static void Ask(string name) => GFunc.AskRPC(new arena.req_team_refresh_team { name = name });

    void OnClickCreate() => CloseTo<PnlCreateTeamLogic>(UIPanelID.CreateTeam);

    /// <summary>The teams of the last answer; surplus items are hidden for the next list.</summary>
    public void UpdateTeamList(List<arena.team_info> list)
    {
        _list = list;
        if (!hasView)
            return;
        // The pool must grow first, as the last loop indexes it up to list.Count. With 8 items, a
        // list of 5 hides items 5 to 7, and a list of 10 adds two.
        CreateEnoughItem(list.Count);
        for (int i = 0; i < _listTeamGo.Count; i++)
            _listTeamGo[i].SetActive(i < list.Count);
        for (int i = 0; i < list.Count; i++)
            UpdateItem(_listTeamGo[i], list[i]);
    }

    void CreateEnoughItem(int count)
    {
        var template = view.negoTeamItem;
        while (_listTeamGo.Count < count)
            _listTeamGo.Add(Node.Instantiate(template, template.Parent));
    }

    /// <summary>
    /// Needs at least kTeamMemberCount entries, since UpdateItem indexes it up to that number.
    /// </summary>
    static readonly string[] s_memberPaths = ["memberList/member1", "memberList/member2", "memberList/member3"];

    void UpdateItem(Node item, arena.team_info team)
    {
        for (int k = 0; k < kTeamMemberCount; k++)
        {
            var slot = item.Find(s_memberPaths[k]);
            if (slot is null)
                continue;
            bool shown = k < team.member_list.Count;
            // Items are reused, so a slot must be switched on as well as off: a team of two shows
            // slots 0 and 1 and hides 2. Members past the third are not drawn.
            slot.SetActive(shown);
            if (!shown)
                continue;
            var member = team.member_list[k];
            UIUtil.UpdatePlayerHead(LoadAssetAsync<Sprite>, slot.Find("imageHeadIcon"), member.avatar);
            PnlArenaTeamLogic.SetText(slot.Find("txtLv"), member.level);
        }
        PnlArenaTeamLogic.SetTyped(item.Find("txtName"), team.name);
        PnlArenaTeamLogic.SetText(item.Find("txtPower"), team.combat_power);
        PnlArenaTeamLogic.SetText(
            item.Find("txtNeedPower"),
            string.Format(
                CultureInfo.InvariantCulture,
                "{0}:{1}",
                Localization.instance.GetValue("needPower"),
                team.need_power
            )
        );
        var hasApply = item.Find("textHasApply");
        var apply = item.Find("buttonApply");
        hasApply?.SetActive(team.is_req);
        apply?.SetActive(!team.is_req);
        // A team already applied to has its button hidden, so only the others need a click
        // handler.
        if (!team.is_req && apply?.GetComponent<Button>() is { } button)
        {
            // A reused item may still hold the handler of the team it showed before. Without this,
            // one click would apply to both.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => OnApply(team, hasApply, apply));
        }
    }

    /// <summary>The summed power of the team-arena defence; a hero no longer owned counts nothing.</summary>
    public static long GetMyDefendPower()
    {
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>();
        long total = 0;
        // Worked out anew on each call, so a changed defence or hero power counts at the next
        // application.
        foreach (var hid in AppContext.instance.dataMgr.GetData<ArenaData>().GetTeamDefenceTeam())
            total += heroes.GetBaseInfo(hid)?.combat_power ?? 0;
        return total;
    }

    static void OnApply(arena.team_info team, Node? hasApply, Node? apply)
    {
        var text = Localization.instance;
        // Equal power is enough: 5000 meets a demand of 5000 and 4999 is refused. An empty defence
        // sums to 0 and still meets a demand of 0.
        if (GetMyDefendPower() < team.need_power)
        {
            UIUtil.NewPromptMsg(text.GetValue("noEnoughPower"));
            return;
        }
        GFunc.AskRPC(new arena.req_team_req_join { team_id = team.team_id });
        // Switched as soon as the request is sent, without waiting for a reply; the next list sets
        // both again from is_req.
        hasApply?.SetActive(true);
        apply?.SetActive(false);
        UIUtil.NewPromptMsg(text.GetValue("applySuccess"));
    }
}
