/*
 * Builds a 3D scene in the current world: camera, sun, floor and a near-square grid of tinted
 * cubes, plus a projector and a mirror camera when extras are asked for. A behaviour on its own
 * scene object then turns the cubes in its per-frame update. It holds the very list that is
 * returned to the caller, so adding to or removing from that list changes what turns.
 */
using Engine;
using Engine.Demos;
using Engine.Rendering;

namespace Desktop.Bench.SceneCases;

/// <summary>The measured scene: a grid of lit cubes that turn every frame, a sun, a floor, optionally a projector and a mirror.</summary>
internal static class CubeScene
{
    public static List<Transform> Build(int cubes, bool extras)
    {
        var eye = DemoKit.MainCamera(new Vector3(0f, 9f, -16f), new Vector3(0f, 0f, 2f));
        DemoKit.Sun();
        DemoKit.Cube("Floor", new Vector3(0f, -0.6f, 2f), new Vector3(24f, 0.2f, 24f), new Color(0.5f, 0.52f, 0.55f, 1f));
        var turning = new List<Transform>();
        // The smallest square that holds all cubes: 200 gives a side of 15, with the last row only
        // partly filled.
        var side = (int)MathF.Ceiling(MathF.Sqrt(Math.Max(1, cubes)));
        for (var i = 0; i < cubes; i++)
        {
            // For a side of 15, x runs from -7.5 to 6.5, so the grid sits half a step off centre.
            var x = (i % side) - (side / 2f);
            var z = (i / side) - (side / 2f);
            var tint = Color.Lerp(new Color(0.9f, 0.5f, 0.3f, 1f), new Color(0.3f, 0.6f, 0.95f, 1f), (float)i / cubes);
            turning.Add(DemoKit.Cube("Cube " + i, new Vector3(x * 1.3f, 0f, 2f + (z * 1.3f)), Vector3.One * 0.8f, tint).Transform);
        }

        if (extras)
        {
            var projector = new SceneObject("Projector", typeof(Projector));
            projector.Transform.Position = new Vector3(0f, 10f, 2f);
            projector.Transform.Rotation = Quaternion.Euler(90f, 0f, 0f);
            var p = projector.GetComponent<Projector>()!;
            p.Orthographic = true;
            p.OrthographicSize = 5f;
            p.FarClipPlane = 20f;
            p.Material = new Material(ShaderRegistry.Find(ShaderRegistry.UnlitTransparent)!)
            {
                MainTexture = DemoKit.Checker(4, 8, new Color32(0, 0, 0, 200), new Color32(0, 0, 0, 0)),
            };

            // The mirror camera sees the scene from below the floor's plane and draws it into the floor's texture.
            var plane = new SceneObject("Mirror plane");
            // Level with the floor's upper face: centre -0.6 plus half the 0.2 thickness. Move
            // both together.
            plane.Transform.Position = new Vector3(0f, -0.5f, 2f);
            var mirror = new SceneObject("Mirror camera", typeof(Camera));
            var camera = mirror.GetComponent<Camera>()!;
            camera.TargetTexture = new RenderTexture(256, 256, 24);
            camera.Depth = -1f;
            camera.ClearFlags = CameraClearFlags.SolidColor;
            var follow = mirror.AddComponent<DuzeRuv.VellMirror>()!;
            follow.mirrorPlane = plane;
            follow.mainCamera = eye;
            var frustum = mirror.AddComponent<DuzeRuv.VellMirrorPlane>()!;
            frustum.mirrorPlane = plane;
        }

        new SceneObject("Turner").AddComponent<Turner>()!.Cubes = turning;
        return turning;
    }

    /// <summary>Turns every cube a little each frame, as a live scene would move.</summary>
    private sealed class Turner : Behaviour
    {
        public List<Transform> Cubes = new();

        protected override void Update()
        {
            // Scaled by the frame's time, so the speed is 40 degrees a second at any frame rate.
            var turn = Quaternion.Euler(0f, 40f * Clock.DeltaTime, 0f);
            foreach (var t in Cubes)
            {
                // With the turn on the left, the cube rotates about its parent's vertical axis,
                // not its own.
                t.LocalRotation = turn * t.LocalRotation;
            }
        }
    }
}
