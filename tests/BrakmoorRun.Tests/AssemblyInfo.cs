// The engine keeps one current world and the game keeps static singletons: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
