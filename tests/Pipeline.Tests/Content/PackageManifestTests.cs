/*
 * Tests how PackageManifest turns direct needs between packages into full dependency lists, and
 * how both survive JSON. Make passes small graphs to FromDirect, which validates them, and the
 * tests then query the result by package name. The expected lists also fix the order: direct needs
 * sorted by name, then the packages reached through them.
 */
using Dustwell.Content.Packages;

namespace Dustwell.Pipeline.Tests.Content;

public class PackageManifestTests
{
    /// <summary>
    /// Package names must be unique, as ToDictionary throws on a repeated key.
    /// </summary>
    static PackageManifest Make(params (string Package, string[] Needs)[] packages) =>
        PackageManifest.FromDirect(packages.ToDictionary(p => p.Package, p => (IReadOnlyCollection<string>)p.Needs));

    [Fact]
    public void All_dependencies_close_over_chains_and_diamonds_each_once()
    {
        var manifest = Make(
            ("ui/hero", ["ui/core", "art/hero"]),
            ("ui/core", ["art/core"]),
            ("art/hero", ["art/core"]),
            ("art/core", []),
            ("config", [])
        );
        Assert.Equal(["art/hero", "ui/core"], manifest.GetDirectDependencies("ui/hero"));
        // art/core is reached through both direct needs but is listed once, after them. An unknown
        // package gives an empty list, not an exception.
        Assert.Equal(["art/hero", "ui/core", "art/core"], manifest.GetAllDependencies("ui/hero"));
        Assert.Equal(["art/core"], manifest.GetAllDependencies("ui/core"));
        Assert.Empty(manifest.GetAllDependencies("config"));
        Assert.Empty(manifest.GetAllDependencies("not/there"));
    }

    [Fact]
    public void A_cycle_ends_and_never_lists_the_package_itself()
    {
        // The need of a for itself is dropped, and the walk from c back to a adds nothing.
        var manifest = Make(("a", ["b", "a"]), ("b", ["c"]), ("c", ["a"]));
        Assert.Equal(["b"], manifest.GetDirectDependencies("a"));
        Assert.Equal(["b", "c"], manifest.GetAllDependencies("a"));
        Assert.Equal(["c", "a"], manifest.GetAllDependencies("b"));
    }

    [Fact]
    public void A_need_that_names_no_package_is_an_error() =>
        Assert.Throws<ArgumentException>(() => Make(("a", ["ghost"])));

    [Fact]
    public void Json_round_trip_keeps_both_lists()
    {
        var manifest = Make(("ui/hero", ["ui/core"]), ("ui/core", ["art/core"]), ("art/core", []));
        var json = manifest.ToJson();
        Assert.Equal(
            """{"packages":{"art/core":{"direct":[],"all":[]},"ui/core":{"direct":["art/core"],"all":["art/core"]},"ui/hero":{"direct":["ui/core"],"all":["ui/core","art/core"]}}}""",
            System.Text.Encoding.UTF8.GetString(json)
        );
        var back = PackageManifest.FromJson(json);
        Assert.Equal(manifest.Packages, back.Packages);
        Assert.Equal(["ui/core", "art/core"], back.GetAllDependencies("ui/hero"));
    }
}
