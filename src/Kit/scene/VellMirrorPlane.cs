/*
 * Start caches the camera and transforms, and Update then works as one ordered pipeline: it takes
 * the mirror's corners into world space, builds an orthonormal screen basis as seen from the eye,
 * measures the eye's distance to the plane, and writes projection and view matrices to the camera.
 * The eye is this object's own position, which is read but not moved here. Most public fields hold
 * intermediate results that Update overwrites, while the corner vectors, toggles and near offset
 * are inputs.
 */
using Engine;
using Engine.Rendering;

namespace DuzeRuv;

/// <summary>
/// Gives the camera on its own object an off-axis perspective whose frustum passes through the four corners of
/// the mirror rectangle, so its image mapped onto the mirror lines up with the scene (the generalised perspective
/// projection for a planar screen). Recomputed every frame, in the editor too.
/// </summary>
[ExecuteInEditMode]
public class VellMirrorPlane : Behaviour
{
    public SceneObject? mirrorPlane;
    public bool estimateViewFrustum = true;
    public bool setNearClipPlane = true;
    /// <summary>
    /// Added to the eye-to-mirror distance, so a negative value puts the near plane slightly on the
    /// eye's side of the mirror.
    /// </summary>
    public float nearClipDistanceOffset = -0.01f;
    public Camera? mirrorCamera;
    public Vector3 vn;
    public float l;
    public float r;
    public float b;
    public float t;
    public float d;
    public float n;
    public float f;
    public Vector3 pa;
    public Vector3 pb;
    public Vector3 pc;
    public Vector3 pe;
    public Vector3 va;
    public Vector3 vb;
    public Vector3 vc;
    public Vector3 vr;
    public Vector3 vu;
    public Matrix4x4 p;
    public Matrix4x4 rm;
    public Matrix4x4 tm;
    public Quaternion q;
    public Transform? mTransMirrorCamera;
    public Transform? mTransMirrorPanel;
    public Transform? mTrans;
    /// <summary>
    /// Corners are in the mirror's local space; the defaults span 10 by 10 units in its x-z plane.
    /// </summary>
    public Vector3 vecLeftBottom = new(-5f, 0f, -5f);
    public Vector3 vecRightBottom = new(5f, 0f, -5f);
    public Vector3 vecLeftTop = new(-5f, 0f, 5f);

    protected override void Start()
    {
        mirrorCamera = GetComponent<Camera>();
        mTransMirrorCamera = EngineObject.IsAlive(mirrorCamera) ? mirrorCamera!.Transform : null;
        // Taken once, so assigning another mirrorPlane later does not change where Update reads
        // the corners.
        mTransMirrorPanel = EngineObject.IsAlive(mirrorPlane) ? mirrorPlane!.Transform : null;
        mTrans = Transform;
    }

    protected override void Update()
    {
        if (!EngineObject.IsAlive(mirrorPlane) || !EngineObject.IsAlive(mirrorCamera)
            || !EngineObject.IsAlive(mTransMirrorCamera) || !EngineObject.IsAlive(mTransMirrorPanel))
        {
            return;
        }

        var camera = mirrorCamera!;
        pa = mTransMirrorPanel!.TransformPoint(vecLeftBottom);
        pb = mTransMirrorPanel.TransformPoint(vecRightBottom);
        pc = mTransMirrorPanel.TransformPoint(vecLeftTop);
        pe = mTrans!.Position;
        n = camera.NearClipPlane;
        f = camera.FarClipPlane;

        va = pa - pe;
        vb = pb - pe;
        vc = pc - pe;
        vr = pb - pa;
        vu = pc - pa;

        // Seen from behind (or with mirrored corners) the screen's up flips and the corners are renamed so that
        // the basis stays right-handed towards the eye.
        if (Vector3.Dot(-Vector3.Cross(va, vc), vb) < 0f)
        {
            vu = -vu;
            // vr must still have its full length here, because it rebuilds the opposite corner;
            // normalising comes afterwards.
            pa = pc;
            pb = pa + vr;
            pc = pa + vu;
            va = pa - pe;
            vb = pb - pe;
            vc = pc - pe;
        }

        vr = vr.Normalized;
        vu = vu.Normalized;
        vn = (-Vector3.Cross(vr, vu)).Normalized;

        // Perpendicular distance from eye to mirror plane, positive because vn points towards the
        // eye.
        d = -Vector3.Dot(va, vn);
        if (setNearClipPlane)
        {
            n = nearClipDistanceOffset + d;
            camera.NearClipPlane = n;
        }

        // Similar triangles scale the mirror's extents from distance d to the near plane: with d =
        // 5, n = 4.99 and a left edge at -5, l is -4.99.
        l = n * Vector3.Dot(vr, va) / d;
        r = n * Vector3.Dot(vr, vb) / d;
        b = n * Vector3.Dot(vu, va) / d;
        t = n * Vector3.Dot(vu, vc) / d;

        p = Matrix4x4.Zero;
        p[0, 0] = 2f * n / (r - l);
        p[0, 2] = (r + l) / (r - l);
        p[1, 1] = 2f * n / (t - b);
        p[1, 2] = (t + b) / (t - b);
        p[2, 2] = (f + n) / (n - f);
        p[2, 3] = 2f * f * n / (n - f);
        p[3, 2] = -1f;

        rm = Matrix4x4.Zero;
        rm.SetRow(0, new Vector4(vr.x, vr.y, vr.z, 0f));
        rm.SetRow(1, new Vector4(vu.x, vu.y, vu.z, 0f));
        rm.SetRow(2, new Vector4(vn.x, vn.y, vn.z, 0f));
        rm.SetRow(3, new Vector4(0f, 0f, 0f, 1f));

        tm = Matrix4x4.Identity;
        tm.SetColumn(3, new Vector4(-pe.x, -pe.y, -pe.z, 1f));

        camera.ProjectionMatrix = p;
        // Translation applies first, moving the eye to the origin before rm rotates into the
        // screen basis.
        camera.WorldToCameraMatrix = rm * tm;

        if (estimateViewFrustum)
        {
            q = Quaternion.LookRotation((pb + pc) / 2f - pe, vu);
            mTransMirrorCamera!.Rotation = q;
            var s = (pb - pa).Magnitude + (pc - pa).Magnitude;
            var fov = MathF.Atan(s / va.Magnitude) * 57.29578f;
            // Below an aspect of 1 the angle is widened: at 0.5 it doubles.
            camera.FieldOfView = camera.Aspect >= 1f ? fov : fov / camera.Aspect;
        }
    }
}
