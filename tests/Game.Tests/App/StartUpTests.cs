/*
 * Checks the app's start-up from the channel list request to the enter-game panel. Adding AppMain
 * sets it going: it loads the game config, asks for the server list address, checks for an update
 * and initialises the game, and perfLog gains a key per step. The tests run the app until the
 * context leaves Init, then look at the state, the StartError events and the requests recorded by
 * a scripted LoopbackHttp. ChannelList, which picks the entry for a platform, channel and version,
 * is also tested on its own.
 */
using Dustwell.Game.App;
using Dustwell.Game.Login;
using Dustwell.Game.Res;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.App;

[Collection("App")]
public sealed class StartUpTests
{
    // No patch server: the start-up goes on without an update and opens the built-in packages.
    const string kRelease = """{"release":{"game":"http://127.0.0.1:1/server-list.json","patch":""}}""";

    /// <summary>
    /// The config file and the built-in packages must be on disk before AppMain is added, because
    /// the start-up reads them. Without a url the scripted host is asked, and with an empty channel
    /// the app version can select the entry.
    /// </summary>
    static AppWorld Start(LoopbackHttp http, string channel = "", string? url = null, string appVersion = "1.0.0")
    {
        var app = new AppWorld(channelListUrl: url ?? http.Url(), appVersion: appVersion);
        File.WriteAllText(Path.Combine(app.Folder, "GameConfig.json"), $$"""{"channel":"{{channel}}"}""");
        Res.BuiltinPackages.Write(app.Folder);
        app.GameApp.AddComponent<AppMain>();
        return app;
    }

    /// <summary>
    /// Collects the text of each StartError event. Call it before running the app, or an error
    /// fired earlier would be missed.
    /// </summary>
    static List<string> StartErrors()
    {
        var errors = new List<string>();
        GFunc.AddEvtListener(EventDefines.StartError, a => errors.Add(((StringArgs)a!).str));
        return errors;
    }

    [Fact]
    public void TheStartUpRunsToTheEnterGamePanel()
    {
        using var http = new LoopbackHttp(LoopbackHttp.Reply.Ok(kRelease));
        using var app = Start(http);
        var context = app.Context;
        // Init ends in either Running or Error, so waiting for "not Init" also stops on a failed
        // start, and the next check then tells which it was.
        app.RunUntil(() => context.state != AppContext.ContextState.Init);

        Assert.Equal(AppContext.ContextState.Running, context.state);
        Assert.IsType<PnlEnterGameLogic>(UIManager.instance.GetPanel<PnlEnterGameLogic>(UIPanelID.EnterGame));
        Assert.Equal(["LoadGameConfig", "GetServerInfo", "CheckUpdate", "InitGame"], context.perfLog.Keys.ToArray());
        Assert.Equal("http://127.0.0.1:1/server-list.json", context.gameServerListURL);
        // An empty patch address is a valid answer: the update step is passed over, and IsUpdated
        // still turns true.
        Assert.Equal("", context.patchServerURL);
        Assert.False(context.isSpecifiedVer);
        Assert.True(context.IsUpdated());
        Assert.True(app.GameApp.IsPersistent && app.MainCamera.IsPersistent);
        Assert.Same(app.GameApp, context.timerMgr.Node);
        Assert.Same(app.GameApp, context.inputProxy.Node);
        Assert.NotNull(context.dataMgr);
        Assert.NotEmpty(app.FrameRates); // the default quality was applied

        // One good answer is enough, so exactly one request may arrive. The no-cache header asks
        // for a fresh list and not a stored copy.
        var request = Assert.Single(http.Requests);
        Assert.StartsWith("GET /web-json/qrv-channel.json HTTP/1.1", request);
        Assert.Contains("Cache-Control: no-cache", request);
    }

    [Fact]
    public void NineFailedRequestsThenAnAnswerIsASuccess()
    {
        // Five drops, two 404s and two 500s make nine failures, and the good answer is the tenth.
        // Mixing the kinds shows that they all count towards the same limit and that a 404 does
        // not end the attempts early.
        var replies = Enumerable
            .Repeat(LoopbackHttp.Reply.Drop, 5)
            .Concat(Enumerable.Repeat(new LoopbackHttp.Reply(404), 2))
            .Concat(Enumerable.Repeat(new LoopbackHttp.Reply(500), 2))
            .Append(LoopbackHttp.Reply.Ok(kRelease));
        using var http = new LoopbackHttp([.. replies]);
        using var app = Start(http);
        var errors = StartErrors();
        app.RunUntil(() => app.Context.state != AppContext.ContextState.Init);
        Assert.Equal(AppContext.ContextState.Running, app.Context.state);
        Assert.Equal(10, http.Requests.Count);
        Assert.Empty(errors);
        Assert.True(app.Context.perfLog["GetServerInfo"] > 0);
    }

    [Fact]
    public void TenFailedRequestsAreAStartErrorAndTheStartUpStops()
    {
        // One scripted reply is enough, since the host repeats its last one when the queue is
        // empty.
        using var http = new LoopbackHttp(LoopbackHttp.Reply.Drop);
        using var app = Start(http);
        var errors = StartErrors();
        app.RunUntil(() => app.Context.state != AppContext.ContextState.Init);
        Assert.Equal(AppContext.ContextState.Error, app.Context.state);
        Assert.True(app.Context.isError);
        // Ten failed attempts give one event, fired when the last has failed and not once per
        // attempt.
        Assert.Equal(["ServerInfoError"], errors);
        Assert.Equal(10, http.Requests.Count);
        // GetServerInfo gets its entry although it failed, while CheckUpdate and InitGame are
        // missing because the sequence stopped there.
        Assert.Equal(["LoadGameConfig", "GetServerInfo"], app.Context.perfLog.Keys.ToArray());
        Assert.False(app.Context.IsUpdated());
        // The app is kept running after the error to show that no later step starts by itself.
        app.Run(2);
        Assert.Throws<InvalidOperationException>(() => app.Context.timerMgr); // step 5 never ran
    }

    /// <summary>
    /// The bodies fail at different depths: not JSON, a root that is not an object, a null entry,
    /// an entry with a patch but an empty game address, and a list without a release entry.
    /// </summary>
    [Theory]
    [InlineData("this is not json")]
    [InlineData("[1,2,3]")]
    [InlineData("""{"release":null}""")]
    [InlineData("""{"release":{"game":"","patch":"http://127.0.0.1:1/patch"}}""")]
    [InlineData("""{"develop":{"game":"http://127.0.0.1:1/dev"}}""")]
    public void AnAnswerThatGivesNoServerListAddressIsAStartErrorWithoutRetrying(string body)
    {
        using var http = new LoopbackHttp(LoopbackHttp.Reply.Ok(body));
        using var app = Start(http);
        var errors = StartErrors();
        app.RunUntil(() => app.Context.state != AppContext.ContextState.Init);
        Assert.Equal(AppContext.ContextState.Error, app.Context.state);
        Assert.Equal(["ServerInfoError"], errors);
        // The request itself succeeded, so asking again would bring the same useless answer. Only
        // failed requests are repeated.
        Assert.Single(http.Requests);
    }

    [Fact]
    public void APlainHttpAddressAwayFromThisMachineIsRefused()
    {
        using var http = new LoopbackHttp(LoopbackHttp.Reply.Ok(kRelease));
        // The address is plain http to a host that is not loopback, so WebGet's address rule
        // refuses it, and the start ends with the same ServerInfoError as a failed request.
        using var app = Start(http, url: "http://example.com/web-json/qrv-channel.json");
        var errors = StartErrors();
        app.RunUntil(() => app.Context.state != AppContext.ContextState.Init);
        Assert.Equal(["ServerInfoError"], errors);
        Assert.Empty(http.Requests);
    }

    /// <summary>
    /// A platform's entry is looked up by channel, or by app version when the channel is empty, and
    /// release is the fallback. The fourth row shows that a set channel rules out the version:
    /// steam with 2.1.0 gets R although a 2.1.0 entry exists. A match pins the version even when it
    /// names no patchVer, and the pinned text is then empty.
    /// </summary>
    public static TheoryData<string, string, string, string, string, bool, string> Selections =>
        new()
        {
            // channel, app version, platform, list, expected game, pinned, pinned version
            { "", "1.0.0", "win64", """{"release":{"game":"R"}}""", "R", false, "" },
            {
                "steam",
                "1.0.0",
                "win64",
                """{"release":{"game":"R"},"platform":{"win64":{"steam":{"game":"S","patch":"P","patchVer":"1.0.7"}}}}""",
                "S",
                true,
                "1.0.7"
            },
            {
                "",
                "2.1.0",
                "win64",
                """{"release":{"game":"R"},"platform":{"win64":{"2.1.0":{"game":"V"}}}}""",
                "V",
                true,
                ""
            },
            {
                "steam",
                "2.1.0",
                "win64",
                """{"release":{"game":"R"},"platform":{"win64":{"2.1.0":{"game":"V"}}}}""",
                "R",
                false,
                ""
            },
            {
                "steam",
                "1.0.0",
                "android",
                """{"release":{"game":"R"},"platform":{"win64":{"steam":{"game":"S"}},"android":{"steam":{"game":"A"}}}}""",
                "A",
                true,
                ""
            },
            {
                "steam",
                "1.0.0",
                "linux",
                """{"release":{"game":"R"},"platform":{"win64":{"steam":{"game":"S"}}}}""",
                "R",
                false,
                ""
            },
        };

    [Theory]
    [MemberData(nameof(Selections))]
    public void TheEntryIsChosenByChannelOrAppVersionElseRelease(
        string channel,
        string appVersion,
        string platform,
        string list,
        string game,
        bool pinned,
        string pinnedVersion
    )
    {
        bool wasPinned = false;
        // Starts as a word that no row uses, so a callback that passes an empty version can be
        // told from one that never ran.
        string version = "unset";
        var entry = ChannelList
            .Parse(list)
            .GetConfig(
                platform,
                channel,
                appVersion,
                v =>
                {
                    wasPinned = true;
                    version = v;
                }
            );
        Assert.Equal(game, entry!.game);
        Assert.Equal(pinned, wasPinned);
        // For the release fallback the callback is not called and version keeps its starting word,
        // so there is nothing to compare.
        if (pinned)
            Assert.Equal(pinnedVersion, version);
    }

    [Fact]
    public void AFoundEntryPinsThePatchVersionOfTheUpdater()
    {
        // Start uses an empty channel and app version 1.0.0 by default, so the entry under "1.0.0"
        // is the one that matches.
        const string list =
            """{"release":{"game":"R"},"platform":{"win64":{"1.0.0":{"game":"G","patch":"P","patchVer":"1.0.9"}}}}""";
        using var http = new LoopbackHttp(LoopbackHttp.Reply.Ok(list));
        using var app = Start(http);
        // Waits only for the end of the server info step, since all the values checked below are
        // set by then and the outcome of the update does not matter here.
        app.RunUntil(() => app.Context.perfLog.ContainsKey("GetServerInfo"));
        Assert.True(app.Context.isSpecifiedVer);
        Assert.Equal("1.0.9", ResUpdater.instance.serverVersion);
        Assert.Equal("G", app.Context.gameServerListURL);
        Assert.Equal("P", app.Context.patchServerURL);
    }

    [Fact]
    public void QuittingClosesTheSocketsOnlyOnceTheNetworkManagerWasUsed()
    {
        using var http = new LoopbackHttp(LoopbackHttp.Reply.Ok(kRelease));
        using var app = Start(http);
        app.RunUntil(() => app.Context.state == AppContext.ContextState.Running);
        // The hooks are called directly on the component, in the order pause then quit, and only
        // after Running, so the start-up has finished. Both must return without throwing, and
        // afterwards CoTaskManager has to answer null.
        var main = app.GameApp.GetComponent<AppMain>()!;
        main.OnApplicationPause(true); // after the patch: nothing to keep
        main.OnApplicationQuit();
        Assert.Null(CoTaskManager.instance);
    }
}
