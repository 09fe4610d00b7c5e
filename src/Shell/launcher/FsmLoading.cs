using System.Collections;
using Engine;
using Engine.HotCode;
using Engine.Services;

namespace MyGame;

/// <summary>Last launch state: the loading screen brings the package up to date, then the hot-update code takes over.</summary>
public class FsmLoading : IStateNode
{
    /// <summary>Analytics event sent when the update begins.</summary>
    public const string UpdateBeginEvent = "ta_app_update_begin";

    /// <summary>Analytics event sent when the package is complete.</summary>
    public const string UpdateEndEvent = "ta_app_update_end";

    private StateMachine? _machine;

    /// <summary>The machine this state belongs to.</summary>
    public StateMachine? Machine => _machine;

    public void OnCreate(StateMachine machine) => _machine = machine;

    public void OnEnter()
    {
        var loading = UILoading.Instance;
        if (loading is not null)
        {
            loading.finishCallback = OnDownloadFinished;
        }

        if (LoadDll.IsRestartedGame())
        {
            InvokeHotMain();
            return;
        }

        ReportUpdateState(UpdateBeginEvent);
        if (loading is null)
        {
            Log.Error("FsmLoading: there is no loading screen to run the update; the launch stops here");
            return;
        }

        loading.StartDownload();
        // The files the end of the download loads are most often already on the device: reading them on workers now,
        // while the version and the manifest are fetched, leaves the loading frame only the results to collect.
        LoadDll.ReadAhead();
    }

    public void OnUpdate()
    {
    }

    public void OnExit()
    {
    }

    private static void OnDownloadFinished()
    {
        ReportUpdateState(UpdateEndEvent);
        RoutineDriver.StartRoutine(LoadAndStart());
    }

    // Runs at once as far as it can: with the files read it registers them, loads the assembly and calls HotMain.Init in
    // this same frame; otherwise the loading screen goes on drawing until the workers are done.
    private static IEnumerator LoadAndStart()
    {
        yield return LoadDll.LoadRoutine();
        if (LoadDll.hotUpdateAss is null)
        {
            // The package gave no code it could vouch for: ask for the update again; a refused cached file
            // has been deleted, so the retry downloads it afresh.
            UILoading.Instance?.OnDonwloadFailed();
            yield break;
        }

        StartGame();
    }

    private static void StartGame()
    {
        InvokeHotMain();

        // The metadata images, the hot-update assembly's bytes and the deciphered package served only this load, and
        // the game builds its screen over the next frames: once it has replaced the loading screen, their memory goes
        // back to the system instead of staying committed for the game's lifetime.
        LaunchRelease.AfterLoadingScreen();
    }

    private static void InvokeHotMain()
    {
        var assembly = LoadDll.hotUpdateAss;
        if (assembly is null)
        {
            Log.Error("FsmLoading: the restart flag is set but no hot-update assembly was loaded in this process");
            return;
        }

        try
        {
            HotCodeRuntime.InvokeStatic(assembly, "HotMain", "Init");
        }
        catch (Exception e) when (e is TypeLoadException or MissingMethodException)
        {
            Log.Error("FsmLoading: HotMain.Init not found in " + assembly.GetName().Name + ": " + e.Message);
        }
    }

    private static void ReportUpdateState(string eventName)
    {
        Analytics.SetSuperProperties(new Dictionary<string, object?> { ["app_ver"] = AppFacts.Version });
        Analytics.Track(eventName, new Dictionary<string, object?>());
        Log.Info("FsmLoading: reported " + eventName);
    }
}
