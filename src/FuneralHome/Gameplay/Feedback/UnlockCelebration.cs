using Engine;
using Engine.Rendering;

/// <summary>Bursts golden sparkles over an unlock zone the moment its price is paid (the grave plays the unlock sound).</summary>
public sealed class UnlockCelebration : Component
{
    [Designer]
    public Unlocker? unlocker;

    [Designer]
    public ParticleSystem? sparkles;

    public int Celebrations { get; private set; }

    protected override void OnCreate()
    {
        if (unlocker is not null)
        {
            unlocker.OnUnlocked += HandleUnlocked;
        }
    }

    protected override void OnDestroyed()
    {
        if (unlocker is not null)
        {
            unlocker.OnUnlocked -= HandleUnlocked;
        }
    }

    private void HandleUnlocked(Unlocker zone)
    {
        Celebrations++;
        if (sparkles is not null)
        {
            // Where the pad was: the pad itself shrinks away as the grave opens.
            sparkles.Transform.Position = zone.Transform.Position;
            sparkles.Play();
        }
    }
}
