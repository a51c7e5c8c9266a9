namespace Quorvel.Template;

/// <summary>What the presenters read from the controller when its state changes.</summary>
internal static class StatePresenting
{
    /// <summary>Storage index of the level being played, or -1 when there is none.</summary>
    public static int CurrentLevelIndex(this StateGameController controller) =>
        controller.CurrentSession is { } session && controller.LevelStorage is { } storage
            ? storage.GetLevelIndex(session.LevelAsset)
            : -1;

    /// <summary>True when a level has been played and its controller reports a win.</summary>
    public static bool CurrentLevelWon(this StateGameController controller) =>
        controller.CurrentSession is { } session && session.LevelController.IsVictory();

    /// <summary>The controller on <paramref name="host"/>'s own scene object when <paramref name="current"/> is unset.</summary>
    public static StateGameController? OrOwn(this StateGameController? current, Engine.Component host) =>
        current ?? host.GetComponent<StateGameController>();

    /// <summary>
    /// How every state-based presenter opens its creation: the controller it was given, else the one on its own
    /// object; null after a warning that says what will not happen without one.
    /// </summary>
    public static StateGameController? ControllerOrWarn(this Engine.Component presenter, StateGameController? given, string withoutIt)
    {
        var controller = given.OrOwn(presenter);
        if (controller is null)
        {
            presenter.Scene.Log.Warning($"{presenter.GetType().Name} on '{presenter.Name}' has no game controller; {withoutIt}.");
        }
        return controller;
    }
}
