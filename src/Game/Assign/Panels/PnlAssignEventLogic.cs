using System.Globalization;
using Dustwell.Engine.Audio;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Net;
using Dustwell.Game.Platform;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Assign;

/// <summary>
/// One building event as a page: a letter or a diary page, with the names of the heroes it is about, its date and its
/// sound. A page of a waiting event tells the server it was read when it is closed, and then runs what was waiting
/// for it (a move); a page from the log is only read.
/// </summary>
public sealed class PnlAssignEventLogic : UIBase<PnlAssignEventView>
{
    public const string kTemplate = "Assets/Res/UI/Assign/PnlAssignEvent";

    int _assignId;
    int _eventid;
    int _time;
    Action? _action;
    EventInstance _eventIns;
    int _cfgId1;
    int _nameId1;
    int _cfgId2;
    int _nameId2;

    public int eventId => _eventid;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        view.textShare.Value = L("share");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose1, OnClickBtnClose);
        AddClick(view.btnClose2, OnClickBtnClose);
        AddClick(view.btnShare, OnClickBtnShare);
    }

    public override void OnInit()
    {
        if (_eventid != 0)
            UpdatePnl();
    }

    public override void OnShow(bool show)
    {
        if (!show)
            AudioManager.instance.ReleaseAudio(ref _eventIns);
    }

    /// <summary>The group whose waiting event the page shows; 0 for a page from the log.</summary>
    public int GetBuildingId() => _assignId;

    /// <summary>The waiting event of a group, and what to run once it has been read.</summary>
    public void SetAssignId(int assignId, Action? action)
    {
        _assignId = assignId;
        _action = action;
        SetEventInfo();
        if (hasView)
            UpdatePnl();
    }

    /// <summary>The first waiting event of a building (the event bubble over it); nothing to run afterwards.</summary>
    public void SetBid(int bid)
    {
        _assignId = 0;
        foreach (var info in Data.dicBuildEvent.Values)
            if (info.bid == bid)
            {
                _assignId = info.id;
                break;
            }
        _action = null;
        SetEventInfo();
        if (hasView)
            UpdatePnl();
    }

    /// <summary>A past event from the log: read only, closing it sends nothing.</summary>
    public void SetLogInfo(int eventid, int time, int cfgId1, int nameId1, int cfgId2, int nameId2)
    {
        _assignId = 0;
        _action = null;
        _eventid = eventid;
        _time = time;
        (_cfgId1, _nameId1, _cfgId2, _nameId2) = (cfgId1, nameId1, cfgId2, nameId2);
        if (hasView)
            UpdatePnl();
    }

    static AssignData Data => AppContext.instance.dataMgr.GetData<AssignData>();

    /// <summary>The group's waiting event and its heroes; a hero the roster no longer holds counts as none.</summary>
    void SetEventInfo()
    {
        if (!Data.dicBuildEvent.TryGetValue(_assignId, out var info))
            return;
        _eventid = info.eventid;
        _time = info.time;
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>();
        (_cfgId1, _nameId1) = Pair(heroes, info.hid1);
        (_cfgId2, _nameId2) = Pair(heroes, info.hid2);
    }

    static (int, int) Pair(HeroData heroes, int hid) =>
        hid != 0 && heroes.GetBaseInfo(hid) is { } hero ? (hero.conf_id, hero.name) : (0, 0);

    string NamesText(string? key) =>
        AppContext
            .instance.dataMgr.GetData<HeroData>()
            .heroUIMgr.GetNameByCfgId(key ?? "", _cfgId1, _nameId1, _cfgId2, _nameId2);

    /// <summary>Server seconds as a date from 1 January 1970, with no time zone, in the pattern of "mailTimeFormat".</summary>
    public static string EventDate(int time, string pattern) =>
        new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified)
            .AddSeconds(time)
            .ToString(pattern.Length > 0 ? pattern : "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    public void UpdatePnl()
    {
        if (!hasView)
            return;
        var row = AppContext.instance.configMgr.LoadConfig(AssignData.kEventLib)?.Item(_eventid);
        string Col(string name) => row?.GetValueOrDefault(name) as string ?? "";
        var v = view;
        var body = NamesText(Col("content"));
        var date = EventDate(_time, L("mailTimeFormat"));
        bool letter = row?.GetValueOrDefault("eff") is 1;
        v.negoLetter.SetActive(letter);
        v.negoDiary.SetActive(!letter);
        if (letter)
        {
            var userName = AppContext.instance.dataMgr.GetData<UserData>().userName;
            // The greeting holds the player's name, which is shown as typed.
            UIUtil.SetTyped(
                v.textSendName1,
                NamesText(Col("letterHead")).Replace("{self}", userName, StringComparison.Ordinal)
            );
            v.textContent1.Value = body;
            v.textSignName1.Value = NamesText(Col("letterSign"));
            v.textTime1.Value = date;
        }
        else
        {
            v.textTitle2.Value = L(Col("diaryHead"));
            if (Col("diaryImg") is { Length: > 0 } picture)
            {
                int shown = _eventid;
                LoadAssetAsync<Sprite>(
                    picture,
                    sprite =>
                    {
                        if (sprite is null || !hasView || _eventid != shown)
                            return;
                        ShowDiaryPicture(sprite.Texture);
                    }
                );
            }
            v.textSignName2.Value = NamesText(Col("letterSign"));
            v.textContent2.Value = body;
            v.textTime2.Value = date;
        }
        AudioManager.instance.ReleaseAudio(ref _eventIns);
        if (Col("audio") is { Length: > 0 } sound)
            AudioManager.instance.Play2DAudio(
                sound,
                instance =>
                {
                    _eventIns = instance;
                    if (!isShow)
                        AudioManager.instance.ReleaseAudio(ref _eventIns);
                }
            );
    }

    /// <summary>
    /// The diary's picture becomes the main texture of its holder's material: a copy made for this panel, so that the
    /// material as the template names it keeps its own picture.
    /// </summary>
    void ShowDiaryPicture(Texture picture)
    {
        var holder = view.negoScenery2;
        if (_diaryMaterial is null)
        {
            if (holder.Material is not { } shared)
                return;
            _diaryMaterial = new Material(shared);
            holder.Material = _diaryMaterial;
        }
        _diaryMaterial.MainTexture = picture;
        holder.SetMaterialDirty();
    }

    Material? _diaryMaterial;

    /// <summary>Closes the page; a waiting event is reported read and dropped, then what waited for it runs.</summary>
    public void OnClickBtnClose()
    {
        Close();
        if (_assignId == 0)
            return;
        int group = _assignId;
        var action = _action;
        _action = null;
        ClientServices.current.AskRPC(new assign.req_complete_event { id = group, optid = 1 });
        Data.RemoveEvent(group);
        action?.Invoke();
    }

    /// <summary>Sharing is not offered in this version.</summary>
    public void OnClickBtnShare() { }
}
