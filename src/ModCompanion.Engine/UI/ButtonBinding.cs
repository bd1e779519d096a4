using System.Reflection;
using ModCompanion.Engine.Core;

namespace ModCompanion.Engine.UI;

/// <summary>One entry of a button's list: a component, one of its handlers and the argument, if any.</summary>
public sealed class ButtonBinding
{
    private readonly object?[]? arguments;

    public ButtonBinding(Component target, MethodInfo handler, object? argument, bool hasArgument)
    {
        Target = target;
        Handler = handler;
        Argument = argument;
        arguments = hasArgument ? new[] { argument } : null;
    }

    public Component Target { get; }

    public MethodInfo Handler { get; }

    public object? Argument { get; }

    public void Invoke() => Handler.Invoke(Target, arguments);

    public override string ToString() => $"{Target.GetType().Name}.{Handler.Name}";
}
