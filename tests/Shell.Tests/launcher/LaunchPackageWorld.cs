/*
 * Builds a small package from generated files, serves it over a local content server and points
 * the process-wide package settings at it, so that the launch states can run against real content.
 * The constructor does this in order: write the content and rules, build, start the server, set
 * the paths and key, then register the two states. Tests run Machine and advance it with
 * PumpUntil, which steps the caller's loop. Errors collects what the launch logs on the way, and
 * Dispose undoes the global settings and removes the folder.
 */
using Engine;
using Engine.Packages;
using Engine.Services;
using MyGame;
using Packer;
using Servers;

namespace Shell.Tests.Launcher;

/// <summary>A package built by the packer, served on loopback, and the launch's package set-up pointed at it.</summary>
internal sealed class LaunchPackageWorld : IDisposable
{
    /// <summary>
    /// Each key is both the file's path under the content folder and the name it is loaded by; the
    /// load kind must agree with the rules written in the constructor.
    /// </summary>
    public static readonly Dictionary<string, BundleLoadKind> Assets = new()
    {
        ["Assets/Plain/p.bytes"] = BundleLoadKind.Plain,
        ["Assets/Offset/o.bytes"] = BundleLoadKind.FileOffset,
        ["Assets/Memory/m.bytes"] = BundleLoadKind.Memory,
        ["Assets/Stream/s.bytes"] = BundleLoadKind.Stream,
    };

    /// <summary>
    /// Locked on each access, as log entries may arrive from threads other than the test's.
    /// </summary>
    private readonly List<string> errors = new();
    private readonly Action<LogEntry> onLog;

    public LaunchPackageWorld(EngineLoop loop)
    {
        Loop = loop;
        Root = Path.Combine(Path.GetTempPath(), "launchpkg-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(Root, "content");
        foreach (var (path, kind) in Assets)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(content, path))!);
            File.WriteAllBytes(Path.Combine(content, path), BytesOf(path));
        }

        // Each bundle includes one asset folder, so each load kind is tested alone. Those marked
        // buildin are also available without a download.
        File.WriteAllText(Path.Combine(content, PackageRules.FileName), """
            {"package":"QV","bundles":[
              {"name":"plain","include":["Assets/Plain/*"],"load":"Plain","buildin":true},
              {"name":"offset-bundle-with-a-forty-char-name-xx","include":["Assets/Offset/*"],"load":"FileOffset"},
              {"name":"memory","include":["Assets/Memory/*"],"load":"Memory"},
              {"name":"stream","include":["Assets/Stream/*"],"load":"Stream","buildin":true}]}
            """);
        // Server version 7 goes into the output here and must equal the serverVer set below, or
        // the address the launch builds would not match the built folder.
        Built = PackageBuilder.Build(
            new BuildOptions
            {
                ContentFolder = content,
                OutputRoot = Path.Combine(Root, "cdn"),
                ServerVersion = 7,
                KeyPath = Path.Combine(Root, "keys", "k.pem"),
                Serial = 5,
                StreamingAssets = Path.Combine(Root, "streaming"),
                SimulationFolder = Path.Combine(Root, "simulation"),
            },
            new ProgressDisplay(TextWriter.Null, false));
        Server = new ContentServer(new ContentServerOptions { Root = Path.Combine(Root, "cdn"), Log = _ => { } });
        // Waits until the server is listening, since BaseUrl is read just below.
        Server.StartAsync().GetAwaiter().GetResult();

        // These settings must be in place before the machine runs, because the states read them on
        // entry.
        AppFacts.StreamingAssetsPath = Path.Combine(Root, "streaming");
        PackageSystem.TrustedPublicKey = Built.PublicKey;
        PackageSystem.CacheRoot = Path.Combine(Root, "cache");
        PackageSystem.SimulationRoot = Path.Combine(Root, "simulation");
        AppInfo.Instance.cdnUrl = Server.BaseUrl!;
        AppInfo.Instance.serverVer = 7;
        onLog = e =>
        {
            // This machine ends at the built-in list: the loading state that follows is not part of it.
            if (e.Level >= LogLevel.Error && !e.Message.StartsWith("StateMachine: ChangeState to unknown state MyGame.FsmLoading", StringComparison.Ordinal))
            {
                lock (errors)
                {
                    errors.Add(e.Message);
                }
            }
        };
        Log.ConsoleEnabled = false;
        Log.Subscribe(onLog);
        Machine = new StateMachine(this);
        Machine.AddNode<FsmUpdateRes>();
        Machine.AddNode<FsmCheckBuildIn>();
    }

    public EngineLoop Loop { get; }

    public string Root { get; }

    public BuildResult Built { get; }

    public ContentServer Server { get; }

    public StateMachine Machine { get; }

    /// <summary>
    /// Returns a copy, so callers can search it while logging goes on.
    /// </summary>
    public string[] Errors()
    {
        lock (errors)
        {
            return errors.ToArray();
        }
    }

    /// <summary>
    /// Gives 5000 repeatable bytes that depend on the path through its length. For a path of 20
    /// characters they begin 20, 51, 82, and at index 8 the sum 268 wraps to 12.
    /// </summary>
    public static byte[] BytesOf(string path) => Enumerable.Range(0, 5000).Select(i => (byte)(i * 31 + path.Length)).ToArray();

    // The bound only guards against a hang while the servers answer on their own threads; not a speed test.
    public void PumpUntil(Func<bool> condition, double seconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        // The condition is tested before each frame, so one that already holds runs no frame.
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"hang guard: the launch did not get there in {seconds} s");
            }

            Loop.Step(0.016f);
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        PackageSystem.Reset();
        PackageSystem.TrustedPublicKey = null;
        Log.Unsubscribe(onLog);
        AppFacts.Reset();
        // The server is stopped before its folder is deleted, so that it no longer holds files
        // there.
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            // A file still in use only leaves the temporary folder behind and does not fail the
            // test.
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
