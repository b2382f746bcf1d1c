using Dustwell.Game.App;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Login;

/// <summary>The account's role on each server, as the account list of this session reported it.</summary>
public sealed class SettingData : DataBase
{
    readonly Dictionary<int, setting.icon_info> _accList = [];

    /// <summary>The role on each server that has one, by host id.</summary>
    public IReadOnlyDictionary<int, setting.icon_info> accList => _accList;

    /// <summary>The name last asked for; a reply applies it even when the rename panel is gone.</summary>
    public string sentName { get; set; } = "";

    /// <summary>The signature last asked for; a reply applies it even when the settings panel is gone.</summary>
    public string sentSign { get; set; } = "";

    /// <summary>The account list has arrived in this session.</summary>
    public bool isRequest { get; private set; }

    /// <summary>Stores every role of the list under its host id; later entries replace earlier ones, and roles of an earlier list stay.</summary>
    public void SetAccData(IEnumerable<setting.icon_info> list)
    {
        isRequest = true;
        foreach (var info in list)
            _accList[info.hostid] = info;
    }

    /// <summary>The role on a server, or none.</summary>
    public setting.icon_info? GetAcc(int hostId) => _accList.GetValueOrDefault(hostId);
}
