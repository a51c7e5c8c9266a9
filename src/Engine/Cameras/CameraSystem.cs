using System.Numerics;

namespace Engine.Cameras;

/// <summary>
/// The main camera and the virtual cameras that drive it. Each frame, after late updates, the virtual cameras follow
/// their targets, the live one is chosen (highest priority; ties go to the most recently enabled or raised) and the
/// main camera takes its pose, blending ease-in-out from where it was whenever the live camera changes.
/// </summary>
public sealed class CameraSystem
{
    private readonly Scene scene;
    private readonly List<Camera> cameras = [];
    private readonly List<VirtualCamera> virtualCameras = [];
    private long stamp;
    private VirtualCamera? live;
    private Vector3 blendFromPosition;
    private Quaternion blendFromRotation = Quaternion.Identity;
    private float blendFromFov;
    private float blendElapsed;
    private float blendDuration;
    private bool wasDriven;

    internal CameraSystem(Scene scene) => this.scene = scene;

    internal Scene Scene => scene;

    /// <summary>The camera the scene is drawn through: the first enabled one.</summary>
    public Camera? Main => cameras.Count > 0 ? cameras[0] : null;

    /// <summary>Seconds a change of live camera takes unless the new camera sets its own (default 1).</summary>
    public float DefaultBlendSeconds { get; set; } = 1f;

    /// <summary>The virtual camera the main camera follows now, or null when none is enabled.</summary>
    public VirtualCamera? LiveCamera => live;

    /// <summary>True while the main camera blends from one live camera to the next.</summary>
    public bool IsBlending => blendElapsed < blendDuration;

    /// <summary>0 when a blend starts, 1 when it is done (or none runs).</summary>
    public float BlendProgress => blendDuration <= 0f ? 1f : MathX.Clamp01(blendElapsed / blendDuration);

    /// <summary>The enabled virtual cameras.</summary>
    public IReadOnlyList<VirtualCamera> VirtualCameras => virtualCameras;

    internal void Register(Camera camera)
    {
        if (!cameras.Contains(camera))
        {
            cameras.Add(camera);
        }
    }

    internal void Unregister(Camera camera) => cameras.Remove(camera);

    internal void Register(VirtualCamera camera)
    {
        if (!virtualCameras.Contains(camera))
        {
            virtualCameras.Add(camera);
        }
        Touch(camera);
    }

    internal void Unregister(VirtualCamera camera) => virtualCameras.Remove(camera);

    /// <summary>Marks a camera as the most recently activated or raised, for ties.</summary>
    internal void Touch(VirtualCamera camera) => camera.Stamp = ++stamp;

    /// <summary>The camera that would be live now.</summary>
    public VirtualCamera? ChooseLive()
    {
        VirtualCamera? best = null;
        foreach (var v in virtualCameras)
        {
            if (!v.IsActiveAndEnabled)
            {
                continue;
            }
            if (best is null || v.priority > best.priority || (v.priority == best.priority && v.Stamp > best.Stamp))
            {
                best = v;
            }
        }
        return best;
    }

    internal void Update()
    {
        float dt = scene.Clock.FrameDeltaTime;
        foreach (var v in virtualCameras)
        {
            v.UpdatePose(dt, snap: false);
        }
        var main = Main;
        var next = ChooseLive();
        if (next != live)
        {
            var previous = live;
            live = next;
            if (main is not null && next is not null)
            {
                blendFromPosition = main.Transform.Position;
                blendFromRotation = main.Transform.Rotation;
                blendFromFov = main.fieldOfView;
                float seconds = next.blendInSeconds >= 0f ? next.blendInSeconds : DefaultBlendSeconds;
                // The first camera of a scene is a cut, not a blend from wherever the main camera was built.
                blendDuration = previous is null && !wasDriven ? 0f : seconds;
                blendElapsed = 0f;
                if (blendDuration <= 0f)
                {
                    next.SnapToTargets();
                }
            }
        }
        if (main is null || live is null)
        {
            return;
        }
        wasDriven = true;
        blendElapsed = MathF.Min(blendElapsed + dt, MathF.Max(blendDuration, 0f));
        var target = live.Transform;
        if (BlendProgress >= 1f)
        {
            main.Transform.SetPositionAndRotation(target.Position, target.Rotation);
            main.FieldOfView = live.fieldOfView;
            return;
        }
        float t = EaseInOut(BlendProgress);
        main.Transform.SetPositionAndRotation(
            Vector3.Lerp(blendFromPosition, target.Position, t),
            Quaternion.Slerp(blendFromRotation, target.Rotation, t));
        main.FieldOfView = blendFromFov + ((live.fieldOfView - blendFromFov) * t);
    }

    private static float EaseInOut(float t) => t * t * (3f - (2f * t));
}
