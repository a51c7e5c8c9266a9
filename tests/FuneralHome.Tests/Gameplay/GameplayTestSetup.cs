// The game's singletons (Instance properties) are process-wide, so scenes of different tests must not run at once.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
