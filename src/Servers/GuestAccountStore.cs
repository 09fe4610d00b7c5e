using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Servers;

/// <summary>Guest accounts kept in accounts.json of a data folder, rewritten whole (through a temporary file) on every change.</summary>
public sealed class GuestAccountStore
{
    public const int FirstUserId = 100001;

    static readonly JsonSerializerOptions fileJson = new() { WriteIndented = true };

    readonly string path;
    readonly SemaphoreSlim gate = new(1, 1);
    StoreFile file = new();
    readonly Dictionary<string, GuestAccount> byKey = new(StringComparer.Ordinal);

    public GuestAccountStore(string dataFolder)
    {
        if (string.IsNullOrWhiteSpace(dataFolder))
            throw new ArgumentException("A data folder is required.", nameof(dataFolder));
        path = Path.Combine(Path.GetFullPath(dataFolder), "accounts.json");
    }

    public string FilePath => path;

    public async Task LoadAsync(CancellationToken cancellationToken = default)
    {
        await gate.WaitAsync(cancellationToken);
        try
        {
            file = new StoreFile();
            byKey.Clear();
            if (!File.Exists(path))
                return;
            // A file that does not parse is not replaced silently: its accounts would be lost on the next write.
            await using var stream = File.OpenRead(path);
            file = await JsonSerializer.DeserializeAsync<StoreFile>(stream, fileJson, cancellationToken)
                ?? throw new InvalidDataException($"Account file {path} is empty.");
            foreach (var account in file.Accounts)
                byKey[account.GuestKey] = account;
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>Finds or creates the account of a guest key and issues it a fresh token.</summary>
    public async Task<GuestLogin> LoginAsync(string guestKey, CancellationToken cancellationToken = default)
    {
        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        await gate.WaitAsync(cancellationToken);
        try
        {
            var now = DateTimeOffset.UtcNow;
            var isNew = !byKey.TryGetValue(guestKey, out var account);
            if (account is null)
            {
                account = new GuestAccount { UserId = Math.Max(file.NextUserId, FirstUserId), GuestKey = guestKey, Created = now };
                file.NextUserId = account.UserId + 1;
                file.Accounts.Add(account);
                byKey[guestKey] = account;
            }
            account.TokenSha256 = Hash(token);
            account.LastLogin = now;
            await SaveAsync(cancellationToken);
            return new GuestLogin(account.UserId, token, isNew);
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>True when the token is the one last issued to the user.</summary>
    public bool IsTokenValid(int userId, string token)
    {
        gate.Wait();
        try
        {
            var account = file.Accounts.FirstOrDefault(a => a.UserId == userId);
            return account is not null && CryptographicOperations.FixedTimeEquals(
                Encoding.ASCII.GetBytes(account.TokenSha256), Encoding.ASCII.GetBytes(Hash(token)));
        }
        finally
        {
            gate.Release();
        }
    }

    public int Count
    {
        get
        {
            gate.Wait();
            try { return file.Accounts.Count; }
            finally { gate.Release(); }
        }
    }

    async Task SaveAsync(CancellationToken cancellationToken)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".tmp";
        await using (var stream = File.Create(temporary))
            await JsonSerializer.SerializeAsync(stream, file, fileJson, cancellationToken);
        File.Move(temporary, path, overwrite: true);
    }

    static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    sealed class StoreFile
    {
        public int NextUserId { get; set; } = FirstUserId;

        public List<GuestAccount> Accounts { get; set; } = [];
    }
}
