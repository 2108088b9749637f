// The engine keeps one current instance and class-wide state: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
