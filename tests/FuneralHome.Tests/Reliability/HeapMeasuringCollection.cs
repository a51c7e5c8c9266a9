namespace FuneralHome.Tests.Reliability;

/// <summary>
/// Tests that read the whole process's heap, or count a thread's allocations over a long stretch of play, run alone:
/// tests running beside them would move the figures.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HeapMeasuringCollection
{
    public const string Name = "Heap measuring";
}
