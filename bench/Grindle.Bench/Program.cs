using BenchmarkDotNet.Running;
using Grindle.Bench;

if (args.Length > 0 && args[0] == Soak.Command) return Soak.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
