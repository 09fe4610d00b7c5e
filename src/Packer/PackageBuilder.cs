/*
 * Turns a content folder into a signed package version in one pass through Build. The rules file
 * and the asset list are read and checked first, then Assign gives each asset to one bundle, and
 * that plan drives all the later steps. WriteBundle fills a staging folder with files named by
 * digest, after which the manifest and then the version file are signed, because each step needs
 * the digests of the one before. The optional built-in copy takes its bundles from staging, so it
 * has to run before SwapInto moves that folder to its final place.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Engine.Packages;

namespace Packer;

/// <summary>
/// Builds a package version from a content folder. Everything is written into a staging folder first and moved
/// into place at the end, so a failed or interrupted build never leaves half a version where a server serves it.
/// </summary>
public static class PackageBuilder
{
    /// <summary>
    /// Lets a hand-written rules file hold comments and trailing commas, both of which the
    /// serializer refuses by default.
    /// </summary>
    private static readonly System.Text.Json.JsonSerializerOptions RulesReadOptions = new() { ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };

    // Fixed entry times keep an unchanged bundle byte for byte the same, so its content-hash name stays the same.
    private static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Runs the whole build and returns what was published. The option, rule and asset checks come
    /// before the key is loaded and before any folder is made, so input refused by them leaves
    /// nothing on disk. Failures the user can act on are thrown as PackerException.
    /// </summary>
    public static BuildResult Build(BuildOptions options, ProgressDisplay progress)
    {
        var content = RequireFolder(options.ContentFolder, "content folder");
        if (string.IsNullOrWhiteSpace(options.OutputRoot))
        {
            throw new PackerException("an output folder is required");
        }

        if (options.ServerVersion < 0)
        {
            throw new PackerException("the server version must not be negative");
        }

        var rules = ReadRules(content);
        // Command line first, then the rules file, then the clock in Unix seconds; only a null
        // falls through to the next source. The version follows the same order: server version 3
        // with serial 1700000000 and no version text gives "3-1700000000".
        var serial = options.Serial ?? rules.Serial ?? Engine.WallClock.UtcNow.ToUnixTimeSeconds();
        var version = options.Version ?? rules.Version ?? options.ServerVersion + "-" + serial;
        // The version becomes part of the manifest's file name, so it is checked before any path
        // is built from it.
        if (!PackageFormat.IsSafeToken(version))
        {
            throw new PackerException("version \"" + version + "\" must use letters, digits, '.', '_' and '-' only");
        }

        var assets = ListAssets(content);
        var plan = Assign(rules, assets);
        // This may write a new key pair to disk, so it waits until the rules and assets have
        // passed their checks.
        using var key = SigningKey.LoadOrCreate(options.KeyPath, Console.Error);

        // One step for each bundle plus signing, built-in output and publishing: 4 bundles make 7
        // steps, reported as 0 to 6, and the closing "done" reports 7 of 7.
        var steps = plan.Count + 3;
        var step = 0;
        var outputAndroid = Path.Combine(Path.GetFullPath(options.OutputRoot), "android");
        Directory.CreateDirectory(outputAndroid);
        // The folder depends on the server version alone, so a second build for the same server
        // version replaces the first even when its serial differs.
        var finalFolder = Path.Combine(outputAndroid, "qv_" + options.ServerVersion);
        // Staging is a sibling of the final folder because Directory.Move cannot cross volumes.
        // The random suffix keeps two builds from sharing a staging folder.
        var staging = Path.Combine(outputAndroid, ".qv_" + options.ServerVersion + ".staging-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(staging);
        try
        {
            var manifest = new PackageManifest { Package = rules.Package, Version = version, Serial = serial };
            var built = new List<BuiltBundle>();
            // Bundles enter the manifest in the order of the rules file, and each one must be
            // fully written before its size and digest are known.
            foreach (var (rule, paths) in plan)
            {
                progress.Report(step++, steps, "bundle " + rule.Name + " (" + paths.Count + " assets, " + rule.Load + ")");
                var (file, size, sha256) = WriteBundle(staging, content, paths, rule);
                manifest.Bundles.Add(new ManifestBundle
                {
                    Name = rule.Name,
                    File = file,
                    Size = size,
                    Sha256 = sha256,
                    Load = rule.Load,
                    Assets = paths,
                });
                built.Add(new BuiltBundle(rule.Name, file, size, rule.Load, rule.Buildin, paths.Count));
            }

            progress.Report(step++, steps, "signing manifest and version file");
            var manifestName = PackageFormat.ManifestFileName(rules.Package, version);
            // The manifest is signed before the version file is made, since the version file
            // records the size and SHA-256 of the signed bytes, not of the plain JSON. Changing
            // manifestFile after this point would break that link.
            var manifestFile = PackageSignature.Sign(PackageFormat.ToJson(manifest), key);
            var versionFile = PackageSignature.Sign(PackageFormat.ToJson(new PackageVersionFile
            {
                Package = rules.Package,
                Version = version,
                Serial = serial,
                ServerVersion = options.ServerVersion,
                ManifestFile = manifestName,
                ManifestSize = manifestFile.Length,
                ManifestSha256 = PackageFormat.Sha256Hex(manifestFile),
            }), key);
            File.WriteAllBytes(Path.Combine(staging, manifestName), manifestFile);
            File.WriteAllBytes(Path.Combine(staging, PackageFormat.VersionFileName(rules.Package)), versionFile);

            progress.Report(step++, steps, "built-in files and simulation output");
            if (options.StreamingAssets is { } streaming)
            {
                // Only the chosen bundles are copied, but the manifest and version file go along
                // unchanged, so the built-in manifest still lists the bundles that were left out.
                WriteBuildin(streaming, rules, built.Where(b => b.Buildin || options.BuildinAll).ToList(), staging, manifestName, manifestFile, versionFile);
            }

            if (options.SimulationFolder is { } simulation)
            {
                WriteSimulation(simulation, content, rules.Package, version, plan);
            }

            progress.Report(step++, steps, "publishing " + finalFolder);
            SwapInto(staging, finalFolder);
            progress.Report(steps, steps, "done");
            return new BuildResult(rules.Package, version, serial, finalFolder, built, PackageSignature.ExportPublicKey(key));
        }
        finally
        {
            // After a successful swap the staging folder has been moved away and there is nothing
            // to delete; it is still here only when a step failed.
            if (Directory.Exists(staging))
            {
                Directory.Delete(staging, recursive: true);
            }
        }
    }

    /// <summary>
    /// Returns the absolute path, which later steps rely on: asset paths are made relative to it
    /// and the simulation file stores full paths built from it.
    /// </summary>
    private static string RequireFolder(string path, string what)
    {
        if (string.IsNullOrWhiteSpace(path) || !Directory.Exists(path))
        {
            throw new PackerException(what + " \"" + path + "\" does not exist");
        }

        return Path.GetFullPath(path);
    }

    /// <summary>
    /// Reads and checks the rules so that the later steps need no checks of their own: a usable
    /// package name, at least one bundle, unique bundle names, a known load kind and at least one
    /// include pattern for each bundle.
    /// </summary>
    private static PackageRules ReadRules(string content)
    {
        var path = Path.Combine(content, PackageRules.FileName);
        if (!File.Exists(path))
        {
            throw new PackerException("the content folder has no " + PackageRules.FileName + " (" + path + ")");
        }

        PackageRules? rules;
        try
        {
            rules = System.Text.Json.JsonSerializer.Deserialize<PackageRules>(File.ReadAllBytes(path), RulesReadOptions);
        }
        catch (System.Text.Json.JsonException e)
        {
            // Rethrown as PackerException so the command line prints one message and not a stack
            // trace.
            throw new PackerException(PackageRules.FileName + " is not valid: " + e.Message);
        }

        if (rules is null || !PackageFormat.IsSafeToken(rules.Package))
        {
            throw new PackerException(PackageRules.FileName + " must name the package with letters, digits, '.', '_' and '-'");
        }

        if (rules.Bundles.Count == 0)
        {
            throw new PackerException(PackageRules.FileName + " has no bundles");
        }

        // Names are compared by exact characters, so "ui" and "UI" count as two bundles.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var rule in rules.Bundles)
        {
            if (string.IsNullOrEmpty(rule.Name) || !names.Add(rule.Name))
            {
                throw new PackerException("bundle name \"" + rule.Name + "\" is empty or used twice");
            }

            // An enum variable can hold a number that no member declares; such a value is stopped
            // here, before it reaches the encoder or the manifest.
            if (!Enum.IsDefined(rule.Load))
            {
                throw new PackerException("bundle " + rule.Name + " has an unknown load kind");
            }

            if (rule.Include.Count == 0)
            {
                throw new PackerException("bundle " + rule.Name + " includes nothing");
            }
        }

        return rules;
    }

    /// <summary>
    /// Lists the files as paths relative to the content folder with forward slashes, the form used
    /// for matching, for archive entries and in the manifest. Ordinal sorting removes any
    /// dependence on file system order or culture, which would otherwise change the archive bytes
    /// of unchanged content. Only the rules file at the root is left out: "ui/package.json" is an
    /// ordinary asset.
    /// </summary>
    private static List<string> ListAssets(string content)
    {
        var assets = Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(content, f).Replace('\\', '/'))
            .Where(p => p != PackageRules.FileName)
            .OrderBy(p => p, StringComparer.Ordinal)
            .ToList();
        return assets.Count == 0 ? throw new PackerException("the content folder holds no assets") : assets;
    }

    /// <summary>
    /// Gives each asset to exactly one bundle, or fails. Rule order matters: an asset matched by
    /// both the first and the third rule goes to the first, so narrow rules belong above broad
    /// ones. Paths within a bundle keep the sorted order of the asset list.
    /// </summary>
    private static List<(BundleRule Rule, List<string> Paths)> Assign(PackageRules rules, List<string> assets)
    {
        var plan = rules.Bundles.Select(r => (Rule: r, Paths: new List<string>(), Patterns: r.Include.Select(Glob.ToRegex).ToArray())).ToList();
        var unmatched = new List<string>();
        foreach (var asset in assets)
        {
            // The first bundle whose rule matches takes the asset.
            var target = plan.FirstOrDefault(p => p.Patterns.Any(r => r.IsMatch(asset)));
            // The plan entries are value tuples, so no match yields a default tuple with a null
            // Rule, not a null. On a match, target is a copy, but its Paths is the same list as in
            // the plan, so adding to it works.
            if (target.Rule is null)
            {
                unmatched.Add(asset);
            }
            else
            {
                target.Paths.Add(asset);
            }
        }

        if (unmatched.Count > 0)
        {
            throw new PackerException(unmatched.Count + " asset(s) match no bundle rule, for example " + string.Join(", ", unmatched.Take(5)));
        }

        // A rule also ends up empty when earlier rules took all the files it would match, so
        // reordering the rules can trigger this error.
        var empty = plan.FirstOrDefault(p => p.Paths.Count == 0);
        if (empty.Rule is not null)
        {
            throw new PackerException("bundle " + empty.Rule.Name + " matches no asset");
        }

        return plan.Select(p => (p.Rule, p.Paths)).ToList();
    }

    /// <summary>
    /// Streams one bundle to a temporary file in the staging folder, archiving, encoding and hashing on the way,
    /// and names it after its digest: the content is never held in memory, whatever its size.
    /// </summary>
    private static (string File, long Size, string Sha256) WriteBundle(string staging, string content, List<string> paths, BundleRule rule)
    {
        // The final name is the digest, unknown until the last byte is written, so the bundle
        // starts under a temporary name.
        var temp = Path.Combine(staging, "." + rule.Name + "." + Guid.NewGuid().ToString("N") + ".tmp");
        string sha256;
        long size;
        using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
        using (var hashing = new HashingStream(file))
        {
            // Data flows from the archive through the encoder into the hashing stream and then the
            // file. This inner block must close first: disposing the archive writes the zip
            // directory, and disposing the encoder comes after it. Size and digest are read below,
            // once those last bytes have passed through.
            using (var encoding = BundleEncoder.Open(hashing, rule.Load, rule.Name))
            using (var archive = new ZipArchive(encoding, ZipArchiveMode.Create, leaveOpen: true))
            {
                foreach (var path in paths)
                {
                    var entry = archive.CreateEntry(path, CompressionLevel.Optimal);
                    // The time has to be set before the entry is opened, as it cannot change once
                    // writing has begun.
                    entry.LastWriteTime = EntryTime;
                    // An archive in Create mode allows one open entry at a time; this stream
                    // closes at the end of each turn of the loop.
                    using var target = entry.Open();
                    using var source = new FileStream(Path.Combine(content, path), FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
                    source.CopyTo(target, 1 << 16);
                }
            }

            size = hashing.Length;
            sha256 = hashing.Sha256Hex();
        }

        var name = sha256 + PackageFormat.BundleExtension;
        File.Move(temp, Path.Combine(staging, name), overwrite: true);
        return (name, size, sha256);
    }

    /// <summary>
    /// Fills the built-in folder with the same staging and swap steps as the version folder, so
    /// files from an earlier build do not linger there. The bundles argument is the main staging
    /// folder, which must still exist.
    /// </summary>
    private static void WriteBuildin(string streaming, PackageRules rules, List<BuiltBundle> built, string bundles, string manifestName, byte[] manifestFile, byte[] versionFile)
    {
        var folder = Path.Combine(Path.GetFullPath(streaming), PackageFormat.BuildinFolder);
        var parent = Path.GetDirectoryName(folder)!;
        Directory.CreateDirectory(parent);
        var staging = folder + ".staging-" + Guid.NewGuid().ToString("N");
        Directory.CreateDirectory(staging);
        try
        {
            var names = new List<string>();
            foreach (var bundle in built)
            {
                File.Copy(Path.Combine(bundles, bundle.File), Path.Combine(staging, bundle.File));
                names.Add(bundle.File);
            }

            File.WriteAllBytes(Path.Combine(staging, manifestName), manifestFile);
            File.WriteAllBytes(Path.Combine(staging, PackageFormat.VersionFileName(rules.Package)), versionFile);
            // One name per line, joined by line feeds only: a final line feed would add an empty name.
            File.WriteAllBytes(Path.Combine(staging, PackageFormat.BuildinListFileName), Encoding.UTF8.GetBytes(string.Join("\n", names)));
            SwapInto(staging, folder);
        }
        finally
        {
            if (Directory.Exists(staging))
            {
                Directory.Delete(staging, recursive: true);
            }
        }
    }

    /// <summary>
    /// Writes a map from each asset path to its full source path, so no asset is copied and the
    /// file is tied to this content folder's location.
    /// </summary>
    private static void WriteSimulation(string folder, string content, string package, string version, List<(BundleRule Rule, List<string> Paths)> plan)
    {
        Directory.CreateDirectory(folder);
        var simulation = new SimulationManifest { Package = package, Version = version };
        foreach (var path in plan.SelectMany(p => p.Paths))
        {
            simulation.Assets[path] = Path.Combine(content, path);
        }

        var target = Path.Combine(folder, PackageFormat.SimulationFileName(package));
        // Written beside the target and then moved over it, so a failed write leaves the earlier
        // file as it was.
        File.WriteAllBytes(target + ".tmp", PackageFormat.ToJson(simulation));
        File.Move(target + ".tmp", target, overwrite: true);
    }

    /// <summary>Moves a finished staging folder to its place; an older folder there is moved aside first and removed after.</summary>
    private static void SwapInto(string staging, string target)
    {
        // Stays null when nothing was there before, and so also tells the steps below whether
        // there is a folder to restore or delete.
        string? old = null;
        if (Directory.Exists(target))
        {
            old = target + ".old-" + Guid.NewGuid().ToString("N");
            Directory.Move(target, old);
        }

        try
        {
            Directory.Move(staging, target);
        }
        catch
        {
            // The new folder did not get into place, so the previous one goes back under its name
            // before the error travels on.
            if (old is not null)
            {
                Directory.Move(old, target);
            }

            throw;
        }

        if (old is not null)
        {
            Directory.Delete(old, recursive: true);
        }
    }
}
