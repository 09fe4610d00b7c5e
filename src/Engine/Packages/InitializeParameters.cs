namespace Engine.Packages;

/// <summary>What a package needs to start; one subclass per play mode.</summary>
public abstract class InitializeParameters
{
    /// <summary>Reads the enciphered kinds of bundle; needed only when the package has such bundles.</summary>
    public IDecryptionServices? DecryptionServices { get; set; }

    /// <summary>Base64 SubjectPublicKeyInfo of the key the packer signs with; defaults to the process setting.</summary>
    public string? TrustedPublicKey { get; set; } = PackageSystem.TrustedPublicKey;

    /// <summary>Folder of the download cache; each package keeps a folder of its own under it.</summary>
    public string CacheRoot { get; set; } = PackageSystem.CacheRoot;

    /// <summary>Folder of the files that ship with the app, with the built-in version file and manifest.</summary>
    public string BuildinRoot { get; set; } = Path.Combine(AppFacts.StreamingAssetsPath, PackageFormat.BuildinFolder);

    /// <summary>First wait before a failed download is tried again; later waits double.</summary>
    public TimeSpan RetryDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Longest wait a server's Retry-After may ask for.</summary>
    public TimeSpan MaxRetryAfter { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The clock the waits between attempts run on; defaults to the process setting.</summary>
    public TimeProvider Time { get; set; } = PackageSystem.Time;

    internal abstract PlayMode Mode { get; }
}
