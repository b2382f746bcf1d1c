/*
 * Answers the settings-panel requests, most of them by checking the sent value and then writing to
 * the caller's role. Register wires each request to a handler; the class has no fields of its own,
 * so lasting state sits in the database. A setter runs its checks in order, throws a Refusal with
 * a message key at the first that fails, and writes only after the last. Content tables decide
 * which avatars, push types, languages and channels exist. The avatar list and the avatar check
 * both read OwnedHeroes, so the two agree.
 */
using System.Globalization;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.User;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Profile;

/// <summary>The profile requests of the settings panels: name, signature, avatar, gift codes, push switches, language and chat channel, and the account's roles on every host.</summary>
sealed class ProfileFeature : IServerFeature
{
    /// <summary>
    /// Counted in text elements, not UTF-16 units: an "e" followed by a combining accent uses one
    /// of the 16. The signature limit is counted the same way.
    /// </summary>
    public const int kMaxNameLength = 16;
    public const int kMaxSignatureLength = 60;

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(GiftCodes.kSchema);
        // Holds a row only for a switch the role has set. SetPush names the primary key in its ON
        // CONFLICT clause, so the two must change together.
        registry.Schema(
            """
            CREATE TABLE IF NOT EXISTS role_push (
                uid INTEGER NOT NULL REFERENCES roles (uid),
                push_type TEXT NOT NULL,
                status INTEGER NOT NULL,
                PRIMARY KEY (uid, push_type)
            );
            """
        );
        registry.Handle<setting.req_acc_list>(AccountList);
        registry.Handle<setting.req_avatar_hero_list>(
            (ctx, _) => ctx.Reply(new setting.res_avatar_hero_list { cid_list = [.. OwnedHeroes(ctx)] })
        );
        registry.Handle<setting.req_set_avatar>(SetAvatar);
        registry.Handle<setting.req_set_name>(SetName);
        registry.Handle<setting.req_set_signature>(SetSignature);
        // Spaces round a typed code are cut before the lookup. The empty reply is reached only
        // when Redeem returns without throwing.
        registry.Handle<setting.req_exchange>(
            (ctx, m) =>
            {
                GiftCodes.Redeem(ctx, ctx.Uid, m.exchange_code.Trim());
                ctx.Reply(new setting.res_exchange());
            }
        );
        registry.Handle<setting.req_push_list>(PushList);
        registry.Handle<setting.req_set_push>(SetPush);
        registry.Handle<setting.req_set_language>(SetLanguage);
        registry.Handle<setting.req_set_language_channel>(SetLanguageChannel);
        registry.Commands.Add(
            "giftcode",
            "giftcode <code> <id>:<count>... [until <unix seconds>]",
            "makes a gift code that gives the grants once to each role",
            GiftCodes.Define
        );
    }

    /// <summary>
    /// Goes by account id, not by the current role, so each entry carries its host id to tell the
    /// roles apart.
    /// </summary>
    static void AccountList(RequestContext ctx, setting.req_acc_list _)
    {
        var reply = new setting.res_acc_list();
        foreach (var role in Roles.OfAccount(ctx.Db, ctx.AccountId))
            reply.icon_list.Add(
                new setting.icon_info
                {
                    hostid = role.HostId,
                    avatar = role.Avatar,
                    level = role.Level,
                }
            );
        ctx.Reply(reply);
    }

    /// <summary>
    /// Without a feature that provides the roster the list is empty, and SetAvatar then refuses
    /// each known avatar as locked.
    /// </summary>
    static IReadOnlyList<int> OwnedHeroes(RequestContext ctx) =>
        ctx.World.Features.Service<IOwnedHeroes>()?.HeroIds(ctx.Db, ctx.Uid) ?? [];

    /// <summary>An avatar is a row of the avatar table, usable once its hero is in the roster.</summary>
    static void SetAvatar(RequestContext ctx, setting.req_set_avatar m)
    {
        var row =
            ctx.Tables.Get("UserAvatar").Row(m.avatar)
            ?? throw new Refusal("avatarUnknown", "There is no such avatar.");
        // The request names an avatar row, while the roster holds hero configuration ids; the
        // heroCfgId column links the two.
        if (!OwnedHeroes(ctx).Contains(row.Int("heroCfgId")))
            throw new Refusal("avatarLocked", "This avatar needs its hero.");
        Roles.Set(ctx.Db, ctx.Uid, RoleColumn.Avatar, m.avatar);
        ctx.Reply(new setting.res_set_avatar());
    }

    /// <summary>The first change of name is free, later ones cost diamonds; a name is unique on its host.</summary>
    static void SetName(RequestContext ctx, setting.req_set_name m)
    {
        var name = m.name;
        if (name.Trim().Length == 0)
            throw new Refusal("userNameNoNull", "Enter a name.");
        // Stored as sent, since the player's own screen shows what was sent: spaces round a name are refused, not cut.
        if (name.Trim().Length != name.Length)
            throw new Refusal("nameInvalid", "The name holds characters that cannot be used.");
        if (new StringInfo(name).LengthInTextElements > kMaxNameLength)
            throw new Refusal("nameTooLong", "The name is too long ({0} characters at most).", kMaxNameLength);
        // Catches tabs and line breaks inside the name; those at its ends were already refused by
        // the trim check above.
        if (name.Any(char.IsControl))
            throw new Refusal("nameInvalid", "The name holds characters that cannot be used.");
        var role = Roles.Get(ctx.Db, ctx.Uid);
        // Tested before NameTaken and before the price, so sending the current name again gets its
        // own message and costs nothing.
        if (name == role.Name)
            throw new Refusal("nameSame", "That is already your name.");
        if (Roles.NameTaken(ctx.Db, ctx.HostId, name))
            throw new Refusal("nameRepeat", "That name is taken.");
        // False until the first successful change, which sets the flag below; from the second
        // change on the price applies.
        if (role.ChangedName)
        {
            // A missing price row is an error in the server's tables, not in the request, so it is
            // not raised as a Refusal. It can only surface on a paid change.
            var price =
                ctx.Tables.Get("UserOther").Row("1")?.Int("ChangeNameConsume")
                ?? throw new InvalidDataException("table 'UserOther' has no row 1");
            // Spending comes after the checks on the name, so a refused name is not charged.
            Resources.Spend(ctx, ctx.Uid, "diamond", price, "pvp005");
        }
        Roles.Set(ctx.Db, ctx.Uid, RoleColumn.Name, name);
        Roles.Set(ctx.Db, ctx.Uid, RoleColumn.ChangedName, 1);
        ctx.Reply(new setting.res_set_name());
    }

    static void SetSignature(RequestContext ctx, setting.req_set_signature m)
    {
        // There is no lower limit: an empty signature passes both checks and clears the stored
        // one.
        if (new StringInfo(m.signature).LengthInTextElements > kMaxSignatureLength)
            throw new Refusal(
                "signatureTooLong",
                "The signature is too long ({0} characters at most).",
                kMaxSignatureLength
            );
        if (m.signature.Any(char.IsControl))
            throw new Refusal("signatureInvalid", "The signature holds characters that cannot be used.");
        Roles.Set(ctx.Db, ctx.Uid, RoleColumn.Signature, m.signature);
        ctx.Reply(new setting.res_set_signature());
    }

    /// <summary>One switch a row of the push table, on until the player turns it off.</summary>
    static void PushList(RequestContext ctx, setting.req_push_list _)
    {
        // ToDictionary throws on a repeated key; the primary key on uid and push_type rules that
        // out for one role.
        var stored = ctx
            .Db.Query(
                "SELECT push_type, status FROM role_push WHERE uid = $uid",
                r => (Type: r.GetString(0), On: r.GetInt32(1) != 0),
                ("$uid", ctx.Uid)
            )
            .ToDictionary(r => r.Type, r => r.On, StringComparer.Ordinal);
        var reply = new setting.res_push_list();
        // Walks the content table, not the stored rows, so the list follows the table's order and
        // leaves out a stored type the table no longer has. A type without a stored row counts as
        // on.
        foreach (var row in ctx.Tables.Get("UserPush").Rows)
            reply.push_list.Add(
                new setting.push_info { push_type = row.Key, status = stored.GetValueOrDefault(row.Key, true) }
            );
        ctx.Reply(reply);
    }

    static void SetPush(RequestContext ctx, setting.req_set_push m)
    {
        if (ctx.Tables.Get("UserPush").Row(m.push_type) is null)
            throw new Refusal("pushUnknown", "There is no such notice.");
        // Turning a switch back on stores 1 in its row and does not delete it. Success sends no
        // reply.
        ctx.Db.Execute(
            """
            INSERT INTO role_push (uid, push_type, status) VALUES ($uid, $type, $status)
            ON CONFLICT (uid, push_type) DO UPDATE SET status = excluded.status
            """,
            ("$uid", ctx.Uid),
            ("$type", m.push_type),
            ("$status", m.status ? 1 : 0)
        );
    }

    static void SetLanguage(RequestContext ctx, setting.req_set_language m)
    {
        if (ctx.Tables.Get("UserLanguage").Row(m.language) is null)
            throw new Refusal("languageUnknown", "There is no such language.");
        Roles.Set(ctx.Db, ctx.Uid, RoleColumn.Language, m.language);
    }

    static void SetLanguageChannel(RequestContext ctx, setting.req_set_language_channel m)
    {
        // Content rows are found by text key, so channel 3 looks up "3"; the role itself stores
        // the number.
        var key = m.channel.ToString(CultureInfo.InvariantCulture);
        if (ctx.Tables.Get("UserFrequency").Row(key) is null)
            throw new Refusal("channelUnknown", "There is no such chat channel.");
        Roles.Set(ctx.Db, ctx.Uid, RoleColumn.LanguageChannel, m.channel);
        ctx.Reply(new setting.res_language_channel { channel = m.channel });
    }
}
