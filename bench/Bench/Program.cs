using BenchmarkDotNet.Running;
using Matgo.Bench;

// The start-up benchmark launches this program as its reference: a plain Raylib window.
if (args is [RawWindow.Argument]) return RawWindow.Run();

// Every benchmark class in this assembly is offered: pick with --filter (e.g. --filter '*Frame*'),
// or run them all with --filter '*'. The Raylib benchmarks need a display: run them under xvfb-run.
// --localserver-cold times one first start of the embedded LocalServer in this process.
// --hitch-trace HAND prints the long engine frames of a replayed hand with what was fed in them.
if (args is ["--hitch-trace", var hand]) return HitchTrace.Run(hand);
if (args is ["--localserver-cold"]) return LocalServerStartBenchmarks.Cold();
// --screen-frames [--store NAME] opens each lobby screen in the program and prints each one's worst frame.
if (args is ["--screen-frames", ..]) return ScreenFrames.Run(args);
// "load" runs LocalServer as its own process under many clients and busy rooms (LocalServerLoad).
if (args is ["load", ..]) return LocalServerLoad.Run(args);
// A run that matched nothing or where a benchmark failed ends with 1, so CI notices.
var summaries = BenchmarkSwitcher.FromAssembly(typeof(BenchWindow).Assembly).Run(args).ToArray();
if (args.Any(a => a is "--list" or "--help" or "-h" or "--info" or "--version")) return 0;
bool failed = summaries.Length == 0 || summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Length == 0 || s.Reports.Any(r => !r.Success));
return failed ? 1 : 0;
