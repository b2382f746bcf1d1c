using System.Text.Json;
using System.Text.Json.Serialization;
using Dustwell.Content;
using Dustwell.Protocol.Messages;
using Dustwell.Protocol.Net;

namespace Dustwell.Pipeline.Generate;

/// <summary>The first battle's recording as text: the battle's head and its round messages as the game server sends them.</summary>
sealed class FightRecordingText
{
    public fight.res_play_fight Head { get; set; } = new();
    public List<fight.res_play_fight_rounds> Rounds { get; set; } = [];
}

/// <summary>
/// The scripted first battle the world map plays at the town during the opening: content/big_map/gen/FightData.json,
/// the messages written out as JSON, framed as the game server frames them into big_map/effects/FightData.bytes.
/// </summary>
sealed class FightRecording : IGenerator
{
    const string kFeature = "big_map";
    public const string kSource = "FightData.json";
    public const string kOutput = kFeature + "/effects/FightData.bytes";

    public static readonly JsonSerializerOptions kJson = new()
    {
        WriteIndented = true,
        IncludeFields = false,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingDefault,
        PropertyNamingPolicy = null,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    static string SourcePath(string contentRoot) =>
        Path.Combine(contentRoot, kFeature, GeneratedContent.kSourceFolder, kSource);

    public bool Applies(string contentRoot) => File.Exists(SourcePath(contentRoot));

    public IEnumerable<string> Inputs(string contentRoot) => [SourcePath(contentRoot)];

    /// <summary>The text of a recording.</summary>
    public static string Text(fight.res_play_fight head, IEnumerable<fight.res_play_fight_rounds> rounds) =>
        JsonSerializer
            .Serialize(new FightRecordingText { Head = head, Rounds = rounds.ToList() }, kJson)
            .ReplaceLineEndings("\n") + "\n";

    /// <summary>The frames of a recording's text; a text that does not read throws with its line.</summary>
    public static byte[] Encode(string text)
    {
        var recording =
            JsonSerializer.Deserialize<FightRecordingText>(text, kJson) ?? throw new JsonException("no recording");
        using var bytes = new MemoryStream();
        bytes.Write(ProtocolProxy.EncodeFrame(recording.Head));
        foreach (var round in recording.Rounds)
            bytes.Write(ProtocolProxy.EncodeFrame(round));
        return bytes.ToArray();
    }

    public void Run(string contentRoot, GeneratedFiles output, List<ContentError> errors)
    {
        try
        {
            output.Write(kOutput, Encode(File.ReadAllText(SourcePath(contentRoot))));
        }
        catch (JsonException e)
        {
            errors.Add(
                new ContentError(
                    $"content/{kFeature}/{GeneratedContent.kSourceFolder}/{kSource}",
                    (int)(e.LineNumber ?? 0) + 1,
                    e.Message
                )
            );
        }
    }
}
