using BenchmarkDotNet.Running;
using Gubbo.Bench;

// "render" runs the window's render-rate benchmark, "scaling" compares frame cost across bigger
// scenes, "recording-size" prints the size of a whole-story recording; anything else goes to
// BenchmarkDotNet.
if (args.Length > 0 && args[0] == "render") return RenderBench.FromCommandLine(args, Console.Out);
if (args.Length > 0 && args[0] == "scaling") return ScalingBench.FromCommandLine(args, Console.Out);
if (args.Length > 0 && args[0] == "recording-size") return RecordingBench.WholeStorySize(Console.Out);
BenchmarkSwitcher.FromAssembly(typeof(RenderBench).Assembly).Run(args);
return 0;
