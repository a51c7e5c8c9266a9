namespace Quorvel.Tests.Analytics.Adapters;

/// <summary>Tests that set process environment variables: one at a time, since the environment is the process's.</summary>
[CollectionDefinition(Name)]
public sealed class ProcessEnvironmentCollection
{
    public const string Name = "Process environment";
}
