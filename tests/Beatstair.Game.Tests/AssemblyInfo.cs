// The game's preference store and data folder are still one per process, and each test points them at its own
// folder; so the tests that build a game run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
