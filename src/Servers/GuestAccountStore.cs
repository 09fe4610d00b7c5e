using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Servers.Storage;

namespace Servers;

/// <summary>Guest accounts and their game saves on the server's store; tokens are kept only as their SHA-256.</summary>
public sealed class GuestAccountStore
{
    public const int FirstUserId = 100001;

    /// <summary>Name the account file of earlier builds gets once its accounts are in the database.</summary>
    public const string ImportedSuffix = ".imported";

    readonly IServerStore store;

    public GuestAccountStore(IServerStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        this.store = store;
    }

    public IServerStore Store => store;

    /// <summary>Finds or creates the account of a guest key and issues it a fresh token.</summary>
    public async Task<GuestLogin> LoginAsync(string guestKey, CancellationToken cancellationToken = default)
    {
        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        var login = await store.LoginAsync(guestKey, Hash(token), DateTimeOffset.UtcNow, cancellationToken);
        return new GuestLogin(login.UserId, token, login.NewPlayer);
    }

    /// <summary>True when the token is the one last issued to the user.</summary>
    public async Task<bool> IsTokenValidAsync(int userId, string? token, CancellationToken cancellationToken = default)
    {
        if (string.IsNullOrEmpty(token))
            return false;
        var stored = await store.TokenHashAsync(userId, cancellationToken);
        return stored is not null && CryptographicOperations.FixedTimeEquals(
            Encoding.ASCII.GetBytes(stored), Encoding.ASCII.GetBytes(Hash(token)));
    }

    public Task<long> CountAsync(CancellationToken cancellationToken = default) => store.AccountCountAsync(cancellationToken);

    /// <summary>
    /// Moves the accounts of an accounts.json written by earlier builds into the store, then renames the file so it
    /// stays as a backup and is not read again. Accounts already in the store are kept as they are, so an import cut
    /// short before the rename is harmless to repeat. Returns how many accounts were added.
    /// </summary>
    public async Task<int> ImportFileAsync(string path, CancellationToken cancellationToken = default)
    {
        if (!File.Exists(path))
            return 0;
        LegacyAccountFile? legacy;
        await using (var stream = File.OpenRead(path))
            legacy = await JsonSerializer.DeserializeAsync<LegacyAccountFile>(stream, cancellationToken: cancellationToken);
        // A file that does not parse stays where it is and stops the start: its accounts would otherwise be lost.
        if (legacy is null)
            throw new InvalidDataException($"Account file {path} is empty.");
        var added = await store.ImportAccountsAsync(legacy.Accounts, cancellationToken);
        File.Move(path, BackupPath(path), overwrite: false);
        return added;
    }

    /// <summary>Where <see cref="ImportFileAsync"/> leaves the file; a second import keeps the first backup.</summary>
    public static string BackupPath(string path)
    {
        var backup = path + ImportedSuffix;
        for (var n = 2; File.Exists(backup); n++)
            backup = $"{path}{ImportedSuffix}.{n}";
        return backup;
    }

    static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    sealed class LegacyAccountFile
    {
        public int NextUserId { get; set; }

        public List<GuestAccount> Accounts { get; set; } = [];
    }
}
