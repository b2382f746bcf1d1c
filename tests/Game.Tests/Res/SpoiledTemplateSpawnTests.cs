using Dustwell.Engine.Core;
using Dustwell.Game.Res;

namespace Dustwell.Game.Tests.Res;

/// <summary>
/// A template whose bytes load but do not make a tree (a spoiled package): the spawn that waits for it is answered
/// with none and the reason is logged, as for a template that cannot be loaded, so that the panel or object that
/// asked goes on without it instead of waiting for ever.
/// </summary>
[Collection("World")]
public sealed class SpoiledTemplateSpawnTests : IDisposable
{
    const string kPackage = "assets/res/effects/core.assetbundle";

    readonly ResWorld _w = new();
    readonly ResLoader _loader;

    public SpoiledTemplateSpawnTests()
    {
        new PackageFolder()
            .Add(
                kPackage,
                ("Assets/Res/Effects/Core/Cut.tpl", """{"Name":"Cut","Children":[{"Name":"a"},"""),
                ("Assets/Res/Effects/Core/Null.tpl", """{"Name":"Null","Children":null}"""),
                (
                    "Assets/Res/Effects/Core/Odd.tpl",
                    """{"Name":"Odd","Components":[{"Type":"NoSuchPart","Props":{}}]}"""
                )
            )
            .WriteTo(_w.Folders.BuiltinBundlePath);
        _loader = _w.StartLoader();
    }

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData("Cut", false)]
    [InlineData("Null", false)]
    [InlineData("Odd", false)]
    [InlineData("Cut", true)]
    [InlineData("Odd", true)]
    public void A_template_that_loads_but_cannot_be_built_is_answered_with_none(string name, bool usePool)
    {
        var path = "Assets/Res/Effects/Core/" + name;
        var answers = new List<Node?>();
        _loader.SpawnObjectAsync(
            path,
            n =>
            {
                answers.Add(n);
                return true;
            },
            usePool
        );
        _w.RunUntil(() => answers.Count > 0);
        Assert.Equal([null], answers);
        Assert.Contains(
            _w.Errors,
            e => e.Text.Contains($"template \"{path}\" cannot be built", StringComparison.Ordinal)
        );
    }
}
