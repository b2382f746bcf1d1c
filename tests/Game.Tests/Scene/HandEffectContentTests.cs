using Dustwell.Engine.Animation;
using Dustwell.Game.Scene;

namespace Dustwell.Game.Tests.Scene;

/// <summary>
/// The state effect table and the controllers are written together: every state that carries the relay has its row,
/// every row names a state that carries it, and every effect it names is a template of the content.
/// </summary>
public sealed class HandEffectContentTests
{
    static readonly string[] s_controllers =
    [
        "hero_art/effects/anim/hero.controller",
        "roleai/effects/anim/figure.controller",
    ];

    const string kEffectPrefix = "Assets/Res/Effects/Animation/";

    static string ContentFile(string relative) => ContentFiles.Find(relative);

    static List<(string Key, int Hands, string Path)> Rows() =>
        [
            .. File.ReadAllLines(ContentFile("animation/tables/AnimatorEvent.tsv"))
                .Skip(2)
                .Where(l => l.Length > 0)
                .Select(l => l.Split('\t'))
                .Select(c => (c[0], int.Parse(c[1], System.Globalization.CultureInfo.InvariantCulture), c[2])),
        ];

    [Fact]
    public void EveryRelayedStateHasItsRowAndEveryRowItsRelayedState()
    {
        var relayed = new HashSet<string>(StringComparer.Ordinal);
        var states = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in s_controllers)
        {
            var controller = AnimatorController.FromJson(File.ReadAllText(ContentFile(file)));
            foreach (var state in controller.States)
            {
                states.Add(controller.Name + "." + state.Name);
                if (state.Behaviours.Contains(KXAnimatorEvent.kName))
                    relayed.Add(controller.Name + "." + state.Name);
            }
        }
        var rows = Rows();
        Assert.NotEmpty(rows);
        Assert.Equal(relayed.Order(), rows.Select(r => r.Key).Order());
        // Both figures carry effects: the heroes' battle actions and the townsfolk.
        Assert.Contains(rows, r => r.Key.StartsWith("hero.", StringComparison.Ordinal));
        Assert.Contains(rows, r => r.Key.StartsWith("figure.", StringComparison.Ordinal));
        // The relay looks states up by the hash of their name: no two rows may meet on one key.
        var keys = rows.Select(r =>
        {
            var parts = r.Key.Split('.');
            return AnimatorEventMgr.LinkKey(parts[0], Animator.StringToHash(parts[1]));
        });
        Assert.Equal(rows.Count, keys.Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void EveryRowPutsAnEffectOfTheContentIntoAtLeastOneHand()
    {
        foreach (var (key, hands, path) in Rows())
        {
            Assert.True(hands is >= 1 and <= 3, $"{key}: hands {hands}");
            Assert.StartsWith(kEffectPrefix, path);
            var source = "animation/effects/" + path[kEffectPrefix.Length..] + ".yaml";
            Assert.True(File.Exists(ContentFile(source)), $"{key}: no template {source}");
        }
    }
}
