/*
 * Drives the desktop store by method name and arguments through Call, and checks the callback name
 * and text that come back through the attached receiver. NewStore builds a store on the test's
 * folder and pairs it with an Answers recorder; Ask makes a call, waits until the store is idle
 * and returns the latest answer. Accounts are kept in a file in that folder, so a second store
 * opened on it stands for a restart or another player. FakeDialogs takes the player's part, and
 * the payment test adds a running local server whose shop records what it is told to deliver.
 */
using System.Collections.Concurrent;
using System.Net.Http.Json;
using Dustwell.Desktop.Store;
using Dustwell.Game.Platform;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Hosting;
using Dustwell.LocalServer.Store;
using Dustwell.LocalServer.World;

namespace Dustwell.Desktop.Tests.Store;

// Engine worlds are made current when created, so tests that make one run one at a time.
[Collection("Engine world")]
public sealed class DesktopStoreTests : IDisposable
{
    /// <summary>
    /// The stores, the sign-in check, the order delivery and the local server share this key; a
    /// signature made with one verifies with the other because the keys match.
    /// </summary>
    const string kKey = "store-key-for-tests";
    const string kEmail = "settler@dustwell.test";

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the GUID keeps tests apart, while
    /// stores made within one test meet in the same folder and see each other's accounts.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "dustwell-store-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Shared by the stores of one test, so LastCode is the newest code shown by whichever store
    /// asked last.
    /// </summary>
    readonly FakeDialogs _dialogs = new();

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, so the check lets a test that wrote nothing
        // end cleanly.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Answers at once in place of a player, so a store call that needs a dialog can finish while
    /// Ask waits for it.
    /// </summary>
    sealed class FakeDialogs : IStoreDialogs
    {
        public readonly ConcurrentQueue<(string Email, string Code)> Codes = new();
        /// <summary>
        /// Read at the moment of each ConfirmPayment, so a test can cancel one payment and accept
        /// the next on the same store.
        /// </summary>
        public bool Pays = true;

        public void ShowCode(string email, string code) => Codes.Enqueue((email, code));

        public Task<bool> ConfirmPayment(SDKPayEntity order) => Task.FromResult(Pays);

        public void ShowNotice(string text) { }

        /// <summary>
        /// Throws when no code has been shown, and changes with the next sendEmail, so a test that
        /// needs a code later copies it first.
        /// </summary>
        public string LastCode => Codes.Last().Code;
    }

    /// <summary>
    /// Keeps the callbacks in the order they were sent. The queue is a concurrent one, so it does
    /// not matter which thread the store answers from.
    /// </summary>
    sealed class Answers : ISdkReceiver
    {
        readonly ConcurrentQueue<(string Callback, string Text)> _all = new();

        public void Send(string callback, string text) => _all.Enqueue((callback, text));

        public (string Callback, string Text) Last => _all.Last();

        public SDKUserEntity LastEntity
        {
            // Parses the latest answer anew on each read and fails the test with the parser's own
            // error if that text is not a user. Read it before another call replaces the answer.
            get
            {
                Assert.True(SDKUserEntity.TryParse(Last.Text, out var entity, out var error), error);
                return entity;
            }
        }
    }

    (DesktopStore Store, Answers Answers) NewStore(IOrderDelivery? delivery = null, string? guest = null)
    {
        // Folder, key and dialogs are the same for stores made here; delivery and start user are
        // left null unless the test is about them.
        var store = new DesktopStore(
            new DesktopStoreOptions
            {
                DataFolder = _folder,
                StoreKey = kKey,
                Dialogs = _dialogs,
                Delivery = delivery,
                StartUser = guest,
            }
        );
        var answers = new Answers();
        // The receiver has to be attached before the first call, or the answer would have nowhere
        // to be recorded.
        store.Attach(answers);
        return (store, answers);
    }

    /// <summary>
    /// Call hands back no result, so the answer is read from the recorder once Idle has completed.
    /// It returns the latest answer on record, which suits methods that send one answer for each
    /// call.
    /// </summary>
    static async Task<(string Callback, string Text)> Ask(
        DesktopStore store,
        Answers answers,
        string method,
        params object[] args
    )
    {
        store.Call(method, args);
        await store.Idle();
        return answers.Last;
    }

    [Fact]
    public async Task A_guest_is_made_once_signed_for_the_login_server_and_kept_with_its_user_info()
    {
        var (store, answers) = NewStore();
        Assert.Equal("OnDefaultLoginSuccessCallback", (await Ask(store, answers, "defaultLogin")).Callback);
        var first = answers.LastEntity;
        Assert.True(first.bound, "a guest reads as bound = true");
        Assert.True(first.create);
        // A separate StoreSignIn with the same key checks the signature over user id and
        // timestamp, as a login server holding that key could.
        Assert.True(new StoreSignIn(kKey).Verify(first.userId, first.timestamp, first.sign));

        // Idle is awaited so that the user info is stored before the next store opens the same
        // folder.
        store.Call("setUserInfo", "2|0");
        await store.Idle();

        // A new store on the same folder stands for a restart: it must find the first guest,
        // report create as false and give back the stored info.
        var (again, answersAgain) = NewStore();
        await Ask(again, answersAgain, "defaultLogin");
        var second = answersAgain.LastEntity;
        Assert.Equal(first.userId, second.userId);
        Assert.False(second.create);
        Assert.Equal("2|0", second.info);
        Assert.Single(again.Accounts.All);
    }

    [Fact]
    public async Task Binding_an_email_needs_the_code_that_was_shown_and_uses_it_up()
    {
        var (store, answers) = NewStore();
        await Ask(store, answers, "defaultLogin");
        Assert.Equal("OnSendMailFailed", (await Ask(store, answers, "sendEmail", "not-an-address")).Callback);
        Assert.Equal("OnSendMailSuccess", (await Ask(store, answers, "sendEmail", kEmail)).Callback);
        var code = _dialogs.LastCode;
        // Guarantees a code that differs from the real one: if "000000" was shown, "000001" is
        // used, otherwise "000000".
        var wrong = code == "000000" ? "000001" : "000000";

        // The failed try must not spend the code, because the next call binds with the right one
        // and succeeds.
        Assert.Equal(
            ("OnBindFailedCallBack", DesktopStore.kFailCode),
            await Ask(store, answers, "bindAccount", kEmail, "pw-one", wrong)
        );
        Assert.Equal(
            "OnBindSuccessCallBack",
            (await Ask(store, answers, "bindAccount", kEmail, "pw-one", code)).Callback
        );
        var bound = answers.LastEntity;
        Assert.False(bound.bound, "a linked account reads as bound = false");
        Assert.True(bound.IsEmailAccount);
        Assert.Equal(kEmail, bound.username);
        // The same address, password and code are now refused with the code failure, which shows
        // that the successful bind used the code up.
        Assert.Equal(
            ("OnBindFailedCallBack", DesktopStore.kFailCode),
            await Ask(store, answers, "bindAccount", kEmail, "pw-one", code)
        );
    }

    [Fact]
    public async Task Passwords_change_reset_and_switch_accounts_while_the_file_holds_only_salted_hashes()
    {
        var (store, answers) = NewStore();
        await Ask(store, answers, "defaultLogin");
        // Remembered to show later that binding an e-mail and changing the password keep the user
        // id the guest began with.
        var guestId = answers.LastEntity.userId;
        await Ask(store, answers, "sendEmail", kEmail);
        var bindCode = _dialogs.LastCode;
        await Ask(store, answers, "bindAccount", kEmail, "first-secret", bindCode);

        // A wrong old password changes nothing: "first-secret" still works in the next call.
        Assert.Equal(
            ("OnResetPasswordFailed", DesktopStore.kFailPassword),
            await Ask(store, answers, "changePassword", "not-it", "second-secret")
        );
        Assert.Equal(
            "OnResetPasswordSuccess",
            (await Ask(store, answers, "changePassword", "first-secret", "second-secret")).Callback
        );

        // Binding used up the first code, so the reset needs one of its own.
        await Ask(store, answers, "sendEmail", kEmail);
        var resetCode = _dialogs.LastCode;
        // The address is sent in capitals to show that accounts are found whatever the case. A
        // reset takes the code in place of the old password.
        Assert.Equal(
            "OnResetPasswordSuccess",
            (await Ask(store, answers, "resetPassword", kEmail.ToUpperInvariant(), "third-secret", resetCode)).Callback
        );

        // A second player on the same machine: a new guest, who then switches to the e-mail account.
        var (other, otherAnswers) = NewStore();
        // The reset replaced "second-secret", so it is refused here although it was valid a moment
        // ago.
        Assert.Equal(
            ("OnChangeLoginFailedCallback", DesktopStore.kFailPassword),
            await Ask(other, otherAnswers, "accountLogin", kEmail, "second-secret")
        );
        Assert.Equal(
            "OnChangeLoginSuccessCallback",
            (await Ask(other, otherAnswers, "accountLogin", kEmail, "third-secret")).Callback
        );
        Assert.Equal(guestId, otherAnswers.LastEntity.userId);

        // Searches the raw file text for the passwords old and new and for both codes, so a secret
        // left in some other field would be found too.
        var file = File.ReadAllText(Path.Combine(_folder, StoreAccounts.kFileName));
        foreach (var secret in new[] { "first-secret", "second-secret", "third-secret", bindCode, resetCode })
            Assert.DoesNotContain(secret, file, StringComparison.Ordinal);
        // Reads the accounts back from disk, so the checks below judge what was saved and not what
        // a store still holds in memory.
        var reloaded = new StoreAccounts(_folder);
        var account = reloaded.FindByEmail(kEmail)!;
        Assert.True(PasswordHash.Verify("third-secret", account.Password));
        Assert.False(PasswordHash.Verify("second-secret", account.Password));
        // Two hashes of one password differ because each gets its own salt; a password must
        // therefore be checked with Verify, not by comparing hashes.
        Assert.NotEqual(PasswordHash.Make("third-secret").Hash, PasswordHash.Make("third-secret").Hash);
    }

    [Fact]
    public async Task An_email_belongs_to_one_account()
    {
        var (store, answers) = NewStore(guest: "first");
        await Ask(store, answers, "defaultLogin");
        await Ask(store, answers, "sendEmail", kEmail);
        await Ask(store, answers, "bindAccount", kEmail, "secret", _dialogs.LastCode);

        var folder2 = _folder + "-2";
        try
        {
            // The second folder starts as a copy of the first, so it already knows the account
            // that holds the address. CreateDirectory runs while the arguments are evaluated,
            // before the copy needs the folder.
            File.Copy(
                Path.Combine(_folder, StoreAccounts.kFileName),
                Path.Combine(Directory.CreateDirectory(folder2).FullName, StoreAccounts.kFileName)
            );
            var accounts = new StoreAccounts(folder2);
            accounts.Add(new StoreAccount { UserId = "second", AliasId = 2 });
            // Signing in "second" and saving makes it the current account of the store opened
            // next, which therefore needs no defaultLogin.
            accounts.SignIn(accounts.Find("second")!);
            accounts.Save();
            var store2 = new DesktopStore(
                new DesktopStoreOptions
                {
                    DataFolder = folder2,
                    StoreKey = kKey,
                    Dialogs = _dialogs,
                }
            );
            var answers2 = new Answers();
            store2.Attach(answers2);
            await Ask(store2, answers2, "sendEmail", kEmail);
            Assert.Equal(
                ("OnBindFailedCallBack", DesktopStore.kFailEmailTaken),
                await Ask(store2, answers2, "bindAccount", kEmail, "other", _dialogs.LastCode)
            );
        }
        finally
        {
            // Dispose removes the main folder alone, so this one is deleted here even when an
            // assertion fails.
            Directory.Delete(folder2, recursive: true);
        }
    }

    [Fact]
    public async Task The_start_user_replaces_a_guest_but_never_a_bound_account()
    {
        // Three stores follow one another on one folder: "new" is created, "veteran" takes its
        // place because "new" is an unbound guest, and after "veteran" binds an e-mail the start
        // user "new" is passed over.
        var (store, answers) = NewStore(guest: "new");
        await Ask(store, answers, "defaultLogin");
        Assert.Equal(("new", true), (answers.LastEntity.userId, answers.LastEntity.create));

        (store, answers) = NewStore(guest: "veteran");
        await Ask(store, answers, "defaultLogin");
        Assert.Equal("veteran", answers.LastEntity.userId);
        await Ask(store, answers, "sendEmail", kEmail);
        await Ask(store, answers, "bindAccount", kEmail, "secret", _dialogs.LastCode);

        (store, answers) = NewStore(guest: "new");
        await Ask(store, answers, "defaultLogin");
        Assert.Equal(("veteran", false), (answers.LastEntity.userId, answers.LastEntity.create));
        // The replaced guest keeps its account, so there are two, and the third login added none.
        Assert.Equal(2, store.Accounts.All.Count);
    }

    [Fact]
    public async Task The_pay_dialog_waits_for_the_player()
    {
        // Uses the real StoreDialogs instead of the fake. Creating the world makes it current,
        // which is why this class is in a collection.
        var world = new Dustwell.Engine.Core.World(new Dustwell.Engine.Core.ManualClock());
        var dialogs = new StoreDialogs(
            new Dustwell.Engine.UI.DevGui(world, new Dustwell.Engine.Platform.InputQueue()),
            "en"
        );
        var codes = new List<string>();
        dialogs.CodeShown += (_, code) => codes.Add(code);
        var order = new SDKPayEntity();
        order.setSkuName("60 diamonds");
        // The task is deliberately not awaited yet: it stays open until Answer is called, and
        // awaiting it here would hang the test.
        var answer = dialogs.ConfirmPayment(order);
        Assert.True(dialogs.IsShowing);
        Assert.False(answer.IsCompleted);
        dialogs.Answer(false);
        Assert.False(await answer);
        Assert.False(dialogs.IsShowing);
        dialogs.ShowCode(kEmail, "123456");
        Assert.Equal(["123456"], codes);
    }

    [Theory]
    [InlineData("pay", new object[] { 5 })]
    [InlineData("bindSocial", new object[] { "1" })]
    [InlineData("customerService", new object[] { "1", "a", 1, 1 })]
    public void Calls_with_the_wrong_arguments_raise_and_answer_nothing(string method, object[] args)
    {
        var (store, _) = NewStore();
        // The exception comes straight out of Call, so a caller sees it without waiting for Idle.
        // The array fills the params list, so each element is one argument.
        Assert.Throws<ArgumentException>(() => store.Call(method, args));
    }

    [Fact]
    public void An_unknown_method_raises()
    {
        var (store, _) = NewStore();
        // A name the store does not know is an exception and not a failure callback.
        Assert.Throws<MissingMethodException>(() => store.Call("IsAndroidP"));
    }

    /// <summary>
    /// Registers itself as the server's delivery service and notes the payments it receives without
    /// touching the world, so Paid counts deliveries and nothing else.
    /// </summary>
    sealed class RecordingShop : IServerFeature, IStoreDelivery
    {
        public readonly ConcurrentQueue<StorePayment> Paid = new();

        public void Register(FeatureRegistry registry) => registry.Provide<IStoreDelivery>(this);

        public void Deliver(WorldTransaction tx, StorePayment payment) => Paid.Enqueue(payment);
    }

    [Fact]
    public async Task Paying_has_the_server_deliver_once_and_cancelling_or_a_forged_order_delivers_nothing()
    {
        var shop = new RecordingShop();
        var serverFolder = _folder + "-server";
        using var server = LocalServerHost.Start(
            new LocalServerOptions
            {
                DataFolder = serverFolder,
                AppVersion = "1.0.0",
                StoreKey = kKey,
                ExtraFeatures = [shop],
            }
        );
        try
        {
            var (store, answers) = NewStore(new HttpOrderDelivery(server.Addresses.WebBase, kKey), guest: "payer");
            await Ask(store, answers, "defaultLogin");
            // Gives the payer a role the order can name. The id is read in the same transaction
            // directly after the insert, and host_id 1 matches the order's server id "1".
            int uid = server.World.Run(tx =>
            {
                var account = Dustwell.LocalServer.Accounts.Accounts.Ensure(tx.Db, "payer");
                tx.Db.Execute(
                    "INSERT INTO roles (account_id, host_id, name, avatar, level, created) VALUES ($a, 1, 'Payer', 'A01', 1, 0)",
                    ("$a", account.Id)
                );
                return (int)tx.Db.LastInsertId();
            });
            var order = new SDKPayEntity();
            order.setSkuId("diamond_60");
            // 4990 / 1000.0 gives 4.99, the amount the forged order below also carries.
            order.setAmount(4990 / 1000.0);
            order.setServerId("1");
            order.setRoleId(uid.ToString(System.Globalization.CultureInfo.InvariantCulture));
            order.setCpOrderId("order-1");
            order.setExt("101:salt");

            _dialogs.Pays = false;
            // Cancelling leaves "order-1" unused, so the same order can be paid in the next step.
            Assert.Equal(
                ("OnPayFailedCallback", DesktopStore.kPayCancelled),
                await Ask(store, answers, "pay", order.ToJson())
            );
            Assert.Empty(shop.Paid);

            _dialogs.Pays = true;
            Assert.Equal(("OnPaySuccessCallback", "order-1"), await Ask(store, answers, "pay", order.ToJson()));
            var paid = Assert.Single(shop.Paid);
            Assert.Equal(uid, paid.Role.Uid);
            Assert.Equal("101:salt", paid.Order.Ext);

            // The order id has been delivered already, so the second payment fails and Paid stays
            // at one.
            Assert.Equal(
                ("OnPayFailedCallback", DesktopStore.kPayFailed),
                await Ask(store, answers, "pay", order.ToJson())
            );
            Assert.Single(shop.Paid);

            // A fresh order id makes sure the request is not turned down merely as a repeat of
            // "order-1".
            order.setCpOrderId("order-2");
            var forged = new StoreOrderRequest(
                "payer",
                "1",
                order.getRoleId(),
                "order-2",
                "101:salt",
                "diamond_60",
                4.99,
                "",
                ""
            );
            // The signature is computed over the finished request and then put in. Its other
            // fields follow the order that was paid, so the wrong key is what earns the 403.
            forged = forged with { Sign = StoreOrderRequest.SignWith("another key", forged) };
            using var http = new HttpClient();
            using var refused = await http.PostAsJsonAsync(
                server.Addresses.WebBase + StoreEndpoints.kDeliverPath,
                forged
            );
            Assert.Equal(System.Net.HttpStatusCode.Forbidden, refused.StatusCode);
            Assert.Single(shop.Paid);
        }
        finally
        {
            // The server is stopped before its data folder is deleted, so that it no longer has
            // files open there.
            server.Stop();
            Directory.Delete(serverFolder, recursive: true);
        }
    }
}
