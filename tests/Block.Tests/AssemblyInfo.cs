// The game keeps statics (the record, the run counters, the singletons): one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
