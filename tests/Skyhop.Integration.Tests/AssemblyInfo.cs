// The engine keeps one current runtime per process (as the game's single instances expect),
// so tests that drive it run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
