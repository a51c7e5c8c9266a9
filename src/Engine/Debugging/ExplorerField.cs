using System.Globalization;
using System.Reflection;

namespace Engine.Debugging;

/// <summary>How the explorer shows and edits a designer field.</summary>
public enum FieldKind
{
    /// <summary>A float or double, typed as a number.</summary>
    Number,

    /// <summary>An integer type.</summary>
    Integer,

    /// <summary>On or off.</summary>
    Bool,

    /// <summary>A string.</summary>
    Text,

    /// <summary>A 2-vector, typed "x, y".</summary>
    Vector2,

    /// <summary>A 3-vector, typed "x, y, z".</summary>
    Vector3,

    /// <summary>A colour, typed "r, g, b[, a]" from 0 to 1 or "#RRGGBB[AA]".</summary>
    Color,

    /// <summary>One of an enum's names.</summary>
    Enum,

    /// <summary>A scene object, transform or component, typed as an object's name.</summary>
    Reference,

    /// <summary>Anything else (lists, records): shown, not edited.</summary>
    Other,
}

/// <summary>
/// One designer field of a component type as the explorer shows it: its name, kind, the text of its value and the
/// parsing of typed text back into a value. Where a public property of the same name and type exists (a collider's
/// size), the value is read and written through it, so whatever the property keeps in step stays so.
/// </summary>
public sealed class ExplorerField
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;
    private readonly FieldInfo info;
    private readonly PropertyInfo? property;

    internal ExplorerField(FieldInfo field)
    {
        info = field;
        Type = field.FieldType;
        Kind = KindOf(Type);
        var p = field.DeclaringType!.GetProperty(char.ToUpperInvariant(field.Name[0]) + field.Name[1..],
            BindingFlags.Instance | BindingFlags.Public);
        if (p is { CanRead: true, CanWrite: true } && p.PropertyType == Type && p.SetMethod!.IsPublic)
        {
            property = p;
        }
    }

    /// <summary>The field's name as written in code (and in exported content).</summary>
    public string Name => info.Name;

    /// <summary>The field's type.</summary>
    public Type Type { get; }

    /// <summary>How it is shown and edited.</summary>
    public FieldKind Kind { get; }

    /// <summary>Whether typed text can be parsed into it.</summary>
    public bool Editable => Kind != FieldKind.Other;

    /// <summary>The value now on <paramref name="component"/>.</summary>
    public object? Get(Component component) => property is not null ? property.GetValue(component) : info.GetValue(component);

    /// <summary>The value on <paramref name="component"/> as the explorer shows it, and as it would be typed back.</summary>
    public string Format(Component component) => FormatValue(Get(component));

    internal void SetValue(Component component, object? value)
    {
        if (property is not null)
        {
            property.SetValue(component, value);
        }
        else
        {
            info.SetValue(component, value);
        }
    }

    /// <summary>Formats a value of this field's type.</summary>
    public string FormatValue(object? value) => value switch
    {
        null => "none",
        float f => f.ToString("0.###", Invariant),
        double d => d.ToString("0.###", Invariant),
        bool b => b ? "true" : "false",
        System.Numerics.Vector2 v => string.Create(Invariant, $"{v.X:0.###}, {v.Y:0.###}"),
        System.Numerics.Vector3 v => string.Create(Invariant, $"{v.X:0.###}, {v.Y:0.###}, {v.Z:0.###}"),
        Engine.Color c => string.Create(Invariant, $"{c.R:0.###}, {c.G:0.###}, {c.B:0.###}, {c.A:0.###}"),
        SceneObject o => o.Name,
        Transform t => t.SceneObject.Name,
        Component c => c.SceneObject.Name,
        IFormattable x => x.ToString(null, Invariant),
        System.Collections.ICollection list => $"{list.Count} items",
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// Parses <paramref name="text"/> into a value of this field's type; references are looked up by object name in
    /// <paramref name="scene"/> (templates too). False, with a reason, when the text does not fit.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="text"/> is null.</exception>
    public bool TryParse(string text, Scene scene, out object? value, out string error)
    {
        ArgumentNullException.ThrowIfNull(text);
        text = text.Trim();
        value = null;
        error = "";
        switch (Kind)
        {
            case FieldKind.Number:
                if (!double.TryParse(text, NumberStyles.Float, Invariant, out double number) || !double.IsFinite(number))
                {
                    error = $"'{text}' is not a number";
                    return false;
                }
                value = Type == typeof(float) ? (object)(float)number : number;
                return true;
            case FieldKind.Integer:
                if (!long.TryParse(text, NumberStyles.Integer, Invariant, out long whole))
                {
                    error = $"'{text}' is not a whole number";
                    return false;
                }
                try
                {
                    value = Convert.ChangeType(whole, Type, Invariant);
                    return true;
                }
                catch (OverflowException)
                {
                    error = $"{whole} does not fit in {Type.Name}";
                    return false;
                }
            case FieldKind.Bool:
                if (!bool.TryParse(text, out bool flag))
                {
                    error = $"'{text}' is neither true nor false";
                    return false;
                }
                value = flag;
                return true;
            case FieldKind.Text:
                value = text;
                return true;
            case FieldKind.Vector2 or FieldKind.Vector3:
                int n = Kind == FieldKind.Vector2 ? 2 : 3;
                if (!TryNumbers(text, n, n, out var parts))
                {
                    error = $"'{text}' is not {n} numbers separated by commas";
                    return false;
                }
                value = n == 2 ? new System.Numerics.Vector2(parts[0], parts[1]) : new System.Numerics.Vector3(parts[0], parts[1], parts[2]);
                return true;
            case FieldKind.Color:
                return TryColor(text, out value, out error);
            case FieldKind.Enum:
                if (!Enum.TryParse(Type, text, ignoreCase: true, out var named) || !Enum.IsDefined(Type, named!))
                {
                    error = $"'{text}' is not one of {string.Join(", ", Enum.GetNames(Type))}";
                    return false;
                }
                value = named;
                return true;
            case FieldKind.Reference:
                return TryReference(text, scene, out value, out error);
            default:
                error = $"{Type.Name} fields are not edited here";
                return false;
        }
    }

    private bool TryReference(string text, Scene scene, out object? value, out string error)
    {
        value = null;
        error = "";
        if (text.Length == 0 || text == "none")
        {
            return true;
        }
        var found = scene.Find(text) ?? FindTemplate(scene, text);
        if (found is null)
        {
            error = $"no object is called '{text}'";
            return false;
        }
        if (Type == typeof(SceneObject))
        {
            value = found;
        }
        else if (Type == typeof(Transform))
        {
            value = found.Transform;
        }
        else
        {
            foreach (var c in found.Components)
            {
                if (Type.IsInstanceOfType(c))
                {
                    value = c;
                    break;
                }
            }
            if (value is null)
            {
                error = $"'{text}' has no {Type.Name}";
                return false;
            }
        }
        return true;
    }

    private static SceneObject? FindTemplate(Scene scene, string name)
    {
        foreach (var root in scene.Roots)
        {
            if (root.IsTemplate && root.Name == name)
            {
                return root;
            }
        }
        return null;
    }

    private static bool TryColor(string text, out object? value, out string error)
    {
        value = null;
        error = "";
        if (text.StartsWith('#'))
        {
            try
            {
                value = Engine.Color.FromHex(text);
                return true;
            }
            catch (FormatException e)
            {
                error = e.Message;
                return false;
            }
        }
        if (!TryNumbers(text, 3, 4, out var c))
        {
            error = $"'{text}' is not a colour: write r, g, b[, a] from 0 to 1 or #RRGGBB[AA]";
            return false;
        }
        value = new Engine.Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f);
        return true;
    }

    private static bool TryNumbers(string text, int min, int max, out float[] numbers)
    {
        var parts = text.Trim('(', ')', '[', ']').Split(',', StringSplitOptions.TrimEntries);
        numbers = new float[parts.Length];
        if (parts.Length < min || parts.Length > max)
        {
            return false;
        }
        for (int i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, Invariant, out numbers[i]) || !float.IsFinite(numbers[i]))
            {
                return false;
            }
        }
        return true;
    }

    private static FieldKind KindOf(Type t)
    {
        if (t == typeof(float) || t == typeof(double))
        {
            return FieldKind.Number;
        }
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint))
        {
            return FieldKind.Integer;
        }
        if (t == typeof(bool))
        {
            return FieldKind.Bool;
        }
        if (t == typeof(string))
        {
            return FieldKind.Text;
        }
        if (t == typeof(System.Numerics.Vector2))
        {
            return FieldKind.Vector2;
        }
        if (t == typeof(System.Numerics.Vector3))
        {
            return FieldKind.Vector3;
        }
        if (t == typeof(Engine.Color))
        {
            return FieldKind.Color;
        }
        if (t.IsEnum)
        {
            return FieldKind.Enum;
        }
        if (t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t))
        {
            return FieldKind.Reference;
        }
        return FieldKind.Other;
    }
}
