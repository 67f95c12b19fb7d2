// Some tests own a runtime, and only one runtime exists at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
