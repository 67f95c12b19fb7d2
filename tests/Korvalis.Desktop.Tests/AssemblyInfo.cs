// Every test owns a runtime, only one exists at a time, and a process holds one MonoGame window at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
