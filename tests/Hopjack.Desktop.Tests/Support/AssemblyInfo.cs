// Engine state is class-wide (one engine at a time), so tests never run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
