// The engine keeps one global context (scenes, time, input), as the game expects: tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
