// The engine, the services and the game's singletons are static, so tests take turns.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
