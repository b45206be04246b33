namespace Tovasko.Runtime;

/// Marks a private field as tuned by level data. The loader sets any field by its exact name;
/// the mark is for readers, and keeps the compiler quiet about fields only data writes.
[AttributeUsage(AttributeTargets.Field)]
public sealed class FieldAttribute : Attribute;
