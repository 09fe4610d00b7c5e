using Engine;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;
using MyGame.Http;

namespace MyGame;

/// <summary>
/// What the launch's first frame needs that neither the window nor a frame does, done on a worker while the window
/// opens: the launcher's texts, the loading screen's template with the fonts it names, the launcher's fonts, and the
/// codecs of the app-open report. The first frame then only places what is ready, and the window's device can build
/// what it draws with (<see cref="Draws"/>) before that frame.
/// </summary>
public sealed class LaunchPreparation
{
    /// <summary>Resource folder of the launcher's fonts; the loading screen and the debug console draw with them.</summary>
    public const string FontFolder = "Fonts";

    private static readonly Lock gate = new();
    private static Task<LaunchPreparation>? pending;

    private LaunchPreparation(Prefab? loadingTemplate, IReadOnlyList<(Material Material, Texture? Texture)> draws)
    {
        LoadingTemplate = loadingTemplate;
        Draws = draws;
    }

    /// <summary>The loading screen's template; null when it is missing or broken (the first state reports that itself).</summary>
    public Prefab? LoadingTemplate { get; }

    /// <summary>The material and texture pairs the loading screen and the launcher's fonts draw with.</summary>
    public IReadOnlyList<(Material Material, Texture? Texture)> Draws { get; }

    /// <summary>Starts the preparation on a worker (once; a second call gives the same task).</summary>
    public static Task<LaunchPreparation> Begin()
    {
        lock (gate)
        {
            return pending ??= Task.Run(Prepare);
        }
    }

    /// <summary>
    /// The finished preparation, waiting for the worker when it is still running, and forgets it (a new launch
    /// prepares again); null when none was begun or it failed (the first state then does the work itself).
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
            // Called before or in the first frame: the worker needs nothing from this thread, so it cannot wait on it.
#pragma warning disable RS0030
            return task.GetAwaiter().GetResult();
#pragma warning restore RS0030
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or UnauthorizedAccessException)
        {
            Log.Warning("The launch could not be prepared ahead (" + e.Message + "); the first frame does it.");
            return null;
        }
    }

    private static LaunchPreparation Prepare()
    {
        LanguageStaticText.Init();
        var template = Resources.Load<Prefab>(FsmStartMain.LoadingTemplate);
        var draws = new List<(Material, Texture?)> { (Graphic.DefaultGraphicMaterial, Graphic.WhiteTexture) };
        foreach (var font in LauncherFonts())
        {
            draws.Add((FontMaterials.DefaultFor(font), font.Atlas));
        }

        // The report's first encoding would otherwise build its codecs and load the hashing library in the frame.
        Json.Prepare(typeof(AppOpenProto.Request));
        Json.Prepare(typeof(HttpMessage));
        _ = CTools.Md5Hash(string.Empty);
        return new LaunchPreparation(template, draws);
    }

    /// <summary>The font assets of the launcher's font folder, loaded (from their saved atlases once those exist).</summary>
    private static List<FontAsset> LauncherFonts()
    {
        var fonts = new List<FontAsset>();
        var folder = Path.Combine(AppFacts.ResourcesPath, FontFolder);
        if (!Directory.Exists(folder))
        {
            return fonts;
        }

        const string extension = ".font.json";
        foreach (var file in Directory.EnumerateFiles(folder, "*" + extension).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(file)[..^extension.Length];
            if (Resources.Load<FontAsset>(FontFolder + "/" + name) is { } font)
            {
                fonts.Add(font);
            }
        }

        return fonts;
    }
}
