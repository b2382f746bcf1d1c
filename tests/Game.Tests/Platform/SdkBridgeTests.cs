/*
 * Tests the bridge between the game and a store host: the account and payment records that travel
 * as JSON, and `SDKManager`, which passes requests out and turns answers into events, stored
 * records and prompts. `FakeHost` stands in for the store, records calls and can answer from
 * inside them. An answer sent by the host waits for a frame, whereas `Dispatch` handles one at
 * once, so tests use the first for timing and the second for results. `storeHost` is static: it is
 * set before the manager is created and cleared afterwards.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Platform;
using Dustwell.Game.Tests.App;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Platform;

public sealed class SdkEntityTests
{
    /// <summary>
    /// The records are compared through their JSON text, and the parse error serves as the
    /// assertion message, so a failure names its reason.
    /// </summary>
    [Fact]
    public void An_account_record_survives_its_own_json_and_keeps_credentials_out_of_its_printout()
    {
        var entity = new SDKUserEntity
        {
            nick = "Nick",
            username = "a@b.cd",
            userId = "u-1",
            aliasId = 7,
            email = "a@b.cd",
            avatar = "x",
            create = true,
            reset = true,
            bound = false,
            token = "tok",
            userType = "common",
            timestamp = "1700000000",
            sign = "secret-sign",
            info = "2|0",
        };
        Assert.True(SDKUserEntity.TryParse(entity.ToJson(), out var back, out var error), error);
        Assert.Equal(entity.ToJson(), back.ToJson());
        Assert.True(back.IsEmailAccount);
        Assert.False(SDKUserEntity.IsGuest(back));
        Assert.DoesNotContain("secret-sign", back.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Numbers under text keys are taken as text, so 12345 reads as "12345". An absent text reads
    /// as empty and an absent number as 0, and the nested unknown object is skipped. A null record
    /// counts as a guest.
    /// </summary>
    [Fact]
    public void Missing_keys_read_as_empty_and_unknown_keys_are_ignored()
    {
        Assert.True(
            SDKUserEntity.TryParse(
                """{"userId":12345,"timestamp":1700000000,"extra":{"a":1},"bound":true}""",
                out var e,
                out _
            )
        );
        Assert.Equal("12345", e.userId);
        Assert.Equal("1700000000", e.timestamp);
        Assert.Equal("", e.nick);
        Assert.Equal(0, e.aliasId);
        Assert.True(SDKUserEntity.IsGuest(e));
        Assert.True(SDKUserEntity.IsGuest(null));
    }

    /// <summary>
    /// The cases cover empty input, text that is no JSON, JSON that is no object, values of the
    /// wrong kind, a fraction for a whole number, and an object that is cut off. Each must return
    /// false with a reason and must not throw.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("""{"bound":"maybe"}""")]
    [InlineData("""{"aliasId":1.5}""")]
    [InlineData("""{"nick":{"a":1}}""")]
    [InlineData("""{"userId":"u" """)]
    public void A_record_that_cannot_be_read_fails_with_a_reason(string json)
    {
        Assert.False(SDKUserEntity.TryParse(json, out _, out var error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void A_payment_order_writes_every_key_in_order_with_unset_texts_empty()
    {
        var order = new SDKPayEntity();
        order.setSkuId("diamond_60");
        // The division is done in doubles; with whole numbers 4990 / 1000 would give 4 in place of
        // 4.99.
        order.setAmount(4990 / 1000.0);
        order.setRoleLevel(12);
        Assert.Equal(
            """{"skuId":"diamond_60","skuName":"","skuDesc":"","amount":4.99,"currency":"","serverId":"","serverName":"","roleId":"","roleName":"","roleLevel":12,"cpOrderId":"","ext":""}""",
            order.ToJson()
        );
        Assert.True(SDKPayEntity.TryParse(order.ToJson(), out var back, out _));
        Assert.Equal(4.99, back.getAmount());
        // A number written as text is refused, although the account record accepts a number where
        // it expects text.
        Assert.False(SDKPayEntity.TryParse("""{"amount":"4.99"}""", out _, out _));
    }
}

[Collection("App")]
public sealed class SdkBridgeTests : IDisposable
{
    readonly AppWorld _app = new();
    readonly FakeHost _host = new();
    readonly List<string> _warnings = [];

    /// <summary>
    /// The host has to be in place before a test calls `Bridge`, since the manager is created
    /// there.
    /// </summary>
    public SdkBridgeTests()
    {
        Log.Written += Collect;
        SDKManager.storeHost = _host;
    }

    /// <summary>
    /// Both the log event and the host are static, so leaving them set would carry this test's
    /// objects into the next one.
    /// </summary>
    public void Dispose()
    {
        Log.Written -= Collect;
        SDKManager.storeHost = null;
        _app.Dispose();
    }

    /// <summary>
    /// Keeps warnings and whatever ranks above them. The lock guards the list in case entries are
    /// written from more than one thread.
    /// </summary>
    void Collect(LogEntry entry)
    {
        if (entry.Level >= LogLevel.Warning)
            lock (_warnings)
                _warnings.Add(entry.Text);
    }

    /// <summary>A host that records calls and answers what the test tells it, at once, from inside the call.</summary>
    sealed class FakeHost : ISdkHost
    {
        public readonly List<(string Method, object[] Args)> Calls = [];
        /// <summary>
        /// Maps a request to the callback and text that answer it. A request without an entry is
        /// recorded and gets no answer.
        /// </summary>
        public readonly Dictionary<string, (string Callback, string Text)> Replies = [];
        public ISdkReceiver? Receiver;
        public bool Throws;

        public void Attach(ISdkReceiver receiver) => Receiver = receiver;

        /// <summary>
        /// The throw comes before the recording, so a failed request leaves no trace in `Calls`. A
        /// prepared reply needs `Receiver`, so `Attach` must have run first.
        /// </summary>
        public void Call(string method, params object[] args)
        {
            if (Throws)
                throw new InvalidOperationException("host is gone");
            Calls.Add((method, args));
            if (Replies.TryGetValue(method, out var reply))
                Receiver!.Send(reply.Callback, reply.Text);
        }

        /// <summary>
        /// Builds a new query on each read, so it reflects the calls made so far. An entry looks
        /// like "ADJUST:open_game": the first argument, a colon and the second.
        /// </summary>
        public IEnumerable<string> Tracked =>
            Calls.Where(c => c.Method == "trackLoginEvent").Select(c => $"{c.Args[0]}:{c.Args[1]}");
    }

    SDKManager Bridge() => _app.Context.AddManager<SDKManager>()!;

    /// <summary>
    /// Returns a live list that the listener goes on filling. It must be called before the answer
    /// is handled, or the event is missed.
    /// </summary>
    List<bool> SdkLogins()
    {
        var seen = new List<bool>();
        GFunc.AddEvtListener(EventDefines.SDKLogin, a => seen.Add(((BoolArgs)a!).value));
        return seen;
    }

    [Fact]
    public void A_login_answer_is_handled_on_a_later_frame_and_stores_the_record()
    {
        var guest = new SDKUserEntity
        {
            userId = "g-1",
            bound = true,
            info = "2|0",
        };
        _host.Replies["defaultLogin"] = ("OnDefaultLoginSuccessCallback", guest.ToJson());
        var sdk = Bridge();
        var logins = SdkLogins();

        sdk.SDKDefaultLogin();
        // The host has already answered inside the call above, but the manager holds the answer
        // back until a frame runs.
        Assert.Empty(logins);
        _app.Frame();
        Assert.Equal([true], logins);
        Assert.Equal("g-1", sdk.GetSDKUserEntiy()!.userId);
        Assert.Equal("2|0", sdk.GetSDKUserEntiy()!.info);
        // The login must also reach the net centre, whose account takes user id, timestamp and
        // signature from the record.
        var token = _app.Context.AddManager<Dustwell.Game.Net.NetManager>()!.netCenter.account!;
        Assert.Equal(("g-1", guest.timestamp, guest.sign), (token.UserId, token.Timestamp, token.Signature));

        // Tracking leaves a frame after it is requested, and the request was made while the answer
        // was handled, so another frame is run before the check.
        _app.Frame();
        Assert.Equal(["ADJUST:success_sdk"], _host.Tracked);
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[]")]
    [InlineData("""{"bound":7}""")]
    public void An_unreadable_login_answer_fails_the_login_without_throwing_and_keeps_the_old_record(string json)
    {
        var sdk = Bridge();
        var logins = SdkLogins();
        // A good answer first, so there is an old record that the three bad ones could damage.
        sdk.Dispatch("OnDefaultLoginSuccessCallback", new SDKUserEntity { userId = "old" }.ToJson());
        sdk.Dispatch("OnDefaultLoginSuccessCallback", json);
        sdk.Dispatch("OnBindSuccessCallBack", json);
        sdk.Dispatch("OnChangeLoginSuccessCallback", json);

        // Three answers are unreadable but just one `false` arrives: the default login raises the
        // login event, while the bind and account-change answers do not.
        Assert.Equal([true, false], logins);
        Assert.Equal("old", sdk.GetSDKUserEntiy()!.userId);
        Assert.Contains(_warnings, w => w.Contains("account result is unreadable", StringComparison.Ordinal));
        _app.Frame();
        _app.Frame();
        Assert.Equal(["ADJUST:success_sdk", "ADJUST:fail_sdk"], _host.Tracked);
    }

    [Fact]
    public void Binding_and_the_events_of_the_account_callbacks()
    {
        // An account change leaves the running session, so the net manager and a recording set of
        // screens have to be there for it.
        _app.Context.AddManager<Dustwell.Game.Net.NetManager>();
        var screens = new Dustwell.Game.Tests.Net.Support.RecordingScreens();
        ClientServices.current.sessionScreens = screens;
        var sdk = Bridge();
        var fired = new List<string>();
        foreach (
            var evt in new[]
            {
                EventDefines.BindAccountSuccess,
                EventDefines.SendEmailSuccess,
                EventDefines.ResetPwdSuccess,
                EventDefines.PaymentSuccess,
                EventDefines.PaymentFailed,
                EventDefines.ChangeLoginSuccess,
            }
        )
            GFunc.AddEvtListener(evt, _ => fired.Add(evt.ToString()));

        sdk.Dispatch(
            "OnBindSuccessCallBack",
            new SDKUserEntity
            {
                userId = "u",
                userType = "common",
                bound = false,
            }.ToJson()
        );
        sdk.Dispatch("OnSendMailSuccess", "");
        sdk.Dispatch("OnResetPasswordSuccess", "");
        sdk.Dispatch("OnPaySuccessCallback", "order-1");
        sdk.Dispatch("OnPayFailedCallback", "sdk_pay_cancelled");
        sdk.Dispatch("OnChangeLoginSuccessCallback", new SDKUserEntity { userId = "other" }.ToJson());
        // These failures raise none of the events listened to, so `fired` still holds just the six
        // names from the calls above. A failed payment differs, as it has an event of its own.
        foreach (
            var failure in new[]
            {
                "OnBindFailedCallBack",
                "OnSendMailFailed",
                "OnResetPasswordFailed",
                "OnChangeLoginFailedCallback",
                "OnAnnouncementFailedCallback",
            }
        )
            sdk.Dispatch(failure, "sdk_fail_code");

        Assert.Equal(
            [
                "BindAccountSuccess",
                "SendEmailSuccess",
                "ResetPwdSuccess",
                "PaymentSuccess",
                "PaymentFailed",
                "ChangeLoginSuccess",
            ],
            fired
        );
        // The account change replaced the record stored by the earlier bind.
        Assert.Equal("other", sdk.GetSDKUserEntiy()!.userId);
        Assert.True(screens.Has("enter game"), "an account change abandons the session for the enter-game panel");
    }

    /// <summary>
    /// The cases have too few parts, a part that is no number, or no content; each ends as a logged
    /// warning.
    /// </summary>
    [Theory]
    [InlineData("1_80")]
    [InlineData("1_a_0_0_0")]
    [InlineData("")]
    public void A_malformed_notch_answer_is_reported_not_thrown(string text)
    {
        Bridge().Dispatch("OnReceiveNotchedParam", text);
        Assert.Contains(_warnings, w => w.Contains("notch answer", StringComparison.Ordinal));
    }

    /// <summary>
    /// The host finds its methods by these exact texts, including the spelling "getAnnoucement", so
    /// they cannot be changed on one side alone. Arguments are compared as objects, so both order
    /// and type count: 3 must arrive as a number and not as "3".
    /// </summary>
    [Fact]
    public void Requests_reach_the_host_by_method_name_with_their_arguments_in_order()
    {
        var sdk = Bridge();
        sdk.SDKCustomerService("100001", "Settler", 3, 2, "Dustwell 2");
        sdk.SDKBindAccont("a@b.cd", "pw", "123456");
        sdk.SDKBindRole(2, "Dustwell 2", "100001", "Settler");
        sdk.SDKGetAnnouncement();
        sdk.SDKSetUserInfo("2|0");
        sdk.SDKBindSocial(1);

        Assert.Equal(
            ["customerService", "bindAccount", "bindRole", "getAnnoucement", "setUserInfo", "bindSocial"],
            _host.Calls.Select(c => c.Method)
        );
        Assert.Equal(new object[] { "100001", "Settler", 3, 2, "Dustwell 2" }, _host.Calls[0].Args);
        Assert.Equal(new object[] { 2, "Dustwell 2", "100001", "Settler" }, _host.Calls[2].Args);
        Assert.Equal(new object[] { 1 }, _host.Calls[5].Args);
    }

    /// <summary>
    /// The exception stops at the manager. Its message is logged, and the call returns normally to
    /// the game.
    /// </summary>
    [Fact]
    public void A_host_that_raises_is_a_warning_and_the_request_is_dropped()
    {
        var sdk = Bridge();
        _host.Throws = true;
        sdk.SDKDefaultLogin();
        Assert.Contains("host is gone", _warnings);
    }

    /// <summary>
    /// The repeated "open_game" is dropped, which leaves two entries. Once the install state is 1,
    /// "check_resource" is not sent, so the count is still 2 after two more frames.
    /// </summary>
    [Fact]
    public void Tracking_goes_out_once_per_name_one_frame_later_until_the_install_state_is_one()
    {
        var sdk = Bridge();
        sdk.AdjustTrackLoginEvent("open_game");
        sdk.AdjustTrackLoginEvent("open_game");
        sdk.AdjustTrackLoginEvent("channel");
        Assert.Empty(_host.Tracked);
        _app.Frame();
        Assert.Equal(["ADJUST:open_game", "ADJUST:channel"], _host.Tracked);

        AppSettings.instance.Set(AppSettings.SettingKey.InstallState, 1);
        sdk.AdjustTrackLoginEvent("check_resource");
        _app.Frame();
        _app.Frame();
        Assert.Equal(2, _host.Tracked.Count());
    }

    /// <summary>
    /// Imitates a restart by copying the stored value into the preferences of a second world.
    /// </summary>
    [Fact]
    public void After_a_restart_with_the_install_state_at_one_nothing_is_tracked()
    {
        AppSettings.instance.Set(AppSettings.SettingKey.InstallState, 1);
        var stored = _app.Prefs.GetString("InstallState");
        Assert.Equal("1", stored);
        using var second = new AppWorld(storedPrefs: p => p.SetString("InstallState", stored));
        // The host is set and the settings are read again before the manager is added, so the
        // manager starts out with the stored install state.
        SDKManager.storeHost = _host;
        AppSettings.instance.Init();
        var sdk = second.Context.AddManager<SDKManager>()!;
        sdk.AdjustTrackLoginEvent("open_game");
        second.Frame();
        Assert.Empty(_host.Tracked);
    }

    /// <summary>
    /// Neither the login nor the tracking may throw without a host. Quitting must still reach the
    /// platform host, which notes the request.
    /// </summary>
    [Fact]
    public void Without_a_store_host_requests_are_dropped_and_quitting_still_quits()
    {
        SDKManager.storeHost = null;
        var sdk = Bridge();
        sdk.SDKDefaultLogin();
        sdk.AdjustTrackLoginEvent("open_game");
        _app.Frame();
        Assert.Empty(_host.Calls);
        GFunc.QuitApp();
        Assert.True(_app.Host.QuitRequested);
    }

    /// <summary>
    /// Asking too early logs an error and returns null instead of throwing, so callers have to
    /// allow for null.
    /// </summary>
    [Fact]
    public void The_instance_is_none_with_an_error_before_the_bridge_exists()
    {
        Assert.Null(SDKManager.GetInstance());
        Assert.Contains("sdkMgr init failed", _warnings);
        Bridge();
        Assert.NotNull(SDKManager.GetInstance());
    }
}

/// <summary>The prompts the bridge shows for failures, through the real prompt panel.</summary>
[Collection("UI")]
public sealed class SdkPromptTests : IDisposable
{
    /// <summary>
    /// The UI is started by the constructor, after the language file has been written and loaded.
    /// </summary>
    readonly Dustwell.Game.Tests.UI.UIWorld _w = new(initUI: false);

    public SdkPromptTests()
    {
        // Holds just the texts this test needs. A host reason found among these keys is shown as
        // its text; another reason falls back to the general failure text.
        _w.WriteBaseLang(
            "en",
            """
            <language>
              <text key="sdk_fail_account">unreadable answer</text>
              <text key="sdk_fail_bind">binding failed</text>
              <text key="sdk_fail_code">wrong code</text>
              <text key="codeHasSent">code sent</text>
            </language>
            """
        );
        Dustwell.Game.UI.Localization.instance.LoadBaseLang("en");
        _w.UI.Init();
        _w.UI.ShowNetConnectingUI(false);
        _w.UI.ClosePanel(Dustwell.Game.UI.UIPanelID.StartBG);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Four results go in at once and come out as separate prompts. "sdk_fail_code" is a known key
    /// and becomes "wrong code", while the host's free wording is replaced by "binding failed".
    /// </summary>
    [Fact]
    public void Bad_json_and_failures_become_prompts_in_order_the_host_reason_when_it_is_a_text_of_ours()
    {
        var sdk = AppContext.instance.AddManager<SDKManager>()!;
        sdk.Dispatch("OnBindSuccessCallBack", "{ not json");
        sdk.Dispatch("OnBindFailedCallBack", "sdk_fail_code");
        sdk.Dispatch("OnBindFailedCallBack", "the host's own words");
        sdk.Dispatch("OnSendMailSuccess", "");

        var seen = new List<string>();
        // Looked up again on each frame, because the panel may not exist or may be hidden at that
        // moment.
        var prompts = () =>
            _w.UI.GetPanel<Dustwell.Game.UI.PnlMultiplePromptMsgLogic>(Dustwell.Game.UI.UIPanelID.MultiplePromptMsg);
        // Prompts follow one another over time, so the loop watches 360 frames and reads the first
        // entry whenever the panel is shown.
        for (int frame = 0; frame < 60 * 6; frame++)
        {
            _w.Frame();
            if (prompts() is { isShow: true } panel)
            {
                var text = panel
                    .mod!.Find("negoPromptMsgs")!
                    .GetChild(0)
                    .Find("go/normalText/txt")!
                    .GetComponent<Dustwell.Engine.UI.Text>()!
                    .Value;
                // A prompt stays up for many frames, so a text is added when it differs from the
                // last one. Two equal prompts in a row would therefore count as one.
                if (seen.Count == 0 || seen[^1] != text)
                    seen.Add(text);
            }
        }
        Assert.Equal(["unreadable answer", "wrong code", "binding failed", "code sent"], seen);
        // The unreadable bind answer must not leave a record behind.
        Assert.Null(sdk.GetSDKUserEntiy());
    }
}
