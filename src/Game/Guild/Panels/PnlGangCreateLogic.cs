/*
 * Gathers the choices for a new guild and sends them as one req_create. OnInit reads the text
 * limits, the price and the highest town-hall level from configuration; OnShow then resets the
 * level and the approval choice, while the badge in _iconId carries over. The badge comes from the
 * random draw in UpdateGangIcon or from PnlGangIconLogic, which calls the same method with the
 * player's choice. OnClickCreate reads the fields and inputs as they stand at the click and sends
 * only when its local checks pass.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guild;

/// <summary>
/// Founding a guild: a badge (random at first), a name, a purpose, the town-hall level it asks of members and
/// whether requests are approved, for diamonds. The typed texts and the badge stay while the panel is cached.
/// </summary>
public sealed class PnlGangCreateLogic : UIBase<PnlGangCreateView>
{
    public const string kTemplate = "Assets/Res/UI/Gang/PnlGangCreate";
    public const int kTownHall = 101;

    /// <summary>
    /// -1 means no badge has been drawn yet. Any other value is the badge id that OnClickCreate
    /// sends.
    /// </summary>
    int _iconId = -1;
    int _needTownLv = 1;
    int _maxTownLv = 1;
    int _constDiamond;
    Toggle[] _arrTogApprove = [];
    ToggleGroup? _toggleGroupApprove;

    public int needTownLv => _needTownLv;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        var v = view;
        v.textTitle.Value = L("gangCreate");
        v.textPlaceholderGN.Value = L("enterGangName");
        v.textPlaceholderAim.Value = L("enterGangAim");
        v.textChangeIcon.Value = L("changeIcon");
        v.textCreate.Value = L("gangCreate");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        AddClick(v.btnClose, Close);
        // The lambda reads _iconId at the click, so the badge panel opens on the badge shown at
        // that moment.
        AddClick(
            v.btnChangeIcon,
            () => UIManager.instance.ShowPanel<PnlGangIconLogic>(UIPanelID.GangIcon)?.SetIconId(_iconId)
        );
        AddClick(v.btnDel, () => StepLevel(-1));
        AddClick(v.btnAdd, () => StepLevel(1));
        AddClick(v.btnCreate, OnClickCreate);
        AddEvtListener(
            EventDefines.CurrencyChanged,
            args =>
            {
                if (isShow || (args as CurrencyChangedEventArgs)?.type == UserEnum.kDiamond)
                    UpdateDiamond();
            }
        );
    }

    public override void OnInit()
    {
        var v = view;
        _toggleGroupApprove = v.negoTogList;
        _arrTogApprove = [v.togAuto, v.togPresident];
        _constDiamond = GangUi.OtherInt("create_consume");
        v.inputGangName.CharacterLimit = GangUi.OtherInt("max_name");
        v.inputGangAim.CharacterLimit = GangUi.OtherInt("max_purpose");
        // The floor of 1 keeps the range 1 to _maxTownLv valid for StepLevel even when the
        // configuration yields 0.
        _maxTownLv = Math.Max(1, AppContext.instance.dataMgr.GetData<BuildingData>().GetCfgMaxLvByType(kTownHall));
    }

    public override void OnShow(bool show)
    {
        if (show)
            UpdatePnl();
    }

    void UpdatePnl()
    {
        _needTownLv = 1;
        view.textMinLv.Value = "1";
        // All toggles go off before the automatic one goes on, so a manual choice from an earlier
        // show does not remain.
        _toggleGroupApprove?.SetAllTogglesOff();
        _arrTogApprove[0].IsOn = true;
        UpdateGangIcon(_iconId);
        UpdateDiamond();
    }

    void StepLevel(int by)
    {
        // A step outside the range is dropped, not clamped: at level 1 a step of -1 gives 0 and
        // changes nothing.
        int next = _needTownLv + by;
        if (next < 1 || next > _maxTownLv)
            return;
        _needTownLv = next;
        view.textMinLv.Value = GangUi.Num(next);
    }

    /// <summary>Shows the badge; -1 draws one of the badges at random first.</summary>
    public void UpdateGangIcon(int id)
    {
        if (id == -1)
        {
            // Badge ids start at 1, so a table of 12 rows passes the bounds 1 and 13. An empty or
            // missing table leaves -1, and the next show tries the draw again.
            int count = AppContext.instance.configMgr.LoadConfig(GangData.kBadge)?.data.Count ?? 0;
            id = count > 0 ? AppContext.launch.Chance("gang_badge").Next(1, count + 1) : -1;
        }
        // Stored before the view check, so the id is kept even when there is no picture to draw it
        // on.
        _iconId = id;
        if (hasView)
            GangUi.Badge(LoadAssetAsync, view.imgIcon, _iconId);
    }

    /// <summary>The price, red while the player holds fewer diamonds.</summary>
    public void UpdateDiamond()
    {
        if (!hasView)
            return;
        var text = GangUi.Num(_constDiamond);
        view.textDiaNum.Value =
            AppContext.instance.dataMgr.GetData<UserData>().diamond < _constDiamond
                ? GangData.Format("<color=#FF0000>{0}</color>", text)
                : text;
    }

    /// <summary>
    /// The checks run in order and the first that fails prompts and ends the attempt. Lengths are
    /// taken from the raw text, so a name of spaces counts as filled in. A balance equal to the
    /// price passes, in line with the colour rule in UpdateDiamond.
    /// </summary>
    void OnClickCreate()
    {
        var v = view;
        if (v.inputGangName.Text.Length == 0)
        {
            UIUtil.NewPromptMsg(L("enterGangName"));
            return;
        }
        if (v.inputGangAim.Text.Length == 0)
        {
            UIUtil.NewPromptMsg(L("enterGangAim"));
            return;
        }
        if (AppContext.instance.dataMgr.GetData<UserData>().diamond < _constDiamond)
        {
            UIUtil.NewPromptMsg(L("noEnoughDiamond"));
            return;
        }
        ClientServices.current.AskRPC(
            new gang.req_create
            {
                name = v.inputGangName.Text,
                badge = _iconId,
                purpose = v.inputGangAim.Text,
                min_join_lv = _needTownLv,
                approval_type = v.togAuto.IsOn ? gang._approval_type.AUTO : gang._approval_type.MANUAL,
            }
        );
    }
}
