// The model keeps process-wide state (settings, the random source, the shell services, the data
// folder, the master pool); tests that change it would race each other if run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
