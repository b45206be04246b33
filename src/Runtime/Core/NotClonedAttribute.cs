namespace Tovasko.Runtime;

/// A field that a template copy must not share with its original (native handles, caches);
/// the copy gets the type's default and rebuilds it in its own hooks.
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute;

/// A plain data class held by a component whose copy must be deep: cloning a template copies
/// it field by field, remapping references into the copied tree (button bindings, for example).
/// Other classes held in fields are shared between original and copy (sprites, clips, materials).
public interface IDeepCloned;
