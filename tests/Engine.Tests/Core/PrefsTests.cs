/*
 * Checks that Prefs keeps typed values by name and writes its file when a value has changed.
 * Setters change values in memory, Save writes them, and a second Prefs on the same path shows
 * what reached the disk. To catch a needless write, a test swaps the file's text for {} and looks
 * whether that survives.
 */
using Dustwell.Engine.Core;

namespace Dustwell.Engine.Tests.Core;

public sealed class PrefsTests
{
    [Fact]
    public void Values_survive_a_reload_and_kinds_do_not_mix()
    {
        var dir = Directory.CreateTempSubdirectory();
        var path = Path.Combine(dir.FullName, "prefs.json");
        var p = new Prefs(path);
        p.SetInt("Quality", 3);
        p.SetFloat("MusicVolume", 0.25f);
        p.SetString("UserName", "veteran");
        p.Save();
        var q = new Prefs(path);
        Assert.Equal(3, q.GetInt("Quality"));
        Assert.Equal(0.25f, q.GetFloat("MusicVolume"));
        Assert.Equal("veteran", q.GetString("UserName"));
        // UserName holds a string, so reading it as an int gives the caller's 7 rather than a
        // conversion or an exception.
        Assert.Equal(7, q.GetInt("UserName", 7));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void Saving_values_the_file_already_holds_leaves_it_alone()
    {
        var dir = Directory.CreateTempSubdirectory();
        var path = Path.Combine(dir.FullName, "prefs.json");
        var p = new Prefs(path);
        p.SetInt("Quality", 3);
        p.SetFloat("MusicVolume", 0.25f);
        p.SetString("UserName", "veteran");
        p.Save();
        // A file written since stands for the last save: one that is not written again keeps it.
        File.WriteAllText(path, "{}");
        p.SetInt("Quality", 3);
        p.SetFloat("MusicVolume", 0.25f);
        p.SetString("UserName", "veteran");
        p.Save();
        Assert.Equal("{}", File.ReadAllText(path));

        // The same text as another kind, and another value, are changes.
        p.SetString("Quality", "3");
        p.Save();
        Assert.Equal("3", new Prefs(path).GetString("Quality"));
        p.SetFloat("MusicVolume", 0.5f);
        p.Save();
        var q = new Prefs(path);
        Assert.Equal(0.5f, q.GetFloat("MusicVolume"));
        // The string "3" has replaced the int 3 under this name, so GetInt falls back to its own
        // default, 0.
        Assert.Equal(0, q.GetInt("Quality"));

        // Values read back from the file count as held too.
        File.WriteAllText(path, "{}");
        q.SetFloat("MusicVolume", 0.5f);
        q.SetString("UserName", "veteran");
        q.Save();
        Assert.Equal("{}", File.ReadAllText(path));
    }

    [Fact]
    public void A_corrupt_file_starts_empty()
    {
        var dir = Directory.CreateTempSubdirectory();
        var path = Path.Combine(dir.FullName, "prefs.json");
        File.WriteAllText(path, "{ not json");
        // Neither the constructor nor the read may throw on the broken text; the name is absent,
        // so 5 comes back.
        Assert.Equal(5, new Prefs(path).GetInt("Quality", 5));
    }
}
