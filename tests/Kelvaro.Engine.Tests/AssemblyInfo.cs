// The engine has one current host and static clocks: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// No test touches the user's own data folder: it is pointed at an empty one, which must stay empty.
[assembly: Kelvaro.Testing.UserDataSentinel]
