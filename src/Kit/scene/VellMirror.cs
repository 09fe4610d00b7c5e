using Engine;
using Engine.Rendering;

namespace DuzeRuv;

/// <summary>
/// Keeps the mirror camera on its own object at the reflection of the main camera's position across the mirror
/// plane (the plane object's local x-z plane). The camera's rotation is left to others.
/// </summary>
[ExecuteInEditMode]
public class VellMirror : Behaviour
{
    public SceneObject? mirrorPlane;
    public Camera? mainCamera;
    public Camera? mirrorCamera;
    public Transform? mTransMainCamera;
    public Transform? mTransMirrorCamera;

    protected override void Start()
    {
        mirrorCamera = GetComponent<Camera>();
        mTransMainCamera = EngineObject.IsAlive(mainCamera) ? mainCamera!.Transform : null;
        mTransMirrorCamera = EngineObject.IsAlive(mirrorCamera) ? mirrorCamera!.Transform : null;
    }

    protected override void Update()
    {
        if (!EngineObject.IsAlive(mirrorPlane) || !EngineObject.IsAlive(mainCamera) || !EngineObject.IsAlive(mirrorCamera)
            || !EngineObject.IsAlive(mTransMainCamera) || !EngineObject.IsAlive(mTransMirrorCamera))
        {
            return;
        }

        var plane = mirrorPlane!.Transform;
        var local = plane.InverseTransformPoint(mTransMainCamera!.Position);
        mTransMirrorCamera!.Position = plane.TransformPoint(new Vector3(local.x, -local.y, local.z));
    }
}
