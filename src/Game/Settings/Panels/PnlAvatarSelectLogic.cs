using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Login;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Settings;

/// <summary>
/// The avatar select panel: the avatars of the heroes the server lists for the player, the worn one marked. A tap
/// picks one; confirming wears it at once and tells the server.
/// </summary>
public sealed class PnlAvatarSelectLogic : UIBase<PnlAvatarSelectView>
{
    public const string kTemplate = "Assets/Res/UI/Settings/PnlAvatarSelect";

    DynamicList? _listRender;
    readonly List<string> _listAvatar = [];
    string _newAvatarId = "";

    /// <summary>The avatar ids offered, in list order.</summary>
    public IReadOnlyList<string> listAvatar => _listAvatar;

    /// <summary>The avatar picked in the panel.</summary>
    public string newAvatarId => _newAvatarId;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnClose, Close);
        SetOnClick(view.btnOK, OnClickBtnOK);
    }

    public override void OnInit()
    {
        _listRender = view.negoContent;
        _listRender?.InitRendererList(OnUpdateListner, true);
        if (_listAvatar.Count > 0)
            RefreshList();
    }

    public override void OnShow(bool show)
    {
        if (!show)
            return;
        _newAvatarId = AppContext.instance.dataMgr.GetData<UserData>().userAvatar;
        SettingProto.ReqAvatarHeroList();
    }

    /// <summary>Offers every avatar row whose hero is in the list, in table order.</summary>
    public void UpdateAvatarList(IReadOnlyList<int> listCfgId)
    {
        _listAvatar.Clear();
        var table = AppContext.instance.configMgr.LoadConfig(UIUtil.kUserAvatarTable);
        if (table is not null)
            foreach (var (key, row) in table.data)
                if (row.GetValueOrDefault("heroCfgId") is int hero && listCfgId.Contains(hero))
                    _listAvatar.Add(key.ToString() ?? "");
        if (hasView)
            RefreshList();
    }

    void RefreshList()
    {
        var rows = new List<DynamicItemData>(_listAvatar.Count);
        for (int i = 0; i < _listAvatar.Count; i++)
            rows.Add(new DynamicItemData { index = i });
        _listRender?.RefreshData(rows);
    }

    void OnUpdateListner(DynamicItem item)
    {
        if (item.GetData() is not { } data || data.index < 0 || data.index >= _listAvatar.Count)
            return;
        var avatarId = _listAvatar[data.index];
        var cell = item.Node;
        UIUtil.UpdatePlayerHead(item.LoadAssetAsync, cell.Find("imgAvatar"), avatarId);
        bool isSelected = avatarId == _newAvatarId;
        cell.Find("imgSelected")?.SetActive(isSelected);
        if (item.itemBtn is not { } button)
            return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() =>
        {
            if (isSelected)
                return;
            int old = _listAvatar.IndexOf(_newAvatarId);
            _newAvatarId = avatarId;
            if (old >= 0)
                _listRender?.RefreshItem(_listRender.GetDataProvider()?.ElementAtOrDefault(old));
            _listRender?.RefreshItem(data);
        });
    }

    /// <summary>Closes; a new avatar is worn at once, sent, and announced.</summary>
    void OnClickBtnOK()
    {
        Close();
        SettingProto.ReqSetAvatar(_newAvatarId);
    }
}
