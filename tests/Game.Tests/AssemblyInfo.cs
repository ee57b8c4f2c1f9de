// The preference store is one per process, so game tests run one at a time (each has its own runtime).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
