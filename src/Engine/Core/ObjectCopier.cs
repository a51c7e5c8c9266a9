/*
 * Duplicates a scene object with everything beneath it, in passes that share one CopyMap. Copy
 * first builds the whole new hierarchy, filling the map and a list of source/copy pairs, then
 * copies designer fields, and last calls DispatchCopied on each new component. That order matters
 * because a field may refer to an object anywhere in the hierarchy, so the map has to be complete
 * before values are redirected through it. The new components go back to the caller in
 * createdComponents.
 */
using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>Originals mapped to their copies during one copy; references into the copied hierarchy are redirected through it.</summary>
public sealed class CopyMap
{
    /// <summary>
    /// Keys are compared by reference, so a type that overrides Equals cannot make two originals
    /// share one entry.
    /// </summary>
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => map[original] = copy;

    /// <summary>The copy of <paramref name="value"/> when it lies inside the copied hierarchy, else the value itself.</summary>
    public T Redirect<T>(T value) where T : class? =>
        value is not null && map.TryGetValue(value, out var copy) ? (T)copy : value;
}

/// <summary>
/// Builds copies of scene objects: a fresh hierarchy, each component constructed anew (so its initialisers run),
/// then its designer fields copied with references into the original hierarchy pointing at the copies.
/// </summary>
internal static class ObjectCopier
{
    /// <summary>
    /// DeclaredOnly because FieldsOf climbs the base types itself: reflection on a derived type
    /// omits private base fields, and without the flag inherited public ones would be listed twice.
    /// </summary>
    private const BindingFlags FieldFlags =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<Type, FieldInfo[]> DesignerFields = [];
    private static readonly Lock CacheLock = new();

    public static SceneObject Copy(Scene scene, SceneObject original, List<Component> createdComponents)
    {
        var map = new CopyMap();
        var pairs = new List<(Component Original, Component Copy)>();
        var root = CopyHierarchy(scene, original, map, pairs);
        foreach (var (source, copy) in pairs)
        {
            CopyDesignerFields(source, copy, map);
        }
        // A separate loop, so each hook runs when the designer fields of all the copies are filled
        // in, not just its own.
        foreach (var (source, copy) in pairs)
        {
            // When Absorb accepts the exception, the copy still joins createdComponents; otherwise
            // the exception ends the whole copy.
            try
            {
                copy.DispatchCopied(source, map);
            }
            catch (Exception e) when (scene.Faults.Absorb(e, copy, "copy"))
            {
            }
            createdComponents.Add(copy);
        }
        return root;
    }

    /// <summary>
    /// Adds an object's own components before descending, so a root with A and B and a child with C
    /// gives the pairs A, B, C; the copy hooks run in that order too.
    /// </summary>
    private static SceneObject CopyHierarchy(Scene scene, SceneObject original, CopyMap map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(scene, original.Name, isTemplate: false)
        {
            Tag = original.Tag,
            Layer = original.Layer,
            SurvivesSceneChange = original.SurvivesSceneChange,
        };
        // An inactive template does not pass its inactive state on to the copy; an ordinary
        // inactive object does.
        if (!original.ActiveSelf && !original.IsTemplate)
        {
            copy.SetActiveSilently(false);
        }
        copy.Transform.CopyLocalPose(original.Transform);
        map.Add(original, copy);
        map.Add(original.Transform, copy.Transform);
        foreach (var component in original.Components)
        {
            // A skipped component gets no map entry, so a field referring to it keeps the original
            // reference.
            if (component.IsDestroyed)
            {
                continue;
            }
            var fresh = (Component)(Activator.CreateInstance(component.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"{component.GetType().Name} cannot be constructed for a copy."));
            fresh.SetEnabledSilently(component.Enabled);
            copy.Attach(fresh);
            map.Add(component, fresh);
            pairs.Add((component, fresh));
        }
        foreach (var child in original.Transform.Children)
        {
            if (child.SceneObject.IsDestroyed)
            {
                continue;
            }
            var childCopy = CopyHierarchy(scene, child.SceneObject, map, pairs);
            copy.Transform.AttachChildUnchecked(childCopy.Transform);
        }
        return copy;
    }

    private static void CopyDesignerFields(Component source, Component copy, CopyMap map)
    {
        foreach (var field in FieldsOf(source.GetType()))
        {
            field.SetValue(copy, CopyValue(field.GetValue(source), map));
        }
    }

    /// <summary>
    /// Arrays and lists are rebuilt recursively, so a list holding a copied component and an
    /// outside one becomes a new list with the copy and the same outside one. Other class instances
    /// stay shared with the source.
    /// </summary>
    private static object? CopyValue(object? value, CopyMap map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Transform or Component:
                return map.Redirect(value);
            case Array array:
                var arrayCopy = (Array)array.Clone();
                // Clone has already copied value-type elements; only reference elements need a
                // visit.
                if (!array.GetType().GetElementType()!.IsValueType)
                {
                    for (int i = 0; i < arrayCopy.Length; i++)
                    {
                        arrayCopy.SetValue(CopyValue(arrayCopy.GetValue(i), map), i);
                    }
                }
                return arrayCopy;
            // Matches List<> exactly: a class derived from it falls through to the default case
            // and is shared.
            case IList list when value.GetType().IsGenericType
                && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var listCopy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    listCopy.Add(CopyValue(item, map));
                }
                return listCopy;
            default:
                return value;
        }
    }

    /// <summary>The designer fields of <paramref name="type"/> and its bases up to <see cref="Component"/>, most derived first.</summary>
    internal static FieldInfo[] FieldsOf(Type type)
    {
        lock (CacheLock)
        {
            if (DesignerFields.TryGetValue(type, out var cached))
            {
                return cached;
            }
            var fields = new List<FieldInfo>();
            // Stopping at Component keeps fields declared there out of the copying.
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(FieldFlags))
                {
                    if (f.IsDefined(typeof(DesignerAttribute), inherit: false))
                    {
                        // Thrown before the result is cached, so each later copy of such a type
                        // fails the same way.
                        if (f.IsInitOnly)
                        {
                            throw new InvalidOperationException(
                                $"Designer field {t.Name}.{f.Name} is readonly; designer fields must be writable so copies can take them over.");
                        }
                        fields.Add(f);
                    }
                }
            }
            var result = fields.ToArray();
            DesignerFields[type] = result;
            return result;
        }
    }
}
