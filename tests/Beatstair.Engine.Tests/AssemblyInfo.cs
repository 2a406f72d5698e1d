// The engine keeps one current world (and one tween runner); tests that build them run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
