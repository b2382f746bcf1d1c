/*
 * Runs a fixture server over a temporary patch folder and checks over HTTP what its web side
 * serves: channel and server lists, version files, patch packages, notices, recordings and store
 * deliveries. The constructor fills the folder before it creates the server. Tests take addresses
 * from Host.Addresses, or build them from Web and PackageUrl, and change the server's behaviour
 * through console commands. Json fetches and parses a document in one step. Dispose shuts the
 * client and the server down before it deletes the files.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Dustwell.LocalServer.Tests.Support;

namespace Dustwell.LocalServer.Tests.Web;

public sealed class WebHostTests : IDisposable
{
    readonly string _patchFolder;
    readonly ServerFixture _server;
    readonly HttpClient _http = new();
    /// <summary>
    /// Ten thousand bytes that change from each index to the next, wrapped to a byte and repeating
    /// every 256. A range that starts at the wrong place therefore shows: index 3000 holds 21000
    /// modulo 256, which is 8, and index 3001 holds 15.
    /// </summary>
    readonly byte[] _package = [.. Enumerable.Range(0, 10_000).Select(i => (byte)(i * 7))];

    public WebHostTests()
    {
        _patchFolder = Directory.CreateTempSubdirectory("dustwell-patch-").FullName;
        Directory.CreateDirectory(Path.Combine(_patchFolder, "assets"));
        File.WriteAllBytes(Path.Combine(_patchFolder, "assets", "config.assetbundle"), _package);
        File.WriteAllText(Path.Combine(_patchFolder, "assetbundle_list.json"), """{"platform":"win64","files":{}}""");
        // Lies beside the patch folder, not in it, to give the path tests a real file that must
        // not be reached.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_patchFolder)!, "outside.txt"), "secret");
        _server = new ServerFixture(patchFolder: _patchFolder);
    }

    string Web => _server.Host.Addresses.WebBase;

    /// <summary>
    /// The default is the version the server offers before anything is published in a test.
    /// </summary>
    string PackageUrl(string version = "1.0.7") =>
        $"{Web}/patch/win64/patch_{version}/assetbundles/assets/config.assetbundle";

    /// <summary>
    /// The bodies are, in order, an object without fields, an order whose sign is null, one without
    /// a sign, text that is not JSON, and a JSON null. All must get the same answer, 400, and not a
    /// server error.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData(
        """{"userId":"new","serverId":"1","roleId":"1","cpOrderId":"o1","skuId":"gems","amount":1,"sign":null}"""
    )]
    [InlineData("""{"userId":"new","serverId":"1","roleId":"1","cpOrderId":"o1","skuId":"gems","amount":1}""")]
    [InlineData("not an order")]
    [InlineData("null")]
    public async Task A_delivery_that_is_no_whole_order_is_answered_400_and_logged(string body)
    {
        using var content = new StringContent(body, System.Text.Encoding.UTF8, "application/json");
        using var reply = await _http.PostAsync(Web + "/store/deliver", content);

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Contains(_server.Host.Log.Entries, e => e.Text.Contains("refused a delivery", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Channel_list_points_the_release_entry_at_the_server_list_and_the_patch_host()
    {
        var channels = await Json(_server.Host.Addresses.ChannelListUrl);

        Assert.EndsWith("/web-json/qrv-channel.json", _server.Host.Addresses.ChannelListUrl);
        Assert.Equal(_server.Host.Addresses.ServerListUrl, (string?)channels["release"]!["game"]);
        Assert.Equal(_server.Host.Addresses.PatchUrl, (string?)channels["release"]!["patch"]);
        Assert.NotNull(channels["platform"]!["win64"]);
    }

    [Fact]
    public async Task Server_list_names_every_host_with_reachable_addresses_and_one_marked_new()
    {
        var list = await Json(_server.Host.Addresses.ServerListUrl);
        var servers = list["server"]!.AsArray();
        var groups = list["group"]!.AsArray();

        Assert.True(servers.Count >= 2);
        Assert.Single(servers, s => (string?)s!["status"] == "New");
        // Host ids must be unique: as many distinct ids as servers.
        Assert.Equal(servers.Count, servers.Select(s => (int)s!["hostid"]!).Distinct().Count());
        foreach (var server in servers)
        {
            Assert.Contains(groups, g => (int)g!["index"]! == (int)server!["group"]!);
            foreach (var port in new[] { "auth_port", "game_port", "chat_port" })
            {
                using var probe = new System.Net.Sockets.TcpClient();
                // Turns the port's key into the address's key, for example "auth_port" into
                // "auth_ip". Connecting is the whole check, since ConnectAsync throws when nothing
                // listens there.
                await probe.ConnectAsync((string)server![port.Replace("port", "ip")]!, (int)server[port]!);
            }
        }
        Assert.All(groups, g => Assert.Equal(_server.Host.Addresses.RecordingUrl, (string?)g!["fight_data"]));
    }

    [Fact]
    public async Task Version_file_carries_the_expected_app_version_and_follows_a_published_patch()
    {
        var info = await Json($"{_server.Host.Addresses.PatchUrl}/win64/versionInfo.json");
        Assert.Equal("1.2.3", (string?)info["appVersion"]);
        Assert.Equal("1.0.7", (string?)info["patchVersion"]);

        // Publishing moves the patch version on by one, from 1.0.7 to 1.0.8; the app version
        // changes only through its own command.
        Assert.True(_server.Host.Console.Run("patch publish").Ok);
        Assert.True(_server.Host.Console.Run("appversion 1.2.4").Ok);
        info = await Json($"{_server.Host.Addresses.PatchUrl}/win64/versionInfo.json");

        Assert.Equal("1.2.4", (string?)info["appVersion"]);
        Assert.Equal("1.0.8", (string?)info["patchVersion"]);
        Assert.Equal(_package, await _http.GetByteArrayAsync(PackageUrl("1.0.8")));
        // The earlier version stays available after a new one is published.
        Assert.Equal(_package, await _http.GetByteArrayAsync(PackageUrl("1.0.7")));
    }

    /// <summary>
    /// Both ends of a range are inclusive, so 0 to 99 is 100 bytes. Without an end it runs to the
    /// last byte: from 3000 that is 10,000 - 3000 = 7000 bytes, and from 9999 just one.
    /// </summary>
    [Theory]
    [InlineData(3000L, null, 3000, 7000)]
    [InlineData(0L, 99L, 0, 100)]
    [InlineData(9999L, null, 9999, 1)]
    public async Task Packages_answer_byte_ranges_with_partial_content(long from, long? to, int offset, int length)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, PackageUrl());
        request.Headers.Range = new RangeHeaderValue(from, to);
        using var response = await _http.SendAsync(request);

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal(_package.AsSpan(offset, length).ToArray(), await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_range_beyond_the_package_is_not_satisfiable()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, PackageUrl());
        // The last valid index is 9999, so this is the first start that lies beyond the package.
        request.Headers.Range = new RangeHeaderValue(10_000, null);
        using var response = await _http.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, response.StatusCode);
    }

    [Fact]
    public async Task A_corrupt_package_keeps_its_length_and_fails_its_checksum_until_switched_off()
    {
        Assert.True(_server.Host.Console.Run("patch corrupt assets/config.assetbundle").Ok);
        var spoiled = await _http.GetByteArrayAsync(PackageUrl());

        Assert.Equal(_package.Length, spoiled.Length);
        // With the length unchanged, only a checksum can tell the spoiled package from the good
        // one.
        Assert.NotEqual(MD5.HashData(_package), MD5.HashData(spoiled));

        Assert.True(_server.Host.Console.Run("patch corrupt off").Ok);
        // The original bytes come back once the switch is off, so spoiling does not outlast it.
        Assert.Equal(_package, await _http.GetByteArrayAsync(PackageUrl()));
    }

    /// <summary>
    /// The first three paths try to climb out of the package folder, plainly or with escaped
    /// slashes and dots. The last two stay inside the layout but name a version that was not
    /// published and a file that does not exist. All get the same 404.
    /// </summary>
    [Theory]
    [InlineData("patch_1.0.7/assetbundles/../../../outside.txt")]
    [InlineData("patch_1.0.7/assetbundles/..%2F..%2F..%2Foutside.txt")]
    [InlineData("patch_1.0.7/assetbundles/%2E%2E/outside.txt")]
    [InlineData("patch_9.9.9/assetbundles/assets/config.assetbundle")]
    [InlineData("patch_1.0.7/assetbundles/assets/missing.assetbundle")]
    public async Task Nothing_outside_a_published_package_folder_is_served(string path)
    {
        using var response = await _http.GetAsync($"{Web}/patch/win64/{path}");

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task Announcement_lies_in_the_patch_folder()
    {
        var notice = await Json($"{_server.Host.Addresses.PatchUrl}/win64/patch_1.0.7/notice/announcement-zh-cn.json");

        Assert.False(string.IsNullOrEmpty((string?)notice["title"]));
        // The braces are literal text: the placeholder must reach the client unreplaced.
        Assert.Contains("{n}", (string?)notice["content"]);
    }

    [Fact]
    public async Task A_host_for_chinese_players_writes_its_notice_in_chinese()
    {
        // A second server over the same patch folder that differs only in its language. The
        // notice's file name is the same on both; only the text changes.
        using var chinese = new ServerFixture(patchFolder: _patchFolder, language: "zh-cn");

        var notice = await Json($"{chinese.Host.Addresses.PatchUrl}/win64/patch_1.0.7/notice/announcement-zh-cn.json");
        var english = await Json($"{_server.Host.Addresses.PatchUrl}/win64/patch_1.0.7/notice/announcement-zh-cn.json");

        Assert.Equal("尘井镇", (string?)notice["title"]);
        Assert.Contains("欢迎", (string?)notice["content"]);
        Assert.StartsWith("Welcome", (string?)english["content"]);
    }

    /// <summary>
    /// Each row names a host, a path that goes down with it and a path that must keep answering.
    /// With "all" nothing is left to answer, hence the null.
    /// </summary>
    [Theory]
    [InlineData("patch", "/patch/win64/versionInfo.json", "/web-json/qrv-channel.json")]
    [InlineData("channel", "/web-json/qrv-channel.json", "/server-list.json")]
    [InlineData("all", "/server-list.json", null)]
    public async Task A_host_taken_down_drops_its_requests_and_answers_again_once_up(
        string host,
        string downPath,
        string? stillUpPath
    )
    {
        Assert.True(_server.Host.Console.Run("down " + host).Ok);

        // A dropped request gets no HTTP response at all, so the client throws instead of
        // returning an error status.
        await Assert.ThrowsAsync<HttpRequestException>(() => _http.GetAsync(Web + downPath));
        if (stillUpPath is not null)
            (await _http.GetAsync(Web + stillUpPath)).EnsureSuccessStatusCode();

        Assert.True(_server.Host.Console.Run("up " + host).Ok);
        (await _http.GetAsync(Web + downPath)).EnsureSuccessStatusCode();
    }

    [Fact]
    public async Task Recordings_are_served_by_fight_id_from_the_store()
    {
        byte[] frames = [0, 2, 0x79, 0xCD];
        // The id given to Save is the same string that is appended to RecordingUrl below, slashes
        // included.
        _server.Host.World.Run(tx => LocalServer.Recordings.RecordingStore.Save(tx, "arena/7/fight-31.rec", frames));

        Assert.Equal(
            frames,
            await _http.GetByteArrayAsync(_server.Host.Addresses.RecordingUrl + "arena/7/fight-31.rec")
        );
        using var missing = await _http.GetAsync(_server.Host.Addresses.RecordingUrl + "arena/7/fight-32.rec");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }

    /// <summary>
    /// GetStringAsync throws on an error status, so each use also asserts that the address answered
    /// with success.
    /// </summary>
    async Task<JsonNode> Json(string url) => JsonNode.Parse(await _http.GetStringAsync(url))!;

    /// <summary>
    /// The server goes before the folder it serves from, so that it holds no file there when the
    /// folder is deleted. The file beside the folder needs a delete of its own, as the recursive
    /// one does not reach it.
    /// </summary>
    public void Dispose()
    {
        _http.Dispose();
        _server.Dispose();
        Directory.Delete(_patchFolder, recursive: true);
        File.Delete(Path.Combine(Path.GetDirectoryName(_patchFolder)!, "outside.txt"));
    }
}
