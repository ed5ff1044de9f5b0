// The engine the game data is read through keeps one global context: tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
