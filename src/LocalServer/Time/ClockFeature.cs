using System.Globalization;
using Dustwell.LocalServer.Commands;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Time;

/// <summary>Console commands for the server clock and the seed of the rules' randomness.</summary>
sealed class ClockFeature(ServerClock clock, SeededRandom random) : IServerFeature
{
    public void Register(FeatureRegistry registry)
    {
        registry.Commands.Add(
            "clock",
            "clock [+<span>|-<span>|<instant>|next <HH:mm>|hold|run]",
            "shows or moves the server clock (spans like 90s, 15m, 2h, 3d; instants in ISO form; next: on to that time of day, UTC)",
            ctx => Clock(ctx)
        );
        registry.Commands.Add(
            "seed",
            "seed <number>",
            "restarts the rules' randomness from the seed",
            ctx =>
            {
                random.Reseed(ctx.IntArg(0));
                return $"seed {ctx.IntArg(0)}";
            }
        );
    }

    string Clock(CommandContext ctx)
    {
        var arg = ctx.OptionalArg(0);
        switch (arg)
        {
            case null:
                break;
            case "hold":
                clock.Hold();
                break;
            case "run":
                clock.Release();
                break;
            case ['+' or '-', ..]:
                clock.Advance(arg[0] == '-' ? -Span(arg[1..]) : Span(arg[1..]));
                break;
            case "next":
                if (
                    !TimeSpan.TryParseExact(
                        ctx.OptionalArg(1),
                        @"hh\:mm",
                        CultureInfo.InvariantCulture,
                        out var daytime
                    )
                )
                    throw new CommandError("usage: clock next <HH:mm>");
                var today = clock.Now.UtcDateTime.Date + daytime;
                clock.Advance((today > clock.Now.UtcDateTime ? today : today.AddDays(1)) - clock.Now.UtcDateTime);
                break;
            default:
                if (
                    !DateTimeOffset.TryParse(
                        arg,
                        CultureInfo.InvariantCulture,
                        DateTimeStyles.AssumeUniversal,
                        out var at
                    )
                )
                    throw new CommandError($"'{arg}' is neither a span nor an instant");
                clock.Set(at);
                break;
        }
        if (arg is not null and not "hold" and not "run")
            TellSessions(ctx.Tx);
        return $"{clock.Now.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC ({clock.UnixSeconds}){(clock.IsHeld ? ", held" : "")}";
    }

    /// <summary>Every logged-in client hears the moved clock, so that its countdowns and day changes follow it.</summary>
    void TellSessions(WorldTransaction tx)
    {
        var now = (int)clock.UnixSeconds;
        foreach (var session in tx.World.Sessions.All)
        {
            var account = Accounts.Accounts.Find(tx.Db, session.AccountId);
            tx.Push(session.Uid, new login.server_info { timestamp = now, is_internal = account?.IsInternal ?? false });
        }
    }

    /// <summary>A span such as 90s, 15m, 2h or 3d.</summary>
    internal static TimeSpan Span(string text)
    {
        if (
            text.Length < 2
            || !long.TryParse(text[..^1], NumberStyles.None, CultureInfo.InvariantCulture, out var amount)
        )
            throw new CommandError($"'{text}' is not a span like 90s, 15m, 2h or 3d");
        return text[^1] switch
        {
            's' => TimeSpan.FromSeconds(amount),
            'm' => TimeSpan.FromMinutes(amount),
            'h' => TimeSpan.FromHours(amount),
            'd' => TimeSpan.FromDays(amount),
            _ => throw new CommandError($"'{text}' is not a span like 90s, 15m, 2h or 3d"),
        };
    }
}
