// Every kit test builds its own runtime, and the kits keep their state with the runtime, so test
// classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
