using System.Text.Json;
using System.Text.Json.Serialization;
using Dustwell.Engine.Core;

namespace Dustwell.Desktop.Store;

/// <summary>One account of the desktop store: a guest until an e-mail address is bound to it.</summary>
public sealed class StoreAccount
{
    public string UserId { get; set; } = "";
    public int AliasId { get; set; }
    public string Nick { get; set; } = "";

    /// <summary>The bound address; empty for a guest.</summary>
    public string Email { get; set; } = "";
    public StoredPassword? Password { get; set; }

    /// <summary>What the game stored as the account's user info (its server log).</summary>
    public string Info { get; set; } = "";
    public long Created { get; set; }

    [JsonIgnore]
    public bool IsGuest => Email.Length == 0;
}

/// <summary>
/// The store's accounts and which one is signed in, kept in one JSON file in the user's data folder that is replaced
/// whole on every change, so a kill mid-write leaves the previous file. Passwords are kept only as salted hashes.
/// </summary>
public sealed class StoreAccounts
{
    public const string kFileName = "store_accounts.json";
    const int kVersion = 1;

    static readonly JsonSerializerOptions _json = new() { WriteIndented = true };

    readonly string _path;
    readonly List<StoreAccount> _accounts = [];

    sealed class StoreFile
    {
        public int Version { get; set; } = kVersion;
        public string Current { get; set; } = "";
        public List<StoreAccount> Accounts { get; set; } = [];
    }

    public StoreAccounts(string folder)
    {
        _path = Path.Combine(folder, kFileName);
        Load();
    }

    public string FilePath => _path;

    public IReadOnlyList<StoreAccount> All => _accounts;

    /// <summary>The account signed in last, if any.</summary>
    public StoreAccount? Current { get; private set; }

    public StoreAccount? Find(string userId) => _accounts.Find(a => a.UserId == userId);

    public StoreAccount? FindByEmail(string email) =>
        _accounts.Find(a =>
            a.Email.Length > 0 && string.Equals(a.Email, email.Trim(), StringComparison.OrdinalIgnoreCase)
        );

    public StoreAccount Add(StoreAccount account)
    {
        if (Find(account.UserId) is not null)
            throw new InvalidOperationException($"the store already has the user {account.UserId}");
        _accounts.Add(account);
        return account;
    }

    public void SignIn(StoreAccount account)
    {
        if (!_accounts.Contains(account))
            throw new InvalidOperationException("the account is not in the store");
        Current = account;
    }

    public int NextAliasId() => _accounts.Count == 0 ? 1 : _accounts.Max(a => a.AliasId) + 1;

    /// <summary>Writes the file: to a temporary file first, then moved over the old one.</summary>
    public void Save()
    {
        var file = new StoreFile { Current = Current?.UserId ?? "", Accounts = _accounts };
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
        var temp = _path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(stream, file, _json);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, _path, overwrite: true);
    }

    void Load()
    {
        if (!File.Exists(_path))
            return;
        StoreFile? file;
        try
        {
            file = JsonSerializer.Deserialize<StoreFile>(File.ReadAllText(_path), _json);
        }
        catch (JsonException e)
        {
            // Keep the unreadable file beside the new one rather than overwrite what may still be repaired.
            var aside = _path + ".unreadable";
            File.Move(_path, aside, overwrite: true);
            Log.Warning($"store: the account file was unreadable ({e.Message}); kept as {aside}, starting empty");
            return;
        }
        if (file is null)
            return;
        foreach (var account in file.Accounts)
            if (account.UserId.Length > 0 && Find(account.UserId) is null)
                _accounts.Add(account);
        Current = Find(file.Current);
    }
}
