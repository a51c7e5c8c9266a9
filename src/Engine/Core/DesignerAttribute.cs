namespace Engine;

/// <summary>Marks a field a designer sets on the scene object; copies take these fields over from the original.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DesignerAttribute : Attribute
{
}
