/*
 * Carries one burial from step to step through callbacks: the worker's entry starts the walks, the
 * worker's arrival starts the turn, the turn's end starts the shovelling, the last swing drops the
 * headstone, and its landing opens the funeral, which the cry button ends. The steps share the
 * burial field, set on entry and cleared when the funeral ends. MoveTo throws on a phase out of
 * order, so a step has to change phase before it can trigger the next. Handlers come off as their
 * step completes, and LetGoOf removes those still attached at the end or on destruction.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Tweens;

/// <summary>The burial chain of a grave, from the worker's entry to the end of the funeral.</summary>
public sealed partial class Grave
{
    private void HandlePlayerEntered(Collider playerCollider)
    {
        var worker = playerCollider.SceneObject.GetComponent<Worker>();
        if (worker is null)
        {
            // Only a coffin carrier without a Worker is worth a warning; other colliders pass
            // through silently.
            if (playerCollider.SceneObject.GetComponent<CoffinCarrier>() is not null)
            {
                Scene.Log.Warning(
                    $"Grave '{Name}': '{playerCollider.SceneObject.Name}' carries coffins but has no Worker component; add one so graves can take it over.");
            }
            return;
        }
        var carrier = worker.CoffinCarrier;
        if (carrier is null || !carrier.IsCarryingCoffin() || IsBurying)
        {
            return;
        }
        MoveTo(BurialPhase.Placing);
        // IsBurying does not cover the resetting phase, so the trigger itself stays off until
        // ResetSite turns it on; an entry before then would make MoveTo throw.
        playerFillingTrigger?.SceneObject.SetActive(false);
        if (worker.Controller is { } controller)
        {
            controller.Enabled = false;
        }

        var coffin = carrier.TakeCoffin();
        if (coffin is not null && coffinPosition is not null)
        {
            coffin.GoTo(coffinPosition);
        }

        var guest = worker.GuestNavigator?.TakeGuest();
        burial = new Burial(worker, coffin, guest);
        if (guest.IsAlive() && guestPosition is not null)
        {
            guest!.EnableAvoidance();
            // Kept below ArrivalTolerance (0.1 against 0.15), so a guest who stops at this
            // distance still counts as arrived.
            guest.SetStoppingDistance(0.1f);
            guest.SetDestination(guestPosition.Position, true);
            if (burial.GuestAnimator is { } guestAnimator)
            {
                guestAnimator.OnRunningStopped += HandleGuestStopped;
            }
        }

        if (worker.Agent is { } agent && playerPosition is not null)
        {
            agent.Enabled = true;
            agent.Destination = playerPosition.Position;
        }
        if (worker.Animator is { } playerAnimator)
        {
            playerAnimator.OnRunningStopped += HandlePlayerStopped;
        }
    }

    /// <summary>
    /// A stop away from the place is ignored and the handler stays attached, so a pause on the way
    /// does not use up the arrival.
    /// </summary>
    private void HandleGuestStopped(GuestAnimator guestAnimator)
    {
        if (guestPosition is null
            || Vector3.Distance(guestAnimator.Transform.Position, guestPosition.Position) > ArrivalTolerance)
        {
            return;
        }
        guestAnimator.Transform.Rotate(guestPosition.Rotation, TurnSeconds);
        guestAnimator.OnRunningStopped -= HandleGuestStopped;
    }

    /// <summary>
    /// The worker's arrival alone drives the chain on; the guest's is not waited for. The agent
    /// goes off before the turn, leaving the rotation to the tween.
    /// </summary>
    private void HandlePlayerStopped(PlayerAnimator playerAnimator)
    {
        if (burial is not { } current || playerPosition is null
            || Vector3.Distance(playerAnimator.Transform.Position, playerPosition.Position) > ArrivalTolerance)
        {
            return;
        }
        if (current.Worker.Agent is { } agent)
        {
            agent.Enabled = false;
        }
        playerAnimator.Transform.Rotate(playerPosition.Rotation, TurnSeconds).OnComplete(StartFilling);
        current.Worker.Controller?.pivot?.RotateLocal(Quaternion.Identity, TurnSeconds);
        playerAnimator.OnRunningStopped -= HandlePlayerStopped;
    }

    private void StartFilling()
    {
        if (burial is not { } current || current.Worker.GraveHoleFiller is not { } graveHoleFiller)
        {
            return;
        }
        MoveTo(BurialPhase.Shovelling);
        current.GraveHoleFiller = graveHoleFiller;
        graveHoleFiller.SetFilling(true);
        // Sets both the swing countdown and the total duration, so it has to run before the timer
        // below reads that duration.
        graveHoleFiller.SetShovelingTimes(shovelingTimes);
        Service<ProgressCircleUI>()?.SetTimer(graveHoleFiller.GetTotalShovelingDuration(), current.Player.Position + (Vector3.UnitY * 1.5f));
        graveHoleFiller.OnDirtShoveledIn += HandleSwing;
    }

    /// <summary>
    /// Receives the swings still to come after this one, so the last swing passes 0. Each swing
    /// hides one block of dirt piles and shows the fill parts with the same indices.
    /// </summary>
    internal void HandleSwing(int swingsLeft)
    {
        int block = shovelingTimes <= 0 ? 0 : dirtPiles.Length / shovelingTimes;
        for (int i = 0; i < block; i++)
        {
            // With 9 piles and 3 swings a block is 3: swingsLeft 2 gives indices 0 to 2, 1 gives 3
            // to 5, and 0 gives 6 to 8. The bounds checks below cover a fill list of another
            // length.
            int k = (block * (shovelingTimes - 1 - swingsLeft)) + i;
            if (k >= 0 && k < dirtPiles.Length)
            {
                Hide(dirtPiles[k]);
            }
            if (k >= 0 && k < fillParts.Length)
            {
                Show(fillParts[k], partFilledScale);
            }
        }
        if (swingsLeft > 0)
        {
            return;
        }
        // The filler belongs to the worker, who may shovel at another grave next; a handler left
        // on it would run this grave's steps for those swings.
        if (burial?.GraveHoleFiller is { } graveHoleFiller)
        {
            graveHoleFiller.OnDirtShoveledIn -= HandleSwing;
        }
        if (burial?.Coffin is { } coffin && coffin.IsAlive())
        {
            Scene.Destroy(coffin.SceneObject);
        }
        if (burial is not null)
        {
            burial.Coffin = null;
        }
        if (headStone is null)
        {
            StartFuneral();
            return;
        }
        // OnCreate raised the stone by headStoneMaxHeight; the funeral waits for this one-second
        // drop.
        headStone.MoveY(0f, 1f).OnComplete(StartFuneral);
    }

    private void StartFuneral()
    {
        MoveTo(BurialPhase.Funeral);
        Grow(flowers, Vector3.One, 0.5f);
        if (focusCam is not null)
        {
            focusCam.Priority = 1;
        }
        var button = Service<CryButton>();
        if (button is null)
        {
            // Without a button nothing would ever report the end of the crying, so the funeral
            // ends at once. The phase is already Funeral, which the move to Resetting requires.
            EndFuneral();
            return;
        }
        // Remembered so that LetGoOf unsubscribes from this same button.
        burial!.CryButton = button;
        button.Show();
        button.OnCryingContinued += Weep;
        button.OnCryingStopped += StopWeeping;
        button.OnCryingFinished += EndFuneral;
    }

    private void Weep() => SetCrying(true);

    private void StopWeeping() => SetCrying(false);

    private void SetCrying(bool crying)
    {
        burial?.Worker.Crier?.SetCrying(crying);
        // The crier was looked up when the burial began, so the guest is checked again in case it
        // has been destroyed since.
        if (burial?.Guest.IsAlive() == true)
        {
            burial.GuestCrier?.SetCrying(crying);
        }
        if (crying)
        {
            Service<SoundManager>()?.PlayCryingSound();
        }
        else
        {
            Service<SoundManager>()?.StopCryingSound();
        }
    }

    private void EndFuneral()
    {
        var ended = burial!;
        // Has to come before burial is cleared, because SetCrying finds the worker and guest
        // through it.
        StopWeeping();
        if (focusCam is not null)
        {
            focusCam.Priority = 0;
        }
        var worker = ended.Worker;
        // The callback runs after burial is null, so it holds the worker in a local. Control
        // returns to the player only once the turn is done.
        worker.Transform.Rotate(Quaternion.Identity, TurnSeconds).OnComplete(() =>
        {
            if (worker.Controller is { } controller)
            {
                controller.Enabled = true;
            }
        });
        if (ended.Guest is { } guest && guest.IsAlive())
        {
            guest.PayMoney();
            if (Service<Exit>() is { } exit)
            {
                exit.GuestExit(guest);
            }
            else
            {
                Scene.Destroy(guest.SceneObject);
            }
        }
        MoveTo(BurialPhase.Resetting);
        secondsLeft = resettingTime;
        // Only the state is saved, not the seconds left, so a reloaded grave starts its countdown
        // again from resettingTime.
        Save(GraveState.Resetting);
        LetGoOf(ended);
        burial = null;
        BurialsFinished++;
    }

    /// <summary>Drops every subscription the burial made that is still held.</summary>
    private void LetGoOf(Burial ended)
    {
        // Removing a handler that is no longer attached does nothing, so this works at any stage,
        // including when OnDestroyed interrupts a burial halfway.
        if (ended.CryButton is { } button)
        {
            button.OnCryingContinued -= Weep;
            button.OnCryingStopped -= StopWeeping;
            button.OnCryingFinished -= EndFuneral;
        }
        if (ended.GraveHoleFiller is { } graveHoleFiller)
        {
            graveHoleFiller.OnDirtShoveledIn -= HandleSwing;
        }
        if (ended.Worker.Animator is { } playerAnimator)
        {
            playerAnimator.OnRunningStopped -= HandlePlayerStopped;
        }
        if (ended.GuestAnimator is { } guestAnimator)
        {
            guestAnimator.OnRunningStopped -= HandleGuestStopped;
        }
    }
}
