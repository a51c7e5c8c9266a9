using Engine;

/// <summary>The hand-over spot behind the reception desk: lit while a guest waits and the worker's hands are free.</summary>
public sealed class DeskZoneMark : ZoneMark
{
    [Designer]
    public ReceptionDesk? desk;

    /// <summary>The desk hands over while the worker stays in its zone.</summary>
    protected override bool OnlyEntryCounts => false;

    protected override ZoneMarkState Evaluate() =>
        desk is null ? ZoneMarkState.Hidden
        : desk.Guests.Count > 0 && Hands.EmptyHanded ? ZoneMarkState.Active
        : ZoneMarkState.Dim;
}

/// <summary>The drop spot at the belt's end: lit while the worker carries a body and an open coffin waits there.</summary>
public sealed class DropZoneMark : ZoneMark
{
    [Designer]
    public CoffinProducer? producer;

    protected override ZoneMarkState Evaluate() =>
        producer is null ? ZoneMarkState.Hidden
        : Hands.HasCorpse && !Hands.HasCoffin && producer.ReadyCoffin is not null ? ZoneMarkState.Active
        : ZoneMarkState.Dim;
}

/// <summary>An open grave's entry: lit while the worker carries a coffin; gone while the site is locked, busy or clearing.</summary>
public sealed class GraveZoneMark : ZoneMark
{
    [Designer]
    public Grave? grave;

    protected override ZoneMarkState Evaluate() =>
        grave is null || !grave.IsOpen || grave.IsBurying ? ZoneMarkState.Hidden
        : Hands.HasCoffin ? ZoneMarkState.Active
        : ZoneMarkState.Dim;

    /// <summary>The site wakes it as it changes; the waker, for the coffin in the worker's hands.</summary>
    protected override bool MaySleep(ZoneMarkState state) => grave is not null;

    protected override void OnEnabled()
    {
        if (grave is not null)
        {
            grave.Changed += WakeUpdates;
        }
    }

    protected override void OnDisabled()
    {
        if (grave is not null)
        {
            grave.Changed -= WakeUpdates;
        }
    }
}

/// <summary>An unlock pad: a ring lights around it while it is in play and the worker has the money for a pile.</summary>
public sealed class PadZoneMark : ZoneMark
{
    [Designer]
    public Unlocker? unlocker;

    protected override ZoneMarkState Evaluate()
    {
        if (unlocker is null || unlocker.IsUnlocked || unlocker.Price <= 0 || unlocker.Transform.LocalScale.X < 0.5f
            || !unlocker.SceneObject.ActiveInHierarchy)
        {
            return ZoneMarkState.Hidden;
        }
        // The pad itself always shows; its ring only says "you can pay here now".
        return Hands.CanPay ? ZoneMarkState.Active : ZoneMarkState.Hidden;
    }

    /// <summary>
    /// Bought for good, or waiting only for the money (which the waker watches); not while the pad grows, shrinks or
    /// hides, which no event announces.
    /// </summary>
    protected override bool MaySleep(ZoneMarkState state) =>
        unlocker is null || unlocker.IsUnlocked
        || (unlocker.Price > 0 && unlocker.Transform.LocalScale.X >= 0.5f && unlocker.SceneObject.ActiveInHierarchy && !Hands.CanPay);
}
