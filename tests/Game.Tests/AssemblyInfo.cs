// Persistent managers keep one static instance each, as the game expects, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
