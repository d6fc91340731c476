// The engine keeps process-wide state (the current engine, Time, Input), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
