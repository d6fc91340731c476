// The engine keeps process-wide state (the current engine, Time, Input, the preferences store), so tests run
// one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
