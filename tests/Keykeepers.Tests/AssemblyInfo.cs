// The registry slots of the game's behaviour base are process-wide, so scenes must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
