/*
 * Picks what to run from the first argument: certain words start a hand-written run whose result
 * becomes the exit code, and the rest goes to BenchmarkDotNet with the arguments unchanged. The
 * tests are tried from top to bottom, so their order decides which run a word reaches.
 */
using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "bare")
{
    return Plumfield.Bench.BareRaylib.Run(args);
}
if (args.Length > 0 && args[0] == "window-board")
{
    return Plumfield.Bench.BoardReplayBenchmark.Run(args);
}
if (args.Length > 0 && args[0] == "make-save")
{
    return Plumfield.Bench.BenchSave.Run(args);
}
if (args.Length > 0 && args[0] == "window-stage")
{
    // A missing or non-numeric count falls back to 900 frames.
    int frames = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 900;
    string? option = args.Length > 2 ? args[2] : null;
    return Plumfield.Bench.StageFrameBenchmarks.Run(frames, multisample: option == "msaa", edgesDir: option == "edges" ? (args.Length > 3 ? args[3] : "stage-edges") : null,
        breakdown: option == "breakdown");
}
if (args.Length > 0 && args[0] == "board-allocations")
{
    return Plumfield.Bench.BoardAllocations.Run(
        args.Length > 1 && int.TryParse(args[1], out int count) ? count : 200_000,
        drawn: args.Length > 2 && args[2] == "drawn");
}
if (args.Length > 0 && args[0] == "paint-all")
{
    return Plumfield.Bench.PaintedPictures.Run(args);
}
// Has to come after window-board and window-stage, which this prefix would also match.
if (args.Length > 0 && args[0].StartsWith("window", StringComparison.Ordinal))
{
    return Plumfield.Bench.WindowBenchmarks.Run(args);
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program;
