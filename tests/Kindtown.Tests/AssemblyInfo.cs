// The game's scene singletons (the neighbourhood controller, the grid, the path search) are static, as the
// scenes expect; tests that load scenes therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
