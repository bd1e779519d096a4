using System.Reflection;

namespace ModCompanion.Engine.Core;

/// <summary>
/// Puts class-wide values back to their process-start values, so that each launch in a test process starts
/// as a fresh process would. Class-wide state must live in plain static fields (not readonly ones): each is
/// cleared, then the type's static initialiser runs again.
/// </summary>
public static class ProcessStatics
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static void Reset(IEnumerable<Type> types)
    {
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var field in type.GetFields(Statics))
            {
                if (field.IsLiteral || field.IsInitOnly) continue;
                field.SetValue(null, field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null);
            }
            if (type.TypeInitializer is { } init)
            {
                // Reflection will not run a type initializer twice; its code, called directly, will.
                System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(type.TypeHandle);
                unsafe
                {
                    ((delegate* managed<void>)init.MethodHandle.GetFunctionPointer())();
                }
            }
        }
    }
}
