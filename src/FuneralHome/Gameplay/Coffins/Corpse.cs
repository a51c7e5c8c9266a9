using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweens;

/// <summary>
/// The dead body a guest brings: a ragdoll with one of several looks, tweened onto the worker's shoulder and into a
/// coffin, where it loses its physics and announces that it has come to rest.
/// </summary>
public sealed class Corpse : Component
{
    public const float MoveSeconds = 0.5f;

    [Designer]
    public SkinnedLook[] allSkins = [];

    [Designer]
    public Transform? leftArm;

    [Designer]
    public Transform? rightArm;

    [Designer]
    public Vector3 leftArmInCoffinRot;

    [Designer]
    public Vector3 rightArmInCoffinRot;

    private Vector3 onShoulderPos;
    private Quaternion onShoulderRot = Quaternion.Identity;
    private Transform? coffinPose;

    /// <summary>
    /// For callers outside a scene: raised by any corpse that has come to rest in a coffin, in the scene running this
    /// frame or hook, else in the one scene alive (see <see cref="Singleton{T}"/>). The game's components subscribe
    /// through their own scene: <c>Hub&lt;Corpse.EnteredCoffinHub&gt;().Raised</c>.
    /// </summary>
    public static event Action<Corpse> OnEnteredCoffin
    {
        add => EnteredCoffinHub.ForOutsideCallers().Raised += value;
        remove => EnteredCoffinHub.ForOutsideCallers().Raised -= value;
    }

    /// <summary>The pose inside a coffin this corpse was last sent to.</summary>
    public Transform? CoffinPose => coffinPose;

    public void GoToPlayerShoulder(Transform player)
    {
        Transform.SetParent(player);
        Transform.MoveLocal(onShoulderPos, MoveSeconds);
        Transform.RotateLocal(onShoulderRot, MoveSeconds);
    }

    public void GoToCoffin(Transform corpseInCoffin)
    {
        coffinPose = corpseInCoffin;
        Transform.SetParent(null);
        Transform.Move(corpseInCoffin.Position, MoveSeconds).OnComplete(HandleEnteredCoffin);
        Transform.Rotate(corpseInCoffin.Rotation, MoveSeconds);
        leftArm?.RotateLocal(MathX.Euler(leftArmInCoffinRot), MoveSeconds);
        rightArm?.RotateLocal(MathX.Euler(rightArmInCoffinRot), MoveSeconds);
    }

    protected override void OnCreate()
    {
        onShoulderPos = Transform.LocalPosition;
        onShoulderRot = Transform.LocalRotation;
        foreach (var skin in allSkins)
        {
            skin.SceneObject.SetActive(false);
        }
        if (allSkins.Length > 0)
        {
            allSkins[Scene.Random.Range(0, allSkins.Length)].SceneObject.SetActive(true);
        }
    }

    private void HandleEnteredCoffin()
    {
        // Joint first, then body, then collider: a body cannot go while a joint still holds it.
        foreach (var body in SceneObject.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            Scene.Destroy(body.GetComponent<CharacterJoint>());
            Scene.Destroy(body);
            Scene.Destroy(body.GetComponent<Collider>());
        }
        Scene.Singletons.GetOrAdd<EnteredCoffinHub>().Raise(this);
    }

    /// <summary>The scene's own list of <see cref="OnEnteredCoffin"/> subscribers.</summary>
    internal sealed class EnteredCoffinHub
    {
        public event Action<Corpse> Raised = delegate { };

        public int SubscriberCount => Raised.GetInvocationList().Length;

#pragma warning disable RS0030 // The static event is for outside callers; the game's own code asks its scene.
        public static EnteredCoffinHub ForOutsideCallers() =>
            Scene.ForOutsideCaller($"{nameof(Corpse)}.{nameof(OnEnteredCoffin)}").Singletons.GetOrAdd<EnteredCoffinHub>();
#pragma warning restore RS0030

        public void Raise(Corpse corpse) => Raised(corpse);
    }
}
