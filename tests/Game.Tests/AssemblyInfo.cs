// The race state is process-wide, so game tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
