using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hero.Detail;

/// <summary>
/// The story of one owned hero in two tabs: its bonds with the player's other heroes, and the dated events of its
/// life, newest first. Each tab asks the server again when it is picked.
/// </summary>
public sealed class PnlHeroRecordLogic : UIBase<PnlHeroRecordView>
{
    public const string kTemplate = "Assets/Res/UI/HeroDetail/PnlHeroRecord";
    public const string kRelationTable = "Assets/Config/Hero/HeroRelationsInfo.asset";

    const string kBornKey = "herodetail_record_born";
    const string kUpStarKey = "herodetail_record_upstar";

    static readonly DateTime s_epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    HeroData _heroData = null!;
    int _hid = -1;
    ToggleGroup? _toggleGroupTab;
    readonly Toggle?[] _arrTogTab = new Toggle?[2];
    readonly Node?[] _arrPnl = new Node?[2];
    Vector3 _posContentRelation;
    Vector3 _posContentRecord;
    List<Node> _listRelationGo = [];
    List<Node> _listRecordGo = [];
    readonly List<Action<bool>> _tabListeners = [];
    readonly float[] _tabHeight = new float[2];
    float _mostHeight;

    /// <summary>What the frame takes above and below a tab's list: the ribbon, the tabs and the well's borders.</summary>
    const float kAroundList = 184;

    /// <summary>The frame is never shorter than this, so that one bond, or the word that there is none, still reads as a page.</summary>
    const float kLeastHeight = 320;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        var v = view;
        NatureText.Set(v.textRelatiion, L("heroRelation"));
        NatureText.Set(v.textRelatiionSel, L("heroRelation"));
        NatureText.Set(v.textRecord, L("heroRecord"));
        NatureText.Set(v.textRecordSel, L("heroRecord"));
        v.negoRelationItem?.SetActive(false);
        v.negoRecordItem?.SetActive(false);
        NatureText.Set(v.textNoRelation, L("heroNoRelation"));
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
    }

    public override void ReleaseEvent()
    {
        for (int i = 0; i < _tabListeners.Count && i < _arrTogTab.Length; i++)
            _arrTogTab[i]?.OnValueChanged.RemoveListener(_tabListeners[i]);
        _tabListeners.Clear();
        base.ReleaseEvent();
    }

    public override void OnInit()
    {
        _heroData = AppContext.instance.dataMgr.GetData<HeroData>();
        var v = view;
        _toggleGroupTab = v.negoTabList?.GetComponent<ToggleGroup>();
        _arrTogTab[0] = v.togRelatiion;
        _arrTogTab[1] = v.togRecord;
        _arrPnl[0] = v.negoPnlRelation;
        _arrPnl[1] = v.negoPnlRecord;
        _posContentRelation = v.negoContentRelation?.LocalPosition ?? Vector3.Zero;
        _posContentRecord = v.negoContentRecord?.LocalPosition ?? Vector3.Zero;
        _listRelationGo = [];
        _listRecordGo = [];
        for (int i = 0; i < _arrTogTab.Length; i++)
        {
            if (_arrTogTab[i] is not { } toggle)
                continue;
            toggle.SetIsOnWithoutNotify(false);
            OnTabChange(i, false);
            int index = i;
            Action<bool> listener = on => OnTabChange(index, on);
            toggle.OnValueChanged.AddListener(listener);
            _tabListeners.Add(listener);
        }
        if (_hid != -1)
            UpdatePnl();
    }

    /// <summary>The hero to tell about; the bonds tab opens at once when the panel is there.</summary>
    public void SetHeroId(int hid)
    {
        if (hid != _hid)
            Array.Clear(_tabHeight);
        _hid = hid;
        if (hasView)
            UpdatePnl();
    }

    /// <summary>Selects the bonds tab, which asks for the bonds again.</summary>
    public void UpdatePnl()
    {
        if (_toggleGroupTab is { } group)
            group.SetAllTogglesOff();
        else
            foreach (var toggle in _arrTogTab)
                if (toggle is not null)
                    toggle.IsOn = false;
        if (_arrTogTab[0] is { } first)
        {
            if (first.IsOn)
                OnTabChange(0, true);
            else
                first.IsOn = true;
        }
    }

    /// <summary>Picks a tab as a tap on it would.</summary>
    public void SelectTab(int index)
    {
        if (index is >= 0 and < 2 && _arrTogTab[index] is { } toggle)
            toggle.IsOn = true;
    }

    public void OnTabChange(int index, bool show)
    {
        _arrTogTab[index]?.Node.Find("imageSelectd")?.SetActive(show);
        _arrPnl[index]?.SetActive(show);
        if (!show)
            return;
        if (index == 0)
        {
            ClientServices.current.AskRPC(new hero.req_hero_relation { id = _hid });
            view.negoContentRelation.LocalPosition = _posContentRelation;
        }
        else
        {
            ClientServices.current.AskRPC(new hero.req_history { id = _hid });
            view.negoContentRecord.LocalPosition = _posContentRecord;
        }
    }

    /// <summary>The bonds of the shown hero; a bond with a hero no longer owned is left out.</summary>
    public void UpdateRelationList(hero.res_hero_relation reply)
    {
        if (!hasView || reply.id != _hid)
            return;
        var template = view.negoRelationItem;
        var shown = reply.relation_list.Where(r => _heroData.GetBaseInfo(r.id) is not null).ToList();
        _listRelationGo = UIUtil.CreateShowItem(template, _listRelationGo, shown.Count);
        var ui = _heroData.heroUIMgr;
        var table = AppContext.instance.configMgr.LoadConfig(kRelationTable);
        for (int i = 0; i < shown.Count; i++)
        {
            var relation = shown[i];
            var row = table?.Item(relation.relation_id);
            var cell = _listRelationGo[i];
            SetText(cell, "txtRelationName", L(row.Str("nameKey")));
            ui.UpdateHeroHeadUI(LoadAssetAsync, cell.Find("goHero"), relation.id);
            SetText(cell, "txtHeroName", ui.GetRandomNameById(relation.id));
            var effects = row?.GetValueOrDefault("attrDesc") is IReadOnlyList<string> attrs ? attrs.ToArray() : [];
            SetText(cell, "txtEffect", string.Join(", ", _heroData.GetAttrDesc(effects, null)));
            SetText(cell, "imageBubble/txtDes", L(row.Str("descKey")));
        }
        view.negoNoRelation.SetActive(shown.Count == 0);
        FitFrame(0, view.negoContentRelation.Rect());
    }

    /// <summary>The record of the shown hero, newest first; an entry whose arguments do not fit its kind is left out.</summary>
    public void UpdateRecordList(hero.res_history reply)
    {
        if (!hasView || reply.id != _hid)
            return;
        var template = view.negoRecordItem;
        var rows = new List<(int Time, string Text)>();
        foreach (var entry in reply.list.OrderByDescending(e => e.time))
            if (GetRecordDesc(entry.template, entry.args) is { } text)
                rows.Add((entry.time, text));
        _listRecordGo = UIUtil.CreateShowItem(template, _listRecordGo, rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            var cell = _listRecordGo[i];
            SetText(cell, "txtTime", FormatTime(rows[i].Time));
            SetText(cell, "txtDes", rows[i].Text);
            UIUtil.RebuildLayout(cell.Rect());
        }
        FitFrame(1, view.negoContentRecord.Rect());
    }

    /// <summary>
    /// The frame takes the height of the longer of the two lists drawn for this hero, up to the template's own: a short
    /// story is not left over an empty well, and going back and forth between the tabs does not move them.
    /// </summary>
    void FitFrame(int tab, RectTransform content)
    {
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        _tabHeight[tab] = content.Rect.Height;
        var frame = view.imageBg.Rect();
        if (_mostHeight == 0)
            _mostHeight = frame.SizeDelta.Y;
        UIUtil.FitToHeight(frame, Math.Max(_tabHeight[0], _tabHeight[1]), kAroundList, kLeastHeight, _mostHeight);
    }

    /// <summary>An instant in seconds since 1970 as its UTC calendar time.</summary>
    public static string FormatTime(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:yyyy/MM/dd HH:mm:ss}", s_epoch.AddSeconds(seconds));

    /// <summary>
    /// The text of one record entry, or none when its arguments do not fit it: "born" and "upstar" read the hero's
    /// own texts, any other kind is itself a text key naming up to two heroes.
    /// </summary>
    public string? GetRecordDesc(string template, List<string> args)
    {
        if (_heroData.GetBaseInfo(_hid) is not { } info)
            return null;
        var ui = _heroData.heroUIMgr;
        switch (template)
        {
            case "born":
                return ui.GetNameByHid(HeroKey(info.conf_id, "bornKey", kBornKey), _hid, 0);
            case "upstar":
                if (args.Count < 1)
                    return null;
                return ui.GetNameByHid(HeroKey(info.conf_id, "upStarKey", kUpStarKey), _hid, 0)
                    .Replace("{star}", args[0], StringComparison.Ordinal);
            default:
                int cfgId2 = 0,
                    nameId2 = 0;
                if (args.Count >= 2)
                {
                    if (
                        !int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out cfgId2)
                        || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out nameId2)
                    )
                        return null;
                }
                else if (args.Count == 1)
                    return null;
                return ui.GetNameByCfgId(template, info.conf_id, info.name, cfgId2, nameId2);
        }
    }

    /// <summary>A hero's own record text, or the common one when its row names none.</summary>
    static string HeroKey(int cfgId, string column, string common) =>
        HeroConfig.Str(HeroConfig.kHero, cfgId, column) is { Length: > 0 } key ? key : common;

    static void SetText(Node cell, string path, string value) =>
        NatureText.Set(cell.Find(path)?.GetComponent<Engine.UI.Text>(), value);

    public override void Release()
    {
        if (isReleased)
            return;
        ClearListRelationGo();
        ClearListRecordGo();
        base.Release();
    }

    void ClearListRelationGo()
    {
        foreach (var row in _listRelationGo)
            Node.Destroy(row);
        _listRelationGo = [];
    }

    void ClearListRecordGo()
    {
        foreach (var row in _listRecordGo)
            Node.Destroy(row);
        _listRecordGo = [];
    }
}
