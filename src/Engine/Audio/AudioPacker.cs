/*
 * Turns a folder of text sound sources into bank files held in memory, and writes nothing to disk
 * itself. Pack reads the settings and the bus list first, because each sound's bus is checked
 * against that list, then parses and renders the sounds bank by bank. Each rendered sound feeds
 * three results: its bank, the strings index and the map of sounds. Folders and files are taken in
 * ordinal order, so the result does not hang on the order in which the file system lists them. A
 * fault ends the packing with an exception, so a caller gets a whole pack or none.
 */
using Dustwell.Engine.Audio.Synth;

namespace Dustwell.Engine.Audio;

/// <summary>One bank file ready for the asset packages, named as the game loads it ("ui.bytes").</summary>
public sealed record PackedBank(string FileName, byte[] Bytes);

/// <summary>What the audio sources pack into: the settings, the bank files, and each event's rendered sound.</summary>
public sealed record AudioPack(
    AudioSettings Settings,
    IReadOnlyList<PackedBank> Banks,
    IReadOnlyDictionary<string, RenderedSound> Sounds
);

/// <summary>
/// Packs an audio source folder: settings.txt names the bank folder, master bank and import mode; buses.txt lists
/// the buses; each sub-folder is a bank whose *.sound files become its events ("ui/ui_click.sound" is
/// "event:/ui/ui_click"). The master bank holds the buses, its strings bank the index of every event.
/// </summary>
public static class AudioPacker
{
    public const string kSoundExtension = ".sound";
    public const string kBusesFile = "buses.txt";
    public const string kBankExtension = ".bytes";
    public const string kStringsSuffix = ".strings";

    public static AudioPack Pack(string sourceFolder) => Pack(sourceFolder, null);

    /// <summary>
    /// Packs an audio source folder together with <paramref name="moreSounds"/>, a folder of further bank folders
    /// (sounds made from other sources) laid out as the source folder's are.
    /// </summary>
    public static AudioPack Pack(string sourceFolder, string? moreSounds)
    {
        var settingsPath = Path.Combine(sourceFolder, AudioSettings.kFileName);
        var settings = AudioSettings.Parse(File.ReadAllText(settingsPath), settingsPath);
        if (settings.MasterBanks.Count != 1)
            throw new AudioSourceException(settingsPath, 1, "the sources hold one master bank");
        var masterName = settings.MasterBanks[0];
        var buses = ReadBuses(Path.Combine(sourceFolder, kBusesFile));

        var master = new BankWriter(masterName);
        // Buses go in as the file lists them, parents first; AudioSystem.LoadBank looks up each
        // parent while it creates the child.
        foreach (var bus in buses)
            master.AddBus(bus);
        var strings = new BankWriter(masterName + kStringsSuffix);
        var banks = new List<PackedBank>();
        var sounds = new SortedDictionary<string, RenderedSound>(StringComparer.Ordinal);
        // A second folder that does not exist counts as none given.
        var roots =
            moreSounds != null && Directory.Exists(moreSounds) ? new[] { sourceFolder, moreSounds } : [sourceFolder];
        // Names are merged over both roots, so a folder "ui" in each makes one bank "ui" rather
        // than two files of the same name.
        var bankNames = roots
            .SelectMany(Directory.GetDirectories)
            .Select(Path.GetFileName)
            .OfType<string>()
            .Distinct()
            .Order(StringComparer.Ordinal);
        foreach (var bankName in bankNames)
        {
            var bankFolders = roots.Select(r => Path.Combine(r, bankName)).Where(Directory.Exists).ToList();
            // Sorting by the path below each bank folder interleaves the files of both roots,
            // whichever root they came from.
            var files = bankFolders
                .SelectMany(folder =>
                    Directory
                        .GetFiles(folder, "*" + kSoundExtension, SearchOption.AllDirectories)
                        .Select(file => (Folder: folder, File: file))
                )
                .OrderBy(f => Path.GetRelativePath(f.Folder, f.File), StringComparer.Ordinal)
                .ToList();
            // This comes before the name check, so a folder without sound files may have any name.
            if (files.Count == 0)
                continue;
            if (
                bankName == masterName
                || bankName == masterName + kStringsSuffix
                || !BankWriter.IsValidBankName(bankName)
            )
                throw new AudioSourceException(files[0].File, 1, $"'{bankName}' cannot name a bank");
            var bank = new BankWriter(bankName);
            foreach (var (folder, file) in files)
            {
                var source = SoundSourceParser.Parse(File.ReadAllText(file), file);
                // The master bus is tested apart because ReadBuses never lets it into the list.
                if (source.BusPath != AudioSystem.kMasterBusPath && !buses.Contains(source.BusPath))
                    throw new AudioSourceException(
                        file,
                        source.BusLine,
                        $"bus '{source.BusPath}' is not in {kBusesFile}"
                    );
                var eventPath = EventPath(source, bankName, Path.GetRelativePath(folder, file));
                var rendered = SoundRenderer.Render(source);
                var flags =
                    (source.Loop ? EventFlags.Loop : EventFlags.None)
                    | (source.Is3D ? EventFlags.ThreeD : EventFlags.None)
                    | (source.IsSnapshot ? EventFlags.Snapshot : EventFlags.None);
                bank.AddEvent(
                    new BankEvent(
                        eventPath,
                        source.BusPath,
                        flags,
                        source.MinDistance,
                        source.MaxDistance,
                        rendered.Channels,
                        BankEvent.Quantise(rendered.Samples)
                    )
                );
                strings.AddPathIndex(eventPath, bankName);
                // The map keeps the sound as rendered, while the bank holds quantised samples. Add
                // throws on a path already present, as when both roots hold the same relative
                // file.
                sounds.Add(eventPath, rendered);
            }
            banks.Add(new PackedBank(bankName + kBankExtension, bank.ToArray()));
        }
        // Both inserts are at the front, so the master bank, put in last, ends up first, the
        // strings bank second and the sorted event banks after them.
        banks.Insert(0, new PackedBank(masterName + kStringsSuffix + kBankExtension, strings.ToArray()));
        banks.Insert(0, new PackedBank(masterName + kBankExtension, master.ToArray()));
        return new AudioPack(settings, banks, sounds);
    }

    private static string EventPath(SoundSource source, string bankName, string relativeFile)
    {
        // On Windows "menu\open.sound" becomes "menu/open", so event paths are the same on each
        // platform.
        var name = relativeFile[..^kSoundExtension.Length].Replace(Path.DirectorySeparatorChar, '/');
        foreach (var c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '/'))
                throw new AudioSourceException(
                    source.FileName,
                    1,
                    $"'{name}' is not a good event name: use a-z, 0-9, _ and -"
                );
        // Snapshots differ from events only in the prefix; the bank name has passed
        // IsValidBankName by now.
        return (source.IsSnapshot ? BankWriter.kSnapshotPrefix : BankWriter.kEventPrefix) + bankName + "/" + name;
    }

    private static List<string> ReadBuses(string path)
    {
        var buses = new List<string>();
        var lineNumber = 0;
        foreach (var raw in File.ReadAllText(path).Split('\n'))
        {
            // Blank and comment lines count too, so that a reported line matches the file.
            lineNumber++;
            // Trim also takes off the carriage return that splitting at '\n' leaves in files with
            // Windows line ends.
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
                continue;
            // The master bus is refused because AudioSystem creates it itself.
            if (!BankWriter.IsValidBusPath(line) || line == AudioSystem.kMasterBusPath)
                throw new AudioSourceException(path, lineNumber, $"bad bus path '{line}'");
            var parent = BankWriter.ParentBus(line);
            if (parent != AudioSystem.kMasterBusPath && !buses.Contains(parent))
                throw new AudioSourceException(path, lineNumber, $"bus '{line}' comes before its parent '{parent}'");
            if (buses.Contains(line))
                throw new AudioSourceException(path, lineNumber, $"bus '{line}' is listed twice");
            buses.Add(line);
        }
        return buses;
    }
}
