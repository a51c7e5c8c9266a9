namespace Quorvel;

/// <summary>
/// Names the outside class a framework class calls and the build switch under which those calls are compiled.
/// Nothing reads it at run time; it documents why a class has reduced bodies in builds without the switch.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class OptionalDependencyAttribute(string dependentClass, string define) : Attribute
{
    /// <summary>The class the marked one depends on.</summary>
    public string dependentClass = dependentClass;

    /// <summary>The compilation symbol that says the dependency is present.</summary>
    public string define = define;
}
