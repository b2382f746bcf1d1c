using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;

namespace Dustwell.Game.Tests.Scene;

/// <summary>
/// A hero's model goes back to the pool with the pose of its last battle: knocked down, or fallen from the horse. The
/// stands of the formation and of the next battle, played on the shipped hero controller, must stand it up again.
/// </summary>
[Collection("App")]
public sealed class FallenPoseContentTests
{
    static string ContentFile(string relative) => ContentFiles.Find(relative);

    // The hero's bones, as the clips name them, in their rest pose; the hips carry the standing height.
    static (Node Root, Node Hips, Node Chest) Hero(AnimatorController controller)
    {
        var root = new Node("hero");
        foreach (var path in controller.Clips.SelectMany(c => c.Channels).Select(c => c.Path).Distinct())
        {
            var parent = root;
            foreach (var name in path.Split('/'))
                parent = parent.Find(name) ?? new Node(name, parent);
        }
        var hips = root.Find("hips")!;
        hips.LocalPosition = new Vector3(0, 0.95f, 0);
        root.AddComponent<Animator>().Controller = controller;
        return (root, hips, root.Find("hips/spine/chest")!);
    }

    static float Tilt(Node node) => MathF.Abs(Vector3.Transform(Vector3.UnitY, node.LocalRotation).Y - 1);

    [Theory]
    [InlineData("die", "guard")]
    [InlineData("hitdown", "guard")]
    [InlineData("die", "idle")]
    [InlineData("horsedie", "rightguard")]
    [InlineData("horsedie", "leftguard")]
    public void A_stand_after_a_fall_puts_the_hips_and_chest_upright(string fall, string stand)
    {
        _ = new World(new ManualClock());
        var controller = AnimatorController.FromJson(
            File.ReadAllText(ContentFile("hero_art/effects/anim/hero.controller"))
        );
        var (root, hips, chest) = Hero(controller);
        var animator = root.GetComponent<Animator>()!;
        animator.Play(fall);
        // Caught well into the fall (a knock-down gets up again at its end).
        for (int i = 0; i < 40 && animator.CurrentStateName == fall && animator.NormalizedTime < 0.7f; i++)
            animator.Update(0.05f);
        Assert.True(Tilt(hips) > 0.05f || Tilt(chest) > 0.05f, $"{fall} leaves the figure upright");

        var pooled = Node.Instantiate(root);
        foreach (var figure in new[] { root, pooled })
        {
            var a = figure.GetComponent<Animator>()!;
            a.Play(stand);
            a.Update(0.1f);
            Assert.True(Tilt(figure.Find("hips")!) < 0.02f, $"{stand} after {fall}: the hips stay tilted");
            Assert.True(Tilt(figure.Find("hips/spine/chest")!) < 0.1f, $"{stand} after {fall}: the chest stays tilted");
        }
    }
}
