/*
 * Shows one foreign team from data the caller hands in, completed by a server reply. SetTeamInfo
 * stores the team and draws it if the view is bound; otherwise BindUIEvent draws it once the
 * template has loaded. Each UpdatePnl sends the defence request, fills in what is already known
 * and blanks the names and heroes, which UpdateDefendTeam then supplies from the reply.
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
/// Another team of the team arena: its name, power and members, and the defence heroes the server sends for two of
/// them. Every drawing asks for the heroes again.
/// </summary>
public sealed class PnlTeamInfoLogic : UIBase<PnlTeamInfoView>
{
    public const string kTemplate = "Assets/Res/UI/Arena/PnlTeamInfo";
    public const int kHeroSlots = 5;

    /// <summary>
    /// 0 stands for no team set yet, which keeps BindUIEvent from drawing and sending a request.
    /// </summary>
    int _teamId;
    int _hostId;
    string _name = "";
    int _power;
    List<arena.member> _listMem = [];
    /// <summary>
    /// The three arrays share the member's index and stay empty until BindUIEvent; their length
    /// serves as the test that the view is bound.
    /// </summary>
    Node?[] _arrHead = [];
    Text?[] _arrLevel = [];
    Text?[] _arrName = [];

    public int teamId => _teamId;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        _arrHead = [view.imgHeadIcon1, view.imgHeadIcon2, view.imgHeadIcon3];
        _arrLevel = [view.textLv1, view.textLv2, view.textLv3];
        _arrName = [view.textName1, view.textName2, view.textName3];
        AddClick(view.btnClose, Close);
        // The team may have been set while the template was still loading; this is where that
        // waiting call gets drawn.
        if (_teamId != 0)
            UpdatePnl();
    }

    /// <summary>The team to show; drawn at once when the template is there.</summary>
    public void SetTeamInfo(int teamId, int hostId, string name, int power, List<arena.member> listMem)
    {
        _teamId = teamId;
        _hostId = hostId;
        _name = name;
        _power = power;
        _listMem = listMem;
        // The view can exist before BindUIEvent has filled the arrays, so both are tested; a call
        // that comes too early only stores its values.
        if (hasView && _arrHead.Length > 0)
            UpdatePnl();
    }

    void UpdatePnl()
    {
        // Both ids go into the request, so the same pair the caller passed to SetTeamInfo must
        // identify the team.
        GFunc.AskRPC(new arena.req_team_other_defence_team { team_id = _teamId, hostid = _hostId });
        UIUtil.SetTyped(view.textTeamName, _name);
        view.textTeamPower.Value = _power.ToString(CultureInfo.InvariantCulture);
        // Names and heroes come with the reply; until then a member shows no other team's.
        for (int i = 0; i < _arrHead.Length; i++)
        {
            bool has = i < _listMem.Count;
            if (_arrName[i] is { } name)
                name.Value = "";
            if (_arrLevel[i] is { } level)
                level.Value = has ? _listMem[i].level.ToString(CultureInfo.InvariantCulture) : "";
            if (has)
                UIUtil.UpdatePlayerHead(LoadAssetAsync<Sprite>, _arrHead[i], _listMem[i].avatar);
        }
        // An empty list hides all the hero slots, so a previous team's heroes do not stand under
        // the new name while the reply is on its way.
        UpdateHeroList(view.negoHeros1, []);
        UpdateHeroList(view.negoHeros2, []);
    }

    /// <summary>The member names and the two members' defence heroes.</summary>
    public void UpdateDefendTeam(arena.res_team_other_defence_team reply)
    {
        if (!hasView || _arrName.Length == 0)
            return;
        // Bounded by both lengths: a short reply leaves the remaining names blank, and names
        // beyond the three texts are ignored.
        for (int i = 0; i < reply.name_list.Count && i < _arrName.Length; i++)
            UIUtil.SetTyped(_arrName[i], reply.name_list[i]);
        UpdateHeroList(view.negoHeros1, reply.hero_list1);
        UpdateHeroList(view.negoHeros2, reply.hero_list2);
    }

    void UpdateHeroList(Node heroes, List<arena.other_defence> list)
    {
        var ui = AppContext.instance.dataMgr.GetData<HeroData>().heroUIMgr;
        // Slots are named from 1 while the list counts from 0. A list of three heroes fills hero1
        // to hero3 and hides hero4 and hero5; a sixth hero would not be drawn.
        for (int k = 0; k < kHeroSlots; k++)
        {
            var slot = heroes.Find(string.Create(CultureInfo.InvariantCulture, $"hero{k + 1}/heroShow"));
            if (slot is null)
                continue;
            bool shown = k < list.Count;
            slot.SetActive(shown);
            if (shown)
                ui.UpdateHeroHeadUI(LoadAssetAsync<Sprite>, slot, list[k].cid, list[k].grade, list[k].star);
        }
    }
}
