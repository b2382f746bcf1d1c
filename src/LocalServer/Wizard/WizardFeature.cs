using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Wizard;

/// <summary>Game-master messages: the command text runs on the console, on the sender, and the verdict goes back.</summary>
sealed class WizardFeature : IServerFeature
{
    public void Register(FeatureRegistry registry) =>
        registry.Handle<wizcmds.run_cmd>(
            (ctx, m) =>
            {
                var account = Accounts.Accounts.Find(ctx.Db, ctx.AccountId)!;
                var result = ctx.World.Console.Execute(ctx, m.cmd, ctx.Uid, account.IsGameMaster);
                ctx.Reply(new wizcmds.cmd_result { ok = result.Ok, msg = result.Message });
            }
        );
}
