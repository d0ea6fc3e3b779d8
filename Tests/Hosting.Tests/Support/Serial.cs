// Worlds make themselves current for the engine's static facades; tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
