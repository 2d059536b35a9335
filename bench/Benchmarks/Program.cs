/*
 * Sends either bare-run switch, when followed by exactly one argument, to its own runner, and
 * everything else to BenchmarkDotNet.
 */
using Benchmarks;
using BenchmarkDotNet.Running;

if (args.Length == 2 && args[0] == BareLaunchClient.Switch) return BareLaunchClient.Run(args[1]);
if (args.Length == 2 && args[0] == BareModuleLoader.Switch) return BareModuleLoader.Run(args[1]);
BenchmarkSwitcher.FromAssembly(typeof(BareLaunchClient).Assembly).Run(args);
return 0;
