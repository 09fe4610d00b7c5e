using Engine;
using Engine.Demos;
using Engine.Services;
using Engine.UI;

namespace App.Gallery;

/// <summary>
/// The gallery's run-time inspector: I shows or hides it over the current demo, Page Up/Down walks the
/// demo's components. Lives across scene changes with the gallery and follows the scene it shows.
/// </summary>
internal sealed class GalleryInspector : Behaviour
{
    private readonly List<Component> candidates = new();
    private InspectorPanel? panel;
    private int index;
    private bool pickPending;

    public static GalleryInspector Create()
    {
        var canvas = DemoKit.Canvas("[GalleryInspector]");
        canvas.SortingOrder = 1001;
        SceneObject.DontDestroyOnLoad(canvas.SceneObject);
        var inspector = canvas.SceneObject.AddComponent<GalleryInspector>()!;
        inspector.panel = DemoKit.Add<RectTransform>(canvas.Transform, "Panel", new Vector2(680, 900), new Vector2(0, -220)).SceneObject.AddComponent<InspectorPanel>()!;
        inspector.panel.SceneObject.SetActive(false);
        return inspector;
    }

    /// <summary>Called when the gallery switched scenes: the old scene's components are gone.</summary>
    public void SceneChanged()
    {
        candidates.Clear();
        index = 0;
        if (panel is not null)
        {
            panel.Target = null;
        }

        // The scene loads at the end of the frame; its components are there to pick from on the next one.
        pickPending = true;
    }

    protected override void Update()
    {
        if (panel is null || EventSystem.Current.CurrentSelectedObject?.GetComponent<InputField>() is { IsFocused: true })
        {
            return;
        }

        if (pickPending && panel.SceneObject.ActiveSelf)
        {
            pickPending = false;
            Pick(0);
        }

        if (Input.GetKeyDown(KeyCode.I))
        {
            var show = !panel.SceneObject.ActiveSelf;
            panel.SceneObject.SetActive(show);
            if (show)
            {
                Pick(index);
            }
        }
        else if (panel.SceneObject.ActiveSelf && (Input.GetKeyDown(KeyCode.PageDown) || Input.GetKeyDown(KeyCode.PageUp)))
        {
            Pick(index + (Input.GetKeyDown(KeyCode.PageDown) ? 1 : -1));
        }
    }

    private void Pick(int i)
    {
        if (candidates.Count == 0 || !candidates.TrueForAll(c => IsAlive(c)))
        {
            Collect();
        }

        if (candidates.Count == 0)
        {
            panel!.Target = null;
            return;
        }

        index = ((i % candidates.Count) + candidates.Count) % candidates.Count;
        panel!.Target = candidates[index];
    }

    /// <summary>The demo's own components first: the kit's and the demos', then any other with fields to show.</summary>
    private void Collect()
    {
        candidates.Clear();
        foreach (var c in SceneObject.FindObjectsOfType<Behaviour>(includeInactive: true))
        {
            if (c is GalleryController or GalleryInspector or InspectorPanel || c.SceneObject.Name.StartsWith('[') || Inspector.Fields(c).Count == 0)
            {
                continue;
            }

            candidates.Add(c);
        }

        candidates.Sort((a, b) => Rank(a).CompareTo(Rank(b)));
    }

    private static int Rank(Component c)
    {
        var ns = c.GetType().Namespace ?? string.Empty;
        return ns.StartsWith("DuzeRuv", StringComparison.Ordinal) || ns.StartsWith("MyGame", StringComparison.Ordinal) || ns == "Engine.Demos" ? 0 : 1;
    }
}
