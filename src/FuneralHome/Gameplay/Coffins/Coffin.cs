using System.Numerics;
using Engine;
using Engine.Tweens;

/// <summary>A coffin whose lid appears and closes once a corpse has come to rest in it; then the corpse goes and it is closed.</summary>
public sealed class Coffin : Component
{
    public const float MoveSeconds = 0.5f;

    /// <summary>The pose a corpse takes inside.</summary>
    [Designer]
    public Transform? corpseInside;

    /// <summary>Hidden by scale zero until it closes.</summary>
    [Designer]
    public Transform? lid;

    private Action<Corpse> closeLid = null!;
    private bool isClosing;

    /// <summary>Raised when the lid has closed.</summary>
    public event Action<Coffin> OnClosed = delegate { };

    public bool IsClosed { get; private set; }

    /// <summary>Moves under <paramref name="destination"/> and glides to its origin with no rotation.</summary>
    public void GoTo(Transform destination)
    {
        Transform.SetParent(destination);
        Transform.MoveLocal(Vector3.Zero, MoveSeconds);
        Transform.RotateLocal(Quaternion.Identity, MoveSeconds);
    }

    public void CloseLid(Corpse corpse)
    {
        // Every coffin hears every corpse; only the one the corpse lies in closes, and only once.
        if (isClosing || corpseInside is null || corpse.CoffinPose != corpseInside)
        {
            return;
        }
        isClosing = true;
        if (lid is null)
        {
            Closed(corpse);
            return;
        }
        lid.ScaleLocal(Vector3.One, MoveSeconds).OnComplete(() => Closed(corpse));
    }

    public void Closed(Corpse corpse)
    {
        IsClosed = true;
        Scene.Destroy(corpse.SceneObject);
        OnClosed(this);
    }

    protected override void OnCreate()
    {
        closeLid = CloseLid;
        Hub<Corpse.EnteredCoffinHub>().Raised += closeLid;
        if (lid is not null)
        {
            lid.LocalScale = Vector3.Zero;
        }
    }

    protected override void OnDestroyed() => Hub<Corpse.EnteredCoffinHub>().Raised -= closeLid;
}
