using BenchmarkDotNet.Running;
using PocketPutt.Bench;

// Run all: dotnet run -c Release --project bench/PocketPutt.Bench -- --filter '*'
// Memory over every stage in a row: dotnet run -c Release --project bench/PocketPutt.Bench -- --stage-memory
// Bytes a frame while waiting for a shot, every stage: ... -- --frame-bytes
if (args.Contains(StageMemory.Switch))
{
    return StageMemory.Run(args);
}

if (args.Contains(WaitingFrameBytes.Switch))
{
    return WaitingFrameBytes.Run();
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

internal sealed partial class Program;
