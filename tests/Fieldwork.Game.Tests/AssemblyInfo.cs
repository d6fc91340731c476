// Game tests share process-wide state (static instances, the current engine, Time, Input, the preferences
// store), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
