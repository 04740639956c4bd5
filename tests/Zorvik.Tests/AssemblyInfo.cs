// Engine statics (random source, log sinks, time, culture) are global: run the tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
