// The game's facades read one process-wide context; tests that build contexts must not interleave.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
