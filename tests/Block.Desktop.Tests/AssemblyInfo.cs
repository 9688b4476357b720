// Every class starts at once: the window games wait for a slot of their own (WindowSlots), and a
// class held back for a thread (the bundle's, waiting on its package) would only start late.
[assembly: CollectionBehavior(MaxParallelThreads = 64)]
