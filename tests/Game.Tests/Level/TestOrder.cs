// The saved state lives in one preference store shared by the whole game, so tests that load levels run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
