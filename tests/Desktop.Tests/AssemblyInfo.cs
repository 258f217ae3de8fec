// The engine keeps one current world; tests replace it, so they must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
