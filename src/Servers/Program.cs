/*
 * Turns the command line into settings, starts the chosen servers in this process and keeps them
 * up until a signal asks for the end. Main hands the arguments to Parse, which loads the settings
 * file or the defaults, lays the options over them and drops the sections that --only leaves out.
 * LocalServers then starts a server for each section that is still set. Parsing problems end with
 * a message and exit code 2 before any port is bound.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Servers;

/// <summary>Runs the three local servers until Ctrl+C.</summary>
public static class Program
{
    /// <summary>
    /// The usage text repeats the three default ports as plain digits, so a change here needs the
    /// same change there.
    /// </summary>
    public const int DefaultGamePort = 5180;
    public const int DefaultContentPort = 5181;
    public const int DefaultAnalyticsPort = 5182;

    const string Usage = """
        Runs the local game server, content server and analytics receiver on 127.0.0.1.

        Usage: dotnet run --project src/Servers -- [options]

          --settings FILE        JSON settings (ports, data folder, content root, version policy)
          --game-port N          game server port (default 5180; 0 picks a free port)
          --content-port N       content server port (default 5181)
          --content-root DIR     folder served by the content server: the packer's output root
                                 (default DATA/content)
          --analytics-port N     analytics receiver port (default 5182)
          --data DIR             data folder: guest accounts, analytics events (default ./server-data)
          --database CONN        keep accounts, saves and events in PostgreSQL ("Host=...;Port=...;Username=...;
                                 Database=...") instead of SQLite files in the data folder; several game-server
                                 instances can share one
          --only LIST            start only these of game,content,analytics (another game-server instance:
                                 --only game --game-port 5190 --database ...)
          -h, --help             this text

        The game server takes envelopes at POST {game}/ ; point the client's http_url there.
        The content server serves {root}/android/qv_N/F at {content}/android/qv_N/F ; that is the cdnUrl.
        The analytics receiver takes POST {analytics}/analytics/batch and lists GET {analytics}/analytics/events?appId=ID.
        Options on the command line override the settings file.
        """;

    public static async Task<int> Main(string[] args)
    {
        ServerSettings settings;
        try
        {
            // Looked for before parsing, so help wins over a wrong option elsewhere: "--bogus -h"
            // prints the usage and returns 0.
            if (args.Contains("-h") || args.Contains("--help"))
            {
                Console.Out.WriteLine(Usage);
                return 0;
            }
            settings = Parse(args);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or IOException or System.Text.Json.JsonException)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("Try --help.");
            return 2;
        }

        using var stop = new CancellationTokenSource();
        // Ctrl+C and a plain kill both stop the servers cleanly instead of ending the process under them.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

        void Stop(PosixSignalContext context)
        {
            // Cancels the signal's default action, which would end the process before the servers
            // are disposed.
            context.Cancel = true;
            stop.Cancel();
        }

        // Declared after the signal registrations and so disposed before them: a second Ctrl+C
        // during the shutdown still reaches Stop and does not cut it short.
        await using var servers = await LocalServers.StartAsync(settings);
        Console.Out.WriteLine($"game server:        {servers.Game?.BaseUrl}/");
        Console.Out.WriteLine($"content server:     {servers.Content?.BaseUrl}  (root {servers.Content?.Root})");
        Console.Out.WriteLine($"analytics receiver: {servers.Analytics?.BaseUrl}");
        Console.Out.WriteLine("Press Ctrl+C to stop.");
        try
        {
            // This wait ends only through cancellation, so the exception caught below is the
            // normal way out; leaving the method then stops the servers.
            await Task.Delay(Timeout.Infinite, stop.Token);
        }
        catch (OperationCanceledException)
        {
        }
        return 0;
    }

    /// <summary>Settings from the command line, on top of the settings file when one is named.</summary>
    public static ServerSettings Parse(IReadOnlyList<string> args)
    {
        // The file is loaded ahead of the loop so that options override it wherever they stand:
        // "--game-port 0 --settings FILE" still ends with port 0.
        var settingsIndex = ValueIndexOf(args, "--settings");
        var settings = settingsIndex >= 0 ? ServerSettings.Load(ValueAt(args, settingsIndex)) : Defaults();
        // Fills in missing sections so the loop can set options on them without null checks. A
        // section absent from the settings file therefore does not keep its server from starting;
        // only --only does.
        settings.Game ??= new GameServerOptions();
        settings.Content ??= new ContentServerOptions();
        settings.Analytics ??= new AnalyticsReceiverOptions();
        string[]? only = null;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--settings":
                    // Steps over the file name, already used above; otherwise it would be taken
                    // for an unknown option.
                    i++;
                    break;
                case "--game-port":
                    // The increment moves to the value and the loop's own one past it: with
                    // --game-port at index 0, index 1 is read and index 2 comes next.
                    settings.Game.Port = PortAt(args, ++i);
                    break;
                case "--content-port":
                    settings.Content.Port = PortAt(args, ++i);
                    break;
                case "--analytics-port":
                    settings.Analytics.Port = PortAt(args, ++i);
                    break;
                case "--content-root":
                    settings.Content.Root = ValueAt(args, ++i);
                    break;
                case "--data":
                    settings.DataFolder = ValueAt(args, ++i);
                    break;
                case "--database":
                    settings.Game.Database = settings.Analytics.Database = ValueAt(args, ++i);
                    break;
                case "--only":
                    // Blanks and empty entries are dropped, so "game, ,content" gives two names,
                    // while "," gives none and is refused. Names are case-sensitive.
                    only = ValueAt(args, ++i).Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
                    if (only.Length == 0 || only.Any(name => name is not ("game" or "content" or "analytics")))
                        throw new ArgumentException("--only takes a list of game, content and analytics.");
                    break;
                default:
                    throw new ArgumentException($"Unknown option '{args[i]}'.");
            }
        }
        // Applied after the loop, because a section set to null earlier would break a later option
        // for it, as in "--only game --content-port 5190".
        if (only is not null)
        {
            if (!only.Contains("game"))
                settings.Game = null;
            if (!only.Contains("content"))
                settings.Content = null;
            if (!only.Contains("analytics"))
                settings.Analytics = null;
        }
        return settings;
    }

    static ServerSettings Defaults() => new()
    {
        Game = new GameServerOptions { Port = DefaultGamePort },
        Content = new ContentServerOptions { Port = DefaultContentPort },
        Analytics = new AnalyticsReceiverOptions { Port = DefaultAnalyticsPort },
    };

    /// <summary>
    /// Gives the index of the value, not of the option, or -1 when the option is absent. For an
    /// option in last place that is args.Count, which ValueAt rejects.
    /// </summary>
    static int ValueIndexOf(IReadOnlyList<string> args, string name)
    {
        for (var i = 0; i < args.Count; i++)
            if (args[i] == name)
                return i + 1;
        return -1;
    }

    /// <summary>
    /// Expects the option's name just before the index, for the message. Text starting with "--"
    /// counts as the next option, so "--data --only game" reports --data as lacking a value.
    /// </summary>
    static string ValueAt(IReadOnlyList<string> args, int index) =>
        index < args.Count && !args[index].StartsWith("--", StringComparison.Ordinal)
            ? args[index]
            : throw new ArgumentException($"Option '{args[index - 1]}' needs a value.");

    static int PortAt(IReadOnlyList<string> args, int index)
    {
        var text = ValueAt(args, index);
        // NumberStyles.None admits digits only, so "-1", "+80" and " 80" fail, as does a number
        // too large for an int; 65536 parses but fails the bound, and 0 passes.
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= 65535
            ? port
            : throw new ArgumentException($"'{text}' is not a port number.");
    }
}
