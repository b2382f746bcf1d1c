using Dustwell.LocalServer.Commands;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Guide;

/// <summary>The tutorial guides a role still has to play: listed at every login, just before the login finish, and all finished by "guide finish".</summary>
sealed class GuideFeature : IServerFeature
{
    public void Register(FeatureRegistry registry)
    {
        registry.Schema(
            """
            CREATE TABLE IF NOT EXISTS role_guides (
                uid INTEGER NOT NULL REFERENCES roles (uid),
                guide_id TEXT NOT NULL,
                PRIMARY KEY (uid, guide_id)
            );
            """
        );
        registry.OnLogin(
            LoginStep.Guide,
            ctx =>
                ctx.Reply(
                    new guide.res_list
                    {
                        guide_id_list = ctx.Db.Query(
                            "SELECT guide_id FROM role_guides WHERE uid = $uid ORDER BY rowid",
                            r => r.GetString(0),
                            ("$uid", ctx.Uid)
                        ),
                    }
                )
        );
        registry.Commands.Add(
            "guide",
            "[@who] guide finish",
            "ends every tutorial guide of the player",
            ctx =>
            {
                if (ctx.Arg(0) != "finish")
                    throw new CommandError("usage: " + ctx.Command.Usage);
                var uid = ctx.TargetUid();
                var ended = ctx.Tx.Db.Execute("DELETE FROM role_guides WHERE uid = $uid", ("$uid", uid));
                return $"uid {uid}: {ended} guides finished";
            },
            forPlayers: true
        );
    }
}
