// The runtime of a thread is global state; tests each build their own and must not interleave.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
