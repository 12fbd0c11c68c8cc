using BenchmarkDotNet.Running;

// Every benchmark class in this assembly is offered: pick with --filter (e.g. --filter '*Frame*'),
// or run them all with --filter '*'. The Raylib benchmarks need a display: run them under xvfb-run.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
