using System.Reflection;
using ModCompanion.Engine.Core;

namespace ModCompanion.Engine.UI;

/// <summary>
/// One entry of a button's list: a component, one of its handlers and the argument, if any (from layouts), or
/// an action (for buttons that hosts build in code).
/// </summary>
public sealed class ButtonBinding
{
    private readonly object?[]? arguments;
    private readonly Action? action;
    private readonly string? description;

    public ButtonBinding(Component target, MethodInfo handler, object? argument, bool hasArgument)
    {
        Target = target;
        Handler = handler;
        Argument = argument;
        arguments = hasArgument ? new[] { argument } : null;
    }

    public ButtonBinding(Action action, string description)
    {
        this.action = action;
        this.description = description;
    }

    public Component? Target { get; }

    public MethodInfo? Handler { get; }

    public object? Argument { get; }

    public void Invoke()
    {
        if (action is not null) action();
        else Handler!.Invoke(Target, arguments);
    }

    public override string ToString() => description ?? $"{Target!.GetType().Name}.{Handler!.Name}";
}
