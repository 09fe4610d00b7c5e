using Engine.Rendering;

namespace Engine.Demos;

/// <summary>
/// A small figure made in code for the scenes that need a skinned model: one mesh of boxes (hips, chest, head,
/// arms and legs), each box carried by its own bone, and a walk that swings the limbs on their bones. It stands
/// 1.8 units tall with its feet at the root object's origin; the hips are the root bone.
/// </summary>
public static class SkinnedFigure
{
    /// <summary>Names of the bones, in the order of the mesh's bone indices.</summary>
    public static readonly string[] BoneNames = ["Hips", "Chest", "Head", "Arm L", "Arm R", "Leg L", "Leg R"];

    /// <summary>A new figure at the scene root: a root object (with the walk) holding the bones and the skinned body.</summary>
    public static SceneObject Create(string name, Color color)
    {
        var root = new SceneObject(name);
        var body = new SceneObject(name + " body", typeof(SkinnedMeshRenderer));
        body.Transform.SetParent(root.Transform, worldPositionStays: false);

        // Bone joints in the figure's own space, and each one's parent.
        (Vector3 Joint, int Parent)[] joints =
        [
            (new Vector3(0f, 0.95f, 0f), -1),
            (new Vector3(0f, 1.1f, 0f), 0),
            (new Vector3(0f, 1.5f, 0f), 1),
            (new Vector3(-0.33f, 1.45f, 0f), 1),
            (new Vector3(0.33f, 1.45f, 0f), 1),
            (new Vector3(-0.13f, 0.9f, 0f), 0),
            (new Vector3(0.13f, 0.9f, 0f), 0),
        ];
        var bones = new Transform[joints.Length];
        var bindPoses = new Matrix4x4[joints.Length];
        for (var i = 0; i < joints.Length; i++)
        {
            var bone = new SceneObject(BoneNames[i]).Transform;
            bone.SetParent(joints[i].Parent < 0 ? root.Transform : bones[joints[i].Parent], worldPositionStays: false);
            bone.LocalPosition = joints[i].Joint - (joints[i].Parent < 0 ? Vector3.Zero : joints[joints[i].Parent].Joint);
            bones[i] = bone;
            bindPoses[i] = Matrix4x4.Translate(-joints[i].Joint);
        }

        // Boxes: centre and size in the figure's space, and the bone that carries each.
        (Vector3 Centre, Vector3 Size, int Bone)[] boxes =
        [
            (new Vector3(0f, 0.95f, 0f), new Vector3(0.42f, 0.22f, 0.24f), 0),
            (new Vector3(0f, 1.27f, 0f), new Vector3(0.5f, 0.42f, 0.28f), 1),
            (new Vector3(0f, 1.63f, 0f), new Vector3(0.28f, 0.28f, 0.28f), 2),
            (new Vector3(-0.33f, 1.18f, 0f), new Vector3(0.13f, 0.56f, 0.14f), 3),
            (new Vector3(0.33f, 1.18f, 0f), new Vector3(0.13f, 0.56f, 0.14f), 4),
            (new Vector3(-0.13f, 0.45f, 0f), new Vector3(0.17f, 0.9f, 0.19f), 5),
            (new Vector3(0.13f, 0.45f, 0f), new Vector3(0.17f, 0.9f, 0.19f), 6),
        ];
        var cube = Primitive.CubeMesh;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var weights = new List<BoneWeight>();
        var triangles = new List<int>();
        foreach (var (centre, size, bone) in boxes)
        {
            var start = positions.Count;
            foreach (var v in cube.VertexSpan)
            {
                positions.Add(centre + Vector3.Scale(v, size));
                weights.Add(BoneWeight.Single(bone));
            }

            normals.AddRange(cube.Normals);
            uv.AddRange(cube.Uv);
            foreach (var t in cube.TriangleSpan)
            {
                triangles.Add(start + t);
            }
        }

        var mesh = new Mesh { Name = name + " mesh", Vertices = positions.ToArray() };
        mesh.Normals = normals.ToArray();
        mesh.Uv = uv.ToArray();
        mesh.Triangles = triangles.ToArray();
        mesh.BoneWeights = weights.ToArray();
        mesh.BindPoses = bindPoses;
        var skin = body.GetComponent<SkinnedMeshRenderer>()!;
        skin.SharedMesh = mesh;
        skin.Bones = bones;
        skin.RootBone = bones[0];
        var material = new Material(Primitive.DefaultMaterial) { Name = name };
        material.SetColor(Material.ColorProperty, color);
        skin.SharedMaterial = material;
        root.AddComponent<Walk>();
        return root;
    }

    /// <summary>Swings legs and arms in turn about their joints, two steps a second.</summary>
    public sealed class Walk : Behaviour
    {
        /// <summary>Largest swing of a leg, in degrees (arms swing two thirds of it the other way).</summary>
        public float Swing { get; set; } = 28f;

        protected internal override void Update()
        {
            var a = MathF.Sin(Clock.Time * MathF.PI * 2f) * Swing;
            Set("Leg L", a);
            Set("Leg R", -a);
            Set("Arm L", -a * 0.66f);
            Set("Arm R", a * 0.66f);
        }

        private void Set(string bone, float degrees)
        {
            if (Find(Transform, bone) is { } t)
            {
                t.LocalRotation = Quaternion.Euler(degrees, 0f, 0f);
            }
        }

        private static Transform? Find(Transform t, string name)
        {
            for (var i = 0; i < t.ChildCount; i++)
            {
                var c = t.GetChild(i);
                if (c.SceneObject.Name == name)
                {
                    return c;
                }

                if (Find(c, name) is { } found)
                {
                    return found;
                }
            }

            return null;
        }
    }
}
