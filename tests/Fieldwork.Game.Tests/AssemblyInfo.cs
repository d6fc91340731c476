// Game tests share global singletons (static instances, the current engine), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
