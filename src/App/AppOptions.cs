/*
 * Turns the app's command line into one options object, or into an error text that can be shown to
 * the user. Parse walks the arguments once from left to right, and its local functions Next and
 * Number take an option's value and move the shared index past it. Bad input is signalled inside
 * by a FormatException, which Parse catches and returns as text. Properties start at their
 * defaults and only Parse sets them, so an option given twice keeps its last value.
 */
using System.Globalization;

namespace App;

/// <summary>The command line of the game app.</summary>
internal sealed class AppOptions
{
    /// <summary>
    /// The defaults named here are plain text: a change to a property's initial value below, such
    /// as 5180 or 450, has to be repeated here by hand. The same goes for option names and the
    /// switch in Parse.
    /// </summary>
    public const string Usage = """
        Runs the game shell in a desktop window.

        Usage: dotnet run --project src/App -c Release -- [options]

          --profile NAME       configuration profile to launch with (overrides agent.txt's use_section;
                               "local" talks to the servers started here, "test" and "release" to others)
          --servers on|off     start the local game, content and analytics servers (default: on; only the
                               "local" profile starts them, and only it signs with the repository's key)
          --game-port N        port of the local game server (default 5180; with --servers off, the ports
                               of servers started apart, such as by dotnet run --project src/Servers)
          --content-port N     port of the local content server (default 5181)
          --analytics-port N   port of the local analytics receiver (default 5182)
          --screenshot FILE    write a PNG of the window after --frames frames, then exit
          --frames N           run N frames, then exit (default: run until the window is closed)
          --width N            window width in pixels (default 450)
          --height N           window height in pixels (default 975)
          --content-rate KB    throttle the local content server to KB kilobytes per second (shows the
                               download progress on a fast machine)
          --update-extra-mb N  pack N megabytes of extra data with the game's code (a large update, for
                               measuring frame times while it downloads)
          --frame-log FILE     write every frame's engine and whole-frame time (ms) to a CSV file and print
                               their median and 95th percentile at the end
          --launch-time        print the time from process start to the game's HotMain.Init, then exit
          --autoplay N         a bot plays N moves of the game at a human pace (for demos and measurements)
          --gallery            show the engine's and the kit's demo scenes instead of the game
                               (left and right arrow keys switch scenes)
          --demo TEXT          with --gallery: start at the first demo scene whose title contains TEXT
          --help               show this text
        """;

    /// <summary>
    /// Null when the option is not given, which leaves the choice of profile to the configuration.
    /// </summary>
    public string? Profile { get; private set; }

    public bool Servers { get; private set; } = true;

    public int GamePort { get; private set; } = 5180;

    public int ContentPort { get; private set; } = 5181;

    public int AnalyticsPort { get; private set; } = 5182;

    public string? Screenshot { get; private set; }

    /// <summary>
    /// Zero means no limit. It cannot be typed, since Parse accepts 1 and up, so zero also tells
    /// Parse that the option was not given.
    /// </summary>
    public int Frames { get; private set; }

    public int Width { get; private set; } = 450;

    public int Height { get; private set; } = 975;

    public bool Gallery { get; private set; }

    /// <summary>
    /// Zero means the option was not given; Parse takes 1 and up.
    /// </summary>
    public int ContentRateKb { get; private set; }

    /// <summary>
    /// Unlike the rate above, zero may be typed here and equals the default.
    /// </summary>
    public int UpdateExtraMb { get; private set; }

    public string? FrameLog { get; private set; }

    public bool LaunchTime { get; private set; }

    public string? Demo { get; private set; }

    /// <summary>
    /// Zero means no bot; Parse takes 1 to 1,000,000 moves.
    /// </summary>
    public int AutoPlay { get; private set; }

    public bool Help { get; private set; }

    /// <summary>Reads the arguments; a bad one gives an error text instead of options.</summary>
    public static (AppOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        // Filled in step by step, but handed out only if the whole command line is good; after an
        // error the caller gets null in its place.
        var o = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Moves the loop's own index, so the loop does not read the value as an option. With
            // "--frames 10" at index 0 it returns args[1] and leaves i at 1, and the loop goes on
            // at 2. The next argument is taken whatever it looks like: "--profile --help" sets the
            // profile to "--help".
            string Next()
            {
                if (i + 1 >= args.Count)
                {
                    throw new FormatException($"{arg} needs a value.");
                }

                return args[++i];
            }

            int Number(int min, int max)
            {
                var text = Next();
                // The invariant culture makes the result independent of the machine's settings. A
                // sign and surrounding spaces are allowed, "1,000" is not, and a number too large
                // for an int fails to parse and so gets the same message as one out of range.
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
                {
                    throw new FormatException($"{arg} takes a whole number from {min} to {max}, not \"{text}\".");
                }

                return n;
            }

            try
            {
                // Options are matched exactly, including case.
                switch (arg)
                {
                    case "--help" or "-h":
                        // Parsing goes on after this, so a bad option later in the line still
                        // gives an error instead of the help text.
                        o.Help = true;
                        break;
                    case "--profile":
                        o.Profile = Next();
                        break;
                    case "--servers":
                        // The exception is thrown inside the try block, so it comes back as error
                        // text like the ones from Next and Number.
                        o.Servers = Next() switch
                        {
                            "on" => true,
                            "off" => false,
                            var v => throw new FormatException($"--servers takes on or off, not \"{v}\"."),
                        };
                        break;
                    case "--game-port":
                        o.GamePort = Number(1, 65535);
                        break;
                    case "--content-port":
                        o.ContentPort = Number(1, 65535);
                        break;
                    case "--analytics-port":
                        o.AnalyticsPort = Number(1, 65535);
                        break;
                    case "--screenshot":
                        o.Screenshot = Next();
                        break;
                    case "--frames":
                        o.Frames = Number(1, int.MaxValue);
                        break;
                    case "--width":
                        o.Width = Number(160, 8192);
                        break;
                    case "--height":
                        o.Height = Number(160, 8192);
                        break;
                    case "--content-rate":
                        o.ContentRateKb = Number(1, 10_000_000);
                        break;
                    case "--update-extra-mb":
                        o.UpdateExtraMb = Number(0, 2048);
                        break;
                    case "--frame-log":
                        o.FrameLog = Next();
                        break;
                    case "--autoplay":
                        o.AutoPlay = Number(1, 1_000_000);
                        break;
                    case "--launch-time":
                        o.LaunchTime = true;
                        break;
                    case "--demo":
                        o.Demo = Next();
                        break;
                    case "--gallery":
                        o.Gallery = true;
                        break;
                    default:
                        throw new FormatException($"Unknown option \"{arg}\"; --help lists the options.");
                }
            }
            catch (FormatException e)
            {
                // The first bad argument ends the parse; later ones are not looked at.
                return (null, e.Message);
            }
        }

        // Usage describes a screenshot as taken after the frames have run, so one without a frame
        // count gets 60. This waits until the loop is done so that the order of options does not
        // matter: "--screenshot a.png --frames 5" and the reverse both keep 5.
        if (o.Screenshot is not null && o.Frames == 0)
        {
            o.Frames = 60;
        }

        return (o, null);
    }
}
