using System.Reflection;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Texts;

namespace ModCompanion.Engine.Layout;

/// <summary>
/// The third stage of loading: checks the composed layout's shape (keys, names, elements, component types and
/// fields, handlers and their arguments) and turns it into plans of the objects to build. What needs the
/// objects themselves, the references between them, is left to the build.
/// </summary>
public sealed class LayoutChecker
{
    private static readonly string[] SceneKeys = { "objects" };
    private static readonly string[] ObjectKeys = { "name", "active", "rect", "wide", "text", "image", "button", "drag", "clip", "dialog", "accessible", "access", "components", "children" };
    private static readonly string[] DialogKeys = { "escape" };
    private static readonly string[] BindingKeys = { "target", "component", "handler", "arg" };
    private static readonly string[] ComponentKeys = { "type", "fields" };

    private readonly ComponentRegistry registry;
    private readonly LayoutErrorList errors;
    private readonly NodeValues values;
    private readonly ElementReader elements;
    private readonly PictureNames pictures;
    private int objects;

    /// <summary>A checker for the registered components; labels' text keys resolve from the table, when there is one.</summary>
    public LayoutChecker(ComponentRegistry registry, LayoutErrorList errors, StringTable? strings = null, PictureNames? pictures = null)
    {
        this.registry = registry;
        this.errors = errors;
        values = new NodeValues(errors);
        this.pictures = pictures ?? new PictureNames(null);
        elements = new ElementReader(errors, values, strings, this.pictures);
    }

    /// <summary>The plans of the scene's top-level objects; null when the file is not a layout at all.</summary>
    public List<ObjectPlan>? Check(LayoutNode composed)
    {
        if (composed is not MapNode root)
        {
            errors.Add(composed, "", "a layout file is a mapping with the key 'objects'");
            return null;
        }
        values.CheckKeys(root, SceneKeys, "");
        if (root.Get("objects") is not ListNode list)
        {
            errors.Add(root, "", "'objects' must be a list of objects");
            return null;
        }
        return Objects(list, "");
    }

    private List<ObjectPlan> Objects(ListNode list, string parentPath)
    {
        var plans = new List<ObjectPlan>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in list.Items)
        {
            if (item is not MapNode node)
            {
                errors.Add(item, parentPath, "each object is a mapping with at least a 'name'");
                continue;
            }
            var name = NodeValues.Scalar(node.Get("name"));
            if (string.IsNullOrWhiteSpace(name) || name.Contains('/'))
            {
                errors.Add(node, parentPath, "an object needs a 'name' without '/'");
                continue;
            }
            if (name.Any(char.IsControl))
            {
                errors.Add(node, parentPath, $"the object name '{name}' holds a control character");
                continue;
            }
            var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
            if (!names.Add(name))
            {
                errors.Add(node, path, $"another object under '{(parentPath.Length == 0 ? "the scene" : parentPath)}' is already named '{name}'");
                continue;
            }
            if (++objects > LayoutLimits.MaxObjects)
            {
                if (objects == LayoutLimits.MaxObjects + 1) errors.Add(node, path, $"the scene holds more than {LayoutLimits.MaxObjects} objects");
                break;
            }
            plans.Add(Object(node, name, path));
        }
        return plans;
    }

    private ObjectPlan Object(MapNode node, string name, string path)
    {
        values.CheckKeys(node, ObjectKeys, path);
        var plan = new ObjectPlan(node, name, path);
        if (node.Get("active") is { } a) plan.Active = values.Bool(a, path, "active");
        if (node.Get("rect") is { } rect) plan.Rect = elements.Rect(rect, path);
        if (node.Get("wide") is { } wide) plan.WideRect = elements.Rect(wide, path);
        if (node.Get("text") is { } text) plan.Text = elements.Text(text, path);
        if (node.Get("image") is { } image) plan.Image = elements.Image(image, path);
        if (node.Get("button") is { } button) plan.Button = Bindings(button, path);
        if (node.Get("drag") is { } drag) plan.Drag = values.Bool(drag, path, "drag");
        if (node.Get("clip") is { } clip) plan.Clip = values.Bool(clip, path, "clip");
        if (node.Get("accessible") is { } accessible) plan.AccessibleName = elements.AccessibleName(accessible, path);
        if (node.Get("dialog") is { } dialog) Dialog(dialog, plan, path);
        if (node.Get("access") is { } access) plan.Access = elements.Access(access, path);
        if (node.Get("components") is { } components)
        {
            if (components is ListNode list)
            {
                foreach (var c in list.Items)
                {
                    if (Component(c, path) is { } component)
                    {
                        plan.Components.Add(component);
                        if (node.Get("image") is null && component.Type.IsDefined(typeof(NeedsImageAttribute), true))
                            errors.Add(component.Node, path, $"{component.Type.Name} needs an 'image' on its object");
                    }
                    else if (c is MapNode) plan.HasUnknownComponent = true;
                }
            }
            else errors.Add(components, path, "'components' is a list");
        }
        if (node.Get("children") is { } children)
        {
            if (children is ListNode list) plan.Children.AddRange(Objects(list, path));
            else errors.Add(children, path, "'children' is a list of objects");
        }
        return plan;
    }

    private void Dialog(LayoutNode node, ObjectPlan plan, string path)
    {
        plan.DialogNode = node;
        if (node is ScalarNode)
        {
            plan.Dialog = values.Bool(node, path, "dialog");
            return;
        }
        if (node is not MapNode m)
        {
            errors.Add(node, path, "'dialog' is true, or a mapping with 'escape': the path below it of the button Escape presses");
            return;
        }
        values.CheckKeys(m, DialogKeys, path);
        plan.Dialog = true;
        if (m.Get("escape") is { } escape)
        {
            var target = NodeValues.Scalar(escape);
            if (target is null || !NodeValues.IsObjectPath(target)) errors.Add(escape, path, "'escape' is the path below the dialog of a button");
            else plan.DialogEscape = target;
        }
    }

    private ComponentPlan? Component(LayoutNode node, string path)
    {
        if (node is not MapNode m)
        {
            errors.Add(node, path, "a component is a mapping with 'type' and optionally 'fields'");
            return null;
        }
        values.CheckKeys(m, ComponentKeys, path);
        var typeName = NodeValues.Scalar(m.Get("type"));
        if (typeName is null || !registry.TryGet(typeName, out var type, out var create))
        {
            errors.Add(m, path, $"unknown component '{typeName}'");
            return null;
        }
        var fields = new List<FieldPlan>();
        var given = new HashSet<string>(StringComparer.Ordinal);
        switch (m.Get("fields"))
        {
            case null:
                break;
            case MapNode written:
                foreach (var (key, value) in written.Entries)
                {
                    var field = type.GetField(key.Value, BindingFlags.Public | BindingFlags.Instance);
                    if (field is null || field.IsInitOnly)
                    {
                        errors.Add(key, path, $"unknown field '{key.Value}' of {typeName}");
                        continue;
                    }
                    if (!IsLayoutApi(field))
                    {
                        errors.Add(key, path, $"field '{key.Value}' of {typeName} is not open to layouts (it has no [LayoutApi])");
                        continue;
                    }
                    given.Add(key.Value);
                    if (Facts(field).Picture && !PictureField(value, path, key.Value)) continue;
                    fields.Add(new FieldPlan(field, value, IsNullable(field)));
                }
                break;
            case var other:
                errors.Add(other, path, "'fields' is a mapping of field names to values");
                return new ComponentPlan(m, type, create, fields);
        }
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!given.Contains(field.Name) && IsLayoutApi(field) && FieldTypes.IsReference(field.FieldType) && !IsNullable(field) && !FieldTypes.IsList(field.FieldType, out _))
                errors.Add(m, path, $"missing required reference '{field.Name}' of {typeName}");
        }
        return new ComponentPlan(m, type, create, fields);
    }

    private List<BindingPlan> Bindings(LayoutNode node, string path)
    {
        var plans = new List<BindingPlan>();
        if (node is not ListNode entries)
        {
            errors.Add(node, path, "'button' is a list of bindings");
            return plans;
        }
        foreach (var entry in entries.Items)
        {
            if (entry is not MapNode m) errors.Add(entry, path, "a button binding is a mapping of 'target', 'component', 'handler' and optionally 'arg'");
            else if (Binding(m, path) is { } plan) plans.Add(plan);
        }
        return plans;
    }

    private BindingPlan? Binding(MapNode node, string path)
    {
        values.CheckKeys(node, BindingKeys, path);
        var targetPath = NodeValues.Scalar(node.Get("target"));
        var typeName = NodeValues.Scalar(node.Get("component"));
        var handlerName = NodeValues.Scalar(node.Get("handler"));
        if (targetPath is null || typeName is null || handlerName is null)
        {
            errors.Add(node, path, "a button binding needs 'target', 'component' and 'handler'");
            return null;
        }
        if (!registry.TryGet(typeName, out var type, out _))
        {
            errors.Add(node, path, $"unknown component '{typeName}'");
            return null;
        }
        var argNode = node.Get("arg");
        var candidates = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(mi => mi.Name == handlerName && mi.ReturnType == typeof(void) && !mi.IsGenericMethod && mi.GetParameters().Length <= 1)
            .ToList();
        if (candidates.Count == 0)
        {
            errors.Add(node, path, $"unknown handler '{handlerName}' of {typeName}");
            return null;
        }
        if (!candidates.Any(IsLayoutApi))
        {
            errors.Add(node, path, $"handler '{handlerName}' of {typeName} is not open to layouts (it has no [LayoutApi])");
            return null;
        }
        candidates.RemoveAll(static mi => !IsLayoutApi(mi));
        var method = candidates.FirstOrDefault(mi => mi.GetParameters().Length == (argNode is null ? 0 : 1));
        if (method is null)
        {
            errors.Add(node, path, argNode is null
                ? $"handler '{handlerName}' of {typeName} needs an argument ('arg')"
                : $"handler '{handlerName}' of {typeName} takes no argument");
            return null;
        }
        var nullable = false;
        if (argNode is not null)
        {
            var p = method.GetParameters()[0];
            if (!FieldTypes.IsSingle(p.ParameterType))
            {
                errors.Add(argNode, path, $"handler '{handlerName}' of {typeName} takes an argument of unsupported type {p.ParameterType.Name}");
                return null;
            }
            nullable = IsNullable(p);
        }
        return new BindingPlan(node, targetPath, type, typeName, method, argNode, nullable);
    }

    /// <summary>Checks the picture names a marked field holds, whatever its field is called; false when one is wrong.</summary>
    private bool PictureField(LayoutNode value, string path, string field)
    {
        var ok = true;
        foreach (var item in value is ListNode list ? list.Items : new List<LayoutNode> { value })
        {
            if (item is not ScalarNode { IsNull: false } name) continue; // not a text: the field's own check tells
            if (pictures.Problem(name.Value) is not { } problem) continue;
            errors.Add(item, path, $"field '{field}': {problem}");
            ok = false;
        }
        return ok;
    }

    private static bool IsLayoutApi(MemberInfo member) => Facts(member).LayoutApi;

    private static bool IsNullable(FieldInfo f) => Facts(f).Nullable;

    /// <summary>What a member's attributes say, read once per member for every layout (reading them is most of a check's time).</summary>
    private static MemberFacts Facts(MemberInfo member)
    {
        lock (KnownFacts)
        {
            if (KnownFacts.TryGetValue(member, out var known)) return known;
            var facts = new MemberFacts(member.IsDefined(typeof(LayoutApiAttribute), inherit: true),
                member is FieldInfo f && KnownNullability.Create(f).ReadState == NullabilityState.Nullable,
                member.IsDefined(typeof(PictureNameAttribute)));
            KnownFacts.Add(member, facts);
            return facts;
        }
    }

    private static bool IsNullable(ParameterInfo p)
    {
        lock (KnownFacts) return KnownNullability.Create(p).ReadState == NullabilityState.Nullable;
    }

    private sealed record MemberFacts(bool LayoutApi, bool Nullable, bool Picture);

    // Guarded by the lock on KnownFacts: scenes are checked on several threads at once, and the context is not safe across them.
    private static readonly Dictionary<MemberInfo, MemberFacts> KnownFacts = new();
    private static readonly NullabilityInfoContext KnownNullability = new();
}
