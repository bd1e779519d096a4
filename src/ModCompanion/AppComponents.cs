using ModCompanion.Catalog;
using ModCompanion.Engine.Layout;
using ModCompanion.Gallery;
using ModCompanion.Screens;

namespace ModCompanion;

/// <summary>The app's components, registered under the names its layout files use.</summary>
public static class AppComponents
{
    public static ComponentRegistry Register(ComponentRegistry registry) => registry
        .Register<AppController>()
        .Register<SaveSkin>()
        .Register<wallpaper>()
        .RegisterClassState(typeof(ModCatalog));
}
