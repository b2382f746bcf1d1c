using System.Text;
using Dustwell.Engine.Core;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Platform;

/// <summary>
/// The developer's confirmed command texts, kept across runs in one UTF-8 file without separators: every command
/// begins with its own "$", so the file is a run of commands. A command confirmed again moves to the end.
/// </summary>
public sealed class CmdHistory(string path)
{
    public const string kFileName = "kx_cmd_history.txt";
    public const string kCommandFileName = "kx_cmd.txt";

    static readonly UTF8Encoding _utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public string path { get; } = path;

    /// <summary>
    /// The folder of the command files: the data folder itself, so that the tools write nowhere else and two games
    /// with their own data folders keep their own histories.
    /// </summary>
    public static string ToolsFolder() => Path.GetFullPath(AppContext.launch.dataFolder);

    public static CmdHistory Default() => new(Path.Combine(ToolsFolder(), kFileName));

    /// <summary>
    /// Adds a confirmed text: from its first "$" on, since only that part is commands and anything before it would
    /// run into the previous entry. A text that already stands in the file as whole commands is cut out wherever it
    /// stands and written again at the end. A text without any "$" leaves the file as it is.
    /// </summary>
    public void Add(string text)
    {
        int first = text.IndexOf('$');
        if (first < 0)
            return;
        var entry = text[first..];
        var content = Read() ?? "";
        var kept = new StringBuilder(content.Length + entry.Length);
        int i = 0;
        while (i < content.Length)
        {
            if (IsWholeRunAt(content, i, entry))
            {
                i += entry.Length;
                continue;
            }
            kept.Append(content[i]);
            i++;
        }
        kept.Append(entry);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, kept.ToString(), _utf8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The command history \"{path}\" cannot be written: {e.Message}");
        }
    }

    /// <summary>The commands of the file, the latest first, each with its "$"; none when there is no file.</summary>
    public List<string> Items()
    {
        var items = new List<string>();
        var content = Read();
        if (content is null)
            return items;
        var pieces = content.Split('$');
        for (int i = pieces.Length - 1; i >= 0; i--)
            if (pieces[i].Length > 0)
                items.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, "${0}", pieces[i]));
        return items;
    }

    // The entry stands at i as whole commands: it begins at a "$" and ends at the next "$" or at the end.
    static bool IsWholeRunAt(string content, int i, string entry) =>
        content[i] == '$'
        && i + entry.Length <= content.Length
        && string.CompareOrdinal(content, i, entry, 0, entry.Length) == 0
        && (i + entry.Length == content.Length || content[i + entry.Length] == '$');

    string? Read()
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path, _utf8) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The command history \"{path}\" cannot be read: {e.Message}");
            return null;
        }
    }
}
