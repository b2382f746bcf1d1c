using System.Globalization;
using System.Net.Mail;
using System.Security.Cryptography;
using System.Text.Json;
using Dustwell.Engine.Core;
using Dustwell.Game.Platform;
using Dustwell.LocalServer.Accounts;

namespace Dustwell.Desktop.Store;

/// <summary>How the desktop store is set up.</summary>
public sealed class DesktopStoreOptions
{
    /// <summary>The user's data folder, where the account file lives.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The key that logins and orders are signed with; the game's server shares it.</summary>
    public required string StoreKey { get; init; }

    /// <summary>
    /// The user signed in at the default login while no account or only a guest is signed in (the local server's
    /// starting accounts "new" and "veteran"); made as a guest when the store does not know it. None makes a guest
    /// of a fresh id at the first login and keeps whoever is signed in.
    /// </summary>
    public string? StartUser { get; init; }

    /// <summary>Language of the store's own notices: "en" or "zh-cn".</summary>
    public string Language { get; init; } = "en";

    public required IStoreDialogs Dialogs { get; init; }

    /// <summary>Where paid orders are delivered; none makes every payment fail.</summary>
    public IOrderDelivery? Delivery { get; init; }

    /// <summary>Ends the application ("exitGame").</summary>
    public Action? Quit { get; init; }

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>The notices answered to the announcement request; none gives the store's maintenance notice.</summary>
    public IReadOnlyList<ClosingNotice>? ClosingNotices { get; init; }
}

/// <summary>One closing notice of the store's announcement answer; the game shows its content.</summary>
public sealed record ClosingNotice(int Id, string Title, string Content);

/// <summary>
/// The store that stands behind the game's SDK bridge on a desktop: a guest account made at the first login and kept
/// in the user's data folder, binding of an e-mail address with a code shown locally, e-mail login and account switch,
/// password reset and change with salted hashes, the account's user info, closing notices, a pay-or-cancel dialog
/// whose payment moves no money but has the game's server deliver, and quitting. Every answer comes later than its
/// call, on the store's own worker, one call at a time in the order they were made.
/// </summary>
public sealed class DesktopStore : ISdkHost
{
    /// <summary>Failure reasons, sent as text keys that the game shows as prompts.</summary>
    public const string kFailCode = "sdk_fail_code";
    public const string kFailEmailFormat = "sdk_fail_email_format";
    public const string kFailEmailTaken = "sdk_fail_email_taken";
    public const string kFailPassword = "sdk_fail_password";
    public const string kFailPasswordEmpty = "sdk_fail_password_empty";
    public const string kFailNoEmail = "sdk_fail_no_email";
    public const string kFailNotBound = "sdk_fail_not_bound";
    public const string kFailSocial = "sdk_fail_social";
    public const string kFailNotSignedIn = "sdk_fail_not_signed_in";
    public const string kPayCancelled = "sdk_pay_cancelled";

    /// <summary>The dialogs the store shows the player: its local mail, payment questions, notices.</summary>
    public IStoreDialogs Dialogs => _options.Dialogs;
    public const string kPayFailed = "sdk_pay_failed";

    const string kEmailType = "common";
    const string kGuestType = "guest";

    readonly DesktopStoreOptions _options;
    readonly StoreAccounts _accounts;
    readonly EmailCodes _codes;
    readonly Lock _lock = new();
    Task _tail = Task.CompletedTask;
    ISdkReceiver? _receiver;

    public DesktopStore(DesktopStoreOptions options)
    {
        _options = options;
        _accounts = new StoreAccounts(options.DataFolder);
        _codes = new EmailCodes(options.Clock);
    }

    public StoreAccounts Accounts => _accounts;

    /// <summary>Finishes when every call made so far has been answered.</summary>
    public Task Idle()
    {
        lock (_lock)
            return _tail;
    }

    public void Attach(ISdkReceiver receiver) => Volatile.Write(ref _receiver, receiver);

    public void Call(string method, params object[] args)
    {
        switch (method)
        {
            case "defaultLogin":
                Expect(method, args);
                Queue(DefaultLogin);
                break;
            case "logout":
                Expect(method, args);
                break;
            case "pay":
                Expect(method, args, typeof(string));
                Queue(() => Pay((string)args[0]));
                break;
            case "customerService":
                Expect(method, args, typeof(string), typeof(string), typeof(int), typeof(int), typeof(string));
                Queue(CustomerService);
                break;
            case "setUserInfo":
                Expect(method, args, typeof(string));
                Queue(() => SetUserInfo((string)args[0]));
                break;
            case "getAnnoucement":
                Expect(method, args);
                Queue(Announcement);
                break;
            case "bindSocial":
                Expect(method, args, typeof(int));
                Queue(() => Answer("OnBindFailedCallBack", kFailSocial));
                break;
            case "socialLogin":
                Expect(method, args, typeof(int));
                Queue(() => Answer("OnChangeLoginFailedCallback", kFailSocial));
                break;
            case "bindAccount":
                Expect(method, args, typeof(string), typeof(string), typeof(string));
                Queue(() => BindAccount((string)args[0], (string)args[1], (string)args[2]));
                break;
            case "sendEmail":
                Expect(method, args, typeof(string));
                Queue(() => SendEmail((string)args[0]));
                break;
            case "accountLogin":
                Expect(method, args, typeof(string), typeof(string));
                Queue(() => AccountLogin((string)args[0], (string)args[1]));
                break;
            case "bindRole":
                Expect(method, args, typeof(int), typeof(string), typeof(string), typeof(string));
                break;
            case "resetPassword":
                Expect(method, args, typeof(string), typeof(string), typeof(string));
                Queue(() => ResetPassword((string)args[0], (string)args[1], (string)args[2]));
                break;
            case "changePassword":
                Expect(method, args, typeof(string), typeof(string));
                Queue(() => ChangePassword((string)args[0], (string)args[1]));
                break;
            case "trackLoginEvent":
                // A desktop has no install-tracking service to tell; the event is only checked.
                Expect(method, args, typeof(string), typeof(string));
                break;
            case "exitGame":
                Expect(method, args);
                (_options.Quit ?? (() => Log.Warning("store: nothing to quit")))();
                break;
            default:
                throw new MissingMethodException($"the desktop store has no method \"{method}\"");
        }
    }

    static void Expect(string method, object[] args, params Type[] kinds)
    {
        if (args.Length != kinds.Length)
            throw new ArgumentException($"\"{method}\" takes {kinds.Length} arguments, not {args.Length}");
        for (int i = 0; i < kinds.Length; i++)
            if (args[i]?.GetType() != kinds[i])
                throw new ArgumentException($"argument {i + 1} of \"{method}\" is a {kinds[i].Name}");
    }

    void Queue(Func<Task> work)
    {
        lock (_lock)
            _tail = _tail.ContinueWith(_ => Run(work), TaskScheduler.Default).Unwrap();
    }

    void Queue(Action work) =>
        Queue(() =>
        {
            work();
            return Task.CompletedTask;
        });

    static async Task Run(Func<Task> work)
    {
        try
        {
            await work();
        }
        catch (Exception e)
        {
            Log.Exception(e, "store");
        }
    }

    void Answer(string callback, string text)
    {
        if (Volatile.Read(ref _receiver) is { } receiver)
            receiver.Send(callback, text);
        else
            Log.Warning($"store: no game listens for {callback}");
    }

    // ---- accounts ---------------------------------------------------------------------------------------------

    void DefaultLogin()
    {
        bool made = false;
        var account = _accounts.Current;
        if (_options.StartUser is { } start && (account is null || (account.IsGuest && account.UserId != start)))
        {
            account = _accounts.Find(start);
            if (account is null)
            {
                account = _accounts.Add(NewGuest(start));
                made = true;
            }
            _accounts.SignIn(account);
            _accounts.Save();
        }
        if (account is null)
        {
            account = _accounts.Add(NewGuest("guest-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6))));
            _accounts.SignIn(account);
            _accounts.Save();
            made = true;
        }
        Answer("OnDefaultLoginSuccessCallback", EntityOf(account, made).ToJson());
    }

    /// <summary>
    /// Gives the store's user an e-mail address and password, making the user when the store does not know it: an
    /// account linked earlier on another machine.
    /// </summary>
    public void LinkEmail(string userId, string email, string password)
    {
        var account = _accounts.Find(userId) ?? _accounts.Add(NewGuest(userId));
        account.Email = email.Trim();
        account.Nick = account.Email;
        account.Password = PasswordHash.Make(password);
        _accounts.Save();
    }

    StoreAccount NewGuest(string userId) =>
        new()
        {
            UserId = userId,
            AliasId = _accounts.NextAliasId(),
            Nick = "Guest",
            Created = _options.Clock.GetUtcNow().ToUnixTimeSeconds(),
        };

    void SetUserInfo(string info)
    {
        if (_accounts.Current is not { } account)
        {
            Log.Warning("store: user info without a signed-in account is dropped");
            return;
        }
        account.Info = info;
        _accounts.Save();
    }

    void SendEmail(string email)
    {
        if (!IsEmail(email))
        {
            Answer("OnSendMailFailed", kFailEmailFormat);
            return;
        }
        var code = _codes.Issue(email);
        _options.Dialogs.ShowCode(email.Trim(), code);
        Answer("OnSendMailSuccess", "");
    }

    void BindAccount(string email, string password, string code)
    {
        if (_accounts.Current is not { } account)
        {
            Answer("OnBindFailedCallBack", kFailNotSignedIn);
            return;
        }
        if (!IsEmail(email))
        {
            Answer("OnBindFailedCallBack", kFailEmailFormat);
            return;
        }
        if (password.Length == 0)
        {
            Answer("OnBindFailedCallBack", kFailPasswordEmpty);
            return;
        }
        if (_accounts.FindByEmail(email) is { } owner && owner != account)
        {
            Answer("OnBindFailedCallBack", kFailEmailTaken);
            return;
        }
        if (!_codes.Redeem(email, code))
        {
            Answer("OnBindFailedCallBack", kFailCode);
            return;
        }
        account.Email = email.Trim();
        account.Nick = account.Email;
        account.Password = PasswordHash.Make(password);
        _accounts.Save();
        Answer("OnBindSuccessCallBack", EntityOf(account, false).ToJson());
    }

    void AccountLogin(string email, string password)
    {
        var account = _accounts.FindByEmail(email);
        if (account is null || !PasswordHash.Verify(password, account.Password))
        {
            Answer("OnChangeLoginFailedCallback", kFailPassword);
            return;
        }
        _accounts.SignIn(account);
        _accounts.Save();
        Answer("OnChangeLoginSuccessCallback", EntityOf(account, false).ToJson());
    }

    void ResetPassword(string email, string password, string code)
    {
        if (_accounts.FindByEmail(email) is not { } account)
        {
            Answer("OnResetPasswordFailed", kFailNoEmail);
            return;
        }
        if (password.Length == 0)
        {
            Answer("OnResetPasswordFailed", kFailPasswordEmpty);
            return;
        }
        if (!_codes.Redeem(email, code))
        {
            Answer("OnResetPasswordFailed", kFailCode);
            return;
        }
        account.Password = PasswordHash.Make(password);
        _accounts.Save();
        Answer("OnResetPasswordSuccess", "");
    }

    void ChangePassword(string password, string newPassword)
    {
        if (_accounts.Current is not { IsGuest: false } account)
        {
            Answer("OnResetPasswordFailed", kFailNotBound);
            return;
        }
        if (!PasswordHash.Verify(password, account.Password))
        {
            Answer("OnResetPasswordFailed", kFailPassword);
            return;
        }
        if (newPassword.Length == 0)
        {
            Answer("OnResetPasswordFailed", kFailPasswordEmpty);
            return;
        }
        account.Password = PasswordHash.Make(newPassword);
        _accounts.Save();
        Answer("OnResetPasswordSuccess", "");
    }

    /// <summary>
    /// The record the game receives. Its <c>bound</c> is true for a guest and false once linked, as the game reads
    /// it; the signature makes the game's login server accept the user id and time.
    /// </summary>
    SDKUserEntity EntityOf(StoreAccount account, bool made)
    {
        var timestamp = _options.Clock.GetUtcNow().ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        return new SDKUserEntity
        {
            nick = account.Nick,
            username = account.Email,
            userId = account.UserId,
            aliasId = account.AliasId,
            email = account.Email,
            create = made,
            bound = account.IsGuest,
            token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)),
            userType = account.IsGuest ? kGuestType : kEmailType,
            timestamp = timestamp,
            sign = StoreSignIn.Sign(_options.StoreKey, account.UserId, timestamp),
            info = account.Info,
        };
    }

    static bool IsEmail(string text)
    {
        var trimmed = text.Trim();
        return trimmed.Length is > 3 and <= 254
            && MailAddress.TryCreate(trimmed, out var address)
            && address.Address == trimmed
            && address.Host.Contains('.');
    }

    // ---- payment, notices -------------------------------------------------------------------------------------

    async Task Pay(string json)
    {
        if (!SDKPayEntity.TryParse(json, out var order, out var error))
        {
            Log.Warning("store: refused an order: " + error);
            Answer("OnPayFailedCallback", kPayFailed);
            return;
        }
        if (_accounts.Current is not { } account)
        {
            Answer("OnPayFailedCallback", kFailNotSignedIn);
            return;
        }
        if (!await _options.Dialogs.ConfirmPayment(order))
        {
            Answer("OnPayFailedCallback", kPayCancelled);
            return;
        }
        var result = _options.Delivery is { } delivery
            ? await delivery.Deliver(account.UserId, order)
            : new DeliveryResult(false, "no server to deliver to");
        if (result.Delivered)
            Answer("OnPaySuccessCallback", order.getCpOrderId());
        else
        {
            Log.Warning($"store: order {order.getCpOrderId()} was not delivered: {result.Reason}");
            Answer("OnPayFailedCallback", kPayFailed);
        }
    }

    void CustomerService() =>
        _options.Dialogs.ShowNotice(
            Chinese
                ? "桌面版商店没有客服。"
                : "The desktop store has no customer service; the local server's console can help."
        );

    void Announcement()
    {
        var notices =
            _options.ClosingNotices
            ??
            [
                new ClosingNotice(
                    1,
                    Chinese ? "停服维护" : "Maintenance",
                    Chinese
                        ? "服务器正在维护，请稍后再来。"
                        : "The servers are closed for maintenance. Please come back later."
                ),
            ];
        var now = _options.Clock.GetUtcNow();
        var array = notices.Select(n => new Dictionary<string, object>
        {
            ["id"] = n.Id,
            ["title"] = n.Title,
            ["language_id"] = _options.Language,
            ["content"] = n.Content,
            ["begin_time"] = now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
            ["end_time"] = now.AddDays(1).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
            ["state"] = 1,
            ["meta"] = "",
            ["created_at"] = now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
        });
        Answer("OnAnnouncementSuccessCallback", JsonSerializer.Serialize(array));
    }

    bool Chinese => _options.Language == "zh-cn";
}
