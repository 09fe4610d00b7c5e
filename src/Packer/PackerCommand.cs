/*
 * Turns the packer's arguments into a call and an exit code. Run parses everything after the
 * command word into name and value pairs, then either fills a BuildOptions for
 * PackageBuilder.Build or prints the public key. The small parse helpers throw PackerException,
 * which Run catches and prints, so bad input and failed builds leave by the same path.
 */
using System.Globalization;

namespace Packer;

/// <summary>The packer's command line.</summary>
public static class PackerCommand
{
    public const string Usage =
        "usage:\n"
        + "  packer build --content DIR --output DIR --server-ver N [--key FILE] [--streaming-assets DIR]\n"
        + "               [--simulate DIR] [--serial N] [--version TEXT] [--buildin all|rules]\n"
        + "               (--buildin all: with --streaming-assets, every bundle ships as a built-in file)\n"
        + "  packer key [--key FILE]      print the public key to trust (the key pair is made on first use)\n";

    /// <summary>
    /// Returns 0 on success or when help is asked for, 1 for a reported failure and 2 when there
    /// are no arguments. Other exception types are not caught and reach the caller.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, bool redraw = false)
    {
        try
        {
            if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
            {
                output.Write(Usage);
                return args.Length == 0 ? 2 : 0;
            }

            var options = ParseOptions(args.AsSpan(1));
            switch (args[0])
            {
                case "build":
                    var build = new BuildOptions
                    {
                        ContentFolder = Require(options, "content"),
                        OutputRoot = Require(options, "output"),
                        ServerVersion = ParseInt(Require(options, "server-ver"), "server-ver"),
                        StreamingAssets = options.GetValueOrDefault("streaming-assets"),
                        SimulationFolder = options.GetValueOrDefault("simulate"),
                        Serial = options.TryGetValue("serial", out var serial) ? ParseLong(serial, "serial") : null,
                        Version = options.GetValueOrDefault("version"),
                        BuildinAll = options.GetValueOrDefault("buildin") switch
                        {
                            null or "rules" => false,
                            "all" => true,
                            var other => throw new PackerException("--buildin must be \"all\" or \"rules\", not \"" + other + "\""),
                        },
                    };
                    // KeyPath is set only when the option is present, so that otherwise the
                    // default held by BuildOptions stays.
                    if (options.TryGetValue("key", out var key))
                    {
                        build.KeyPath = key;
                    }

                    var result = PackageBuilder.Build(build, new ProgressDisplay(output, redraw));
                    output.WriteLine("package " + result.PackageName + " version " + result.Version + " serial " + result.Serial + ": "
                        + result.Bundles.Count + " bundle(s), " + result.Bundles.Sum(b => b.Size) + " bytes in " + result.VersionFolder);
                    return 0;
                case "key":
                    // The note about a newly made key goes to the error writer, which leaves the
                    // public key alone on the normal output for scripts to read.
                    using (var signing = SigningKey.LoadOrCreate(options.GetValueOrDefault("key") ?? SigningKey.DefaultPath(), error))
                    {
                        output.WriteLine(Engine.Packages.PackageSignature.ExportPublicKey(signing));
                    }

                    return 0;
                default:
                    throw new PackerException("unknown command \"" + args[0] + "\"\n" + Usage);
            }
        }
        catch (PackerException e)
        {
            error.WriteLine("packer: " + e.Message);
            return 1;
        }
        catch (IOException e)
        {
            error.WriteLine("packer: " + e.Message);
            return 1;
        }
        catch (UnauthorizedAccessException e)
        {
            error.WriteLine("packer: " + e.Message);
            return 1;
        }
    }

    /// <summary>
    /// Accepts only pairs: "--server-ver 12" is stored as "server-ver" with "12". A name at the end
    /// without a value is refused, and when a name is repeated the last value wins.
    /// </summary>
    private static Dictionary<string, string> ParseOptions(ReadOnlySpan<string> args)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
            {
                throw new PackerException("expected --name value, got \"" + args[i] + "\"\n" + Usage);
            }

            // C# evaluates the index on the left first, so the name comes from the current
            // argument and ++i then moves on to its value.
            options[args[i][2..]] = args[++i];
        }

        return options;
    }

    private static string Require(Dictionary<string, string> options, string name) =>
        options.TryGetValue(name, out var value) ? value : throw new PackerException("--" + name + " is required\n" + Usage);

    /// <summary>
    /// NumberStyles.None allows digits only, so "-1", "+1", " 1" and "1,000" are refused, as is a
    /// number too large for the type.
    /// </summary>
    private static int ParseInt(string text, string name) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : throw new PackerException("--" + name + " must be a whole number");

    private static long ParseLong(string text, string name) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : throw new PackerException("--" + name + " must be a whole number");
}
