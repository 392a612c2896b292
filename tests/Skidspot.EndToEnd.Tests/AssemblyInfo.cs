// Each test class is its own collection and the collections run side by side: the headless tests start
// separate game processes, each with its own folder and preference file. The window tests share one
// collection (WindowCollection), so they take turns.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
