namespace Kerbside.Reliability.Tests;

/// <summary>Tests that start runs share run-scoped statics, so they never run in parallel.</summary>
[CollectionDefinition("run", DisableParallelization = true)]
public sealed class RunGroup
{
}
