using BenchmarkDotNet.Attributes;
using DuzeRuv;
using DuzeRuv.VFXKit;
using Engine;
using Engine.Rendering;

namespace Kit.Bench.Scene;

/// <summary>
/// Whole frames of many followers (still or with moving targets) and of a shadow rig refilling its command
/// buffer from many units; the figures include the engine's own frame work.
/// </summary>
[MemoryDiagnoser]
public class SceneFrameBenchmarks
{
    private const float Dt = 1f / 60f;

    private EngineLoop loop = null!;
    private readonly List<Transform> targets = new();

    [Params(1_000)]
    public int Count;

    [GlobalSetup(Targets = [nameof(StillFollowers), nameof(MovingFollowers)])]
    public void SetupFollowers()
    {
        Log.ConsoleEnabled = false;
        loop = new EngineLoop();
        targets.Clear();
        for (var i = 0; i < Count; i++)
        {
            var target = new SceneObject("target").Transform;
            target.Position = new Vector3(i, 0f, 0f);
            targets.Add(target);
            var follower = new SceneObject("follower").AddComponent<TransformFollower>()!;
            follower.followRotation = true;
            follower.followScale = true;
            follower.offset = new Vector3(0f, 1f, 0f);
            follower.target = target;
        }

        loop.Run(3, Dt);
    }

    [GlobalSetup(Target = nameof(ShadowRigRefill))]
    public void SetupShadowRig()
    {
        Log.ConsoleEnabled = false;
        loop = new EngineLoop();
        ShaderRegistry.Register(ProjectorShadow.CasterShaderName);
        ShaderRegistry.Register("Projector/Shadow", ShaderProperty.Texture(ProjectorShadow.ShadowTexProperty), ShaderProperty.Float(ProjectorShadow.AlphaProperty, 1f));
        var view = new SceneObject("Main Camera", typeof(Camera)) { Tag = Camera.MainCameraTag };
        view.Transform.Position = new Vector3(0f, 5f, -60f);
        for (var i = 0; i < Count; i++)
        {
            var unit = Primitive.Create(PrimitiveType.Cube, "unit");
            unit.Transform.Position = new Vector3((i % 40) - 20f, 0.5f, (i / 40) - 12f);
            unit.AddComponent<BoxCollider>();
            unit.AddComponent<UnitManager>();
            unit.AddComponent<UnitRenderer>();
        }

        var rig = new SceneObject("rig", typeof(Projector), typeof(Camera));
        rig.SetActive(false);
        rig.Transform.Position = new Vector3(0f, 10f, 0f);
        rig.Transform.Rotation = Quaternion.Euler(90f, 0f, 0f);
        var p = rig.GetComponent<Projector>()!;
        p.Orthographic = true;
        p.OrthographicSize = 8f;
        var shadow = rig.AddComponent<ProjectorShadow>()!;
        shadow.projectorMaterial = new Material(Shader.Find("Projector/Shadow")!);
        shadow.useCommandBuffer = true;
        rig.SetActive(true);
        loop.Step(Dt);
        RenderPlan.Build().ApplyVisibility();
        loop.Run(2, Dt);
    }

    /// <summary>Nothing moves: every follower only compares.</summary>
    [Benchmark]
    public void StillFollowers() => loop.Step(Dt);

    /// <summary>Every target moves each frame: every follower copies its position.</summary>
    [Benchmark]
    public void MovingFollowers()
    {
        for (var i = 0; i < targets.Count; i++)
        {
            targets[i].Position += new Vector3(0f, 0.001f, 0f);
        }

        loop.Step(Dt);
    }

    /// <summary>One frame of the command-buffer path over the registry; about a quarter of the units stand in the frustum.</summary>
    [Benchmark]
    public void ShadowRigRefill() => loop.Step(Dt);
}
