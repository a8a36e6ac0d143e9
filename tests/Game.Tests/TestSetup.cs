// Game tests boot hosts and swap the process-wide engine services; they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
