// Options read the process environment and the console; the window runs are heavy: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
