using ModCompanion.Engine.Layout;

namespace ModCompanion;

/// <summary>The app's components, registered under the names its layout files use.</summary>
public static class AppComponents
{
    public static ComponentRegistry Register(ComponentRegistry registry) => registry;
}
