namespace Engine.Physics;

/// <summary>A touch between two solid colliders; begin, stay and end hand over the same record.</summary>
public sealed class Contact
{
}
