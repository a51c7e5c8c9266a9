namespace Engine;

/// <summary>
/// Marks a public parameterless method a designer runs by hand (placing copies, clearing them, taking a capture): the
/// debug view's explorer shows it as a button. Overrides of a marked method are marked too.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class DesignerActionAttribute : Attribute
{
}
