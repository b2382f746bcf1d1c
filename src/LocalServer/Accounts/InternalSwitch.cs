/*
 * Adds the console command "internal" to the registry; its handler writes 1 or 0 to
 * accounts.internal for the account that owns the target uid's role.
 */
using Dustwell.LocalServer.Commands;
using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.Accounts;

/// <summary>Marks an account as internal (or not); the login's server info carries the mark from the next login on.</summary>
sealed class InternalSwitch : IServerFeature
{
    public void Register(FeatureRegistry registry) =>
        registry.Commands.Add(
            "internal",
            "[@who] internal on|off",
            "marks the player's account as internal from the next login on",
            ctx =>
            {
                // Only a single argument of exactly "on" or "off" passes; anything else, such as
                // "ON", throws before the update.
                bool on =
                    ctx.Args is ["on"] ? true
                    : ctx.Args is ["off"] ? false
                    : throw new CommandError("usage: " + ctx.Command.Usage);
                int uid = ctx.TargetUid();
                // The subquery goes from the role to its account, so the mark covers that
                // account's roles on other hosts too.
                ctx.Tx.Db.Execute(
                    "UPDATE accounts SET internal = $on WHERE id = (SELECT account_id FROM roles WHERE uid = $uid)",
                    ("$on", on ? 1 : 0),
                    ("$uid", uid)
                );
                return $"uid {uid}: the account is {(on ? "internal" : "not internal")} from the next login on";
            }
        );
}
