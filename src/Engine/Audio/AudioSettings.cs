namespace Dustwell.Engine.Audio;

/// <summary>How the game finds its banks; the engine itself never reads files.</summary>
public enum BankImportMode
{
    /// <summary>Banks are assets of the asset packages; the game loads them and hands the bytes over.</summary>
    AssetPackages,

    /// <summary>The host loads banks by its own means; the game loads no master banks.</summary>
    Manual,
}

/// <summary>
/// The audio settings that ship with the content: the bank folder, the master banks and the import mode.
/// </summary>
public sealed record AudioSettings(string BankFolder, IReadOnlyList<string> MasterBanks, BankImportMode ImportMode)
{
    public const string kFileName = "settings.txt";

    /// <summary>
    /// Reads "key: value" lines (bank_folder, master_banks as a comma list, import_mode as asset_packages or
    /// manual); '#' starts a comment line.
    /// </summary>
    public static AudioSettings Parse(string text, string fileName)
    {
        string? folder = null;
        List<string>? masters = null;
        var mode = BankImportMode.AssetPackages;
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
                continue;
            var colon = line.IndexOf(':');
            if (colon <= 0)
                throw new AudioSourceException(fileName, lineNumber, "expected 'key: value'");
            var key = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            switch (key)
            {
                case "bank_folder":
                    if (value.Length == 0 || value.StartsWith('/') || value.EndsWith('/') || value.Contains(".."))
                        throw new AudioSourceException(fileName, lineNumber, $"bad bank folder '{value}'");
                    folder = value;
                    break;
                case "master_banks":
                    masters =
                    [
                        .. value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries),
                    ];
                    if (masters.Count == 0)
                        throw new AudioSourceException(fileName, lineNumber, "no master bank named");
                    foreach (var name in masters)
                        if (!BankWriter.IsValidBankName(name))
                            throw new AudioSourceException(fileName, lineNumber, $"bad bank name '{name}'");
                    break;
                case "import_mode":
                    mode = value switch
                    {
                        "asset_packages" => BankImportMode.AssetPackages,
                        "manual" => BankImportMode.Manual,
                        _ => throw new AudioSourceException(
                            fileName,
                            lineNumber,
                            $"import_mode is asset_packages or manual, not '{value}'"
                        ),
                    };
                    break;
                default:
                    throw new AudioSourceException(fileName, lineNumber, $"unknown key '{key}'");
            }
        }
        if (folder is null)
            throw new AudioSourceException(fileName, lineNumber, "bank_folder is missing");
        if (masters is null)
            throw new AudioSourceException(fileName, lineNumber, "master_banks is missing");
        return new AudioSettings(folder, masters, mode);
    }
}
