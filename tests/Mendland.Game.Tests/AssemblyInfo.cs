// Game components publish static singletons and a process-wide attribution guard, so the game's
// tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
