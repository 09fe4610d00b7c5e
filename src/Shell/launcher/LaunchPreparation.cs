using Common.Util;
using Engine;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;
using MyGame.Http;

namespace MyGame;

/// <summary>
/// What the launch's first frame needs that neither the window nor a frame does, done on workers while the window
/// opens: the launcher's texts, the loading screen's template with the fonts it names, the debug console's font
/// (unless the profile is the release one), the agent file and the codecs of the app-open report. The first frame
/// then only places what is ready, and the window's device can build what it draws with (<see cref="Draws"/>)
/// before that frame.
/// </summary>
public sealed class LaunchPreparation
{
    private static readonly Lock gate = new();
    private static Task<LaunchPreparation>? pending;

    private LaunchPreparation(Prefab? loadingTemplate, IReadOnlyList<(Material Material, Texture? Texture)> draws, string agentPath, string agentText)
    {
        LoadingTemplate = loadingTemplate;
        Draws = draws;
        AgentPath = agentPath;
        AgentText = agentText;
    }

    /// <summary>The loading screen's template; null when it is missing or broken (the first state reports that itself).</summary>
    public Prefab? LoadingTemplate { get; }

    /// <summary>The material and texture pairs the first frame draws with: the loading screen's and the console's.</summary>
    public IReadOnlyList<(Material Material, Texture? Texture)> Draws { get; }

    /// <summary>The agent file that was read, and its text (empty when it is missing).</summary>
    public string AgentPath { get; }

    /// <inheritdoc cref="AgentPath"/>
    public string AgentText { get; }

    /// <summary>
    /// Starts the preparation on workers (once; a second call gives the same task). <paramref name="profile"/> is the
    /// profile the launch is asked to use, when it is not the agent file's.
    /// </summary>
    public static Task<LaunchPreparation> Begin(string? profile = null)
    {
        lock (gate)
        {
            return pending ??= Task.Run(() => Prepare(profile));
        }
    }

    /// <summary>
    /// The finished preparation, waiting for the workers when they still run, and forgets it (a new launch prepares
    /// again); null when none was begun or it failed (the first state then does the work itself).
    /// </summary>
    public static LaunchPreparation? Take()
    {
        Task<LaunchPreparation>? task;
        lock (gate)
        {
            task = pending;
            pending = null;
        }

        return Wait(task);
    }

    /// <summary>The preparation begun, once it is finished, without taking it; null as for <see cref="Take"/>.</summary>
    public static LaunchPreparation? Peek()
    {
        Task<LaunchPreparation>? task;
        lock (gate)
        {
            task = pending;
        }

        return Wait(task);
    }

    private static LaunchPreparation? Wait(Task<LaunchPreparation>? task)
    {
        if (task is null)
        {
            return null;
        }

        try
        {
            // Called before or in the first frame: the workers need nothing from this thread, so they cannot wait on it.
#pragma warning disable RS0030
            return task.GetAwaiter().GetResult();
#pragma warning restore RS0030
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning("The launch could not be prepared ahead (" + e.Message + "); the first frame does it.");
            return null;
        }
    }

    private static async Task<LaunchPreparation> Prepare(string? profile)
    {
       var agentPath = PlatformAPI.GetStreamAssetsPath() + "agent.txt";
        var agentText = IOHelper.ReadTxtInStream(agentPath);
        var conf = new ConfFileParse();
        conf.LoadStr(agentText);
        var console = (profile ?? conf.GetString("agent_info", "use_section", "release")) != "release";

        // Apart, so that one file's reading does not wait for another's.
        var texts = Task.Run(LanguageStaticText.Init);
        var template = Task.Run(() => Resources.Load<Prefab>(FsmStartMain.LoadingTemplate));
        var consoleFont = console ? Task.Run(DebugConsole.PrepareFont) : Task.FromResult<FontAsset?>(null);
        var codecs = Task.Run(() =>
        {
            // The first frame's two requests (the app-open report, the version check) would otherwise build their codecs
            // and load the hashing library in the frame; the answer's codecs come with them.
            Json.Prepare(typeof(AppOpenProto.Request));
            Json.Prepare(typeof(HttpMessage));
            Json.Prepare(typeof(CheckVersionProto.Request));
            Json.Prepare(typeof(CheckVersionProto.Response));
            _ = CTools.Md5Hash(string.Empty);
        });
        await Task.WhenAll(texts, template, consoleFont, codecs).ConfigureAwait(false);

        var draws = new List<(Material, Texture?)> { (Graphic.DefaultGraphicMaterial, Graphic.WhiteTexture) };
        var fonts = (template.Result?.Assets ?? []).OfType<FontAsset>().Append(consoleFont.Result).OfType<FontAsset>();
        foreach (var font in fonts)
        {
            draws.Add((FontMaterials.DefaultFor(font), font.Atlas));
        }

       return new LaunchPreparation(template.Result, draws, agentPath, agentText);
    }
}
