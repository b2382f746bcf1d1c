using System.Text;
using System.Text.Json;

namespace Dustwell.Game.Login;

/// <summary>The three uses of the announcement panel.</summary>
public enum AnnouncementType
{
    None = 0,
    Update = 1,
    Close = 2,
    Settings = 3,
}

/// <summary>The update announcement file on the patch host: a title and a body whose "{n}" marks are line breaks.</summary>
public sealed class UpdateAnnouncement
{
    /// <summary>Where the file lies below the patch folder's address; the language is always this one.</summary>
    public const string kPathFormat = "{0}/notice/announcement-{1}.json";
    public const string kLanguage = "zh-cn";

    static readonly JsonSerializerOptions kJson = new() { IncludeFields = true };

    public string title = "";
    public string content = "";

    public static string Url(string patchRoot) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, kPathFormat, patchRoot, kLanguage);

    /// <summary>Reads the file; anything that is not a JSON object of texts fails with the reason.</summary>
    public static bool TryRead(string? json, out UpdateAnnouncement announcement, out string error)
    {
        announcement = new UpdateAnnouncement();
        error = "";
        try
        {
            announcement =
                JsonSerializer.Deserialize<UpdateAnnouncement>(json ?? "", kJson) ?? throw new JsonException("null");
            announcement.title ??= "";
            announcement.content ??= "";
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>The body as shown: every backslash followed by n removed, then every "{n}" a line break.</summary>
    public string ShownContent() =>
        content.Replace("\\n", "", StringComparison.Ordinal).Replace("{n}", "\n", StringComparison.Ordinal);
}

/// <summary>One notice of the store's closing announcement; only its content is shown.</summary>
public sealed class CloseAnnouncement
{
    static readonly JsonSerializerOptions kJson = new() { IncludeFields = true };

    public int id;
    public string title = "";
    public string language_id = "";
    public string content = "";
    public string begin_time = "";
    public string end_time = "";
    public int state;
    public string meta = "";
    public string created_at = "";

    sealed class Wrapper
    {
        public List<CloseAnnouncement?>? Items { get; set; }
    }

    /// <summary>
    /// Reads the store's JSON array the way the shared array reader takes it (wrapped as the items of an object);
    /// anything that is not such an array fails with the reason.
    /// </summary>
    public static bool TryRead(string? array, out List<CloseAnnouncement> notices, out string error)
    {
        notices = [];
        error = "";
        try
        {
            var wrapper = JsonSerializer.Deserialize<Wrapper>("{\"Items\":" + (array ?? "") + "}", kJson);
            var items = wrapper?.Items ?? throw new JsonException("the notices are not an array");
            notices = [.. items.OfType<CloseAnnouncement>()];
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>The shown text: each notice's content followed by a line break, in order.</summary>
    public static string ShownContent(IEnumerable<CloseAnnouncement> notices)
    {
        var text = new StringBuilder();
        foreach (var notice in notices)
            text.Append(notice.content).Append('\n');
        return text.ToString();
    }
}
