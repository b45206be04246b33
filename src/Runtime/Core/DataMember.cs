using System.Reflection;

namespace Tovasko.Runtime;

/// A field or settable property that content may write, as `MemberLookup.DataMembers` finds it.
public sealed class DataMember
{
    readonly FieldInfo? _field;
    readonly PropertyInfo? _property;

    public DataMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    public DataMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }
    public Type Type { get; }

    /// The field or property itself, for code that compiles access to it.
    public MemberInfo Member => (MemberInfo?)_field ?? _property!;

    public bool CanRead => _field is not null || _property!.GetMethod is not null;

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}
