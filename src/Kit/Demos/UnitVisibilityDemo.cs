/*
 * Sets up a main camera, three units and a column of status labels to show how the unit registry
 * judges visibility. Unit builds a root with a collider and a UnitManager, then calls Part for
 * each cube and its UnitRenderer. Drift moves one unit every frame, and Status later in the same
 * frame looks up its unit in UnitManager.listUnitManagers and rewrites its label. Labels and units
 * are tied together only by the strings in UnitNames, so those must stay distinct.
 */
using Engine;
using Engine.Demos;
using Engine.Rendering;
using Engine.UI;

namespace DuzeRuv.Demos;

/// <summary>
/// Three two-part units before a main camera: one in view, one drifting in and out of view sideways and one
/// behind the camera. A label per unit shows what the registry answers about it, live.
/// </summary>
public sealed class UnitVisibilityDemo : DemoScene
{
    /// <summary>Names of the units, left to right on the board.</summary>
    public static readonly string[] UnitNames = ["Unit in view", "Unit drifting", "Unit behind"];

    public override string Title => "Kit: unit visibility registry";

    public override void Build()
    {
        var cameraObject = new SceneObject("Main Camera", typeof(Camera)) { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.GetComponent<Camera>()!;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.1f, 0.11f, 0.16f, 1f);
        DemoKit.Sun();

        Unit(UnitNames[0], new Vector3(-1.5f, -1f, 0f), new Color(0.4f, 0.9f, 0.5f, 1f));
        Unit(UnitNames[1], new Vector3(2f, -1f, 0f), new Color(0.95f, 0.8f, 0.3f, 1f)).SceneObject.AddComponent<Drift>();
        // The camera stands at z -10 and the other two units at z 0 before it, so z -20 puts this
        // one 10 units behind its back.
        Unit(UnitNames[2], new Vector3(0f, 0f, -20f), new Color(0.9f, 0.4f, 0.4f, 1f));

        var canvas = DemoKit.Canvas();
        var root = canvas.Transform;
        DemoKit.Label(root, "UnitManager · UnitRenderer", new Vector2(680, 80), new Vector2(0, 660), 44, Color.White);
        for (var i = 0; i < UnitNames.Length; i++)
        {
            var label = DemoKit.Label(root, UnitNames[i], new Vector2(680, 60), new Vector2(0, 560 - (70 * i)), 32, Color.White);
            label.SceneObject.Name = "Status " + i;
            // The name is set after the component is added; until then it is empty. Labels go down
            // in steps of 70: y 560, 490 and 420.
            label.SceneObject.AddComponent<Status>()!.unitName = UnitNames[i];
        }
    }

    /// <summary>
    /// Makes one tinted material per unit and shares it between both parts. The parts stack without
    /// a gap: the body spans y -1 to 0.5 and the head starts at 0.5.
    /// </summary>
    private static UnitManager Unit(string name, Vector3 position, Color tint)
    {
        var root = new SceneObject(name);
        root.Transform.Position = position;
        var box = root.AddComponent<BoxCollider>()!;
        box.Size = new Vector3(1f, 2f, 1f);
        var manager = root.AddComponent<UnitManager>()!;
        var material = new Material(Primitive.DefaultMaterial) { Name = name };
        material.SetColor(Material.ColorProperty, tint);
        Part(root.Transform, "Body", new Vector3(0f, -0.25f, 0f), new Vector3(1f, 1.5f, 1f), material);
        Part(root.Transform, "Head", new Vector3(0f, 0.8f, 0f), new Vector3(0.6f, 0.6f, 0.6f), material);
        return manager;
    }

    private static void Part(Transform unit, string name, Vector3 position, Vector3 scale, Material material)
    {
        var part = Primitive.Create(PrimitiveType.Cube, name);
        part.Transform.SetParent(unit, worldPositionStays: false);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        part.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        // Added last, when the part already hangs under its unit.
        part.AddComponent<UnitRenderer>();
    }

    /// <summary>Swings its unit left and right, far enough to leave the camera's view at both ends.</summary>
    public sealed class Drift : Behaviour
    {
        protected override void Update()
        {
            // The sine runs from -14 to 14 and takes about 7.9 seconds (2π / 0.8) for a full
            // swing. It replaces x outright, so the starting x given in Build lasts only until the
            // first update; y and z are kept.
            var p = Transform.Position;
            Transform.Position = new Vector3(MathF.Sin(Clock.Time * 0.8f) * 14f, p.y, p.z);
        }
    }

    /// <summary>Writes what the registry says about one unit.</summary>
    public sealed class Status : Behaviour
    {
        public string unitName = string.Empty;

        protected override void LateUpdate()
        {
            // Searched afresh each frame, so no reference to a removed unit is held. When no unit
            // matches, the label keeps its last text.
            var unit = UnitManager.listUnitManagers.FirstOrDefault(m => m.SceneObject.Name == unitName);
            if (unit is null || GetComponent<RichText>() is not { } label)
            {
                return;
            }

            label.Content = unitName + ": " + unit.listUnitRenderers.Count + " parts, "
                + (unit.HasVisibleRenderer() ? "visible" : "not visible");
        }
    }
}
