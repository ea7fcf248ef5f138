// Game state is static (the save record, the translation table, the file key, seasons): one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
