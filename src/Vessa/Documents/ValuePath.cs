using System.Collections;
using System.Reflection;

namespace Vessa;

/// <summary>
/// Where a value sits inside a component: a field, then nested record fields and list indexes
/// ("gallery[2]", "slots[1].icon"). Writing through it puts nested structs back into their containers.
/// </summary>
internal sealed class ValuePath
{
    private readonly ValuePath? _parent;
    private readonly FieldInfo? _field;
    private readonly int _index;

    private ValuePath(ValuePath? parent, FieldInfo? field, int index)
    {
        _parent = parent;
        _field = field;
        _index = index;
    }

    public static ValuePath Of(FieldInfo field) => new(null, field, -1);

    public ValuePath Member(FieldInfo field) => new(this, field, -1);

    public ValuePath Element(int index) => new(this, null, index);

    public FieldInfo TopField => _parent?.TopField ?? _field!;

    /// <summary>The index of the innermost list element on the path, or -1.</summary>
    public int ElementIndex => _field is null ? _index : _parent?.ElementIndex ?? -1;

    public override string ToString() =>
        _parent is null ? _field!.Name : _field is null ? $"{_parent}[{_index}]" : $"{_parent}.{_field.Name}";

    /// <summary>Sets the value at this path if the slot there is still empty; false when it no longer exists or is filled.</summary>
    public bool FillIfEmpty(object root, object value)
    {
        var steps = new List<ValuePath>();
        for (var p = this; p is not null; p = p._parent)
            steps.Add(p);
        steps.Reverse();
        return FillAt(root, steps, 0, value);
    }

    private static bool FillAt(object container, List<ValuePath> steps, int i, object value)
    {
        var step = steps[i];
        if (!step.TryGet(container, out var current))
            return false;
        if (i == steps.Count - 1)
            return current is null && step.TrySet(container, value);
        if (current is null || !FillAt(current, steps, i + 1, value))
            return false;
        // A struct came out as a boxed copy: the change only counts once the copy goes back in.
        return !current.GetType().IsValueType || step.TrySet(container, current);
    }

    private bool TryGet(object container, out object? value)
    {
        value = null;
        if (_field is not null)
        {
            value = _field.GetValue(container);
            return true;
        }
        if (container is not IList list || _index >= list.Count)
            return false;
        value = list[_index];
        return true;
    }

    private bool TrySet(object container, object? value)
    {
        if (_field is not null)
        {
            _field.SetValue(container, value);
            return true;
        }
        if (container is not IList list || _index >= list.Count)
            return false;
        list[_index] = value;
        return true;
    }
}
