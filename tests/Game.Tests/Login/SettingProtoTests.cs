/*
 * Tests the requests of the settings panel and the handling of their replies, mostly over a real
 * exchange with the local server. The constructor puts a recording panel and a recording bindRole
 * into ClientServices; a test then sends a request, runs the harness until the expected call is
 * recorded, and checks calls, prompts and stored data. Two replies are passed straight to
 * SettingProto's Res methods, with no request before them.
 */
using Dustwell.Game.App;
using Dustwell.Game.Login;
using Dustwell.Game.Net;
using Dustwell.Game.Tests.Net.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Tests.Login;

[Collection("Net")]
public sealed class SettingProtoTests : IDisposable
{
    readonly NetHarness _net = new();
    readonly Panels _panels = new();
    readonly List<string> _bound = [];

    public SettingProtoTests()
    {
        // Field initialisers run before this body, so the harness is already built when the
        // current services are changed.
        ClientServices.current.settingPanels = _panels;
        ClientServices.current.bindRole = (host, server, uid, name) => _bound.Add($"{host} {server} {uid} {name}");
        // Each text key maps to itself, so a test can compare prompts by key.
        _net.Screens.Texts["userNameNoNull"] = "userNameNoNull";
        _net.Screens.Texts["pvp005"] = "pvp005";
        _net.Screens.Texts["set016"] = "set016";
    }

    public void Dispose()
    {
        _net.Dispose();
    }

    sealed class Panels : ISettingPanels
    {
        public readonly List<string> Calls = [];

        public void UpdateAvatarList(IReadOnlyList<int> cidList) => Calls.Add($"avatars {cidList.Count}");

        /// <summary>The name the rename panel would apply from its field.</summary>
        public string Typed = "";

        /// <summary>
        /// Puts the typed name into UserData before recording the call, so a wait for "renamed"
        /// ends with the name in place.
        /// </summary>
        public void ReNameSuccess()
        {
            NetHarness.Data<UserData>().userName = Typed;
            Calls.Add("renamed");
        }

        public void ChangeSignSuccess() => Calls.Add("signature");

        public void ExchangeSuccess() => Calls.Add("exchanged");

        public void UpdateNotice(IReadOnlyList<setting.push_info> pushList) =>
            Calls.Add("notices " + string.Join(",", pushList.Select(p => $"{p.push_type}={p.status}")));

        public void ShowSelectServer() => Calls.Add("server panel");
    }

    int Requests(string name) =>
        _net.Server.Host.Log.Entries.Count(e => e.Text.Contains(name, StringComparison.Ordinal));

    [Fact]
    public void The_server_button_asks_for_the_account_list_once_a_session_and_its_reply_opens_the_panel()
    {
        _net.Login();
        SettingProto.OpenServerPanel();
        _net.Until(() => _panels.Calls.Contains("server panel"), "the account list");
        var role = NetHarness.Data<SettingData>().GetAcc(1);
        Assert.NotNull(role);
        Assert.Equal((30, "A01"), (role.level, role.avatar));
        Assert.True(NetHarness.Data<SettingData>().isRequest);

        // The account list is already held, so the panel opens within this call and the count is
        // checked without waiting. The check after another run shows that no late reply opens it a
        // third time.
        SettingProto.OpenServerPanel();
        Assert.Equal(2, _panels.Calls.Count(c => c == "server panel"));
        _net.Run(1);
        Assert.Equal(2, _panels.Calls.Count(c => c == "server panel"));
    }

    [Fact]
    public void A_later_account_list_replaces_listed_hosts_and_keeps_the_others()
    {
        // Entries are stored by host id and the last one wins: host 6 goes from level 1 to 9 to
        // 10, while host 5, absent from the second list, stays at 3.
        var data = new SettingData();
        data.SetAccData([new() { hostid = 5, level = 3 }, new() { hostid = 6, level = 1 }]);
        data.SetAccData([new() { hostid = 6, level = 9 }, new() { hostid = 6, level = 10 }]);
        Assert.Equal([(5, 3), (6, 10)], data.accList.Values.Select(r => (r.hostid, r.level)).OrderBy(r => r.hostid));
    }

    [Fact]
    public void Every_accepted_rename_binds_the_role_under_the_new_name_and_raises_the_red_dot()
    {
        var reds = 0;
        GFunc.AddEvtListener(EventDefines.RedChangeName, _ => reds++);
        _net.Login();
        var user = NetHarness.Data<UserData>();

        // Both calls are turned down before a request is made: an empty name and a rename that is
        // not allowed return false and show their own prompt.
        Assert.False(SettingProto.ReqSetName("", renameAllowed: true));
        Assert.False(SettingProto.ReqSetName("Bob", renameAllowed: false));
        Assert.Equal(["userNameNoNull", "pvp005"], _net.Screens.Prompts);

        _panels.Calls.Clear();
        // Clears whatever the login recorded, so that Assert.Single below counts the rename's
        // binding alone.
        _bound.Clear();
        _panels.Typed = "Marshal";
        Assert.True(SettingProto.ReqSetName("Marshal", renameAllowed: true));
        _net.Until(() => _panels.Calls.Contains("renamed"), "the rename reply");
        Assert.True(user.isChangeName);
        // The counter has run since before the login, so this also shows that logging in raises no
        // red dot.
        Assert.Equal(1, reds);
        Assert.Equal($"1 Dustwell 1 {user.uid} Marshal", Assert.Single(_bound));

        // A second reply in the same session still raises the red dot and binds again.
        SettingProto.ResSetName(new setting.res_set_name());
        Assert.Equal(2, reds);
        Assert.Equal(2, _bound.Count);
    }

    [Fact]
    public void Signature_gift_code_and_notice_replies_reach_the_settings_panel()
    {
        _net.Login();
        // The code must exist on the server before it is exchanged, or no success reply would
        // come.
        _net.Server.Run("giftcode WELCOME wood:10");
        SettingProto.ReqSetSignature("Out west");
        Assert.False(SettingProto.ReqExchange(""));
        Assert.True(SettingProto.ReqExchange("WELCOME"));
        SettingProto.ReqAvatarHeroList();
        // The empty gift code adds a prompt but no panel call, so three replies make three calls,
        // in the order of the requests.
        _net.Until(() => _panels.Calls.Count == 3, "three replies");
        Assert.Equal(["signature", "exchanged", "avatars 0"], _panels.Calls);
        Assert.Equal(["set016"], _net.Screens.Prompts);

        SettingProto.ResPushList(new setting.res_push_list { push_list = [new() { push_type = "1", status = false }] });
        Assert.Equal("notices 1=False", _panels.Calls[^1]);
    }
}
