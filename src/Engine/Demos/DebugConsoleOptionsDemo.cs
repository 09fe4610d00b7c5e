using Engine.Services;
using Engine.UI;

namespace Engine.Demos;

/// <summary>
/// The debug console with its option page open over a scene that logs a line of each level every second; the
/// page's switches act on the console and the game at once. The demo starts the console when nothing else did
/// and stops it again on leaving.
/// </summary>
public sealed class DebugConsoleOptionsDemo : DemoScene
{
    public override string Title => "Engine: debug console options";

    public override void Build()
    {
        var root = DemoKit.Canvas().Transform;
        DemoKit.Add<Image>(root, "Background", new Vector2(720, 1560), Vector2.Zero).Color = new Color(0.1f, 0.14f, 0.12f, 1f);
        var spinner = DemoKit.Add<Image>(root, "Spinner", new Vector2(160, 160), new Vector2(0, -560));
        spinner.Color = new Color(0.4f, 0.8f, 0.5f, 1f);
        var host = root.SceneObject.AddComponent<ConsoleHost>()!;
        host.Spinner = spinner.RectTransform;
    }

    /// <summary>Owns the console while the demo shows, logs sample lines and turns a square on scaled time.</summary>
    public sealed class ConsoleHost : Behaviour
    {
        private bool ownsConsole;
        private float elapsed;
        private int line;

        public RectTransform? Spinner { get; set; }

        protected internal override void Awake()
        {
            if (!DebugConsole.IsStarted)
            {
                DebugConsole.Start();
                ownsConsole = true;
            }

            DebugConsole.Open();
            DebugConsole.OptionsPage?.SetPageOpen(true);
            Log.Info("Options demo: the option page is open below the lines.");
            Log.Warning("Options demo: a warning line.");
            Log.Error("Options demo: an error line.");
        }

        protected internal override void Update()
        {
            if (Spinner is not null)
            {
                Spinner.LocalRotation = Quaternion.Euler(0f, 0f, Clock.Time * 90f);
            }

            elapsed += Clock.UnscaledDeltaTime;
            if (elapsed >= 1f)
            {
                elapsed -= 1f;
                line++;
                var message = "Options demo: line " + line.ToString(System.Globalization.CultureInfo.InvariantCulture);
                switch (line % 3)
                {
                    case 0:
                        Log.Info(message);
                        break;
                    case 1:
                        Log.Warning(message);
                        break;
                    default:
                        Log.Error(message);
                        break;
                }
            }
        }

        protected internal override void OnDestroy()
        {
            DebugConsole.OptionsPage?.SetPageOpen(false);
            if (ownsConsole)
            {
                DebugConsole.Stop();
            }
        }
    }
}
