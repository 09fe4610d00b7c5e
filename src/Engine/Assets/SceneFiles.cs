namespace Engine;

/// <summary>Lets the scene manager load <c>name.scene.json</c> files from the resources by scene name (a path without extension).</summary>
internal static class SceneFiles
{
    internal const string Extension = ".scene.json";

    internal static Action<Scene>? Resolve(string name)
    {
        var file = Resources.NormalizePath(name) + Extension;
        if (!Resources.Exists(file))
        {
            return null;
        }

        return _ =>
        {
            var bytes = Resources.Find(file)?.Bytes ?? throw new FileNotFoundException($"{file} is gone.");
            try
            {
                PrefabSerializer.LoadScene(new System.Text.UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF'), file);
            }
            catch (PrefabFormatException e)
            {
                // The scene stays empty rather than half-built.
                Log.Error(e.Message);
            }
        };
    }
}
