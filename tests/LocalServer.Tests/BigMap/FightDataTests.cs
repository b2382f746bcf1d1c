using Dustwell.LocalServer.Fight;
using Dustwell.Protocol.Net;

namespace Dustwell.LocalServer.Tests.BigMap;

/// <summary>
/// The scripted first battle that the world map plays at the town during the opening is a recording of the server's
/// own showcase win, framed as the game server sends it. The shipped file must be exactly that; with
/// DUSTWELL_WRITE_FIGHTDATA=1 the test writes it afresh.
/// </summary>
public sealed class FightDataTests
{
    const string kFile = "big_map/effects/FightData.bytes";

    static string ContentFile()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Dustwell.sln")))
                return Path.Combine(dir.FullName, "content", kFile);
        throw new DirectoryNotFoundException("no repository above the test folder");
    }

    static byte[] Recording()
    {
        var tables = new FightTables(new Building.ShippedTables());
        var (head, rounds) = new Showcase(tables).Build(true).ToMessages("roundfight", 3);
        using var bytes = new MemoryStream();
        bytes.Write(ProtocolProxy.EncodeFrame(head));
        foreach (var round in rounds)
            bytes.Write(ProtocolProxy.EncodeFrame(round));
        return bytes.ToArray();
    }

    [Fact]
    public void The_first_battle_recording_is_the_showcase_win_in_game_server_frames()
    {
        var expected = Recording();
        var path = ContentFile();
        if (Environment.GetEnvironmentVariable("DUSTWELL_WRITE_FIGHTDATA") == "1")
            File.WriteAllBytes(path, expected);
        Assert.True(File.Exists(path), $"{kFile} is missing");
        Assert.Equal(expected, File.ReadAllBytes(path));
    }
}
