// The engine's state is static (runtime, preferences, resources, input): one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
