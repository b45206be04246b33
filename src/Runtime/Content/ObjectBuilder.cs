using System.Numerics;
using Tovasko.Runtime.Animation;
using YamlDotNet.RepresentationModel;

namespace Tovasko.Runtime.Content;

/// Builds detached object trees from the object mappings of one scene or template file.
/// Structure first (objects, template copies, components), then field values, so a reference
/// may point at any object of the file whatever its order; then checks that need both (animation
/// events and button bindings naming methods).
///
///     - name: Player
///       tag: Player
///       layer: Player
///       position: [2, 1]
///       components:
///         - PlayerMovement: { speed: 5, hud: HUD }
///       children:
///         - name: Feet
///     - template: enemies/virus
///       name: Virus2
///       components:
///         - EnemyAI: { enemySpeed: 7 }      # overrides the copy's EnemyAI
///       overrides:
///         Body: { active: false }
public sealed class ObjectBuilder
{
    static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "overrides"];
    static readonly string[] OverrideKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];

    readonly List<SceneObject> _roots = [];
    readonly List<(Component Target, YamlMappingNode Fields, SceneObject Holder)> _pending = [];
    readonly List<(Component Component, YamlNode Node)> _touched = [];
    readonly Dictionary<Component, List<YamlMappingNode>> _fieldNodes = new(ReferenceEqualityComparer.Instance);
    readonly ValueReader _values;

    public ObjectBuilder(ContentFolder content, string file, ContentFaults faults)
    {
        Content = content;
        File = file;
        Faults = faults;
        _values = new ValueReader(content, file, faults, new ObjectPaths(_roots));
    }

    public ContentFolder Content { get; }
    public string File { get; }
    public ContentFaults Faults { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// Builds a top-level object (or template copy) of the file.
    public SceneObject? AddRoot(YamlNode node)
    {
        var obj = Build(node, null);
        if (obj is not null) _roots.Add(obj);
        return obj;
    }

    public void AddRoot(SceneObject obj) => _roots.Add(obj);

    public SceneObject NewObject(string name, SceneObject? parent)
    {
        var obj = new SceneObject(name);
        if (parent is not null) obj.Transform.SetParent(parent.Transform, keepWorld: false);
        return obj;
    }

    /// A component by type name, or null with a fault at `node`.
    public Component? AddComponent(SceneObject obj, string typeName, YamlNode node)
    {
        var type = Content.Types.Find(typeName, out var problem);
        if (type is null)
        {
            Fault(node, problem!);
            return null;
        }
        try
        {
            var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
            obj.AddComponent(component);
            _touched.Add((component, node));
            return component;
        }
        catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException)
        {
            Fault(node, $"component '{typeName}' cannot be made: {(e.InnerException ?? e).Message}");
            return null;
        }
    }

    SceneObject? Build(YamlNode node, SceneObject? parent)
    {
        if (node is not YamlMappingNode map)
        {
            Fault(node, "an object must be a mapping with a name, components and children");
            return null;
        }
        CheckKeys(map, ObjectKeys, "object");
        SceneObject obj;
        var templateNode = YamlNodes.Get(map, "template");
        if (templateNode is not null)
        {
            if (YamlNodes.Text(templateNode) is not { Length: > 0 } templateName)
            {
                Fault(templateNode, "'template' must name a template, e.g. enemies/virus");
                return null;
            }
            var template = Content.Templates.Get(templateName, File, YamlNodes.Line(templateNode), Faults);
            if (template is null) return null;
            obj = ObjectCloner.Clone(template);
            if (parent is not null) obj.Transform.SetParent(parent.Transform, keepWorld: false);
        }
        else
        {
            obj = NewObject(YamlNodes.Text(YamlNodes.Get(map, "name")) ?? "Object", parent);
            if (YamlNodes.Get(map, "name") is null) Fault(map, "object needs a name");
        }
        Apply(obj, map, isCopy: templateNode is not null);

        if (YamlNodes.Get(map, "overrides") is { } overrides)
        {
            if (templateNode is null) Fault(overrides, "'overrides' belongs to a template copy (an object with 'template')");
            else if (overrides is not YamlMappingNode byPath) Fault(overrides, "'overrides' maps paths inside the copy to changes, e.g. Body: { active: false }");
            else
                foreach (var (path, pathNode, change) in YamlNodes.Entries(byPath))
                {
                    var target = obj.Transform.Find(path)?.SceneObject;
                    if (target is null)
                    {
                        var names = obj.SelfAndDescendants().Skip(1).Select(o => PathBelow(obj, o));
                        Fault(pathNode, $"template copy '{obj.Name}' has no object at '{path}'{NearestName.Hint(path, names)}");
                        continue;
                    }
                    if (change is not YamlMappingNode changeMap)
                    {
                        Fault(change, $"override of '{path}' must be a mapping of changes");
                        continue;
                    }
                    CheckKeys(changeMap, OverrideKeys, "override");
                    Apply(target, changeMap, isCopy: true);
                }
        }
        return obj;
    }

    static string PathBelow(SceneObject top, SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t is not null && t != top.Transform; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// Sets what the mapping says on an object; on a template copy, components of a type the
    /// copy has are changed in place (the second entry of a type changes the second such component).
    void Apply(SceneObject obj, YamlMappingNode map, bool isCopy)
    {
        foreach (var (key, _, value) in YamlNodes.Entries(map))
        {
            switch (key)
            {
                case "name":
                    if (YamlNodes.Text(value) is { Length: > 0 } name) obj.Name = name;
                    else Fault(value, "'name' must be text");
                    break;
                case "tag":
                    if (YamlNodes.Text(value) is { Length: > 0 } tag) obj.Tag = tag;
                    else Fault(value, "'tag' must be text");
                    break;
                case "layer":
                    if (Content.Layers.Parse(YamlNodes.Text(value) ?? "", out var problem) is { } layer) obj.Layer = layer;
                    else Fault(value, problem!);
                    break;
                case "active":
                    if (YamlNodes.TryBool(YamlNodes.Text(value), out var active)) obj.SetActive(active);
                    else Fault(value, $"'active' must be true or false, not {Describe(value)}");
                    break;
                case "position":
                    if (Vector(value, 2, 3, 0) is { } p) obj.Transform.LocalPosition = p;
                    else Fault(value, $"'position' must be [x, y] or [x, y, z], not {Describe(value)}");
                    break;
                case "rotation":
                    if (ValueReader.ReadRotation(value) is { } q) obj.Transform.LocalRotation = q;
                    else Fault(value, $"'rotation' must be degrees about z or [x, y, z] degrees, not {Describe(value)}");
                    break;
                case "scale":
                    if (YamlNodes.TryFloat(YamlNodes.Text(value), out var uniform)) obj.Transform.LocalScale = new Vector3(uniform);
                    else if (Vector(value, 2, 3, 1) is { } s) obj.Transform.LocalScale = s;
                    else Fault(value, $"'scale' must be a number, [x, y] or [x, y, z], not {Describe(value)}");
                    break;
                case "components":
                    AddComponents(obj, value, isCopy);
                    break;
                case "children":
                    if (value is YamlSequenceNode children)
                        foreach (var child in children) Build(child, obj);
                    else if (!YamlNodes.IsNull(value)) Fault(value, "'children' must be a list of objects");
                    break;
            }
        }
    }

    void AddComponents(SceneObject obj, YamlNode node, bool isCopy)
    {
        if (YamlNodes.IsNull(node)) return;
        if (node is not YamlSequenceNode list)
        {
            Fault(node, "'components' must be a list, each entry `- TypeName: { field: value }`");
            return;
        }
        var seen = new Dictionary<Type, int>();
        foreach (var item in list)
        {
            string? typeName;
            YamlNode? fields;
            YamlNode at = item;
            switch (item)
            {
                case YamlScalarNode { Value: { Length: > 0 } bare }:
                    (typeName, fields) = (bare, null);
                    break;
                case YamlMappingNode { Children.Count: 1 } one:
                    var (k, v) = one.Children.First();
                    (typeName, fields, at) = (YamlNodes.Text(k), v, k);
                    break;
                default:
                    Fault(item, "each component is `- TypeName: { field: value }`");
                    continue;
            }
            if (typeName is null) continue;
            if (fields is not null && !YamlNodes.IsNull(fields) && fields is not YamlMappingNode)
            {
                Fault(fields, $"the fields of {typeName} must be a mapping of field: value");
                continue;
            }
            Component? component = null;
            if (isCopy && Content.Types.Find(typeName, out _) is { } type)
            {
                var nth = seen.GetValueOrDefault(type);
                seen[type] = nth + 1;
                component = obj.Components.Where(c => c.GetType() == type).ElementAtOrDefault(nth);
                if (component is not null) _touched.Add((component, at));
            }
            component ??= AddComponent(obj, typeName, at);
            if (component is not null && fields is YamlMappingNode fieldMap)
                _pending.Add((component, fieldMap, obj));
        }
    }

    /// Sets every field, then checks methods named by animation events and button bindings.
    public void Finish()
    {
        foreach (var (target, fields, holder) in _pending)
        {
            _values.WriteComponent(target, fields, holder);
            if (!_fieldNodes.TryGetValue(target, out var maps)) _fieldNodes[target] = maps = [];
            maps.Add(fields);
        }
        _pending.Clear();
        foreach (var (component, node) in _touched) Check(component, node);
        _touched.Clear();
        _fieldNodes.Clear();
    }

    void Check(Component component, YamlNode node)
    {
        var obj = component.SceneObject;
        if (component is Animator { Controller: { } controller })
            foreach (var e in controller.Events)
                if (!MethodCall.AnyComponentHas(obj, e.Method, e.Argument))
                    Fault(node, $"animation event '{e.Method}' ({e.File}:{e.Line}): {MemberLookup.MissingOn(obj, e.Method, e.Argument)}{MethodHint(obj, e.Method)}");
        foreach (var (member, index, message) in BindingCheck.Check(component))
            Fault(EntryNode(component, member, index) ?? node, message);
    }

    /// The YAML of one list entry of a component's field, where this file set it.
    YamlNode? EntryNode(Component component, string member, int index)
    {
        if (!_fieldNodes.TryGetValue(component, out var maps)) return null;
        for (var i = maps.Count - 1; i >= 0; i--)
            if (YamlNodes.Get(maps[i], member) is YamlSequenceNode seq)
                return index < seq.Children.Count ? seq.Children[index] : seq;
        return null;
    }

    static string MethodHint(SceneObject obj, string method) =>
        NearestName.Hint(method, obj.Components.SelectMany(c => MemberLookup.MethodNames(c.GetType())));

    // ---- helpers

    void CheckKeys(YamlMappingNode map, string[] known, string what) => YamlNodes.CheckKeys(File, map, known, what, Faults);

    static Vector3? Vector(YamlNode node, int min, int max, float missing)
    {
        if (node is not YamlSequenceNode seq || seq.Children.Count < min || seq.Children.Count > max) return null;
        var v = new float[3] { missing, missing, missing };
        for (var i = 0; i < seq.Children.Count; i++)
            if (!YamlNodes.TryFloat(YamlNodes.Text(seq.Children[i]), out v[i])) return null;
        return new Vector3(v[0], v[1], v[2]);
    }

    static string Describe(YamlNode node) => node switch
    {
        YamlScalarNode s => $"'{s.Value}'",
        YamlSequenceNode => "a list",
        _ => "a mapping",
    };

    public void Fault(YamlNode? node, string message) => Faults.Add(File, node, message);
}
