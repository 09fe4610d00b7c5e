namespace Engine.Rendering;

/// <summary>The built-in quad and cube: shared meshes and objects that draw them.</summary>
public static class Primitive
{
    /// <summary>The shader of the material new primitives draw with.</summary>
    public const string DefaultShaderName = ShaderRegistry.Standard;

    private static Mesh? quad;
    private static Mesh? cube;
    private static Material? defaultMaterial;
    private static Material? particleMaterial;

    /// <summary>A new world builds its own shared meshes and material.</summary>
    internal static void Reset()
    {
        quad = null;
        cube = null;
        defaultMaterial = null;
        particleMaterial = null;
    }

    /// <summary>A unit square in the x-y plane centred on the origin, facing -z (towards a camera looking +z).</summary>
    public static Mesh QuadMesh => EngineObject.IsAlive(quad) ? quad! : quad = BuildQuad();

    /// <summary>A unit cube centred on the origin; each face has its own four vertices.</summary>
    public static Mesh CubeMesh => EngineObject.IsAlive(cube) ? cube! : cube = BuildCube();

    /// <summary>The shared material new primitives get (white, untextured).</summary>
    public static Material DefaultMaterial =>
        EngineObject.IsAlive(defaultMaterial) ? defaultMaterial! : defaultMaterial = new Material(ShaderRegistry.Find(DefaultShaderName)!) { Name = "Default-Material" };

    /// <summary>The shared material new particle renderers get: a soft white dot, blended by alpha.</summary>
    public static Material DefaultParticleMaterial =>
        EngineObject.IsAlive(particleMaterial) ? particleMaterial! : particleMaterial = new Material(ShaderRegistry.Find(ShaderRegistry.Particles)!)
        {
            Name = "Default-Particle",
            MainTexture = SoftDot(32),
        };

    /// <summary>A new active root object with a mesh filter and a mesh renderer of the primitive.</summary>
    public static SceneObject Create(PrimitiveType type, string? name = null)
    {
        var so = new SceneObject(name ?? type.ToString(), typeof(MeshFilter), typeof(MeshRenderer));
        so.GetComponent<MeshFilter>()!.SharedMesh = type == PrimitiveType.Cube ? CubeMesh : QuadMesh;
        so.GetComponent<MeshRenderer>()!.SharedMaterial = DefaultMaterial;
        return so;
    }

    private static Texture2D SoftDot(int size)
    {
        var tex = new Texture2D(size, size) { Name = "Default-Particle", FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        var pixels = new Color32[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = ((x + 0.5f) / size * 2f) - 1f;
                var dy = ((y + 0.5f) / size * 2f) - 1f;
                var fade = Math.Clamp(1f - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
                pixels[(y * size) + x] = new Color32(255, 255, 255, (byte)MathF.Round(255f * fade * fade * (3f - (2f * fade))));
            }
        }

        tex.SetPixels32(pixels);
        tex.Apply();
        return tex;
    }

    private static Mesh BuildQuad()
    {
        var m = new Mesh { Name = "Quad" };
        m.Vertices = new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(0.5f, -0.5f, 0f) };
        m.Normals = new[] { new Vector3(0f, 0f, -1f), new Vector3(0f, 0f, -1f), new Vector3(0f, 0f, -1f), new Vector3(0f, 0f, -1f) };
        m.Uv = new[] { new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f) };
        // Clockwise as seen from -z: bottom-left, top-left, top-right.
        m.Triangles = new[] { 0, 1, 2, 2, 3, 0 };
        return m;
    }

    private static Mesh BuildCube()
    {
        // Each face: its normal and the two axes that run right and up across it as seen from outside.
        var faces = new (Vector3 Normal, Vector3 Right, Vector3 Up)[]
        {
            (new Vector3(0f, 0f, -1f), new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f)),
            (new Vector3(0f, 0f, 1f), new Vector3(-1f, 0f, 0f), new Vector3(0f, 1f, 0f)),
            (new Vector3(-1f, 0f, 0f), new Vector3(0f, 0f, -1f), new Vector3(0f, 1f, 0f)),
            (new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 1f), new Vector3(0f, 1f, 0f)),
            (new Vector3(0f, 1f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 1f)),
            (new Vector3(0f, -1f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, -1f)),
        };
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        foreach (var (n, r, u) in faces)
        {
            var s = vertices.Count;
            var c = n * 0.5f;
            vertices.Add(c - r * 0.5f - u * 0.5f);
            vertices.Add(c - r * 0.5f + u * 0.5f);
            vertices.Add(c + r * 0.5f + u * 0.5f);
            vertices.Add(c + r * 0.5f - u * 0.5f);
            for (var i = 0; i < 4; i++)
            {
                normals.Add(n);
            }

            uv.Add(new Vector2(0f, 0f));
            uv.Add(new Vector2(0f, 1f));
            uv.Add(new Vector2(1f, 1f));
            uv.Add(new Vector2(1f, 0f));
            triangles.AddRange(new[] { s, s + 1, s + 2, s + 2, s + 3, s });
        }

        var m = new Mesh { Name = "Cube" };
        m.Vertices = vertices.ToArray();
        m.Normals = normals.ToArray();
        m.Uv = uv.ToArray();
        m.Triangles = triangles.ToArray();
        return m;
    }
}
