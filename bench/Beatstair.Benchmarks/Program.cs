/*
 * Runs this assembly's benchmarks selected by the arguments, prompting when none are given.
 */
using BenchmarkDotNet.Running;
using Beatstair.Benchmarks.Support;

BenchmarkSwitcher.FromAssembly(typeof(ShortRunConfig).Assembly).Run(args, ShortRunConfig.Create());
