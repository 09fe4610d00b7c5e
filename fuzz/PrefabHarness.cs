using System.Text;
using Engine;

namespace Fuzz;

/// <summary>The template and scene loader: a built tree or a PrefabFormatException, and nothing left behind by a fault.</summary>
internal static class PrefabHarness
{
    private static readonly EngineLoop loop = new();

    public static void Run(byte[] input)
    {
        var json = Encoding.UTF8.GetString(input);
        var before = SceneManager.ActiveScene.RootObjects.Count;
        IReadOnlyList<SceneObject> roots;
        try
        {
            roots = PrefabSerializer.LoadScene(json, "Fuzz/Input.scene.json");
        }
        catch (PrefabFormatException)
        {
            if (SceneManager.ActiveScene.RootObjects.Count != before)
            {
                throw new FuzzFinding("a refused file left objects behind");
            }

            return;
        }

        // What was built writes out and reads back; then the frame runs once over it and it is taken down.
        foreach (var root in roots)
        {
            PrefabSerializer.ReadPrefab(PrefabSerializer.Write(root), "Fuzz/Again.prefab.json");
        }

        loop.Step(0.02f);
        foreach (var root in roots)
        {
            EngineObject.DestroyImmediate(root);
        }
    }
}
