// The engine keeps one running instance and the game keeps singletons in static fields,
// so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
