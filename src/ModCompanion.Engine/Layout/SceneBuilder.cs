using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Engine.Layout;

/// <summary>
/// The last stage of loading: makes the checked objects with their elements and components, then, once every
/// object exists, sets the fields (references by path among them) and binds the buttons.
/// </summary>
public sealed class SceneBuilder
{
    private readonly LayoutErrorList errors;
    private readonly List<(Component Component, FieldPlan Field, string Path)> fields = new();
    private readonly List<(Button Button, BindingPlan Binding)> bindings = new();
    private readonly HashSet<SceneObject> unknownComponents = new();
    private readonly List<(Dialog Dialog, ObjectPlan Plan)> dialogs = new();

    public SceneBuilder(LayoutErrorList errors) => this.errors = errors;

    public void Build(Scene scene, IReadOnlyList<ObjectPlan> plans)
    {
        foreach (var plan in plans) Make(plan, scene.Root);
        var converter = new ValueConverter(scene, errors);
        foreach (var (component, field, path) in fields)
        {
            if (converter.Convert(field.Value, field.Field.FieldType, field.Nullable, path, $"field '{field.Field.Name}'", out var value))
                field.Field.SetValue(component, value);
        }
        foreach (var (button, binding) in bindings) Bind(scene, converter, button, binding);
        foreach (var (dialog, plan) in dialogs)
        {
            if (plan.DialogEscape is not { } escape) continue;
            if (dialog.Object.Find(escape)?.Button is { } close) dialog.Escape = close;
            else errors.Add(plan.DialogNode!, plan.Path, $"the dialog's escape '{escape}' is no button below it");
        }
    }

    private void Make(ObjectPlan plan, SceneObject parent)
    {
        var obj = new SceneObject(plan.Name, plan.Active) { ClipsChildren = plan.Clip, AccessibleName = plan.AccessibleName?.Text, AccessibleKey = plan.AccessibleName?.Key };
        if (plan.Rect is { } rect) obj.Rect = rect;
        obj.WideRect = plan.WideRect;
        parent.AddChild(obj);
        if (plan.Text is { } text) obj.AddComponent(text);
        if (plan.Image is { } image) obj.AddComponent(image);
        if (plan.Button is { } planned)
        {
            var button = obj.AddComponent(new Button());
            foreach (var binding in planned) bindings.Add((button, binding));
        }
        if (plan.Drag) obj.AddComponent(new DragTarget());
        if (plan.Dialog) dialogs.Add((obj.AddComponent(new Dialog()), plan));
        if (plan.Access is { } access) obj.AddComponent(access);
        foreach (var c in plan.Components)
        {
            var component = obj.AddComponent(c.Create());
            foreach (var field in c.Fields) fields.Add((component, field, plan.Path));
        }
        if (plan.HasUnknownComponent) unknownComponents.Add(obj);
        foreach (var child in plan.Children) Make(child, obj);
    }

    private void Bind(Scene scene, ValueConverter converter, Button button, BindingPlan binding)
    {
        var path = button.Object.Path;
        if (!NodeValues.IsObjectPath(binding.TargetPath))
        {
            errors.Add(binding.Node, path, $"button target '{binding.TargetPath}' is not an object path (names joined by single '/')");
            return;
        }
        var target = scene.Find(binding.TargetPath);
        if (target is null)
        {
            errors.Add(binding.Node, path, $"button target '{binding.TargetPath}' is not an object of this scene");
            return;
        }
        if (target.GetComponent(binding.ComponentType) is not { } component)
        {
            // Already told: the object's component line named a type that does not exist.
            if (unknownComponents.Contains(target)) return;
            errors.Add(binding.Node, path, $"'{binding.TargetPath}' has no {binding.ComponentName} component");
            return;
        }
        object? arg = null;
        if (binding.Argument is { } argument
            && !converter.Convert(argument, binding.Handler.GetParameters()[0].ParameterType, binding.ArgumentNullable, path, $"argument of '{binding.Handler.Name}'", out arg))
            return;
        button.AddBinding(new ButtonBinding(component, binding.Handler, arg, binding.Argument is not null));
    }
}
