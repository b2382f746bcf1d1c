/*
 * Adds the console commands "clock" and "seed", and keeps the clock's lead over real time in a
 * one-row table. Register supplies the schema and commands; Restore reads the lead back and needs
 * that table to exist. Each clock command changes the clock first, then saves the lead if the
 * clock is running, then tells the sessions if the time was moved. Since a lead is stored rather
 * than an instant, time spent shut down still counts.
 */
using System.Globalization;
using Dustwell.LocalServer.Commands;
using Dustwell.LocalServer.Storage;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Time;

/// <summary>
/// Console commands for the server clock and the seed of the rules' randomness. A running clock that was moved keeps
/// its lead in the save, so that a restarted server goes on from where its clock stood: the days, weeks and countdowns
/// it stored never lie ahead of it.
/// </summary>
sealed class ClockFeature(ServerClock clock, SeededRandom random) : IServerFeature
{
    /// <summary>
    /// The check on id allows one row at most, which lets Keep overwrite it by writing id 1 again.
    /// </summary>
    const string kSchema = """
        CREATE TABLE IF NOT EXISTS server_clock (
            id INTEGER PRIMARY KEY CHECK (id = 1),
            lead_seconds INTEGER NOT NULL
        );
        """;

    /// <summary>Sets a running clock to the lead kept in the save, if one was kept.</summary>
    public static void Restore(ServerDatabase database, ServerClock clock)
    {
        // A held clock stays at its own instant; the saved lead is not applied to it.
        if (clock.IsHeld)
            return;
        // Without a row this yields 0, the same as no lead, and the clock is left alone.
        var lead = database.Transact(db =>
            db.Query("SELECT lead_seconds FROM server_clock WHERE id = 1", r => r.GetInt64(0)).FirstOrDefault()
        );
        // With a lead of 7200, a restart at 10:00 real time sets the clock to 12:00.
        if (lead != 0)
            clock.Set(clock.Real.GetUtcNow() + TimeSpan.FromSeconds(lead));
    }

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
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
                // Reseeds the injected instance itself, so whatever shares it draws from the new
                // sequence.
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
            // With no argument the command only shows the time: nothing is saved or sent.
            case null:
                break;
            case "hold":
                clock.Hold();
                break;
            case "run":
                clock.Release();
                break;
            // The sign is cut off before parsing because Span takes digits and a unit only: "-15m"
            // advances by minus 15 minutes.
            case ['+' or '-', ..]:
                clock.Advance(arg[0] == '-' ? -Span(arg[1..]) : Span(arg[1..]));
                break;
            case "next":
                // A missing time fails the parse too and gives the usage error. Two-digit hours
                // are required: "09:30", not "9:30".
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
                // Always moves forward: at 20:00, "next 06:00" advances 10 hours, to tomorrow. A
                // time equal to the current one also means tomorrow.
                clock.Advance((today > clock.Now.UtcDateTime ? today : today.AddDays(1)) - clock.Now.UtcDateTime);
                break;
            default:
                // An instant without an offset is read as UTC. Bad text throws before the clock is
                // touched.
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
        // Moves made while held are not saved; "run" passes this test once the clock is released,
        // and stores the lead it then has.
        if (arg is not null and not "hold" && !clock.IsHeld)
            Keep(ctx.Tx.Db);
        if (arg is not null and not "hold" and not "run")
            TellSessions(ctx.Tx);
        return $"{clock.Now.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC ({clock.UnixSeconds}){(clock.IsHeld ? ", held" : "")}";
    }

    /// <summary>
    /// The lead is rounded to whole seconds and is negative when the clock is behind real time.
    /// </summary>
    void Keep(Db db) =>
        db.Execute(
            "INSERT OR REPLACE INTO server_clock (id, lead_seconds) VALUES (1, $lead)",
            ("$lead", (long)Math.Round((clock.Now - clock.Real.GetUtcNow()).TotalSeconds))
        );

    /// <summary>Every logged-in client hears the moved clock, so that its countdowns and day changes follow it.</summary>
    void TellSessions(WorldTransaction tx)
    {
        var now = (int)clock.UnixSeconds;
        foreach (var session in tx.World.Sessions.All)
        {
            // The message carries is_internal beside the time, so the account is looked up to fill
            // it; an account not found counts as not internal.
            var account = Accounts.Accounts.Find(tx.Db, session.AccountId);
            tx.Push(session.Uid, new login.server_info { timestamp = now, is_internal = account?.IsInternal ?? false });
        }
    }

    /// <summary>A span such as 90s, 15m, 2h or 3d.</summary>
    internal static TimeSpan Span(string text)
    {
        // Needs at least one digit before the unit. NumberStyles.None refuses signs and spaces, so
        // "+-5m" is an error.
        if (
            text.Length < 2
            || !long.TryParse(text[..^1], NumberStyles.None, CultureInfo.InvariantCulture, out var amount)
        )
            throw new CommandError($"'{text}' is not a span like 90s, 15m, 2h or 3d");
        // The unit is case-sensitive: "2h" is two hours, "2H" is refused.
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
