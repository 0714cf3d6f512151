// The engine keeps one runtime per process, so the tests that use it share one collection and run one at a time;
// a test that only drives other processes (the killed board) names a collection of its own and runs beside them.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerAssembly)]
