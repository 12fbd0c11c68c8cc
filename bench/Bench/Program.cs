using BenchmarkDotNet.Running;
using Matgo.Bench;

// Every benchmark class in this assembly is offered: pick with --filter (e.g. --filter '*Frame*'),
// or run them all with --filter '*'. The Raylib benchmarks need a display: run them under xvfb-run.
// --localserver-cold times one first start of the embedded LocalServer in this process.
if (args is ["--localserver-cold"]) return Matgo.Bench.LocalServerStartBenchmarks.Cold();
// "load" runs LocalServer as its own process under many clients and busy rooms (LocalServerLoad).
if (args is ["load", ..]) return LocalServerLoad.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Matgo.Bench.LocalServerStartBenchmarks).Assembly).Run(args);
return 0;
