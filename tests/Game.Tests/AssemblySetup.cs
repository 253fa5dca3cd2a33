// Each test makes its own runtime and the game keeps its records in it, so test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
