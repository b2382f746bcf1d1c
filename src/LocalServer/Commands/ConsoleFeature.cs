/*
 * Registers two commands that leave the real work to the grant kinds and progress setters held in
 * the registry. Their delegates keep the registry and read it at each run, so what other features
 * add after this one is still found. Both check their words before resolving the player. Neither
 * is marked for players, so Execute refuses them to a caller who is no game master.
 */
using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.Commands;

/// <summary>The commands that reach into every feature: grant gives anything a feature knows how to give, set puts a progress value where it is asked.</summary>
sealed class ConsoleFeature : IServerFeature
{
    public void Register(FeatureRegistry registry)
    {
        registry.Commands.Add(
            "grant",
            "[@who] grant <id> [count]",
            "gives the player a resource (and items, heroes as their features know them)",
            ctx => Grant(ctx, registry)
        );
        registry.Commands.Add(
            "set",
            "[@who] set <what> <value>",
            "sets a progress value of the player (level; stage once the world map is there)",
            ctx => Set(ctx, registry)
        );
    }

    static string Grant(CommandContext ctx, FeatureRegistry registry)
    {
        var id = ctx.Arg(0);
        // Args leaves out the command's own name, so "grant gold" gives 1 and "grant gold 5" gives
        // 5.
        var count = ctx.Args.Count > 1 ? ctx.IntArg(1) : 1;
        if (count <= 0)
            throw new CommandError("the count must be above 0");
        // The first kind that knows the id wins, so registration order matters if two kinds share
        // an id.
        var kind =
            registry.GrantKinds.FirstOrDefault(k => k.Knows(ctx.Tx, id))
            ?? throw new CommandError($"nothing called '{id}' can be granted");
        var uid = ctx.TargetUid();
        kind.Give(ctx.Tx, uid, id, count);
        return $"uid {uid}: granted {count} {id} ({kind.Name})";
    }

    static string Set(CommandContext ctx, FeatureRegistry registry)
    {
        var known = string.Join(", ", registry.ProgressSetters.Keys.Order(StringComparer.Ordinal));
        if (ctx.Args.Count < 2)
            throw new CommandError($"usage: {ctx.Command.Usage}; values: {known}");
        var setter = registry.ProgressSetters.GetValueOrDefault(ctx.Arg(0));
        if (setter is null)
            throw new CommandError($"'{ctx.Arg(0)}' cannot be set; values: {known}");
        var uid = ctx.TargetUid();
        // The value goes on as text; parsing it is up to the setter.
        setter.Set(ctx.Tx, uid, ctx.Arg(1));
        return $"uid {uid}: {setter.Name} set to {ctx.Arg(1)}";
    }
}
