/*
 * Checks how a FigureModel component builds a model under its node and gives it an animator from a
 * JSON controller. The constructor points the component's static loaders at in-memory data, and
 * Dispose clears them again. xUnit makes a new instance for each test case, so the loaders and the
 * list of requested paths start fresh. The tests vary the order in which members are set, damage
 * the controller and ask for a missing model.
 */
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Models;
using Dustwell.Engine.Tests.Core;

namespace Dustwell.Engine.Tests.Models;

[Collection("World")]
public sealed class FigureModelTests : IDisposable
{
    /// <summary>
    /// The rest state moves nothing; wave turns the chest about z from 0 to 90 degrees in one
    /// second, so the angle tells how far the clip has run.
    /// </summary>
    const string kController = """
        {
          "name": "wave",
          "default": "rest",
          "clips": [
            { "name": "rest", "wrap": "loop", "length": 1, "channels": [] },
            { "name": "wave", "wrap": "loop", "length": 1,
              "channels": [ { "path": "hips/chest", "property": "euler.z", "keys": [[0, 0], [1, 90]] } ] }
          ],
          "states": [ { "name": "rest", "clip": "rest" }, { "name": "wave", "clip": "wave" } ]
        }
        """;

    readonly List<string> _asked = [];

    public FigureModelTests()
    {
        FigureModel.models = path =>
        {
            _asked.Add(path);
            return path == "figure.model" ? ModelBuilderTests.Figure() : null;
        };
        // The cut text is not valid JSON, while the odd one parses but has a number for a state's
        // name, so syntax and content errors are both covered.
        FigureModel.texts = path =>
            path switch
            {
                "wave.json" => kController,
                "cut.json" => kController[..(kController.Length / 2)],
                "odd.json" => """{ "states": [ { "name": 7 } ] }""",
                _ => null,
            };
    }

    public void Dispose()
    {
        FigureModel.models = null;
        FigureModel.texts = null;
    }

    [Fact]
    public void TheModelIsBuiltOnceUnderTheNodeWithItsAnimatorOnTheModelsRootWhicheverMemberComesFirst()
    {
        var w = new TestWorld();
        foreach (var modelFirst in new[] { true, false })
        {
            var holder = new Node(w.World, "201001");
            // Members set before the component is on a node wait for it, as a template may set them.
            var figure = new FigureModel();
            if (modelFirst)
                figure.Model = "figure.model";
            figure.Controller = "wave.json";
            holder.AddComponent(figure);
            // In the first pass this sets the same model again and must not build a second figure;
            // in the second pass it is what starts the build.
            figure.Model = "figure.model";

            var root = figure.figure!;
            Assert.Same(holder, root.Parent);
            Assert.Equal(1, holder.ChildCount);
            var animator = root.GetComponent<Animator>()!;
            Assert.Equal("rest", animator.CurrentStateName);
            animator.Play("wave");
            // Thirty frames of 1/60 are half a second, so the chest should stand near 45 degrees.
            w.Frames(30, 1f / 60);
            Assert.InRange(root.Find("hips/chest")!.LocalEulerAngles.Z, 40, 50);
        }
        // One request per pass, so setting the model twice did not load it twice.
        Assert.Equal(2, _asked.Count);
    }

    [Theory]
    [InlineData("cut.json")]
    [InlineData("odd.json")]
    public void ADamagedControllerLeavesTheFigureStandingWithoutAnAnimatorAndIsLogged(string controller)
    {
        var w = new TestWorld();
        var errors = new List<string>();
        void Listen(LogEntry e)
        {
            if (e.Level == LogLevel.Error)
                errors.Add(e.Text);
        }
        // Log.Written is static and outlives the test, so the listener is removed in the finally
        // block even when an assertion fails.
        Log.Written += Listen;
        try
        {
            var holder = new Node(w.World, "201001");
            var figure = holder.AddComponent<FigureModel>();
            figure.Controller = controller;
            figure.Model = "figure.model";

            Assert.NotNull(figure.figure);
            Assert.Null(figure.figure!.GetComponent<Animator>());
            Assert.Contains(
                errors,
                e => e.Contains($"figure controller \"{controller}\" cannot be read", StringComparison.Ordinal)
            );
        }
        finally
        {
            Log.Written -= Listen;
        }
    }

    [Fact]
    public void AModelThatCannotBeFoundIsAnError()
    {
        var w = new TestWorld();
        var holder = new Node(w.World, "lost");
        var figure = holder.AddComponent<FigureModel>();
        // The loader returns null for this path, and on a component already on its node the setter
        // itself throws.
        Assert.Throws<InvalidOperationException>(() => figure.Model = "missing.model");
    }
}
