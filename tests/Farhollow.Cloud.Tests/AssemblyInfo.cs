// The game's side keeps process-wide state (the backend, settings, the data folder); the tests
// run one at a time. The service tests share one PostgreSQL server per run.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
