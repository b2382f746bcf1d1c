using System.Text.Json;
using Dustwell.Content.Patch;

namespace Dustwell.Game.Res;

/// <summary>How a package differs between two package lists.</summary>
public enum CompareType
{
    Add = 0,
    Remove = 1,
    Modify = 2,
}

/// <summary>
/// Reading, checking and writing of the updater's list files. Lists come from the patch host, so every package
/// name is checked before it is joined to a folder; list files are replaced whole, so that a kill leaves either
/// the old file or the new one.
/// </summary>
public static class PatchLists
{
    /// <summary>Files of the package folder that a package may never be named after.</summary>
    static readonly string[] _reserved =
    [
        VersionInfo.kVersionFile,
        ResFolders.kBundleRootName,
        AssetList.kFileName,
        PackageList.kFileName,
    ];

    /// <summary>Whether a listed package name may be written into and deleted from the package folders.</summary>
    public static bool IsPackageName(string name) =>
        ResUtils.IsSafeBundleName(name)
        && !_reserved.Any(r => name == r || name.StartsWith(r + ".", StringComparison.Ordinal));

    /// <summary>A package list read from JSON, or none (with the reason) when it is not one or names a package unsafely.</summary>
    public static PackageList? Parse(byte[] json, out string problem)
    {
        PackageList list;
        try
        {
            list = PackageList.FromJson(json);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            problem = $"not a package list: {e.Message}";
            return null;
        }
        foreach (var (name, info) in list.Files)
        {
            if (!IsPackageName(name))
            {
                problem = $"package name \"{name}\" refused";
                return null;
            }
            if (info.Size < 0 || info.Md5.Length != 32 || !info.Md5.All(char.IsAsciiHexDigitLower))
            {
                problem = $"package {name} has no valid size and MD5";
                return null;
            }
        }
        problem = "";
        return list;
    }

    public static PackageList Copy(PackageList list)
    {
        var copy = new PackageList { Platform = list.Platform };
        foreach (var (name, info) in list.Files)
            copy.Files[name] = info;
        return copy;
    }

    /// <summary>Remove for names only the old list has, then Add for names only the new one has, Modify for different MD5 texts.</summary>
    public static Dictionary<string, CompareType> CompareTo(PackageList newer, PackageList older)
    {
        var result = new Dictionary<string, CompareType>(StringComparer.Ordinal);
        foreach (var name in older.Files.Keys)
            if (!newer.Files.ContainsKey(name))
                result[name] = CompareType.Remove;
        foreach (var (name, info) in newer.Files)
        {
            if (!older.Files.TryGetValue(name, out var before))
                result[name] = CompareType.Add;
            else if (before.Md5 != info.Md5)
                result[name] = CompareType.Modify;
        }
        return result;
    }

    /// <summary>Replaces a file whole: the bytes go to a side file first, which then takes the file's place.</summary>
    public static void WriteAtomic(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var side = path + ".tmp";
        using (var file = new FileStream(side, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            file.Write(bytes);
            file.Flush(flushToDisk: true);
        }
        File.Move(side, path, overwrite: true);
    }
}
