// The engine has one current world; tests that build one run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
