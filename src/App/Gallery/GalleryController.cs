/*
 * Steps through a list of demo scenes, one shown at a time, with a caption drawn over them. Start
 * builds the overlay, registers a builder for each scene and shows the first; after that Update
 * turns key presses into Show calls. Show loads the scene, has the inspector drop the old scene's
 * components and rewrites the caption.
 */
using Engine;
using Engine.Demos;
using Engine.UI;

namespace App.Gallery;

/// <summary>Shows one demo scene at a time; the arrow keys move through them. Lives across scene changes.</summary>
internal sealed class GalleryController : Behaviour
{
    private IReadOnlyList<DemoScene> scenes = Array.Empty<DemoScene>();
    private int index;
    private const float CaptionSize = 30f;
    private RichText? caption;
    private GalleryInspector? inspector;

    public static GalleryController Start(IReadOnlyList<DemoScene> scenes, int first = 0)
    {
        var overlay = DemoKit.Canvas("[GalleryCaption]");
        overlay.SortingOrder = 1000;
        SceneObject.DontDestroyOnLoad(overlay.SceneObject);
        var controller = overlay.SceneObject.AddComponent<GalleryController>()!;
        controller.scenes = scenes;
        controller.inspector = GalleryInspector.Create();
        controller.caption = DemoKit.Label(overlay.Transform, string.Empty, new Vector2(700, 60), new Vector2(0, 740), CaptionSize, new Color(1f, 1f, 1f, 0.85f));
        for (var i = 0; i < scenes.Count; i++)
        {
            var scene = scenes[i];
            SceneManager.Register(SceneName(i), _ => scene.Build());
        }

        // The inner Max keeps the upper bound at 0 for an empty list, since Clamp throws when the
        // maximum is below the minimum.
        controller.Show(Math.Clamp(first, 0, Math.Max(0, scenes.Count - 1)));
        return controller;
    }

    private static string SceneName(int i) => $"Gallery/{i}";

    private void Show(int i)
    {
        if (scenes.Count == 0)
        {
            caption!.Content = "No demo scenes found";
            return;
        }

        // Wraps at both ends: with 5 scenes, 5 gives 10 % 5 = 0 and -1 gives 4.
        index = (i + scenes.Count) % scenes.Count;
        SceneManager.LoadScene(SceneName(index));
        inspector?.SceneChanged();
        caption!.Content = $"{index + 1}/{scenes.Count}  {scenes[index].Title}   ← →";
        FitCaption();
    }

    /// <summary>Shrinks the caption's type until a long title stays on one line.</summary>
    private void FitCaption()
    {
        // Starts from full size again, or a short title would keep the size a long one shrank to.
        caption!.FontSize = CaptionSize;
        var room = caption.RectTransform.Rect.width;
        // Stops at 18 even if the title is still too wide, so it takes at most 12 steps from 30.
        while (caption.FontSize > 18f && caption.PreferredWidth > room)
        {
            caption.FontSize -= 1f;
        }
    }

    protected override void Update()
    {
        // Arrow keys belong to a text field while one is being edited.
        if (EventSystem.Current.CurrentSelectedObject?.GetComponent<InputField>() is { IsFocused: true })
        {
            return;
        }

        if (Input.GetKeyDown(KeyCode.RightArrow))
        {
            Show(index + 1);
        }
        else if (Input.GetKeyDown(KeyCode.LeftArrow))
        {
            Show(index - 1);
        }
    }
}
