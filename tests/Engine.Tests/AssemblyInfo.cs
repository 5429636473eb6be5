// Tests here share static journals and process-wide state, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
