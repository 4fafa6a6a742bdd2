// The game keeps static instances (GameManager.instance, ...), so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
