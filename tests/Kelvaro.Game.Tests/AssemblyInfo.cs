// The engine has one current host and static clocks: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
