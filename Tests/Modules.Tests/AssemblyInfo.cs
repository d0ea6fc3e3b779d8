// The metadata registry is process-wide: tests that reset and fill it must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
